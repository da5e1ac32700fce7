using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>
/// The game's standard button: tells the event bus when a press starts and ends
/// (<c>DefaultButtonPointerDown</c> / <c>DefaultButtonPointerUp</c>, the release only while the
/// pointer is still over it), and shakes sideways to refuse an action (<c>DeniedPurchase</c>).
/// It remembers its local position when created and goes back there, at scale 1, whenever it
/// is enabled, so an interrupted shake or press never leaves it out of place.
/// </summary>
public class ExtendedButton : Zarvo.Entities.Button
{
    public const string ShakeTag = "button.shake";

    public string shakeTweenName = ShakeTag;
    public bool isOverButton;
    public Vector3 defaultPosition;

    bool positionTaken;

    protected override void Awake()
    {
        base.Awake();
        ResetDefaultPosition();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!positionTaken) ResetDefaultPosition();
        Transform.LocalPosition = defaultPosition;
        SetScale(1f);
    }

    /// <summary>Remembers the current local position as the place to return to.</summary>
    public void ResetDefaultPosition()
    {
        defaultPosition = Transform.LocalPosition;
        positionTaken = true;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        isOverButton = true;
        ButtonDown();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (isOverButton) ButtonUp();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        isOverButton = false;
        ButtonUp();
    }

    public virtual void ButtonDown() => Events.OnDefaultButtonPointerDown();

    public virtual void ButtonUp() => Events.OnDefaultButtonPointerUp();

    /// <summary>Refuses an action: raises <c>DeniedPurchase</c>, then shakes along x from the
    /// remembered position (−15, +30, −20, +5, 0.1 s each, ease in cubic). A shake started
    /// during another one starts again from the remembered position.</summary>
    public void Shake()
    {
        Events.OnDeniedPurchase();
        StopTween(shakeTweenName, false);
        Transform.LocalPosition = defaultPosition;
        Sequence(
            ShakeStep(-15f),
            ShakeStep(30f),
            ShakeStep(-20f),
            ShakeStep(5f),
            Name(shakeTweenName));
    }

    Tween ShakeStep(float dx) => MoveBy(0.1f, dx, 0f, 0f, local: true).Eased(Ease.InCubic);
}
