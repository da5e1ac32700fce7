using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>Keeps a dark copy of a text under it: same value and size, its opacity a share of
/// the text's, so the copy fades with it.</summary>
public sealed class TextShadow : Behaviour
{
    public Engine.UI.Text source, shadow;
    public float share = 0.45f;

    protected override void LateUpdate()
    {
        if (source == null || shadow == null) return;
        shadow.Value = source.Value;
        shadow.FontSize = source.FontSize;
        shadow.Alpha = source.Alpha * share;
    }
}

/// <summary>Turns its object about z at a steady rate on the real clock (a busy indicator
/// keeps turning while the game is paused).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = -300f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        e.Z = (e.Z + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = e;
    }
}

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
