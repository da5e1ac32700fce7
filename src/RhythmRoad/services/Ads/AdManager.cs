using Zarvo.Platform;

namespace Zarvo.Application.Managers;

/// <summary>
/// The game's ad policy: turns application states into ad decisions. In the menu and in a run
/// the controller may put up the first banner (<see cref="Ad.OnMenu"/>, <see cref="Ad.OnGame"/>);
/// at the end of a run from the third counted game on it may show a banner, a square ad, a
/// promotion or an interstitial by its own rules (<see cref="Ad.OnFinish"/>), so the first two
/// finished runs of an installation never end on an ad. The tutorial asks for no ads. A square
/// ad goes as soon as the screen changes. The games counter has already counted the run when
/// <c>FinishState</c> arrives here (its manager is earlier in the start-up list), and after the
/// ad decision the first-time-player flag is brought up to date
/// (<see cref="LevelsManager.UpdateTutorialState"/>). The ads the networks serve are the game's
/// own songs, bikes and rewards (<see cref="Ads.AdCreatives"/>).
/// </summary>
public static class AdManager
{
    /// <summary>Finished runs counted before the end-of-run ad may be asked for: the first two
    /// finished runs of an installation never show one.</summary>
    public const int FinishAdFromGames = 3;

    /// <summary>The policy asks for ads for their effect only; the results are not needed.</summary>
    static readonly Action<Ad.Result> ignore = _ => { };

    public static void Initialize()
    {
        AdStage.Inventory.Supplier = Ads.AdCreatives.Next;
        Subscribe();
    }

    public static void Subscribe()
    {
        Events.MenuState += OnMenuState;
        Events.GameState += OnGameState;
        Events.FinishState += OnFinishState;
        Events.SettingsState += HideSquare;
        Events.StateChanged += HideSquare;
        global::Zarvo.Events.LoadingShowed += OnLoadingShowed;
        global::Zarvo.Events.LoadingHidden += OnLoadingHidden;
    }

    static bool InTutorial => StatesManager.IsTutorial();

    static void OnMenuState()
    {
        if (!InTutorial) Ad.OnMenu(ignore);
    }

    static void OnGameState()
    {
        Ad.Hide(Ad.Type.Promotion, ignore);
        if (!InTutorial) Ad.OnGame(ignore);
    }

    static void OnFinishState()
    {
        if (!InTutorial && CounterManager.gamesCount >= FinishAdFromGames) Ad.OnFinish(ignore);
        LevelsManager.UpdateTutorialState();
    }

    static void HideSquare() => Ad.Hide(Ad.Type.Square, ignore);

    static void OnLoadingShowed(Action action) => HideSquare();

    static void OnLoadingHidden(Action action) { }

    internal static void Reset() => Ads.AdCreatives.Reset();
}
