using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>Sets up the light, ground, store scene and touch surface once the application has
/// started; the touch surface joins the main canvas. Input stays locked until a screen
/// unlocks it.</summary>
public static class SceneManager
{
    /// <summary>The scene's light, created on ApplicationStarted.</summary>
    public static Light directionalLight;

    public static void Initialize() => Subscribe();

    public static void Subscribe() => global::Zarvo.Events.ApplicationStarted += OnApplicationStarted;

    static void OnApplicationStarted()
    {
        Events.OnLockControlRequest();
        directionalLight = PrefabsManager.Instantiate<Light>();
        PrefabsManager.Instantiate<Ground>();
        PrefabsManager.Instantiate<StoreScene>();
        var control = PrefabsManager.Instantiate<Control>();
        control.SetParent(CanvasManager.canvas, false);
    }

    internal static void Reset() => directionalLight = null;
}
