/*
 * Plays whole ads through both provider adapters on the real UI stage, from the request to the
 * last result. Begin sets the provider and its profile and starts the game; a test then asks
 * through Ad, lets time pass with Seconds or WaitFor, and presses what is on screen with Tap or
 * Key. Both networks get the same profile, so one expected sequence of results serves for the two.
 * They keep their open views in different places, which Video, OpenInterstitial and FindView hide
 * from the tests. Format settings and event handlers go in before Begin, and a view has to be
 * waited for before it is pressed.
 */
using System.Numerics;
using AdStage;
using Engine;
using Engine.UI;
using Zarvo.Platform;
using R = Zarvo.Platform.Ad.Result;
using T = Zarvo.Platform.Ad.Type;

namespace RhythmRoad.Tests.Services;

/// <summary>
/// The two stand-in networks behind their adapters, on the stage above the (empty) game: the
/// ads open on screen, are pressed where a player presses them, and their callbacks reach the
/// requester through the controller. The fill, the times and the failures come from the
/// networks' settings, written per test.
/// </summary>
public class AdNetworkTests : AdFixture
{
    /// <summary>
    /// Each theory in this class runs once per name. Another network would also need its section in
    /// Profiles and its own way to the open view in Video and OpenInterstitial.
    /// </summary>
    public static TheoryData<string> Networks => new() { "Ironsource", "Admob" };

    /// <summary>Both networks behave alike: the rewarded video, the interstitial, the banner
    /// and the square ad as given (JSON objects of a format's profile).</summary>
    static string Profiles(string rewarded = null, string interstitial = null, string banner = null, string square = null)
    {
        // An argument replaces the whole object of its format, not single fields: a test that
        // passes only fill, loadSeconds and retrySeconds does not get the lengthSeconds written
        // here.
        rewarded ??= """{ "fill": 100, "loadSeconds": 1, "openSeconds": 0.25, "lengthSeconds": 3, "retrySeconds": 5 }""";
        interstitial ??= """{ "fill": 100, "loadSeconds": 1, "openSeconds": 0.25, "lengthSeconds": 2 }""";
        banner ??= """{ "fill": 100, "loadSeconds": 0.5, "refreshSeconds": 0 }""";
        square ??= """{ "fill": 100, "loadSeconds": 0.5, "openSeconds": 0.25, "lengthSeconds": 1 }""";
        // With two dollar signs only doubled braces are filled in and single braces stay as JSON.
        // The finished text goes under both network names, which is what keeps their fill and
        // timing alike.
        string one = $$"""{ "rewarded": {{rewarded}}, "interstitial": {{interstitial}}, "banner": {{banner}}, "square": {{square}}, "seed": 7 }""";
        return $$"""{ "assetType": "Zarvo/AdNetworks", "lodestone": {{one}}, "mobcast": {{one}} }""";
    }

    /// <summary>
    /// Provider and profiles have to be written before Start, which launches with them. Without
    /// profiles the defaults apply: full fill, and videos and interstitials loaded in 1 s.
    /// </summary>
    void Begin(string network, string profiles = null)
    {
        Provider = network;
        NetworkProfiles = profiles ?? Profiles();
        Start();
    }

    /// <summary>
    /// Read anew at each use, so it turns null once the video has closed; tests rely on that with
    /// Assert.Null(Video). The first network has no open view while the second one runs, so the
    /// right-hand side then answers.
    /// </summary>
    static RewardedView Video => (RewardedView)Lodestone.Mediation.OpenRewardedView ?? Mobcast.RewardedVideoAd.Instance.View;

    /// <summary>
    /// For a provider of another type the cast gives null and the chain ends there, so null means
    /// "nothing open" with either network.
    /// </summary>
    static InterstitialView OpenInterstitial(Zarvo.Platform.Providers.Provider provider)
        => Lodestone.Mediation.OpenInterstitialView ?? (provider as Zarvo.Platform.Providers.Admob)?.interstitial?.View;

    /// <summary>A press and release at the centre of <paramref name="target"/>, as a finger would.</summary>
    void Tap(Component target)
    {
        // Only the position is passed on, not the component, so the target must be what lies on
        // top at its centre when the press happens.
        var point = target.GetComponent<RectTransform>().ScreenRect.Center;
        Input.SimulatePointerDown(point);
        // The pointer stays down over three frames before it is released, and one more frame lets
        // the release take effect.
        Host.Step(3);
        Input.SimulatePointerUp(point);
        Host.Step();
    }

    void WaitFor(Func<bool> condition, double seconds, string what)
    {
        // Turns seconds into frames at 60 a second: 2.5 s gives 150 + 1 = 151. The extra frame
        // makes up for the fraction the cast cuts off. On a timeout the text reads, for example,
        // "the video opened within 2 s".
        if (!Host.RunUntil(condition, (int)(seconds * 60) + 1)) throw new Xunit.Sdk.XunitException(what + " within " + seconds + " s");
    }

    [Theory, MemberData(nameof(Networks))]
    public void A_rewarded_video_watched_to_the_end_pays_and_closes_on_the_cross(string network)
    {
        // Collects the thread of each of the three callbacks; at the end the set must hold one id,
        // that of the thread stepping the frames.
        var threads = new HashSet<int>();
        void Seen(T _) => threads.Add(Environment.CurrentManagedThreadId);
        Zarvo.Events.AdShowed += Seen;
        Zarvo.Events.AdSucceed += Seen;
        Zarvo.Events.AdHidden += Seen;
        Begin(network);
        Seconds(1.5);                                             // loaded ahead at start
        Assert.True(Ad.IsIncentivizedAvailable());
        Request(T.Incentivized);
        WaitFor(() => Video != null, 2, "the video opened");
        Assert.Equal([R.Showed], Results);
        Assert.Equal(0f, Time.TimeScale);                         // the game stands still behind it
        // The middle of the 1080 by 1920 screen. The hit has to lie in the video's own subtree, or
        // presses would fall through to the game.
        var hit = UiSystem.Raycast(new Vector2(540, 960));
        Assert.True(hit != null && hit.Transform.IsChildOf(Video.Transform), "the video takes every press");

        // Halfway through the 3 s video, with 0.2 s of slack either way for the opening and the
        // frame steps.
        Seconds(1.5);
        Assert.False(Video.Finished);
        Assert.InRange(Video.Watched, 1.3f, 1.7f);
        WaitFor(() => Video.Finished, 2, "the video played to its end");
        Assert.Equal([R.Showed], Results);                        // paid, but told at the close
        Tap(Video.CloseButton);
        // The view closes first and the overlay takes its own time to go, so results, time scale
        // and overlay are checked after that wait.
        Seconds(FixtureOverlay);
        Assert.Null(Video);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(OverlayUp);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);          // every callback on the frame's thread
    }

    /// <summary>
    /// The overlay's duration plus a margin of 0.2 s, waited after an ad is closed.
    /// </summary>
    static float FixtureOverlay => OverlaySeconds + 0.2f;

    [Theory, MemberData(nameof(Networks))]
    public void A_rewarded_video_closed_early_asks_first_and_then_fails_without_the_reward(string network)
    {
        Begin(network);
        Seconds(1.5);
        Request(T.Incentivized);
        WaitFor(() => Video != null, 2, "the video opened");
        Seconds(1);
        Tap(Video.CloseButton);
        Assert.True(Video.Asking);
        // Taken while the question is up. The comparison after 3 s is exact on purpose, as a
        // paused video must not advance at all.
        float watched = Video.Watched;
        Seconds(3);
        Assert.Equal(watched, Video.Watched);                     // the video waits for the answer
        Video.PressResume();
        Seconds(0.5);
        Assert.True(Video.Watched > watched);
        // About 1.5 s of the 3 s have played, so the cross asks once more, and this time the
        // answer is to give up. Failed then stands where Succeed would, and Hidden still follows
        // to release the caller.
        Tap(Video.CloseButton);
        Tap(Video.GiveUpButton);
        Seconds(FixtureOverlay);
        Assert.Null(Video);
        Assert.Equal([R.Showed, R.Failed, R.Hidden], Results);
        Assert.Equal(1f, Time.TimeScale);
        Seconds(2);                                               // and the next one is loaded
        // Loading takes 1 s, so a fetch made here is ready within the 1.5 s that follow.
        Ad.Fetch(T.Incentivized);
        Seconds(1.5);
        Assert.True(Ad.IsIncentivizedAvailable());
    }

    /// <summary>
    /// With a fill of 0 no video ever loads, and nothing from the network can end the request. The
    /// checks at 14.5 s and 16.5 s enclose the watchdog's limit: before it there is no result and
    /// the overlay is up, after it Failed and Hidden have come without a Showed.
    /// </summary>
    [Theory, MemberData(nameof(Networks))]
    public void A_network_with_no_video_ends_the_request_by_the_watchdog(string network)
    {
        Begin(network, Profiles(rewarded: """{ "fill": 0, "loadSeconds": 1, "retrySeconds": 3 }"""));
        Seconds(2);
        Assert.False(Ad.IsIncentivizedAvailable());
        Request(T.Incentivized);
        Seconds(14.5);
        Assert.Empty(Results);
        Assert.True(OverlayUp);
        Seconds(2);
        Assert.Equal([R.Failed, R.Hidden], Results);
        Assert.False(OverlayUp);
        Seconds(10);
        Assert.Equal([R.Failed, R.Hidden], Results);              // nothing arrives at 20 s
        Assert.Null(Video);
    }

    /// <summary>
    /// The load takes 18 s and the request is made at the start, so the watchdog ends it first, by
    /// 16 s. After 16 + 4 = 20 s the video is there but must stay closed, since its requester has
    /// already been told Failed. The second request then finds it ready.
    /// </summary>
    [Theory, MemberData(nameof(Networks))]
    public void A_video_that_loads_past_the_watchdog_is_not_shown_late_and_plays_at_the_next_request(string network)
    {
        Begin(network, Profiles(rewarded: """{ "fill": 100, "loadSeconds": 18, "openSeconds": 0.25, "lengthSeconds": 2 }"""));
        Request(T.Incentivized);
        Seconds(16);
        Assert.Equal([R.Failed, R.Hidden], Results);
        Seconds(4);                                               // it has loaded now, 18 s in
        Assert.True(Ad.IsIncentivizedAvailable());
        Assert.Null(Video);                                       // the request is over: nothing opens
        // Leaves the second request's results alone in the list.
        Results.Clear();
        Request(T.Incentivized);
        WaitFor(() => Video != null, 2, "the video opened at once");
        WaitFor(() => Video.Finished, 3, "the video played");
        Tap(Video.CloseButton);
        Seconds(FixtureOverlay);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
    }

    /// <summary>
    /// The video loads, so it is available, yet each attempt to show it fails. After 5 s nothing
    /// has been reported; after 5 + 11 = 16 s the watchdog has ended the request.
    /// </summary>
    [Theory, MemberData(nameof(Networks))]
    public void A_video_that_fails_to_show_ends_the_request_by_the_watchdog(string network)
    {
        Begin(network, Profiles(rewarded: """{ "fill": 100, "loadSeconds": 1, "showFailure": 100, "retrySeconds": 3 }"""));
        Seconds(1.5);
        Request(T.Incentivized);
        Seconds(5);
        Assert.Null(Video);
        Assert.Empty(Results);                                    // a failure waits for the close
        Seconds(11);
        Assert.Equal([R.Failed, R.Hidden], Results);
        Assert.False(OverlayUp);
    }

    [Theory, MemberData(nameof(Networks))]
    public void An_interstitial_counts_down_before_it_can_be_closed(string network)
    {
        // The flag and the 100 s on the wall clock below get the frequency rules out of the way,
        // so OnFinish really asks for the ad.
        Zarvo.Managers.StorageManager.SetInt(Ad.FirstAppLaunchKey, 1);
        Begin(network);
        Seconds(1.5);
        Assert.True(Ad.IsInterstitialAvailable());
        Wall(100);
        Ad.OnFinish(Results.Add);
        InterstitialView view = null;
        // The condition also keeps the view it found, so that the same object can be asked later
        // whether it may close.
        WaitFor(() => (view = OpenInterstitial(Ad.CurrentProvider)) != null, 2, "the interstitial opened");
        Assert.Equal([R.Showed], Results);
        Assert.False(view.CanClose);
        // Pressed directly on the view, not through the pointer: the view itself has to refuse
        // while the countdown of 2 s runs.
        view.PressClose();                                        // too early: nothing
        Host.Step();
        Assert.NotNull(OpenInterstitial(Ad.CurrentProvider));
        WaitFor(() => view.CanClose, 2.5, "the countdown ended");
        Tap(CloseOf(view));
        Seconds(FixtureOverlay);
        Assert.Null(OpenInterstitial(Ad.CurrentProvider));
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);   // both report success on showing
        Seconds(1.5);
        Assert.True(Ad.IsInterstitialAvailable());                // loaded again for next time
    }

    /// <summary>
    /// Finds the cross by its child name, "Close", so renaming that child in the view breaks the
    /// tests that tap it.
    /// </summary>
    static Component CloseOf(AdView view) => view.Transform.Find("Close").GameObject.GetComponent<Press>();

    [Theory, MemberData(nameof(Networks))]
    public void A_banner_sits_along_the_bottom_edge_and_a_press_opens_the_page_over_the_game(string network)
    {
        var shown = new List<T>();
        var hidden = new List<T>();
        Zarvo.Events.AdShowed += shown.Add;
        Zarvo.Events.AdHidden += hidden.Add;
        Begin(network);
        Ad.OnMenu(null);
        Seconds(1);
        var banner = Lodestone.Mediation.OpenBannerView ?? FindView<BannerView>();
        Assert.NotNull(banner);
        var rect = banner.GetComponent<RectTransform>().ScreenRect;
        // Screen coordinates count up from the bottom, so Y = 0 is the lower edge. One pixel of
        // tolerance allows for scaling.
        Assert.Equal(0f, rect.Y, 1f);                             // on the bottom edge, the whole width
        Assert.Equal(1080f, rect.Width, 1f);
        Assert.Equal(BannerView.Height, rect.Height, 1f);
        Assert.Equal([T.Banner], shown);
        Assert.Equal(1, Ad.counters.banner);

        // Pressing the banner opens a page and raises Showed for the banner a second time; the
        // page's button raises a single Hidden. Only the page goes, the banner stays until ads are
        // disabled.
        Tap(banner);
        var page = FindView<LandingView>();
        Assert.NotNull(page);
        Assert.Equal([T.Banner, T.Banner], shown);
        Tap(page.Transform.Find("Action").GameObject.GetComponent<Press>());
        Assert.Equal([T.Banner], hidden);
        Seconds(0.2);
        Assert.Null(FindView<LandingView>());

        Ad.ChangeState(Ad.State.Disabled);                        // the no-ads purchase takes it away
        Assert.False(banner.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With a frequency of 2 the first run is one short and fetches, the load takes 0.5 s, and the
    /// second run shows the ad. The interstitial is switched off so that it cannot open over the
    /// card.
    /// </summary>
    [Theory, MemberData(nameof(Networks))]
    public void A_square_ad_due_at_the_end_of_a_run_is_fetched_a_run_ahead_and_goes_with_the_next_screen(string network)
    {
        Square = """{ "display": "Display", "frequency": 2 }""";
        Interstitial = """{ "display": "None", "fetch": "None", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 0 }""";
        Begin(network);
        Ad.OnFinish(null);                                        // fetched for the next run
        Seconds(1);
        Assert.True(Ad.IsSquareAvailable());
        Ad.OnFinish(null);
        Seconds(0.5);
        var square = FindView<SquareView>();
        Assert.NotNull(square);
        Assert.Equal(0, Ad.counters.square);
        var rect = square.GetComponent<RectTransform>().ScreenRect;
        // The exact place is left open; the card just has to lie wholly within 1080 by 1920.
        Assert.True(rect.X >= 0 && rect.XMax <= 1080 && rect.Y >= 0 && rect.YMax <= 1920, "the card stays on screen");
        Ad.Hide(T.Square);
        Seconds(0.1);
        Assert.Null(FindView<SquareView>());
    }

    /// <summary>
    /// A closed view may still be in the scene for a moment, and a banner can be there but
    /// inactive, so both are filtered out. Null means that no such view is open.
    /// </summary>
    static TView FindView<TView>() where TView : AdView
    {
        var found = new List<TView>();
        Scene.FindAll(found);
        return found.FirstOrDefault(v => !v.IsClosed && v.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_mediation_network_is_started_for_each_unit_and_told_about_privacy_and_pauses()
    {
        Begin("Ironsource");
        Assert.True(Lodestone.Mediation.IsStarted(Lodestone.AdUnit.RewardedVideo));
        Assert.True(Lodestone.Mediation.IsStarted(Lodestone.AdUnit.Interstitial));
        Assert.True(Lodestone.Mediation.IsStarted(Lodestone.AdUnit.Banner));
        Zarvo.Events.OnPrivacyRejected();
        Assert.False(Lodestone.Mediation.Consent);
        Zarvo.Events.OnPrivacyAccepted();
        Assert.True(Lodestone.Mediation.Consent);
        // The event itself pauses the network. Its argument is not the paused state: false is
        // passed and ApplicationPaused still turns true.
        Zarvo.Events.OnApplicationPaused(false);
        Assert.True(Lodestone.Mediation.ApplicationPaused);
        Zarvo.Events.OnApplicationResumed();
        Assert.False(Lodestone.Mediation.ApplicationPaused);
        Request(T.Mediations);
        Assert.Contains(Logged, l => l.Text.StartsWith("Lodestone integration: app key set", StringComparison.Ordinal));
    }

    /// <summary>
    /// With display set to None no banner is fetched at the start, so showing one straight on the
    /// provider has nothing to open. After the fetch, ShowBanner is called before the 0.5 s load is
    /// over, and the banner must still appear once it has loaded.
    /// </summary>
    [Fact]
    public void The_object_network_shows_no_banner_before_one_is_fetched_and_names_its_test_device()
    {
        Banner = """{ "display": "None" }""";
        Begin("Admob");
        var admob = (Zarvo.Platform.Providers.Admob)Ad.CurrentProvider;
        admob.ShowBanner();
        Seconds(1);
        Assert.Null(FindView<BannerView>());
        Ad.Fetch(T.Banner);
        admob.ShowBanner();
        Seconds(1);
        Assert.NotNull(FindView<BannerView>());
        Assert.Contains(Logged, l => l.Text == "Mobcast: test request from " + Zarvo.Platform.Providers.Admob.TestDevice);
        Assert.Contains(Logged, l => l.Text == "HandleAdLoaded event received");
    }

    /// <summary>
    /// Two frames down and two up, so that a second call with the same key counts as a new press.
    /// The type is written Engine.Key because this method has the same name.
    /// </summary>
    void Key(Engine.Key key)
    {
        Input.SimulateKeyDown(key);
        Host.Step(2);
        Input.SimulateKeyUp(key);
        Host.Step(2);
    }

    /// <summary>
    /// One key has three effects on the video: while it plays it asks, while it asks it returns to
    /// the video, and after the end it closes. On the interstitial it does nothing until the
    /// countdown is over.
    /// </summary>
    [Theory, MemberData(nameof(Networks))]
    public void The_cancel_key_closes_ads_as_their_cross_does(string network)
    {
        Begin(network);
        Seconds(1.5);
        Request(T.Incentivized);
        WaitFor(() => Video != null, 2, "the video opened");
        Key(Engine.Key.Escape);
        Assert.True(Video.Asking, "the cancel key asks as the cross does");
        Key(Engine.Key.Escape);
        Assert.False(Video.Asking);                               // and answers by going back to the video
        WaitFor(() => Video.Finished, 4, "the video played to its end");
        Key(Engine.Key.Escape);
        Seconds(FixtureOverlay);
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);

        Zarvo.Managers.StorageManager.SetInt(Ad.FirstAppLaunchKey, 1);
        Wall(100);
        Results.Clear();
        Seconds(1.5);
        Ad.OnFinish(Results.Add);
        InterstitialView view = null;
        WaitFor(() => (view = OpenInterstitial(Ad.CurrentProvider)) != null, 2, "the interstitial opened");
        Key(Engine.Key.Escape);                                   // during the countdown: nothing
        Assert.NotNull(OpenInterstitial(Ad.CurrentProvider));
        WaitFor(() => view.CanClose, 2.5, "the countdown ended");
        Key(Engine.Key.Escape);
        Seconds(FixtureOverlay);
        Assert.Null(OpenInterstitial(Ad.CurrentProvider));
        Assert.Equal([R.Showed, R.Succeed, R.Hidden], Results);
    }
}
