namespace Zarvo;

/// <summary>Drops the state of the application core: event handlers (and the bus's kept
/// arrays), the settings registry and holders, the remote values, the analytics queue (stopped
/// once it has written what it holds), the analytics and attribution wrappers, the logger, templates, pools, the camera and canvas holders and the light.</summary>
internal static class FrameworkState
{
    internal static void Reset()
    {
        Application.Events.ResetHandlers();
        HandlerList.Reset();
        Platform.Settings.Reset();
        Platform.Internet.Reset();
        Platform.Ad.Reset();
        Application.Managers.AdManager.Reset();
        Managers.RewardsManager.Reset();
        Managers.PresentManager.Reset();
        // Analytics first: its queue is stopped (what it holds written) before anything it reads goes.
        Platform.AnalyticsClient.Reset();
        Platform.DeviceId.Reset();
        Platform.RemoteConfig.Reset();
        Platform.GameAnalytics.Reset();
        Platform.Facebook.Reset();
        Application.Managers.AnalyticsManager.Reset();
        Application.Managers.AppsFlyerManager.Reset();
        Application.Managers.SettingsManager.Reset();
        Debug.Reset();
        Managers.StorageHealth.Reset();
        // Templates, pools and the permanent scene.
        Managers.PrefabsManager.Reset();
        Managers.PoolsManager.Reset();
        Managers.CameraManager.Reset();
        Managers.CanvasManager.Reset();
        Application.Managers.SceneManager.Reset();
    }
}
