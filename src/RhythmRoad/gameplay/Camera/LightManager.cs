using System.Numerics;
using Engine;

namespace Zarvo.Application.Managers;

/// <summary>
/// The directional light: at the run's rotation <see cref="lightGameRot"/> on <c>Reset</c>,
/// <c>MenuState</c>, <c>StoreState</c> and <c>LightSettingsChanged</c> (the asset's own values
/// are not applied), and turned to <see cref="lightReverseRot"/> over 2 s at the camera
/// reversal, with the tween runner's default ease.
/// </summary>
public static class LightManager
{
    public const float ReverseTurnSeconds = 2f;
    public const string ReverseTweenId = "light.reverse";

    public static Vector3 lightGameRot = new(50, -30, 0);
    public static Vector3 lightReverseRot = new(50, 150, 0);

    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        Events.Reset += SetGameRotation;
        Events.MenuState += SetGameRotation;
        Events.StoreState += SetGameRotation;
        Events.LightSettingsChanged += _ => SetGameRotation();
        Events.CameraReverseRequest += OnCameraReverseRequest;
    }

    static Transform LightTransform => SceneManager.directionalLight?.Transform;

    static void SetGameRotation()
    {
        var t = LightTransform;
        if (t == null) return;
        Tweens.KillById(ReverseTweenId);
        t.EulerAngles = lightGameRot;
    }

    /// <summary>Turns the light about y from the run's rotation to the reversed one.</summary>
    static void OnCameraReverseRequest()
    {
        var t = LightTransform;
        if (t == null) return;
        Tweens.KillById(ReverseTweenId);
        t.EulerAngles = lightGameRot;
        Tweens.Value(lightGameRot, lightReverseRot, ReverseTurnSeconds, setLightEuler).SetId(ReverseTweenId).SetTarget(t).SetRecycleWhenEnded();
    }

    static readonly Action<Vector3> setLightEuler = SetLightEuler;

    static void SetLightEuler(Vector3 euler)
    {
        if (LightTransform is { } t) t.EulerAngles = euler;
    }
}
