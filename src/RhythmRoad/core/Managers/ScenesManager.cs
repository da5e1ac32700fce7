namespace Zarvo.Managers;

/// <summary>The permanent scene and its loaded content.</summary>
public static class ScenesManager
{
    /// <summary>Start-up hook; the permanent scene set-up will fill it.</summary>
    public static void Initialize() { }
}
