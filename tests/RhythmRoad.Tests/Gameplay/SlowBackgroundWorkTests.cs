using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The whole game with its file reads and audio decoding made slow, as on a busy machine: the
/// headless host still repeats a run frame for frame, and the game itself (background work
/// finishing in real time, as under the window host) waits for the song in the menu with its
/// reason on screen and never lets late audio hold a running bike back.
/// </summary>
public class SlowBackgroundWorkTests
{
    const string Song = "alla_turca";
    const int SongIndex = 6;

    /// <summary>A first-time player (the game opens on the menu) on the pack's shortest song.</summary>
    static GameApp Start(int seed = 20240611)
    {
        var app = new GameApp();
        Zarvo.Math.Seed(seed);
        StoredSong.MakeCurrent(Song, SongIndex);
        StorageManager.Save();
        return app;
    }

    static T Shown<T>() where T : class
    {
        var found = new List<T>();
        Scene.FindAll(found);
        return Assert.Single(found);
    }

    static void HoldDecoding(ManualResetEventSlim gate)
        => BackgroundWork.BeforeWork = name => { if (name.StartsWith("decode ", StringComparison.Ordinal)) gate.Wait(); };

    [Fact]
    public void However_slow_the_reads_and_the_decoding_the_run_starts_and_meets_its_first_notes_at_the_same_frames()
    {
        var runs = new[] { 0, 30, 300 }.Select(FirstNotes).ToList();
        Assert.All(runs, r => Assert.Equal(runs[0], r));
        Assert.True(runs[0].Ready > 0 && runs[0].Started > runs[0].Ready, runs[0].ToString());
    }

    static (int Ready, int Started, int FirstNote, string Passes) FirstNotes(int delayMs)
    {
        using var app = Start();
        BackgroundWork.BeforeWork = _ => Thread.Sleep(delayMs);
        int ready = -1, started = -1, first = -1;
        var passes = new List<string>();
        app.Boot().RunUntilStarted();
        Zarvo.Application.Events.GameState += () => started = Time.FrameCount;
        Zarvo.Application.Events.MusicPlayAt += _ => first = Time.FrameCount;
        Zarvo.Application.Events.PlayerNotePassed += n => passes.Add($"{n.index}@{Time.FrameCount}:{MusicManager.GetTrackTimeAsDouble():F4}");
        Pilot.Attach();
        app.RunUntil(() =>
        {
            if (ready < 0 && StatesManager.currentState == AppState.Menu && MusicManager.music != null) ready = Time.FrameCount;
            return passes.Count >= 10;
        }, 3000, "the run did not pass ten notes");
        return (ready, started, first, string.Join(" ", passes));
    }

    [Fact]
    public void While_the_songs_audio_is_decoding_the_menu_says_so_and_a_touch_starts_no_run()
    {
        using var app = Start();
        app.Host.WaitForBackgroundWork = false;     // the decoding takes its real time
        using var gate = new ManualResetEventSlim();
        HoldDecoding(gate);
        SongStatusHint hint;
        Control surface;
        try
        {
            app.Boot().RunUntilStarted();
            app.RunUntil(() => StatesManager.currentState == AppState.Menu, 600);
            app.Step(60);
            hint = Shown<SongStatusHint>();
            surface = Shown<Control>();
            Assert.True(SongReadiness.IsLoading);
            Assert.Equal("LOADING SONG\u2026", hint.text.Value);

            surface.OnPointerDown();
            surface.OnPointerUp();
            app.Step(30);
            Assert.Equal(AppState.Menu, StatesManager.currentState);
            Assert.Null(MusicManager.music);
        }
        finally { gate.Set(); }

        app.Host.WaitForBackgroundWork = true;      // the decoding, released, is waited for
        app.Step(2);
        Assert.False(SongReadiness.IsLoading);
        Assert.NotNull(MusicManager.music);
        Assert.Equal("TAP TO PLAY", hint.text.Value);
        surface.OnPointerDown();
        Assert.Equal(AppState.Game, StatesManager.currentState);
    }

    [Fact]
    public void Audio_that_arrives_in_the_middle_of_a_run_does_not_hold_the_bike_back_and_plays_from_the_next_reset()
    {
        using var app = Start();
        app.Host.WaitForBackgroundWork = false;
        using var gate = new ManualResetEventSlim();
        HoldDecoding(gate);
        var passes = new List<int>();
        int start = 0;
        try
        {
            app.Boot().RunUntilStarted();
            app.RunUntil(() => StatesManager.currentState == AppState.Menu, 600);
            Zarvo.Application.Events.PlayerNotePassed += n => { if (StatesManager.currentState == AppState.Game) passes.Add(n.index); };
            // A run entered without its audio (the development switch "--enter Game" does so).
            StatesManager.ChangeState(AppState.Game);
            start = Time.FrameCount;
            Pilot.Attach();
            app.RunUntil(() => passes.Count >= 40, 4000);
            Assert.Null(MusicManager.music);           // nothing stands in for the missing song
        }
        finally { gate.Set(); }

        app.Host.WaitForBackgroundWork = true;
        app.Step();                                     // the audio arrives now, mid-run
        Assert.False(SongReadiness.IsLoading);
        Assert.NotNull(MusicManager.musics[SongIndex].clip);
        Assert.False(NotesManager.IsMusicPlaying());   // the run keeps its note times

        // The run ends when its note times say, after the last note's road time and the coast
        // (audio that restarted the song under the bike held it back by the 24 s already played).
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 120, "the run stalled");
        Assert.Equal(Enumerable.Range(0, LevelsManager.noteDatas.Count), passes);
        Assert.InRange(Time.FrameCount - start, 1, (LevelsManager.GetLastNoteTime() + 5f) * 60f);

        StatesManager.ChangeState(AppState.Menu);       // the reset of the next run plays the arrived song
        Assert.NotNull(MusicManager.music);
        Assert.Same(MusicManager.musics[SongIndex].clip, MusicManager.music.GameObject.GetComponentInChildren<AudioSource>(true).Clip);
        app.Step(60);
        Assert.InRange(MusicManager.GetTrackTime(), 0.9f, 1.1f);
        Assert.Equal(0f, MusicManager.music.Volume());
    }
}
