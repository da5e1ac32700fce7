using Zarvo.Application.Managers;
using Parameters = Zarvo.Platform.Firebase.Parameters;

namespace Zarvo.Platform;

/// <summary>
/// Every remote-configuration key the game reads, with its kind and default, and a reader for
/// each (all through <see cref="Firebase.Parameters"/>, so a missing or unreadable value gives
/// the default):
/// <list type="table">
/// <item>"ad_interstitial_before_first", "ad_interstitial_interval", "ad_interstitial_last_rv",
/// "ad_interstitial_frequency": integers, defaults from the interstitial settings of
/// "settings.zarvo" (the ad controller)</item>
/// <item>"btn_revice_skip_delay": integer, 3 (the revive screen's skip button, seconds)</item>
/// <item>"debug_" + the application version without its dots: boolean, false (the settings
/// screen's way to the debug popup)</item>
/// <item>"music_volume_duration", "music_volume_min", "music_volume_max": floats, 1, 0 and 1
/// (the music fades)</item>
/// <item>"song_list_path": text, <c>songListPath</c> of the application settings (the catalog)</item>
/// </list>
/// </summary>
public static class RemoteKeys
{
    public const string InterstitialBeforeFirst = "ad_interstitial_before_first";
    public const string InterstitialInterval = "ad_interstitial_interval";
    public const string InterstitialLastRewardedVideo = "ad_interstitial_last_rv";
    public const string InterstitialFrequency = "ad_interstitial_frequency";
    public const string ReviveSkipDelay = "btn_revice_skip_delay";
    public const string DebugPrefix = "debug_";
    public const string MusicVolumeDuration = MusicManager.VolumeDurationKey;
    public const string MusicVolumeMin = MusicManager.VolumeMinKey;
    public const string MusicVolumeMax = MusicManager.VolumeMaxKey;
    public const string SongListPath = SongsManager.SongListPathKey;

    public const int DefaultReviveSkipDelay = 3;

    static Zarvo.Settings.InterstitialSettings Interstitial => Settings.settings?.interstitial ?? new Zarvo.Settings.InterstitialSettings();

    public static int GetInterstitialBeforeFirst() => Parameters.GetInt(InterstitialBeforeFirst, Interstitial.interstitialBeforeFirst);
    public static int GetInterstitialInterval() => Parameters.GetInt(InterstitialInterval, Interstitial.time);
    public static int GetInterstitialLastRewardedVideo() => Parameters.GetInt(InterstitialLastRewardedVideo, Interstitial.lastRewardedVideoTime);
    public static int GetInterstitialFrequency() => Parameters.GetInt(InterstitialFrequency, Interstitial.frequency);

    /// <summary>Seconds before the revive screen's skip button shows.</summary>
    public static int GetReviveSkipDelay() => Parameters.GetInt(ReviveSkipDelay, DefaultReviveSkipDelay);

    /// <summary>"debug_" followed by <paramref name="version"/> with its dots removed ("1.0.0" → "debug_100").</summary>
    public static string DebugKey(string version) => DebugPrefix + (version ?? "").Replace(".", "", StringComparison.Ordinal);

    /// <summary>Whether the debug popup may open for the application version <paramref name="version"/>.</summary>
    public static bool GetDebugEnabled(string version) => Parameters.GetBool(DebugKey(version), false);
}
