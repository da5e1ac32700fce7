using System.Numerics;

namespace Engine;

/// <summary>The shader programs a material can draw with. The curved variants bend the world
/// around the camera by the global "_WorldBend".</summary>
public enum MaterialShader { Lit, Unlit, CurvedLit, CurvedUnlit }

/// <summary>Colour helpers. Colours are <see cref="Vector4"/> RGBA in 0…1.</summary>
public static class Colors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
    public static readonly Vector4 Red = new(1, 0, 0, 1);
    public static readonly Vector4 Green = new(0, 1, 0, 1);
    public static readonly Vector4 Blue = new(0, 0, 1, 1);

    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Vector4 FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        uint v = uint.Parse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Vector4 WithAlpha(this Vector4 c, float a) => new(c.X, c.Y, c.Z, a);
}

/// <summary>
/// How a surface is drawn: a colour (its alpha is the opacity), an emission colour, a final
/// multiplier, an optional texture, a shader and a render queue. Materials are shared by
/// reference: changing one changes every renderer that uses it; a renderer's own colour
/// override (<see cref="MeshRenderer.SetColor"/>) changes only that renderer.
/// <para>Named colour properties: "_Color" and "_BaseColor" are <see cref="Color"/>,
/// "_EmissionColor" is <see cref="EmissionColor"/>, "_FinalColor" is
/// <see cref="FinalColor"/> (multiplied into the shaded result, alpha included); other names
/// are kept for the game's own use.</para>
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    readonly Dictionary<string, Vector4> extraColors = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public Vector4 Color { get; set; } = Colors.White;
    public Vector4 EmissionColor { get; set; } = new(0, 0, 0, 0);
    public Vector4 FinalColor { get; set; } = Colors.White;
    public Texture Texture { get; set; }
    public MaterialShader Shader { get; set; } = MaterialShader.CurvedLit;

    /// <summary>Draw order: opaque queues (below 2500) first, front to back as they come;
    /// transparent queues after, back to front.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>Blended with what is behind it and drawn after opaque surfaces.</summary>
    public bool Transparent
    {
        get => RenderQueue >= 2500;
        set => RenderQueue = value ? System.Math.Max(RenderQueue, TransparentQueue) : System.Math.Min(RenderQueue, GeometryQueue);
    }

    /// <summary>Draws both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    public float Opacity
    {
        get => Color.W;
        set => Color = Color.WithAlpha(value);
    }

    public Material(string name = null) { Name = name; }

    public Material(Vector4 color, MaterialShader shader = MaterialShader.CurvedLit, string name = null)
    {
        Name = name; Color = color; Shader = shader;
    }

    public Material Copy()
    {
        var fresh = new Material(Name)
        {
            Color = Color, EmissionColor = EmissionColor, FinalColor = FinalColor, Texture = Texture,
            Shader = Shader, RenderQueue = RenderQueue, DoubleSided = DoubleSided,
        };
        foreach (var kv in extraColors) fresh.extraColors[kv.Key] = kv.Value;
        return fresh;
    }

    public void SetColor(string name, Vector4 value)
    {
        switch (name)
        {
            case "_Color": case "_BaseColor": Color = value; break;
            case "_EmissionColor": EmissionColor = value; break;
            case "_FinalColor": FinalColor = value; break;
            default:
                ArgumentNullException.ThrowIfNull(name);
                extraColors[name] = value;
                break;
        }
    }

    public Vector4 GetColor(string name) => name switch
    {
        "_Color" or "_BaseColor" => Color,
        "_EmissionColor" => EmissionColor,
        "_FinalColor" => FinalColor,
        _ => extraColors.TryGetValue(name, out var v) ? v : default,
    };

    public bool HasColor(string name) => name is "_Color" or "_BaseColor" or "_EmissionColor" or "_FinalColor" || extraColors.ContainsKey(name);

    internal bool Curved => Shader is MaterialShader.CurvedLit or MaterialShader.CurvedUnlit;
    internal bool Lit => Shader is MaterialShader.Lit or MaterialShader.CurvedLit;

    public override string ToString() => $"Material({Name}, {Shader}, queue {RenderQueue})";
}
