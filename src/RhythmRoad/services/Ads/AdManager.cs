namespace Zarvo.Application.Managers;

/// <summary>
/// The game's ad policy: turns application states into ad decisions. For now it keeps the end
/// of a run's bookkeeping that does not depend on ads: at every <c>FinishState</c> the
/// first-time-player flag is brought up to date (<see cref="LevelsManager.UpdateTutorialState"/>).
/// The games counter has already counted the run by then (its manager is earlier in the
/// start-up list, so its handler of the same event runs first).
/// </summary>
public static class AdManager
{
    /// <summary>Finished runs counted before the end-of-run ad may be asked for: the first two
    /// finished runs of an installation never show one.</summary>
    public const int FinishAdFromGames = 3;

    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.FinishState += OnFinishState;

    static void OnFinishState()
    {
        if (!LevelsManager.isTutorial && CounterManager.gamesCount >= FinishAdFromGames) OnFinishAd();
        LevelsManager.UpdateTutorialState();
    }

    /// <summary>Where the end-of-run ad is asked for (a banner, a square ad, a promotion or an
    /// interstitial, by the ad controller's own rule). No ad network is connected in this
    /// build, so nothing is asked yet.</summary>
    static void OnFinishAd() { }
}
