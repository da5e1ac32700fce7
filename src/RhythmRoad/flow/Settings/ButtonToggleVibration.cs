namespace Zarvo.Application.Entities;

/// <summary>The vibration switch (switching it on gives one confirming buzz, through
/// <c>VibrationEnabled</c>).</summary>
public sealed class ButtonToggleVibration : ButtonToggle
{
    public override bool GetState() => Zarvo.Vibration.state == Zarvo.Vibration.State.Enabled;
    public override void OnStateChanged() => Zarvo.Vibration.ToggleState();
}
