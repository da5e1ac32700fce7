namespace Zarvo.Managers;

/// <summary>Pauses music around application pauses and full-screen ads.</summary>
public static class AudioManager
{
    /// <summary>Start-up hook; the music pause and resume handlers of application pauses and ads will fill it.</summary>
    public static void Initialize() { }
}
