namespace Zarvo.Audio;

/// <summary>
/// The one place gameplay reads the song clock from: the position of the music as the player
/// hears it. Its source is the music node's song time, unless a fixture put its own in place
/// (<see cref="Overrides.SongTime"/>); the player's audio offset (<see cref="AudioOffset"/>) is
/// taken off it here, so a sound heard late moves the bike, the bots and the note crossings
/// with it, while the music itself plays, pauses and resumes at its own positions.
/// </summary>
public static class SongTime
{
    /// <summary>The song time in use: the source, less the audio offset.</summary>
    public static ISongTime Current => Heard.Instance;

    /// <summary>The playback position before the audio offset: the music node's song time, or a fixture's.</summary>
    public static ISongTime Source => Overrides.SongTime ?? MusicSongTime.Instance;

    /// <summary>True while the song plays.</summary>
    public static bool Running => Source.Running;

    /// <summary>The song position in seconds while the song plays, 0 otherwise.</summary>
    public static double Now
    {
        get
        {
            var clock = Current;
            return clock.Running ? clock.Time : 0.0;
        }
    }

    /// <summary>The source's position at which the song is heard at <paramref name="heard"/>
    /// (the inverse of <see cref="Current"/>).</summary>
    public static double PlaybackAt(double heard) => heard + AudioOffset.Seconds;

    /// <summary>The source's time less the offset.</summary>
    sealed class Heard : ISongTime
    {
        public static readonly Heard Instance = new();

        public bool Running => Source.Running;

        public double Time => Source.Time - AudioOffset.Seconds;
    }
}
