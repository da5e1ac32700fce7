namespace Zarvo.Managers;

/// <summary>Local notifications scheduled while the game is in the background.</summary>
public static class NotificationsManager
{
    /// <summary>Start-up hook; the notification schedule read from "structure.notifications" will fill it.</summary>
    public static void Initialize() { }
}
