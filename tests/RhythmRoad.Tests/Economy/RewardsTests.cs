/*
 * Tests two timed gifts at manager level, without screens: a calendar of daily steps that repeats
 * in circles, and a present that returns after a wait. A test writes the JSON resource first, then
 * initializes the manager, which reads it together with the stored progress. From then on Wait
 * moves the clock and runs a single frame check, and claims are made by a direct call or an event.
 * Reset followed by Initialize stands for a restart, so what survives it must have come from
 * storage.
 */
using RhythmRoad.Tests.Core;
using Zarvo;
using Zarvo.Managers;
using RState = Zarvo.Managers.RewardsManager.State;
using PState = Zarvo.Managers.PresentManager.State;

namespace RhythmRoad.Tests.Economy;

/// <summary>The daily-reward calendar and the timed present, on the local clock override: each
/// test owns the clock and drives the per-frame check by raising <c>ApplicationUpdated</c>.</summary>
public class RewardsTests : CoreTest
{
    const int Day = 86400;
    DateTime clock = new(2025, 6, 1, 9, 0, 0);

    public RewardsTests()
    {
        WriteDevelopment();
        // Reads the field at each call, so Wait changes the time the managers see.
        Overrides.LocalNow = () => clock;
    }

    /// <summary>
    /// The whole span passes in one jump with one check at its end, as after a long absence; the
    /// managers never see the moments between.
    /// </summary>
    void Wait(int seconds)
    {
        clock = clock.AddSeconds(seconds);
        Events.OnApplicationUpdated();
    }

    /// <summary>
    /// Step i pays i * 100, so an amount tells which step it came from. The unknown "extra" key
    /// shows that additional fields in the file do no harm.
    /// </summary>
    void WriteRewards(bool resetWhenMissed, int steps = 7, int delay = 0)
    {
        var values = string.Join(", ", Enumerable.Range(1, steps).Select(i => $"{{ \"stepRewardCurrency\": {i * 100} }}"));
        WriteResource("Json/structure.rewards.json",
            $"{{ \"shouldResetWhenStepMissed\": {(resetWhenMissed ? "true" : "false")}, \"timeBetweenSteps\": {Day}, \"timeDelayWhenFirstLaunch\": {delay}, \"stepValues\": [ {values} ], \"extra\": 1 }}");
    }

    /// <summary>
    /// Subscribe before the action under test: the list shows both which events came and that the
    /// specific one precedes Changed.
    /// </summary>
    List<string> RecordRewardEvents()
    {
        var seen = new List<string>();
        Events.RewardStateAvailable += () => seen.Add("Available");
        Events.RewardStateWaiting += () => seen.Add("Waiting");
        Events.RewardStateChanged += () => seen.Add("Changed");
        return seen;
    }

    [Fact]
    public void A_first_run_stays_none_until_the_first_frame_which_offers_step_0_of_circle_0()
    {
        WriteRewards(resetWhenMissed: true, delay: 3600);
        var seen = RecordRewardEvents();
        RewardsManager.Initialize();
        Assert.Equal(RState.None, RewardsManager.GetState());
        Assert.Equal(-1, RewardsManager.GetCurrentIndex());
        // The first start stores a time that lies a whole step and the delay in the past, marked
        // as received. The next check therefore sees a claimed step that has run out and moves
        // from index -1 to 0.
        Assert.Equal(Times.NowSeconds() - Day - 3600, StorageManager.GetInt(RewardsManager.TimeKey));
        Assert.Equal(1, StorageManager.GetInt(RewardsManager.ReceivedKey));
        Assert.Empty(seen);

        Events.OnApplicationUpdated();
        Assert.Equal(RState.Available, RewardsManager.GetState());
        Assert.Equal((0, 0), (RewardsManager.GetCurrentIndex(), RewardsManager.GetCurrentCircle()));
        Assert.Equal(new[] { "Available", "Changed" }, seen);
        // The step's time is now the moment it was offered, no longer the back-dated one, so the
        // next step is a full day away.
        Assert.Equal(Times.NowSeconds() + Day, RewardsManager.GetNextStepTime());
        Assert.Equal(100, RewardsManager.GetStepValues(0));
        Assert.Equal(0, RewardsManager.GetCurrentStepValue());

        RewardsManager.ReceiveReward();
        Assert.Equal(RState.Waiting, RewardsManager.GetState());
        Assert.Equal(new[] { "Available", "Changed", "Waiting", "Changed" }, seen);
        // What the store holds survives a restart: the claimed step waits.
        RewardsManager.Reset();
        RewardsManager.Initialize();
        Assert.Equal((RState.Waiting, 0, 0), (RewardsManager.GetState(), RewardsManager.GetCurrentIndex(), RewardsManager.GetCurrentCircle()));
    }

    // A walk through the calendar: "c" claims the current step, "+N" lets N seconds pass and
    // runs one frame check. Then the state, step and circle it ends on.
    [Theory]
    [InlineData(true, "c +86399", RState.Waiting, 0, 0)]                          // a step lasts a whole day
    [InlineData(true, "+3600 c +82800", RState.Available, 1, 0)]                   // counted from when the step came, not from the claim
    [InlineData(true, "c +86400 c +86400 c +86400 c +86400 c +86400 c +86400 c +86400", RState.Available, 0, 1)]   // after the last step: circle 1
    [InlineData(true, "c +86400 c +86400 +86400", RState.Available, 0, 0)]         // a missed step starts over
    [InlineData(false, "c +86400 c +86400 +86400", RState.Available, 2, 0)]        // without the reset it is offered again
    [InlineData(true, "c +86400 c +86400 c +86400 c +86400 c +86400 c +86400 c +86400 c +86400 +86400", RState.Available, 0, 0)]   // missed in circle 1: back to circle 0
    [InlineData(true, "c +259200", RState.Available, 1, 0)]                        // three days away after a claim: one step on
    [InlineData(true, "+86400", RState.Available, 0, 0)]                           // the first step missed: offered again from step 0
    public void The_calendar_walks_its_steps_and_circles(bool resetWhenMissed, string walk, RState state, int index, int circle)
    {
        WriteRewards(resetWhenMissed);
        RewardsManager.Initialize();
        // Moves the calendar from None to step 0, available; each walk starts from there.
        Events.OnApplicationUpdated();
        // In the longest walk, seven claims lead through steps 0 to 6 into step 0 of circle 1, and
        // the eighth to step 1 of circle 1. The last day passes without a claim, so both numbers
        // fall back to 0.
        foreach (var step in walk.Split(' '))
        {
            if (step == "c") RewardsManager.ReceiveReward();
            else Wait(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal((state, index, circle), (RewardsManager.GetState(), RewardsManager.GetCurrentIndex(), RewardsManager.GetCurrentCircle()));
        // The stored numbers must agree with those in memory, or a restart would continue at
        // another step.
        Assert.Equal((index, circle), (StorageManager.GetInt(RewardsManager.IndexKey), StorageManager.GetInt(RewardsManager.CircleKey)));
        // Holds only for a step that was just offered. In the walk that ends Waiting, the stored
        // time is still that of the offer, 86399 seconds earlier.
        if (state == RState.Available) Assert.Equal(Times.NowSeconds(), StorageManager.GetInt(RewardsManager.TimeKey));   // a fresh step time
    }

    [Fact]
    public void A_claim_outside_an_available_step_fails_and_changes_nothing()
    {
        WriteRewards(resetWhenMissed: true);
        RewardsManager.Initialize();
        // After Initialize alone no step has been offered yet, so even a first run cannot claim
        // before the first frame.
        var e = Assert.Throws<InvalidOperationException>(RewardsManager.ReceiveReward);    // state None
        Assert.Equal(RewardsManager.NotAvailableMessage, e.Message);
        Events.OnApplicationUpdated();
        RewardsManager.ReceiveReward();
        Assert.Throws<InvalidOperationException>(RewardsManager.ReceiveReward);            // already claimed
        Assert.Equal(1, StorageManager.GetInt(RewardsManager.ReceivedKey));
    }

    /// <summary>
    /// Covers a missing file, an empty step list, a step time of zero and JSON that breaks off. The
    /// second value is a part of the error that tells these cases apart.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"timeBetweenSteps\": 86400, \"stepValues\": [] }", "at least one step")]
    [InlineData("{ \"timeBetweenSteps\": 0, \"stepValues\": [ { \"stepRewardCurrency\": 5 } ] }", "at least one step")]
    [InlineData("{ \"stepValues\": [ { \"stepRewardCurrency\": ", "The daily rewards are off")]
    public void A_missing_or_broken_calendar_is_reported_and_stays_off(string json, string message)
    {
        if (json != null) WriteResource("Json/structure.rewards.json", json);
        RewardsManager.Initialize();
        // A frame check on a calendar that is off must neither throw nor log a second error.
        Events.OnApplicationUpdated();
        Assert.False(RewardsManager.IsRunning);
        Assert.Equal(RState.None, RewardsManager.GetState());
        // Nothing is stored for a broken calendar, so no step time is left behind for a later
        // start to read.
        Assert.False(StorageManager.HasKey(RewardsManager.TimeKey));
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.StartsWith("The daily rewards are off", error.Text);
        Assert.Contains(message, error.Text);
    }

    /// <summary>
    /// In the first circle the amount comes from the file. Later ones follow index * 500 + circle *
    /// 3500 - 500: index 3 in circle 1 gives 1500 + 3500 - 500 = 4500. The day number is circle * 7
    /// + index + 1, here 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3000, 8)]
    [InlineData(6, 1, 6000, 14)]
    [InlineData(3, 1, 4500, 11)]
    [InlineData(0, 2, 6500, 15)]
    [InlineData(2, 0, 300, 3)]      // the first circle shows the authored amounts
    public void The_days_show_their_number_and_amount_over_the_circles(int index, int circle, int amount, int day)
    {
        WriteRewards(resetWhenMissed: true);
        RewardsManager.Initialize();
        Assert.Equal(amount, Zarvo.Application.Entities.DailyRewardButton.Amount(index, circle));
        Assert.Equal(day, Zarvo.Application.Entities.DailyRewardButton.DayNumber(index, circle));
    }

    // ---- the timed present ----

    void WritePresents(params int[] times)
        => WriteResource("Json/structure.present.json",
            "{ \"values\": [ " + string.Join(", ", times.Select((t, i) => $"{{ \"time\": {t}, \"currency\": {(i + 1) * 10} }}")) + " ] }");

    [Fact]
    public void The_first_present_comes_its_time_after_the_first_start_and_is_announced_once()
    {
        WritePresents(600, 1800);
        int announced = 0;
        Events.PresentBecameAvailable += () => announced++;
        PresentManager.Initialize();
        // The first wait counts from the first start, so the present is due 600 seconds after it
        // and not at once.
        Assert.Equal(Times.NowSeconds(), StorageManager.GetInt(PresentManager.TimeKey));
        Assert.Equal(Times.NowSeconds() + 600, PresentManager.GetTime());
        Assert.Equal(PState.Waiting, PresentManager.state);
        // 599 seconds are one short of the wait; the single second after them reaches it exactly,
        // and that is enough.
        Wait(599);
        Assert.Equal(0, announced);
        Wait(1);
        Assert.Equal(1, announced);
        // Five more checks while the present lies unclaimed must not announce it again.
        for (int i = 0; i < 5; i++) Wait(60);
        Assert.Equal(1, announced);
        Assert.True(PresentManager.IsPresentAvailable());
        Assert.Equal(10, PresentManager.GetCurrency());
    }

    [Fact]
    public void A_received_present_starts_the_next_wait_and_the_list_starts_again_after_its_last()
    {
        WritePresents(600, 1800);
        int announced = 0;
        Events.PresentBecameAvailable += () => announced++;
        PresentManager.Initialize();
        Wait(600);
        // Receiving moves to the second entry and starts its wait of 1800 seconds from this
        // moment.
        Events.OnPresentReceived();
        Assert.Equal(1, PresentManager.index);
        Assert.Equal(Times.NowSeconds() + 1800, PresentManager.GetTime());
        // The kept state changes only when it is asked for: until then the next one is not announced.
        Wait(1800);
        // The kept state still says Available from the first present, so the frame check sees no
        // change to announce. GetState works the state out anew.
        Assert.Equal(1, announced);
        Assert.Equal(PState.Available, PresentManager.GetState());

        Events.OnPresentReceived();                     // the last entry: back to the first
        Assert.Equal(0, PresentManager.index);
        // This call does more than check: it refreshes the kept state to Waiting. Without it the
        // next wait would end unannounced, as above, and the count would stay at 1.
        Assert.Equal(PState.Waiting, PresentManager.GetState());
        Wait(600);
        Assert.Equal(2, announced);
        Assert.Equal(0, StorageManager.GetInt(PresentManager.IndexKey));

        // A restart reads the stored wait.
        PresentManager.Reset();
        PresentManager.Initialize();
        Assert.Equal(PState.Available, PresentManager.GetState());
    }

    [Fact]
    public void A_present_list_without_entries_is_reported_and_stays_off()
    {
        WriteResource("Json/structure.present.json", "{ \"values\": [] }");
        PresentManager.Initialize();
        // The frame check runs with no entries to index, and must leave the state at None and the
        // log at one error.
        Events.OnApplicationUpdated();
        Assert.Equal(PState.None, PresentManager.GetState());
        Assert.StartsWith("The timed present is off", Assert.Single(Logged, l => l.Level == LogLevel.Error).Text);
    }

    [Fact]
    public void The_shipped_calendar_and_present_have_seven_steps_and_their_entries()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Points the loader at the resources beside the test assembly, so the real files are read
        // instead of ones written by a test.
        global::Engine.App.ResourcesPath = shipped;
        var rewards = Json.Get<RewardsManager.RewardsData>(RewardsManager.ResourceName);
        Assert.Equal(7, rewards.stepValues.Count);
        Assert.Equal(Day, rewards.timeBetweenSteps);
        Assert.All(rewards.stepValues, v => Assert.True(v.stepRewardCurrency > 0));
        // Each day gives more than the one before, and the second circle goes on from the last day.
        Assert.True(rewards.stepValues.Zip(rewards.stepValues.Skip(1)).All(p => p.First.stepRewardCurrency < p.Second.stepRewardCurrency));
        // The right side is the amount formula for index 0 in circle 1, which is 3000. The last
        // authored day must stay below it, or the second circle would begin with a smaller reward.
        Assert.True(rewards.stepValues[^1].stepRewardCurrency < 0 * 500 + 1 * 3500 - 500);
        var present = Json.Get<PresentManager.Data>(PresentManager.ResourceName);
        Assert.NotEmpty(present.values);
        Assert.All(present.values, v => Assert.True(v.time > 0 && v.currency > 0));
    }
}
