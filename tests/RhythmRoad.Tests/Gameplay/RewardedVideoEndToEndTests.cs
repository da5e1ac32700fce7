using AdStage;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The rewarded videos of the end of a run, in the whole game with its shipped ad network (the
/// stand-in mediation network, a 12 s video): a fourth counted game crashes, the revive offer
/// comes up, its continue button plays the video on top of everything, and the player either
/// watches it to the end (the run goes on from before the crash) or closes it early (no
/// revive: the button shakes and the player is told). The result screen's coin video then
/// doubles the run's coins in the balance.
/// </summary>
public class RewardedVideoEndToEndTests
{
    const string Song = "alla_turca";
    const int SongIndex = 6;

    static Zarvo.Platform.Providers.Provider Network => Ad.CurrentProvider;
    static RewardedView Video => Lodestone.Mediation.OpenRewardedView;

    /// <summary>Boots a returning player with three counted games, rides carelessly into a
    /// crash and waits for the revive offer.</summary>
    static Revive CrashIntoTheReviveOffer(GameApp app)
    {
        Zarvo.Math.Seed(11);
        // The wall clock stands still, so no interstitial's time comes during the test however
        // long the machine takes.
        var now = new DateTime(2024, 6, 1, 12, 0, 0);
        Zarvo.Overrides.LocalNow = () => now;
        StoredSong.MakeCurrent(Song, SongIndex);
        StorageManager.SetBool("FirstPlayer", true);
        StorageManager.SetInt("values.gamesCount", 3);
        StorageManager.Save();
        app.Events.Record("PlayerCrashed", "ReviveState", "GameReviveSucceed", "TutorialState", "GameState", "FinishState",
            "AdShowed", "AdHidden", "AdSucceed", "ButtonRejectShake", "ToastShown");
        app.Boot().RunUntilStarted();
        Assert.IsType<Zarvo.Platform.Providers.Ironsource>(Network);
        app.RunUntil(() => StatesManager.currentState == AppState.Song, 300);
        StatesManager.ChangeState(AppState.Menu);
        Pilot.revive = false;
        Pilot.avoidObstacles = false;                                         // careless: it will crash
        Pilot.Attach();
        WaitForTheSong(app);
        app.RunUntil(() => StatesManager.currentState == AppState.Revive, 60 * 200, "the fourth game did not crash into the revive offer");
        Assert.Equal(3, CounterManager.gamesCount);                             // the fourth is counted at its finish
        var revive = PrefabsManager.instances.OfType<Revive>().Single();
        app.RunUntil(() => revive.IsShown && !revive.IsContentLocked() && revive.continueButton.GetScale().X > 0.99f, 120);
        Assert.True(Ad.IsIncentivizedAvailable(), "the network had a video ready");
        return revive;
    }

    [Fact]
    public void A_revive_video_watched_to_the_end_puts_the_bike_back_on_the_road_and_the_run_goes_on()
    {
        using var app = new GameApp();
        var revive = CrashIntoTheReviveOffer(app);

        Tap(app, revive.continueButton);
        app.RunUntil(() => Video != null, 120, "the video did not open");
        Assert.Equal(0f, Time.TimeScale);                                     // the game stands still behind it
        Assert.Equal(Zarvo.Music.State.Paused, Zarvo.Music.state);
        Assert.True(UiSystem.Raycast(RhythmRoad.Tests.Flow.UiTaps.CentreOf(revive.continueButton)).Transform.IsChildOf(Video.Transform), "the video covers the offer");

        app.Step(60 * 6);
        Assert.InRange(Video.Watched, 5.5f, 6.5f);                            // half-way
        Assert.True(revive.IsShown);
        app.RunUntil(() => Video.Finished, 60 * 7, "the video did not end");
        Assert.Single(app.Events.Of("AdSucceed"));
        Assert.Empty(app.Events.Of("GameReviveSucceed"));                     // granted when it closes
        Tap(app, Video.CloseButton);
        app.RunUntil(() => app.Events.Of("GameReviveSucceed").Any(), 60, "the revive was not granted");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(revive.IsShown);

        // The bike is back behind the crash; the autopilot's touch goes on with the run.
        app.RunUntil(() => StatesManager.currentState == AppState.Game, 60 * 10, "the run did not go on");
        var names = app.Events.Names;
        Assert.True(names.LastIndexOf("GameState") > names.IndexOf("GameReviveSucceed"));
        int crashes = app.Events.Of("PlayerCrashed").Count();
        int passedBefore = 0;
        Zarvo.Application.Events.PlayerNotePassed += _ => passedBefore++;
        app.RunUntil(() => passedBefore >= 3 || StatesManager.currentState != AppState.Game, 60 * 30, "no note passed after the revive");
        Assert.True(passedBefore >= 3 || app.Events.Of("PlayerCrashed").Count() > crashes);
        Assert.Empty(app.Events.Of("ButtonRejectShake"));
    }

    [Fact]
    public void A_revive_video_closed_early_gives_no_revive_shakes_the_button_and_the_result_video_still_pays()
    {
        using var app = new GameApp();
        var revive = CrashIntoTheReviveOffer(app);

        Tap(app, revive.continueButton);
        app.RunUntil(() => Video != null, 120, "the video did not open");
        app.Step(60 * 3);
        Tap(app, Video.CloseButton);
        Assert.True(Video.Asking, "closing asks first");
        Tap(app, Video.GiveUpButton);
        app.RunUntil(() => app.Events.Of("ButtonRejectShake").Any(), 120, "the continue button did not shake");
        Assert.Null(Video);
        Assert.Empty(app.Events.Of("AdSucceed"));
        Assert.Empty(app.Events.Of("GameReviveSucceed"));
        Assert.Contains(app.Events.Of("ToastShown"), e => (string)e.Args[0] == Finish.NoVideoMessage);
        Assert.Equal(AppState.Revive, StatesManager.currentState);            // the offer stays
        Assert.True(revive.IsShown);
        Assert.Equal(1f, Time.TimeScale);

        // No revive: the result screen. Its coin video, watched, doubles the run's coins.
        app.RunUntil(() => revive.skipButton.GameObject.ActiveInHierarchy && revive.skipButton.GetFade() > 0.99f, 60 * 5);
        Tap(app, revive.skipButton);
        app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60);
        var lose = PrefabsManager.instances.OfType<Lose>().Single();
        app.RunUntil(() => lose.IsShown && !lose.IsContentLocked() && lose.videoButtonCoins.GameObject.ActiveInHierarchy, 120);
        app.Step(60);                                                          // the run's coins are collected
        int runCoins = CounterManager.levelCoins, balance = CounterManager.coins;
        app.RunUntil(() => Ad.IsIncentivizedAvailable(), 60 * 5, "the next video did not load");
        Tap(app, lose.videoButtonCoins);
        app.RunUntil(() => Video != null, 120, "the result's video did not open");
        app.RunUntil(() => Video.Finished, 60 * 13, "the video did not end");
        Tap(app, Video.CloseButton);
        app.RunUntil(() => CounterManager.coins == balance + runCoins, 120, "the coins were not doubled");
        Assert.Equal(2 * runCoins, CounterManager.levelCoins);
    }

    static void Tap(GameApp app, Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        var at = button.GetComponent<RectTransform>().ScreenRect.Center;
        var hit = UiSystem.Raycast(at);
        Assert.True(hit != null && (hit == button.GameObject || hit.Transform.IsChildOf(button.Transform)),
            button.GameObject.Name + " is covered by " + hit?.Name);
        Input.SimulatePointerDown(at);
        app.Step(6);
        Input.SimulatePointerUp();
        app.Step(2);
    }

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

    [Fact]
    public void A_song_of_the_list_opened_by_a_video_watched_to_the_end()
    {
        using var app = new GameApp();
        var now = new DateTime(2024, 6, 1, 12, 0, 0);
        Zarvo.Overrides.LocalNow = () => now;
        app.Events.Record("SongVideoUnlock", "AdShowed", "AdHidden");
        var screen = RhythmRoad.Tests.Content.SongScreenDriver.BootOnList(app);
        RhythmRoad.Tests.Content.SongScreenDriver.WaitForCurrentSong(app);
        var song = screen.ButtonOf(4);
        Assert.Equal(SongsManager.UnlockType.Video, song.Item.unlockType);
        Assert.Equal(SongsManager.Item.State.Locked, song.Item.itemState);
        app.RunUntil(() => Ad.IsIncentivizedAvailable(), 60 * 5, "no video was loaded");

        Tap(app, song.videoButton);
        app.RunUntil(() => Video != null, 120, "the video did not open");
        Assert.Equal(SongsManager.Item.State.Locked, song.Item.itemState);   // not before it is watched
        app.RunUntil(() => Video.Finished, 60 * 13, "the video did not end");
        Tap(app, Video.CloseButton);
        RhythmRoad.Tests.Content.SongScreenDriver.WaitFor(app, () => app.Events.Of("SongVideoUnlock").Any(), "the song was not opened");
        Assert.Single(app.Events.Of("SongVideoUnlock"));
        Assert.Equal(SongsManager.Item.State.UnLocked, song.Item.itemState);
        Assert.Equal(1f, Time.TimeScale);
    }
}
