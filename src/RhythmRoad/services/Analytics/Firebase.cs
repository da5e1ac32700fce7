using System.Globalization;
using Engine;

namespace Zarvo.Platform;

/// <summary>
/// The analytics and remote-configuration wrapper. Its start turns the analytics service's
/// own log on, puts the remote values kept by the last launch in force and fetches new ones,
/// names the content server to the analytics queue, and subscribes: the player's privacy
/// answer switches analytics collection on or off (kept for the next launch); a generic
/// analytics request is logged as an event; the life-cycle events need nothing.
/// A frame hook (before any behaviour updates) activates fetched remote values and passes the
/// analytics queue's news to the log.
/// </summary>
public static class Firebase
{
    static readonly Action frameStep = FrameStep;

    public static void Initialize()
    {
        AnalyticsClient.debugLogging = true;
        FrameLoop.RemoveFrameHook(frameStep);
        FrameLoop.AddFrameHook(frameStep);
        Parameters.Initialize();
        AnalyticsClient.UseServer(Settings.GetServerUrl());
        Subscribe();
    }

    static void Subscribe()
    {
        Events.PrivacyAccepted += OnPrivacyAccepted;
        Events.PrivacyRejected += OnPrivacyRejected;
        Events.AnalyticsRequest += OnAnalyticsRequest;
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnNothing;
        Events.ApplicationFinished += OnNothing;
    }

    static void FrameStep()
    {
        RemoteConfig.Update();
        AnalyticsClient.FrameStep();
    }

    static void OnPrivacyAccepted() => AnalyticsClient.SetAnalyticsCollectionEnabled(true);

    static void OnPrivacyRejected() => AnalyticsClient.SetAnalyticsCollectionEnabled(false);

    static void OnApplicationPaused(bool sound) { }

    static void OnNothing() { }

    /// <summary>A generic request: every parameter with its value as text, the name with its
    /// spaces turned into "_" (letters unchanged).</summary>
    static void OnAnalyticsRequest(Zarvo.Events.Event e)
    {
        if (e == null) return;
        var list = e.parameters ?? [];
        var parameters = new AnalyticsValue[list.Length];
        for (int i = 0; i < list.Length; i++)
            parameters[i] = new AnalyticsValue(list[i]?.name ?? "", Convert.ToString(list[i]?.value, CultureInfo.InvariantCulture) ?? "");
        AnalyticsClient.LogEvent((e.name ?? "").Replace(' ', '_'), parameters);
    }

    /// <summary>
    /// Typed reads of the remote-configuration values in force (<see cref="RemoteConfig"/>), in
    /// the invariant culture. A read that fails (no such key, a text that does not convert, no
    /// values yet) gives the caller's default; so does an empty text. A development value of
    /// <see cref="Overrides.RemoteValues"/> wins over the fetched one.
    /// </summary>
    public static class Parameters
    {
        /// <summary>Starts the remote configuration: the kept values, then a fetch.</summary>
        public static void Initialize() => RemoteConfig.Start();

        /// <summary>Fetches again; <paramref name="action"/> runs when the fetch has ended.</summary>
        public static void Update(Action action) => RemoteConfig.Fetch(action);

        static bool TryText(string key, out string text)
        {
            text = null;
            if (key == null) return false;
            var development = Overrides.RemoteValues;
            if (development != null && development.TryGetValue(key, out text)) return text != null;
            return RemoteConfig.Active.TryGetText(key, out text);
        }

        /// <summary>The value read as a 64-bit integer narrowed to 32 bits.</summary>
        public static int GetInt(string key, int value)
            => TryText(key, out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? unchecked((int)n) : value;

        /// <summary>"true"/"false" in any letter case, or "1"/"0".</summary>
        public static bool GetBool(string key, bool value)
        {
            if (!TryText(key, out var text)) return value;
            var t = text.Trim();
            if (bool.TryParse(t, out var b)) return b;
            return t switch { "1" => true, "0" => false, _ => value };
        }

        /// <summary>The value read as a finite double (NaN and infinities do not convert).</summary>
        public static double GetDouble(string key, double value)
            => TryText(key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? d : value;

        /// <summary>The value read as a double narrowed to a (finite) float.</summary>
        public static float GetFloat(string key, float value)
        {
            double d = GetDouble(key, double.NaN);
            if (double.IsNaN(d)) return value;
            float f = (float)d;
            return float.IsFinite(f) ? f : value;
        }

        /// <summary>The text, logged as key + " => " + text; the default when it is empty or missing.</summary>
        public static string GetString(string key, string value)
        {
            bool found = TryText(key, out var text);
            Debug.Log(key + " => " + (found ? text : ""));
            return found && !string.IsNullOrEmpty(text) ? text : value;
        }
    }
}
