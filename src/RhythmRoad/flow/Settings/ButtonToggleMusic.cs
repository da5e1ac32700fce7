namespace Zarvo.Application.Entities;

/// <summary>The music switch: on while music plays at its volume (music paused around an ad
/// reads as off, and a click resumes it).</summary>
public sealed class ButtonToggleMusic : ButtonToggle
{
    public override bool GetState() => Zarvo.Music.state == Zarvo.Music.State.Enabled;
    public override void OnStateChanged() => Zarvo.Music.ToggleState();
}
