using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>The vibration on/off switch of the pause screen: the knob sits right and the track
/// is coloured while vibration is on; a click flips the setting.</summary>
public sealed class VibrationSwitch : Zarvo.Entities.Button
{
    public Image background;
    public RectTransform knob;
    public Vector4 onColor = Vector4.One, offColor = new(0.4f, 0.4f, 0.4f, 1f);

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        Zarvo.Vibration.ToggleState();
        ShowState();
    }

    void ShowState()
    {
        bool on = Zarvo.Vibration.state == Zarvo.Vibration.State.Enabled;
        if (background != null) background.Color = on ? onColor : offColor;
        if (knob != null) knob.AnchoredPosition = new Vector2(on ? 38f : -38f, 0f);
    }
}
