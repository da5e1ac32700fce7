using Engine;
using Engine.UI;
using Zarvo.Managers;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The whole game, headless: the application boots with its real start-up lists, catalog,
/// song pack and screens; the autopilot presses the touch surface in <c>Menu</c> and rides the
/// shortest song of the pack to <c>Finish</c> through the steering input; the run's
/// bookkeeping is then checked against what the run did.
/// </summary>
public class EndToEndTests
{
    /// <summary>The shortest song of the shipped pack (its last note at 100.5 s), the
    /// seventh of the list: a video song, unlocked in the store as a player who watched the
    /// video has it.</summary>
    const string Song = "alla_turca";
    const int SongIndex = 6;

    [Theory]
    [InlineData(true)]    // a first-time player: the game opens on the menu, the run is not counted
    [InlineData(false)]   // a returning player with 5 games: the game opens on the song screen
    public void The_autopilot_rides_a_song_from_the_menu_to_the_finish_and_the_run_is_booked(bool firstTime)
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(20240611);
        StoredSong.MakeCurrent(Song, SongIndex);
        if (!firstTime)
        {
            StorageManager.SetBool("FirstPlayer", true);
            StorageManager.SetInt("values.gamesCount", 5);
            StorageManager.SetInt("values.score.best", 42);
        }
        StorageManager.Save();
        app.Events.Record("SongState", "MenuState", "GameState", "LoseState", "FinishState", "ReviveState",
            "Reset", "LevelStarted", "LevelFailed", "LevelFinished", "PlayerCrashed", "MusicPlayAt");

        var passes = new List<(int Index, AppState State, double Deviation, float Progress)>();
        int pickups = 0, knocks = 0;
        app.Boot().RunUntilStarted();
        Zarvo.Application.Events.PlayerNotePassed += note => passes.Add((note.index, StatesManager.currentState,
            Zarvo.Audio.SongTime.Current.Time - note.timeAppear, LevelsManager.GetPlayerProgress()));
        Zarvo.Application.Events.PlayerCoinCollected += () => pickups++;
        Zarvo.Application.Events.PlayerPassed += _ => knocks++;

        if (!firstTime)
        {
            // The song screen, which would choose the song and hide, leads to the menu.
            app.RunUntil(() => StatesManager.currentState == AppState.Song, 300);
            StatesManager.ChangeState(AppState.Menu);
        }
        Pilot.Attach();
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 200, "the run did not reach Finish");

        // States: the menu, one run, the coast past the last note, the result.
        var states = app.Events.Names.Where(n => n.EndsWith("State", StringComparison.Ordinal)).ToList();
        var expected = firstTime
            ? new[] { "MenuState", "GameState", "LoseState", "FinishState" }
            : new[] { "SongState", "MenuState", "GameState", "LoseState", "FinishState" };
        Assert.Equal(expected, states);
        Assert.Equal(1, Pilot.taps);
        Assert.Empty(app.Events.Of("PlayerCrashed"));
        Assert.Single(app.Events.Of("LevelStarted"));
        Assert.Equal(new[] { "LevelFailed", "LevelFinished" }, app.Events.Names.Where(n => n.StartsWith("Level", StringComparison.Ordinal) && n != "LevelStarted"));

        // Notes: every note of the song passed once, in order, during the run; the song
        // started at the first; each reached on the beat (detected within the frame after).
        var notes = LevelsManager.noteDatas;
        Assert.Equal(Song, SongsManager.GetCurrentMusic().data.id);
        Assert.True(notes.Count > 100, $"{notes.Count} notes");
        var inRun = passes.Where(p => p.State == AppState.Game).ToList();
        Assert.Equal(Enumerable.Range(0, notes.Count), inRun.Select(p => p.Index));
        var start = Assert.Single(app.Events.Of("MusicPlayAt"));
        Assert.Equal(notes[0].timeAppear, (float)start.Args[0]);
        Assert.All(inRun, p => Assert.InRange(p.Deviation, 0.0, 1 / 60.0 + 0.002));
        Assert.InRange(inRun[^1].Progress, 1f, 1.01f);   // the last note is the level's end
        Assert.True(LevelsManager.GetPlayerProgress() > 1f, "the bike coasts past the finish");

        // Score: nothing awards score; the best keeps its stored value.
        Assert.Equal(0, CounterManager.values.score.current);
        Assert.Equal(firstTime ? 0 : 42, CounterManager.values.score.best);
        Assert.False(CounterManager.values.score.update);

        // Coins: one per road coin, rewardFlip per knocked bot, held as the run's coins until the
        // result screen collects them: then they are in the saved balance.
        Assert.True(pickups > 0 && knocks > 0, $"{pickups} coins, {knocks} bots knocked");
        int runCoins = pickups + SettingsManager.application.rewardFlip * knocks;
        Assert.Equal(runCoins, CounterManager.levelCoins);
        Assert.Equal(CounterManager.DefaultCoins, CounterManager.coins);
        app.RunUntil(() => StorageManager.GetInt("values.coins", -1) == CounterManager.DefaultCoins + runCoins, 120, "the run's coins were not saved");
        Assert.Equal(CounterManager.DefaultCoins + runCoins, CounterManager.coins);

        // Games: a returning player's finished game counts (and is saved), a first-time player's does not.
        int games = firstTime ? 0 : 6;
        Assert.Equal(games, CounterManager.gamesCount);
        Assert.Equal(games, StorageManager.GetInt("values.gamesCount", -1));
    }

    /// <summary>Presses <paramref name="button"/> as a finger does: down on its middle, held
    /// for a tenth of a second, up.</summary>
    static void Tap(GameApp app, Zarvo.Entities.Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        var at = button.GetComponent<RectTransform>().ScreenRect.Center;
        Assert.Same(button.GameObject, FindButton(UiSystem.Raycast(at)));   // nothing covers it
        Input.SimulatePointerDown(at);
        app.Step(6);
        Input.SimulatePointerUp();
        app.Step(2);
    }

    static GameObject FindButton(GameObject hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Zarvo.Entities.Button>() != null) return t.GameObject;
        return null;
    }

    /// <summary>Steps frames until the song's audio has arrived (decoded in the background, in
    /// real time however fast frames run), for at most a minute of real time.</summary>
    static void WaitForTheSong(GameApp app)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (MusicManager.music == null && watch.Elapsed.TotalSeconds < 60)
        {
            app.Step();
            Thread.Sleep(1);
        }
        Assert.True(MusicManager.music != null, "the song's audio did not arrive\n" + app.Describe());
    }

    static void RideThisSong(GameApp app)
    {
        StoredSong.MakeCurrent(Song, SongIndex);
        StorageManager.Save();
    }

    [Fact]
    public void A_first_time_player_finishes_sees_the_result_and_the_completion_and_returns_as_a_regular_player()
    {
        string data = Path.Combine(Path.GetTempPath(), "rr-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            int runCoins;
            using (var app = new GameApp(new GameAppOptions { DataPath = data }))
            {
                Zarvo.Math.Seed(20240611);
                // The wall clock follows the game's clock: the ride lasts its 100 s for the play-time test too.
                var launched = new DateTime(2030, 6, 1, 18, 0, 0);
                Zarvo.Overrides.LocalNow = () => launched.AddSeconds(Time.UnscaledTime);
                RideThisSong(app);
                app.Events.Record("ScreenStartShowing", "TutorialFinishRequest", "FinishState", "MenuState");
                app.Boot().RunUntilStarted();
                Assert.True(LevelsManager.isTutorial);
                Pilot.Attach();
                app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 200, "the run did not reach Finish");
                runCoins = CounterManager.levelCoins;
                var complete = PrefabsManager.instances.OfType<Complete>().Single();
                var lose = PrefabsManager.instances.OfType<Lose>().Single();
                app.RunUntil(() => app.Events.Of("TutorialFinishRequest").Any(), 120, "the completion screen did not finish showing");

                // The result screen, then the completion screen over it; the ride ended the tutorial.
                var shown = app.Events.Of("ScreenStartShowing").Select(e => e.Args[0]).ToList();
                Assert.True(shown.IndexOf(lose) >= 0 && shown.IndexOf(lose) < shown.IndexOf(complete), "Lose, then Complete");
                Assert.True(lose.IsShown && complete.IsShown);
                Assert.False(LevelsManager.isTutorial);
                Assert.True(StorageManager.GetBool("FirstPlayer"));
                Assert.Equal(0, CounterManager.gamesCount);                  // the first ride is not counted
                app.RunUntil(() => StorageManager.GetInt("values.coins", -1) == CounterManager.DefaultCoins + runCoins, 120, "the run's coins were not saved");
                Assert.True(runCoins > 0);
                Assert.Equal(3, SongsManager.GetCurrentMusic().starCount);   // past the last note

                // Collect leads to the menu, paying nothing twice.
                app.RunUntil(() => complete.collect.Transform.LocalScale.X > 0.99f && complete.collect.interactable, 120);
                Tap(app, complete.collect);
                app.RunUntil(() => StatesManager.currentState == AppState.Menu, 60);
                Assert.False(lose.IsShown || complete.IsShown);
                Assert.Equal(CounterManager.DefaultCoins + runCoins, CounterManager.coins);
            }

            // A second launch on the same store: a regular player, on the song list.
            using var again = new GameApp(new GameAppOptions { DataPath = data });
            again.Events.Record("SongState", "MenuState");
            again.Boot().RunUntilStarted();
            again.RunUntil(() => StatesManager.currentState != AppState.None, 300);
            Assert.Equal(AppState.Song, StatesManager.currentState);
            Assert.Equal(new[] { "SongState" }, again.Events.Names);
            Assert.False(LevelsManager.isTutorial);
            Assert.Equal(CounterManager.DefaultCoins + runCoins, CounterManager.coins);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Counted_games_end_on_the_result_and_the_fourth_ones_crash_offers_the_revive()
    {
        using var app = new GameApp();
        Zarvo.Math.Seed(7);
        RideThisSong(app);
        StorageManager.SetBool("FirstPlayer", true);
        StorageManager.Save();
        app.Events.Record("PlayerCrashed", "ReviveState", "FinishState");
        app.Boot().RunUntilStarted();
        // The song list would choose the song and hide; the test goes on to the menu.
        app.RunUntil(() => StatesManager.currentState == AppState.Song, 300);
        StatesManager.ChangeState(AppState.Menu);
        var lose = PrefabsManager.instances.OfType<Lose>().Single();
        var revive = PrefabsManager.instances.OfType<Revive>().Single();
        var pauseButton = PrefabsManager.instances.OfType<PauseButton>().Single();
        Pilot.revive = false;
        Pilot.avoidObstacles = false;                                        // careless: it will crash
        Pilot.Attach();

        for (int game = 1; game <= 4; game++)
        {
            WaitForTheSong(app);
            app.RunUntil(() => StatesManager.currentState == AppState.Game, 60 * 200, $"game {game} did not start");
            app.Step(30);
            Assert.True(pauseButton.IsShown, "a regular player's run has the pause button");
            app.RunUntil(() => StatesManager.currentState is AppState.Finish or AppState.Revive, 60 * 200, $"game {game} did not end");
            Assert.Equal(game, app.Events.Of("PlayerCrashed").Count());
            if (game == 4) break;
            Assert.Equal(AppState.Finish, StatesManager.currentState);       // the first three: straight to the result
            Assert.Equal(game, CounterManager.gamesCount);
            Assert.Equal(game, StorageManager.GetInt("values.gamesCount", -1));
            app.RunUntil(() => lose.IsShown && !lose.IsContentLocked(), 60);
            Tap(app, lose.replay);
            app.RunUntil(() => StatesManager.currentState == AppState.Menu, 60, "replay did not lead to the menu");
        }

        // The fourth counted game: its crash opens the revive offer; skipping it shows the result.
        Assert.Equal(AppState.Revive, StatesManager.currentState);
        Assert.Single(app.Events.Of("ReviveState"));
        Assert.True(revive.IsShown);
        app.RunUntil(() => revive.skipButton.GameObject.ActiveInHierarchy && revive.skipButton.GetFade() > 0.99f, 60 * 5);
        Tap(app, revive.skipButton);
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60);
        Assert.Equal(4, CounterManager.gamesCount);
        Assert.True(lose.IsShown);
        Assert.False(revive.IsShown);
    }
}
