/*
 * Drives the ad controller through whole requests and checks the results its callback receives,
 * the calls made to the network and the moves of the loading overlay. A test adjusts the settings
 * first, calls Start, then requests an ad and advances the host's clock. It plays the network's
 * part by marking ads as loaded and by raising open, pay and close. Results, Calls and Overlay
 * record what happened in order, so the timing of a result is checked by asserting before and
 * after a stretch of time.
 */
using Zarvo.Managers;
using Zarvo.Platform;
using FrameworkEvents = Zarvo.Events;
using R = Zarvo.Platform.Ad.Result;
using T = Zarvo.Platform.Ad.Type;

namespace RhythmRoad.Tests.Services;

/// <summary>What a requester of an ad hears, situation by situation, with a scripted network.</summary>
public class AdControllerTests : AdFixture
{
    /// <summary>
    /// Each value selects how the network or the connection behaves in the switch of the contract
    /// test below.
    /// </summary>
    public enum Story
    {
        Offline,
        AdsDisabled,
        NotLoadedAhead,
        OpensPaysAndCloses,
        OpensAndClosesUnpaid,
        NeverOpens,
        NeverLoads,
        LoadsWhileWaiting,
    }

    /// <summary>
    /// Each row gives an ad type, a situation and the exact sequence of results. A lone None ends
    /// the request without a Hidden, whereas the other rows close with Hidden.
    /// </summary>
    public static TheoryData<T, Story, R[]> Contract => new()
    {
        { T.Incentivized, Story.Offline, [R.Failed, R.Hidden] },
        { T.Interstitial, Story.Offline, [R.Failed, R.Hidden] },
        { T.Promotion, Story.AdsDisabled, [R.None, R.Hidden] },
        { T.Interstitial, Story.AdsDisabled, [R.None, R.Hidden] },
        { T.Video, Story.AdsDisabled, [R.None, R.Hidden] },
        { T.Interstitial, Story.NotLoadedAhead, [R.None] },
        { T.Incentivized, Story.OpensPaysAndCloses, [R.Showed, R.Succeed, R.Hidden] },
        { T.Interstitial, Story.OpensPaysAndCloses, [R.Showed, R.Succeed, R.Hidden] },
        { T.Incentivized, Story.OpensAndClosesUnpaid, [R.Showed, R.Failed, R.Hidden] },
        { T.Interstitial, Story.OpensAndClosesUnpaid, [R.Showed, R.Failed, R.Hidden] },
        { T.Incentivized, Story.NeverOpens, [R.Failed, R.Hidden] },
        { T.Interstitial, Story.NeverOpens, [R.Failed, R.Hidden] },
        { T.Incentivized, Story.NeverLoads, [R.Failed, R.Hidden] },
        { T.Incentivized, Story.LoadsWhileWaiting, [R.Showed, R.Succeed, R.Hidden] },
    };

    [Theory, MemberData(nameof(Contract))]
    public void A_request_hears_the_results_of_its_situation_in_order(T type, Story story, R[] expected)
    {
        var requests = new List<T>();
        FrameworkEvents.AdRequestStarted += requests.Add;
        Start();
        // Start already fetches ads ahead of time, so those calls are dropped to leave what the
        // request itself causes.
        Network.Calls.Clear();
        if (story == Story.Offline) Online = false;
        if (story == Story.AdsDisabled)
        {
            Ad.ChangeState(Ad.State.Disabled);
            // Disabling ads makes the controller hide the banner, which would otherwise count as a
            // network call of the request.
            Network.Calls.Clear();
        }
        // Loaded is what the scripted network answers availability from, so in these stories the
        // ad is ready before the request.
        if (story is Story.OpensPaysAndCloses or Story.OpensAndClosesUnpaid or Story.NeverOpens) Network.Loaded.Add(type);

        Request(type);
        string show = type == T.Interstitial ? "ShowInterstitial" : "ShowIncentivized";
        switch (story)
        {
            case Story.Offline:
            case Story.AdsDisabled:
                // The clock is not advanced in this case, so the expected results must already
                // have arrived during Request.
                Assert.Empty(Network.Calls);                       // the network is not asked at all
                Assert.Empty(Overlay);
                break;
            case Story.NotLoadedAhead:
                Assert.Equal(["FetchInterstitial"], Network.Calls);   // loaded for the next time
                // With nothing loaded the interstitial is turned down at once, and
                // AdRequestStarted is not raised for it.
                Assert.Empty(requests);
                break;
            case Story.OpensPaysAndCloses:
            case Story.OpensAndClosesUnpaid:
                // The network's show call is awaited rather than assumed, because the ad may not
                // be opened by the script before the controller has asked for it.
                Host.RunUntil(() => Network.Count(show) == 1, 120);
                Assert.Equal([type], requests);
                Network.Open(type);
                Assert.Equal([R.Showed], Results);
                Assert.Equal(0f, global::Engine.Time.TimeScale);   // the game stands still behind the ad
                Seconds(5);
                // The unpaid story skips this and raises no failure either; the controller derives
                // Failed from a close without a payment.
                if (story == Story.OpensPaysAndCloses) Network.Pay(type);
                Seconds(1);
                Assert.Equal([R.Showed], Results);                 // the outcome waits for the close
                Network.Close(type);
                Seconds(1);
                Assert.Equal(1f, global::Engine.Time.TimeScale);
                break;
            case Story.NeverOpens:
                Host.RunUntil(() => Network.Count(show) == 1, 120);
                // The network was asked to show but never reports an opening. The request is still
                // silent after 14.5 s and has been answered by 16 s.
                Seconds(14.5);
                Assert.Empty(Results);
                Seconds(1.5);
                break;
            case Story.NeverLoads:
                Seconds(14.5);
                Assert.Empty(Results);
                Assert.True(OverlayUp);
                Seconds(1.5);
                Assert.Equal(expected, Results);                   // the watchdog's 15 s end it
                Assert.False(OverlayUp);
                Seconds(10);                                       // and nothing more arrives at 20 s
                Assert.Equal(0, Network.Count("ShowIncentivized"));
                break;
            case Story.LoadsWhileWaiting:
                Seconds(3);
                // Calls were cleared after Start, so this fetch comes from the request and not
                // from loading ahead.
                Assert.Equal(1, Network.Count("FetchIncentivized"));
                Network.Loaded.Add(type);
                Seconds(1.1);                                      // the poll finds it within a second
                Assert.Equal(1, Network.Count("ShowIncentivized"));
                Network.Open(type);
                Network.Pay(type);
                Network.Close(type);
                Seconds(1);
                break;
        }
        Assert.Equal(expected, Results);
        // Offline and disabled requests never raised the overlay, and NotLoadedAhead ends in None,
        // so neither needs this check.
        if (expected[^1] == R.Hidden && story is not (Story.Offline or Story.AdsDisabled))
            Assert.False(OverlayUp);
    }

    [Fact]
    public void The_outcome_of_a_rewarded_video_arrives_only_after_the_overlay_has_gone()
    {
        Start();
        Network.Loaded.Add(T.Incentivized);
        // Starts as true so that the test also fails if Succeed never arrives.
        bool overlayUpAtSucceed = true;
        // Uses Ad.Show directly instead of Request, because the overlay's state has to be sampled
        // at the moment the result is delivered.
        Ad.Show(T.Incentivized, r =>
        {
            Results.Add(r);
            if (r == R.Succeed) overlayUpAtSucceed = OverlayUp;
        });
        Host.RunUntil(() => Network.Count("ShowIncentivized") == 1, 120);
        Assert.True(OverlayUp);
        Network.Open(T.Incentivized);
        Network.Pay(T.Incentivized);
        Network.Close(T.Incentivized);
        // No time has passed since the close, so the payment is known but its result is still held
        // back.
        Assert.Equal([R.Showed], Results);
        // The fixture's overlay takes 0.4 s to go and clears OverlayUp before it runs the
        // continuation, so 0.5 s is enough for the outcome.
        Seconds(OverlaySeconds + 0.1);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
        Assert.False(overlayUpAtSucceed);
        Assert.Equal(["show", "hide"], Overlay);
    }

    [Fact]
    public void A_rewarded_video_still_not_loaded_after_20_seconds_gives_up_once_the_overlay_is_gone()
    {
        Start();
        Request(T.Incentivized);
        Seconds(OverlaySeconds);                                  // the wait starts with the overlay up
        // The watchdog would end the request at 15 s; with it out of the way the give-up is
        // the last word.
        Zarvo.Pause.Stop(Ad.WatchdogTimer);
        // Together with the next 0.3 s this makes 20.1 s of waiting, which brackets the 20 s limit
        // from both sides.
        Seconds(19.8);
        Assert.Empty(Results);
        Assert.True(OverlayUp);
        Seconds(0.3);
        Assert.Empty(Results);                                    // the overlay closes first
        Seconds(OverlaySeconds);
        // This path delivers Failed alone, unlike the watchdog, which follows it with Hidden.
        Assert.Equal([R.Failed], Results);
        Assert.False(OverlayUp);
        Network.Loaded.Add(T.Incentivized);
        Seconds(2);
        Assert.Equal(0, Network.Count("ShowIncentivized"));       // the poll ended with the wait
    }

    [Fact]
    public void A_second_request_takes_over_the_results_and_the_first_hears_only_its_own_give_up()
    {
        Start();
        var first = new List<R>();
        var second = new List<R>();
        Ad.Show(T.Incentivized, first.Add);
        // Gives the first request time to raise its overlay and begin waiting before the second
        // arrives.
        Seconds(1);
        Zarvo.Pause.Stop(Ad.WatchdogTimer);
        Network.Loaded.Add(T.Incentivized);
        Ad.Show(T.Incentivized, second.Add);
        Host.RunUntil(() => Network.Count("ShowIncentivized") >= 1, 120);
        // The first request's poll may show the video as well; the second request owns it.
        Network.Open(T.Incentivized);
        Network.Pay(T.Incentivized);
        Network.Close(T.Incentivized);
        Seconds(1);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], second);
        // Nothing the network raised for the video reaches the first callback, even though that
        // request was still waiting.
        Assert.Empty(first);
    }

    [Fact]
    public void With_ads_disabled_a_rewarded_video_still_plays_and_pays_and_the_banner_goes()
    {
        Start();
        Ad.ChangeState(Ad.State.Disabled);
        Assert.Equal(1, Network.Count("HideBanner"));
        // The disabled state is also written to storage, as 1 under the controller's state key.
        Assert.Equal(1, StorageManager.GetInt(Ad.StateKey));
        Network.Calls.Clear();
        Ad.Fetch(T.Interstitial);
        Ad.Fetch(T.Banner);
        Ad.Fetch(T.Incentivized);
        Assert.Equal(["FetchIncentivized"], Network.Calls);       // only rewarded videos load

        Network.Loaded.Add(T.Incentivized);
        Request(T.Incentivized);
        Host.RunUntil(() => Network.Count("ShowIncentivized") == 1, 120);
        Network.Open(T.Incentivized);
        Network.Pay(T.Incentivized);
        Network.Close(T.Incentivized);
        Seconds(1);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
    }

    [Fact]
    public void Shows_of_a_kind_whose_display_is_off_are_skipped_and_the_watchdog_answers()
    {
        // Must be set before Start, which writes the settings and then initializes the controller
        // from them.
        Incentivized = """{ "display": "None", "fetch": "None" }""";
        Start();
        Network.Loaded.Add(T.Incentivized);
        // The network reports the video as loaded, so the false answer comes from the display
        // setting.
        Assert.False(Ad.IsIncentivizedAvailable());
        Request(T.Incentivized);
        // Runs past the 15 s watchdog, which is what ends a request whose show was skipped.
        Seconds(16);
        Assert.Equal(0, Network.Count("ShowIncentivized"));
        Assert.Equal([R.Failed, R.Hidden], Results);
    }

    [Fact]
    public void An_interstitial_on_request_waits_under_the_overlay_and_shows_when_it_loads()
    {
        // With fetch set to OnRequest, the interstitial waits for loading; under the fixture's
        // OnAdvance an unloaded one is answered with None immediately.
        Interstitial = """{ "display": "Display", "fetch": "OnRequest", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 0 }""";
        var fetches = new List<T>();
        FrameworkEvents.AdFetch += fetches.Add;
        Start();
        Assert.Equal(0, Network.Count("FetchInterstitial"));      // nothing is loaded ahead
        Request(T.Interstitial);
        Seconds(2);
        Assert.True(OverlayUp);
        // Two seconds of waiting produced a single fetch, so polling for availability does not ask
        // the network to load again.
        Assert.Equal(1, Network.Count("FetchInterstitial"));
        Assert.Equal([T.Interstitial], fetches);
        Network.Loaded.Add(T.Interstitial);
        Seconds(1.1);
        Assert.Equal(1, Network.Count("ShowInterstitial"));
        Network.Open(T.Interstitial);
        Network.Close(T.Interstitial);
        Seconds(1);
        Assert.Equal([R.Showed, R.Failed, R.Hidden], Results);    // no success reported: Failed
        Assert.Equal(1, Network.Count("FetchInterstitial"));      // on request: not reloaded after
    }

    [Fact]
    public void What_closed_is_loaded_again_for_next_time_by_the_interstitials_fetch_setting()
    {
        Start();
        Assert.Equal(1, Network.Count("FetchInterstitial"));      // at start, ahead of time
        Assert.Equal(1, Network.Count("FetchIncentivized"));
        Network.Loaded.Add(T.Incentivized);
        Request(T.Incentivized);
        Host.RunUntil(() => Network.Count("ShowIncentivized") == 1, 120);
        Network.Open(T.Incentivized);
        // The video closes without being paid, which shows that loading the next one does not
        // depend on a reward.
        Network.Close(T.Incentivized);
        Seconds(1);
        Assert.Equal(2, Network.Count("FetchIncentivized"));
        // Still the one fetch from the start: closing a rewarded video does not reload the
        // interstitial.
        Assert.Equal(1, Network.Count("FetchInterstitial"));
    }

    [Fact]
    public void Square_ads_and_the_integration_check_go_straight_to_the_network()
    {
        // The fixture turns square ads off by default, so the request below needs this setting to
        // reach the network.
        Square = """{ "display": "Display", "frequency": 3 }""";
        Start();
        Network.Calls.Clear();
        Request(T.Square);
        Request(T.Mediations);
        Request(T.Banner);
        // The clock has not moved since the requests, so these kinds neither wait for an overlay
        // nor poll for loading.
        Assert.Equal(["ShowSquare(0, 0)", "ShowMediations", "ShowBanner"], Network.Calls);
        Assert.Empty(Results);
    }

    [Fact]
    public void A_window_that_comes_back_while_an_ad_is_up_keeps_the_game_paused_behind_it()
    {
        Start();
        Network.Loaded.Add(T.Incentivized);
        Request(T.Incentivized);
        Host.RunUntil(() => Network.Count("ShowIncentivized") == 1, 120);
        Network.Open(T.Incentivized);
        Assert.Equal(0f, global::Engine.Time.TimeScale);
        // The scripted ad's own pause passes true, whereas this one passes false, so the two
        // pauses can be told apart.
        FrameworkEvents.OnApplicationPaused(false);               // the window loses the focus
        FrameworkEvents.OnApplicationResumed();                   // and gets it back
        Host.Step(2);
        Assert.Equal(0f, global::Engine.Time.TimeScale);          // still behind the ad
        Network.Pay(T.Incentivized);
        // Close raises the hidden event before the resume, so this resume, unlike the earlier one,
        // comes when the ad is already gone.
        Network.Close(T.Incentivized);
        Host.Step(2);
        Assert.Equal(1f, global::Engine.Time.TimeScale);          // the ad's own close resumes for good
        Seconds(1);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
    }
}
