/*
 * Drives StatesManager, PauseManager and the screens that react to states through a test GameApp,
 * and compares the events raised, the tweens still playing and the screens shown. StatesTests
 * boots a reduced set of managers with Start, then uses Enter to place the game in one state and
 * change to another. StatesScreensTests builds the scene without booting, through BuildScene, and
 * picks screens out of it with Only. Current state, pause flag, player and coin counter are
 * static, so tests assign the ones they depend on and hold their GameApp in a using declaration.
 * Time advances by app.Step and app.Host.RunFor, which lets delays and fades be checked partway.
 */
using Engine;
using Zarvo.Application.Managers;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

public class StatesTests
{
    /// <summary>
    /// Event names given to the recorder. The strings in Entries are compared with what was
    /// recorded under these names, so a new state event has to be added here before the table can
    /// notice it.
    /// </summary>
    static readonly string[] StateEvents =
    [
        "StateChanged", "Reset", "LateReset", "Resume", "Pause", "PauseState", "MenuState", "GameState", "FinishState",
        "LoseState", "SongState", "StoreState", "SettingsState", "TutorialState", "PrepareState", "MenuTutorialState",
    ];

    /// <summary>
    /// Boots with the state, update and pause managers and an empty framework list. A null tutorial
    /// goes into the options as it is; a test that cares about the tutorial passes its own
    /// function.
    /// </summary>
    static GameApp Start(Func<bool> tutorial = null)
    {
        var app = new GameApp(new GameAppOptions
        {
            Framework = [],
            Game = [typeof(StatesManager), typeof(UpdatesManager), typeof(PauseManager)],
            Tutorial = tutorial,
        });
        app.Boot().RunUntilStarted();
        // Recording begins after the first state has been reached, so the events of the boot stay
        // out of the lists.
        app.Events.Record(StateEvents);
        return app;
    }

    /// <summary>
    /// Writes the starting state straight into the static field, so reaching it raises nothing, and
    /// then makes one real change. It leaves previousState alone, so that is known only after a
    /// change that really happens.
    /// </summary>
    static List<string> Enter(GameApp app, S from, S to)
    {
        StatesManager.currentState = from;
        app.Events.Clear();
        StatesManager.ChangeState(to);
        return app.Events.Names;
    }

    /// <summary>
    /// Rows are the state left, the state entered and the expected events in order. Menu resets
    /// when entered from None, Finish, Pause or Song, but not from Game, Settings, Store or
    /// Prepare. Order counts: Menu raises Reset and LateReset before MenuState, Tutorial raises
    /// them after TutorialState. Resume closes the changes out of Prepare, Missions has no event of
    /// its own, and a change to the same state raises nothing, which joins to an empty string.
    /// </summary>
    public static TheoryData<S, S, string> Entries => new()
    {
        { S.None, S.Menu, "StateChanged Reset LateReset MenuState" },
        { S.Finish, S.Menu, "StateChanged Reset LateReset MenuState" },
        { S.Pause, S.Menu, "StateChanged Reset LateReset MenuState" },
        { S.Song, S.Menu, "StateChanged Reset LateReset MenuState" },
        { S.Game, S.Menu, "StateChanged MenuState" },
        { S.Settings, S.Menu, "StateChanged MenuState" },
        { S.Store, S.Menu, "StateChanged MenuState" },
        { S.Prepare, S.Menu, "StateChanged MenuState Resume" },
        { S.Finish, S.Tutorial, "StateChanged TutorialState Reset LateReset" },
        { S.None, S.Tutorial, "StateChanged TutorialState Reset LateReset" },
        { S.Lose, S.Tutorial, "StateChanged TutorialState" },
        { S.Prepare, S.Game, "StateChanged GameState Resume" },
        { S.Game, S.Pause, "StateChanged Pause PauseState" },
        { S.Pause, S.Prepare, "StateChanged PrepareState" },
        { S.Menu, S.MenuTutorial, "StateChanged Reset LateReset MenuTutorialState" },
        { S.Menu, S.Missions, "StateChanged" },
        { S.Game, S.Game, "" },
        { S.Pause, S.Pause, "" },
    };

    [Theory, MemberData(nameof(Entries))]
    public void Entering_a_state_raises_its_events(S from, S to, string expected)
    {
        using var app = Start();
        Assert.Equal(expected, string.Join(" ", Enter(app, from, to)));
        Assert.Equal(to, StatesManager.currentState);
        // A same-state row raises no events and Enter does not set previousState, so there is no
        // known value to compare for it.
        if (from != to) Assert.Equal(from, StatesManager.previousState);
    }

    [Fact]
    public void Back_from_settings_to_menu_raises_no_reset()
    {
        using var app = Start();
        Enter(app, S.Menu, S.Settings);
        app.Events.Clear();
        // Settings was entered from Menu, so the previous state is Menu. Going back is an ordinary
        // Settings to Menu change, one of those without a reset.
        StatesManager.ChangeStateToPrevious();
        Assert.Equal(new[] { "StateChanged", "MenuState" }, app.Events.Names);
    }

    [Fact]
    public void A_nested_change_runs_to_completion_and_the_outer_one_reads_the_states_as_they_are_then()
    {
        using var app = Start();
        // Entering Game from Prepare would end with Resume; a GameState handler that moves on to
        // Lose leaves Game as the previous state, so the outer change raises no Resume.
        bool once = false;
        Zarvo.Application.Events.GameState += () => { if (!once) { once = true; StatesManager.ChangeState(S.Lose); } };
        Assert.Equal("StateChanged GameState StateChanged LoseState", string.Join(" ", Enter(app, S.Prepare, S.Game)));

        // A StateChanged handler that switches to Song: the outer change then raises the events
        // of Song, the state current by then, a second time.
        bool again = false;
        // The nested change raises StateChanged again and so re-enters this handler. The flag is
        // set before that change, and the current state is Song by then, so the second call does
        // nothing.
        Zarvo.Application.Events.StateChanged += () => { if (!again && StatesManager.currentState == S.Menu) { again = true; StatesManager.ChangeState(S.Song); } };
        // Trace: StateChanged for Menu, then the nested StateChanged and SongState, then the outer
        // change raises SongState again. Finish to Menu would normally reset, but the outer change
        // no longer finds Menu as the current state.
        Assert.Equal("StateChanged StateChanged SongState SongState", string.Join(" ", Enter(app, S.Finish, S.Menu)));
        // The nested change started from Menu, so Menu and not Finish is the previous state.
        Assert.Equal(S.Menu, StatesManager.previousState);
    }

    [Theory]
    [InlineData(false, S.Pause)]
    [InlineData(true, S.Game)]
    public void An_os_pause_during_a_run_pauses_the_game_except_in_the_tutorial(bool tutorial, S expected)
    {
        using var app = Start(() => tutorial);
        Enter(app, S.Menu, S.Game);
        App.SetPaused(true);
        Assert.Equal(expected, StatesManager.currentState);
        // The focus loss that usually comes with it asks again: ignored.
        app.Events.Clear();
        App.SetFocus(false);
        // A Resume is tolerated here; any other recorded name, such as StateChanged or Pause,
        // would mean that the second request changed the state again.
        Assert.DoesNotContain(app.Events.Names, n => n != "Resume");
        Assert.Equal(expected, StatesManager.currentState);
    }

    [Fact]
    public void A_game_pause_repauses_after_200ms_and_stays_paused_when_the_application_returns()
    {
        using var app = Start();
        Enter(app, S.Menu, S.Game);
        // Ten seconds is far longer than the simulated time of this test, so the tween can stop
        // playing only because it was paused.
        var running = Tweens.Value(0f, 1f, 10f, _ => { });
        StatesManager.ChangeState(S.Pause);
        // PauseManager keeps its own note of the state that was paused. The way back leads through
        // Prepare, after which StatesManager.previousState no longer says Game.
        Assert.Equal(S.Game, PauseManager.previousState);
        Assert.False(running.IsPlaying);

        // Created after the pause stopped the running tweens, so it plays on until the delayed
        // second pause catches it.
        var startedMeanwhile = Tweens.Value(0f, 1f, 10f, _ => { });
        app.Host.RunFor(0.1);
        Assert.True(startedMeanwhile.IsPlaying);
        Assert.False(PauseManager.allowPauseTweensOnFocus);
        // 0.1 s and 0.15 s make 0.25 s, past the 200 ms delay: the second pause has now run and
        // raised the flag.
        app.Host.RunFor(0.15);
        Assert.True(PauseManager.allowPauseTweensOnFocus);
        Assert.False(startedMeanwhile.IsPlaying);

        // Back from the background: whoever resumed all tweens first, the game stays paused.
        Tweens.PlayAll();
        Zarvo.Events.OnApplicationResumed();
        // With the flag set, the return of the application pauses the tweens again, undoing the
        // PlayAll just before.
        Assert.False(running.IsPlaying);

        // Prepare raises no Resume, so the tweens stay frozen during it. Leaving it for Game
        // raises Resume, which clears the flag and restarts both tweens, including the one caught
        // by the delayed pause.
        StatesManager.ChangeState(S.Prepare);
        Assert.False(running.IsPlaying);
        StatesManager.ChangeState(PauseManager.previousState);
        Assert.False(PauseManager.allowPauseTweensOnFocus);
        Assert.True(running.IsPlaying);
        Assert.True(startedMeanwhile.IsPlaying);
    }

    [Fact]
    public void A_reset_within_200ms_of_the_pause_cancels_the_delayed_repause()
    {
        using var app = Start();
        Enter(app, S.Game, S.Pause);
        app.Host.RunFor(0.1);
        StatesManager.ChangeState(S.Menu);   // from Pause: Reset
        var later = Tweens.Value(0f, 1f, 10f, _ => { });
        // 0.4 s after the pause, well past the 200 ms. A repause still pending would have set the
        // flag and frozen the tween made after the reset.
        app.Host.RunFor(0.3);
        Assert.False(PauseManager.allowPauseTweensOnFocus);
        Assert.True(later.IsPlaying);
    }

    [Fact]
    public void Restarting_from_the_pause_leaves_the_run_so_a_later_focus_change_freezes_nothing()
    {
        using var app = Start();
        Enter(app, S.Game, S.Pause);
        // Waits beyond the 200 ms so that the flag is really set; otherwise its being cleared by
        // the change to Song would prove nothing.
        app.Host.RunFor(0.3);
        Assert.True(PauseManager.allowPauseTweensOnFocus);
        StatesManager.ChangeState(S.Song);                 // restart: the song list, no Reset on the way
        Assert.False(PauseManager.allowPauseTweensOnFocus);

        // A tween of the song list, then the application goes to the background and back.
        var songList = Tweens.Value(0f, 1f, 10f, _ => { });
        app.Host.RunFor(0.3);
        Tweens.PauseAll();                                 // what the tween manager does on the pause
        Zarvo.Events.OnApplicationPaused(false);
        Tweens.PlayAll();                                  // and on the return
        Zarvo.Events.OnApplicationResumed();
        // Were the flag still set, the return would freeze this tween as it does in a paused game,
        // and the song list would stand still.
        Assert.True(songList.IsPlaying);
        Assert.Equal(S.Song, StatesManager.currentState);
    }

    /// <summary>
    /// Example for 3: the checks numbered 0, 1 and 2 fail and number 3 succeeds, which makes 4.
    /// With -1 no check succeeds, the state stays None and the count stops at 21.
    /// </summary>
    public static TheoryData<int, bool, S, int> StartWaits => new()
    {
        // checks until the catalog has data (0: at once; -1: never), tutorial, first state, checks made
        { 0, false, S.Song, 1 },
        { 0, true, S.Menu, 1 },
        { 3, false, S.Song, 4 },
        { -1, false, S.None, 21 },
    };

    [Theory, MemberData(nameof(StartWaits))]
    public void The_first_state_waits_for_the_song_catalog_and_gives_up_after_20_checks(int readyAfter, bool tutorial, S expected, int checks)
    {
        // The increment stands first in the condition, so a check is counted even when readyAfter
        // is -1 and the answer can only be no.
        int made = 0;
        using var app = new GameApp(new GameAppOptions
        {
            Framework = [],
            Game = [typeof(StatesManager)],
            Tutorial = () => tutorial,
            SongCatalogReady = () => made++ >= readyAfter && readyAfter >= 0,
        });
        // Recording starts before the boot here, unlike in Start, because the events of the first
        // state are what is being checked.
        app.Events.Record("SongState", "MenuState", "Reset");
        app.Boot().RunUntilStarted();
        // Long enough for the waiting to end by itself; the exact count below also shows that no
        // check follows once it has ended.
        app.Host.RunFor(30);
        Assert.Equal(expected, StatesManager.currentState);
        Assert.Equal(checks, made);
        if (expected == S.Menu) Assert.Equal(new[] { "Reset", "MenuState" }, app.Events.Names);
        if (expected == S.Song) Assert.Equal(new[] { "SongState" }, app.Events.Names);
    }
}

public class StatesScreensTests
{
    /// <summary>The permanent scene (main canvas and every screen, hidden after their first
    /// frame) without the application object and its preloader.</summary>
    internal static GameApp BuildScene()
    {
        var app = new GameApp();
        Zarvo.Managers.PrefabsManager.Initialize();
        Zarvo.Managers.ScenesManager.Initialize();
        Zarvo.Managers.CanvasManager.Initialize();
        // Raised by hand because no application object is there to do it. The step after it gives
        // the screens the first frame, after which they are hidden.
        Zarvo.Events.OnApplicationLoaded();
        app.Step();
        return app;
    }

    /// <summary>
    /// Single throws when there is no instance or more than one, so a test stops here instead of
    /// working on an arbitrary screen.
    /// </summary>
    internal static T Only<T>() => Zarvo.Managers.PrefabsManager.instances.OfType<T>().Single();

    [Fact]
    public void The_lock_screen_takes_every_touch_between_the_lock_and_unlock_requests()
    {
        using var app = BuildScene();
        var lockControl = Only<Zarvo.Application.Screens.LockControl>();
        var splash = Only<Zarvo.Application.Screens.ResetSplash>();
        Assert.False(lockControl.GameObject.ActiveSelf);

        // A full-screen target beneath the screens, like the touch surface.
        var canvas = Zarvo.Managers.CanvasManager.canvas.Transform;
        var beneath = Engine.UI.UiSystem.CreateObject("Beneath", canvas);
        beneath.StretchToParent();
        beneath.GameObject.AddComponent<Engine.UI.Image>();
        // Lowest among its siblings, so a ray reaches it only where no screen above takes it. The
        // first raycast confirms that nothing does before the lock.
        beneath.Transform.SetAsFirstSibling();
        var centre = Engine.UI.UiSystem.ScreenSize / 2;
        Assert.Equal("Beneath", Engine.UI.UiSystem.Raycast(centre)?.Name);

        Zarvo.Application.Events.OnLockControlRequest();
        Assert.True(lockControl.IsShown);
        Assert.Equal("Blocker", Engine.UI.UiSystem.Raycast(centre)?.Name);
        // Above a screen shown after it as well.
        splash.ShowSplash();
        Assert.Equal("Blocker", Engine.UI.UiSystem.Raycast(centre)?.Name);
        app.Step(2);
        Assert.Equal("Blocker", Engine.UI.UiSystem.Raycast(centre)?.Name);

        Zarvo.Application.Events.OnUnlockControlRequest();
        Assert.False(lockControl.IsShown);
        Assert.False(lockControl.GameObject.ActiveSelf);
        // The splash shown during the lock is still up, and its background takes the touch now
        // that the blocker is gone. Only hiding the splash as well lets the ray through to the
        // lowest object.
        Assert.Equal("Background", Engine.UI.UiSystem.Raycast(centre)?.Name);
        splash.Hide();
        Assert.Equal("Beneath", Engine.UI.UiSystem.Raycast(centre)?.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(12, false)]
    public void The_reset_splash_covers_a_restart_without_coins_and_lifts_on_menu(int coins, bool shows)
    {
        using var app = BuildScene();
        var splash = Only<Zarvo.Application.Screens.ResetSplash>();
        app.Events.Record("ScreenStartShowing", "ScreenFinishShowing", "ScreenStartHidding", "ScreenFinishHidding");
        // Menu brings its own screens up; only the splash's own events count here.
        List<string> SplashEvents() => app.Events.Entries.Where(e => e.Args.Length > 0 && ReferenceEquals(e.Args[0], splash)).Select(e => e.Name).ToList();
        // The coins of the level decide: with 0 the restart click shows the splash at once, with
        // 12 it stays hidden.
        CounterManager.values.levelCoins = coins;
        Zarvo.Application.Events.OnFinishRestartButtonClicked();
        Assert.Equal(shows, splash.IsShown);
        Assert.Equal(shows, splash.GameObject.ActiveSelf);
        if (!shows)
        {
            // Menu finds it hidden: nothing fades, nothing is raised.
            StatesManager.ChangeState(S.Menu);
            app.Host.RunFor(0.3);
            Assert.False(splash.GameObject.ActiveSelf);
            Assert.Empty(SplashEvents());
            return;
        }
        // Active at once but still fully transparent; the fade to 1 is complete within 0.3 s.
        Assert.Equal(0f, splash.background.GetFade());
        app.Host.RunFor(0.3);
        Assert.Equal(1f, splash.background.GetFade());
        Assert.Equal(new[] { "ScreenStartShowing", "ScreenFinishShowing" }, SplashEvents());
        StatesManager.ChangeState(S.Menu);
        app.Host.RunFor(0.1);
        Assert.True(splash.IsShown);
        // Partway through the fade out. The wide range leaves room for frame steps, and the splash
        // counts as shown until the fade has ended.
        Assert.InRange(splash.background.GetFade(), 0.3f, 0.8f);
        app.Host.RunFor(0.2);
        Assert.False(splash.IsShown);
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.Equal(new[] { "ScreenStartShowing", "ScreenFinishShowing", "ScreenStartHidding", "ScreenFinishHidding" }, SplashEvents());
    }

    [Fact]
    public void A_restart_during_the_fade_out_keeps_the_reset_splash_up()
    {
        using var app = BuildScene();
        var splash = Only<Zarvo.Application.Screens.ResetSplash>();
        splash.ShowSplash();
        app.Host.RunFor(0.3);
        StatesManager.ChangeState(S.Menu);
        app.Host.RunFor(0.1);
        Zarvo.Application.Events.OnFinishRestartButtonClicked();
        // Longer than the rest of the interrupted fade out, so a hide still under way would have
        // finished and taken the splash down by now.
        app.Host.RunFor(0.5);
        Assert.True(splash.IsShown);
        Assert.Equal(1f, splash.background.GetFade());
    }

    [Theory]
    [InlineData(S.Finish, true, true)]
    [InlineData(S.Finish, false, false)]
    [InlineData(S.Lose, true, false)]
    public void The_reset_splash_covers_the_end_of_a_lost_run_after_the_coin_count(S state, bool lost, bool shows)
    {
        using var app = BuildScene();
        var splash = Only<Zarvo.Application.Screens.ResetSplash>();
        // The player of the run: crashed (a lost run) or stopped past the finish.
        PlayerManager.player = new GameObject("Player").AddComponent<Zarvo.Application.Entities.Player>();
        PlayerManager.player.state = lost ? Zarvo.Application.Entities.Character.State.Crash : Zarvo.Application.Entities.Character.State.Stop;
        // Set directly, so no state events run and the splash can only react to the coin event. It
        // needs both the Finish state and a crashed player: a player who stopped, or the Lose
        // state, leaves it hidden.
        StatesManager.currentState = state;
        Zarvo.Application.Events.OnCoinToCounterFinish();
        Assert.Equal(shows, splash.IsShown);
        Assert.Equal(shows, splash.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(S.Song)]
    [InlineData(S.Store)]
    public void The_reset_splash_of_a_lost_run_lifts_for_the_song_list_and_the_store_as_well(S next)
    {
        using var app = BuildScene();
        var splash = Only<Zarvo.Application.Screens.ResetSplash>();
        PlayerManager.player = new GameObject("Player").AddComponent<Zarvo.Application.Entities.Player>();
        PlayerManager.player.state = Zarvo.Application.Entities.Character.State.Crash;
        StatesManager.currentState = S.Finish;
        Zarvo.Application.Events.OnCoinToCounterFinish();
        app.Host.RunFor(0.3);
        // Confirms that the splash is up before the change, so that finding it hidden afterwards
        // shows that the next state lifted it.
        Assert.True(splash.IsShown);
        StatesManager.ChangeState(next);
        app.Host.RunFor(0.3);
        Assert.False(splash.IsShown);
    }
}
