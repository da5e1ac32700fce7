/*
 * Drives the booted game's device services from the menu, by tapping buttons or calling the
 * service directly, and checks their effects. BootToMenu supplies an app whose Programs list holds
 * the programs that would be started and whose Events recorder notes the named events from the
 * moment Record is called, so Record has to precede the action. Waits are counted in frames or
 * game seconds. Overrides and publisher settings are static and are changed only after the boot.
 */
using Engine.UI;
using RhythmRoad.Tests.Flow;
using Zarvo;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.ServicesApp;

namespace RhythmRoad.Tests.Services;

/// <summary>The browser pages, the store review, the share picture, the gyroscope's desktop
/// answers and the toast's pill, in a booted game.</summary>
public class DeviceServicesTests
{
    [Fact]
    public void Privacy_opens_the_policy_in_the_browser_with_the_address_as_its_one_argument()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        // Recording starts before the tap, so the empty list at the end shows that the page was
        // opened without a toast.
        app.Events.Record("ToastShown");
        app.Tap(settings.privacyButton);
        var (program, arguments) = Assert.Single(app.Programs);
        Assert.Equal(Browser.Opener, program);
        Assert.Equal(new[] { "https://rhythmroad.example/privacy" }, arguments);
        Assert.Empty(app.Events.Names);
    }

    /// <summary>
    /// The cases are a script, a local file, text that a program could read as an option, an
    /// address without a scheme, and empty text. Each must return false and start no program.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("rhythmroad.example/privacy")]
    [InlineData("")]
    public void Only_web_addresses_are_handed_to_the_browser(string url)
    {
        using var app = BootToMenu();
        Assert.False(Browser.Open(url));
        Assert.Empty(app.Programs);
    }

    [Fact]
    public void The_first_review_is_remembered_and_every_review_opens_the_store_page()
    {
        using var app = BootToMenu();
        app.Events.Record("ReviewOpened");
        Assert.False(StorageManager.HasKey(Media.ReviewKey));
        Assert.True(Media.OpenReview());
        Assert.Equal(1, StorageManager.GetInt(Media.ReviewKey));
        Engine.Prefs.Reset();                                         // committed: read back from the file
        Assert.Equal(1, StorageManager.GetInt(Media.ReviewKey));
        Assert.True(Media.OpenReview());
        Assert.Equal(new[] { "ReviewOpened", "ReviewOpened" }, app.Events.Names);
        Assert.Equal(2, app.Programs.Count);
        // The second review opens the same store link as the first; the stored key marks that a
        // review took place and does not block another.
        Assert.All(app.Programs, p => Assert.Equal(new[] { Zarvo.Platform.Settings.GetStoreLink() }, p.Arguments));
    }

    [Fact]
    public void Sharing_fails_at_once_offline_and_without_a_window_after_the_overlay()
    {
        using var app = BootToMenu();
        var results = new List<(Share.Result Result, bool Overlay)>();
        Overrides.InternetReachable = () => false;
        Share.Picture("my run", r => results.Add((r, Only<Loading>().IsShown)));
        // No frame has run since the call, so the offline answer must arrive inside Picture
        // itself, with the overlay never up at that moment.
        Assert.Equal(new[] { (Share.Result.Failed, false) }, results);

        // Clearing the override ends the forced offline state, so the second share gets past the
        // connection check and goes on over several frames.
        Overrides.InternetReachable = null;
        app.Events.Record("LoadingShowed", "ShareFailed", "LoadingHidden");
        Share.Picture("my run", r => results.Add((r, Only<Loading>().IsShown)));
        Assert.True(Share.Busy);
        app.RunUntil(() => results.Count == 2, 600);
        Assert.Equal((Share.Result.Failed, false), results[1]);       // the headless game has no picture to take
        // The overlay closes after ShareFailed, yet the callback above already saw it hidden: the
        // caller gets the result last.
        Assert.Equal(new[] { "LoadingShowed", "ShareFailed", "LoadingHidden" }, app.Events.Names);
        Assert.False(File.Exists(Media.PicturePath));
        Assert.Empty(app.Programs);
    }

    [Fact]
    public void The_desktop_has_no_gyroscope_but_keeps_its_switch()
    {
        using var app = BootToMenu();
        app.Events.Record("GyroscopeDisabled", "GyroscopeEnabled");
        Assert.False(Gyroscope.Available());
        Assert.Equal(System.Numerics.Vector3.Zero, Gyroscope.GetRotation());
        Assert.Equal(System.Numerics.Vector3.Zero, Gyroscope.GetRotation(ignoreGyroscopeState: true));
        Gyroscope.ToggleState();
        Assert.Equal(Gyroscope.State.Disabled, Gyroscope.CurrentState);
        Engine.Prefs.Reset();
        // A stored 1 means disabled, and it is read after Prefs.Reset to prove that the toggle was
        // committed.
        Assert.Equal(1, StorageManager.GetInt(Gyroscope.StateKey));
        Gyroscope.ToggleState();
        Assert.Equal(new[] { "GyroscopeDisabled", "GyroscopeEnabled" }, app.Events.Names);
        Assert.True(Permissions.IsPrivacySettingsAvailable());
        Assert.False(Permissions.IsPrivacySettingsAccepted());         // a Zarvo build waits for the player's answer
        // With the Partner publisher the answer counts as given, without the player having been
        // asked.
        Zarvo.Platform.Settings.settings.publisher = Zarvo.Settings.Publisher.Type.Partner;
        Assert.True(Permissions.IsPrivacySettingsAccepted());
    }

    /// <summary>
    /// Short texts keep the normal font size on one or two lines; the longest one needs three lines
    /// and drops to the small size.
    /// </summary>
    [Theory]
    [InlineData("Store cleared", 1, ToastMessage.FontSize)]
    [InlineData("Added \"Neon Mile - RhythmRoad sample\" to your songs", 2, ToastMessage.FontSize)]
    [InlineData("No browser could be opened. Privacy policy: https://rhythmroad.example/privacy/and/a/rather/long/path/of/pages", 3, ToastMessage.SmallFontSize)]
    public void The_toast_fits_its_text_and_stays_above_the_menus_buttons(string text, int lines, float fontSize)
    {
        using var app = BootToMenu();
        Toast.ShowToastMessage(text);
        app.Host.RunFor(0.5);
        var toast = Only<ToastMessage>();
        Assert.True(toast.IsShown);
        Assert.Equal((lines, fontSize), (toast.label.LineCount, toast.label.FontSize));
        // One unit of slack absorbs rounding in the measured text height.
        Assert.True(toast.label.PreferredHeight <= toast.labelRect.Rect.Height + 1, "the text is taller than its pill");
        Assert.NotEmpty(Only<Menu>().GetComponentsInChildren<Zarvo.Entities.Button>(includeInactive: false));
        AssertCoversNoButton(toast);
        Assert.Equal(ToastMessageLayout.BottomEdge, toast.pill.AnchorMin.Y);

        // On the settings the buttons lie higher: the pill goes down to the bottom edge.
        OpenSettings(app);
        Toast.ShowToastMessage(text);
        app.Host.RunFor(0.5);
        AssertCoversNoButton(toast);
        // The same text lands at a different edge here, so the position is chosen from the buttons
        // on screen and not from the text.
        Assert.Equal(ToastMessage.BottomEdges[1], toast.pill.AnchorMin.Y);
    }

    static void AssertCoversNoButton(ToastMessage toast)
    {
        var pill = toast.pill.ScreenRect;
        // An empty list would let the loop pass without comparing anything, hence the check that
        // buttons were found.
        var buttons = new List<Zarvo.Entities.Button>();
        Engine.Scene.FindAll(buttons);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var r = button.GetComponent<RectTransform>().ScreenRect;
            if (button is Zarvo.Application.Entities.Control) continue;   // the run's touch surface, the whole screen
            // Two rectangles overlap when each begins before the other ends on both axes. Touching
            // edges do not count: a pill ending at 300 and a button starting at 300 are apart.
            bool overlaps = r.X < pill.XMax && pill.X < r.XMax && r.Y < pill.YMax && pill.Y < r.YMax;
            Assert.False(overlaps, $"the toast covers {button.GameObject.Name}");
        }
    }

    [Fact]
    public void The_debug_popup_flips_the_stores_test_switch_and_starts_and_stops_the_native_player_demo()
    {
        using var app = BootToMenu();
        Zarvo.Application.Events.OnDebugPopup();
        app.Host.RunFor(0.5);
        var popup = Only<DebugPopup>();
        app.Tap(popup.storeFailsButton);
        Assert.True(Zarvo.Platform.Store.LocalStore.FailPurchases);
        Assert.Equal("ON", popup.storeFailsState.GetValue());

        app.Tap(popup.nativeAudioButton);
        var demo = popup.nativeAudioDemo.GetComponent<Zarvo.NativeAudio.NativeAudioPlayerDemo>();
        Assert.Equal("ON", popup.nativeAudioState.GetValue());
        // The player opens over several frames, so the wait is for its first reported action,
        // which must be the only one.
        app.RunUntil(() => demo.actions.Count > 0, 6_000);
        Assert.Equal(new[] { (int)Zarvo.NativeAudio.PlayerEvent.PlayerEvent_Opened }, demo.actions);
        Assert.True(demo.player.IsPlaying());
        app.Tap(popup.nativeAudioButton);
        app.Step(2);
        // The popup lets go of its demo object, but the local reference still reaches the player
        // to show that it was stopped as well.
        Assert.Null(popup.nativeAudioDemo);
        Assert.False(demo.player.IsPlaying());
        Assert.Equal("OFF", popup.nativeAudioState.GetValue());

        app.Tap(popup.notificationButton);
        Assert.Equal(DebugPopup.TestNotificationText, Assert.Single(Notifications.Pending).message);
    }
}
