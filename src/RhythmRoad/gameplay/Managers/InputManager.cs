namespace Zarvo.Application.Managers;

/// <summary>Reads the steering pointer every frame.</summary>
public static class InputManager
{
    /// <summary>Start-up hook; the per-frame pointer reading on Update will fill it.</summary>
    public static void Initialize() { }
}
