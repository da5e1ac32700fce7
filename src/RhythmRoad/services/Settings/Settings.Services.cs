using Zarvo.Settings;

namespace Zarvo.Platform;

/// <summary>
/// The ad and service side of the platform settings: at start the registry is loaded, the
/// identifiers of the three JSON resources are copied into "settings.zarvo", and the getters
/// below answer from the android halves. The content server address for remote configuration
/// and analytics is <see cref="GetServerUrl"/>.
/// </summary>
public static partial class Settings
{
    public const string ServiceSettingsName = "settings.zarvo";
    public const string IndexesResource = "Framework/structure.indexes";
    public const string ServicesResource = "Framework/structure.services";
    public const string AdvertisementResource = "Framework/structure.advertisement";

    /// <summary>The package identifier of the running application.</summary>
    public const string ApplicationBundle = "com.zarvo.rhythmroad";

    /// <summary>Address of the store's app page, followed by the package identifier.</summary>
    public const string StorePageAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>Development switch (desktop --server, tests): the content server address used
    /// in place of the settings' <c>serverUrl</c> for this launch; null: the settings'.</summary>
    public static string serverUrlOverride;

    /// <summary>
    /// Start-up: reloads the registry, then copies the three JSON resources into the service
    /// settings. A missing "settings.zarvo" or JSON resource fails and so stops the start-up.
    /// The desktop has one pointer, so there is no multi-touch to switch off; the engine is
    /// asked for 60 frames a second.
    /// </summary>
    public static void Initialize()
    {
        LoadSetting();
        var zarvo = settings ?? throw new KeyNotFoundException(
            $"Settings asset '{ServiceSettingsName}' not found in the resource folder '{Folder}' (or not a Zarvo/Settings record)");
        zarvo.indexes = Json.Get<IndexesSettings>(IndexesResource) ?? new IndexesSettings();
        zarvo.services = Json.Get<ServicesSettings>(ServicesResource) ?? new ServicesSettings();
        zarvo.advertisement = Json.Get<AdvertisementSettings>(AdvertisementResource) ?? new AdvertisementSettings();
        Engine.App.TargetFrameRate = 60;
        Subscribe();
    }

    static void Subscribe() => Events.ApplicationStarted += OnApplicationStarted;

    static void OnApplicationStarted() { }

    /// <summary>The asset map.</summary>
    public static Dictionary<string, Asset> GetSettings() => settingsByFilename;

    static AdvertisementSetting Android => settings?.advertisement?.android ?? new AdvertisementSetting();

    public static string GetIronsourceID() => Android.ironsource ?? "";
    public static string GetAdmobAppID() => Android.admob ?? "";
    public static string GetAdmobBannerID() => Android.bannerID ?? "";
    public static string GetAdmobInterstitialID() => Android.interstitialID ?? "";
    public static string GetAdmobRewardedVideoAdsID() => Android.rewardedVideoAdsID ?? "";

    /// <summary>The application id of the store (<c>indexes.android</c>).</summary>
    public static string GetApplicationID() => settings?.indexes?.android ?? "";

    public static string GetApplicationBundle() => ApplicationBundle;

    /// <summary>The leaderboard id at <paramref name="index"/> of <c>services.android</c>; empty
    /// when there is none at that index.</summary>
    public static string GetServicesLeaderboardID(int index)
    {
        var ids = settings?.services?.android;
        return ids != null && index >= 0 && index < ids.Length ? ids[index] ?? "" : "";
    }

    public static string GetStoreLink() => StorePageAddress + GetApplicationBundle();

    /// <summary>The content server's address without a trailing slash, or "" when none is set
    /// (the launch's <see cref="serverUrlOverride"/>, else the settings' <c>serverUrl</c>).</summary>
    public static string GetServerUrl()
    {
        var url = serverUrlOverride ?? settings?.serverUrl;
        return string.IsNullOrWhiteSpace(url) ? "" : url.Trim().TrimEnd('/');
    }
}
