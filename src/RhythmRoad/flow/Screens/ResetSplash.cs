using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// Covers the scene while a run is reset: fades its background in when the player restarts a
/// run that won no coins, or when the coin count-up ends at the finish of a run the player did
/// not win; fades it out and hides on <c>MenuState</c>.
/// </summary>
public class ResetSplash : Screen
{
    public const float FadeTime = 0.25f;
    public const string FadeTweenName = "resetSplash.fade";

    /// <summary>The full-screen node whose opacity the splash animates.</summary>
    public Node background;

    /// <summary>The player lost the run: did not finish first
    /// (<see cref="CharactersManager.GetPlayerPosition"/>) or is in the crash state.</summary>
    public static bool PlayerLostRun()
        => global::CharactersManager.GetPlayerPosition() != 1
           || PlayerManager.player is { state: Entities.Character.State.Crash };

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.CoinToCounterFinish += OnCoinToCounterFinish;
        on.FinishRestartButtonClicked += OnFinishRestartButtonClicked;
        on.MenuState += OnMenuState;
        on.SongState += OnMenuState;
        on.StoreState += OnMenuState;
    }

    void OnFinishRestartButtonClicked()
    {
        if (CounterManager.levelCoins == 0) ShowSplash();
    }

    void OnCoinToCounterFinish()
    {
        if (StatesManager.currentState == StatesManager.State.Finish && PlayerLostRun()) ShowSplash();
    }

    void OnMenuState() => HideSplash();

    /// <summary>Shows the screen and fades the background in from 0.</summary>
    public void ShowSplash()
    {
        Show();
        Fade(0f, 1f, null);
    }

    /// <summary>When shown: fades the background out from 1, then hides the screen.</summary>
    public void HideSplash()
    {
        if (!IsShown) return;
        Fade(1f, 0f, Hide);
    }

    /// <summary>A fade replaces the one in progress, so a show during the fade-out keeps the
    /// screen up.</summary>
    void Fade(float from, float to, Action done)
    {
        if (background == null)
        {
            done?.Invoke();
            return;
        }
        background.StopTween(FadeTweenName, false);
        background.SetFade(from);
        background.Sequence(background.Fade(FadeTime, to), background.Finish(done), background.Name(FadeTweenName));
    }
}
