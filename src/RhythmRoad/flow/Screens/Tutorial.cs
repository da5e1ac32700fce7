using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// How to start and steer: shown with its instruction text whenever the game waits for a touch
/// to begin or go on with a run (the menu, the pre-resume state after a pause, and after a
/// revive), faded out as soon as the run is under way, and hidden at once for the settings, the
/// store, the gift, the song list and the daily rewards. The fade-out runs on real time, so it completes whatever
/// the engine's time scale is.
/// </summary>
public class Tutorial : Screen
{
    /// <summary>The node that holds the instruction text.</summary>
    public Node tutorialText;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnMenuState;
        on.TutorialState += OnMenuTutorialState;
        on.PrepareState += OnPrepareState;
        on.GameState += OnGameState;
        on.SettingsState += OnSettingsState;
        on.StoreState += OnStoreState;
        on.GiftState += OnGiftState;
        on.SongState += OnSongState;
        on.DailyRewardState += InstantHide;
    }

    public virtual void OnMenuState() => ShowText();
    public virtual void OnMenuTutorialState() => ShowText();

    /// <summary>Fades the screen out; its fades (screen, skeletal animations, materials) and
    /// the hiding wait run on unscaled time.</summary>
    public virtual void OnGameState()
    {
        if (!IsShown) return;
        FadeHide(null);
        for (int i = 0; i < sequences.Count; i++) sequences[i].UpdateOnUnscaledTime = true;
    }

    public virtual void OnExchangeState() => InstantHide();
    public virtual void OnPrepareState() => ShowText();
    public virtual void OnSettingsState() => InstantHide();
    public virtual void OnMissionsState() => InstantHide();
    public virtual void OnStoreState() => InstantHide();
    public virtual void OnGiftState() => InstantHide();
    public void OnSongState() => InstantHide();

    void ShowText()
    {
        Show();
        tutorialText?.Activate();
    }
}
