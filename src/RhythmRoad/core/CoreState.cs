namespace Zarvo;

/// <summary>Drops the process-wide state of the application core (event handlers, settings
/// registry and holders, logger, clock and random overrides, template instances, pools and the
/// camera and canvas holders), the way <c>Engine.Runtime.Reset</c>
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
        Managers.PrefabsManager.Reset();
        Managers.PoolsManager.Reset();
        Managers.CameraManager.Reset();
        Managers.CanvasManager.Reset();
    }
}
