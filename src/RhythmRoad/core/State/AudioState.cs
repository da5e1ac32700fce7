namespace Zarvo.Audio;

/// <summary>Drops the process-wide state of music, sounds and haptics (switch states read
/// from the store, the song references and node, registered clips, the running shake), for
/// test and tool fixtures; the game itself never calls it.</summary>
internal static class AudioState
{
    internal static void Reset()
    {
        Zarvo.Music.Reset();
        Zarvo.Sound.Reset();
        Vibration.Reset();
        Clips.Reset();
        Application.Managers.MusicManager.Reset();
        Application.Managers.VibrationManager.Reset();
    }
}
