namespace Zarvo.Application.Entities;

/// <summary>The sound-effects switch. Switching it on also raises <c>ButtonDown</c> at once and
/// <c>ButtonUp</c> 0.12 s later, so the click of the press is heard now that sound is on.</summary>
public sealed class ButtonToggleSound : ButtonToggle
{
    public const float ClickReleaseDelay = 0.12f;

    public override bool GetState() => Zarvo.Sound.state == Zarvo.Sound.State.Enabled;
    public override void OnStateChanged() => Zarvo.Sound.ToggleState();

    public override void ChangeStateEnabled()
    {
        base.ChangeStateEnabled();
        global::Zarvo.Events.OnButtonDown();
        Zarvo.Pause.Delay(ClickReleaseDelay, global::Zarvo.Events.OnButtonUp);
    }
}
