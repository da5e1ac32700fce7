namespace Zarvo;

/// <summary>Drops the state of the application core: event handlers (and the bus's kept
/// arrays), the settings registry
/// and holders, the logger, templates, pools, the camera and canvas holders and the light.</summary>
internal static class FrameworkState
{
    internal static void Reset()
    {
        Application.Events.ResetHandlers();
        HandlerList.Reset();
        Platform.Settings.Reset();
        Platform.Internet.Reset();
        Platform.Ad.Reset();
        Managers.RewardsManager.Reset();
        Managers.PresentManager.Reset();
        Application.Managers.SettingsManager.Reset();
        Debug.Reset();
        // Templates, pools and the permanent scene.
        Managers.PrefabsManager.Reset();
        Managers.PoolsManager.Reset();
        Managers.CameraManager.Reset();
        Managers.CanvasManager.Reset();
        Application.Managers.SceneManager.Reset();
    }
}
