/*
 * Runs the whole application headless through two kinds of trouble: the window losing focus during
 * a first-time player's ride, and a song whose files cannot be loaded. FirstTimePlayerOn stores
 * the chosen song before the game boots, so the menu opens on it. The focus test lets the
 * autopilot ride and compares song time, bike position and note timing around the interruption.
 * The loading tests point the song list at a loopback server, make the song's requests fail, and
 * follow the popup to a retry or to the song list.
 */
using Engine;
using RhythmRoad.Tests.Content;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>The whole game when the window loses focus in a first-time player's run, and when
/// the song the menu offers cannot be had.</summary>
public class FocusAndMissingSongTests
{
    const string Song = "alla_turca";
    /// <summary>
    /// Stored together with the id, so it must be the song's position in the list; the loopback
    /// tests pass 0 because their list holds a single song.
    /// </summary>
    const int SongIndex = 6;

    /// <summary>
    /// Returns the application not yet booted, so a caller can still act before start-up, and the
    /// caller must dispose it. The fixed seed keeps the random choices the same from run to run.
    /// </summary>
    static GameApp FirstTimePlayerOn(string song, int index, GameAppOptions options = null)
    {
        var app = new GameApp(options);
        Zarvo.Math.Seed(20240611);
        StoredSong.MakeCurrent(song, index);
        // Saved before Boot so that start-up finds the chosen song in the store.
        StorageManager.Save();
        return app;
    }

    [Fact]
    public void A_focus_loss_in_a_tutorial_run_stops_the_song_with_the_bike_and_the_run_goes_on_in_step()
    {
        using var app = FirstTimePlayerOn(Song, SongIndex);
        app.Boot().RunUntilStarted();
        var passes = new List<(int Index, double Deviation)>();
        // The deviation is the song time at detection minus the note's own time, so a positive
        // value means the pass was noticed after the beat.
        Zarvo.Application.Events.PlayerNotePassed += n => passes.Add((n.index, Zarvo.Audio.SongTime.Current.Time - n.timeAppear));
        Pilot.Attach();
        app.RunUntil(() => passes.Count >= 15, 60 * 60, "the run did not pass 15 notes");
        Assert.True(LevelsManager.isTutorial);

        // Song time and bike position are taken together just before the focus goes, as the
        // reference for both having stood still.
        double song = MusicManager.GetTrackTimeAsDouble();
        float z = PlayerManager.player.Transform.Position.Z;
        App.SetFocus(false);
        app.Host.RunFor(15);                                 // fifteen seconds away
        Assert.Equal(AppState.Game, StatesManager.currentState);   // the tutorial shows no pause
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(MusicManager.music.source.IsPlaying());
        // Had the music played on, the difference would be about 15 s. The small range allows for
        // the track position not being exact at the moment of stopping.
        Assert.InRange(MusicManager.GetTrackTimeAsDouble() - song, -0.02, 0.05);
        Assert.Equal(z, PlayerManager.player.Transform.Position.Z);

        App.SetFocus(true);
        // Separates the notes passed before the interruption from those after it, so the timing
        // check below covers just the latter.
        int before = passes.Count;
        app.RunUntil(() => passes.Count >= before + 20, 60 * 60, "the run did not go on after the focus came back");
        // Every note after the return is met on the beat, as before it.
        Assert.All(passes.Skip(before), p => Assert.InRange(p.Deviation, 0.0, 1 / 60.0 + 0.002));
        // Checks the whole ride, not only the part after the return: no note may be skipped or
        // passed twice because of the interruption.
        Assert.Equal(Enumerable.Range(0, passes.Count), passes.Select(p => p.Index));
    }

    /// <summary>
    /// An HTTP status is expected to appear in the message. A dropped connection has none, so its
    /// message is recognised by words. The cases cover both of the song's files, the .bin and the
    /// .mp3.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // what is wrong, the path that misbehaves, words of the reason the player reads
        { "404", ".bin", "404" },
        { "500", ".mp3", "500" },
        { "reset", ".bin", "could not be downloaded" },
    };

    /// <summary>A song list on the loopback server with the pack's song <paramref name="id"/>.</summary>
    static void ServeSongList(DownloadLoopback server, ResourcesCopy resources, string id)
    {
        // The list names the song differently from the pack, so finding this name in the popup
        // shows that it came from the served list.
        server.Serve("/Songs/SongList.json", System.Text.Encoding.UTF8.GetBytes(
            "{\"data\":[{\"song_id\":\"" + id + "\",\"song_name\":\"Loopback Song\",\"song_link\":\"" + id + ".mp3\"}]}"));
        resources.SongListAt(server.Url("/Songs/SongList.json"));
    }

    /// <summary>
    /// Serves the pack's real file for one ending, so a song whose two files are both served can be
    /// loaded and played.
    /// </summary>
    static void ServeSong(DownloadLoopback server, ResourcesCopy resources, string id, string ending)
        => server.Serve("/Songs/" + id + ending, File.ReadAllBytes(resources.File("Songs/" + id + ending)));

    [Theory, MemberData(nameof(Failures))]
    public void A_song_whose_music_or_notes_cannot_be_had_is_not_offered_as_ready_and_can_be_tried_again(string fault, string ending, string reason)
    {
        using var server = new DownloadLoopback();
        using var resources = new ResourcesCopy();
        const string id = "greensleeves";
        ServeSongList(server, resources, id);
        // The song's other file is served normally, which leaves exactly one cause for the
        // failure.
        var other = ending == ".bin" ? ".mp3" : ".bin";
        ServeSong(server, resources, id, other);
        var path = "/Songs/" + id + ending;
        switch (fault)
        {
            case "404": break;                        // nothing served there
            case "500": server.Fail(path); break;
            default: server.Reset(path); break;
        }
        // Names the errors that the failing load is meant to report.
        using var app = FirstTimePlayerOn(id, 0, new GameAppOptions { ExpectedErrors = ["Error", "Song could not be loaded"] });
        StorageTroubleTests.ToFirstState(app);
        // Waits for loading to end as well as for a failure, since the other file may still be on
        // its way when the first one fails.
        app.RunUntil(() => SongReadiness.Failure != null && !SongReadiness.IsLoading, 60 * 30);

        // The menu says so, offers a retry and another song, and a touch starts no run.
        var popup = StatesScreensTests.Only<SongUnavailable>();
        Assert.True(popup.IsShown);
        Assert.Contains("Loopback Song", popup.message.GetValue());
        Assert.True(popup.message.GetValue().Contains(reason, StringComparison.Ordinal), popup.message.GetValue());
        var hint = StatesScreensTests.Only<Menu>().tapHint.GameObject.GetComponentInChildren<SongStatusHint>();
        Assert.Equal(SongReadiness.FailedText, hint.text.Value);
        // The same call starts the run at the end of this test, so staying in the menu here is due
        // to the missing song.
        StatesScreensTests.Only<Control>().OnPointerDown();
        app.Step(5);
        Assert.Equal(AppState.Menu, StatesManager.currentState);

        // The server is mended: TRY AGAIN loads what failed and the song can be played.
        ServeSong(server, resources, id, ending);
        // Only serving the file again has come between the fault and this tap, so that must also
        // replace a fault set by Fail or Reset.
        ScreenTaps.Tap(app.Host, popup.retryButton);
        // Readiness is checked together with its two parts, the notes and the music, so a retry
        // that brought only one of them would not pass.
        app.RunUntil(() => SongReadiness.CanStartRun && LevelsManager.noteDataLoaded && MusicManager.music != null, 60 * 30);
        // One more frame lets the popup and the hint follow the new readiness before they are
        // read.
        app.Step();
        Assert.False(popup.IsShown);
        Assert.Equal("TAP TO PLAY", hint.text.Value);
        StatesScreensTests.Only<Control>().OnPointerDown();
        Assert.Equal(AppState.Game, StatesManager.currentState);
    }

    [Fact]
    public void With_the_song_server_down_another_song_leads_to_the_song_list()
    {
        using var server = new DownloadLoopback();
        using var resources = new ResourcesCopy();
        const string id = "greensleeves";
        ServeSongList(server, resources, id);       // the list arrives, then the server is gone
        using var app = FirstTimePlayerOn(id, 0, new GameAppOptions { ExpectedErrors = ["Error", "Song could not be loaded"] });
        app.Boot().RunUntilStarted();
        // Reaching the menu first lets start-up finish with the served list before the server goes
        // away. The song's own files are never served, so its load fails whether it asks before or
        // after that.
        app.RunUntil(() => StatesManager.currentState == AppState.Menu, 60 * 10);
        server.Dispose();
        // The lock over the controls must be gone too before the popup's button is tapped.
        app.RunUntil(() => !StatesScreensTests.Only<LockControl>().IsShown && SongReadiness.Failure != null && !SongReadiness.IsLoading, 60 * 30);

        var popup = StatesScreensTests.Only<SongUnavailable>();
        Assert.True(popup.IsShown);
        ScreenTaps.Tap(app.Host, popup.otherSongButton);
        app.Step(30);
        // Choosing another song leaves the menu for the song list and closes the popup, although
        // the failed song was never loaded.
        Assert.Equal(AppState.Song, StatesManager.currentState);
        Assert.False(popup.IsShown);
    }
}
