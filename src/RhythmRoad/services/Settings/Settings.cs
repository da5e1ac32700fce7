namespace Zarvo.Settings;

/// <summary>
/// The ad and service settings ("settings.zarvo"): who publishes the build, which ad network
/// serves it, which ads show and how often, the music state of a fresh install, and the
/// per-platform identifiers, which <see cref="Platform.Settings.Initialize"/> copies in from
/// the JSON resources "Framework/structure.indexes", ".services" and ".advertisement". Only the
/// android halves of the identifiers are read.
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
    /// <summary>Application identifiers; filled from "Json/Framework/structure.indexes".</summary>
    public IndexesSettings indexes = new();
    /// <summary>Leaderboard identifiers by index; filled from "Json/Framework/structure.services".</summary>
    public ServicesSettings services = new();
    /// <summary>Ad network identifiers; filled from "Json/Framework/structure.advertisement".</summary>
    public AdvertisementSettings advertisement = new();

    /// <summary>Address of the content server that serves the remote configuration
    /// ("/Config/remote.json") and takes the analytics batches ("/Analytics/batch"), such as
    /// "http://127.0.0.1:5080". Empty: no server; the remote values keep what the last launch
    /// activated (or the defaults) and analytics events wait in their local queue.</summary>
    public string serverUrl = "";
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

public sealed class IndexesSettings
{
    public string iphone = "";
    public string android = "";
}

public sealed class ServicesSettings
{
    public string[] iphone = [];
    public string[] android = [];
}

public sealed class AdvertisementSettings
{
    public AdvertisementSetting iphone = new();
    public AdvertisementSetting android = new();
}

/// <summary>One platform's ad network identifiers.</summary>
public sealed class AdvertisementSetting
{
    /// <summary>The IronSource app key.</summary>
    public string ironsource = "";
    /// <summary>The AdMob application id.</summary>
    public string admob = "";
    /// <summary>AdMob ad unit ids.</summary>
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardedVideoAdsID = "";
}
