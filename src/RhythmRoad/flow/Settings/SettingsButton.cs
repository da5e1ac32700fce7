using Zarvo.Application.Entities;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The settings corner button of the menu: it bounces in from the left edge whenever the menu
/// shows and slides out when the menu is left (a run, the store, the song list, the daily
/// rewards, the settings themselves); pressing it hides it and asks for <c>Settings</c>.
/// </summary>
public class SettingsButton : Screen
{
    public ButtonCorner settingsButton;

    protected override void Wire()
    {
        settingsButton?.pointerClick.Add(OnSettingsPressed);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += Show;
        on.GameState += Hide;
        on.StoreState += Hide;
        on.FinishState += Hide;
        on.SettingsState += Hide;
        on.SongState += Hide;
        on.DailyRewardState += Hide;
    }

    void OnSettingsPressed()
    {
        Hide();
        StatesManager.ChangeState(StatesManager.State.Settings);
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        settingsButton?.SlideIn();
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        settingsButton?.SlideOut();
    }
}
