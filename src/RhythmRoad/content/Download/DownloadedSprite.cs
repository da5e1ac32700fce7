using Raylib_cs;

namespace Zarvo;

/// <summary>A sprite cut from a downloaded texture: a region in pixels and a pivot (0..1).</summary>
public sealed class DownloadedSprite
{
    public DownloadedTexture texture;
    public int x, y, width, height;
    public float pivotX = 0.5f, pivotY = 0.5f;

    /// <summary>The centred square of the texture: its height as side when it is wider than
    /// high, else its width; pivot at the centre.</summary>
    public static DownloadedSprite CentredSquare(DownloadedTexture t)
    {
        if (t.Width > t.Height)
            return new DownloadedSprite { texture = t, x = t.Width / 2 - t.Height / 2, y = 0, width = t.Height, height = t.Height };
        return new DownloadedSprite { texture = t, x = 0, y = t.Height / 2 - t.Width / 2, width = t.Width, height = t.Width };
    }
}
