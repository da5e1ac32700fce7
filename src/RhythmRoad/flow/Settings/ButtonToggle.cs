using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// An on/off switch for one of the player's settings: a coloured track (<see cref="background"/>)
/// with a round knob (<see cref="action"/>) that sits right (x = +30) while the setting is on
/// and left (x = −30) while it is off. Whenever the switch is enabled, and when the application
/// comes back from the background, it shows the setting's current state at once. A click flips
/// the setting and animates to the new state: the track's colour changes over 0.3 s, the knob
/// slides over 0.3 s with a slight overshoot (ease in-out back) while it squashes to 60 %
/// height and back (0.15 s each), then <c>ToggleSwitchedOn</c> or <c>ToggleSwitchedOff</c> is
/// raised. Subclasses say which setting it is (<see cref="GetState"/>, <see cref="OnStateChanged"/>).
/// </summary>
public abstract class ButtonToggle : Button
{
    /// <summary>The knob's x while on; the opposite while off.</summary>
    public const float KnobX = 30f;
    public const float AnimationTime = 0.3f;

    /// <summary>The knob.</summary>
    public Node action;
    /// <summary>The track, coloured by the state.</summary>
    public Node background;
    public Color colorBackgroundEnabled = new(1f, 0.58f, 0.16f, 1f);
    public Color colorBackgroundDisabled = new(0.35f, 0.3f, 0.45f, 1f);

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ApplicationResumed += OnResume;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetState(GetState());
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        ChangeState();
    }

    /// <summary>True while the setting is on.</summary>
    public abstract bool GetState();

    /// <summary>Flips the setting.</summary>
    public abstract void OnStateChanged();

    /// <summary>Back from the background: the setting may have changed meanwhile.</summary>
    public virtual void OnResume()
    {
        if (GameObject.ActiveInHierarchy) SetState(GetState());
    }

    /// <summary>Shows <paramref name="state"/> at once, without animation or events.</summary>
    public virtual void SetState(bool state)
    {
        if (state) SetStateEnabled();
        else SetStateDisabled();
    }

    public virtual void SetStateEnabled() => Place(true);
    public virtual void SetStateDisabled() => Place(false);

    void Place(bool on)
    {
        action?.StopTweens(true, false);
        background?.StopTweens(true, false);
        background?.SetColor(on ? colorBackgroundEnabled : colorBackgroundDisabled);
        if (action == null) return;
        var p = action.Transform.LocalPosition;
        action.Transform.LocalPosition = new System.Numerics.Vector3(on ? KnobX : -KnobX, p.Y, p.Z);
        action.SetScale(1f);
    }

    /// <summary>Flips the setting and animates to its new state.</summary>
    public virtual void ChangeState()
    {
        OnStateChanged();
        if (GetState()) ChangeStateEnabled();
        else ChangeStateDisabled();
    }

    public virtual void ChangeStateEnabled()
    {
        Animate(true);
        Events.OnToggleSwitchedOn();
    }

    public virtual void ChangeStateDisabled()
    {
        Animate(false);
        Events.OnToggleSwitchedOff();
    }

    void Animate(bool on)
    {
        if (action == null || background == null) { Place(on); return; }
        action.StopTweens(true, false);
        background.StopTweens(true, false);
        background.Sequence(background.Color(AnimationTime, on ? colorBackgroundEnabled : colorBackgroundDisabled));
        action.Sequence(action.MoveLocalX(on ? KnobX : -KnobX, AnimationTime).Eased(Ease.InOutBack));
        action.Sequence(
            action.Scale(AnimationTime * 0.5f, 1f, 0.6f, 1f).Eased(Ease.OutQuad),
            action.Scale(AnimationTime * 0.5f, 1f, 1f, 1f).Eased(Ease.OutQuad));
    }
}
