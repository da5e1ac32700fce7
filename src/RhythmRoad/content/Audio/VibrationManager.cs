namespace Zarvo.Application.Managers;

/// <summary>Haptic feedback: a heavy buzz when vibration is switched on, a medium one on a crash.</summary>
public static class VibrationManager
{
    /// <summary>Cleared on every Reset; nothing else reads or sets it.</summary>
    public static bool boostVibrate;

    public static void Initialize() => Subscribe();

    static void Subscribe()
    {
        Events.VibrationEnabled += OnVibrationEnabled;
        Events.PlayerCrashed += OnPlayerCrashed;
        Events.Reset += OnReset;
    }

    static void OnVibrationEnabled() => Vibration.Vibrate(Vibration.Style.Heavy);
    static void OnPlayerCrashed() => Vibration.Vibrate(Vibration.Style.Medium);
    static void OnReset() => boostVibrate = false;

    internal static void Reset() => boostVibrate = false;
}
