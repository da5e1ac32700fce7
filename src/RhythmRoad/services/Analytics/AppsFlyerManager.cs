namespace Zarvo.Application.Managers;

/// <summary>AppsFlyer attribution.</summary>
public static class AppsFlyerManager
{
    /// <summary>Start-up hook; the attribution start-up will fill it.</summary>
    public static void Initialize() { }
}
