using AdStage;

namespace Lodestone;

/// <summary>The ad units an app starts the mediation for, one at a time.</summary>
public enum AdUnit { RewardedVideo, Interstitial, Banner, Square }

public enum BannerSize { Standard, Large }

public enum BannerPlacement { Bottom, Top }

/// <summary>What a rewarded video pays, as configured for its placement.</summary>
public sealed class Placement
{
    public string name = "DefaultRewardedVideo";
    public string rewardName = "Reward";
    public int rewardAmount = 1;
}

/// <summary>Why a load or a show did not work.</summary>
public sealed class MediationError
{
    public readonly int code;
    public readonly string message;
    public MediationError(int code, string message) { this.code = code; this.message = message; }
    public override string ToString() => code + ": " + message;
}

/// <summary>
/// The Lodestone mediation client, a stand-in network that serves its ads on the stage. It is
/// static and started once per ad unit with the app's key. Rewarded videos load by themselves
/// once their unit is started, and again after each show or no fill; interstitials and square
/// ads load when asked; a banner loads and stays at the bottom of the screen, changing its
/// creative now and then. Every outcome arrives as a callback of <see cref="MediationCallbacks"/>,
/// on the main thread, never inside the call that caused it.
/// </summary>
public static class Mediation
{
    public const string Name = "Lodestone";

    /// <summary>How the network behaves (fill, times, failures); read at every load and show.</summary>
    public static NetworkProfile Profile = new();

    static HashSet<AdUnit> started = new();
    static string appKey = "";
    static bool? consent;
    static bool adapterDebug, applicationPaused;

    static Slot rewarded, interstitial, banner, square;
    static RewardedView rewardedView;
    static InterstitialView interstitialView;
    static BannerView bannerView;
    static SquareView squareView;
    static bool bannerHidden;
    static Stage.Handle rewardedRetry, bannerRefresh;
    static readonly Placement placement = new();

    static NetworkProfile CurrentProfile() => Profile ?? new NetworkProfile();

    static Slot Rewarded => rewarded ??= new Slot(Name, AdFormat.Rewarded, CurrentProfile);
    static Slot Interstitial => interstitial ??= new Slot(Name, AdFormat.Interstitial, CurrentProfile);
    static Slot Banner => banner ??= new Slot(Name, AdFormat.Banner, CurrentProfile);
    static Slot Square => square ??= new Slot(Name, AdFormat.Square, CurrentProfile);

    public static bool IsStarted(AdUnit unit) => started.Contains(unit);
    public static bool? Consent => consent;
    public static bool ApplicationPaused => applicationPaused;

    /// <summary>Starts the mediation for one ad unit with the app's key (a second start of a
    /// unit changes nothing). Starting rewarded videos begins their loading.</summary>
    public static void Start(string key, AdUnit unit)
    {
        if (string.IsNullOrEmpty(key)) StageLog.Warn(Name + ": started without an app key");
        appKey = key ?? "";
        if (!started.Add(unit)) return;
        StageLog.Info(Name + ": " + unit + " started");
        if (unit == AdUnit.RewardedVideo) LoadRewarded();
    }

    public static void SetConsent(bool given)
    {
        consent = given;
        StageLog.Info(Name + ": consent " + (given ? "given" : "withdrawn"));
    }

    public static void OnApplicationPause(bool paused) => applicationPaused = paused;

    public static void SetAdapterDebug(bool on) => adapterDebug = on;

    /// <summary>Writes the integration report to the log: the key, the started units and
    /// whether each format is ready.</summary>
    public static void ValidateIntegration()
    {
        StageLog.Info(Name + " integration: app key " + (appKey.Length > 0 ? "set" : "MISSING") + ", adapter debug " + (adapterDebug ? "on" : "off"));
        foreach (AdUnit unit in Enum.GetValues<AdUnit>())
            StageLog.Info(Name + " integration: " + unit + " " + (started.Contains(unit) ? "started" : "not started"));
        StageLog.Info(Name + " integration: rewarded video " + (IsRewardedVideoAvailable() ? "available" : "not available")
            + ", interstitial " + (IsInterstitialReady() ? "ready" : "not ready"));
    }

    // ---- rewarded videos ----

    public static bool IsRewardedVideoAvailable() => started.Contains(AdUnit.RewardedVideo) && Rewarded.Ready;

    static void LoadRewarded()
    {
        rewardedRetry.Cancel();
        Rewarded.Load(
            () => MediationCallbacks.RaiseRewardedAvailabilityChanged(true),
            _ => rewardedRetry = Stage.After(Rewarded.Profile.retrySeconds, LoadRewarded));
    }

    public static void ShowRewardedVideo()
    {
        if (!started.Contains(AdUnit.RewardedVideo) || !Rewarded.Ready || rewardedView != null)
        {
            Stage.After(0f, () => MediationCallbacks.RaiseRewardedShowFailed(new MediationError(509, "No rewarded video available")));
            return;
        }
        Stage.After(0f, () => MediationCallbacks.RaiseRewardedAvailabilityChanged(false));
        Rewarded.Show(OpenRewarded, message =>
        {
            MediationCallbacks.RaiseRewardedShowFailed(new MediationError(510, message));
            LoadRewarded();
        });
    }

    static void OpenRewarded(Creative creative)
    {
        var view = RewardedView.Show(creative, Rewarded.Profile, Name);
        rewardedView = view;
        bool granted = false;
        view.started = MediationCallbacks.RaiseRewardedStarted;
        view.ended = MediationCallbacks.RaiseRewardedEnded;
        view.rewarded = () =>
        {
            if (granted) return;
            granted = true;
            MediationCallbacks.RaiseRewarded(placement);
        };
        view.clicked = MediationCallbacks.RaiseRewardedClicked;
        view.closedByPlayer = () =>
        {
            rewardedView = null;
            Rewarded.Closed();
            MediationCallbacks.RaiseRewardedClosed();
            LoadRewarded();
        };
        MediationCallbacks.RaiseRewardedOpened();
    }

    // ---- interstitials ----

    public static bool IsInterstitialReady() => Interstitial.Ready;

    public static void LoadInterstitial()
    {
        if (Interstitial.Ready)
        {
            Stage.After(0f, MediationCallbacks.RaiseInterstitialReady);
            return;
        }
        Interstitial.Load(MediationCallbacks.RaiseInterstitialReady,
            message => MediationCallbacks.RaiseInterstitialLoadFailed(new MediationError(508, message)));
    }

    public static void ShowInterstitial()
    {
        if (!Interstitial.Ready || interstitialView != null)
        {
            Stage.After(0f, () => MediationCallbacks.RaiseInterstitialShowFailed(new MediationError(509, "No interstitial ready")));
            return;
        }
        Interstitial.Show(creative =>
        {
            var view = InterstitialView.Show(creative, Interstitial.Profile, Name);
            interstitialView = view;
            view.clicked = MediationCallbacks.RaiseInterstitialClicked;
            view.closedByPlayer = () =>
            {
                interstitialView = null;
                Interstitial.Closed();
                MediationCallbacks.RaiseInterstitialClosed();
            };
            MediationCallbacks.RaiseInterstitialOpened();
            MediationCallbacks.RaiseInterstitialShowSucceeded();
        }, message => MediationCallbacks.RaiseInterstitialShowFailed(new MediationError(510, message)));
    }

    // ---- banner ----

    /// <summary>Loads a banner and puts it on screen when it has loaded (unless hidden meanwhile).</summary>
    public static void LoadBanner(BannerSize size, BannerPlacement position)
    {
        bannerHidden = false;
        if (bannerView != null)
        {
            bannerView.SetVisible(true);
            return;
        }
        Banner.Load(() =>
        {
            if (bannerView != null) return;
            bannerView = BannerView.Show(Banner.creative, Banner.Profile, Name);
            bannerView.SetVisible(!bannerHidden);
            bannerView.clicked = OnBannerClicked;
            ScheduleRefresh();
            MediationCallbacks.RaiseBannerLoaded();
        }, message => MediationCallbacks.RaiseBannerLoadFailed(new MediationError(606, message)));
    }

    static void ScheduleRefresh()
    {
        bannerRefresh.Cancel();
        float every = Banner.Profile.refreshSeconds;
        if (every <= 0f) return;
        bannerRefresh = Stage.After(every, () =>
        {
            if (bannerView == null || bannerView.IsClosed) return;
            if (bannerView.Visible)
            {
                bannerView.Replace(Inventory.Pick(AdFormat.Banner));
                MediationCallbacks.RaiseBannerLoaded();
            }
            ScheduleRefresh();
        });
    }

    static void OnBannerClicked()
    {
        MediationCallbacks.RaiseBannerClicked();
        var landing = LandingView.Show(bannerView.Creative, Banner.Profile, Name);
        landing.closedByPlayer = MediationCallbacks.RaiseBannerScreenDismissed;
        MediationCallbacks.RaiseBannerScreenPresented();
    }

    public static void DisplayBanner()
    {
        bannerHidden = false;
        bannerView?.SetVisible(true);
    }

    public static void HideBanner()
    {
        bannerHidden = true;
        bannerView?.SetVisible(false);
    }

    public static void DestroyBanner()
    {
        bannerRefresh.Cancel();
        bannerView?.Close(byPlayer: false);
        bannerView = null;
        Banner.Clear();
    }

    public static bool IsBannerShown => bannerView is { Visible: true, IsClosed: false };

    // ---- square ads ----

    public static bool IsSquareReady() => Square.Ready;

    public static void LoadSquare()
    {
        if (Square.Ready)
        {
            Stage.After(0f, MediationCallbacks.RaiseSquareReady);
            return;
        }
        Square.Load(MediationCallbacks.RaiseSquareReady, message => MediationCallbacks.RaiseSquareLoadFailed(new MediationError(508, message)));
    }

    /// <summary>Shows the ready square ad centred at (x, y), tenths of the screen's width from
    /// the centre of the screen.</summary>
    public static void ShowSquare(float x, float y)
    {
        if (!Square.Ready || squareView != null)
        {
            Stage.After(0f, () => MediationCallbacks.RaiseSquareShowFailed(new MediationError(509, "No square ad ready")));
            return;
        }
        Square.Show(creative =>
        {
            var view = SquareView.Show(creative, Square.Profile, Name, x, y);
            squareView = view;
            view.clicked = MediationCallbacks.RaiseSquareClicked;
            view.closedByPlayer = () => CloseSquare(byPlayer: true);
            MediationCallbacks.RaiseSquareOpened();
        }, message => MediationCallbacks.RaiseSquareShowFailed(new MediationError(510, message)));
    }

    public static void HideSquare()
    {
        if (squareView != null) CloseSquare(byPlayer: false);
        else if (Square.phase == Slot.Phase.Showing) Square.Clear();
    }

    static void CloseSquare(bool byPlayer)
    {
        var view = squareView;
        squareView = null;
        Square.Closed();
        if (!byPlayer) view?.Close(byPlayer: false);
        MediationCallbacks.RaiseSquareClosed();
    }

    // ---- what is on screen (harnesses and tests) ----

    internal static RewardedView OpenRewardedView => rewardedView;
    internal static InterstitialView OpenInterstitialView => interstitialView;
    internal static BannerView OpenBannerView => bannerView;
    internal static SquareView OpenSquareView => squareView;

    /// <summary>Forgets everything (a fresh start of the process).</summary>
    public static void Reset()
    {
        Profile = new NetworkProfile();
        started = new HashSet<AdUnit>();
        appKey = "";
        consent = null;
        adapterDebug = applicationPaused = false;
        rewarded = interstitial = banner = square = null;
        rewardedView = null;
        interstitialView = null;
        bannerView = null;
        squareView = null;
        bannerHidden = false;
        rewardedRetry = default;
        bannerRefresh = default;
        MediationCallbacks.Reset();
    }
}
