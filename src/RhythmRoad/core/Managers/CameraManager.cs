namespace Zarvo.Managers;

/// <summary>Holds the main camera node, created by <see cref="ScenesManager"/>.</summary>
public static class CameraManager
{
    public static Entities.Camera camera;

    /// <summary>Nothing to set up: the scene set-up fills <see cref="camera"/>.</summary>
    public static void Initialize() { }

    internal static void Reset() => camera = null;
}
