/*
 * Tests what happens once a run is over: the stars and coins it earns, the rewarded videos, the
 * way on to the next song or menu, and the revive offer. RunEndScene sets up songs, player and
 * state by hand; EndRun places the player and enters Finish, and Press clicks a button directly.
 * The tests then advance the app's host by fixed times and read screens, counters, storage and
 * recorded events. The managers and the current state are static and shared with the screens, so a
 * scene has to be built before a test touches them and disposed afterwards. Timing checks often
 * sit just before and just after a delay.
 */
using System.Numerics;
using Engine;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using AppEvents = Zarvo.Application.Events;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The permanent scene with every screen, a catalog of five songs built by hand (the first
/// three open, the fourth for coins, the fifth for a video; no audio is loaded) and a player
/// placed by hand: the result screens, the completion screen and
/// the revive offer, driven by the states and by presses on their buttons.
/// </summary>
public sealed class RunEndScene : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the scene must stay above the screen lookups
    /// that follow.
    /// </summary>
    public readonly GameApp App = StatesScreensTests.BuildScene();
    public readonly Lose Lose = StatesScreensTests.Only<Lose>();
    public readonly Complete Complete = StatesScreensTests.Only<Complete>();
    public readonly Revive Revive = StatesScreensTests.Only<Revive>();
    public readonly Player Player;

    /// <summary>
    /// The order here gives each song its index, and the id becomes part of its storage key: "one"
    /// at index 0 keeps its stars under ItemStar_SongList0one.
    /// </summary>
    public static readonly string[] Songs = ["one", "two", "three", "four", "five"];

    /// <summary>
    /// Builds the catalog and the managers' state before a test ends a run. The player is handed to
    /// PlayerManager directly, so the tests decide its position and no riding is needed.
    /// </summary>
    public RunEndScene()
    {
        SettingsManager.Initialize();
        PoolsManager.Initialize();                          // the flying coins
        var songs = new SongsManager.Data.ItemStructure { name = SongsManager.SongListName, itemType = SongsManager.ItemType.Song };
        foreach (var id in Songs)
        {
            // Count is read before the add, so i is the index the new song takes: 0 to 2 are open,
            // 3 costs 3000 and 4 wants a video. Tests that pick a song by index rely on this.
            int i = songs.items.Count;
            songs.items.Add(new SongsManager.Item
            {
                itemState = i < 3 ? SongsManager.Item.State.UnLocked : SongsManager.Item.State.Locked,
                unlockType = i < 3 ? SongsManager.UnlockType.None : i == 3 ? SongsManager.UnlockType.Currency : SongsManager.UnlockType.Video,
                price = i == 3 ? 3000 : 0,
                // A real song of the pack: home opens the song list, which loads the current song's audio.
                data = new SongsManager.Item.Data { id = id, title = "Song " + id, filePath = "Songs/greensleeves.mp3" },
            });
        }
        songs.Load();
        SongsManager.data = new SongsManager.Data { itemStructures = { songs } };
        CounterManager.Initialize();
        Player = new GameObject("Player").AddComponent<Player>();
        PlayerManager.player = Player;
        // Assigned directly, not through ChangeState, so the scene starts in a state other than
        // Finish and Revive and a test's first change to either is a real transition.
        StatesManager.currentState = AppState.Lose;
    }

    /// <summary>A run that reached <paramref name="progress"/> of its level (no notes: the level
    /// is 1 long) with <paramref name="coins"/> coins ends.</summary>
    public void EndRun(float progress, int coins, bool firstTime = false)
    {
        // With a level 1 long, the distance along Z is the progress itself: 0.64 means 64 percent
        // of the level.
        Player.Transform.Position = new Vector3(0f, 0f, progress);
        CounterManager.values.levelCoins = coins;
        LevelsManager.isTutorial = firstTime;
        LevelsManager.isTutorialRun = firstTime;
        // Position, coins and tutorial flags have to be set before this change: the result screen
        // fills itself in at once, and tests read its stars and coin text without running a frame.
        StatesManager.ChangeState(AppState.Finish);
    }

    /// <summary>
    /// Calls the click handler with no event data and no raycast. It only checks that the button is
    /// active, so a passing press does not show that nothing covers the button.
    /// </summary>
    public static void Press(Zarvo.Entities.Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        button.OnPointerClick(null);
    }

    public void Dispose() => App.Dispose();
}

/// <summary>What a refused video tells the player: the button's shakes, the toasts, the
/// no-internet notices.</summary>
public sealed class Refusals
{
    public readonly List<string> toasts = new();
    public int noInternet, shakes;

    /// <summary>
    /// Counting starts at construction, so create this before the press whose answer is being
    /// checked.
    /// </summary>
    public Refusals()
    {
        Zarvo.Events.ToastShown += toasts.Add;
        Zarvo.Events.NoInternet += () => noInternet++;
        AppEvents.ButtonRejectShake += () => shakes++;
    }
}

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so the scene, the balance of 1000
/// and the song choice start afresh every time.
/// </summary>
public sealed class RunEndTests : IDisposable
{
    readonly RunEndScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Looked up on each use and not kept, so after a song is chosen it gives the new current song.
    /// </summary>
    static SongsManager.Item Current => SongsManager.GetCurrentMusic();

    /// <summary>
    /// Rows come in pairs around each limit: 0.29 and 0.30, 0.63 and 0.64, 0.98 and 0.99. The last
    /// column is the larger of the stars before and the stars lit, and a progress above 1 still
    /// gives three.
    /// </summary>
    public static TheoryData<float, int, int, int> StarRuns => new()
    {
        // progress, stars the song had, stars lit, stars the song keeps
        { 0.29f, 0, 0, 0 },
        { 0.30f, 0, 1, 1 },
        { 0.63f, 0, 1, 1 },
        { 0.64f, 1, 2, 2 },
        { 0.98f, 0, 2, 2 },
        { 0.99f, 1, 3, 3 },
        { 1.20f, 0, 3, 3 },
        { 0.64f, 3, 2, 3 },   // a weaker run never lowers the best
        { 0.10f, 2, 0, 2 },
    };

    /// <summary>
    /// The earlier best is saved before the run ends, so the run has something to beat or miss. For
    /// 0.64 with 3 stars before, two light up on the screen while the song and the storage still
    /// hold 3.
    /// </summary>
    [Theory, MemberData(nameof(StarRuns))]
    public void The_result_lights_the_stars_of_the_progress_and_the_song_keeps_its_best(float progress, int before, int lit, int kept)
    {
        Current.starCount = before;
        Current.Save();
        s.EndRun(progress, 0);
        Assert.True(s.Lose.IsShown);
        Assert.Equal(lit, s.Lose.stars.Count(st => st.active.GameObject.ActiveSelf));
        Assert.True(s.Lose.stars.Take(lit).All(st => st.active.GameObject.ActiveSelf));   // the first ones
        Assert.Equal(kept, Current.starCount);
        Assert.Equal(kept, StorageManager.GetInt("ItemStar_SongList0one", 0));
        Assert.Equal(lit, Finish.StarsFor(progress));
    }

    /// <summary>
    /// Covers a run with coins and one without, because both the coin flight and the delay before
    /// the songs depend on it. The balance starts at 1000, so 12 coins make 1012.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    public void The_result_collects_the_coins_once_and_then_suggests_songs(int coins)
    {
        int flights = 0;
        // Subscribed before the run ends, because the first coin is requested during the state
        // change itself.
        AppEvents.CoinsParticleNodeRequest += node => { flights++; Assert.Same(s.Lose.coinImage, node); };
        s.EndRun(0.5f, coins);
        Assert.Equal("+" + coins, s.Lose.coinsAmountText.GetValue());
        Assert.Equal(coins > 0 ? 1 : 0, flights);                         // a coin flies at once, if any
        Assert.False(s.Lose.collect.GameObject.ActiveSelf);
        // A run with coins waits 0.8 s before the suggested songs, one without 0.25 s.
        float wait = coins > 0 ? Lose.PanelDelayWithCoins : Lose.PanelDelayWithoutCoins;
        // Stops 0.05 s short of the delay, then goes 0.05 s past it: with coins the panel is
        // checked at 0.75 and 0.85 s, without coins at 0.20 and 0.30 s.
        s.App.Host.RunFor(wait - 0.05);
        Assert.False(s.Lose.songPanel.GameObject.ActiveSelf);
        s.App.Host.RunFor(0.1);
        Assert.True(s.Lose.songPanel.GameObject.ActiveSelf);
        Assert.Equal(1000 + coins, CounterManager.coins);
        // The fallback of -1 makes a balance that was never saved fail the check.
        Assert.Equal(1000 + coins, StorageManager.GetInt("values.coins", -1));

        // Shown again (back from the settings) it pays nothing twice.
        StatesManager.ChangeState(AppState.Settings);
        Assert.False(s.Lose.IsShown);
        StatesManager.ChangeState(AppState.Finish);
        // One second is longer than either delay, so a second payment or flight would have shown
        // by now.
        s.App.Host.RunFor(1.0);
        Assert.Equal(1000 + coins, CounterManager.coins);
        Assert.Equal(coins > 0 ? 1 : 0, flights);
    }

    /// <summary>
    /// Replay is pressed at 0.1 s, while the collection is still pending. The balance is read with
    /// no frame in between, so 1030 shows that the press itself pays, and the later check that the
    /// pending collection does not pay again.
    /// </summary>
    [Fact]
    public void Leaving_before_the_collection_is_paid_pays_it_at_once()
    {
        s.EndRun(0.5f, 30);
        s.App.Host.RunFor(0.1);
        RunEndScene.Press(s.Lose.replay);
        Assert.Equal(1030, CounterManager.coins);
        s.App.Host.RunFor(0.5);
        Assert.Equal(AppState.Menu, StatesManager.currentState);
        Assert.Equal(1030, CounterManager.coins);                         // the reset reloads the saved balance
    }

    /// <summary>
    /// The run brings 20 coins, so the balance is 1020 before the video and 1040 if it succeeds.
    /// Being online matters only for a failed video, where it decides between the toast and the
    /// no-internet notice; a video merely hidden tells the player nothing.
    /// </summary>
    public static TheoryData<Ad.Result, bool, int, string> VideoAnswers => new()
    {
        // the video's answer, online, coins in the balance after it, what the player is told
        { Ad.Result.Succeed, true, 1040, null },
        { Ad.Result.Failed, true, 1020, "toast" },
        { Ad.Result.Failed, false, 1020, "no internet" },
        { Ad.Result.Hidden, true, 1020, null },
    };

    [Theory, MemberData(nameof(VideoAnswers))]
    public void Coins_doubled_by_a_video_reach_the_balance_and_a_missing_video_is_explained(Ad.Result answer, bool online, int balance, string message)
    {
        // Replaces the ad network: the returned list is the sequence of answers to the request,
        // and the assertion inside checks that a rewarded video was asked for.
        Zarvo.Overrides.AdResults = type => { Assert.Equal(Ad.Type.Incentivized, type); return [answer]; };
        Zarvo.Overrides.InternetReachable = () => online;
        var told = new Refusals();
        s.EndRun(0.5f, 20);
        // The run's own coins must be paid before the press, so that a later change in the balance
        // comes from the video alone.
        s.App.Host.RunFor(1.0);                                           // collected: 1020
        Assert.Equal(Finish.VideoButtonType.Coins, Finish.currentVideoButtonType);
        var button = s.Lose.videoButtonCoins;
        RunEndScene.Press(button);
        s.App.Host.RunFor(1.0);
        Assert.Equal(balance, CounterManager.coins);
        Assert.Equal(balance, StorageManager.GetInt("values.coins", -1));
        bool doubled = answer == Ad.Result.Succeed;
        Assert.Equal(doubled ? 40 : 20, CounterManager.levelCoins);
        Assert.Equal(doubled ? "+40" : "+20", s.Lose.coinsAmountText.GetValue());
        Assert.Equal(!doubled, button.GameObject.ActiveSelf);             // taken, the offer goes
        Assert.Equal(answer == Ad.Result.Failed ? 1 : 0, told.shakes);     // refused: it shakes
        // A null message matches neither text, so the row expects no toast and no notice.
        Assert.Equal(message == "toast" ? new[] { Finish.NoVideoMessage } : Array.Empty<string>(), told.toasts);
        Assert.Equal(message == "no internet" ? 1 : 0, told.noInternet);
    }

    /// <summary>
    /// Follows the number on screen from 50 to 100: near 50 after one frame, part of the way after
    /// about 0.3 s, and at its end after about 0.6 s. The ranges leave room for the exact frame and
    /// curve.
    /// </summary>
    [Fact]
    public void A_doubled_count_starts_from_half_the_new_value()
    {
        Zarvo.Overrides.AdResults = _ => [Ad.Result.Succeed];
        s.EndRun(0.5f, 50);
        s.App.Host.RunFor(1.0);
        RunEndScene.Press(s.Lose.videoButtonCoins);
        s.App.Host.Step();
        // The text carries a leading plus, which is stripped before parsing; the invariant culture
        // keeps the result independent of the machine's settings.
        int shown = int.Parse(s.Lose.coinsAmountText.GetValue().TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 50, 55);
        s.App.Host.RunFor(0.3);
        shown = int.Parse(s.Lose.coinsAmountText.GetValue().TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 70, 99);
        s.App.Host.RunFor(0.3);
        Assert.Equal("+100", s.Lose.coinsAmountText.GetValue());
    }

    [Fact]
    public void Gems_for_a_video_are_saved_and_fly_from_their_place()
    {
        Zarvo.Overrides.AdResults = _ => [Ad.Result.Succeed];
        var flights = new List<Vector2>();
        int locks = 0, unlocks = 0;
        AppEvents.GemsParticleRequest += flights.Add;
        AppEvents.LockControlRequest += () => locks++;
        AppEvents.UnlockControlRequest += () => unlocks++;
        s.EndRun(0.5f, 0);
        // Created by hand so that the test does not depend on which reward the run chooses to
        // offer.
        s.Lose.videoButtonGems.Create(true);
        RunEndScene.Press(s.Lose.videoButtonGems);
        // The lock is raised within the press, before a frame runs. The matching unlock is counted
        // after 0.35 s, and exactly one is expected, so that control is given back once.
        Assert.Equal(1, locks);
        s.App.Host.RunFor(0.35);
        Assert.Equal(Finish.GemsForVideo, CounterManager.gems);
        Assert.Equal(Finish.GemsForVideo, StorageManager.GetInt("values.gems", -1));
        Assert.Equal([Finish.GemsParticleStart], flights);
        Assert.Equal(1, unlocks);
        Assert.False(s.Lose.videoButtonGems.GameObject.ActiveSelf);
        Assert.Equal(1f, s.Lose.videoButtonGems.Transform.LocalScale.X);
    }

    /// <summary>
    /// The run is left at 0.1 s with its 15 coins unpaid, so the press must pay them before Reset
    /// reloads the saved balance. The exact event list fixes the order: Reset first, then the
    /// store, both within the press.
    /// </summary>
    [Fact]
    public void A_bike_for_a_video_pays_the_run_resets_it_and_opens_the_store()
    {
        Zarvo.Overrides.AdResults = _ => [Ad.Result.Succeed];
        s.App.Events.Record("Reset", "StoreState");
        s.EndRun(0.5f, 15, firstTime: true);                              // the completion screen has not collected
        s.App.Host.RunFor(0.1);
        s.Complete.videoButtonBike.Create(true);
        // Set along with the button, so that the reward in force agrees with the button pressed.
        Finish.currentVideoButtonType = Finish.VideoButtonType.Bike;
        RunEndScene.Press(s.Complete.videoButtonBike);
        Assert.Equal(["Reset", "StoreState"], s.App.Events.Names);
        Assert.Equal(1015, CounterManager.coins);                         // paid once, saved before the reset
        Assert.False(s.Lose.IsShown);
        Assert.False(s.Complete.IsShown);
    }

    /// <summary>
    /// The error is announced to the app before the call that logs it. The call must both return
    /// null and leave the message in the log.
    /// </summary>
    [Fact]
    public void Asking_for_the_button_of_no_reward_is_an_error()
    {
        s.App.ExpectError("Wrong video reward button type");
        Assert.Null(s.Lose.GetVideoButton(Finish.VideoButtonType.None));
        Assert.Contains(s.App.Log, l => l.Level == Zarvo.LogLevel.Error && l.Text.Contains("Wrong video reward button type", StringComparison.Ordinal));
    }

    /// <summary>
    /// Index 1 is open, 3 and 4 are locked, and 9 lies beyond the five songs. A refusal raises
    /// DeniedPurchase alone and leaves song, screen and state as they were.
    /// </summary>
    [Theory]
    [InlineData(1, true)]     // an open song
    [InlineData(3, false)]    // a song for coins, not bought
    [InlineData(4, false)]    // a song for a video, not watched
    [InlineData(9, false)]    // no such song
    public void A_suggested_song_is_ridden_next_only_when_it_is_open(int index, bool taken)
    {
        s.App.Events.Record("DeniedPurchase", "CharacterSongChanged", "StoreUpdated", "MusicChanged", "MenuState");
        s.EndRun(0.5f, 0);
        // A run without coins shows its suggestions after 0.25 s, so they are up by now; the
        // choice is then raised as an event in place of a tap.
        s.App.Host.RunFor(0.5);
        AppEvents.OnStoreSongSelectButtonClicked(index);
        s.App.Host.RunFor(0.5);
        if (!taken)
        {
            Assert.Equal(["DeniedPurchase"], s.App.Events.Names);
            Assert.Equal(0, Current.index);
            Assert.True(s.Lose.IsShown);
            Assert.Equal(AppState.Finish, StatesManager.currentState);
            return;
        }
        Assert.Equal(["CharacterSongChanged", "StoreUpdated", "MusicChanged", "MenuState"], s.App.Events.Names);
        // Entry 0 is CharacterSongChanged, whose only argument is the chosen index.
        Assert.Equal(new object[] { index }, s.App.Events.Entries[0].Args);
        Assert.Equal(index, Current.index);
        Assert.Equal(index, StorageManager.GetInt("SongList0CurrentIndex", -1));
        Assert.Equal(AppState.Menu, StatesManager.currentState);
        Assert.False(s.Lose.IsShown);
    }

    /// <summary>
    /// No run has ended here, so the result screen is hidden and must ignore the event. A locked
    /// and an open song are both tried, since each would raise a different event if it answered.
    /// </summary>
    [Fact]
    public void The_song_lists_own_choice_is_not_the_hidden_result_screens()
    {
        s.App.Events.Record("DeniedPurchase", "CharacterSongChanged");
        AppEvents.OnStoreSongSelectButtonClicked(3);
        AppEvents.OnStoreSongSelectButtonClicked(1);
        Assert.Empty(s.App.Events.Names);
    }

    [Theory]
    [InlineData("home", AppState.Song, false)]
    [InlineData("replay", AppState.Menu, true)]
    public void Home_leads_to_the_song_list_and_replay_to_the_menu(string which, AppState next, bool restart)
    {
        s.App.Events.Record("FinishRestartButtonClicked", "Reset", "UnlockControlRequest");
        var camera = Zarvo.Managers.CameraManager.camera.GetCamera();
        int worldMask = camera.CullingMask;
        // Guards the check for 0 further down: had the mask been 0 from the start, that check
        // would prove nothing.
        Assert.NotEqual(0, worldMask);
        s.EndRun(0.5f, 0);
        s.App.Host.RunFor(0.5);
        Assert.Equal(0, camera.CullingMask);             // the result and its backdrop cover the road: it is not drawn
        RunEndScene.Press(which == "home" ? s.Lose.home : s.Lose.replay);
        Assert.Equal(worldMask, camera.CullingMask);     // leaving, the road shows again as it was
        // Read before the fade has run, so neither Reset nor the unlock may be here yet; only
        // replay announces itself at the press.
        Assert.Equal(restart ? new[] { "FinishRestartButtonClicked" } : Array.Empty<string>(), s.App.Events.Names);
        Assert.Equal(AppState.Finish, StatesManager.currentState);     // after the fade
        s.App.Host.RunFor(0.4);
        Assert.Equal(next, StatesManager.currentState);
        Assert.False(s.Lose.IsShown);
        Assert.Contains("UnlockControlRequest", s.App.Events.Names);   // hidden: the lock is lifted
        Assert.Equal(restart, s.App.Events.Names.Contains("Reset"));
    }

    /// <summary>
    /// Steps through the completion screen's timeline: at 0.2 s its button still has scale 0, by
    /// 0.4 s the tutorial's end has been requested, and by 1.0 s the button is at full size.
    /// </summary>
    [Fact]
    public void A_first_time_players_run_ends_with_the_completion_screen_which_ends_the_tutorial()
    {
        s.App.Events.Record("TutorialFinishRequest", "FinishNextButtonClicked", "MenuState");
        s.EndRun(1.05f, 25, firstTime: true);
        Assert.True(s.Lose.IsShown);
        Assert.True(s.Complete.IsShown);
        Assert.False(s.Complete.videoButtonCoins.GameObject.ActiveSelf);   // no video offers on a first ride
        Assert.False(s.Complete.videoButtonGems.GameObject.ActiveSelf);
        Assert.Empty(s.App.Events.Names);
        s.App.Host.RunFor(0.2);
        Assert.InRange(s.Complete.collect.Transform.LocalScale.X, -0.01f, 0.01f);   // pops in after 0.5 s
        s.App.Host.RunFor(0.2);
        Assert.Equal(["TutorialFinishRequest"], s.App.Events.Names);     // fully shown
        s.App.Host.RunFor(0.6);
        Assert.Equal(1f, s.Complete.collect.Transform.LocalScale.X, 3);
        Assert.Equal(1025, CounterManager.coins);                          // the result screen beneath collected

        RunEndScene.Press(s.Complete.collect);
        Assert.Contains("FinishNextButtonClicked", s.App.Events.Names);
        s.App.Host.RunFor(0.5);
        Assert.Equal(AppState.Menu, StatesManager.currentState);
        Assert.False(s.Complete.IsShown);
        Assert.False(s.Lose.IsShown);
        Assert.Equal(1025, CounterManager.coins);                          // not twice
    }

    /// <summary>
    /// The one second run here is well past the 0.4 s by which the completion screen asks to finish
    /// the tutorial, so an empty event list shows that it never came up.
    /// </summary>
    [Fact]
    public void A_returning_players_run_ends_with_the_result_screen_alone()
    {
        s.App.Events.Record("TutorialFinishRequest");
        s.EndRun(0.5f, 5);
        s.App.Host.RunFor(1.0);
        Assert.True(s.Lose.IsShown);
        Assert.False(s.Complete.IsShown);
        Assert.Empty(s.App.Events.Names);
        Assert.True(s.Lose.videoButtonCoins.GameObject.ActiveSelf);
    }
}

/// <summary>The revive offer: the countdown ring, the delayed skip button and the video.</summary>
public sealed class ReviveTests : IDisposable
{
    readonly RunEndScene s = new();
    Revive R => s.Revive;

    /// <summary>
    /// The scene is built by the field initialiser before this body runs, so each test begins with
    /// the offer just opened and its ring at zero.
    /// </summary>
    public ReviveTests() => StatesManager.ChangeState(AppState.Revive);

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The ring takes 5 s and the skip button 3 s. Checks fall at 2.9 s (ring at 0.58), 3.1 s
    /// (button fading in) and 3.6 s (fully shown); at 8.6 s the ring is long full, yet only the
    /// press on skip leads to Finish.
    /// </summary>
    [Fact]
    public void The_skip_button_comes_after_the_delay_and_a_full_ring_does_not_end_the_offer()
    {
        Assert.True(R.IsShown);
        Assert.Equal(0f, R.forground.GetProgress());
        Assert.True(R.background.GameObject.ActiveSelf);
        s.App.Host.RunFor(Revive.DefaultSkipDelay - 0.1);
        Assert.False(R.skipButton.GameObject.ActiveSelf);
        Assert.InRange(R.forground.GetProgress(), 0.5f, 0.6f);            // 2.9 s of 5
        s.App.Host.RunFor(0.2);
        Assert.True(R.skipButton.GameObject.ActiveSelf);
        Assert.InRange(R.skipButton.GetFade(), 0f, 0.5f);                  // fading in
        s.App.Host.RunFor(0.5);
        Assert.Equal(1f, R.skipButton.GetFade(), 3);
        s.App.Host.RunFor(5.0);
        Assert.Equal(1f, R.forground.GetProgress());
        Assert.True(R.IsShown);
        Assert.Equal(AppState.Revive, StatesManager.currentState);

        RunEndScene.Press(R.skipButton);
        s.App.Host.RunFor(0.4);
        Assert.False(R.IsShown);
        Assert.Equal(AppState.Finish, StatesManager.currentState);
        Assert.True(s.Lose.IsShown);
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData("1", 1)]
    [InlineData("6", 6)]
    [InlineData("abc", 3)]   // not a number: the default
    public void The_skip_delay_is_the_remote_setting(string remote, int seconds)
    {
        // Read before the override is installed, so the default holds in each row.
        Assert.Equal(Revive.DefaultSkipDelay, Revive.SkipDelaySeconds());
        if (remote != null) Zarvo.Overrides.RemoteValues = new Dictionary<string, string> { [Revive.SkipDelayKey] = remote };
        Assert.Equal(seconds, Revive.SkipDelaySeconds());
        // The constructor opened the offer before the remote value was set, so it is left and
        // entered again to start a countdown with the new delay. For "6" the button is absent at
        // 5.9 s and present at 6.1 s.
        StatesManager.ChangeState(AppState.Menu);
        StatesManager.ChangeState(AppState.Revive);
        s.App.Host.RunFor(seconds - 0.1);
        Assert.False(R.skipButton.GameObject.ActiveSelf);
        s.App.Host.RunFor(0.2);
        Assert.True(R.skipButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The video answers with success and then with its closing. Both are handled within the press,
    /// and the exact list requires the grant to come before the lock.
    /// </summary>
    [Fact]
    public void A_watched_video_closes_the_offer_and_grants_the_revive_behind_the_lock()
    {
        Zarvo.Overrides.AdResults = _ => [Ad.Result.Succeed, Ad.Result.Hidden];
        s.App.Events.Record("GameReviveSucceed", "LockControlRequest");
        s.App.Host.RunFor(1.0);
        RunEndScene.Press(R.continueButton);
        Assert.False(R.IsShown);
        Assert.Equal(["GameReviveSucceed", "LockControlRequest"], s.App.Events.Names);
    }

    /// <summary>
    /// At 2.0 s the ring stands at 0.4. The failure must not restart it: 0.5 s later it is near
    /// 0.5, and after 2.6 s more, 5.1 s in all, it is full.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_video_shakes_explains_and_goes_on_from_the_rings_fill(bool online)
    {
        Zarvo.Overrides.AdResults = _ => [Ad.Result.Failed, Ad.Result.Hidden];
        Zarvo.Overrides.InternetReachable = () => online;
        var told = new Refusals();
        s.App.Host.RunFor(2.0);
        float fill = R.forground.GetProgress();
        Assert.InRange(fill, 0.38f, 0.42f);
        RunEndScene.Press(R.continueButton);
        // No frame runs between the two readings, so they must be exactly equal.
        Assert.Equal(fill, R.forground.GetProgress());                    // not back to empty
        Assert.True(R.IsShown);
        s.App.Host.RunFor(0.5);
        Assert.InRange(R.forground.GetProgress(), fill + 0.08f, fill + 0.12f);
        Assert.Equal(1, told.shakes);
        Assert.Equal(online ? new[] { Finish.NoVideoMessage } : Array.Empty<string>(), told.toasts);
        Assert.Equal(online ? 0 : 1, told.noInternet);
        s.App.Host.RunFor(2.6);                                            // the rest of the 5 s
        Assert.Equal(1f, R.forground.GetProgress(), 3);
    }

    /// <summary>
    /// Raises the event directly, with no press and no video, so the offer has to close on the
    /// event itself and not only on its own button's path.
    /// </summary>
    [Fact]
    public void A_revive_by_the_developer_key_closes_the_offer_as_well()
    {
        AppEvents.OnGameReviveSucceed();
        Assert.False(R.IsShown);
    }
}
