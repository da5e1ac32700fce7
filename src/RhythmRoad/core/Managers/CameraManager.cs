namespace Zarvo.Managers;

/// <summary>Holds the main camera node.</summary>
public static class CameraManager
{
    /// <summary>Start-up hook; the camera lookup will fill it.</summary>
    public static void Initialize() { }
}
