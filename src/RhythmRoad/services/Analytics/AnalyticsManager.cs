using System.Globalization;
using Zarvo.Managers;
using Zarvo.Platform;
using AdType = Zarvo.Platform.Ad.Type;
using GameEvents = Zarvo.Application.Events;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Managers;

/// <summary>
/// Turns the game's and the framework's events into analytics events: the one-time milestones
/// (first start, menu, run, finish), the screens, the start, finish and failure of a song with
/// the run's figures, level-ups, ratings, song unlocks, purchases and the ad funnel. Before
/// every event the 22 user properties are set afresh (<see cref="Events.Send(string, IReadOnlyList{KeyValuePair{string, string}})"/>).
/// It only listens; besides the events it shows the no-internet toast.
/// </summary>
public static class AnalyticsManager
{
    public const string NoInternetToast = "No Intenet Access";

    /// <summary>Unscaled application time at the last song start: where "playtime" counts from.</summary>
    public static float time;
    /// <summary>The run's coin counter: 0 at every reset, and nothing adds to it.</summary>
    public static int coins;
    /// <summary>The advertiser id the ad network reports ("uid"); the desktop's ad layer has
    /// none, so it stays empty unless that layer sets it.</summary>
    public static string advertiserId = "";

    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        GameEvents.MenuState += OnMenuState;
        GameEvents.GameState += OnGameState;
        GameEvents.ApplicationLoaded += OnApplicationLoaded;
        GameEvents.TutorialStartRequest += OnTutorialStartRequest;
        GameEvents.TutorialFinishRequest += OnTutorialFinishRequest;
        GameEvents.StoreState += OnStoreState;
        GameEvents.UnlockState += OnUnlockState;
        GameEvents.SongState += OnSongState;
        GameEvents.FinishState += OnFinishState;
        GameEvents.LevelIncremented += OnLevelIncremented;
        GameEvents.Rate += OnRate;
        GameEvents.SongVideoUnlock += OnSongVideoUnlock;
        GameEvents.BuyProductRequest += OnBuyProductRequest;
        GameEvents.BuyProductSucceed += OnBuyProductSucceed;
        GameEvents.AdRequestStarted += OnAdRequestStarted;
        GameEvents.AdShowed += OnAdShowed;
        GameEvents.AdSucceed += OnAdSucceed;
        GameEvents.AdFailed += OnAdFailed;
        GameEvents.Reset += OnReset;
        GameEvents.NoInternet += OnNoInternet;
    }

    // ---- handlers ----

    static void OnMenuState() => Events.Send(Events.FireEvent.first_menu, "");

    static void OnGameState()
    {
        Events.Send(Events.FireEvent.first_game, "");
        if (StatesManager.previousState != State.Menu) return;
        var p = Events.Begin();
        AddSong(p, playtime: "");
        p.Add(Pair("currency", Currency()));
        Events.Send("song_start", p);
        time = Now();
    }

    static void OnApplicationLoaded() => Events.Send(Events.FireEvent.first_finish, "");

    static void OnTutorialStartRequest()
    {
        Events.Send(Events.FireEvent.tutorial, "");
        Events.Send(Events.FireEvent.tutorial_start, "");
    }

    static void OnTutorialFinishRequest() => Events.Send(Events.FireEvent.tutorial_finish, "");

    static void OnStoreState() => SendScreen(State.Store);
    static void OnUnlockState() => SendScreen(State.Unlock);
    static void OnSongState() => SendScreen(State.Song);

    /// <summary>"screen_" + the state's name, with one parameter of that name as written
    /// ("screen_Song"); the event name itself goes out in lower case.</summary>
    static void SendScreen(State state)
    {
        var name = "screen_" + state;
        var p = Events.Begin();
        p.Add(Pair(name, ""));
        Events.Send(name, p);
    }

    static void OnFinishState()
    {
        bool crashed = PlayerManager.player?.state == Entities.Character.State.Crash;
        var p = Events.Begin();
        if (crashed)
        {
            p.Add(Pair("level", Level()));
            p.Add(Pair("name", ""));
            p.Add(Pair("unlock", ""));
            p.Add(Pair("playtime", PlayTime()));
            p.Add(Pair("challenge", ""));
            p.Add(Pair("score", Score()));
            p.Add(Pair("progress", Progress()));
            Events.Send("song_fail", p);
            return;
        }
        AddSong(p, PlayTime());
        p.Add(Pair("currency", Currency()));
        Events.Send("song_finish", p);
    }

    /// <summary>level, name, unlock, playtime, score, progress.</summary>
    static void AddSong(List<KeyValuePair<string, string>> p, string playtime)
    {
        p.Add(Pair("level", Level()));
        p.Add(Pair("name", ""));
        p.Add(Pair("unlock", ""));
        p.Add(Pair("playtime", playtime));
        p.Add(Pair("score", Score()));
        p.Add(Pair("progress", Progress()));
    }

    static void OnLevelIncremented()
    {
        var p = Events.Begin();
        p.Add(Pair("value", Whole(CounterManager.level)));
        Events.Send("level_up", p);
    }

    static void OnRate(int starsCount)
    {
        var p = Events.Begin();
        p.Add(Pair("rate_count", Whole(starsCount)));
        AddSong(p, PlayTime());
        Events.Send("rate", p);
    }

    static void OnSongVideoUnlock(SongsManager.Item item)
    {
        if (item == null) return;
        var id = Whole(item.index);
        var p = Events.Begin();
        p.Add(Pair("item_name", ItemName(item, id)));
        p.Add(Pair("item_type", item.itemType.ToString()));
        p.Add(Pair("item_id", id));
        p.Add(Pair("item_value", "0"));
        p.Add(Pair("item_reason", Events.ItemEvent.rad.ToString()));
        p.Add(Pair("screen", StatesManager.currentState.ToString().ToLowerInvariant()));
        Events.Send("item_buy", p);
    }

    /// <summary>The song's title; a song whose title is empty (or that has no name at all)
    /// reports its index instead.</summary>
    static string ItemName(SongsManager.Item item, string id)
    {
        var name = item.data != null ? item.data.title : item.name;
        return string.IsNullOrEmpty(name) ? id : name;
    }

    static void OnBuyProductRequest() => Events.Send("iap_impression", Events.Begin());

    static void OnBuyProductSucceed(string name, string id, int price)
    {
        var p = Events.Begin();
        p.Add(Pair("item_name", name ?? ""));
        p.Add(Pair("item_id", id ?? ""));
        p.Add(Pair("item_value", Whole(price)));
        Events.Send("iap_click", p);
    }

    static void OnAdRequestStarted(AdType type) => SendAd(type, Events.AdsEvent.bannerads_request, Events.AdsEvent.fullads_request, Events.AdsEvent.videoads_request);

    static void OnAdShowed(AdType type) => SendAd(type, Events.AdsEvent.bannerads_show, Events.AdsEvent.fullads_show, Events.AdsEvent.videoads_show);

    static void OnAdSucceed(AdType type) => SendAd(type, null, Events.AdsEvent.fullads_finish, Events.AdsEvent.videoads_finish);

    static void OnAdFailed(AdType type) => SendAd(type, Events.AdsEvent.bannerads_failed, Events.AdsEvent.fullads_failed, Events.AdsEvent.videoads_failed);

    /// <summary>The ad event of a banner, an interstitial or a rewarded video, with the
    /// player's progress; other ad kinds send nothing.</summary>
    static void SendAd(AdType type, Events.AdsEvent? banner, Events.AdsEvent? interstitial, Events.AdsEvent? video)
    {
        var e = type switch
        {
            AdType.Banner => banner,
            AdType.Interstitial => interstitial,
            AdType.Incentivized => video,
            _ => null,
        };
        if (e == null) return;
        var p = Events.Begin();
        p.Add(Pair("progress", Progress()));
        Events.Send(e.Value.ToString(), p);
    }

    static void OnReset() => coins = 0;

    static void OnNoInternet() => Toast.ShowToastMessage(NoInternetToast);

    // ---- common values ----

    static KeyValuePair<string, string> Pair(string key, string value) => new(key, value);

    static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    static float Now() => (float)Engine.Time.UnscaledTime;

    static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The index of the current song.</summary>
    static string Level() => Whole(MusicManager.musicIndex);

    /// <summary>The player's progress along the level in whole percent (truncated).</summary>
    static string Progress() => Whole((int)(LevelsManager.GetPlayerProgress() * 100f));

    static string PlayTime() => FloatText(Now() - time);

    static string Currency() => Whole(CounterManager.gems);

    /// <summary>The run's score record: the score, the best score and whether this run beat it.</summary>
    static string Score()
    {
        var s = CounterManager.values.score;
        return "{\"current\":" + Whole(s.current) + ",\"best\":" + Whole(s.best) + ",\"update\":" + (s.update ? "true" : "false") + "}";
    }

    internal static void Reset()
    {
        time = 0f;
        coins = 0;
        advertiserId = "";
        Events.ResetState();
    }

    /// <summary>The send pipeline of the analytics events.</summary>
    public static class Events
    {
        /// <summary>Milestone events, sent by name.</summary>
        public enum FireEvent
        {
            first_start = 0,
            first_menu = 1,
            first_game = 2,
            first_finish = 3,
            tutorial = 4,
            tutorial_start = 5,
            tutorial_finish = 6,
        }

        /// <summary>The ad funnel's event names (the click and load names are not produced).</summary>
        public enum AdsEvent
        {
            bannerads_show = 0,
            bannerads_request = 1,
            bannerads_failed = 2,
            bannerads_click = 3,
            fullads_show = 4,
            fullads_load = 5,
            fullads_click = 6,
            fullads_finish = 7,
            fullads_failed = 8,
            fullads_request = 9,
            videoads_show = 10,
            videoads_click = 11,
            videoads_finish = 12,
            videoads_failed = 13,
            videoads_request = 14,
        }

        /// <summary>The reason of an item event.</summary>
        public enum ItemEvent
        {
            currency = 0,
            rad = 1,
            mission = 2,
            spin = 3,
            media = 4,
            iap = 5,
        }

        /// <summary>The user property names (<see cref="UserKey.total_time"/> is never set).</summary>
        public enum UserKey
        {
            uid, session, screen, play_time, ab,
            bannerads_show, bannerads_click, fullads_show, fullads_click, fullads_finish,
            videoads_show, videoads_click, videoads_finish, song_start, song_end,
            cown, ccol, session_duration, song_buy, lvl, iapltv, appsflyer_id, total_time,
        }

        /// <summary>The user properties set before every event, in this order.</summary>
        public static readonly UserKey[] UserPropertyOrder =
        [
            UserKey.uid, UserKey.session, UserKey.screen, UserKey.play_time, UserKey.ab,
            UserKey.bannerads_show, UserKey.bannerads_click, UserKey.fullads_show, UserKey.fullads_click, UserKey.fullads_finish,
            UserKey.videoads_show, UserKey.videoads_click, UserKey.videoads_finish, UserKey.song_start, UserKey.song_end,
            UserKey.cown, UserKey.ccol, UserKey.session_duration, UserKey.song_buy, UserKey.lvl, UserKey.iapltv, UserKey.appsflyer_id,
        ];

        // The parameter list handed to Send: one list, refilled by each event (main thread only).
        static readonly List<KeyValuePair<string, string>> parameters = new(16);
        static readonly Dictionary<string, int> seen = new(16, StringComparer.Ordinal);

        /// <summary>An empty parameter list for the next <see cref="Send(string, IReadOnlyList{KeyValuePair{string, string}})"/>.</summary>
        internal static List<KeyValuePair<string, string>> Begin()
        {
            parameters.Clear();
            return parameters;
        }

        /// <summary>Sends a milestone event: its name, with one parameter of the same name
        /// holding <paramref name="value"/>. A "first_" event is sent once per installation: its
        /// stored flag is checked first and set (and the store committed) right after.</summary>
        public static void Send(FireEvent fireEvent, string value)
        {
            var name = fireEvent.ToString();
            bool once = fireEvent <= FireEvent.first_finish;
            if (once && StorageManager.GetBool(name, false)) return;
            var p = Begin();
            p.Add(new KeyValuePair<string, string>(name, value ?? ""));
            Send(name, p);
            if (!once) return;
            StorageManager.SetBool(name, true);
            StorageManager.Save();
        }

        /// <summary>
        /// Sends one event: the parameters are taken in order (a key met a second time is left
        /// out and logged as "event_key:" + key), the user properties are set afresh in their
        /// order, and the event is logged under its name in lower case with spaces turned into
        /// "_"; the debug line "Event:" + that name follows.
        /// </summary>
        public static void Send(string name, IReadOnlyList<KeyValuePair<string, string>> list)
        {
            seen.Clear();
            var kept = new List<AnalyticsValue>(list?.Count ?? 0);
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                {
                    var key = list[i].Key ?? "";
                    if (!seen.TryAdd(key, i))
                    {
                        Debug.Log("event_key:" + key);
                        continue;
                    }
                    kept.Add(new AnalyticsValue(key, list[i].Value ?? ""));
                }
            SetUserProperties();
            var eventName = EventName(name);
            AnalyticsClient.LogEvent(eventName, kept.ToArray());
            Debug.Log("Event:" + eventName);
        }

        /// <summary>The name an event is logged under: lower case, spaces as "_".</summary>
        public static string EventName(string name) => (name ?? "").ToLowerInvariant().Replace(' ', '_');

        static void SetUserProperties()
        {
            var now = FloatText(Now());
            foreach (var key in UserPropertyOrder) AnalyticsClient.SetUserProperty(key.ToString(), UserProperty(key, now));
        }

        static string UserProperty(UserKey key, string now) => key switch
        {
            UserKey.uid => advertiserId ?? "",
            UserKey.session => Counter(TrackCounter.CountType.session),
            UserKey.screen => StatesManager.currentState.ToString().ToLowerInvariant(),
            UserKey.play_time => now,
            UserKey.ab => "n/a",
            UserKey.bannerads_show => Counter(TrackCounter.CountType.pro_bad_imp),
            UserKey.bannerads_click => Counter(TrackCounter.CountType.pro_bad_click),
            UserKey.fullads_show => Counter(TrackCounter.CountType.pro_fad_imp),
            UserKey.fullads_click => Counter(TrackCounter.CountType.pro_fad_click),
            UserKey.fullads_finish => Counter(TrackCounter.CountType.pro_fad_finish),
            UserKey.videoads_show => Counter(TrackCounter.CountType.pro_rad_imp),
            UserKey.videoads_click => Counter(TrackCounter.CountType.pro_rad_click),
            UserKey.videoads_finish => Counter(TrackCounter.CountType.pro_rad_finish),
            UserKey.song_start => Counter(TrackCounter.CountType.pro_song_start),
            UserKey.song_end => Counter(TrackCounter.CountType.pro_song_end),
            UserKey.cown => Whole(coins),
            UserKey.ccol => Whole(coins),
            UserKey.session_duration => now,
            UserKey.song_buy => Whole(TrackCounter.GetCounter(TrackCounter.CountType.song_buy) + 1),
            UserKey.lvl => Counter(TrackCounter.CountType.lvl),
            UserKey.iapltv => Counter(TrackCounter.CountType.iapltv),
            UserKey.appsflyer_id => AppsFlyerManager.GetAppsFlyerId(),
            _ => "",
        };

        static string Counter(TrackCounter.CountType type) => Whole(TrackCounter.GetCounter(type));

        internal static void ResetState()
        {
            parameters.Clear();
            seen.Clear();
        }
    }
}
