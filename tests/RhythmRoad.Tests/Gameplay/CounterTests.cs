/*
 * Checks the player's counters (coins, gems, run coins, finished games and score) together with
 * the first-time-player flag that decides whether a game counts. Many tests change a value and
 * then call CounterManager.Reset or LevelsManager.Initialize, which read the store again, to tell
 * what was saved from what lived only in memory. Runs are played through RunFixture and
 * StatesManager.ChangeState, whose transitions trigger the counting and the level events.
 * Time-dependent tests replace the local clock with a variable they move themselves.
 */
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class CounterTests : IDisposable
{
    /// <summary>
    /// Created and disposed with each test case, because the counters and managers under test are
    /// static.
    /// </summary>
    readonly RunFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Fresh_install_has_1000_coins_and_unsaved_changes_are_lost_at_reset()
    {
        Assert.Equal((1000, 0), (CounterManager.coins, CounterManager.gems));
        CounterManager.AddCoins(50);
        CounterManager.AddGems(20);
        CounterManager.AddLevelCoins(7);
        Assert.Equal((1050, 20, 7), (CounterManager.coins, CounterManager.gems, CounterManager.levelCoins));
        // Nothing was saved, so the balances return to those of a fresh install; the run's coins
        // go back to 0.
        CounterManager.Reset();
        Assert.Equal((1000, 0, 0), (CounterManager.coins, CounterManager.gems, CounterManager.levelCoins));
        CounterManager.AddCoins(50);
        // Removing gems does not stop at zero: 0 − 5 gives −5, and that value survives the save
        // and reload.
        CounterManager.RemoveGems(5);
        CounterManager.Save();
        CounterManager.Reset();
        Assert.Equal((1050, -5), (CounterManager.coins, CounterManager.gems));
        Assert.Equal(1050, StorageManager.GetInt("values.coins"));
    }

    /// <summary>
    /// The two prices sit on either side of the limit: 1000 spends the whole starting balance, 1001
    /// is one coin too many.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(1001, false, 1000)]
    public void Paying_with_coins_accepts_the_whole_balance_and_refuses_more(int price, bool paid, int left)
    {
        int denied = 0, bought = 0;
        var changes = new List<int>();
        AppEvents.DeniedCoinsPurchase += () => denied++;
        // Listeners receive the signed change, not the new balance: −1000 for the paid case, and
        // no call at all for the refused one.
        AppEvents.CoinsChanged += changes.Add;
        Assert.Equal(paid, CounterManager.PayWithCoins(price, () => bought++));
        Assert.Equal(left, CounterManager.coins);
        // Exactly one of the two outcomes occurs: the purchase callback when paid, the denied
        // event when not.
        Assert.Equal(paid ? (0, 1) : (1, 0), (denied, bought));
        Assert.Equal(paid ? new[] { -price } : Array.Empty<int>(), changes);
        CounterManager.Reset();
        Assert.Equal(left, CounterManager.coins);   // a paid purchase is saved
    }

    [Theory]
    [InlineData(false, AppState.Lose, 1)]
    [InlineData(true, AppState.Lose, 0)]        // a first-time player's run is not counted
    [InlineData(false, AppState.Settings, 0)]   // back from the settings: not counted again
    public void Finished_games_are_counted_once_and_saved(bool tutorial, AppState before, int expected)
    {
        LevelsManager.isTutorial = tutorial;
        StatesManager.currentState = before;
        StatesManager.ChangeState(AppState.Finish);
        Assert.Equal(expected, CounterManager.gamesCount);
        // The count is read back from the store without a call to Save here, so the finish itself
        // must have saved it.
        CounterManager.Reset();
        Assert.Equal(expected, CounterManager.gamesCount);
    }

    [Theory]
    [InlineData(15, false)]   // the minimum play time: a regular player from now on
    [InlineData(14, true)]
    public void Fifteen_seconds_of_play_end_the_first_time_player_for_good(int seconds, bool stillFirstTime)
    {
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        // The lambda captures the variable, so assigning now later moves the clock the game reads.
        Zarvo.Overrides.LocalNow = () => now;
        f.ResetRun(2f, 3f);
        f.StartGame();
        now = now.AddSeconds(seconds);
        StatesManager.ChangeState(AppState.Finish);
        // Entering Finish leaves the first-time flag set in this test; only the next call decides
        // whether the play time was enough.
        Assert.Equal(0, CounterManager.gamesCount);   // the first-time run itself is not counted
        LevelsManager.UpdateTutorialState();          // as the ad policy does at the finish
        Assert.Equal(stillFirstTime, LevelsManager.isTutorial);
        // The stored flag has the opposite sense of isTutorial: true means the first-time phase is
        // over.
        Assert.Equal(!stillFirstTime, StorageManager.GetBool("FirstPlayer"));
        LevelsManager.Initialize();                   // the next launch reads the stored flag
        Assert.Equal(stillFirstTime, LevelsManager.isTutorial);
    }

    [Fact]
    public void The_end_of_a_first_ride_clears_the_first_time_player_after_counting_and_the_next_game_counts()
    {
        // Counting a game depends on isTutorial, which the ad policy clears on the same
        // transition. If the policy ran first, the first ride would be counted.
        AdManager.Initialize();                       // after the counters, as in the start-up list
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        Zarvo.Overrides.LocalNow = () => now;
        f.ResetRun(2f, 3f);
        f.StartGame();
        Assert.True(LevelsManager.isTutorialRun);
        // Forty seconds is well over the fifteen that end the first-time phase.
        now = now.AddSeconds(40);
        StatesManager.ChangeState(AppState.Lose);
        StatesManager.ChangeState(AppState.Finish);
        Assert.Equal(0, CounterManager.gamesCount);   // counted as the first ride: not at all
        Assert.False(LevelsManager.isTutorial);
        Assert.True(StorageManager.GetBool("FirstPlayer"));
        // isTutorialRun describes the run and not the player, so it stays true after isTutorial
        // has been cleared, until another game starts.
        Assert.True(LevelsManager.isTutorialRun);      // the result screens still know what the run was

        f.ResetRun();
        f.StartGame();
        Assert.False(LevelsManager.isTutorialRun);
        StatesManager.ChangeState(AppState.Lose);
        StatesManager.ChangeState(AppState.Finish);
        Assert.Equal(1, CounterManager.gamesCount);
    }

    [Fact]
    public void The_completion_screens_request_ends_the_tutorial_for_this_launch_only()
    {
        AppEvents.OnTutorialFinishRequest();
        Assert.False(LevelsManager.isTutorial);
        // The request changes only the value in memory. The stored flag stays false, so the
        // Initialize below makes the player a first-time one again.
        Assert.False(StorageManager.GetBool("FirstPlayer"));
        LevelsManager.Initialize();
        Assert.True(LevelsManager.isTutorial);
    }

    [Fact]
    public void Coins_collected_on_the_road_go_to_the_run_and_level_events_frame_the_run()
    {
        var events = new List<string>();
        AppEvents.LevelStarted += () => events.Add("started");
        AppEvents.LevelFailed += () => events.Add("failed");
        AppEvents.LevelFinished += () => events.Add("finished");
        f.ResetRun(2f, 3f);
        f.StartGame();
        var coinGo = new Engine.GameObject("coin");
        coinGo.AddComponent<Engine.BoxCollider>().IsTrigger = true;
        var coin = coinGo.AddComponent<Zarvo.Application.Entities.Coin>();
        f.Step(3);                                  // the bike's collision body touches the coin at the start
        Assert.Equal(1, CounterManager.levelCoins);
        // The collider is switched off on pickup, so a coin still touching the bike over the three
        // frames is counted once.
        Assert.False(coinGo.GetComponent<Engine.BoxCollider>().Enabled);
        StatesManager.ChangeState(AppState.Lose);
        // Entering Lose alone raises both failed and finished, in that order; Finish is not needed
        // for either.
        Assert.Equal(new[] { "started", "failed", "finished" }, events);
        Assert.True(LevelsManager.timePlayStart > 0);
        _ = coin;
    }

    [Fact]
    public void Best_score_follows_the_run_score()
    {
        // Starting from 0, a score of 5 is also a new best and sets update. After saving and
        // resetting, only the best of 5 remains; the current score and update start over.
        CounterManager.AddScore(5);
        Assert.Equal((5, 5, true), (CounterManager.values.score.current, CounterManager.values.score.best, CounterManager.values.score.update));
        CounterManager.Save();
        CounterManager.Reset();
        Assert.Equal((0, 5, false), (CounterManager.values.score.current, CounterManager.values.score.best, CounterManager.values.score.update));
    }
}
