using System.Numerics;

namespace Zarvo.Platform;

/// <summary>
/// The gyroscope and its switch ("states.gyroscope", 0 on). A desktop has no gyroscope:
/// <see cref="Available"/> is false and the rotation rate is zero whatever the switch says;
/// the switch itself is kept and announced as on a phone.
/// </summary>
public static class Gyroscope
{
    public const string StateKey = "states.gyroscope";

    public enum State { Enabled = 0, Disabled = 1 }

    static readonly StoredSwitch<State> state = new(StateKey, () => State.Enabled);

    public static State CurrentState => state.Value;

    /// <summary>Whether the device's gyroscope is there and enabled: never on the desktop.</summary>
    public static bool Available() => false;

    /// <summary>The rotation rate (radians per second about x, y and z) when the switch is on or
    /// <paramref name="ignoreGyroscopeState"/> is set, else zero. Without a gyroscope there is
    /// nothing to read, so it is zero either way.</summary>
    public static Vector3 GetRotation(bool ignoreGyroscopeState = false) => Vector3.Zero;

    /// <summary>Changes the switch, raises <c>GyroscopeDisabled</c> or <c>GyroscopeEnabled</c>,
    /// stores it and commits the store.</summary>
    public static void ChangeState(State value)
    {
        state.Value = value;
        if (value == State.Disabled) Events.OnGyroscopeDisabled();
        else Events.OnGyroscopeEnabled();
        state.Save();
    }

    public static void ToggleState() => ChangeState(state.Value == State.Enabled ? State.Disabled : State.Enabled);

    internal static void Reset() => state.Forget();
}
