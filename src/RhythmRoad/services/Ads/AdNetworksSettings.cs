using AdStage;

namespace Zarvo.Settings;

/// <summary>
/// How the two stand-in ad networks behave ("settings.adnetworks"): for each network and each
/// format how often a load finds an ad, how long loads and opening take, how often a show
/// fails, how long an ad runs before it can be closed (the video's length for rewarded videos)
/// and how often a banner changes. The adapter of the network in use hands its profile over
/// when it starts the network.
/// </summary>
public sealed class AdNetworksSettings : Asset
{
    /// <summary>The mediation network of the <c>Ironsource</c> adapter.</summary>
    public NetworkProfile lodestone = new();
    /// <summary>The object-based network of the <c>Admob</c> adapter.</summary>
    public NetworkProfile mobcast = new();
}
