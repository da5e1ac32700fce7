using System.Numerics;

namespace Engine;

/// <summary>
/// A directional light: it shines along its object's forward axis (+z of its rotation) with a
/// colour and intensity. The first enabled light on an active object lights the scene; lit
/// materials add the hemisphere ambient of <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    internal int registryIndex = -1;

    public bool Enabled { get; set; } = true;
    public Vector4 Color { get; set; } = Colors.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Kept as data (there is no shadow pass).</summary>
    public bool Shadows { get; set; }

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnAttached() => Graphics.AddLight(this);
    protected internal override void OnCloned(Component source) { registryIndex = -1; Graphics.AddLight(this); }
    protected internal override void OnRemoved() => Graphics.RemoveLight(this);
}

/// <summary>Scene-wide lighting: the ambient colours of the sky (normals up), the equator
/// (sideways) and the ground (down), blended by the normal's y.</summary>
public static class RenderSettings
{
    public static Vector4 AmbientSkyColor { get; set; }
    public static Vector4 AmbientEquatorColor { get; set; }
    public static Vector4 AmbientGroundColor { get; set; }

    static RenderSettings() => Reset();

    /// <summary>The ambient light for a world normal (what the lit shaders compute).</summary>
    public static Vector3 AmbientFor(Vector3 normal)
    {
        float h = System.Math.Clamp(normal.Y, -1f, 1f);
        var eq = AsRgb(AmbientEquatorColor);
        return h >= 0 ? Vector3.Lerp(eq, AsRgb(AmbientSkyColor), h) : Vector3.Lerp(eq, AsRgb(AmbientGroundColor), -h);
    }

    static Vector3 AsRgb(Vector4 c) => new(c.X, c.Y, c.Z);

    internal static void Reset()
    {
        AmbientSkyColor = new Vector4(0.55f, 0.6f, 0.7f, 1);
        AmbientEquatorColor = new Vector4(0.4f, 0.4f, 0.42f, 1);
        AmbientGroundColor = new Vector4(0.25f, 0.23f, 0.2f, 1);
    }
}
