namespace Zarvo.Platform.Providers;

/// <summary>The identifiers the adapters start their networks with: the app key of the
/// mediation network, the application id and the ad unit ids of the other. The stand-in
/// networks take any value; these name the game's units in their logs.</summary>
internal static class AdNetworkIds
{
    public const string LodestoneAppKey = "rhythmroad-desktop";
    public const string MobcastAppId = "mobcast-app-rhythmroad";
    public const string MobcastBanner = "mobcast-unit-banner";
    public const string MobcastInterstitial = "mobcast-unit-interstitial";
    public const string MobcastRewarded = "mobcast-unit-rewarded";
    public const string MobcastSquare = "mobcast-unit-square";
}
