namespace Zarvo.Audio;

/// <summary>
/// The one place gameplay reads the song clock from: the music node's song time, unless a
/// fixture put its own in place (<see cref="Overrides.SongTime"/>).
/// </summary>
public static class SongTime
{
    /// <summary>The song time in use.</summary>
    public static ISongTime Current => Overrides.SongTime ?? MusicSongTime.Instance;

    /// <summary>True while the song plays.</summary>
    public static bool Running => Current.Running;

    /// <summary>The song position in seconds while the song plays, 0 otherwise.</summary>
    public static double Now
    {
        get
        {
            var clock = Current;
            return clock.Running ? clock.Time : 0.0;
        }
    }
}
