using Zarvo.Platform;

namespace RhythmRoad.Desktop;

/// <summary>
/// Development switch (--ad): once the game has entered its first state, asks the ad network
/// of the settings for one ad as the game would, so an ad can be looked at and tried without
/// playing up to it: a rewarded video (as a video button asks), an interstitial (as the end of
/// a run asks, without its frequency rules), the banner, or a square ad. The results are
/// written to the console.
/// </summary>
public static class AdPreview
{
    public static readonly string[] Kinds = { "interstitial", "rewarded", "banner", "square" };

    public static void Start(string kind)
    {
        bool done = false;
        void Begin()
        {
            if (done) return;
            done = true;
            // Give the network the time of its first loads.
            Zarvo.Pause.Delay(2.5f, () => Request(kind));
        }
        Zarvo.Application.Events.MenuState += Begin;
        Zarvo.Application.Events.SongState += Begin;
    }

    static void Request(string kind)
    {
        switch (kind)
        {
            case "rewarded":
                Ad.Show(Ad.Type.Incentivized, Report);
                break;
            case "interstitial":
                if (!Ad.IsInterstitialAvailable()) Ad.Fetch(Ad.Type.Interstitial);
                WhenAvailable(Ad.IsInterstitialAvailable, () => Ad.Show(Ad.Type.Interstitial, Report));
                break;
            case "banner":
                Ad.Fetch(Ad.Type.Banner);
                Ad.CurrentProvider.ShowBanner();
                break;
            case "square":
                Ad.CurrentProvider.FetchSquare();
                WhenAvailable(Ad.IsSquareAvailable, () => Ad.CurrentProvider.ShowSquare(0f, 0f));
                break;
        }
    }

    static void WhenAvailable(Func<bool> available, Action then)
    {
        if (available()) { then(); return; }
        bool shown = false;
        Zarvo.Pause.Repeat(30, 0.5f, "ad.preview", () =>
        {
            if (shown || !available()) return;
            shown = true;
            then();
        });
    }

    static void Report(Ad.Result result) => Console.WriteLine("RhythmRoad: ad result " + result + " (state " + Zarvo.Application.Managers.StatesManager.currentState + ")");
}
