namespace Zarvo.Managers;

/// <summary>Holds the user-interface canvas that screens attach to.</summary>
public static class CanvasManager
{
    /// <summary>Start-up hook; the canvas lookup will fill it.</summary>
    public static void Initialize() { }
}
