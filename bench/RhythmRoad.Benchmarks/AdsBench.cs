using System.Diagnostics;
using Engine;
using RhythmRoad.CommandLine;
using Lodestone;

namespace RhythmRoad.Benchmarks;

/// <summary>The ad stage's frames while an ad is on screen (headless: the update side, without
/// drawing): the banner, an interstitial counting down and a rewarded video playing, each with
/// the game's own moving creative. Prints CPU µs and bytes allocated per frame (target 0 B
/// once the ad is up).</summary>
static class AdsBench
{
    public static readonly OptionTable Options = new OptionTable("ads", "an ad on screen (banner, interstitial, rewarded video): CPU and bytes per frame of the stage")
        .Integer("--frames", "N", 60, 1_000_000, 1200, "frames measured per ad");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out var values, out int exit)) return exit;
        int frames = (int)values.Get<long>("--frames");
        Runtime.Reset();
        Zarvo.CoreState.Reset();
        var host = new HeadlessHost();
        AdStage.Inventory.Supplier = Zarvo.Application.Ads.AdCreatives.Next;
        Mediation.Profile.rewarded.lengthSeconds = frames / 60f + 5f;
        Mediation.Profile.interstitial.lengthSeconds = frames / 60f + 5f;
        Mediation.Profile.banner.refreshSeconds = 0f;
        Mediation.Start("bench", AdUnit.RewardedVideo);
        Mediation.Start("bench", AdUnit.Interstitial);
        Mediation.Start("bench", AdUnit.Banner);

        Mediation.LoadBanner(BannerSize.Standard, BannerPlacement.Bottom);
        host.RunUntil(() => Mediation.IsBannerShown, 600);
        Measure(host, "banner", frames);

        Mediation.LoadInterstitial();
        host.RunUntil(Mediation.IsInterstitialReady, 600);
        Mediation.ShowInterstitial();
        host.RunUntil(() => Mediation.OpenInterstitialView != null, 600);
        Measure(host, "interstitial", frames);
        Mediation.OpenInterstitialView.Close(byPlayer: true);
        host.Step(2);

        host.RunUntil(Mediation.IsRewardedVideoAvailable, 600);
        Mediation.ShowRewardedVideo();
        host.RunUntil(() => Mediation.OpenRewardedView != null, 600);
        Measure(host, "rewarded video", frames);

        Runtime.Reset();
        Zarvo.CoreState.Reset();
        return 0;
    }

    static void Measure(HeadlessHost host, string what, int frames)
    {
        host.Step(120);   // warm-up: tiering, first layouts, cached texts
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(FormattableString.Invariant($"ads  {what,-15} {sw.Elapsed.TotalMicroseconds / frames,8:F1} us/frame  {bytes,8:F1} B/frame  ({frames} frames)"));
    }
}
