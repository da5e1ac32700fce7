namespace Zarvo;

/// <summary>Drops the process-wide state of music, sounds and haptics: switch states read
/// from the store, the song references and node, registered clips, the audio offset, the running shake.</summary>
internal static class AudioState
{
    internal static void Reset()
    {
        Music.Reset();
        Sound.Reset();
        Vibration.Reset();
        Audio.Clips.Reset();
        Audio.AudioOffset.Reset();
        Application.Managers.MusicManager.Reset();
        Application.Managers.VibrationManager.Reset();
    }
}
