namespace Zarvo.Managers;

/// <summary>Freezes the engine's time scale while the application is in the background.</summary>
public static class TimesManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
    }

    static void OnApplicationPaused(bool audio) => Engine.Time.TimeScale = 0f;

    /// <summary>Back to 1 whatever the scale was before the pause, so repeated pauses need one resume.</summary>
    static void OnApplicationResumed() => Engine.Time.TimeScale = 1f;
}
