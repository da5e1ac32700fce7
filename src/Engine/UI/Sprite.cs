using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a texture (or a region of one, in pixels from the
/// top-left corner) with optional nine-slice borders. A sprite made from a file reads the
/// file's size at once (no window needed) and uploads the texture the first time it is drawn.
/// </summary>
public sealed class Sprite
{
    readonly string file;
    readonly RenderTexture renderTexture;
    Texture2D texture;
    bool loaded, failed;

    /// <summary>Region of the texture, pixels, origin top-left.</summary>
    public Rectangle Source { get; private set; }
    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for none.</summary>
    public Vector4 Border { get; set; }
    public float Width => MathF.Abs(Source.Width);
    public float Height => MathF.Abs(Source.Height);
    public string Name { get; }

    Sprite(string name, string file, RenderTexture renderTexture = null) { Name = name; this.file = file; this.renderTexture = renderTexture; }

    /// <summary>A sprite that shows what cameras draw into <paramref name="texture"/>, upright.
    /// The texture is looked up at every draw, so the sprite follows a window opened again;
    /// without a window it has the texture's size and draws nothing.</summary>
    public static Sprite FromRenderTexture(RenderTexture texture, string name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // GL textures start at the bottom row: a negative height draws them upright.
        return new Sprite(name ?? texture.Name ?? "render texture", null, texture)
            { Source = new Rectangle(0, 0, texture.Width, -texture.Height) };
    }

    /// <summary>The render texture shown, or null for a sprite of a picture.</summary>
    public RenderTexture RenderTexture => renderTexture;

    /// <summary>A sprite over a texture already loaded by the caller (the caller owns it).</summary>
    public static Sprite FromTexture(Texture2D texture, Rectangle? source = null, string name = null)
    {
        var s = new Sprite(name ?? "texture", null) { texture = texture, loaded = true };
        s.Source = source ?? new Rectangle(0, 0, texture.Width, texture.Height);
        return s;
    }

    /// <summary>A sprite from an image file; null when the file does not exist.</summary>
    public static Sprite FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0) return null;
        var s = new Sprite(Path.GetFileNameWithoutExtension(path), path) { Source = new Rectangle(0, 0, img.Width, img.Height) };
        Raylib.UnloadImage(img);
        return s;
    }

    /// <summary>A sprite from a resource path without extension ("Sprites/Coin"): .png, .jpg.</summary>
    public static Sprite Load(string resourcePath)
    {
        var f = Resources.Locate(resourcePath, ".png", ".jpg", ".jpeg", ".bmp");
        return f == null ? null : FromFile(f);
    }

    /// <summary>The texture, uploaded on first use; false without a graphics context.</summary>
    internal bool TryGetTexture(out Texture2D tex)
    {
        if (renderTexture != null)
        {
            tex = Graphics.HasContext ? renderTexture.Target.Texture : default;
            return tex.Id != 0;
        }
        if (!loaded && !failed && file != null && Raylib.IsWindowReady())
        {
            texture = Raylib.LoadTexture(file);
            if (texture.Id == 0) failed = true;
            else
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                loaded = true;
            }
        }
        tex = texture;
        return loaded && texture.Id != 0;
    }
}
