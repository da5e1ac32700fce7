/*
 * Sends events through the analytics wrappers without booting the game and compares them with what
 * the queue file holds. A test calls a wrapper directly or raises a game or framework event, then
 * Queued waits for the worker and returns the entries, whose parameters and user properties are
 * JSON text. Tests that raise game events call AnalyticsManager.Initialize first, while those that
 * use Send.Send directly do not need it. Queue, stored flags and log lines are shared static
 * state, so the order of Initialize, Reset and the sends matters within a test.
 */
using RhythmRoad.Tests.Core;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.AnalyticsProbe;
using AdType = Zarvo.Platform.Ad.Type;
using GameEvents = Zarvo.Application.Events;
using Send = Zarvo.Application.Managers.AnalyticsManager.Events;

namespace RhythmRoad.Tests.Services;

/// <summary>The analytics events as the queue file receives them: the send pipeline's names,
/// parameters and user properties, what each game event sends, the once-flags and the
/// privacy answer.</summary>
public class AnalyticsPipelineTests : CoreTest
{
    public AnalyticsPipelineTests() => WriteDevelopment();

    /// <summary>
    /// Order counts here: the list is compared element by element with the JSON object's members,
    /// so a property that is added or moved in the pipeline has to change here too.
    /// </summary>
    static readonly string[] UserPropertyNames =
    {
        "uid", "session", "screen", "play_time", "ab", "bannerads_show", "bannerads_click", "fullads_show", "fullads_click",
        "fullads_finish", "videoads_show", "videoads_click", "videoads_finish", "song_start", "song_end", "cown", "ccol",
        "session_duration", "song_buy", "lvl", "iapltv", "appsflyer_id",
    };

    /// <summary>
    /// In the first case "level" is given twice: the first value, 0, is kept, the 9 is dropped and
    /// the key is reported in a log line. The second shows that a space in the event name becomes
    /// an underscore. A null duplicateLine means that no such line is looked for.
    /// </summary>
    [Theory]
    [InlineData("song_start", "level=0|name=|level=9", "song_start", "level=0|name=", "event_key:level")]
    [InlineData("Song Start", "a=1", "song_start", "a=1", null)]
    [InlineData("screen_Song", "screen_Song=", "screen_song", "screen_Song=", null)]   // parameter names keep their case
    [InlineData("iap_impression", "", "iap_impression", "", null)]
    public void An_event_is_logged_in_lower_case_with_its_parameters_once_each_and_the_22_user_properties(
        string name, string given, string logged, string kept, string duplicateLine)
    {
        // Empty text needs its own branch, since Split would return one empty piece and p[1] would
        // then be out of range. "name=" splits into "name" and an empty value.
        static List<KeyValuePair<string, string>> Pairs(string text) => text.Length == 0 ? new()
            : text.Split('|').Select(p => p.Split('=')).Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList();
        Send.Send(name, Pairs(given));
        var e = Assert.Single(Queued());
        Assert.Equal(logged, e.Name);
        Assert.Equal("firebase", e.Provider);
        Assert.Equal(Pairs(kept).Select(p => (p.Key, p.Value)), Values(e.Parameters));
        Assert.Equal(UserPropertyNames, Values(e.UserProperties).Select(v => v.Name));
        Assert.Equal(32, e.Id.Length);
        Assert.Contains(Logged, l => l.Text == "Event:" + logged);
        if (duplicateLine != null) Assert.Contains(Logged, l => l.Text == duplicateLine);
    }

    [Fact]
    public void The_user_properties_report_the_counters_the_state_the_times_and_the_attribution_id()
    {
        // The counters are written to storage under their own keys, which differ from the property
        // names: tr.pro_rad_imp comes out as videoads_show.
        StorageManager.SetInt("tr.session", 4);
        StorageManager.SetInt("tr.pro_rad_imp", 2);
        StorageManager.SetInt("tr.song_buy", 6);
        StatesManager.currentState = StatesManager.State.Song;
        AnalyticsManager.coins = 0;
        // Time advances by frames and not by the clock, so 90 frames at 60 a second give exactly
        // the 1.5 s expected below.
        Host.Step(90);                                            // 1.5 s of application time
        Send.Send("x", null);
        var p = Values(Assert.Single(Queued()).UserProperties).ToDictionary(v => v.Name, v => v.Value);
        // song_buy is reported as 7 with 6 stored, one more than the counter, while session and
        // videoads_show are reported as stored.
        Assert.Equal(("4", "2", "7", "song", "n/a", "0", "0"), (p["session"], p["videoads_show"], p["song_buy"], p["screen"], p["ab"], p["cown"], p["lvl"]));
        Assert.Equal(1.5f, float.Parse(p["play_time"], System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.Equal(p["play_time"], p["session_duration"]);
        Assert.Equal(DeviceId.Get(), p["appsflyer_id"]);
        // The id is the whole text of its file in the data folder, with no line end or other
        // wrapping.
        Assert.Equal(DeviceId.Get(), File.ReadAllText(Path.Combine(global::Engine.App.DataPath, DeviceId.FileName)));
        Assert.Equal("", p["uid"]);
    }

    /// <summary>Raises one game or framework event (by case name).</summary>
    static void Raise(string what)
    {
        // The two items differ in having a title. Index and id differ as well, so the expected
        // parameters show which of them is used.
        var video = new SongsManager.Item { index = 4, itemType = SongsManager.ItemType.Song, name = SongsManager.SongListName, data = new() { id = "ode", title = "Ode" } };
        var untitled = new SongsManager.Item { index = 5, itemType = SongsManager.ItemType.Song, name = SongsManager.SongListName, data = new() { id = "x", title = "" } };
        switch (what)
        {
            case "AdRequestStarted(Banner)": GameEvents.OnAdRequestStarted(AdType.Banner); break;
            case "AdRequestStarted(Interstitial)": GameEvents.OnAdRequestStarted(AdType.Interstitial); break;
            case "AdRequestStarted(Incentivized)": GameEvents.OnAdRequestStarted(AdType.Incentivized); break;
            case "AdRequestStarted(Square)": GameEvents.OnAdRequestStarted(AdType.Square); break;
            case "AdShowed(Banner)": GameEvents.OnAdShowed(AdType.Banner); break;
            case "AdShowed(Interstitial)": GameEvents.OnAdShowed(AdType.Interstitial); break;
            case "AdShowed(Incentivized)": GameEvents.OnAdShowed(AdType.Incentivized); break;
            case "AdSucceed(Banner)": GameEvents.OnAdSucceed(AdType.Banner); break;
            case "AdSucceed(Interstitial)": GameEvents.OnAdSucceed(AdType.Interstitial); break;
            case "AdSucceed(Incentivized)": GameEvents.OnAdSucceed(AdType.Incentivized); break;
            case "AdFailed(Banner)": GameEvents.OnAdFailed(AdType.Banner); break;
            case "AdFailed(Interstitial)": GameEvents.OnAdFailed(AdType.Interstitial); break;
            case "AdFailed(Incentivized)": GameEvents.OnAdFailed(AdType.Incentivized); break;
            case "AdHidden(Interstitial)": GameEvents.OnAdHidden(AdType.Interstitial); break;
            case "AdRequestFinished": GameEvents.OnAdRequestFinished(AdType.Interstitial, Ad.Result.Succeed); break;
            case "LevelStarted": GameEvents.OnLevelStarted(); break;
            // The event has no argument, so the level is put into the counter first and level_up
            // reads it from there.
            case "LevelIncremented": CounterManager.values.level = 3; GameEvents.OnLevelIncremented(); break;
            case "BuyProductRequest": GameEvents.OnBuyProductRequest(); break;
            case "BuyProductSucceed": GameEvents.OnBuyProductSucceed("noads", "rr.noads", 299); break;
            // The state field is assigned directly because item_buy reports it as its screen;
            // going through OnSong would add a screen_song event to the result.
            case "SongVideoUnlock": StatesManager.currentState = StatesManager.State.Song; GameEvents.OnSongVideoUnlock(video); break;
            case "SongVideoUnlock(untitled)": StatesManager.currentState = StatesManager.State.Song; GameEvents.OnSongVideoUnlock(untitled); break;
            case "TutorialStartRequest": GameEvents.OnTutorialStartRequest(); break;
            case "TutorialFinishRequest": GameEvents.OnTutorialFinishRequest(); break;
            case "Rate": GameEvents.OnRate(4); break;
            case "StoreState": GameEvents.OnStore(); break;
            case "UnlockState": GameEvents.OnUnlock(); break;
            case "SongState": GameEvents.OnSong(); break;
            // A misspelled case must throw: several cases expect nothing to be sent and would
            // otherwise pass without raising anything.
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Expected text has the form name:key=value,key=value with a space between events, as in the
    /// two events of TutorialStartRequest. Empty text means that nothing is sent, and * stands for
    /// a value not checked here. An untitled song is named by its index, 5, and not by its id "x";
    /// item_id is the index in both cases.
    /// </summary>
    [Theory]
    [InlineData("AdRequestStarted(Banner)", "bannerads_request:progress=0")]
    [InlineData("AdRequestStarted(Interstitial)", "fullads_request:progress=0")]
    [InlineData("AdRequestStarted(Incentivized)", "videoads_request:progress=0")]
    [InlineData("AdRequestStarted(Square)", "")]
    [InlineData("AdShowed(Banner)", "bannerads_show:progress=0")]
    [InlineData("AdShowed(Interstitial)", "fullads_show:progress=0")]
    [InlineData("AdShowed(Incentivized)", "videoads_show:progress=0")]
    [InlineData("AdSucceed(Banner)", "")]
    [InlineData("AdSucceed(Interstitial)", "fullads_finish:progress=0")]
    [InlineData("AdSucceed(Incentivized)", "videoads_finish:progress=0")]
    [InlineData("AdFailed(Banner)", "bannerads_failed:progress=0")]
    [InlineData("AdFailed(Interstitial)", "fullads_failed:progress=0")]
    [InlineData("AdFailed(Incentivized)", "videoads_failed:progress=0")]
    [InlineData("AdHidden(Interstitial)", "")]
    [InlineData("AdRequestFinished", "")]
    [InlineData("LevelStarted", "")]
    [InlineData("LevelIncremented", "level_up:value=3")]
    [InlineData("BuyProductRequest", "iap_impression:")]
    [InlineData("BuyProductSucceed", "iap_click:item_name=noads,item_id=rr.noads,item_value=299")]
    [InlineData("SongVideoUnlock", "item_buy:item_name=Ode,item_type=Song,item_id=4,item_value=0,item_reason=rad,screen=song")]
    [InlineData("SongVideoUnlock(untitled)", "item_buy:item_name=5,item_type=Song,item_id=5,item_value=0,item_reason=rad,screen=song")]
    [InlineData("TutorialStartRequest", "tutorial:tutorial= tutorial_start:tutorial_start=")]
    [InlineData("TutorialFinishRequest", "tutorial_finish:tutorial_finish=")]
    [InlineData("Rate", "rate:rate_count=4,level=0,name=,unlock=,playtime=*,score=*,progress=0")]
    [InlineData("StoreState", "screen_store:screen_Store=")]
    [InlineData("UnlockState", "screen_unlock:screen_Unlock=")]
    [InlineData("SongState", "screen_song:screen_Song=")]
    public void Each_game_event_sends_its_analytics_event_with_its_parameters(string raised, string expected)
    {
        // Initialize has to come before Raise, or the game event would have no analytics handler
        // to reach.
        AnalyticsManager.Initialize();
        Raise(raised);
        var sent = string.Join(" ", Queued().Select(e => e.Name + ":" + string.Join(",", Values(e.Parameters).Select(v => v.Name + "=" + v.Value))));
        // Escape turns * into \*, which is then replaced by .* so that "score=*" also spans the
        // commas inside the score's JSON. The anchors make empty expected text match only when
        // nothing was sent.
        var pattern = "^" + System.Text.RegularExpressions.Regex.Escape(expected).Replace(@"\*", ".*") + "$";
        Assert.Matches(pattern, sent);
    }

    [Fact]
    public void The_score_parameter_is_the_run_s_score_record()
    {
        AnalyticsManager.Initialize();
        // A best of 40 stays above the 12 points added, so the record shows current and best apart
        // and update remains false.
        CounterManager.values.score.best = 40;
        CounterManager.AddScore(12);
        GameEvents.OnRate(5);
        Assert.Equal("""{"current":12,"best":40,"update":false}""", Value(Assert.Single(Queued()).Parameters, "score"));
    }

    [Fact]
    public void The_first_events_are_sent_once_per_installation_and_each_sets_its_stored_flag()
    {
        // Each event is raised at least twice, in mixed order. The names come out in the order of
        // the first raises, with the repeats leaving no trace.
        AnalyticsManager.Initialize();
        GameEvents.OnApplicationLoaded();
        GameEvents.OnMenu();
        GameEvents.OnGame();
        GameEvents.OnMenu();
        GameEvents.OnApplicationLoaded();
        GameEvents.OnGame();
        // first_start is sent directly, as none of the events raised above sends it, and the
        // second call finds the stored flag set.
        Send.Send(Send.FireEvent.first_start, "");
        Send.Send(Send.FireEvent.first_start, "");
        Assert.Equal(new[] { "first_finish", "first_menu", "first_game", "first_start" }, Queued().Select(e => e.Name));
        foreach (var flag in new[] { "first_start", "first_menu", "first_game", "first_finish" })
            Assert.True(StorageManager.GetBool(flag));
        // The flags were committed: a store opened afresh (the next launch) still has them.
        global::Engine.Prefs.Reset();
        Assert.True(StorageManager.GetBool("first_game"));
    }

    [Fact]
    public void No_internet_shows_its_toast()
    {
        AnalyticsManager.Initialize();
        var toasts = new List<string>();
        // The subscriber collects the texts, and comparing the whole list also fails if the toast
        // is shown twice.
        Zarvo.Events.ToastShown += toasts.Add;
        Zarvo.Events.OnNoInternet();
        Assert.Equal(new[] { "No Intenet Access" }, toasts);
    }

    [Fact]
    public void A_rejected_privacy_answer_stops_collection_for_this_and_the_next_launch_until_accepted()
    {
        Firebase.Initialize();
        Send.Send("before", null);
        Zarvo.Events.OnPrivacyRejected();
        Send.Send("while_rejected", null);
        Assert.Equal(new[] { "before" }, Queued().Select(e => e.Name));
        // A refused event is counted as dropped and not held back for later: after the acceptance
        // below, neither "while_rejected" nor "next_launch" appears.
        Assert.Equal(1, AnalyticsClient.Queue.Dropped);

        // The next launch remembers the answer.
        AnalyticsClient.Reset();
        // Reset stands in for a restart. Firebase is not initialized again, so the refusal here
        // comes from the stored answer.
        Send.Send("next_launch", null);
        Assert.Equal(new[] { "before" }, Queued().Select(e => e.Name));
        Zarvo.Events.OnPrivacyAccepted();
        Send.Send("accepted", null);
        Assert.Equal(new[] { "before", "accepted" }, Queued().Select(e => e.Name));
    }

    [Fact]
    public void Attribution_events_go_out_marked_for_attribution_without_user_properties()
    {
        AppsFlyerManager.Events.FireEvent("install", "organic");
        AppsFlyerManager.Events.AdView();
        var events = Queued();
        Assert.Equal(new[] { "install", "ad_view" }, events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal("appsflyer", e.Provider));
        Assert.Equal(new[] { ("install", "organic") }, Values(events[0].Parameters));
        // The properties are an empty JSON object and not empty text, which Values could not
        // parse.
        Assert.Empty(Values(events[1].UserProperties));
    }

    [Fact]
    public void The_idle_facebook_wrapper_when_started_logs_activations_and_forwards_requests_with_their_description()
    {
        // Initialize logs the first activation and the resume below the second, so the forwarded
        // request sits between them at index 1.
        Facebook.Initialize();
        Zarvo.Events.OnAnalyticsRequest(new Zarvo.Events.Event
        {
            name = "Level Done",
            description = "the level",
            parameters = [new Zarvo.Events.EventParameter { name = "stars", value = 3 }],
        });
        Zarvo.Events.OnApplicationResumed();
        var events = Queued();
        Assert.Equal(new[] { "fb_mobile_activate_app", "Level Done", "fb_mobile_activate_app" }, events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal("facebook", e.Provider));
        // The number arrives as text, and the description is appended after the event's own
        // parameters as fb_description. The name "Level Done" keeps its space and capitals on this
        // route.
        Assert.Equal(new[] { ("stars", "3"), ("fb_description", "the level") }, Values(events[1].Parameters));
    }

    /// <summary>
    /// Only the space is replaced: "Shop Opened" becomes "Shop_Opened", whereas Send.Send would
    /// also lower the letters. The number 1.5 is written with a point.
    /// </summary>
    [Fact]
    public void A_generic_request_is_logged_with_underscores_for_spaces_and_its_letters_unchanged()
    {
        Firebase.Initialize();
        Zarvo.Events.OnAnalyticsRequest(new Zarvo.Events.Event
        {
            name = "Shop Opened",
            parameters = [new Zarvo.Events.EventParameter { name = "Price", value = 1.5 }],
        });
        var e = Assert.Single(Queued());
        Assert.Equal("Shop_Opened", e.Name);
        Assert.Equal(new[] { ("Price", "1.5") }, Values(e.Parameters));
    }

    [Fact]
    public void A_queue_file_that_is_not_a_database_is_moved_aside_and_one_that_cannot_be_opened_costs_its_events_with_one_line()
    {
        var data = global::Engine.App.DataPath;
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, AnalyticsQueue.FileName);
        // The file has to exist before the first LogEvent, because that is when the queue meets
        // it. It is renamed with .corrupt added, and a new queue at the old path takes the event.
        File.WriteAllText(file, new string('x', 5000));          // not a database
        AnalyticsClient.LogEvent("kept", []);
        Assert.Equal(new[] { "kept" }, Queued().Select(e => e.Name));
        Assert.True(File.Exists(file + ".corrupt"));
        // No frames run in this test, so FrameStep is called by hand before the worker's error
        // line is looked for in the log.
        AnalyticsClient.FrameStep();
        Assert.Single(Logged, l => l.Level == Zarvo.LogLevel.Error && l.Text.Contains("was not a readable database"));

        // Reset comes before the file is deleted, so the second half starts with a new queue and a
        // drop count of its own.
        AnalyticsClient.Reset();
        Logged.Clear();
        File.Delete(file);
        Directory.CreateDirectory(file);                          // a folder where the file should be
        AnalyticsClient.LogEvent("lost", []);
        // The worker gives up in real time on its own thread, so no frame step is passed, only a
        // message for the time limit.
        WaitUntil(() => AnalyticsClient.Queue.HasEnded, null, "the queue did not give up");
        AnalyticsClient.FrameStep();
        Assert.Single(Logged, l => l.Level == Zarvo.LogLevel.Error && l.Text.StartsWith("Analytics: the queue in ", StringComparison.Ordinal) && l.Text.Contains("stopped"));
        // An event logged after the queue has ended is counted at once. AllWritten is still true,
        // so a caller waiting for it does not hang; "lost" and "lost too" make the two drops.
        AnalyticsClient.LogEvent("lost too", []);
        Assert.True(AnalyticsClient.Queue.AllWritten);
        Assert.Equal(2, AnalyticsClient.Queue.Dropped);
        // The expected error line is removed so that it is not left in the shared log when the
        // test ends.
        Logged.Clear();
    }
}
