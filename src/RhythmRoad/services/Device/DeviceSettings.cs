namespace Zarvo.Settings;

/// <summary>
/// The desktop's device services ("settings.device"): what the connectivity check reaches,
/// the pages opened in the player's browser, the title of desktop notifications and the
/// privacy question.
/// </summary>
public sealed class DeviceSettings : Asset
{
    public const string AssetName = "settings.device";

    /// <summary>The connectivity check.</summary>
    public sealed class ReachabilitySettings
    {
        /// <summary>Host (name or address) whose port must accept a connection for the network
        /// to count as reachable; empty: the content server the song list comes from, or, with
        /// the built-in song list, any network connection of the machine that is up.</summary>
        public string host = "";
        /// <summary>Port of <see cref="host"/> (1 to 65535; 0: 443).</summary>
        public int port;
        /// <summary>Seconds an answer is used before the next check is started.</summary>
        public float cacheSeconds = 5f;
        /// <summary>Seconds a connection attempt may take before it counts as unreachable.</summary>
        public float timeoutSeconds = 1.5f;
    }

    public ReachabilitySettings reachability = new();
    /// <summary>The page of the game in the store, opened for a review.</summary>
    public string storePageUrl = "";
    /// <summary>The publisher's privacy policy, opened from the settings screen.</summary>
    public string privacyPolicyUrl = "";
    /// <summary>The title of desktop notifications (the application's product name).</summary>
    public string productName = "RhythmRoad";
    /// <summary>The privacy question is asked (once: until it is answered) on the first screen of a launch.</summary>
    public bool askPrivacy = true;

    /// <summary>The asset of the registry, or the defaults when it is absent.</summary>
    public static DeviceSettings Current
    {
        get
        {
            if (Platform.Settings.settingsByFilename == null) Platform.Settings.LoadSetting();
            return Platform.Settings.settingsByFilename.GetValueOrDefault(AssetName) as DeviceSettings ?? Defaults;
        }
    }

    static readonly DeviceSettings Defaults = new();
}
