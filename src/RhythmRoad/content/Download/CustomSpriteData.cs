using Raylib_cs;

namespace Zarvo;

/// <summary>A sprite with the URL it was made from.</summary>
public sealed class CustomSpriteData
{
    public DownloadedSprite sprite;
    public string url;
}
