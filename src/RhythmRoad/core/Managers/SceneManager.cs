using Zarvo.Application.Entities;

namespace Zarvo.Application.Managers;

/// <summary>Sets up the light, ground, store scene and touch surface once the application has
/// started. Input stays locked until a screen unlocks it.</summary>
public static class SceneManager
{
    /// <summary>The scene's light, created on ApplicationStarted.</summary>
    public static Light directionalLight;

    public static void Initialize() => Subscribe();

    public static void Subscribe() => global::Zarvo.Events.ApplicationStarted += OnApplicationStarted;

    static void OnApplicationStarted()
    {
        Events.OnLockControlRequest();
        directionalLight = InterimPrefabs.Instantiate<Light>();
        InterimPrefabs.Instantiate<Ground>();
        InterimPrefabs.Instantiate<StoreScene>();
        var control = InterimPrefabs.Instantiate<Control>();
        // The control joins the canvas once the canvas holder exists.
        _ = control;
    }

    internal static void Reset() => directionalLight = null;
}
