namespace Zarvo.Application.Managers;

/// <summary>The game's ad policy: interstitials between runs, rewarded videos.</summary>
public static class AdManager
{
    /// <summary>Start-up hook; the interstitial and rewarded-video policy will fill it.</summary>
    public static void Initialize() { }
}
