namespace Zarvo;

/// <summary>Drops the process-wide state of the application (event handlers, settings
/// registry and holders, logger, clock and random overrides, template instances, pools, the
/// camera and canvas holders, start-up flags and lists, the application state, the game pause,
/// and the song catalog with its downloads and caches), the way <c>Engine.Runtime.Reset</c>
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
        // Templates, pools and the permanent scene.
        Managers.PrefabsManager.Reset();
        Managers.PoolsManager.Reset();
        Managers.CameraManager.Reset();
        Managers.CanvasManager.Reset();
        // Start-up and flow.
        Startup.StartupLists.Reset();
        Managers.ApplicationManager.ResetStatics();
        Application.Managers.ApplicationManager.ResetInstance();
        Application.Managers.SceneManager.Reset();
        Application.Managers.StatesManager.Reset();
        global::PauseManager.Reset();
        Application.Screens.ResetSplash.ResetStatics();
        Application.Managers.LevelsManager.isTutorial = true;
        Application.Generation.GameplayState.Reset();
        Application.RunState.Reset();
        // Songs, downloads and caches.
        ContentState.Reset();
        Application.Managers.ItemsManager.ResetBikes();
        Audio.AudioState.Reset();
    }
}
