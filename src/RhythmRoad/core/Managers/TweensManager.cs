namespace Zarvo.Managers;

/// <summary>Pauses and resumes all tweens with the game.</summary>
public static class TweensManager
{
    /// <summary>Start-up hook; the tween pause and resume handlers will fill it.</summary>
    public static void Initialize() { }
}
