/*
 * Tests of what the player sees during a run: the floating "+n" label, the coin total in the
 * corner and the tutorial instruction. The coin tests enter the Game state through StartRun, raise
 * player events by hand and read the label through Label. The instruction tests move StatesManager
 * between states and watch the Tutorial screen. Time passes only when the host is run or the app
 * is stepped, so a check made straight after a call sees what that call did by itself.
 */
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppEvents = Zarvo.Application.Events;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>The in-run layer on the permanent scene: the floating coin label and the tutorial
/// instruction.</summary>
public class HudTests
{
    /// <summary>
    /// Brings the scene into a run with a flip reward of 5, the number behind the sums in these
    /// tests. The caller owns the returned app and has to dispose it.
    /// </summary>
    static (GameApp App, Game Game) StartRun()
    {
        var app = StatesScreensTests.BuildScene();
        Zarvo.Application.Managers.SettingsManager.application = new Zarvo.Application.Settings.ApplicationSettings { rewardFlip = 5 };
        StatesManager.ChangeState(S.Game);
        app.Step();
        return (app, StatesScreensTests.Only<Game>());
    }

    /// <summary>
    /// Gives null while the label's object is inactive, so one comparison covers both visibility
    /// and text.
    /// </summary>
    static string Label(Game game) => game.collectedText.GameObject.ActiveSelf ? game.collectedText.GetValue() : null;

    [Fact]
    public void Road_coins_gather_into_one_label_shown_075s_after_the_last_and_a_coin_meanwhile_counts_at_once()
    {
        var (app, game) = StartRun();
        using var _ = app;
        Assert.Null(Label(game));
        // The coins fall at 0, 0.2 and 0.4 s, and the last wait ends at 1.1 s. That is more than
        // 0.75 s after the first coin but only 0.7 s after the third, so the label stays hidden
        // only if a coin restarts the wait.
        for (int i = 0; i < 3; i++)
        {
            AppEvents.OnPlayerCoinCollected();
            app.Host.RunFor(i < 2 ? 0.2 : 0.7);
        }
        Assert.Null(Label(game));                      // 0.7 s after the third coin: still counting
        app.Host.RunFor(0.1);
        Assert.Equal("+3", Label(game));

        app.Host.RunFor(0.5);                          // the label is up: the next coin shows at once
        AppEvents.OnPlayerCoinCollected();
        app.Step(2);
        Assert.Equal("+4", Label(game));
        // By now the label has been up for about 1.5 s in total, yet it is gone within about 1.3 s
        // of the fourth coin. It can still be visible here only because that coin restarted its
        // time.
        app.Host.RunFor(1.0);
        Assert.Equal("+4", Label(game));               // its timing restarted with the fourth coin
        app.Host.RunFor(0.3);
        Assert.Null(Label(game));
        // The gathered count is cleared when the label goes, so that the next coin starts from one
        // again.
        Assert.Equal(0, game.collectedCoins);
        Assert.Equal(0f, game.collectedText.GetFade());
    }

    [Fact]
    public void The_run_keeps_its_coin_total_in_the_corner()
    {
        var (app, game) = StartRun();
        using var _ = app;
        Assert.Equal("0", game.coinsTotalText.GetValue());
        // The total is raised before the event, because the collected event only makes the screen
        // read the total and does not add to it.
        CounterManager.AddLevelCoins(1);              // the player adds a road coin …
        AppEvents.OnPlayerCoinCollected();             // … and says so
        Assert.Equal("1", game.coinsTotalText.GetValue());
        // Here the event's handler adds the reward itself: 1 road coin + 5 = 6.
        AppEvents.OnPlayerPassed(0);                   // a knocked bot's reward
        Assert.Equal("6", game.coinsTotalText.GetValue());
        // Compares references, not contents: asking twice for the same total must hand back the
        // same string object.
        Assert.Same(Game.TotalText(6), game.coinsTotalText.GetValue());   // made once
    }

    [Fact]
    public void The_coin_label_starts_above_the_rider_where_the_bike_is_on_screen()
    {
        var (app, game) = StartRun();
        using var _ = app;
        var holder = new Engine.GameObject("camera");
        game.currentCamera = holder.AddComponent<Engine.Camera>();
        holder.Transform.Position = new System.Numerics.Vector3(0f, 5.5f, -6f);
        holder.Transform.EulerAngles = new System.Numerics.Vector3(27f, 0f, 0f);
        PlayerManager.player = new Engine.GameObject("Player").AddComponent<Zarvo.Application.Entities.Player>();
        PlayerManager.player.Transform.Position = new System.Numerics.Vector3(1f, 0.24f, 0f);
        var foot = game.currentCamera.WorldToScreenPoint(PlayerManager.player.Transform.Position);
        // The bike's foot as a fraction of the canvas the label lies on.
        var canvas = game.collectedTextRect.RootCanvas;
        // The screen Y is turned over against the camera's pixel height before the conversion, and
        // dividing by the canvas size gives a fraction that can be compared with the label's
        // anchors.
        var at = canvas.ScreenToCanvas(new System.Numerics.Vector2(foot.X, game.currentCamera.PixelHeight - foot.Y)) / canvas.CanvasSize;
        // Guards the test itself: if the computed height matched the authored one, a label that
        // never moved would pass.
        Assert.NotEqual(0.6f, at.Y + Game.LabelAboveBike, 2);       // not where the label was authored
        // A knocked bot shows the label at once, so its place can be read without running any
        // frames.
        AppEvents.OnPlayerPassed(0);
        var anchor = game.collectedTextRect.AnchorMin;
        Assert.Equal(at.X, anchor.X, 3);
        Assert.Equal(at.Y + Game.LabelAboveBike, anchor.Y, 3);
    }

    [Fact]
    public void A_knocked_bot_adds_its_reward_to_the_run_and_shows_at_once()
    {
        var (app, game) = StartRun();
        using var _ = app;
        AppEvents.OnPlayerCoinCollected();             // a road coin still counting …
        AppEvents.OnPlayerPassed(0);                   // … shows with the reward at once
        app.Step();
        // One waiting road coin and the reward of 5 make "+6", while the run's total below holds
        // only the 5.
        Assert.Equal("+6", Label(game));
        Assert.Equal(5, CounterManager.levelCoins);    // the road coin is the player's to add
    }

    // ---- tutorial instruction ----

    [Theory]
    [InlineData(S.Menu)]        // before the first touch
    [InlineData(S.Tutorial)]    // after a revive
    [InlineData(S.Prepare)]     // back from a pause
    public void The_instruction_shows_while_a_touch_is_awaited_and_fades_on_real_time_when_the_run_goes_on(S waiting)
    {
        using var app = StatesScreensTests.BuildScene();
        var tutorial = StatesScreensTests.Only<Tutorial>();
        StatesManager.currentState = S.Lose;
        StatesManager.ChangeState(waiting);
        app.Host.RunFor(0.3);
        Assert.True(tutorial.IsShown);
        Assert.True(tutorial.tutorialText.GameObject.ActiveSelf);

        // If the fade followed the time scale, the 0.35 s run below would count as 0.0875 s. The
        // instruction is still visible at 0.15 s, so it would then not be gone at the end.
        Engine.Time.TimeScale = 0.25f;              // the fade does not slow down with the game
        StatesManager.ChangeState(S.Game);
        app.Host.RunFor(0.15);
        Assert.True(tutorial.IsShown);
        Assert.InRange(tutorial.group.Alpha, 0.2f, 0.8f);
        app.Host.RunFor(0.2);
        Assert.False(tutorial.IsShown);
        Assert.False(tutorial.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(S.Settings)]
    [InlineData(S.Store)]
    [InlineData(S.Gift)]
    [InlineData(S.Song)]
    public void The_instruction_goes_at_once_for_the_settings_store_gift_and_song_list(S next)
    {
        using var app = StatesScreensTests.BuildScene();
        var tutorial = StatesScreensTests.Only<Tutorial>();
        StatesManager.currentState = S.Lose;
        StatesManager.ChangeState(S.Menu);
        app.Host.RunFor(0.3);
        StatesManager.ChangeState(next);
        // No frame has run since the state change, so the screen must have been hidden within the
        // call, without a fade.
        Assert.False(tutorial.IsShown);
        Assert.False(tutorial.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_run_that_starts_without_the_instruction_shown_leaves_it_hidden()
    {
        using var app = StatesScreensTests.BuildScene();
        var tutorial = StatesScreensTests.Only<Tutorial>();
        StatesManager.ChangeState(S.Game);
        app.Step(30);
        Assert.False(tutorial.IsShown);
    }
}
