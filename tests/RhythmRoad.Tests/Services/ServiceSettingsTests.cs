/*
 * Checks how PlatformSettings.Initialize puts the service settings together from an asset and
 * three JSON resources, and what the static getters then return. The first three tests write a
 * known set with WriteServiceSettings before initializing, while the last loads the resources
 * beside the test assembly. Files have to be in place before Initialize; the server address can be
 * changed afterwards, because its getter looks at the current values.
 */
using RhythmRoad.Tests.Core;
using Zarvo.Settings;
using PlatformSettings = Zarvo.Platform.Settings;

namespace RhythmRoad.Tests.Services;

/// <summary>The ad and service settings: the asset, the identifiers its JSON resources bring in,
/// and the getters over their android halves.</summary>
public class ServiceSettingsTests : CoreTest
{
    [Fact]
    public void The_json_resources_fill_the_service_settings_and_the_getters_read_their_android_halves()
    {
        WriteServiceSettings();
        PlatformSettings.Initialize();
        var s = PlatformSettings.settings;
        Assert.Equal(Publisher.Type.Zarvo, s.publisher);
        Assert.Equal(Provider.Type.Admob, s.provider);
        Assert.Equal((4, 45, 0), (s.interstitial.frequency, s.interstitial.time, s.interstitial.lastRewardedVideoTime));   // unauthored: 0
        // The iphone halves are filled from the same resources, though the getters below return
        // the android ones.
        Assert.Equal("ios-app", s.indexes.iphone);
        Assert.Equal("ios-key", s.advertisement.iphone.ironsource);
        // Comparing two arrays in a fixed order shows a swapped identifier as well as a missing
        // one. Leaderboard 2 has no identifier and gives an empty string, not an exception.
        Assert.Equal(
            new[] { "is-key", "am-app", "am-banner", "am-inter", "am-video", "android-app", "board-1", "" },
            new[]
            {
                PlatformSettings.GetIronsourceID(), PlatformSettings.GetAdmobAppID(), PlatformSettings.GetAdmobBannerID(),
                PlatformSettings.GetAdmobInterstitialID(), PlatformSettings.GetAdmobRewardedVideoAdsID(), PlatformSettings.GetApplicationID(),
                PlatformSettings.GetServicesLeaderboardID(1), PlatformSettings.GetServicesLeaderboardID(2),
            });
        Assert.Equal("https://play.google.com/store/apps/details?id=" + PlatformSettings.GetApplicationBundle(), PlatformSettings.GetStoreLink());
        Assert.Same(PlatformSettings.settingsByFilename, PlatformSettings.GetSettings());
    }

    [Theory]
    [InlineData("settings.zarvo", typeof(KeyNotFoundException))]
    [InlineData("structure.indexes", typeof(FileNotFoundException))]
    [InlineData("structure.services", typeof(FileNotFoundException))]
    [InlineData("structure.advertisement", typeof(FileNotFoundException))]
    public void A_missing_asset_or_json_resource_fails_the_start(string missing, Type error)
    {
        // Leaves out just the named piece, so the exception can be tied to it; the message must
        // name it too.
        WriteServiceSettings(skip: missing);
        // Assert.Throws wants exactly this type, and a derived exception would fail the test.
        var e = Assert.Throws(error, PlatformSettings.Initialize);
        Assert.Contains(missing, e.Message);
    }

    /// <summary>
    /// A trailing slash is dropped, so a path can be appended with its own. A setting of blanks
    /// counts as no server and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData(null, "http://settings.example:5080/", "http://settings.example:5080")]
    [InlineData("http://127.0.0.1:9/", "http://settings.example:5080", "http://127.0.0.1:9")]   // the launch's own wins
    [InlineData(null, "  ", "")]
    public void The_server_address_comes_from_the_launch_or_the_settings(string launch, string setting, string expected)
    {
        WriteServiceSettings();
        PlatformSettings.Initialize();
        // Both values are set after Initialize, which works because GetServerUrl combines them
        // when called.
        PlatformSettings.settings.serverUrl = setting;
        PlatformSettings.serverUrlOverride = launch;
        Assert.Equal(expected, PlatformSettings.GetServerUrl());
    }

    [Fact]
    public void The_shipped_service_settings_and_identifiers_load()
    {
        // Has to precede Initialize, which reads from this folder.
        global::Engine.App.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        PlatformSettings.Initialize();
        var s = PlatformSettings.settings;
        Assert.Equal(Provider.Type.Ironsource, s.provider);
        Assert.Equal(DisplaySettings.Display, s.interstitial.display);
        // Checks for positive values, not for particular ones, so tuning the shipped numbers does
        // not break the test.
        Assert.True(s.interstitial.frequency > 0 && s.interstitial.time > 0);
        Assert.Equal("", s.serverUrl);                           // no server unless one is named
        Assert.False(string.IsNullOrEmpty(PlatformSettings.GetIronsourceID()));
        Assert.False(string.IsNullOrEmpty(PlatformSettings.GetApplicationID()));
        Assert.False(string.IsNullOrEmpty(PlatformSettings.GetServicesLeaderboardID(0)));
    }
}
