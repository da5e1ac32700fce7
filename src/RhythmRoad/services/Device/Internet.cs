using Zarvo.Managers;

namespace Zarvo.Platform;

/// <summary>
/// The connectivity check that precedes every network request, and its on/off switch
/// ("states.internet", 0 on). Switched off, the game behaves as if offline.
/// </summary>
/// <remarks>With the switch on, the answer is the reachability probe in <see cref="Probe"/>
/// (tests put their own in <see cref="Overrides.InternetReachable"/>); while no probe is
/// installed the device counts as online.</remarks>
public static class Internet
{
    public const string StateKey = "states.internet";

    public enum State { Enabled = 0, Disabled = 1 }

    public enum Type { None = 0, Wifi = 1, Carrier = 2 }

    /// <summary>The device's own reachability answer; null: reachable.</summary>
    public static Func<bool> Probe;

    public static State CurrentState => (State)StorageManager.GetInt(StateKey, (int)State.Enabled);

    /// <summary>True when the switch is on and the network can be reached.</summary>
    public static bool Status()
    {
        if (CurrentState == State.Disabled) return false;
        var probe = Overrides.InternetReachable ?? Probe;
        return probe == null || probe();
    }

    public static void ChangeState(State state)
    {
        if (state == State.Disabled) Events.OnInternetDisabled();
        else Events.OnInternetEnabled();
        StorageManager.SetInt(StateKey, (int)state);
        StorageManager.Save();
    }

    public static void ToggleState() =>
        ChangeState(CurrentState == State.Enabled ? State.Disabled : State.Enabled);

    internal static void Reset() => Probe = null;
}
