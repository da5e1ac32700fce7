namespace AdStage;

/// <summary>The kinds of ad the stage serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    Square = 3,
}

/// <summary>
/// How one format of a network behaves: how often a load finds an ad, how long loading and
/// opening take, how often a show fails, and how long the ad runs. The stage reads it at every
/// load and show, so a change takes effect at the next one. Percentages are whole numbers
/// from 0 to 100 (below 0 counts as 0, above 100 as 100); times are real seconds.
/// </summary>
public sealed class FormatProfile
{
    /// <summary>Share of loads that find an ad (the rest report no fill).</summary>
    public int fill = 100;
    /// <summary>Seconds a load takes before it reports.</summary>
    public float loadSeconds = 1f;
    /// <summary>Seconds before a format that loads by itself tries again after no fill.</summary>
    public float retrySeconds = 10f;
    /// <summary>Share of shows that report a failure to show instead of opening.</summary>
    public int showFailure;
    /// <summary>Seconds from a show to the ad opening on screen.</summary>
    public float openSeconds = 0.25f;
    /// <summary>Interstitials and square ads: seconds before the close button can be used.
    /// Rewarded videos: the length of the video, watched to the end for the reward.</summary>
    public float lengthSeconds = 5f;
    /// <summary>Banners: seconds between two creatives (0: never changes).</summary>
    public float refreshSeconds = 30f;

    public FormatProfile Copy() => (FormatProfile)MemberwiseClone();
}

/// <summary>Everything a network's stage behaviour is made of, one profile per format, and the
/// seed of its draws (0: a different sequence at every launch).</summary>
public sealed class NetworkProfile
{
    public FormatProfile banner = new() { loadSeconds = 1f };
    public FormatProfile interstitial = new() { loadSeconds = 1.5f, lengthSeconds = 5f };
    public FormatProfile rewarded = new() { loadSeconds = 2f, lengthSeconds = 15f };
    public FormatProfile square = new() { loadSeconds = 1f, lengthSeconds = 2f };
    public int seed;

    public FormatProfile For(AdFormat format) => format switch
    {
        AdFormat.Banner => banner,
        AdFormat.Interstitial => interstitial,
        AdFormat.Rewarded => rewarded,
        _ => square,
    };
}
