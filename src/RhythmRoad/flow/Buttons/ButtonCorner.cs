using Engine;

namespace Zarvo.Application.Entities;

/// <summary>A button that slides in from the left edge of the screen (the pause button of a run,
/// the settings button of the menu): <see cref="SlideIn"/> puts it off screen at x = −150 and,
/// after 0.15 s, bounces it in to x = 25 over 0.5 s; <see cref="SlideOut"/> stops that and moves
/// it off screen over 0.15 s (ease in sine). y and z stay as they are.</summary>
public class ButtonCorner : Zarvo.Entities.Button
{
    public const float HiddenX = -150f;
    public const float ShownX = 25f;

    public void SlideIn()
    {
        var t = Transform;
        StopTweens(true, false);
        t.LocalPosition = new System.Numerics.Vector3(HiddenX, t.LocalPosition.Y, t.LocalPosition.Z);
        Sequence(Delay(0.15f), this.MoveLocalX(ShownX, 0.5f).Eased(Ease.OutBounce));
    }

    public void SlideOut()
    {
        StopTweens(true, false);
        Sequence(this.MoveLocalX(HiddenX, 0.15f).Eased(Ease.InSine));
    }
}
