using Engine;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Managers;

/// <summary>
/// The bend of the world around the camera. At initialisation the curved-world node is made
/// from "Others/curved.world"; when the application has started and on every
/// <c>SettingsChanged</c> the bend is switched on with the vertical size <c>curvature</c>.y and
/// the horizontal size <c>curvature</c>.x (application settings), the camera as its pivot; when
/// the application finishes "_WorldBend" goes to zero and the bend off.
/// </summary>
public static class CurvatureManager
{
    public const string CurvedWorldPath = "Others/curved.world";

    public static CurvedWorld curvedWorld;

    public static void Initialize()
    {
        var template = Templates.Load(CurvedWorldPath)?.GetComponent<CurvedWorld>()
            ?? throw new KeyNotFoundException($"No curved-world template at '{CurvedWorldPath}'");
        curvedWorld = GameObject.Instantiate(template);
        Subscribe();
    }

    public static void Subscribe()
    {
        global::Zarvo.Events.ApplicationStarted += Apply;
        global::Zarvo.Events.ApplicationFinished += OnApplicationFinished;
        Events.SettingsChanged += Apply;
    }

    /// <summary>Bend on, sizes from the settings, the camera as pivot. The road's land fills
    /// the camera's view out to the bent horizon, so the camera skips what lies behind it.</summary>
    public static void Apply()
    {
        var c = curvedWorld?.GetController();
        if (c == null) return;
        var curvature = SettingsManager.application?.curvature ?? default;
        c.bendOn = true;
        c.bendVerticalSize = curvature.Y;
        c.bendHorizontalSize = curvature.X;
        c.bendPivotPoint = Zarvo.Managers.CameraManager.camera?.Transform;
        SetOccludingGround(Art.RoadArt.WorldLandY);
        c.Apply();
    }

    static void OnApplicationFinished()
    {
        EffectsManager.SetWorldBend(default);
        var c = curvedWorld?.GetController();
        if (c != null) c.bendOn = false;
        SetOccludingGround(null);
    }

    static void SetOccludingGround(float? height)
    {
        var camera = Zarvo.Managers.CameraManager.camera?.GetCamera();
        if (camera != null) camera.OccludingGroundHeight = height;
    }

    internal static void Reset() => curvedWorld = null;
}
