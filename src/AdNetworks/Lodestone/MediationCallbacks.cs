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

    internal static void RaiseRewardedAvailabilityChanged(bool available) => Raise(RewardedAvailabilityChanged, available, nameof(RewardedAvailabilityChanged));
    internal static void RaiseRewardedOpened() => Raise(RewardedOpened, nameof(RewardedOpened));
    internal static void RaiseRewardedStarted() => Raise(RewardedStarted, nameof(RewardedStarted));
    internal static void RaiseRewardedEnded() => Raise(RewardedEnded, nameof(RewardedEnded));
    internal static void RaiseRewarded(Placement placement) => Raise(Rewarded, placement, nameof(Rewarded));
    internal static void RaiseRewardedClicked() => Raise(RewardedClicked, nameof(RewardedClicked));
    internal static void RaiseRewardedClosed() => Raise(RewardedClosed, nameof(RewardedClosed));
    internal static void RaiseRewardedShowFailed(MediationError error) => Raise(RewardedShowFailed, error, nameof(RewardedShowFailed));
    internal static void RaiseInterstitialReady() => Raise(InterstitialReady, nameof(InterstitialReady));
    internal static void RaiseInterstitialLoadFailed(MediationError error) => Raise(InterstitialLoadFailed, error, nameof(InterstitialLoadFailed));
    internal static void RaiseInterstitialOpened() => Raise(InterstitialOpened, nameof(InterstitialOpened));
    internal static void RaiseInterstitialShowSucceeded() => Raise(InterstitialShowSucceeded, nameof(InterstitialShowSucceeded));
    internal static void RaiseInterstitialShowFailed(MediationError error) => Raise(InterstitialShowFailed, error, nameof(InterstitialShowFailed));
    internal static void RaiseInterstitialClicked() => Raise(InterstitialClicked, nameof(InterstitialClicked));
    internal static void RaiseInterstitialClosed() => Raise(InterstitialClosed, nameof(InterstitialClosed));
    internal static void RaiseBannerLoaded() => Raise(BannerLoaded, nameof(BannerLoaded));
    internal static void RaiseBannerLoadFailed(MediationError error) => Raise(BannerLoadFailed, error, nameof(BannerLoadFailed));
    internal static void RaiseBannerClicked() => Raise(BannerClicked, nameof(BannerClicked));
    internal static void RaiseBannerScreenPresented() => Raise(BannerScreenPresented, nameof(BannerScreenPresented));
    internal static void RaiseBannerScreenDismissed() => Raise(BannerScreenDismissed, nameof(BannerScreenDismissed));
    internal static void RaiseBannerLeftApplication() => Raise(BannerLeftApplication, nameof(BannerLeftApplication));
    internal static void RaiseSquareReady() => Raise(SquareReady, nameof(SquareReady));
    internal static void RaiseSquareLoadFailed(MediationError error) => Raise(SquareLoadFailed, error, nameof(SquareLoadFailed));
    internal static void RaiseSquareShowFailed(MediationError error) => Raise(SquareShowFailed, error, nameof(SquareShowFailed));
    internal static void RaiseSquareOpened() => Raise(SquareOpened, nameof(SquareOpened));
    internal static void RaiseSquareClicked() => Raise(SquareClicked, nameof(SquareClicked));
    internal static void RaiseSquareClosed() => Raise(SquareClosed, nameof(SquareClosed));

    static void Raise(Action handlers, string name)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { AdStage.StageLog.Error(Mediation.Name + ": a handler of " + name + " failed: " + e); }
        }
    }

    static void Raise<T>(Action<T> handlers, T value, string name)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception e) { AdStage.StageLog.Error(Mediation.Name + ": a handler of " + name + " failed: " + e); }
        }
    }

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
