using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using AppEvents = Zarvo.Application.Events;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>The in-run layer on the permanent scene: the floating coin label.</summary>
public class HudTests
{
    static (GameApp App, Game Game) StartRun()
    {
        var app = StatesScreensTests.BuildScene();
        Zarvo.Application.Managers.SettingsManager.application = new Zarvo.Application.Settings.ApplicationSettings { rewardFlip = 5 };
        StatesManager.ChangeState(S.Game);
        app.Step();
        return (app, StatesScreensTests.Only<Game>());
    }

    static string Label(Game game) => game.collectedText.GameObject.ActiveSelf ? game.collectedText.GetValue() : null;

    [Fact]
    public void Road_coins_gather_into_one_label_shown_075s_after_the_last_and_a_coin_meanwhile_counts_at_once()
    {
        var (app, game) = StartRun();
        using var _ = app;
        Assert.Null(Label(game));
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
        app.Host.RunFor(1.0);
        Assert.Equal("+4", Label(game));               // its timing restarted with the fourth coin
        app.Host.RunFor(0.3);
        Assert.Null(Label(game));
        Assert.Equal(0, game.collectedCoins);
        Assert.Equal(0f, game.collectedText.GetFade());
    }

    [Fact]
    public void A_knocked_bot_adds_its_reward_to_the_run_and_shows_at_once()
    {
        var (app, game) = StartRun();
        using var _ = app;
        AppEvents.OnPlayerCoinCollected();             // a road coin still counting …
        AppEvents.OnPlayerPassed(0);                   // … shows with the reward at once
        app.Step();
        Assert.Equal("+6", Label(game));
        Assert.Equal(5, CounterManager.levelCoins);    // the road coin is the player's to add
    }
}
