using System.Numerics;
using Engine.UI;

namespace AdStage;

/// <summary>Where a creative's picture is drawn, which decides its shape.</summary>
public enum ArtPlace
{
    /// <summary>The tall picture of an interstitial or the frame of a rewarded video.</summary>
    Poster = 0,
    /// <summary>The small square beside a banner's text or above an end card's title.</summary>
    Icon = 1,
    /// <summary>The picture of a square ad, wider than tall.</summary>
    Card = 2,
    /// <summary>The picture behind an end card or a page that shows the title itself: no title in it.</summary>
    Backdrop = 3,
}

/// <summary>A picture that moves: <see cref="Animate"/> is called every frame it is on screen
/// with the real seconds since it appeared.</summary>
public interface ICreativeArt
{
    void Animate(float seconds);
}

/// <summary>
/// One advertisement as the application supplies it: the texts, two colours and the picture,
/// which the application draws itself under the rectangle the stage gives it (with the
/// engine's interface graphics). The stage draws the rest: the frame, the badge, the buttons,
/// the countdowns.
/// </summary>
public sealed class Creative
{
    /// <summary>Who advertises ("RhythmRoad").</summary>
    public string advertiser = "";
    public string headline = "";
    public string body = "";
    /// <summary>The text of the call-to-action button.</summary>
    public string action = "PLAY NOW";
    /// <summary>The rating shown beside the stars, such as "4.8".</summary>
    public string rating = "4.8";
    /// <summary>Colour of the call-to-action and the highlights.</summary>
    public Vector4 accent = new(1f, 0.35f, 0.6f, 1f);
    /// <summary>Colour behind the picture and the text.</summary>
    public Vector4 backdrop = new(0.07f, 0.04f, 0.14f, 1f);
    /// <summary>Builds the picture under the rectangle (which it fills); may return an
    /// animation, or null for a still picture. Null: the stage draws a plain panel.</summary>
    public Func<RectTransform, ArtPlace, ICreativeArt> drawArt;
}

/// <summary>
/// The creatives the stage serves. The application puts its supplier in place
/// (<see cref="Supplier"/>), which is asked for one creative at every load; without one, or
/// when it gives none, a plain house creative is served.
/// </summary>
public static class Inventory
{
    public static Func<AdFormat, Creative> Supplier;

    static readonly Creative house = new()
    {
        advertiser = "Lodestone Ads",
        headline = "Your ad here",
        body = "Test creative of the ad stage",
        action = "LEARN MORE",
    };

    internal static Creative Pick(AdFormat format)
    {
        Creative c = null;
        try { c = Supplier?.Invoke(format); }
        catch (Exception e) { StageLog.Error("creative supplier failed: " + e.Message); }
        return c ?? house;
    }

    internal static void Reset() => Supplier = null;
}
