using Engine;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// Covers the scene while a run is reset: fades its background in when the player restarts a
/// run that won no coins, or when the coin count-up ends at the finish of a run the player did
/// not win; fades it out and hides on <c>MenuState</c>.
/// </summary>
public class ResetSplash : Zarvo.Screens.Screen
{
    public const float FadeTime = 0.25f;
    public const string FadeTweenName = "resetSplash.fade";

    public Engine.UI.Image background;

    /// <summary>Coins won in the run (<c>CounterManager.levelCoins</c>).</summary>
    internal static Func<int> levelCoins = () => 0;
    /// <summary>The player did not finish first or crashed
    /// (<c>CharactersManager.GetPlayerPosition() != 1</c> or the crash state).</summary>
    internal static Func<bool> playerLostRun = () => false;

    bool subscribed;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed) return;
        subscribed = true;
        Events.CoinToCounterFinish += OnCoinToCounterFinish;
        Events.FinishRestartButtonClicked += OnFinishRestartButtonClicked;
        Events.MenuState += OnMenuState;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (!subscribed) return;
        subscribed = false;
        Events.CoinToCounterFinish -= OnCoinToCounterFinish;
        Events.FinishRestartButtonClicked -= OnFinishRestartButtonClicked;
        Events.MenuState -= OnMenuState;
    }

    void OnFinishRestartButtonClicked()
    {
        if (levelCoins() == 0) ShowSplash();
    }

    void OnCoinToCounterFinish()
    {
        if (StatesManager.currentState == StatesManager.State.Finish && playerLostRun()) ShowSplash();
    }

    void OnMenuState() => HideSplash();

    public void ShowSplash()
    {
        GameObject.SetActive(true);
        Fade(0f, 1f, null);
    }

    public void HideSplash()
    {
        if (!GameObject.ActiveSelf) return;
        Fade(1f, 0f, () => GameObject.SetActive(false));
    }

    void Fade(float from, float to, Action done)
    {
        Tweens.KillById(FadeTweenName);
        var image = background;
        if (image != null) image.Alpha = from;
        var s = Tweens.Sequence()
            .Append(Tweens.Value(from, to, FadeTime, a => { if (image != null) image.Alpha = a; }).SetEase(Ease.Linear))
            .SetId(FadeTweenName);
        if (done != null) s.AppendCallback(done);
    }

    internal static void ResetStatics()
    {
        levelCoins = () => 0;
        playerLostRun = () => false;
    }
}
