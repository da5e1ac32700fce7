/*
 * Boots the game through GameApp and checks which events land in the analytics queue file and how
 * a remote configuration value reaches a later launch. Each test drives frames with RunUntil or
 * Step, and the analytics tests then read the events back with Queued, which waits for the queue's
 * worker in real time. Two launches are two GameApp objects built in turn from the same options,
 * so the data folder is what links them. The first is disposed before the second is built, because
 * the managers and services are reached through static members.
 */
using System.Globalization;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.AnalyticsProbe;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using PlatformSettings = Zarvo.Platform.Settings;

namespace RhythmRoad.Tests.Services;

/// <summary>The booted game's analytics and remote configuration: the milestones of a first and
/// a second launch, a run's song events, and a remote document that moves the song list,
/// which the next launch follows.</summary>
public class AnalyticsGameTests
{
    /// <summary>
    /// The GUID keeps runs apart. Only a path is returned, no folder is made here; the tests delete
    /// the folder with its content in their finally blocks.
    /// </summary>
    static string NewFolder(string what) => Path.Combine(Path.GetTempPath(), "rr-" + what + "-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_first_launch_sends_its_milestones_once_with_the_user_properties_and_a_second_launch_sends_none()
    {
        var data = NewFolder("analytics-launch");
        try
        {
            var options = new GameAppOptions { DataPath = data };
            List<AnalyticsQueue.Entry> first;
            using (var app = new GameApp(options))
            {
                app.Boot().RunUntilStarted();
                app.RunUntil(() => StatesManager.currentState == AppState.Menu, 600);   // a first-time player opens on the menu
                // Frames go on while the worker writes, and the list is read while the app is
                // still alive, as the queue is reached through the static AnalyticsClient.
                first = Queued(() => app.Step());
                Assert.Equal(new[] { "first_start", "first_finish", "first_menu" }, first.Select(e => e.Name));
                // A milestone carries a single parameter, named like the event and with an empty
                // value.
                Assert.All(first, e => Assert.Equal(new[] { (e.Name, "") }, Values(e.Parameters)));
                Assert.All(first, e => Assert.Equal(22, Values(e.UserProperties).Count));
                // The properties are taken when an event is sent, not when it is written: the
                // first two milestones precede the menu state and report "none", the third reports
                // "menu".
                Assert.Equal(new[] { "none", "none", "menu" }, first.Select(e => Value(e.UserProperties, "screen")));
                Assert.All(first, e => Assert.Equal(AppsFlyerManager.GetAppsFlyerId(), Value(e.UserProperties, "appsflyer_id")));
                Assert.True(GameAnalytics.initialized);
                Assert.Contains(app.InfoLines, l => l.StartsWith("Attribution started for com.zarvo.rhythmroad", StringComparison.Ordinal));
            }
            using (var app = new GameApp(options))
            {
                app.Boot().RunUntilStarted();
                app.RunUntil(() => StatesManager.currentState == AppState.Menu, 600);
                // Ten more frames on the menu give a wrongly repeated milestone time to be sent
                // before the queue is read.
                app.Step(10);
                var all = Queued(() => app.Step());
                // Comparing ids rather than names also catches an event that was dropped and sent
                // again under the same name.
                Assert.Equal(first.Select(e => e.Id), all.Select(e => e.Id));   // nothing new, nothing lost
                Assert.Equal(first[0].Id, all[0].Id);
                Assert.Equal(Value(first[0].UserProperties, "appsflyer_id"), AppsFlyerManager.GetAppsFlyerId());   // the same device
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_run_sends_song_start_from_the_menu_only_and_ends_with_song_fail_after_a_crash_or_song_finish()
    {
        using var app = new GameApp();
        app.Boot().RunUntilStarted();
        // Reaching the menu is not enough for a run: the song's notes load separately, so both
        // conditions are awaited here and the notes again before the second run.
        app.RunUntil(() => StatesManager.currentState == AppState.Menu && LevelsManager.noteDataLoaded, 3000);
        // Coming from the menu, this change accounts for both first_game and the first song_start.
        StatesManager.ChangeState(AppState.Game);
        app.Step(30);
        // A pause and the way back through Prepare: Game again, but not from the menu.
        StatesManager.ChangeState(AppState.Pause);
        StatesManager.ChangeState(AppState.Prepare);
        StatesManager.ChangeState(AppState.Game);
        app.Step(30);
        // The crash leads to the Finish state by itself within the frame limit, and that ending is
        // reported as song_fail.
        PlayerManager.player.SetState(Character.State.Crash);
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 300);
        StatesManager.ChangeState(AppState.Menu);
        app.RunUntil(() => LevelsManager.noteDataLoaded, 3000);
        StatesManager.ChangeState(AppState.Game);
        app.Step(30);
        // The second run is put into Finish without a crash, so it ends as song_finish. Its start
        // sends song_start again but no second first_game.
        StatesManager.ChangeState(AppState.Finish);
        app.Step();

        // Wait for the queue's worker without running more frames: a slow machine would otherwise
        // run the result screens on until the completion screen ends the tutorial mid-check.
        var events = Queued();
        Assert.Equal(new[] { "first_start", "first_finish", "first_menu", "first_game", "song_start", "song_fail", "song_start", "song_finish" },
            events.Select(e => e.Name));
        // Positions follow the list above: 4 is the first song_start, 5 the song_fail and 7 the
        // song_finish.
        var start = events[4];
        Assert.Equal(new[] { "level", "name", "unlock", "playtime", "score", "progress", "currency" }, Values(start.Parameters).Select(v => v.Name));
        Assert.Equal(MusicManager.musicIndex.ToString(CultureInfo.InvariantCulture), Value(start.Parameters, "level"));
        Assert.Equal("", Value(start.Parameters, "playtime"));
        var fail = events[5];
        Assert.Equal(new[] { "level", "name", "unlock", "playtime", "challenge", "score", "progress" }, Values(fail.Parameters).Select(v => v.Name));
        // Played from the song start on (through the pause): 30 + 30 frames and the half second after the crash.
        float played = float.Parse(Value(fail.Parameters, "playtime"), CultureInfo.InvariantCulture);
        // At 60 frames a second, 60 frames and the half second make about 1.5 s. Had the clock
        // restarted on the return from the pause, 30 frames and the half second would give about
        // 1.0 s and fall below the range.
        Assert.InRange(played, 1.4f, 3f);
        Assert.Equal("game", Value(start.UserProperties, "screen"));
        Assert.Equal("0", Value(events[7].Parameters, "currency"));
    }

    [Fact]
    public void A_remote_document_that_moves_the_song_list_is_followed_by_the_next_launch()
    {
        using var server = new ServicesServer();
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Songs");
        // One recording and its .bin file are enough, because both songs in the list below link to
        // the same mp3.
        foreach (var file in new[] { "greensleeves.mp3", "greensleeves.bin" }) File.Copy(Path.Combine(shipped, file), Path.Combine(server.PackDir, file));
        // The literal is not interpolated, so {base} reaches the server folder as written; the
        // file path checked at the end begins with the server's address in its place.
        File.WriteAllText(Path.Combine(server.PackDir, "Remote.json"), """
            { "data": [
              { "song_id": "greensleeves", "song_name": "Greensleeves", "song_link": "{base}/Songs/greensleeves.mp3" },
              { "song_id": "remote_only", "song_name": "Only On The Server", "song_link": "{base}/Songs/greensleeves.mp3" } ] }
            """);
        server.WriteRemote("{ \"song_list_path\": \"" + server.Address + "/Songs/Remote.json\" }");
        var data = NewFolder("remote-launch");
        try
        {
            var options = new GameAppOptions { DataPath = data };
            using (var app = new GameApp(options))
            {
                // The override is set after the app is built and before Boot, so that the first
                // launch looks for its remote document on the test server.
                PlatformSettings.serverUrlOverride = server.Address;
                app.Boot().RunUntilStarted();
                app.RunUntil(() => RemoteConfig.ActivatedThisLaunch, 1200, "the remote document was not activated");
                app.RunUntil(() => StatesManager.currentState == AppState.Menu, 1200);
            }
            // The next launch names no server for the remote configuration: it follows the
            // location the last launch activated and kept.
            using (var app = new GameApp(options))
            {
                app.Boot().RunUntilStarted();
                // The count is tested first so that GetStructure is not asked while the catalog is
                // still empty. Two songs is the length of the server's list.
                app.RunUntil(() => SongsManager.data.itemStructures.Count > 0
                                   && SongsManager.GetStructure(SongsManager.ItemType.Song).items.Count == 2, 1200, "the catalog did not come from the server's list");
                Assert.Equal(new[] { "greensleeves", "remote_only" }, SongsManager.GetStructure(SongsManager.ItemType.Song).items.Select(i => i.data.id));
                Assert.StartsWith(server.Address + "/Songs/", SongsManager.GetCurrentMusic().data.filePath);
                Assert.Contains(app.InfoLines, l => l == "song_list_path => " + server.Address + "/Songs/Remote.json");
                // Nothing was activated in this launch, so the path logged above can only be the
                // value kept from the previous one.
                Assert.False(RemoteConfig.ActivatedThisLaunch);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
