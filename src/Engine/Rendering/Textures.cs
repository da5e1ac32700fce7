using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// A picture a material can draw with. Loaded from a file it keeps its path and size; the GPU
/// copy is made on the first draw inside a window, so code that only handles textures (and
/// headless tests) runs without one.
/// </summary>
public class Texture
{
    internal RL.Texture2D gpu;
    internal int generation = -1;

    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>The file it was loaded from (null for a texture made in code).</summary>
    public string FilePath { get; }

    internal Texture(string name, string filePath, int width, int height)
    {
        Name = name; FilePath = filePath; Width = width; Height = height;
    }

    /// <summary>The GL texture id to bind (0: the default white texture). Only with a context.</summary>
    internal virtual uint BindId()
    {
        if (FilePath == null) return 0;
        if (generation != Graphics.ContextGeneration)
        {
            gpu = RL.Raylib.LoadTexture(FilePath);
            generation = Graphics.ContextGeneration;
            if (gpu.Id != 0)
            {
                Width = gpu.Width; Height = gpu.Height;
                RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
                Graphics.TrackTexture(this);
            }
        }
        return gpu.Id;
    }

    internal virtual void ReleaseGpu(bool live)
    {
        if (generation == Graphics.ContextGeneration && live && gpu.Id != 0) RL.Raylib.UnloadTexture(gpu);
        gpu = default;
        generation = -1;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}

/// <summary>An offscreen target a camera draws into; usable as a material's texture. The GPU
/// target is made on first use inside a window.</summary>
public sealed class RenderTexture : Texture
{
    internal RL.RenderTexture2D target;

    public RenderTexture(int width, int height, string name = null) : base(name, null, width, height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
    }

    internal RL.RenderTexture2D Target
    {
        get
        {
            if (generation != Graphics.ContextGeneration)
            {
                target = RL.Raylib.LoadRenderTexture(Width, Height);
                generation = Graphics.ContextGeneration;
                Graphics.TrackTexture(this);
            }
            return target;
        }
    }

    internal override uint BindId() => Target.Texture.Id;

    /// <summary>After each draw into it, its smaller copies (mipmaps) are made and it is
    /// sampled between them, so a picture shown much smaller than it was drawn stays smooth.</summary>
    public bool Mipmapped { get; set; }

    /// <summary>A camera has just drawn into the texture.</summary>
    internal void Drawn()
    {
        if (!Mipmapped || generation != Graphics.ContextGeneration || target.Id == 0) return;
        var texture = target.Texture;
        RL.Raylib.GenTextureMipmaps(ref texture);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        target.Texture = texture;
    }

    internal override void ReleaseGpu(bool live)
    {
        if (generation == Graphics.ContextGeneration && live && target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = default;
        generation = -1;
    }

    /// <summary>Writes the texture's current picture to a PNG file (needs a window).</summary>
    public void SavePng(string path)
    {
        if (!Graphics.HasContext) throw new InvalidOperationException("Saving a render texture needs an open window");
        var img = RL.Raylib.LoadImageFromTexture(Target.Texture);
        RL.Raylib.ImageFlipVertical(ref img);   // GL textures start at the bottom row
        Graphics.Export(img, path);
        RL.Raylib.UnloadImage(img);
    }
}

/// <summary>Textures by resource path, loaded once and cached.</summary>
public static class Textures
{
    static readonly string[] extensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga" };
    static readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);

    /// <summary>The texture at a resource path ("Textures/texture"), or null when no image
    /// file exists there. Without a window the texture has its file's size (read from the
    /// file) and no GPU copy.</summary>
    public static Texture Load(string path)
    {
        if (cache.TryGetValue(path, out var t)) return t;
        var file = Resources.Locate(path, extensions);
        if (file == null) return null;
        var (w, h) = ReadSize(file);
        t = new Texture(Path.GetFileNameWithoutExtension(file), file, w, h);
        cache[path] = t;
        return t;
    }

    /// <summary>Width and height from a PNG header; other formats through raylib's image
    /// loader (CPU only, no window needed); 1×1 when neither can tell.</summary>
    internal static (int, int) ReadSize(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) == 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
                return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]),
                        (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
        }
        catch (IOException) { return (1, 1); }
        var img = RL.Raylib.LoadImage(file);
        var size = (System.Math.Max(1, img.Width), System.Math.Max(1, img.Height));
        RL.Raylib.UnloadImage(img);
        return size;
    }

    internal static void Reset() => cache.Clear();
}

public static partial class Resources
{
    /// <summary>The texture at a resource path, or null (see <see cref="Textures.Load"/>).</summary>
    public static Texture LoadTexture(string path) => Textures.Load(path);
}
