namespace Zarvo.Application.Managers;

/// <summary>Shows and hides the popups.</summary>
public static class PopupsManager
{
    /// <summary>Start-up hook; the popup handlers will fill it.</summary>
    public static void Initialize() { }
}
