namespace Zarvo.Application.Managers;

/// <summary>Sets up the light, ground, store scene and touch surface once the application has started.</summary>
public static class SceneManager
{
    /// <summary>Start-up hook; the scene set-up on ApplicationStarted will fill it.</summary>
    public static void Initialize() { }
}
