namespace Zarvo.Application.Managers;

/// <summary>The game's analytics events and user properties.</summary>
public static class AnalyticsManager
{
    /// <summary>Start-up hook; the analytics handlers of the states and the run will fill it.</summary>
    public static void Initialize() { }
}
