/*
 * Plays the daily-rewards screen from outside: boot the game, press the menu's button, press a day
 * or the claim button, then read texts, cell states, balance and storage. Boot must come first,
 * because it sets the clock and lets a test write a stored calendar before the game reads it. Open
 * then goes from the menu to the screen and hands it back. Time for the calendar moves only when a
 * test changes the shared clock, while RunFor and Step run the game's frames and animations.
 */
using Engine;
using RhythmRoad.Tests.Core;
using RhythmRoad.Tests.Flow;
using Zarvo;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Cell = Zarvo.Application.Entities.DailyRewardButton.State;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Economy;

/// <summary>The daily-rewards calendar in a booted game, reached from the menu's button and
/// claimed with presses, on the local clock override.</summary>
public class DailyRewardsScreenTests
{
    const int Day = 86400;
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another; Boot sets it back to
    /// the same morning.
    /// </summary>
    static DateTime clock;

    /// <summary>
    /// The optional store action receives the current time in seconds, so a test can place a stored
    /// step a given time in the past.
    /// </summary>
    static GameApp Boot(Action<int> store = null)
    {
        var app = new GameApp();
        clock = new DateTime(2025, 6, 1, 9, 0, 0);
        // The lambda reads the field at each call, so assigning clock later moves the game's time
        // without a new override.
        Overrides.LocalNow = () => clock;
        store?.Invoke(Times.NowSeconds());
        // Stored values must be saved before Boot, since the start-up reads the calendar from
        // them.
        StorageManager.Save();
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
        // Gives the menu a second to settle before anything is pressed.
        app.Host.RunFor(1.0);
        return app;
    }

    static T Only<T>() => StatesScreensTests.Only<T>();

    static DailyRewards Open(GameApp app)
    {
        var button = Only<Menu>().GetComponentInChildren<MainMenuButtonDailyReward>();
        app.Tap(button);
        Assert.Equal(S.DailyReward, StatesManager.currentState);
        var screen = Only<DailyRewards>();
        // The state changes with the press itself; the short run lets the screen finish appearing
        // before it is checked.
        app.Host.RunFor(0.3);
        Assert.True(screen.IsShown);
        return screen;
    }

    static Cell[] States(DailyRewards screen) => screen.cells.Select(c => c.state).ToArray();

    [Fact]
    public void A_new_player_claims_day_one_from_the_menu_and_comes_back_the_next_day_for_day_two()
    {
        using var app = Boot();
        var menuButton = Only<Menu>().GetComponentInChildren<MainMenuButtonDailyReward>();
        Assert.True(menuButton.alert.isCreated);                  // the badge: a reward waits
        var screen = Open(app);
        Assert.False(Only<Menu>().IsShown);
        Assert.False(Only<SettingsButton>().IsShown);
        Assert.True(Only<Currency>().IsShown);                    // the counter stays to count the coins up
        Assert.Equal(new[] { Cell.Current, Cell.Next, Cell.Next, Cell.Next, Cell.Next, Cell.Next, Cell.Next }, States(screen));
        Assert.Equal(new[] { "Today!", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7" }, screen.cells.Select(c => c.day.GetValue()));
        // Amounts go through the short number format, so 1000 shows as "+1K" and 2500 as "+2.5K".
        Assert.Equal(new[] { "+100", "+200", "+300", "+500", "+750", "+1K", "+2.5K" }, screen.cells.Select(c => c.reward.GetValue()));
        Assert.Equal(screen.cells[6].lastDayBackgroundColor.r, screen.cells[6].background.GetColor().r, 3);
        Assert.Equal("CLAIM +100", screen.claimText.GetValue());
        Assert.Equal("CLAIM WITHIN 24:00:00", screen.timer.GetValue());      // the clock stands still here
        // Only today's day takes a press.
        Assert.True(screen.cells[0].interactable);
        Assert.All(screen.cells.Skip(1), c => Assert.False(c.interactable));
        // A press on a day still to come is ignored: the reward stays available and nothing is
        // paid.
        app.Tap(screen.cells[3]);
        Assert.Equal(RewardsManager.State.Available, RewardsManager.GetState());

        // Recording starts just before the claim, so the coins counted below belong to this claim.
        app.Events.Record("CoinToCounterStart", "CoinToCounterFinish", "RewardStateWaiting");
        app.Tap(screen.cells[0]);
        Assert.Equal(RewardsManager.State.Waiting, RewardsManager.GetState());
        Assert.Equal(CounterManager.DefaultCoins + 100, CounterManager.coins);
        Prefs.Reset();                                            // drops what is in memory: the next read is from the file
        Assert.Equal(CounterManager.DefaultCoins + 100, StorageManager.GetInt("values.coins"));
        // A day claimed today is Last, not yet Complete, and keeps its "Today!" label until the
        // next step comes.
        Assert.Equal(Cell.Last, screen.cells[0].state);
        Assert.Equal("Today!", screen.cells[0].day.GetValue());
        Assert.False(screen.claim.GameObject.ActiveSelf);
        // The balance is paid and stored at once, but the visible counter follows with the flying
        // coins and reaches 1.1K only after the animation.
        Assert.Equal("1K", Only<Currency>().coinsText.GetValue());   // counting up from the old balance
        app.Host.RunFor(1.0);
        Assert.Equal("1.1K", Only<Currency>().coinsText.GetValue());
        Assert.Equal(DailyRewards.FlyingCoins, app.Events.Of("CoinToCounterStart").Count());
        Assert.Equal(DailyRewards.FlyingCoins, app.Events.Of("CoinToCounterFinish").Count());
        Assert.Equal("NEXT REWARD IN 24:00:00", screen.timer.GetValue());
        // Moves the clock by 1:01:01, and 24:00:00 less 1:01:01 leaves the 22:58:59 expected
        // below. One frame is enough to refresh the timer.
        clock = clock.AddSeconds(3600 + 61);
        app.Step();
        Assert.Equal("NEXT REWARD IN 22:58:59", screen.timer.GetValue());

        // A second claim the same day gives nothing.
        app.Tap(screen.claimButton);
        app.Tap(screen.cells[0]);
        Assert.Equal(CounterManager.DefaultCoins + 100, CounterManager.coins);

        // The next day, while the calendar is open.
        clock = clock.AddSeconds(Day - 3600 - 61);
        app.Step();
        Assert.Equal(new[] { Cell.Complete, Cell.Current, Cell.Next, Cell.Next, Cell.Next, Cell.Next, Cell.Next }, States(screen));
        Assert.True(screen.claim.GameObject.ActiveSelf);
        Assert.Equal("CLAIM +200", screen.claimText.GetValue());
        app.Tap(screen.claimButton);
        // The first day's 100 and the second day's 200 make 300 over the starting balance. This
        // claim goes through the button, the first through the day itself.
        Assert.Equal(CounterManager.DefaultCoins + 300, CounterManager.coins);

        app.Events.Record("Reset", "MenuState");
        app.Tap(screen.backButton);
        app.Host.RunFor(0.5);
        Assert.Equal(S.Menu, StatesManager.currentState);
        // The filter drops other recorded names, such as those of the coins. Going back must raise
        // MenuState once and no Reset.
        Assert.Equal(new[] { "MenuState" }, app.Events.Names.Where(n => n is "Reset" or "MenuState"));
        Assert.False(screen.IsShown);
        Assert.True(Only<SettingsButton>().IsShown);
        Assert.False(menuButton.alert.isCreated);                 // nothing waits now
    }

    [Fact]
    public void A_missed_day_starts_the_calendar_over_at_day_one()
    {
        using var app = Boot(now =>
        {
            // Day 3 was offered a day and a second ago and never claimed.
            StorageManager.SetInt(RewardsManager.IndexKey, 2);
            StorageManager.SetInt(RewardsManager.CircleKey, 0);
            StorageManager.SetInt(RewardsManager.ReceivedKey, 0);
            // A step lasts 86400 seconds from its stored time. One second more, with the received
            // flag at 0, makes it missed.
            StorageManager.SetInt(RewardsManager.TimeKey, now - Day - 1);
        });
        var screen = Open(app);
        Assert.Equal((0, 0), (RewardsManager.GetCurrentIndex(), RewardsManager.GetCurrentCircle()));
        Assert.Equal(Cell.Current, screen.cells[0].state);
        // The cells keep their fixed day numbers after the restart; only the current one reads
        // "Today!", so the third cell shows "Day 3" again.
        Assert.Equal("Day 3", screen.cells[2].day.GetValue());
        Assert.Equal("MISS A DAY AND THE CALENDAR STARTS OVER", screen.note.GetValue());
    }

    [Fact]
    public void The_second_week_shows_days_eight_to_fourteen_and_pays_what_it_shows()
    {
        using var app = Boot(now =>
        {
            // Day 7 was claimed a day ago: the second circle begins.
            StorageManager.SetInt(RewardsManager.IndexKey, 6);
            StorageManager.SetInt(RewardsManager.CircleKey, 0);
            StorageManager.SetInt(RewardsManager.ReceivedKey, 1);
            // Exactly one day old and received, so the start moves on from index 6. That is the
            // last of seven steps, which wraps to index 0 and raises the circle to 1.
            StorageManager.SetInt(RewardsManager.TimeKey, now - Day);
        });
        var screen = Open(app);
        Assert.Equal((0, 1), (RewardsManager.GetCurrentIndex(), RewardsManager.GetCurrentCircle()));
        Assert.Equal(new[] { "Today!", "Day 9", "Day 10", "Day 11", "Day 12", "Day 13", "Day 14" }, screen.cells.Select(c => c.day.GetValue()));
        // From the second circle on, the amount grows by 500 a day from 3000, so the seventh day
        // shows 3000 + 6 * 500 = 6000.
        Assert.Equal(new[] { "+3K", "+3.5K", "+4K", "+4.5K", "+5K", "+5.5K", "+6K" }, screen.cells.Select(c => c.reward.GetValue()));
        app.Tap(screen.cells[0]);
        // The claim must pay the 3000 shown, not the 100 that the first step holds in the first
        // circle.
        Assert.Equal(CounterManager.DefaultCoins + 3000, CounterManager.coins);
    }
}
