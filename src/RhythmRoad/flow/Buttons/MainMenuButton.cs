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
