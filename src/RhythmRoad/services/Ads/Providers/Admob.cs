using Mobcast;

namespace Zarvo.Platform.Providers;

/// <summary>
/// The adapter of the object-based network (the stand-in Mobcast client). Created, it takes
/// the network's one rewarded-video object and registers its callbacks, then initialises the
/// network with the application id. Banners, interstitials and square ads are objects made
/// anew at every fetch (the old one destroyed) and loaded with a new request that names the
/// adapter's test device. An interstitial counts as succeeded as soon as it opens. The
/// network's other callbacks only write a debug line.
/// </summary>
public sealed class Admob : NetworkProvider
{
    /// <summary>The unit of square ads, which the identifiers do not name.</summary>
    public const string SquareUnit = "rr-desktop-square";

    /// <summary>The test device every request names.</summary>
    public const string TestDevice = "5D3A9C1E7B2F4A6D8E0C1B3A5F7D9E2C";

    public BannerAd bannerView;
    public InterstitialAd interstitial;
    public RewardedVideoAd rewardedAd;
    public SquareAd square;

    public Admob()
    {
        if (NetworkSettings?.mobcast is { } profile) MobcastAds.Profile = profile;
        InitializeFrameworks();
    }

    public override void InitializeFrameworks() => MobcastAds.Initialize(Settings.GetAdmobAppID());

    public override void Subscribe()
    {
        base.Subscribe();

        rewardedAd = RewardedVideoAd.Instance;
        rewardedAd.Loaded += () => Log("HandleRewardBasedVideoLoaded event received");
        rewardedAd.FailedToLoad += error =>
        {
            Log("HandleRewardBasedVideoFailedToLoad event received with message: " + error.Message);
            Events.OnAdFailed(Ad.Type.Incentivized);
        };
        rewardedAd.Opened += () =>
        {
            Events.OnAdShowed(Ad.Type.Incentivized);
            Events.OnApplicationPaused(true);
        };
        rewardedAd.Started += () => Log("HandleRewardBasedVideoStarted event received");
        rewardedAd.Rewarded += _ => Events.OnAdSucceed(Ad.Type.Incentivized);
        rewardedAd.Closed += () =>
        {
            Events.OnAdHidden(Ad.Type.Incentivized);
            Events.OnApplicationResumed();
        };
        rewardedAd.LeftApplication += () => Log("HandleRewardBasedVideoLeftApplication event received");
    }

    static AdRequest NewRequest() => new AdRequest.Builder().AddTestDevice(TestDevice).Build();

    static void Log(string line) => Debug.Log(line);

    // ---- banner ----

    public override void FetchBanner()
    {
        bannerView?.Destroy();
        bannerView = new BannerAd(Settings.GetAdmobBannerID(), BannerShape.Smart, Dock.Bottom);
        bannerView.Loaded += () =>
        {
            Log("HandleAdLoaded event received");
            Events.OnAdShowed(Ad.Type.Banner);
            Events.OnAdSucceed(Ad.Type.Banner);
        };
        bannerView.FailedToLoad += error =>
        {
            Log("HandleFailedToReceiveAd event received with message: " + error.Message);
            Events.OnAdFailed(Ad.Type.Banner);
        };
        bannerView.Opened += () =>
        {
            Log("HandleAdOpened event received");
            Events.OnAdShowed(Ad.Type.Banner);
        };
        bannerView.Closed += () =>
        {
            Log("HandleAdClosed event received");
            Events.OnAdHidden(Ad.Type.Banner);
        };
        bannerView.LeftApplication += () => Log("HandleAdLeavingApplication event received");
    }

    /// <summary>Loads an ad into the banner made by the last fetch; without one nothing happens.</summary>
    public override void ShowBanner()
    {
        if (bannerView == null) return;
        bannerView.Load(NewRequest());
        bannerView.Show();
    }

    public override void HideBanner() => bannerView?.Hide();
    public override bool IsBannerAvailable() => true;

    // ---- interstitial ----

    public override void FetchInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new InterstitialAd(Settings.GetAdmobInterstitialID());
        interstitial.Loaded += () => Log("HandleAdLoaded event received");
        interstitial.FailedToLoad += error =>
        {
            Log("HandleFailedToReceiveAd event received with message: " + error.Message);
            Events.OnAdFailed(Ad.Type.Interstitial);
        };
        interstitial.Opened += () =>
        {
            Log("HandleAdOpened event received");
            Events.OnAdShowed(Ad.Type.Interstitial);
            Events.OnApplicationPaused(true);
            Events.OnAdSucceed(Ad.Type.Interstitial);
        };
        interstitial.Closed += () =>
        {
            Log("HandleAdClosed event received");
            Events.OnAdHidden(Ad.Type.Interstitial);
            Events.OnApplicationResumed();
        };
        interstitial.LeftApplication += () => Log("HandleAdLeavingApplication event received");
        interstitial.Load(NewRequest());
    }

    public override void ShowInterstitial() => interstitial?.Show();
    public override bool IsInterstitialAvailable() => interstitial != null && interstitial.IsLoaded();

    // ---- rewarded video ----

    public override void ShowIncentivized() => rewardedAd.Show();
    public override void FetchIncentivized() => rewardedAd.Load(NewRequest(), Settings.GetAdmobRewardedVideoAdsID());
    public override bool IsIncentivizedAvailable() => rewardedAd.IsLoaded();

    // ---- square ads ----

    public override void FetchSquare()
    {
        square?.Destroy();
        square = new SquareAd(SquareUnit);
        square.FailedToLoad += error =>
        {
            Log("HandleFailedToReceiveAd event received with message: " + error.Message);
            Events.OnAdFailed(Ad.Type.Square);
        };
        square.Opened += () => Events.OnAdShowed(Ad.Type.Square);
        square.Closed += () => Events.OnAdHidden(Ad.Type.Square);
        square.Load(NewRequest());
    }

    public override void ShowSquare(float x, float y) => square?.Show(x, y);
    public override void HideSquare() => square?.Hide();
    public override bool IsSquareAvailable() => square != null && square.IsLoaded();
}
