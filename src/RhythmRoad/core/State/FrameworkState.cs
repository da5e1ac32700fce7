namespace Zarvo;

/// <summary>Drops the state of the application core: event handlers (and the bus's kept
/// arrays), the settings registry
/// and holders, the logger, the device services and the purchase store, templates, pools, the
/// camera and canvas holders and the light.</summary>
internal static class FrameworkState
{
    internal static void Reset()
    {
        Application.Events.ResetHandlers();
        HandlerList.Reset();
        Platform.Settings.Reset();
        Platform.Internet.Reset();
        Platform.Ad.Reset();
        // Device services and the purchase store.
        Platform.Gyroscope.Reset();
        Platform.NativeBridge.Reset();
        Platform.Share.Reset();
        Platform.Services.Reset();
        Platform.Privacy.Reset();
        Managers.NotificationsManager.Reset();
        Application.Managers.PurchasesManager.Reset();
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
