namespace Zarvo.Application.Managers;

/// <summary>Haptic feedback on hits and crashes.</summary>
public static class VibrationManager
{
    /// <summary>Start-up hook; the haptics handlers will fill it.</summary>
    public static void Initialize() { }
}
