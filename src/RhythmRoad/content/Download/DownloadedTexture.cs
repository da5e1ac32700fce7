using Raylib_cs;

namespace Zarvo;

/// <summary>A picture made from downloaded bytes (PNG, JPG, BMP…): its encoded bytes and its
/// size, read without a window. Drawing code uploads the bytes when it needs them.</summary>
public sealed class DownloadedTexture
{
    public string Url { get; }
    public byte[] Bytes { get; }
    public int Width { get; }
    public int Height { get; }

    DownloadedTexture(string url, byte[] bytes, int width, int height)
    {
        Url = url; Bytes = bytes; Width = width; Height = height;
    }

    /// <summary>The picture in <paramref name="bytes"/>, or null when they are no image raylib reads.</summary>
    public static unsafe DownloadedTexture Decode(string url, byte[] bytes)
    {
        if (bytes == null || bytes.Length < 8) return null;
        var ext = ImageType(bytes);
        if (ext == null) return null;
        Image img;
        var type = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
        fixed (byte* p = bytes)
        fixed (byte* t = type)
            img = Raylib.LoadImageFromMemory((sbyte*)t, p, bytes.Length);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            return new DownloadedTexture(url, bytes, img.Width, img.Height);
        }
        finally { if (img.Data != null) Raylib.UnloadImage(img); }
    }

    static string ImageType(byte[] b)
    {
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
        if (b[0] == 0xFF && b[1] == 0xD8) return ".jpg";
        if (b[0] == 'B' && b[1] == 'M') return ".bmp";
        return null;
    }

    /// <summary>Size only, for pictures made in code and in tests.</summary>
    public static DownloadedTexture OfSize(int width, int height, string url = null) => new(url, null, width, height);
}
