using RhythmRoad.Tests.Core;
using Zarvo.Platform;
using Zarvo.Platform.Providers;
using FrameworkEvents = Zarvo.Events;

namespace RhythmRoad.Tests.Services;

/// <summary>
/// A network the test drives by hand: it answers availability as told, records every request
/// of the controller, and raises the callbacks a real adapter raises when the test makes its
/// ad open, pay, fail or close.
/// </summary>
internal sealed class ScriptedNetwork : Provider
{
    public readonly List<string> Calls = new();
    public readonly HashSet<Ad.Type> Loaded = new();

    public override void Subscribe() { }
    public override void Unsubscribe() { }

    void Call(string name) => Calls.Add(name);

    public override void ShowMediations() => Call("ShowMediations");
    public override void ShowPromotion() => Call("ShowPromotion");
    public override void ShowSquare(float x, float y) => Call(FormattableString.Invariant($"ShowSquare({x}, {y})"));
    public override void ShowBanner() => Call("ShowBanner");
    public override void ShowInterstitial() => Call("ShowInterstitial");
    public override void ShowIncentivized() => Call("ShowIncentivized");
    public override void ShowVideo() => Call("ShowVideo");
    public override void HidePromotion() => Call("HidePromotion");
    public override void HideSquare() => Call("HideSquare");
    public override void HideBanner() => Call("HideBanner");
    public override void FetchPromotion() => Call("FetchPromotion");
    public override void FetchSquare() => Call("FetchSquare");
    public override void FetchBanner() => Call("FetchBanner");
    public override void FetchInterstitial() => Call("FetchInterstitial");
    public override void FetchIncentivized() => Call("FetchIncentivized");
    public override void FetchVideo() => Call("FetchVideo");
    public override bool IsPromotionAvailable() => Loaded.Contains(Ad.Type.Promotion);
    public override bool IsSquareAvailable() => Loaded.Contains(Ad.Type.Square);
    public override bool IsBannerAvailable() => true;
    public override bool IsInterstitialAvailable() => Loaded.Contains(Ad.Type.Interstitial);
    public override bool IsIncentivizedAvailable() => Loaded.Contains(Ad.Type.Incentivized);
    public override bool IsVideoAvailable() => Loaded.Contains(Ad.Type.Video);

    public int Count(string call) => Calls.Count(c => c == call);

    // The callbacks, as an adapter raises them.
    public void Open(Ad.Type type)
    {
        Loaded.Remove(type);
        FrameworkEvents.OnAdShowed(type);
        FrameworkEvents.OnApplicationPaused(true);
    }

    public void Pay(Ad.Type type) => FrameworkEvents.OnAdSucceed(type);
    public void Fail(Ad.Type type) => FrameworkEvents.OnAdFailed(type);

    public void Close(Ad.Type type)
    {
        FrameworkEvents.OnAdHidden(type);
        FrameworkEvents.OnApplicationResumed();
    }
}

/// <summary>
/// The ad controller alone on a fresh core: the service settings written for the test, the
/// tween and time managers that pause the game's clock around a full-screen ad, a loading
/// overlay that comes and goes in 0.4 s as the game's does, a wall clock the test moves, and
/// the <see cref="ScriptedNetwork"/> in place of the adapter.
/// </summary>
public abstract class AdFixture : CoreTest
{
    internal readonly ScriptedNetwork Network = new();
    /// <summary>Every result delivered to <see cref="Request"/>'s callback, in order.</summary>
    protected readonly List<Ad.Result> Results = new();
    /// <summary>What the loading overlay was asked to do, in order ("show", "hide").</summary>
    protected readonly List<string> Overlay = new();
    protected bool OverlayUp;
    protected DateTime Now = new(2024, 6, 1, 12, 0, 0);
    protected bool Online = true;

    public const float OverlaySeconds = 0.4f;

    /// <summary>The settings of the fixture's "settings.zarvo", changed by a test before <see cref="Start"/>.</summary>
    protected string Interstitial = """{ "display": "Display", "fetch": "OnAdvance", "frequency": 3, "time": 60, "lastRewardedVideoTime": 30, "interstitialBeforeFirst": 120 }""";
    protected string Incentivized = """{ "display": "Display", "fetch": "OnAdvance" }""";
    protected string Banner = """{ "display": "OnMenuState" }""";
    protected string Square = """{ "display": "None", "frequency": 3 }""";
    protected string Promotion = """{ "display": "None" }""";
    /// <summary>The adapter the settings name: "None" puts the scripted network in place;
    /// "Ironsource" or "Admob" start that adapter with its stand-in network.</summary>
    protected string Provider = "None";
    /// <summary>"settings.adnetworks" of the test, or null for none (the networks' own defaults).</summary>
    protected string NetworkProfiles;

    protected AdFixture()
    {
        Zarvo.Overrides.LocalNow = () => Now;
        Zarvo.Overrides.InternetReachable = () => Online;
    }

    /// <summary>Writes the settings, starts the managers and the controller, puts the scripted
    /// network in place and raises <c>ApplicationStarted</c>.</summary>
    protected void Start(bool started = true)
    {
        WriteDevelopment();
        WriteResource("Settings/settings.zarvo.json", $$"""
            { "assetType": "Zarvo/Settings", "provider": "{{Provider}}",
              "promotion": {{Promotion}}, "square": {{Square}}, "banner": {{Banner}},
              "interstitial": {{Interstitial}}, "incentivized": {{Incentivized}} }
            """);
        if (NetworkProfiles != null) WriteResource("Settings/settings.adnetworks.json", NetworkProfiles);
        WriteResource("Json/Framework/structure.indexes.json", """{ "iphone": "", "android": "rr-test" }""");
        WriteResource("Json/Framework/structure.services.json", """{ "iphone": [], "android": [] }""");
        WriteResource("Json/Framework/structure.advertisement.json", """
            { "android": { "ironsource": "test-key", "admob": "test-app", "bannerID": "test-banner",
                           "interstitialID": "test-interstitial", "rewardedVideoAdsID": "test-rewarded" } }
            """);
        Zarvo.Platform.Settings.Initialize();
        Zarvo.Managers.TimesManager.Initialize();
        Zarvo.Managers.TweensManager.Initialize();
        FrameworkEvents.LoadingShowed += then =>
        {
            Overlay.Add("show");
            if (OverlayUp) { then?.Invoke(); return; }
            OverlayUp = true;
            Zarvo.Pause.Delay(OverlaySeconds, () => then?.Invoke());
        };
        FrameworkEvents.LoadingHidden += then =>
        {
            Overlay.Add("hide");
            if (!OverlayUp) { then?.Invoke(); return; }
            Zarvo.Pause.Delay(OverlaySeconds, () => { OverlayUp = false; then?.Invoke(); });
        };
        Ad.Initialize();
        if (Provider == "None") Ad.UseProvider(Network);
        if (started) FrameworkEvents.OnApplicationStarted();
    }

    /// <summary>Asks for an ad; its results go to <see cref="Results"/>.</summary>
    protected void Request(Ad.Type type) => Ad.Show(type, Results.Add);

    protected void Seconds(double seconds) => Host.RunFor(seconds);

    /// <summary>Moves the wall clock on by whole seconds.</summary>
    protected void Wall(int seconds) => Now = Now.AddSeconds(seconds);
}
