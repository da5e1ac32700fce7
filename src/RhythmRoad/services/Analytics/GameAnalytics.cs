namespace Zarvo.Platform;

/// <summary>GameAnalytics client (initialised only).</summary>
public static class GameAnalytics
{
    /// <summary>Start-up hook; the GameAnalytics initialisation will fill it.</summary>
    public static void Initialize() { }
}
