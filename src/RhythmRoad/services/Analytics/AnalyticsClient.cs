using Engine;

namespace Zarvo.Platform;

/// <summary>
/// The analytics service the game's wrappers talk to (in place of a phone's analytics and
/// attribution libraries): user properties in force, events logged with a copy of them, the
/// collection switch, and the queue that takes the events to the content server
/// (<see cref="AnalyticsQueue"/>). Main thread only. It works before any manager has started
/// (the first-start event is logged before start-up): the queue opens in the data folder on
/// first use and sends once a server is named (<see cref="UseServer"/>).
/// </summary>
public static class AnalyticsClient
{
    /// <summary>Where the content server takes analytics batches.</summary>
    public const string BatchPath = "/Analytics/batch";
    /// <summary>How often, in seconds of real time, the connectivity answer is passed on to the queue.</summary>
    public const double OnlineCheckSeconds = 1.0;
    /// <summary>How long a reset or the end of the game waits for the queue to write what it holds.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    static AnalyticsQueue queue;
    static readonly List<AnalyticsValue> userProperties = new(32);
    static double nextOnlineCheck;

    /// <summary>The library's own log of every event logged (switched on by the Firebase start).</summary>
    public static bool debugLogging;

    /// <summary>The queue, opened in the data folder on first use.</summary>
    public static AnalyticsQueue Queue => queue ??= Open();

    /// <summary>True once the queue has been opened in this launch.</summary>
    public static bool IsOpen => queue != null;

    static AnalyticsQueue Open()
    {
        var q = new AnalyticsQueue(App.DataPath) { Device = DeviceId.Get() };
        return q;
    }

    /// <summary>Sets (or replaces, keeping its place) a user property; every event logged from
    /// now on carries it.</summary>
    public static void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        for (int i = 0; i < userProperties.Count; i++)
        {
            if (userProperties[i].Name != name) continue;
            userProperties[i] = new AnalyticsValue(name, value ?? "");
            return;
        }
        userProperties.Add(new AnalyticsValue(name, value ?? ""));
    }

    /// <summary>The user properties in force, in the order they were first set.</summary>
    public static IReadOnlyList<AnalyticsValue> UserProperties => userProperties;

    /// <summary>Logs an event for <paramref name="provider"/>: it gets a new id and the time,
    /// carries a copy of the user properties (analytics events only) and goes to the queue.</summary>
    public static AnalyticsRecord LogEvent(string name, AnalyticsValue[] parameters, string provider = AnalyticsRecord.FirebaseProvider)
    {
        var record = new AnalyticsRecord
        {
            Id = Guid.NewGuid().ToString("N"),
            Provider = provider,
            Name = name ?? "",
            Time = Times.UtcMilliseconds(),
            Parameters = parameters ?? [],
            UserProperties = provider == AnalyticsRecord.FirebaseProvider ? userProperties.ToArray() : [],
        };
        if (debugLogging) Debug.Log("Analytics: logged " + record.Provider + " event '" + record.Name + "' with " + record.Parameters.Length + " parameter(s)");
        Queue.Enqueue(record);
        return record;
    }

    /// <summary>Switches collection on or off (the choice is kept for the next launch).</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        Debug.Log("Analytics: collection " + (enabled ? "on" : "off"));
        Queue.SetCollection(enabled);
    }

    /// <summary>Names the content server batches go to ("" or an address that is not an
    /// absolute http(s) URL: none, the events wait in the queue).</summary>
    public static void UseServer(string serverUrl)
    {
        bool usable = !string.IsNullOrEmpty(serverUrl) && RemoteConfig.IsHttpUrl(serverUrl);
        Queue.Endpoint = usable ? serverUrl + BatchPath : null;
        Queue.Online = Internet.Status();
        nextOnlineCheck = Time.UnscaledTime + OnlineCheckSeconds;
    }

    /// <summary>Frame step (main thread): passes the connectivity answer on now and then and
    /// writes the queue's lines to the log. Allocates nothing when there is nothing to say.</summary>
    internal static void FrameStep()
    {
        var q = queue;
        if (q == null) return;
        if (Time.UnscaledTime >= nextOnlineCheck)
        {
            nextOnlineCheck = Time.UnscaledTime + OnlineCheckSeconds;
            q.Online = Internet.Status();
        }
        while (q.TakeNews(out var level, out var text))
        {
            if (level == LogLevel.Info) Debug.Log(text);
            else Debug.LogError(text);
        }
    }

    /// <summary>The end of the game: writes what the queue holds and stops it (a send under way
    /// is abandoned; its events go at the next launch). True when it stopped in time.</summary>
    public static bool Shutdown()
    {
        var q = queue;
        if (q == null) return true;
        queue = null;
        bool stopped = q.Stop(StopLimit);
        while (q.TakeNews(out var level, out var text))
        {
            if (level == LogLevel.Info) Debug.Log(text);
            else Debug.LogError(text);
        }
        return stopped;
    }

    internal static void Reset()
    {
        queue?.Stop(StopLimit);
        queue = null;
        userProperties.Clear();
        nextOnlineCheck = 0;
        debugLogging = false;
    }
}
