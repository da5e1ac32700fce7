using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The backdrop behind the menu-like screens (result, settings, revive, song list, daily
/// rewards): shown on
/// their states and hidden when the menu, a run or the tutorial begins. Its background fades
/// in to its authored opacity; at the very first state it appears at once.
/// </summary>
public class Background : Screen
{
    public Node background;
    /// <summary>The authored opacity of <see cref="background"/>, read when the screen is created.</summary>
    public float backgroundDefaultFade = 1f;

    bool defaultRead;

    protected override void Awake()
    {
        base.Awake();
        if (!defaultRead && background != null) backgroundDefaultFade = background.GetFade();
        defaultRead = true;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.FinishState += Show;
        on.SettingsState += Show;
        on.ReviveState += Show;
        on.SongState += Show;
        on.DailyRewardState += Show;
        on.MenuState += Hide;
        on.GameState += Hide;
        on.TutorialState += Hide;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (background == null) return;
        background.StopTweens(true, false);
        if (StatesManager.previousState == StatesManager.State.None)
        {
            SetFade(backgroundDefaultFade);
            return;
        }
        background.SetFade(0f);
        background.Sequence(background.Fade(0.2f, backgroundDefaultFade).Eased(Ease.OutCubic));
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        if (background == null) return;
        background.StopTweens(true, false);
        background.Sequence(background.Fade(0.5f, 0f).Eased(Ease.InCubic));
    }
}
