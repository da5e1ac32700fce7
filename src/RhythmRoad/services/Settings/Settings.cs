namespace Zarvo.Settings;

/// <summary>
/// The ad and service settings ("settings.zarvo"): who publishes the build, which ad network
/// serves it, which ads show and how often, and the music state of a fresh install.
/// </summary>
public sealed class Settings : Asset
{
    public Publisher.Type publisher;
    /// <summary>The ad network adapter the ad controller creates.</summary>
    public Provider.Type provider;
    public PromotionSettings promotion = new();
    public SquareSettings square = new();
    public BannerSettings banner = new();
    public InterstitialSettings interstitial = new();
    public IncentivizedSettings incentivized = new();
    /// <summary>Carried, not read.</summary>
    public VideoSettings video = new();
    /// <summary>Music state on a fresh install: on when set.</summary>
    public bool musicEnabledDefault = true;
}

/// <summary>Who publishes the build; only the comparison with <see cref="Type.Zarvo"/> matters.</summary>
public static class Publisher
{
    public enum Type { None = 0, Zarvo = 1, Partner = 2, External = 3 }
}

/// <summary>The ad networks; only <see cref="Type.Ironsource"/> and <see cref="Type.Admob"/> have adapters.</summary>
public static class Provider
{
    public enum Type { None = 0, Heyzap = 1, Applovin = 2, Ironsource = 3, Admob = 4 }
}

public enum DisplaySettings { None = 0, Display = 1 }

/// <summary>Whether and when the banner is first shown.</summary>
public enum BannerDisplaySettings { None = 0, OnApplicationStart = 1, OnMenuState = 2, OnGameState = 3, OnFinishState = 4 }

/// <summary>Load an ad ahead of time, or when it is asked for.</summary>
public enum FetchSettings { None = 0, OnAdvance = 1, OnRequest = 2 }

public sealed class PromotionSettings
{
    public DisplaySettings display;
}

public sealed class SquareSettings
{
    public DisplaySettings display;
    /// <summary>Finished runs per square ad.</summary>
    public int frequency;
}

public sealed class BannerSettings
{
    public BannerDisplaySettings display;
}

public sealed class InterstitialSettings
{
    public DisplaySettings display;
    public FetchSettings fetch;
    /// <summary>Finished runs after which an interstitial is due.</summary>
    public int frequency;
    /// <summary>Seconds since the last interstitial.</summary>
    public int time;
    /// <summary>Seconds since the last rewarded video.</summary>
    public int lastRewardedVideoTime;
    /// <summary>Seconds of play in a launch before the first interstitial of an installation.</summary>
    public int interstitialBeforeFirst;
}

public sealed class IncentivizedSettings
{
    public DisplaySettings display;
    public FetchSettings fetch;
}

public sealed class VideoSettings
{
    public DisplaySettings display;
    public FetchSettings fetch;
}
