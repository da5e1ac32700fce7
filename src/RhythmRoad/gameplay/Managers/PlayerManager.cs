namespace Zarvo.Application.Managers;

/// <summary>Creates the player at every reset and runs crash and revive.</summary>
public static class PlayerManager
{
    /// <summary>Start-up hook; the player creation and the crash and revive flow will fill it.</summary>
    public static void Initialize() { }
}
