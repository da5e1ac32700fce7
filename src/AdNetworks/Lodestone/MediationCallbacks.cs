namespace Lodestone;

/// <summary>
/// The callbacks of the Lodestone mediation client. They are raised on the main thread from
/// the stage's frame step or from a press on an ad, never inside the call that caused them;
/// a handler that throws is logged and the others still run.
/// </summary>
public static class MediationCallbacks
{
    /// <summary>A rewarded video became available (true) or stopped being available (false).</summary>
    public static event Action<bool> RewardedAvailabilityChanged;
    /// <summary>A rewarded video opened on screen.</summary>
    public static event Action RewardedOpened;
    /// <summary>The video started playing.</summary>
    public static event Action RewardedStarted;
    /// <summary>The video played to its end.</summary>
    public static event Action RewardedEnded;
    /// <summary>The reward was earned: the video was watched to the end.</summary>
    public static event Action<Placement> Rewarded;
    /// <summary>The call to action of a rewarded video was pressed.</summary>
    public static event Action RewardedClicked;
    /// <summary>The rewarded video closed (with or without the reward).</summary>
    public static event Action RewardedClosed;
    /// <summary>A rewarded video could not be shown.</summary>
    public static event Action<MediationError> RewardedShowFailed;
    /// <summary>An interstitial has loaded.</summary>
    public static event Action InterstitialReady;
    /// <summary>An interstitial could not be loaded.</summary>
    public static event Action<MediationError> InterstitialLoadFailed;
    /// <summary>An interstitial opened on screen.</summary>
    public static event Action InterstitialOpened;
    /// <summary>An interstitial's show went through.</summary>
    public static event Action InterstitialShowSucceeded;
    /// <summary>An interstitial could not be shown.</summary>
    public static event Action<MediationError> InterstitialShowFailed;
    /// <summary>The interstitial's picture or call to action was pressed.</summary>
    public static event Action InterstitialClicked;
    /// <summary>The interstitial closed.</summary>
    public static event Action InterstitialClosed;
    /// <summary>A banner loaded and is in place (again on every change of creative).</summary>
    public static event Action BannerLoaded;
    /// <summary>A banner could not be loaded.</summary>
    public static event Action<MediationError> BannerLoadFailed;
    /// <summary>The banner was pressed.</summary>
    public static event Action BannerClicked;
    /// <summary>The advertiser's page opened over the app after a press on the banner.</summary>
    public static event Action BannerScreenPresented;
    /// <summary>The advertiser's page closed.</summary>
    public static event Action BannerScreenDismissed;
    /// <summary>A press led out of the app (never: the pages stay in the app).</summary>
    public static event Action BannerLeftApplication;
    /// <summary>A square ad has loaded.</summary>
    public static event Action SquareReady;
    /// <summary>A square ad could not be loaded.</summary>
    public static event Action<MediationError> SquareLoadFailed;
    /// <summary>A square ad could not be shown.</summary>
    public static event Action<MediationError> SquareShowFailed;
    /// <summary>A square ad opened on screen.</summary>
    public static event Action SquareOpened;
    /// <summary>A square ad was pressed.</summary>
    public static event Action SquareClicked;
    /// <summary>A square ad closed (by the player or hidden by the app).</summary>
    public static event Action SquareClosed;

    internal static void RaiseRewardedAvailabilityChanged(bool available) => AdStage.Callbacks.Raise(RewardedAvailabilityChanged, available, Mediation.Name, nameof(RewardedAvailabilityChanged));
    internal static void RaiseRewardedOpened() => AdStage.Callbacks.Raise(RewardedOpened, Mediation.Name, nameof(RewardedOpened));
    internal static void RaiseRewardedStarted() => AdStage.Callbacks.Raise(RewardedStarted, Mediation.Name, nameof(RewardedStarted));
    internal static void RaiseRewardedEnded() => AdStage.Callbacks.Raise(RewardedEnded, Mediation.Name, nameof(RewardedEnded));
    internal static void RaiseRewarded(Placement placement) => AdStage.Callbacks.Raise(Rewarded, placement, Mediation.Name, nameof(Rewarded));
    internal static void RaiseRewardedClicked() => AdStage.Callbacks.Raise(RewardedClicked, Mediation.Name, nameof(RewardedClicked));
    internal static void RaiseRewardedClosed() => AdStage.Callbacks.Raise(RewardedClosed, Mediation.Name, nameof(RewardedClosed));
    internal static void RaiseRewardedShowFailed(MediationError error) => AdStage.Callbacks.Raise(RewardedShowFailed, error, Mediation.Name, nameof(RewardedShowFailed));
    internal static void RaiseInterstitialReady() => AdStage.Callbacks.Raise(InterstitialReady, Mediation.Name, nameof(InterstitialReady));
    internal static void RaiseInterstitialLoadFailed(MediationError error) => AdStage.Callbacks.Raise(InterstitialLoadFailed, error, Mediation.Name, nameof(InterstitialLoadFailed));
    internal static void RaiseInterstitialOpened() => AdStage.Callbacks.Raise(InterstitialOpened, Mediation.Name, nameof(InterstitialOpened));
    internal static void RaiseInterstitialShowSucceeded() => AdStage.Callbacks.Raise(InterstitialShowSucceeded, Mediation.Name, nameof(InterstitialShowSucceeded));
    internal static void RaiseInterstitialShowFailed(MediationError error) => AdStage.Callbacks.Raise(InterstitialShowFailed, error, Mediation.Name, nameof(InterstitialShowFailed));
    internal static void RaiseInterstitialClicked() => AdStage.Callbacks.Raise(InterstitialClicked, Mediation.Name, nameof(InterstitialClicked));
    internal static void RaiseInterstitialClosed() => AdStage.Callbacks.Raise(InterstitialClosed, Mediation.Name, nameof(InterstitialClosed));
    internal static void RaiseBannerLoaded() => AdStage.Callbacks.Raise(BannerLoaded, Mediation.Name, nameof(BannerLoaded));
    internal static void RaiseBannerLoadFailed(MediationError error) => AdStage.Callbacks.Raise(BannerLoadFailed, error, Mediation.Name, nameof(BannerLoadFailed));
    internal static void RaiseBannerClicked() => AdStage.Callbacks.Raise(BannerClicked, Mediation.Name, nameof(BannerClicked));
    internal static void RaiseBannerScreenPresented() => AdStage.Callbacks.Raise(BannerScreenPresented, Mediation.Name, nameof(BannerScreenPresented));
    internal static void RaiseBannerScreenDismissed() => AdStage.Callbacks.Raise(BannerScreenDismissed, Mediation.Name, nameof(BannerScreenDismissed));
    internal static void RaiseBannerLeftApplication() => AdStage.Callbacks.Raise(BannerLeftApplication, Mediation.Name, nameof(BannerLeftApplication));
    internal static void RaiseSquareReady() => AdStage.Callbacks.Raise(SquareReady, Mediation.Name, nameof(SquareReady));
    internal static void RaiseSquareLoadFailed(MediationError error) => AdStage.Callbacks.Raise(SquareLoadFailed, error, Mediation.Name, nameof(SquareLoadFailed));
    internal static void RaiseSquareShowFailed(MediationError error) => AdStage.Callbacks.Raise(SquareShowFailed, error, Mediation.Name, nameof(SquareShowFailed));
    internal static void RaiseSquareOpened() => AdStage.Callbacks.Raise(SquareOpened, Mediation.Name, nameof(SquareOpened));
    internal static void RaiseSquareClicked() => AdStage.Callbacks.Raise(SquareClicked, Mediation.Name, nameof(SquareClicked));
    internal static void RaiseSquareClosed() => AdStage.Callbacks.Raise(SquareClosed, Mediation.Name, nameof(SquareClosed));

    internal static void Reset()
    {
        RewardedAvailabilityChanged = null;
        RewardedOpened = null;
        RewardedStarted = null;
        RewardedEnded = null;
        Rewarded = null;
        RewardedClicked = null;
        RewardedClosed = null;
        RewardedShowFailed = null;
        InterstitialReady = null;
        InterstitialLoadFailed = null;
        InterstitialOpened = null;
        InterstitialShowSucceeded = null;
        InterstitialShowFailed = null;
        InterstitialClicked = null;
        InterstitialClosed = null;
        BannerLoaded = null;
        BannerLoadFailed = null;
        BannerClicked = null;
        BannerScreenPresented = null;
        BannerScreenDismissed = null;
        BannerLeftApplication = null;
        SquareReady = null;
        SquareLoadFailed = null;
        SquareShowFailed = null;
        SquareOpened = null;
        SquareClicked = null;
        SquareClosed = null;
    }
}
