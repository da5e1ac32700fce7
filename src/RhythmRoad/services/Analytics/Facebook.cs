using System.Globalization;

namespace Zarvo.Platform;

/// <summary>
/// The Facebook wrapper. It is not in the start-up list, so in this game it never starts; when
/// started it initialises the service, logs an app activation (and another on every return to
/// the game) and forwards generic analytics requests with their description, all through the
/// analytics queue marked for Facebook.
/// </summary>
public static class Facebook
{
    public const string Provider = "facebook";
    public const string ActivationEvent = "fb_mobile_activate_app";

    /// <summary>True once the service has initialised.</summary>
    public static bool initialized;

    public static void Initialize()
    {
        initialized = true;   // the desktop's service is ready at once
        LogActivation();
        Subscribe();
    }

    static void Subscribe()
    {
        Events.ApplicationResumed += OnApplicationResumed;
        Events.AnalyticsRequest += OnAnalyticsRequest;
    }

    static void OnApplicationResumed()
    {
        if (initialized) LogActivation();
    }

    static void LogActivation() => AnalyticsClient.LogEvent(ActivationEvent, [], Provider);

    /// <summary>The request's parameters as a map, "fb_description" set to its description, logged
    /// as an app event of the request's name.</summary>
    static void OnAnalyticsRequest(Zarvo.Events.Event e)
    {
        if (!initialized || e == null) return;
        var map = new List<AnalyticsValue>();
        foreach (var p in e.parameters ?? [])
        {
            if (p == null) continue;
            var value = new AnalyticsValue(p.name ?? "", Convert.ToString(p.value, CultureInfo.InvariantCulture) ?? "");
            int at = map.FindIndex(v => v.Name == value.Name);
            if (at >= 0) map[at] = value; else map.Add(value);
        }
        map.RemoveAll(v => v.Name == "fb_description");
        map.Add(new AnalyticsValue("fb_description", e.description ?? ""));
        AnalyticsClient.LogEvent(e.name ?? "", map.ToArray(), Provider);
    }

    internal static void Reset() => initialized = false;
}

/// <summary>The Tenjin wrapper: not in the start-up list, and when started it only subscribes;
/// none of its events needs anything.</summary>
public static class Tenjin
{
    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        Events.PrivacyAccepted += OnNothing;
        Events.PrivacyRejected += OnNothing;
        Events.AdEnabled += OnNothing;
        Events.AdDisabled += OnNothing;
    }

    static void OnNothing() { }
}
