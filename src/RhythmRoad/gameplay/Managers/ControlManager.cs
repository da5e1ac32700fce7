/// <summary>Locks and unlocks the steering control.</summary>
public static class ControlManager
{
    /// <summary>Start-up hook; the control lock and unlock requests will fill it.</summary>
    public static void Initialize() { }
}
