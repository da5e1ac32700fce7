using Zarvo.Application.Managers;
using Zarvo.Audio;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// A headless run of the whole game with a stored audio offset: the bike crosses every note when
/// the song as heard is at the note's time, so the music itself is at the note's time plus the
/// offset; the bots meet the bike where the bike is. Without an offset both are the same.
/// </summary>
public class AudioOffsetRunTests
{
    const string Song = "alla_turca";
    const int SongIndex = 6;
    const int Notes = 40;

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(-120)]
    public void Notes_are_crossed_at_the_song_time_plus_the_offset(int offsetMs)
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(20240611);
        StoredSong.MakeCurrent(Song, SongIndex);
        StorageManager.SetInt(AudioOffset.StorageKey, offsetMs);
        StorageManager.Save();
        app.Boot().RunUntilStarted();
        Assert.Equal(offsetMs, AudioOffset.Milliseconds);

        // At each pass (seen up to a frame after the crossing): the song as heard, and the music's
        // own playback position, against the note's time.
        var heard = new List<double>();
        var playback = new List<double>();
        Zarvo.Application.Events.PlayerNotePassed += note =>
        {
            if (StatesManager.currentState != AppState.Game) return;
            heard.Add(SongTime.Current.Time - note.timeAppear);
            playback.Add(MusicManager.GetTrackTimeAsDouble() - note.timeAppear);
        };
        Pilot.Attach();
        app.RunUntil(() => heard.Count >= Notes, 60 * 120, "the run did not pass its first notes");

        Assert.Equal(offsetMs / 1000.0, playback[0] - heard[0], 6);   // the song starts at the first note; the heard song lags it by the offset
        const double frame = 1 / 60.0 + 0.002;
        // The first note starts the song, which is heard the offset later; from the second note
        // on, every note is crossed on the beat of the song as heard …
        for (int i = 1; i < heard.Count; i++)
        {
            Assert.InRange(heard[i], 0.0, frame);
            // … and so on the music's playback position plus the offset.
            Assert.InRange(playback[i], offsetMs / 1000.0, offsetMs / 1000.0 + frame);
        }
    }
}
