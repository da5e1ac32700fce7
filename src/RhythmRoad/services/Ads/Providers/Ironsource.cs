/*
 * Translates between the game's ad requests and the static `Mediation` client, in both directions.
 * Requests go straight to the client and return no result; the outcome arrives later through
 * `MediationCallbacks`, whose handlers turn it into `Events` calls tagged with the ad type. The
 * class has no fields of its own, so readiness is asked of the client at each query. The
 * constructor only starts the network: until `Subscribe` has run, no outcome reaches `Events`
 * through these handlers.
 */
using Lodestone;

namespace Zarvo.Platform.Providers;

/// <summary>
/// The adapter of the mediation network (the stand-in Lodestone client). Created, it starts
/// the network once for each ad unit with the app key; rewarded videos then load by
/// themselves. The network's callbacks become the framework's ad events: an opened full-screen
/// ad also pauses the application (<c>ApplicationPaused(true)</c>) and a closed one resumes it.
/// The adapter passes the privacy answer and the application's pauses on to the network.
/// </summary>
/// <remarks>Square ads are served by the network's square format, so the controller's square
/// rule has an ad to show.</remarks>
public sealed class Ironsource : NetworkProvider
{
    public Ironsource()
    {
        // The profile is set before the units are started, so that they start with it. If the
        // settings or their `lodestone` entry are null, the client keeps the profile it already
        // has.
        if (NetworkSettings?.lodestone is { } profile) Mediation.Profile = profile;
        InitializeFrameworks();
    }

    public override void InitializeFrameworks()
    {
        // One start per unit, all with the same key. A new format needs its own start here as well
        // as its handlers in `Subscribe`.
        Mediation.Start(Settings.GetIronsourceID(), AdUnit.RewardedVideo);
        Mediation.Start(Settings.GetIronsourceID(), AdUnit.Interstitial);
        Mediation.Start(Settings.GetIronsourceID(), AdUnit.Banner);
        Mediation.Start(Settings.GetIronsourceID(), AdUnit.Square);
    }

    public override void Subscribe()
    {
        // Call this once per run: the handlers are added, not replaced, so a second call would
        // report one finished video as two rewards.
        base.Subscribe();
        MediationCallbacks.RewardedOpened += OnRewardedOpened;
        MediationCallbacks.RewardedClosed += OnRewardedClosed;
        MediationCallbacks.Rewarded += OnRewarded;
        MediationCallbacks.RewardedShowFailed += OnRewardedShowFailed;
        MediationCallbacks.InterstitialOpened += OnInterstitialOpened;
        MediationCallbacks.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        MediationCallbacks.InterstitialClosed += OnInterstitialClosed;
        // Load and show failures share one handler, so listeners get the same failure event for
        // both and cannot tell them apart.
        MediationCallbacks.InterstitialLoadFailed += OnInterstitialFailed;
        MediationCallbacks.InterstitialShowFailed += OnInterstitialFailed;
        MediationCallbacks.InterstitialClicked += OnInterstitialClicked;
        MediationCallbacks.BannerLoaded += OnBannerLoaded;
        MediationCallbacks.BannerLoadFailed += OnBannerLoadFailed;
        MediationCallbacks.BannerClicked += OnBannerClicked;
        MediationCallbacks.BannerScreenPresented += OnBannerScreenPresented;
        MediationCallbacks.BannerScreenDismissed += OnBannerScreenDismissed;
        MediationCallbacks.SquareOpened += OnSquareOpened;
        MediationCallbacks.SquareClosed += OnSquareClosed;
        MediationCallbacks.SquareLoadFailed += OnSquareFailed;
        MediationCallbacks.SquareShowFailed += OnSquareFailed;
        MediationCallbacks.SquareClicked += OnSquareClicked;
    }

    // ---- requests ----

    public override void ShowMediations()
    {
        Mediation.SetAdapterDebug(true);
        Mediation.ValidateIntegration();
    }

    public override void ShowBanner()
    {
        // Each show requests a new load first, as this adapter has no separate banner fetch.
        Mediation.LoadBanner(BannerSize.Standard, BannerPlacement.Bottom);
        Mediation.DisplayBanner();
    }

    public override void HideBanner() => Mediation.HideBanner();
    /// <summary>
    /// Constant, so a true here does not mean a banner is loaded; a failed load shows up only as
    /// `OnAdFailed`.
    /// </summary>
    public override bool IsBannerAvailable() => true;

    public override void ShowInterstitial() => Mediation.ShowInterstitial();
    public override void FetchInterstitial() => Mediation.LoadInterstitial();
    public override bool IsInterstitialAvailable() => Mediation.IsInterstitialReady();

    public override void ShowIncentivized() => Mediation.ShowRewardedVideo();
    public override bool IsIncentivizedAvailable() => Mediation.IsRewardedVideoAvailable();

    public override void ShowSquare(float x, float y) => Mediation.ShowSquare(x, y);
    public override void HideSquare() => Mediation.HideSquare();
    public override void FetchSquare() => Mediation.LoadSquare();
    public override bool IsSquareAvailable() => Mediation.IsSquareReady();

    /// <summary>
    /// The `sound` argument is not used: the network is told of a pause whether it is true or
    /// false.
    /// </summary>
    public override void OnApplicationPaused(bool sound) => Mediation.OnApplicationPause(true);
    public override void OnApplicationResumed() => Mediation.OnApplicationPause(false);

    public override void OnPrivacyAccepted() => Mediation.SetConsent(true);
    public override void OnPrivacyRejected() => Mediation.SetConsent(false);

    // ---- callbacks ----

    static void OnRewardedOpened()
    {
        Events.OnAdShowed(Ad.Type.Incentivized);
        Events.OnApplicationPaused(true);
    }

    static void OnRewardedClosed()
    {
        Events.OnAdHidden(Ad.Type.Incentivized);
        Events.OnApplicationResumed();
    }

    /// <summary>
    /// The only source of success for a rewarded video. Opening and closing do not report it, so a
    /// video closed without this callback yields shown and hidden but no reward.
    /// </summary>
    static void OnRewarded(Placement placement) => Events.OnAdSucceed(Ad.Type.Incentivized);
    static void OnRewardedShowFailed(MediationError error) => Events.OnAdFailed(Ad.Type.Incentivized);

    static void OnInterstitialOpened()
    {
        Events.OnAdShowed(Ad.Type.Interstitial);
        Events.OnApplicationPaused(true);
    }

    /// <summary>
    /// Success comes from this callback, separately from the opened one that reports the ad as
    /// shown and pauses the game.
    /// </summary>
    static void OnInterstitialShowSucceeded() => Events.OnAdSucceed(Ad.Type.Interstitial);

    static void OnInterstitialClosed()
    {
        Events.OnAdHidden(Ad.Type.Interstitial);
        Events.OnApplicationResumed();
    }

    static void OnInterstitialFailed(MediationError error) => Events.OnAdFailed(Ad.Type.Interstitial);
    static void OnInterstitialClicked() => Events.OnAdClicked(Ad.Type.Interstitial);

    static void OnBannerLoaded()
    {
        // A loaded banner counts as shown and succeeded at once. If its screen is then presented,
        // `OnBannerScreenPresented` reports shown again: one load and one presentation give two
        // shown events and one success.
        Events.OnAdShowed(Ad.Type.Banner);
        Events.OnAdSucceed(Ad.Type.Banner);
    }

    static void OnBannerLoadFailed(MediationError error) => Events.OnAdFailed(Ad.Type.Banner);
    static void OnBannerClicked() => Events.OnAdClicked(Ad.Type.Banner);
    static void OnBannerScreenPresented() => Events.OnAdShowed(Ad.Type.Banner);
    static void OnBannerScreenDismissed() => Events.OnAdHidden(Ad.Type.Banner);

    /// <summary>
    /// Unlike the full-screen formats, square ads neither pause nor resume the application, and
    /// they report no success.
    /// </summary>
    static void OnSquareOpened() => Events.OnAdShowed(Ad.Type.Square);
    static void OnSquareClosed() => Events.OnAdHidden(Ad.Type.Square);
    static void OnSquareFailed(MediationError error) => Events.OnAdFailed(Ad.Type.Square);
    static void OnSquareClicked() => Events.OnAdClicked(Ad.Type.Square);
}
