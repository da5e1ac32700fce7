/*
 * Drives the settings screen, the corner button that leads to it and the debug popup with
 * simulated presses and drags, and checks states, recorded events, stored values and animated
 * positions. Each test boots its own game to the menu, and most then enter through OpenSettings,
 * which taps the corner button. Events are recorded after that set-up, so the names collected
 * belong to the steps under test. Screens, knobs and shakes move only while frames run, so the
 * waits between a tap and its assertion are part of what is tested.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RhythmRoad.Tests.Core;
using Zarvo;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using S = Zarvo.Application.Managers.StatesManager.State;
using SettingsScreen = Zarvo.Application.Screens.Settings;

namespace RhythmRoad.Tests.Flow;

/// <summary>The settings screen, its corner button and the debug popup in a booted game, driven
/// through presses on the interface.</summary>
public class SettingsScreenTests
{
    static GameApp BootToMenu()
    {
        var app = new GameApp();
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
        app.Host.RunFor(1.0);                       // the menu and the corner button are in
        return app;
    }

    static T Only<T>() => StatesScreensTests.Only<T>();

    /// <summary>
    /// Needs the menu, because the corner button it taps is shown only there. The 0.3 s wait lets
    /// the screen finish coming in before a test taps on it.
    /// </summary>
    static SettingsScreen OpenSettings(GameApp app)
    {
        app.Tap(Only<SettingsButton>().settingsButton);
        var settings = Only<SettingsScreen>();
        app.Host.RunFor(0.3);
        Assert.Equal(S.Settings, StatesManager.currentState);
        Assert.True(settings.IsShown);
        return settings;
    }

    /// <summary>
    /// Inactive objects are searched too, so a switch is found even while its object is off.
    /// </summary>
    static T Toggle<T>(SettingsScreen settings) where T : ButtonToggle => settings.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>
    /// The settings can be entered from two states, and closing has to return to the right one. The
    /// song list has no corner button, so that case changes the state directly.
    /// </summary>
    [Theory]
    [InlineData(S.Menu)]
    [InlineData(S.Song)]
    public void Close_goes_back_to_the_state_the_settings_were_opened_from_without_a_reset(S from)
    {
        using var app = BootToMenu();
        var settings = Only<SettingsScreen>();
        if (from == S.Menu)
        {
            Assert.True(Only<SettingsButton>().IsShown);
            OpenSettings(app);
            Assert.False(Only<SettingsButton>().IsShown);
            Assert.False(Only<Menu>().IsShown);
        }
        else
        {
            StatesManager.ChangeState(S.Song);          // the song list's back button leads here
            app.Host.RunFor(0.3);
            Assert.False(Only<SettingsButton>().IsShown);
            StatesManager.ChangeState(S.Settings);
            app.Host.RunFor(0.3);
        }
        // Recorded only now, so the state events of the boot and of the way into the settings are
        // not counted.
        app.Events.Record("Reset", "MenuState", "SongState");
        app.Tap(settings.closeButton);
        Assert.Equal(S.Settings, StatesManager.currentState);   // the screen hides first
        app.Host.RunFor(0.3);
        Assert.Equal(from, StatesManager.currentState);
        Assert.False(settings.IsShown);
        Assert.DoesNotContain("Reset", app.Events.Names);
        // Single also proves that closing raised just one of the three recorded events, so the
        // return state is not entered twice.
        Assert.Equal(from == S.Menu ? "MenuState" : "SongState", Assert.Single(app.Events.Names));
        if (from == S.Menu) Assert.True(Only<SettingsButton>().IsShown);
    }

    /// <summary>
    /// Each row pairs a switch's type name, by which the test finds it on the screen, with the
    /// storage key it writes.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { nameof(ButtonToggleMusic), Zarvo.Music.storageKey },
        { nameof(ButtonToggleSound), Zarvo.Sound.storageKey },
        { nameof(ButtonToggleVibration), Zarvo.Vibration.storageKey },
    };

    /// <summary>
    /// The stored number is inverted: 1 means switched off and 0 means on, so a key that was never
    /// written reads as on.
    /// </summary>
    [Theory, MemberData(nameof(Switches))]
    public void A_switch_flips_its_setting_animates_its_knob_and_the_setting_is_kept(string type, string key)
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        var toggle = settings.GetComponentsInChildren<ButtonToggle>(includeInactive: true).Single(t => t.GetType().Name == type);
        Assert.True(toggle.GetState());
        // The knob rests at +KnobX when on and at -KnobX when off.
        Assert.Equal(ButtonToggle.KnobX, toggle.action.Transform.LocalPosition.X);
        app.Events.Record("ToggleSwitchedOn", "ToggleSwitchedOff");

        app.Tap(toggle);
        Assert.False(toggle.GetState());
        // The default passed is the opposite of the expected value, here and in the read after
        // switching on, so a missing key cannot pass for a stored one.
        Assert.Equal(1, StorageManager.GetInt(key, 0));
        Assert.Equal(new[] { "ToggleSwitchedOff" }, app.Events.Names);
        app.Host.RunFor(0.1);                       // mid-way: the knob is squashed and on its way
        // A vertical scale below 1 shows the squash. The position must have left the on side by at
        // least one unit and may overshoot the off side by up to five.
        Assert.InRange(toggle.action.GetScaleY(), 0.55f, 0.95f);
        Assert.InRange(toggle.action.Transform.LocalPosition.X, -ButtonToggle.KnobX - 5, ButtonToggle.KnobX - 1);
        app.Host.RunFor(0.3);
        Assert.Equal(-ButtonToggle.KnobX, toggle.action.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, toggle.action.GetScaleY(), 3);
        AssertColor(toggle.colorBackgroundDisabled, toggle.background.GetColor());

        // The screen shows the kept state the next time, without animation.
        app.Tap(settings.closeButton);
        app.Host.RunFor(0.5);
        OpenSettings(app);
        Assert.Equal(-ButtonToggle.KnobX, toggle.action.Transform.LocalPosition.X);
        app.Tap(toggle);
        app.Host.RunFor(0.4);
        Assert.True(toggle.GetState());
        Assert.Equal(0, StorageManager.GetInt(key, 1));
        // Still only two events: showing the screen again set the knob without raising a switch
        // event.
        Assert.Equal(new[] { "ToggleSwitchedOff", "ToggleSwitchedOn" }, app.Events.Names);
        AssertColor(toggle.colorBackgroundEnabled, toggle.background.GetColor());
    }

    /// <summary>
    /// Compares each channel to three decimals, because a colour reached by animation may end a
    /// rounding error away from its target.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }

    /// <summary>
    /// Null entries in the pool's active list are skipped, so only existing sounds are counted.
    /// </summary>
    static int SoundsPlaying() => PoolsManager.GetPoolsActiveElements<Zarvo.Audio.Entities.Sound>().Count(s => s != null);

    /// <summary>
    /// Pressing the sound switch while sound is off is silent, and sound comes on only at the
    /// release. The switch therefore raises a second ButtonDown after enabling sound, so that the
    /// player hears the press that did it.
    /// </summary>
    [Fact]
    public void Switching_sound_on_plays_the_click_of_that_very_press()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        var sound = Toggle<ButtonToggleSound>(settings);
        app.Tap(sound);                             // off
        // A second is enough for any sound from switching off to end, so the counts below start
        // from zero.
        app.Host.RunFor(1.0);
        Assert.Equal(Zarvo.Sound.State.Disabled, Zarvo.Sound.state);
        Assert.Equal(0, SoundsPlaying());

        app.Events.Record("ButtonDown", "ButtonUp", "SoundEnabled", "ToggleSwitchedOn");
        // Press and release are sent separately instead of through Tap, so the silent moment
        // between them can be checked.
        Input.SimulatePointerDown(UiTaps.CentreOf(sound));
        app.Step();
        Assert.Equal(new[] { "ButtonDown" }, app.Events.Names);   // pressed while sound is off: silent
        Assert.Equal(0, SoundsPlaying());
        Input.SimulatePointerUp(UiTaps.CentreOf(sound));
        app.Step();
        Assert.Equal(new[] { "ButtonDown", "ButtonUp", "SoundEnabled", "ToggleSwitchedOn", "ButtonDown" }, app.Events.Names);
        Assert.Equal(1, SoundsPlaying());            // the click, now that sound is on
        // The ButtonUp that belongs to the repeated click comes after ClickReleaseDelay; 0.05 s is
        // added as a margin.
        app.Host.RunFor(ButtonToggleSound.ClickReleaseDelay + 0.05);
        Assert.Equal("ButtonUp", app.Events.Names[^1]);

        // The sensitivity bar's steps tick with the click, higher and quieter.
        app.Host.RunFor(1.0);
        // The click must have ended, or Single below would find two sounds.
        Assert.Equal(0, SoundsPlaying());
        AppEvents.OnSensitivityScrollbarValueChanged(0.3f);
        var tick = Assert.Single(PoolsManager.GetPoolsActiveElements<Zarvo.Audio.Entities.Sound>(), s => s != null);
        var click = SettingsManager.sound.buttonDown;
        // The expected volume is half of the configured click's, so the check follows a change of
        // that setting.
        Assert.Equal(click.volume * 0.5f, tick.Volume(), 3);
    }

    /// <summary>
    /// The number of taps needed is drawn at random, so the test reads it from the screen instead
    /// of assuming one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_version_label_opens_the_debug_popup_after_its_random_count_only_when_the_remote_switch_is_on(bool allowed)
    {
        using var app = BootToMenu();
        Overrides.RemoteValues = new Dictionary<string, string> { ["debug_100"] = allowed ? "true" : "false" };
        var settings = OpenSettings(app);
        Assert.Equal("debug_100", SettingsScreen.DebugSwitchKey);
        Assert.Equal("VERSION   v1.0.0", settings.version.GetValue());
        int taps = settings.randomNumber;
        Assert.InRange(taps, 10, 20);
        app.Events.Record("DebugPopup");
        // Starting at 1 makes one tap too few. With a count of 12 this is 11 taps and no event;
        // the tap after the loop is the twelfth.
        for (int i = 1; i < taps; i++) app.Tap(settings.versionButton);
        Assert.Equal(taps - 1, settings.versionClickCounter);
        Assert.Empty(app.Events.Names);
        app.Tap(settings.versionButton);
        // The counter starts again from zero whether or not the popup was allowed to open.
        Assert.Equal(0, settings.versionClickCounter);
        Assert.Equal(allowed ? 1 : 0, app.Events.Names.Count);
        Assert.Equal(allowed, Only<DebugPopup>().IsShown);
    }

    [Fact]
    public void Without_a_remote_value_the_hidden_gesture_never_opens_the_popup()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        // The count is at most 20, so 45 taps complete the gesture at least twice.
        for (int i = 0; i < 45; i++) app.Tap(settings.versionButton);
        Assert.False(Only<DebugPopup>().IsShown);
    }

    /// <summary>The screen point of a bar value: the handle's centre at that value.</summary>
    static Vector2 PointOf(SensitivityScrollbar bar, float value)
    {
        var area = bar.scrollbar.HandleArea.ScreenRect;
        float size = bar.scrollbar.Size;
        // The handle's centre cannot reach the ends of its area; it travels from size / 2 to 1 -
        // size / 2. With a size of 0.2, the values 0, 0.5 and 1 lie at 0.1, 0.5 and 0.9 of the
        // width.
        return new Vector2(area.X + area.Width * (value * (1 - size) + size / 2), area.Center.Y);
    }

    /// <summary>
    /// The bar's 0 to 1 stands for a sensitivity of 0.5 to 1.5, so sensitivity = value + 0.5.
    /// Values close to 0.5 snap to it, which is why 0.52 and 0.46 both give 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.52f, 1.0f)]     // near the middle: snaps to it
    [InlineData(0.46f, 1.0f)]
    [InlineData(0.9f, 1.4f)]
    [InlineData(0.0f, 0.5f)]
    [InlineData(1.0f, 1.5f)]
    public void The_sensitivity_bar_snaps_near_the_middle_and_stores_the_sensitivity_when_the_settings_close(float value, float sensitivity)
    {
        using var app = BootToMenu();
        // The game is already booted, so the stored value has to be loaded by hand. 1.3 differs
        // from every expected result, so an ignored drag cannot pass.
        StorageManager.SetFloat(PlayerManager.SensitivityKey, 1.3f);
        PlayerManager.LoadSensitivity();
        var settings = OpenSettings(app);
        var bar = settings.GetComponentInChildren<SensitivityScrollbar>();
        Assert.Equal(0.8f, bar.scrollbar.Value, 4);
        Assert.Equal("130%", bar.valueText.GetValue());

        app.Events.Record("SensitivityScrollbarValueChanged", "SensitivityPointerReachedMaximum", "SensitivityPointerReachedMinimum", "SettingsSensitivityChanged");
        app.Drag(PointOf(bar, 0.8f), PointOf(bar, value), 40);
        app.Host.RunFor(0.3);
        Assert.Equal(sensitivity - 0.5f, bar.scrollbar.Value, 2);
        // The change event comes last, after the ticks of the drag.
        Assert.Equal("SettingsSensitivityChanged", app.Events.Names[^1]);
        // A tick for each tenth of the bar travelled.
        int ticks = app.Events.Names.Count(n => n == "SensitivityScrollbarValueChanged");
        float tenths = MathF.Abs(value - 0.8f) * 10;
        // The bounds leave room for ticks lost or gained along the way. From 0.8 to 0 is 8 tenths,
        // which allows 5 to 9 ticks.
        Assert.InRange(ticks, (int)(tenths * 0.7f), (int)tenths + 1);
        // The two end events are raised only when the pointer really gets to that end, not for a
        // drag that stops at 0.9.
        Assert.Equal(value == 1f, app.Events.Names.Contains("SensitivityPointerReachedMaximum"));
        Assert.Equal(value == 0f, app.Events.Names.Contains("SensitivityPointerReachedMinimum"));
        Assert.Equal(1.3f, PlayerManager.sensitivity);       // set when the bar goes

        app.Tap(settings.closeButton);
        app.Host.RunFor(0.5);
        Assert.Equal(sensitivity, PlayerManager.sensitivity, 2);
        // Committed to the store: a fresh read of the saved store has it.
        Prefs.Reset();                               // drops what is in memory: the next read is from the file
        Assert.Equal(sensitivity, StorageManager.GetFloat(PlayerManager.SensitivityKey), 2);
    }

    /// <summary>
    /// 0.53 is close enough to the middle to snap to 0.5, while 0.2 stays where it was tapped and
    /// reads 0.2 + 0.5 = 70%.
    /// </summary>
    [Fact]
    public void A_tap_on_the_track_near_the_middle_moves_the_handle_there_and_snaps_it()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        var bar = settings.GetComponentInChildren<SensitivityScrollbar>();
        app.Tap(PointOf(bar, 0.53f));
        app.Host.RunFor(0.3);
        Assert.Equal(0.5f, bar.scrollbar.Value, 3);
        app.Tap(PointOf(bar, 0.2f));
        app.Host.RunFor(0.3);
        Assert.Equal(0.2f, bar.scrollbar.Value, 2);
        Assert.Equal("70%", bar.valueText.GetValue());
    }

    /// <summary>
    /// 0.3 lies below the bar's lowest sensitivity of 0.5, so the handle stands at 0. Closing must
    /// not write the bar's 0.5 over the player's value when the bar was never moved.
    /// </summary>
    [Fact]
    public void An_untouched_bar_leaves_a_sensitivity_it_cannot_show_as_it_was()
    {
        using var app = BootToMenu();
        PlayerManager.SetSensitivity(0.3f);
        var settings = OpenSettings(app);
        Assert.Equal(0f, settings.GetComponentInChildren<SensitivityScrollbar>().scrollbar.Value);
        app.Tap(settings.closeButton);
        app.Host.RunFor(0.5);
        Assert.Equal(0.3f, PlayerManager.sensitivity);
    }

    [Fact]
    public void A_refused_purchase_or_restore_shakes_its_button_and_sounds_the_refusal()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        app.Events.Record("ButtonRejectShake");
        // Taken before the tap, as the position the shake must return to.
        var home = settings.noAds.Transform.LocalPosition;
        app.Tap(settings.noAds);
        app.Host.RunFor(0.15);
        // At 0.15 s the button is away from its place and the refusal event has not been raised
        // yet.
        Assert.NotEqual(home.X, settings.noAds.Transform.LocalPosition.X);
        Assert.Empty(app.Events.Names);
        app.Host.RunFor(0.4);
        // Compared without tolerance: a shake that ended slightly off would move the button a
        // little further with each refusal.
        Assert.Equal(home, settings.noAds.Transform.LocalPosition);
        Assert.Single(app.Events.Names);
        Assert.Equal(Zarvo.Platform.Ad.State.Enabled, Zarvo.Platform.Ad.GetState());
        Assert.False(settings.noAds.IsAvailable());                  // no purchase store: no price

        var restoreHome = settings.restoreButton.Transform.LocalPosition;
        app.Tap(settings.restoreButton);
        app.Host.RunFor(0.6);
        Assert.Equal(restoreHome, settings.restoreButton.Transform.LocalPosition);
        Assert.Equal(2, app.Events.Names.Count);
    }

    [Fact]
    public void Once_ads_are_off_the_no_ads_offer_and_restore_are_gone()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        // Checked before the change as well, so that their absence afterwards is due to RemoveAds.
        Assert.True(settings.noAds.GameObject.ActiveInHierarchy);
        Assert.True(settings.restoreButton.GameObject.ActiveInHierarchy);
        app.Events.Record("AdDisabled");
        // Called directly, because without a purchase store a tap on the offer is refused and
        // never gets this far.
        settings.RemoveAds();
        Assert.Equal(new[] { "AdDisabled" }, app.Events.Names);
        Assert.False(settings.noAds.GameObject.ActiveInHierarchy);
        Assert.False(settings.restoreButton.GameObject.ActiveInHierarchy);
        Prefs.Reset();                               // drops what is in memory: the next read is from the file
        Assert.Equal(1, StorageManager.GetInt(Zarvo.Platform.Ad.StateKey));
    }

    [Fact]
    public void Leaderboards_and_privacy_say_in_a_toast_that_this_build_has_neither()
    {
        using var app = BootToMenu();
        var settings = OpenSettings(app);
        app.Events.Record("ToastShown");
        app.Tap(settings.leaderboardsButton);
        app.Tap(settings.privacyButton);
        // The taps follow each other without a wait, so the second message must be raised while
        // the first toast may still be up. The order of the messages is checked too.
        Assert.Equal(new object[] { SettingsScreen.LeaderboardsUnavailable, SettingsScreen.PrivacyUnavailable },
            app.Events.Of("ToastShown").Select(e => e.Args[0]));
        Assert.True(Only<ToastMessage>().IsShown);
    }

    [Fact]
    public void The_corner_button_is_only_on_the_menu()
    {
        using var app = BootToMenu();
        var button = Only<SettingsButton>();
        Assert.True(button.IsShown);
        Assert.Equal(ButtonCorner.ShownX, button.settingsButton.Transform.LocalPosition.X, 1);
        // The menu comes between the other states, so each of them is entered with the button on
        // screen and each return has to bring it back.
        foreach (var state in new[] { S.Song, S.Menu, S.DailyReward, S.Menu, S.Store, S.Menu, S.Game })
        {
            StatesManager.ChangeState(state);
            app.Host.RunFor(1.0);
            Assert.Equal(state == S.Menu, button.IsShown);
        }
    }

    [Fact]
    public void The_debug_popup_counts_the_frame_rate_switches_logs_and_rides_by_itself()
    {
        using var app = BootToMenu();
        OpenSettings(app);
        var popup = Only<DebugPopup>();
        // Raised directly, which passes by the version label's tap count and the remote switch.
        AppEvents.OnDebugPopup();
        Assert.True(popup.IsShown);
        // No frame has run since the event, so this is the start of the opening animation: scale
        // 0, reaching 1 within 0.35 s.
        Assert.Equal(0f, popup.parent.GetScaleX());
        app.Host.RunFor(0.35);
        Assert.Equal(1f, popup.parent.GetScaleX(), 3);
        Assert.Equal(1f, popup.parent.GetFade(), 3);
        // The ad network's application id and the attribution (device) id of this install.
        Assert.Equal(Zarvo.Platform.Settings.GetIronsourceID(), popup.texts.ironsource.GetValue());
        Assert.Equal(Zarvo.Application.Managers.AppsFlyerManager.GetAppsFlyerId(), popup.texts.appsflyer.GetValue());
        // Without this, the fallback text for a missing id could satisfy the comparison above.
        Assert.NotEqual(DebugPopup.NotConnected, popup.texts.appsflyer.GetValue());
        Assert.Equal(MusicManager.musics.Count, popup.dropdownMusic.Options.Count);

        app.Tap(popup.fpsButton);
        var fps = popup.fps;
        Assert.NotNull(fps);
        Assert.Equal(DebugPopup.FrameRateObjectName, fps.Name);
        // The counter hangs on the canvas and not on the popup, so hiding the popup does not take
        // it away.
        Assert.Same(CanvasManager.canvas.Transform, fps.Transform.Parent);
        // Slightly more than a second, so that the counter has a full second of frames to show.
        app.Host.RunFor(1.1);
        Assert.Equal("60 FPS", fps.GetComponentInChildren<Engine.UI.Text>().Value);
        app.Tap(popup.fpsButton);
        app.Step();
        Assert.True(fps.IsDestroyed);
        Assert.Equal("OFF", popup.fpsState.GetValue());

        bool before = DebugPopup.showLogs;
        app.Tap(popup.logsButton);
        Assert.Equal(!before, DebugPopup.showLogs);
        // The two flags are opposites: after the first tap showLogs is !before, so
        // disableApplicationLogs equals before.
        Assert.Equal(before, Zarvo.Platform.Settings.development.disableApplicationLogs);
        app.Tap(popup.logsButton);
        Assert.False(Zarvo.Platform.Settings.development.disableApplicationLogs);

        app.Tap(popup.notificationButton);
        // The test notification is recognised by its text in the game's info log.
        Assert.Contains(app.InfoLines, l => l.Contains(DebugPopup.TestNotificationText, StringComparison.Ordinal));

        // Autoplay attaches the autopilot, leaves the settings and starts a run within the tap
        // itself. The popup takes longer to go, so it is checked half a second later.
        app.Tap(popup.autoPlayButton);
        Assert.True(Zarvo.Application.Autopilot.Autopilot.Attached);
        Assert.Equal(S.Game, StatesManager.currentState);
        Assert.False(Only<SettingsScreen>().IsShown);
        app.Host.RunFor(0.5);
        Assert.False(popup.IsShown);
    }
}
