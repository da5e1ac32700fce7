using Zarvo.Platform;

namespace Zarvo.Application.Managers;

/// <summary>
/// Attribution. Its start hands the attribution service the developer key and the package
/// identifier as the app id; the device id of the installation (<see cref="DeviceId"/>) is the
/// attribution id that analytics reports as "appsflyer_id". Attribution events go out through
/// the analytics queue, marked for the attribution service.
/// </summary>
public static class AppsFlyerManager
{
    /// <summary>The developer key (configuration: <c>appsFlyerDevKey</c> of the application
    /// settings); it is handed to the service and never logged.</summary>
    public static string AppsFlyerId = "";
    /// <summary>The app id handed over with it.</summary>
    public static string appId = "";
    /// <summary>True once the service has been started.</summary>
    public static bool initialized;

    public static void Initialize()
    {
        AppsFlyerId = SettingsManager.application?.appsFlyerDevKey ?? "";
        appId = Platform.Settings.GetApplicationBundle();
        initialized = true;
        Debug.Log("Attribution started for " + appId + " with device id " + GetAppsFlyerId() +
                  (AppsFlyerId.Length == 22 ? "" : " (the developer key is not 22 characters)"));
    }

    /// <summary>The attribution id of this installation (the debug popup shows it).</summary>
    public static string GetAppsFlyerId() => DeviceId.Get();

    /// <summary>Attribution events. Nothing in the game calls them.</summary>
    public static class Events
    {
        /// <summary>Tracks an event named <paramref name="key"/> with the one value pair {key: value}.</summary>
        public static void FireEvent(string key, string value)
            => AnalyticsClient.LogEvent(key, [new AnalyticsValue(key, value ?? "")], AnalyticsRecord.AppsFlyerProvider);

        /// <summary>Tracks an event named <paramref name="key"/> with no values.</summary>
        public static void FireEvent(string key) => AnalyticsClient.LogEvent(key, [], AnalyticsRecord.AppsFlyerProvider);

        public static void AdView() => FireEvent("ad_view");
    }

    internal static void Reset()
    {
        AppsFlyerId = "";
        appId = "";
        initialized = false;
    }
}
