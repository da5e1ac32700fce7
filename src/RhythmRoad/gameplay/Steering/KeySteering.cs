using Engine;

namespace Zarvo.Application.Managers;

/// <summary>
/// Steering from the keyboard and the gamepad, as a drag: the arrow keys or A and D, the
/// d-pad's left and right and the left stick give a direction from −1 (left) to 1 (right), and
/// the touch surface turns it into the drag a finger moving sideways at
/// <c>keySteeringSpeed</c> pixels a second (times the direction) would make. The drag then goes
/// the way of every drag: the player's own handler applies the sensitivity, the range and the
/// mirroring after the camera reversal.
/// </summary>
public static class KeySteering
{
    /// <summary>Stick deflection below which the stick counts as centred (sticks at rest read a little off 0).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The direction from the keys and the stick, −1…1: each side's keys count 1, the
    /// stick beyond its dead zone counts in proportion (rescaled so the dead zone's edge is 0),
    /// and the sum is clamped, so opposite keys cancel and a key and the stick do not add up past 1.</summary>
    public static float Axis(bool left, bool right, float stickX)
    {
        float keys = (right ? 1f : 0f) - (left ? 1f : 0f);
        float stick = 0f;
        if (!float.IsNaN(stickX))
        {
            float a = System.Math.Abs(stickX);
            if (a > StickDeadZone) stick = System.Math.Sign(stickX) * System.Math.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
        }
        return System.Math.Clamp(keys + stick, -1f, 1f);
    }

    /// <summary>The direction the player holds now.</summary>
    public static float ReadAxis()
    {
        bool left = Input.IsKeyDown(Key.Left) || Input.IsKeyDown(Key.A) || Input.GetGamepadButton(GamepadButton.DpadLeft);
        bool right = Input.IsKeyDown(Key.Right) || Input.IsKeyDown(Key.D) || Input.GetGamepadButton(GamepadButton.DpadRight);
        return Axis(left, right, Input.GetGamepadAxis(GamepadAxis.LeftX));
    }

    /// <summary>Screen pixels of drag over <paramref name="seconds"/> of holding <paramref name="axis"/>.</summary>
    public static float DragPixels(float axis, float seconds, float pixelsPerSecond) => axis * pixelsPerSecond * seconds;

    /// <summary>The application states in which the direction keys steer the bike: the run and the
    /// coast past the last note (where a drag steers too). In the states that wait for a touch
    /// (after a revive, before resuming) they steer nothing and move no focus either.</summary>
    public static bool Steers(StatesManager.State state) => state is StatesManager.State.Game or StatesManager.State.Lose;

    /// <summary>The states in which the direction keys belong to the run, not to the menus' focus.</summary>
    public static bool OwnsDirectionKeys(StatesManager.State state)
        => state is StatesManager.State.Game or StatesManager.State.Lose or StatesManager.State.Tutorial or StatesManager.State.Prepare;
}
