using Zarvo.Managers;
using Zarvo.Platform.Providers;
using Zarvo.Settings;
using Provider = Zarvo.Platform.Providers.Provider;

namespace Zarvo.Platform;

/// <summary>
/// The ad controller, the only way in to advertising. It creates the ad network adapter the
/// settings name (<see cref="Provider"/>), decides when each kind of ad is fetched and shown,
/// turns the adapter's callbacks into results for the one request under way, applies the
/// frequency rules of interstitials and square ads, and keeps the ads-disabled state that the
/// no-ads purchase sets. Rewarded videos stay available with ads disabled.
/// </summary>
/// <remarks>
/// What a requester of <see cref="Show"/> receives, in order:
/// <list type="bullet">
/// <item>no internet connection: <see cref="Result.Failed"/>, <see cref="Result.Hidden"/>;</item>
/// <item>ads disabled and a promotion, interstitial or video: <see cref="Result.None"/>, <see cref="Result.Hidden"/>;</item>
/// <item>an interstitial loaded ahead of time that is not there yet: <see cref="Result.None"/> (a load starts for next time);</item>
/// <item>a full-screen ad opens: <see cref="Result.Showed"/>; it closes: <see cref="Result.Succeed"/> when the
/// network reported success before (a rewarded video's reward), else <see cref="Result.Failed"/>, then <see cref="Result.Hidden"/>;</item>
/// <item>nothing opens within 15 s of the request (<see cref="WatchdogTimer"/>): <see cref="Result.Failed"/>, <see cref="Result.Hidden"/>;</item>
/// <item>a rewarded video still not loaded after 20 s (<see cref="LoadingCloseTimer"/>): <see cref="Result.Failed"/>,
/// after the loading overlay has closed. The watchdog's 15 s come first, so this is the last
/// resort of a request whose watchdog was stopped.</item>
/// </list>
/// One request is tracked at a time: a new one replaces the callback of the one before, so the
/// results of the ad on screen go to the newest requester.
/// </remarks>
public static class Ad
{
    /// <summary>Ad kinds.</summary>
    public enum Type
    {
        None = 0,
        Mediations = 1,
        Promotion = 2,
        Square = 3,
        Banner = 4,
        Interstitial = 5,
        Incentivized = 6,
        Video = 7,
    }

    /// <summary>Outcomes reported to the callback of a show request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
        Showed = 3,
        Hidden = 4,
    }

    /// <summary>Whether ads are switched on ("states.ad").</summary>
    public enum State
    {
        Enabled = 0,
        Disabled = 1,
    }

    /// <summary>Run counts and times the frequency rules read.</summary>
    public struct Counters
    {
        public int interstitial;
        public int promotion;
        public int banner;
        public int square;
        public int lastRewardedVideoTime;
    }

    /// <summary>Storage key of the ads-disabled state (0 enabled, 1 disabled).</summary>
    public const string StateKey = "states.ad";
    /// <summary>Storage key set to 1 once the first interstitial of the installation was allowed.</summary>
    public const string FirstAppLaunchKey = "Interstitial.FirstAppLaunch";

    /// <summary>The watchdog of a full-screen request: nothing opened within 15 s ends it.</summary>
    public const string WatchdogTimer = "ad.pause";
    public const string PromotionPoll = "ad.promotion.pause";
    public const string InterstitialPoll = "ad.interstitial.pause";
    public const string VideoPoll = "ad.video.pause";
    public const string IncentivizedPoll = "ad.incentivized.pause";
    /// <summary>The give-up of a rewarded video that does not load: 20 s.</summary>
    public const string LoadingCloseTimer = "ad.loading.close";

    public const float WatchdogSeconds = 15f;
    public const int PollCount = 15;
    public const float LoadingCloseSeconds = 20f;

    /// <summary>Remote keys of the interstitial rule (integers; the settings give the defaults).</summary>
    public const string BeforeFirstKey = "ad_interstitial_before_first";
    public const string IntervalKey = "ad_interstitial_interval";
    public const string LastRewardedVideoKey = "ad_interstitial_last_rv";
    public const string FrequencyKey = "ad_interstitial_frequency";

    /// <summary>Where the end-of-run square ad is shown.</summary>
    public const float FinishSquareX = 3f, FinishSquareY = 2.8f;

    /// <summary><c>interstitial</c>: finished runs since the last interstitial or rewarded
    /// video; <c>promotion</c>, <c>banner</c>: 1 once shown; <c>square</c>: finished runs
    /// since the last square ad.</summary>
    public static Counters counters;
    /// <summary><c>interstitial</c> and <c>lastRewardedVideoTime</c>: when the last
    /// interstitial and rewarded video were on screen (whole seconds, <see cref="Times"/>).</summary>
    public static Counters times;

    /// <summary>The callback of the request under way.</summary>
    static Action<Result> action;
    static Provider provider = new None();
    /// <summary>The outcome of the current full-screen request, delivered when it closes.</summary>
    static Result latestResult;
    static readonly StoredSwitch<State> state = new(StateKey, () => State.Enabled);
    /// <summary>When the application started (whole seconds), for the first interstitial.</summary>
    static int startSeconds;
    /// <summary>The full-screen ad on screen, or <see cref="Type.None"/>.</summary>
    static Type onScreen;

    static readonly global::Zarvo.Settings.Settings noSettings = new();
    static global::Zarvo.Settings.Settings Config => Settings.settings ?? noSettings;

    public static Provider CurrentProvider => provider;

    public static void Initialize()
    {
        counters.interstitial = 0;
        counters.promotion = 0;
        counters.banner = 0;
        counters.lastRewardedVideoTime = 0;
        AdStage.StageLog.Writer = WriteStageLog;
        provider = Config.provider switch
        {
            Zarvo.Settings.Provider.Type.Admob => new Admob(),
            Zarvo.Settings.Provider.Type.Ironsource => new Ironsource(),
            _ => provider,
        };
        Subscribe();
    }

    /// <summary>Puts <paramref name="adapter"/> in place of the adapter the settings chose
    /// (tests script a network with it).</summary>
    internal static void UseProvider(Provider adapter) => provider = adapter ?? new None();

    static void WriteStageLog(AdStage.StageLogLevel level, string text)
    {
        if (level == AdStage.StageLogLevel.Error) Debug.LogError(text);
        else Debug.Log(text);
    }

    static void Subscribe()
    {
        Events.ApplicationStarted += OnApplicationStarted;
        Events.AdShowed += OnAdShowed;
        Events.AdHidden += OnAdHidden;
        Events.AdSucceed += OnAdSucceed;
        Events.AdFailed += OnAdFailed;
        Events.AdEnabled += OnAdEnabled;
        Events.AdDisabled += OnAdDisabled;
        Events.PromotionShowed += OnPromotionShowed;
        Events.PromotionHidden += OnPromotionHidden;
        Events.PromotionFailed += OnPromotionFailed;
        Events.AdRequestStarted += OnAdRequestStarted;
        Events.AdRequestFinished += OnAdRequestFinished;
        Events.ApplicationResumed += OnApplicationResumed;
    }

    /// <summary>The window came back (a focus loss ended) while a full-screen ad is still up:
    /// the game behind it stays paused, as it was when the ad opened, so the music does not
    /// play under the ad. The pause is put back on the next frame, after every handler of the
    /// resume has run.</summary>
    static void OnApplicationResumed()
    {
        if (onScreen == Type.None) return;
        Pause.Delay(0f, () =>
        {
            if (onScreen != Type.None) Events.OnApplicationPaused(true);
        });
    }

    static void OnApplicationStarted()
    {
        var s = Config;
        if (s.promotion.display == DisplaySettings.Display) Show(Type.Promotion, null);
        if (s.banner.display != BannerDisplaySettings.None)
        {
            Fetch(Type.Banner);
            if (s.banner.display == BannerDisplaySettings.OnApplicationStart && counters.banner == 0) Show(Type.Banner, null);
        }
        if (s.interstitial.fetch == FetchSettings.OnAdvance) Fetch(Type.Interstitial);
        if (s.incentivized.fetch == FetchSettings.OnAdvance) Fetch(Type.Incentivized);
        int now = Times.NowSeconds();
        times.interstitial = now;
        times.lastRewardedVideoTime = now;
        startSeconds = now;
    }

    // ---- state ----

    /// <summary>Whether ads are switched on; read from "states.ad" on first use (default on).
    /// The no-ads purchase switches them off for good; rewarded videos stay either way.</summary>
    public static State GetState() => state.Value;

    static bool Disabled => state.Value == State.Disabled;

    /// <summary>Sets the state when it differs: announces it (<c>AdDisabled</c> or
    /// <c>AdEnabled</c>), writes "states.ad" and commits the store. Returns the state.</summary>
    public static State ChangeState(State value)
    {
        if (state.Value == value) return value;
        state.Value = value;
        if (value == State.Disabled) Events.OnAdDisabled();
        else Events.OnAdEnabled();
        state.Save();
        return value;
    }

    /// <summary>Flips the state as <see cref="ChangeState"/> does.</summary>
    public static State ToggleState() => ChangeState(state.Value == State.Enabled ? State.Disabled : State.Enabled);

    static void OnAdEnabled() { }

    static void OnAdDisabled() => provider.HideBanner();

    // ---- requests ----

    /// <summary>
    /// Requests an ad of <paramref name="type"/>; <paramref name="callback"/> (may be null)
    /// receives the results described on the class. A test can answer in place of the network
    /// with <see cref="Overrides.AdResults"/>: its results are delivered at once, in order.
    /// </summary>
    public static void Show(Type type, Action<Result> callback)
    {
        if (Overrides.AdResults != null)
        {
            var scripted = Overrides.AdResults(type);
            if (callback == null || scripted == null) return;
            foreach (var r in scripted) callback(r);
            return;
        }

        action = callback;
        if (!Internet.Status())
        {
            Deliver(Result.Failed);
            Deliver(Result.Hidden);
            return;
        }
        if (Disabled && type is Type.Promotion or Type.Interstitial or Type.Video)
        {
            Deliver(Result.None);
            Deliver(Result.Hidden);
            return;
        }

        var s = Config;
        switch (type)
        {
            case Type.Promotion:
                if (provider.IsPromotionAvailable()) ShowOnProvider(Type.Promotion);
                else
                {
                    Fetch(Type.Promotion);
                    Poll(PromotionPoll, provider.IsPromotionAvailable, () => ShowOnProvider(Type.Promotion));
                }
                break;
            case Type.Square:
                if (s.square.display == DisplaySettings.Display) provider.ShowSquare(0f, 0f);
                break;
            case Type.Banner:
                if (s.banner.display != BannerDisplaySettings.None)
                {
                    Events.OnAdRequestStarted(Type.Banner);
                    provider.ShowBanner();
                }
                break;
            case Type.Interstitial:
                if (s.interstitial.fetch == FetchSettings.OnRequest)
                    ShowWhenLoaded(Type.Interstitial, InterstitialPoll, provider.IsInterstitialAvailable);
                else if (provider.IsInterstitialAvailable())
                {
                    Events.OnAdRequestStarted(Type.Interstitial);
                    ShowOnProvider(Type.Interstitial);
                }
                else
                {
                    Deliver(Result.None);
                    Fetch(Type.Interstitial);
                }
                break;
            case Type.Video:
                ShowWhenLoaded(Type.Video, VideoPoll, IsVideoAvailable);
                break;
            case Type.Incentivized:
                ShowIncentivized();
                break;
            case Type.Mediations:
                provider.ShowMediations();
                break;
        }
    }

    /// <summary>An interstitial or video loaded on request: the overlay comes up, then the ad is
    /// shown at once when it is there, or as soon as it loads within 15 s.</summary>
    static void ShowWhenLoaded(Type type, string poll, Func<bool> available)
    {
        ShowLoading(() =>
        {
            Events.OnAdRequestStarted(type);
            if (available()) ShowOnProvider(type);
            else
            {
                Fetch(type);
                Poll(poll, available, () => ShowOnProvider(type));
            }
        });
    }

    /// <summary>A rewarded video, whatever the state: under the overlay it is shown at once when
    /// loaded; otherwise it is loaded and shown as soon as it is there within 15 s, and after
    /// 20 s the request gives up (the overlay closes, then its requester gets Failed).</summary>
    static void ShowIncentivized()
    {
        ShowLoading(() =>
        {
            if (IsIncentivizedAvailable()) ShowOnProvider(Type.Incentivized);
            else
            {
                Fetch(Type.Incentivized);
                Poll(IncentivizedPoll, IsIncentivizedAvailable, () =>
                {
                    Pause.Stop(LoadingCloseTimer);
                    ShowOnProvider(Type.Incentivized);
                });
                var requester = action;
                Pause.Delay(LoadingCloseSeconds, LoadingCloseTimer, () =>
                {
                    if (action == requester) action = null;
                    HideLoading(() => requester?.Invoke(Result.Failed));
                });
            }
            Events.OnAdRequestStarted(Type.Incentivized);
        });
    }

    /// <summary>Checks <paramref name="available"/> once a second, 15 times; the first time it
    /// holds the poll stops and <paramref name="then"/> runs.</summary>
    static void Poll(string name, Func<bool> available, Action then)
    {
        Pause.Stop(name);
        Pause.Repeat(PollCount, name, () =>
        {
            if (!available()) return;
            Pause.Stop(name);
            then();
        });
    }

    /// <summary>The adapter's show of a kind, skipped when that kind's display setting is off.</summary>
    static void ShowOnProvider(Type type)
    {
        var s = Config;
        switch (type)
        {
            case Type.Promotion:
                if (s.promotion.display == DisplaySettings.Display) provider.ShowPromotion();
                break;
            case Type.Interstitial:
                if (s.interstitial.display == DisplaySettings.Display) provider.ShowInterstitial();
                break;
            case Type.Incentivized:
                if (s.incentivized.display == DisplaySettings.Display) provider.ShowIncentivized();
                break;
            case Type.Video:
                if (s.incentivized.display == DisplaySettings.Display) provider.ShowIncentivized();
                break;
        }
    }

    /// <summary>Asks the adapter to load an ad of <paramref name="type"/>: nothing without
    /// internet; with ads disabled only rewarded videos and promotions; a fetched interstitial
    /// is announced with <c>AdFetch</c>.</summary>
    public static void Fetch(Type type)
    {
        if (!Internet.Status()) return;
        if (Disabled && type is not (Type.Incentivized or Type.Promotion)) return;
        switch (type)
        {
            case Type.Promotion: provider.FetchPromotion(); break;
            case Type.Square: provider.FetchSquare(); break;
            case Type.Banner: provider.FetchBanner(); break;
            case Type.Interstitial:
                provider.FetchInterstitial();
                Events.OnAdFetch(Type.Interstitial);
                break;
            case Type.Incentivized: provider.FetchIncentivized(); break;
            case Type.Video: provider.FetchVideo(); break;
        }
    }

    /// <summary>Asks the adapter to take an ad of <paramref name="type"/> down; the callback is
    /// not called. Hiding a promotion also stops waiting for one.</summary>
    public static void Hide(Type type, Action<Result> callback = null)
    {
        switch (type)
        {
            case Type.Mediations: provider.HideMediations(); break;
            case Type.Promotion:
                provider.HidePromotion();
                Pause.Stop(PromotionPoll);
                break;
            case Type.Square: provider.HideSquare(); break;
            case Type.Banner: provider.HideBanner(); break;
            case Type.Interstitial: provider.HideInterstitial(); break;
            case Type.Incentivized: provider.HideIncentivized(); break;
            case Type.Video: provider.HideVideo(); break;
        }
    }

    /// <summary>The adapter's availability of <paramref name="type"/>.</summary>
    public static bool Available(Type type) => type switch
    {
        Type.Mediations => provider.IsMediationsAvailable(),
        Type.Promotion => IsPromotionAvailable(),
        Type.Square => IsSquareAvailable(),
        Type.Banner => IsBannerAvailable(),
        Type.Interstitial => IsInterstitialAvailable(),
        Type.Incentivized => IsIncentivizedAvailable(),
        Type.Video => IsVideoAvailable(),
        _ => false,
    };

    public static bool IsPromotionAvailable() => provider.IsPromotionAvailable();
    public static bool IsSquareAvailable() => provider.IsSquareAvailable();
    public static bool IsBannerAvailable() => provider.IsBannerAvailable();
    public static bool IsInterstitialAvailable() => provider.IsInterstitialAvailable();

    public static bool IsIncentivizedAvailable()
        => Config.incentivized.display == DisplaySettings.Display && provider.IsIncentivizedAvailable();

    public static bool IsVideoAvailable()
        => Config.incentivized.display == DisplaySettings.Display && provider.IsVideoAvailable();

    // ---- delivery ----

    static void Deliver(Result result) => action?.Invoke(result);

    static void ShowLoading(Action then) => Events.OnLoadingShowed(then);
    static void HideLoading(Action then) => Events.OnLoadingHidden(then);

    static bool IsFullScreen(Type type) => type is Type.Promotion or Type.Interstitial or Type.Incentivized or Type.Video;

    /// <summary>A request began: until the network says otherwise its outcome is a failure, and a
    /// full-screen one has 15 s to open before the watchdog reports it failed and closed.</summary>
    static void OnAdRequestStarted(Type type)
    {
        latestResult = Result.Failed;
        if (!IsFullScreen(type)) return;
        Pause.Delay(WatchdogSeconds, WatchdogTimer, () =>
        {
            Debug.Log("Ad " + type + " did not open within " + WatchdogSeconds + " s");
            Events.OnAdFailed(type);
            Events.OnAdHidden(type);
        });
    }

    static void OnAdShowed(Type type)
    {
        switch (type)
        {
            case Type.Banner:
                counters.banner = 1;
                break;
            case Type.Square:
                counters.square = 0;
                break;
            case Type.Promotion:
            case Type.Interstitial:
            case Type.Incentivized:
            case Type.Video:
                onScreen = type;
                Events.OnApplicationPaused(false);
                Pause.Stop(WatchdogTimer);
                if (type == Type.Promotion) counters.promotion = 1;
                else if (type == Type.Interstitial)
                {
                    counters.interstitial = 0;
                    times.interstitial = Times.NowSeconds();
                }
                else if (type == Type.Incentivized)
                {
                    counters.interstitial = 0;
                    times.lastRewardedVideoTime = Times.NowSeconds();
                }
                break;
        }
        Events.OnAdRequestFinished(type, Result.Showed);
    }

    static void OnAdHidden(Type type)
    {
        if (type == onScreen) onScreen = Type.None;
        Events.OnAdRequestFinished(type, Result.Hidden);
        if (!IsFullScreen(type)) return;
        Events.OnApplicationResumed();
        if (type == Type.Incentivized)
        {
            counters.interstitial = 0;
            times.lastRewardedVideoTime = Times.NowSeconds();
        }
        else if (type == Type.Interstitial)
        {
            counters.interstitial = 0;
            times.interstitial = Times.NowSeconds();
        }
    }

    static void OnAdSucceed(Type type) => Events.OnAdRequestFinished(type, Result.Succeed);
    static void OnAdFailed(Type type) => Events.OnAdRequestFinished(type, Result.Failed);

    static void OnPromotionShowed(bool sound)
    {
        OnAdShowed(Type.Promotion);
        Events.OnApplicationPaused(sound);
    }

    static void OnPromotionHidden()
    {
        OnAdHidden(Type.Promotion);
        Events.OnApplicationResumed();
    }

    static void OnPromotionFailed() => Events.OnAdRequestFinished(Type.Promotion, Result.Failed);

    static void OnAdRequestFinished(Type type, Result result)
    {
        if (type == Type.Promotion)
        {
            if (result is Result.Failed or Result.Hidden)
            {
                var requester = action;
                HideLoading(() =>
                {
                    requester?.Invoke(result);
                    Forget(requester);
                });
            }
            else Deliver(result);
        }
        else if (type is Type.Interstitial or Type.Incentivized or Type.Video)
        {
            switch (result)
            {
                case Result.Succeed:
                case Result.Failed:
                    latestResult = result;
                    break;
                case Result.Showed:
                    Deliver(result);
                    break;
                case Result.Hidden:
                {
                    var requester = action;
                    var outcome = latestResult;
                    HideLoading(() =>
                    {
                        requester?.Invoke(outcome);
                        requester?.Invoke(Result.Hidden);
                        Forget(requester);
                    });
                    break;
                }
            }
        }
        else return;

        Pause.Stop(InterstitialPoll);
        Pause.Stop(VideoPoll);
        Pause.Stop(IncentivizedPoll);
        Pause.Stop(LoadingCloseTimer);

        // What closed is loaded again for next time; rewarded videos follow the interstitials'
        // fetch setting.
        if (result == Result.Hidden && Config.interstitial.fetch == FetchSettings.OnAdvance)
        {
            if (type == Type.Interstitial) Fetch(Type.Interstitial);
            else if (type == Type.Incentivized) Fetch(Type.Incentivized);
        }
    }

    /// <summary>Forgets the callback once its request is over, unless a newer request took its place.</summary>
    static void Forget(Action<Result> requester)
    {
        if (action == requester) action = null;
    }

    // ---- state-driven decisions ----

    /// <summary>Entering the menu: <see cref="Result.None"/>, then the first banner when it
    /// is to appear in the menu.</summary>
    public static void OnMenu(Action<Result> callback) => OnScreen(callback, BannerDisplaySettings.OnMenuState);

    /// <summary>Starting a run: <see cref="Result.None"/>, then the first banner when it is to
    /// appear in the game.</summary>
    public static void OnGame(Action<Result> callback) => OnScreen(callback, BannerDisplaySettings.OnGameState);

    static void OnScreen(Action<Result> callback, BannerDisplaySettings when)
    {
        callback?.Invoke(Result.None);
        if (Disabled) return;
        if (Config.banner.display == when && counters.banner == 0) Show(Type.Banner, null);
    }

    /// <summary>
    /// The end of a run: a banner when it is to appear now; else a square ad when it is due
    /// (loaded one run ahead); else a promotion not shown yet; else an interstitial when its
    /// conditions hold (<see cref="AreInterstitialConditionsMet"/>). Whatever shows nothing
    /// delivers <see cref="Result.None"/>.
    /// </summary>
    public static void OnFinish(Action<Result> callback)
    {
        if (Disabled)
        {
            callback?.Invoke(Result.None);
            return;
        }
        var s = Config;
        if (s.banner.display == BannerDisplaySettings.OnFinishState && counters.banner == 0) Show(Type.Banner, null);
        if (s.square.display == DisplaySettings.Display)
        {
            counters.square++;
            if (s.square.frequency == counters.square + 1) Fetch(Type.Square);
            if (counters.square >= s.square.frequency && IsSquareAvailable())
            {
                Events.OnAdRequestStarted(Type.Square);
                provider.ShowSquare(FinishSquareX, FinishSquareY);
                callback?.Invoke(Result.None);
                return;
            }
        }
        if (s.promotion.display == DisplaySettings.Display && counters.promotion == 0 && IsPromotionAvailable())
        {
            ShowLoading(() => Show(Type.Promotion, callback));
            return;
        }
        if (s.interstitial.display == DisplaySettings.Display)
        {
            counters.interstitial++;
            if (AreInterstitialConditionsMet()) Show(Type.Interstitial, callback);
            return;
        }
        callback?.Invoke(Result.None);
    }

    /// <summary>
    /// Whether an interstitial may be shown now. Once the first interstitial of the installation
    /// was allowed: when more than the interval has passed since the last interstitial and more
    /// than the last-rewarded-video limit since the last rewarded video, or when at least the
    /// frequency of finished runs has passed since either. Before that: once the application has
    /// run the before-first time in this launch, which allows it and marks it for good.
    /// </summary>
    public static bool AreInterstitialConditionsMet()
    {
        int now = Times.NowSeconds();
        if (StorageManager.GetInt(FirstAppLaunchKey, 0) == 1)
        {
            int sinceInterstitial = now - times.interstitial;
            int sinceVideo = now - times.lastRewardedVideoTime;
            int interval = GetInterstitialInterval();
            int lastVideo = GetInterstitialLastRewardedVideo();
            int frequency = GetInterstitialFrequency();
            Debug.Log("Time since last interstitial ad : " + Text(sinceInterstitial) + "s / " + Text(interval) + "s");
            Debug.Log("Time since last rewarded video ad : " + Text(sinceVideo) + "s / " + Text(lastVideo) + "s");
            Debug.Log("Games played since last interstitial ad : " + Text(counters.interstitial) + " / " + Text(frequency));
            if (sinceInterstitial > interval && sinceVideo > lastVideo) return true;
            return counters.interstitial >= frequency;
        }
        int played = now - startSeconds;
        int beforeFirst = GetInterstitialBeforeFirst();
        if (played < beforeFirst)
        {
            Debug.Log("Not showing interstitial (only played " + Text(played) + "s / " + Text(beforeFirst) + "s before first interstitial).");
            return false;
        }
        StorageManager.SetInt(FirstAppLaunchKey, 1);
        StorageManager.Save();
        Debug.Log("Showing first interstitial after " + Text(played) + "s / " + Text(beforeFirst) + "s");
        return true;
    }

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int GetInterstitialBeforeFirst() => Firebase.Parameters.GetInt(BeforeFirstKey, Config.interstitial.interstitialBeforeFirst);
    public static int GetInterstitialInterval() => Firebase.Parameters.GetInt(IntervalKey, Config.interstitial.time);
    public static int GetInterstitialLastRewardedVideo() => Firebase.Parameters.GetInt(LastRewardedVideoKey, Config.interstitial.lastRewardedVideoTime);
    public static int GetInterstitialFrequency() => Firebase.Parameters.GetInt(FrequencyKey, Config.interstitial.frequency);

    internal static void Reset()
    {
        state.Forget();
        counters = default;
        times = default;
        action = null;
        provider = new None();
        latestResult = Result.None;
        startSeconds = 0;
        onScreen = Type.None;
        AdStage.Stage.Reset();
        Lodestone.Mediation.Reset();
        Mobcast.MobcastAds.Reset();
    }
}
