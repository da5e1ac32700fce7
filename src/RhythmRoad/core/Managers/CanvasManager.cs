namespace Zarvo.Managers;

/// <summary>
/// Holds the user-interface root, created by <see cref="ScenesManager"/>. Its handler of
/// ApplicationLoaded runs after the scene set-up (it subscribes later) and ties the canvas to
/// the main camera at a plane distance of 1. The engine draws every canvas over the camera's
/// picture at screen resolution, so the tie is kept as data (<see cref="renderCamera"/>,
/// <see cref="planeDistance"/>) and changes nothing in the drawing.
/// </summary>
public static class CanvasManager
{
    public static Entities.Canvas canvas;
    public static Engine.Camera renderCamera;
    public static float planeDistance;

    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.ApplicationLoaded += OnApplicationLoaded;

    static void OnApplicationLoaded()
    {
        renderCamera = CameraManager.camera?.GetCamera();
        planeDistance = 1f;
    }

    internal static void Reset()
    {
        canvas = null;
        renderCamera = null;
        planeDistance = 0f;
    }
}
