using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// The completion screen over the result screen after a first-time player's run: the panel
/// pops in with the run's coins and stars and a collect button; when it is fully shown the
/// tutorial is over (<c>TutorialFinishRequest</c>). Collect takes the coins still owed and
/// leads to the menu. Coming back from the settings it is shown at once, without animation.
/// </summary>
public class Complete : Finish
{
    public const float CollectWait = 1f;

    Action toMenu;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.FinishState += OnFinishState;
        on.MenuState += OnMenuState;
        on.StoreState += OnStoreState;
        on.SettingsState += OnSettingsState;
        on.ApplicationPaused += OnApplicationPaused;
    }

    /// <summary>The run just ended was a first-time player's.</summary>
    static bool FirstTimeRun => LevelsManager.isTutorialRun;

    public virtual void OnFinishState()
    {
        if (FirstTimeRun) Show();
    }

    public virtual void OnMenuState() => InstantHide();
    public virtual void OnStoreState() => InstantHide();
    public virtual void OnSettingsState() => InstantHide();

    /// <summary>A press cut short by the application losing focus leaves collect at its size.</summary>
    void OnApplicationPaused(bool sound) => collect?.SetScale(1f);

    public override void ShowScreen()
    {
        if (StatesManager.previousState == AppState.Settings) ShowImmediately();
        else ShowAnimated();
    }

    /// <summary>A first-time player gets no video offers.</summary>
    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (!FirstTimeRun) return;
        SwitchOff(videoButtonGems);
        SwitchOff(videoButtonCoins);
    }

    public override void OnFinishShowing()
    {
        base.OnFinishShowing();
        if (FirstTimeRun) Events.OnTutorialFinishRequest();
    }

    public virtual void ShowAnimated()
    {
        if (animatedParent != null) ScaleNodeFromZero(animatedParent, 0.2f, 0f, Ease.OutSine);
        if (!FirstTimeRun)
        {
            RefreshVideoRewardButtonState(true);
            var button = GetVideoButton(currentVideoButtonType);
            if (button != null) ScaleNodeFromZero(button, 0.4f, 0.25f, Ease.OutBack);
        }
        if (collect != null)
        {
            ScaleNodeFromZero(collect, 0.4f, 0.5f, Ease.OutBack);
            collect.EnableInteractions();
        }
    }

    public virtual void ShowImmediately()
    {
        animatedParent?.SetScale(1f);
        if (!FirstTimeRun)
        {
            RefreshVideoRewardButtonState(true);
            GetVideoButton(currentVideoButtonType)?.SetScale(1f);
        }
        if (collect != null)
        {
            collect.Create(true);
            collect.SetScale(1f);
            collect.EnableInteractions();
        }
    }

    /// <summary>Not animated in this game.</summary>
    public virtual void ActivateRayAnimation() { }

    /// <summary>Takes the coins still owed (then waits 1 s for them to fly), fades out and
    /// opens the menu.</summary>
    public override void OnCollectButtonClicked()
    {
        collect?.DisableInteractions();
        Events.OnFinishNextButtonClicked();
        toMenu ??= () => FadeHide(() => StatesManager.ChangeState(AppState.Menu));
        if (OwedLevelCoins > 0)
        {
            AnimateCollect();
            StopTween(WaitTag, false);
            Sequence(Delay(CollectWait), Finish(toMenu), Name(WaitTag));
        }
        else toMenu();
    }
}
