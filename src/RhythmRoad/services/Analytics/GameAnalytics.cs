namespace Zarvo.Platform;

/// <summary>The GameAnalytics wrapper: initialised only. It notes that the application has
/// started and sends nothing; its other events need nothing.</summary>
public static class GameAnalytics
{
    /// <summary>True once the application has started.</summary>
    public static bool initialized;

    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        Events.ApplicationStarted += OnApplicationStarted;
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnNothing;
        Events.PrivacyAccepted += OnNothing;
        Events.PrivacyRejected += OnNothing;
        Events.AnalyticsRequest += OnAnalyticsRequest;
        Events.AnalyticsScreenChangedRequest += OnAnalyticsScreenChangedRequest;
    }

    static void OnApplicationStarted() => initialized = true;

    static void OnApplicationPaused(bool sound) { }

    static void OnNothing() { }

    static void OnAnalyticsRequest(Zarvo.Events.Event e) { }

    static void OnAnalyticsScreenChangedRequest(string name) { }

    internal static void Reset() => initialized = false;
}
