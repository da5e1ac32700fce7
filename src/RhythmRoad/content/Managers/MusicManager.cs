namespace Zarvo.Application.Managers;

/// <summary>The catalog songs' music and the song clock.</summary>
public static class MusicManager
{
    /// <summary>Start-up hook; the music loading, fading and the song clock will fill it.</summary>
    public static void Initialize() { }

    /// <summary>Called by the catalog after every build; the audio references of the catalog's
    /// songs and the loading of the current song's audio will fill it.</summary>
    public static void LoadMusicList() { }
}
