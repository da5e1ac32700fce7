namespace Zarvo;

/// <summary>Drops the process-wide state of the application core (event handlers, settings
/// registry and holders, logger, clock and random overrides, start-up flags and lists, the
/// application state and the game pause), the way <c>Engine.Runtime.Reset</c>
/// does for the engine. For test and tool fixtures; the game itself never calls it.</summary>
internal static class CoreState
{
    internal static void Reset()
    {
        Application.Events.ResetHandlers();
        Platform.Settings.Reset();
        Application.Managers.SettingsManager.Reset();
        Debug.Reset();
        Times.Reset();
        Math.Seed(null);
        // Start-up and flow.
        Startup.StartupLists.Reset();
        Managers.ApplicationManager.ResetStatics();
        Application.Managers.ApplicationManager.ResetInstance();
        Application.Managers.SceneManager.Reset();
        Application.Managers.StatesManager.Reset();
        global::PauseManager.Reset();
        Application.Screens.ResetSplash.ResetStatics();
        Application.Managers.LevelsManager.isTutorial = true;
        // Songs, downloads and caches.
        ContentState.Reset();
    }
}
