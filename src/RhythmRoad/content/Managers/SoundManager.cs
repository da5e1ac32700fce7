namespace Zarvo.Application.Managers;

/// <summary>Sound effects of buttons, states and hits.</summary>
public static class SoundManager
{
    /// <summary>Start-up hook; the sound-effect handlers will fill it.</summary>
    public static void Initialize() { }
}
