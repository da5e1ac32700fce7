namespace Zarvo.Platform;

/// <summary>A name and a text value: an event parameter or a user property.</summary>
public readonly record struct AnalyticsValue(string Name, string Value);

/// <summary>
/// One analytics event as it leaves the game: a unique id (so that a server that receives it
/// twice keeps it once), the service it is for, its name, the wall-clock time it was logged
/// (milliseconds since 1970 UTC), its parameters and the user properties in force when it was
/// logged. Built on the main thread, never changed afterwards.
/// </summary>
public sealed class AnalyticsRecord
{
    public const string FirebaseProvider = "firebase";
    public const string AppsFlyerProvider = "appsflyer";

    public string Id { get; init; }
    public string Provider { get; init; }
    public string Name { get; init; }
    public long Time { get; init; }
    public AnalyticsValue[] Parameters { get; init; } = [];
    public AnalyticsValue[] UserProperties { get; init; } = [];
}
