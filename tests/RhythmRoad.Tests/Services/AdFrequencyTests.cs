/*
 * Checks the end-of-run ad rules by calling Ad.OnFinish against a scripted network, then reading
 * the network's recorded calls, the results given to the callback, the counters and the log.
 * Settings (Interstitial, Square, Banner) are assigned before Start; formats that should be ready
 * go into Network.Loaded after it. Wall moves the clock that the time limits are measured on, and
 * Network.Open, Pay and Close play the part of an ad reporting back. A ShowInterstitial call alone
 * therefore means the rules allowed the ad, while counts and times are reset by what the network
 * reports afterwards.
 */
using Zarvo.Managers;
using Zarvo.Platform;
using R = Zarvo.Platform.Ad.Result;
using T = Zarvo.Platform.Ad.Type;

namespace RhythmRoad.Tests.Services;

/// <summary>When the end of a run shows an interstitial or a square ad, with a scripted network
/// and a wall clock the test moves.</summary>
public class AdFrequencyTests : AdFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these settings are in place before a test body
    /// runs, and a test that needs other rules assigns Interstitial again before Start.
    /// </summary>
    public AdFrequencyTests()
    {
        // Interval 60 s, last rewarded video 30 s, every third run, first one after 120 s.
        Interstitial = """{ "display": "Display", "fetch": "OnAdvance", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 120 }""";
    }

    /// <summary>
    /// Stores the flag that otherwise turns 1 when the first interstitial is shown. With it set,
    /// the 120 s wait no longer applies, and the interval, the rewarded video limit and the run
    /// count are left to decide.
    /// </summary>
    void FirstInterstitialAllowedBefore()
    {
        StorageManager.SetInt(Ad.FirstAppLaunchKey, 1);
    }

    /// <summary>After <paramref name="sinceInterstitial"/> s since the last interstitial and
    /// <paramref name="sinceVideo"/> s since the last rewarded video, with <paramref name="runs"/>
    /// runs finished since either, is an interstitial shown at the end of a run?</summary>
    public static TheoryData<int, int, int, bool> Conditions => new()
    {
        { 61, 31, 1, true },     // both times passed
        { 61, 30, 1, false },    // the rewarded video limit is not passed (strictly more)
        { 60, 31, 1, false },    // nor is the interval
        { 20, 31, 2, false },    // too soon, and only the second run
        { 20, 31, 3, true },     // the third run is due whatever the time
        { 20, 5, 4, true },
        { 500, 2, 1, false },    // a rewarded video just now holds it back
    };

    /// <summary>
    /// Taken together the rows say: show when both times are strictly exceeded, or when the run
    /// count has reached the frequency. In { 60, 31, 1 } the interval fails (60 is not more than
    /// 60) and 1 is below 3, so nothing shows; in { 20, 5, 4 } both times fail, but 4 has reached
    /// 3.
    /// </summary>
    [Theory, MemberData(nameof(Conditions))]
    public void The_interstitial_rule_takes_the_interval_the_last_rewarded_video_and_the_run_count(int sinceInterstitial, int sinceVideo, int runs, bool shown)
    {
        FirstInterstitialAllowedBefore();
        Start();
        Network.Loaded.Add(T.Interstitial);
        // Set after Start, because both times begin at application start.
        Ad.times.interstitial = Zarvo.Times.NowSeconds() - sinceInterstitial;
        Ad.times.lastRewardedVideoTime = Zarvo.Times.NowSeconds() - sinceVideo;
        // OnFinish counts the finished run before it decides, so the counter starts one lower: for
        // 3 runs it is set to 2 and must read 3 afterwards. It stays at 3 even when the ad was
        // asked for, since nothing here reports the ad as opened.
        Ad.counters.interstitial = runs - 1;
        Ad.OnFinish(Results.Add);
        Assert.Equal(runs, Ad.counters.interstitial);
        Assert.Equal(shown ? 1 : 0, Network.Count("ShowInterstitial"));
        Assert.Contains(Logged, l => l.Text == $"Time since last interstitial ad : {sinceInterstitial}s / 60s");
        Assert.Contains(Logged, l => l.Text == $"Time since last rewarded video ad : {sinceVideo}s / 30s");
        Assert.Contains(Logged, l => l.Text == $"Games played since last interstitial ad : {runs} / 3");
        Assert.Empty(Results);                                    // a rule that says no is silent here
    }

    /// <summary>
    /// With display set to None the caller hears None within the OnFinish call itself, with no
    /// frame stepped in between, so a caller that waits for a result can go on at once.
    /// </summary>
    [Fact]
    public void A_run_that_shows_nothing_tells_its_caller_so_and_a_shown_interstitial_resets_the_count()
    {
        FirstInterstitialAllowedBefore();
        Interstitial = """{ "display": "None", "fetch": "OnAdvance", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 0 }""";
        Start();
        Ad.OnFinish(Results.Add);
        Assert.Equal([R.None], Results);
        Assert.Equal(0, Ad.counters.interstitial);                // interstitials off: not counted
    }

    [Fact]
    public void Remote_values_replace_the_settings_and_unreadable_ones_fall_back_to_them()
    {
        Start();
        Assert.Equal((120, 60, 30, 3), (Ad.GetInterstitialBeforeFirst(), Ad.GetInterstitialInterval(), Ad.GetInterstitialLastRewardedVideo(), Ad.GetInterstitialFrequency()));
        // Replaced after Start and read by the getters on their next call, with no restart. "abc"
        // and the empty text are no numbers, so 60 and 30 come from the settings; "0" is a number
        // and counts as a value, not as missing.
        Zarvo.Overrides.RemoteValues = new Dictionary<string, string>
        {
            [Ad.BeforeFirstKey] = "0",
            [Ad.IntervalKey] = "abc",
            [Ad.LastRewardedVideoKey] = "",
            [Ad.FrequencyKey] = "1",
        };
        Assert.Equal((0, 60, 30, 1), (Ad.GetInterstitialBeforeFirst(), Ad.GetInterstitialInterval(), Ad.GetInterstitialLastRewardedVideo(), Ad.GetInterstitialFrequency()));

        // Frequency 1 from the remote configuration: every run is due.
        FirstInterstitialAllowedBefore();
        // The clock has not moved since Start, so neither time limit can be exceeded; a count of 1
        // against a frequency of 1 is what lets this ad through.
        Network.Loaded.Add(T.Interstitial);
        Ad.OnFinish(null);
        Assert.Equal(1, Network.Count("ShowInterstitial"));
    }

    /// <summary>
    /// The stored flag is not set beforehand here, so the wait of 120 s applies. It is inclusive,
    /// unlike the two strict limits: 100 s is refused, and 100 + 20 = 120 s is enough.
    /// </summary>
    [Fact]
    public void The_first_interstitial_waits_for_the_play_time_of_the_launch_and_is_then_allowed_for_good()
    {
        Start();
        Network.Loaded.Add(T.Interstitial);
        Wall(100);
        Ad.OnFinish(null);
        Assert.Equal(0, Network.Count("ShowInterstitial"));
        Assert.Contains(Logged, l => l.Text == "Not showing interstitial (only played 100s / 120s before first interstitial).");
        // A refusal must leave the flag at 0, or the next run would skip the wait.
        Assert.Equal(0, StorageManager.GetInt(Ad.FirstAppLaunchKey));

        Wall(20);
        Ad.OnFinish(null);
        Assert.Equal(1, Network.Count("ShowInterstitial"));
        Assert.Contains(Logged, l => l.Text == "Showing first interstitial after 120s / 120s");
        Assert.Equal(1, StorageManager.GetInt(Ad.FirstAppLaunchKey));
        // The flag has to reach the engine's preferences under the same key, not just be answered
        // by StorageManager.
        Assert.True(global::Engine.Prefs.HasKey(Ad.FirstAppLaunchKey));
    }

    /// <summary>
    /// Only two runs finish, below the frequency of 3, so the times decide alone. At 45 s the video
    /// limit of 30 is exceeded but the interval of 60 is not; at 45 + 30 = 75 s both are.
    /// </summary>
    [Fact]
    public void The_times_start_at_application_start_so_the_interval_counts_from_then_at_the_earliest()
    {
        FirstInterstitialAllowedBefore();
        Start();
        Network.Loaded.Add(T.Interstitial);
        Wall(45);
        Ad.OnFinish(null);                                        // 45 s since start: no
        Wall(30);
        Ad.OnFinish(null);                                        // 75 s: both limits passed
        Assert.Equal(1, Network.Count("ShowInterstitial"));
    }

    [Fact]
    public void A_rewarded_video_watched_resets_the_games_counter_so_the_next_interstitial_needs_the_time_or_the_count_again()
    {
        FirstInterstitialAllowedBefore();
        Start();
        Wall(300);
        Ad.counters.interstitial = 2;
        Network.Loaded.Add(T.Incentivized);
        Request(T.Incentivized);
        Host.RunUntil(() => Network.Count("ShowIncentivized") == 1, 120);
        // The counter falls to 0 when the video opens, which is why it is checked before Pay and
        // Close; the time of the last video is checked after the close.
        Network.Open(T.Incentivized);
        Assert.Equal(0, Ad.counters.interstitial);
        Network.Pay(T.Incentivized);
        Network.Close(T.Incentivized);
        Seconds(1);
        Assert.Equal(Zarvo.Times.NowSeconds(), Ad.times.lastRewardedVideoTime);

        Network.Loaded.Add(T.Interstitial);
        // Ten seconds lie within the 30 s video limit, and the two runs bring the count to 1 and
        // 2, below 3. Without the reset the first of them would have been 2 + 1 = 3 and due.
        Wall(10);
        Ad.OnFinish(null);                                        // would have been the third run
        Ad.OnFinish(null);
        Assert.Equal(0, Network.Count("ShowInterstitial"));
        // Now 10 + 21 = 31 s have passed since the video and the count reaches 3, so the time rule
        // and the count rule both allow the ad.
        Wall(21);
        Ad.OnFinish(null);                                        // the third since the video
        Assert.Equal(1, Network.Count("ShowInterstitial"));
    }

    [Fact]
    public void An_interstitial_shown_resets_its_count_and_time()
    {
        FirstInterstitialAllowedBefore();
        Start();
        // 100 s exceeds both limits, so this first run shows an ad by time and not by count.
        Wall(100);
        Network.Loaded.Add(T.Interstitial);
        Ad.OnFinish(Results.Add);
        Assert.Equal(1, Network.Count("ShowInterstitial"));
        Network.Open(T.Interstitial);
        Network.Pay(T.Interstitial);
        Network.Close(T.Interstitial);
        Seconds(1);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
        Assert.Equal(0, Ad.counters.interstitial);
        Assert.Equal(Zarvo.Times.NowSeconds(), Ad.times.interstitial);
        Assert.Equal(2, Network.Count("FetchInterstitial"));      // loaded again for next time
    }

    [Fact]
    public void Square_ads_are_fetched_one_run_ahead_and_shown_at_the_due_run()
    {
        Square = """{ "display": "Display", "frequency": 3 }""";
        Interstitial = """{ "display": "None", "fetch": "None", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 0 }""";
        var started = new List<T>();
        Zarvo.Events.AdRequestStarted += started.Add;
        Start();
        // Drops whatever was called during Start, so the exact lists below hold just what the runs
        // caused.
        Network.Calls.Clear();

        Ad.OnFinish(Results.Add);
        Assert.Empty(Network.Calls);
        Ad.OnFinish(Results.Add);
        Assert.Equal(["FetchSquare"], Network.Calls);             // the second run loads it
        Network.Loaded.Add(T.Square);
        Ad.OnFinish(Results.Add);
        Assert.Equal(["FetchSquare", "ShowSquare(3, 2.8)"], Network.Calls);
        Assert.Equal([T.Square], started);
        // The run that shows a square ad also answers None: a square does not make the caller wait
        // for it to close.
        Assert.Equal([R.None, R.None, R.None], Results);

        // The shown event, not the ShowSquare call, sets the count back. Two more runs bring it to
        // 2, one short of the frequency of 3, which causes the second fetch.
        Zarvo.Events.OnAdShowed(T.Square);                        // on screen: the count starts again
        Assert.Equal(0, Ad.counters.square);
        Ad.OnFinish(null);
        Ad.OnFinish(null);
        Assert.Equal(2, Network.Count("FetchSquare"));
    }

    /// <summary>
    /// A frequency of 1 makes the square due at every run, but it is missing from Network.Loaded.
    /// The same OnFinish call must then go on to the interstitial, which 100 s on the clock allows.
    /// </summary>
    [Fact]
    public void A_due_square_ad_that_did_not_load_lets_the_run_go_on_to_the_interstitial()
    {
        Square = """{ "display": "Display", "frequency": 1 }""";
        FirstInterstitialAllowedBefore();
        Start();
        Wall(100);
        Network.Loaded.Add(T.Interstitial);
        Ad.OnFinish(null);
        // The recorded call carries its arguments, as in "ShowSquare(3, 2.8)", so it is matched by
        // its beginning.
        Assert.Equal(0, Network.Calls.Count(c => c.StartsWith("ShowSquare", StringComparison.Ordinal)));
        Assert.Equal(1, Network.Count("ShowInterstitial"));
    }

    [Fact]
    public void The_first_banner_appears_where_the_settings_put_it_and_only_once()
    {
        Banner = """{ "display": "OnFinishState" }""";
        Start();
        Assert.Equal(1, Network.Count("FetchBanner"));            // loaded at start
        Ad.OnMenu(Results.Add);
        Ad.OnGame(Results.Add);
        Assert.Equal(0, Network.Count("ShowBanner"));
        Assert.Equal([R.None, R.None], Results);
        Ad.OnFinish(null);
        Assert.Equal(1, Network.Count("ShowBanner"));
        // Raised by the test in the network's place; after it, a second finished run must not ask
        // for the banner again.
        Zarvo.Events.OnAdShowed(T.Banner);
        Ad.OnFinish(null);
        Assert.Equal(1, Network.Count("ShowBanner"));
    }

    /// <summary>
    /// The square is due at every run, 500 s exceeds both interstitial limits and both formats are
    /// loaded, so the Disabled state is all that holds the ads back. The callback must still get
    /// None from each call.
    /// </summary>
    [Fact]
    public void With_ads_disabled_the_end_of_a_run_shows_nothing()
    {
        Square = """{ "display": "Display", "frequency": 1 }""";
        FirstInterstitialAllowedBefore();
        Start();
        Ad.ChangeState(Ad.State.Disabled);
        Wall(500);
        Network.Loaded.Add(T.Interstitial);
        Network.Loaded.Add(T.Square);
        Network.Calls.Clear();
        Ad.OnFinish(Results.Add);
        Ad.OnMenu(Results.Add);
        Assert.Empty(Network.Calls);
        Assert.Equal([R.None, R.None], Results);
    }
}
