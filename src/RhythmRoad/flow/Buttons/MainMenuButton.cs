using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// A menu button with an alert badge: whenever the button is enabled the badge pulses (twice
/// up to 1.3 and back, then a 2 s rest, for ever) when <see cref="IsAlertNeeded"/> says so,
/// and is hidden otherwise.
/// </summary>
public class MainMenuButton : Button
{
    public Node alert;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsAlertNeeded()) AnimateAlert();
        else alert?.Destroy();
    }

    public virtual bool IsAlertNeeded() => false;

    public void AnimateAlert()
    {
        if (alert == null) return;
        alert.Create(true);
        alert.StopTweens(true, false);
        alert.Sequence(
            Pulse(alert, 1.3f, Ease.InCubic),
            Pulse(alert, 1f, Ease.OutCubic),
            Pulse(alert, 1.3f, Ease.InCubic),
            Pulse(alert, 1f, Ease.OutCubic),
            alert.Delay(2f),
            alert.Loops());
    }

    static Tween Pulse(Node node, float scale, Ease ease) => node.Scale(0.15f, scale).Eased(ease);

    /// <summary>Asks for <paramref name="state"/>, then hides the menu this button sits on at once.</summary>
    protected void LeaveMenu(StatesManager.State state)
    {
        StatesManager.ChangeState(state);
        GetComponentInParent<Screens.Menu>()?.InstantHide();
    }
}

/// <summary>The store button: asks for the store; its badge shows while a bike skin waits to
/// be unlocked (the stored flags "skin_1_unlock" or "skin_2_unlock").</summary>
public class MainMenuButtonStore : MainMenuButton
{
    public const string Skin1UnlockKey = "skin_1_unlock";
    public const string Skin2UnlockKey = "skin_2_unlock";

    public override bool IsAlertNeeded()
        => Zarvo.Managers.StorageManager.GetBool(Skin1UnlockKey) || Zarvo.Managers.StorageManager.GetBool(Skin2UnlockKey);

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        LeaveMenu(StatesManager.State.Store);
    }
}
