using Zarvo.Managers;

namespace Zarvo.Platform;

/// <summary>
/// The connectivity check that precedes every network request, and its on/off switch
/// ("states.internet", 0 on). Switched off, the game behaves as if offline and nothing is
/// asked of the network.
/// </summary>
/// <remarks>With the switch on, the answer is the device's reachability check in
/// <see cref="Probe"/>: on the desktop a <see cref="Reachability"/> check that the desktop
/// host installs (<see cref="UseReachabilityCheck"/>); tests put their own answer in
/// <see cref="Overrides.InternetReachable"/>. While no check is installed the device counts
/// as online.</remarks>
public static class Internet
{
    public const string StateKey = "states.internet";

    public enum State { Enabled = 0, Disabled = 1 }

    public enum Type { None = 0, Wifi = 1, Carrier = 2 }

    /// <summary>The device's own reachability answer; null: reachable.</summary>
    public static Func<bool> Probe;

    /// <summary>The check installed by <see cref="UseReachabilityCheck"/>, or null.</summary>
    public static Reachability Check { get; private set; }

    public static State CurrentState => (State)StorageManager.GetInt(StateKey, (int)State.Enabled);

    /// <summary>True when the switch is on and the network can be reached. Never waits: the
    /// answer is the check's latest (see <see cref="Reachability"/>).</summary>
    public static bool Status()
    {
        if (CurrentState == State.Disabled) return false;
        var probe = Overrides.InternetReachable ?? Probe;
        return probe == null || probe();
    }

    /// <summary>The network's kind: none while <see cref="Status"/> is false; the desktop cannot
    /// tell a wireless from a wired connection, so any other answer is <see cref="Type.Wifi"/>.</summary>
    public static Type GetNetworkType() => Status() ? Type.Wifi : Type.None;

    /// <summary>Makes <paramref name="check"/> the device's answer and starts its first
    /// attempt at once, so that the first request already finds an answer.</summary>
    public static void UseReachabilityCheck(Reachability check)
    {
        Check = check;
        Probe = check == null ? null : check.Check;
        check?.Start();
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

    internal static void Reset()
    {
        Probe = null;
        Check = null;
    }
}
