/*
 * Drives the audio calibration screen of a booted game with simulated taps and checks the
 * resulting offset on the screen, in storage and in the song time. Boot brings the game to the
 * menu, Open goes from there through the settings to the calibration, and TapLate then makes one
 * tap at a chosen distance from a metronome click, so the helpers have to be called in that order.
 * Where storage must outlive one game, two games are given the same data folder one after the
 * other, and the folder is deleted at the end.
 */
using Engine;
using RhythmRoad.Tests.Core;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Audio;
using Zarvo.Managers;
using S = Zarvo.Application.Managers.StatesManager.State;
using SettingsScreen = Zarvo.Application.Screens.Settings;

namespace RhythmRoad.Tests.Flow;

/// <summary>The audio calibration in a booted game: opened from the settings, tapped along to
/// its metronome with Space and the pad, saved, and the saved offset after a restart.</summary>
public class CalibrationScreenTests
{
    static T Only<T>() => StatesScreensTests.Only<T>();

    /// <summary>
    /// The extra second after the menu state gives the corner button time to come in, which Open
    /// needs as its first tap target.
    /// </summary>
    static GameApp Boot(string data = null)
    {
        var app = new GameApp(new GameAppOptions { DataPath = data });
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
        app.Host.RunFor(1.0);
        return app;
    }

    /// <summary>
    /// Works from the menu only. The state stays Settings while the calibration is up, so IsShown,
    /// not the state, tells which of the two screens is in front.
    /// </summary>
    static Calibration Open(GameApp app)
    {
        app.Tap(Only<SettingsButton>().settingsButton);
        app.Host.RunFor(0.3);
        var settings = Only<SettingsScreen>();
        Assert.True(settings.IsShown);
        app.Tap(settings.calibrateButton);
        app.Host.RunFor(0.3);
        var calibration = Only<Calibration>();
        Assert.True(calibration.IsShown);
        Assert.Equal(S.Settings, StatesManager.currentState);
        Assert.True(calibration.Metronome.Playing);
        return calibration;
    }

    /// <summary>Taps with Space so that the tap lands <paramref name="lateMs"/> after the next
    /// click (to within a frame) and returns the error the screen recorded.</summary>
    static double TapLate(GameApp app, Calibration c, double lateMs, bool pad = false)
    {
        // Clicks fall on whole seconds of the metronome's time. At 4.3 with 80 ms asked for, the
        // target is 4 + 1 + 0.08 = 5.08.
        double next = Math.Floor(c.Metronome.Time) + 1 + lateMs / 1000.0;
        // The key reaches the game a frame after it is pressed and counts half a frame back.
        app.RunUntil(() => c.Metronome.Time + 1 / 120.0 >= next, 200);
        int before = c.Errors.Length;
        if (pad) Input.SimulatePointerDown(UiTaps.CentreOf(c.pad));
        else Input.SimulateKeyDown(Key.Space);
        // A frame runs between press and release, so the game sees them as two separate changes.
        app.Step();
        if (pad) Input.SimulatePointerUp();
        else Input.SimulateKeyUp(Key.Space);
        app.Step();
        // Once Errors holds Capacity entries another tap cannot lengthen it, so the count is only
        // compared below that.
        Assert.True(c.Errors.Length == before + 1 || before == OffsetCalibration.Capacity, "one tap counted");
        return c.Errors[^1];
    }

    [Fact]
    public void Taps_along_the_metronome_give_their_median_and_the_saved_offset_survives_a_restart()
    {
        // A new GUID for each run keeps the folder empty at the start and apart from other runs.
        string data = Path.Combine(Path.GetTempPath(), "rr-calibration-" + Guid.NewGuid().ToString("N"));
        int saved;
        try
        {
            using (var app = Boot(data))
            {
                var c = Open(app);
                Assert.Equal("TAP ALONG", c.resultText.GetValue());
                Assert.False(c.saveButton.IsInteractable());

                // Nine taps about 80 ms late (one on the pad), one far off.
                var seen = new List<double>();
                // i % 3 - 1 runs through -1, 0, 1, so the taps aim at 74, 80 and 86 ms, three
                // times each.
                for (int i = 0; i < 9; i++) seen.Add(TapLate(app, c, 80 + (i % 3 - 1) * 6, pad: i == 4));
                seen.Add(TapLate(app, c, 350));
                // A tap can miss its aim by about half a frame, 8.3 ms: 74 - 8.3 and 86 + 8.3 both
                // stay inside 65 to 95.
                Assert.All(seen.Take(9), e => Assert.InRange(e, 65, 95));
                Assert.InRange(seen[^1], 335, 365);

                var r = c.Result;
                Assert.True(r.HasOffset);
                Assert.Equal((9, 1), (r.Kept, r.Dropped));
                var kept = seen.Take(9).OrderBy(e => e).ToList();
                // The median of nine sorted errors is the one at index 4. The rounding mode
                // matters at a half: 80.5 gives 81, where the default rounding would give 80.
                Assert.Equal((int)Math.Round(kept[4], MidpointRounding.AwayFromZero), r.OffsetMilliseconds);
                Assert.Equal(Calibration.Milliseconds(r.OffsetMilliseconds), c.resultText.GetValue());
                Assert.Equal("+" + r.OffsetMilliseconds + " ms", c.resultText.GetValue());
                Assert.True(c.saveButton.IsInteractable());
                Assert.Equal(0, AudioOffset.Milliseconds);            // nothing is stored before Save

                // Recording starts just before Save, so the single event checked below can only
                // come from saving.
                app.Events.Record("AudioOffsetChanged");
                app.Tap(c.saveButton);
                app.Host.RunFor(0.3);
                Assert.False(c.IsShown);
                Assert.False(c.Metronome.Playing);
                Assert.Equal(S.Settings, StatesManager.currentState);   // back on the settings
                Assert.Equal(r.OffsetMilliseconds, AudioOffset.Milliseconds);
                Assert.Equal(r.OffsetMilliseconds, (int)Assert.Single(app.Events.Of("AudioOffsetChanged")).Args[0]);
                Assert.Equal(Calibration.Milliseconds(r.OffsetMilliseconds), Only<SettingsScreen>().offsetText.GetValue());
                Assert.Equal(r.OffsetMilliseconds, StorageManager.GetInt(AudioOffset.StorageKey, 0));
                saved = r.OffsetMilliseconds;
            }

            using (var again = Boot(data))
            {
                Assert.Equal(saved, AudioOffset.Milliseconds);
                // The song time gameplay reads is the playback position less the offset.
                var source = new ManualSongTime();
                source.Set(12.0);
                Zarvo.Overrides.SongTime = source;
                // With 80 ms saved, playback at 12.0 is read as 11.92, and PlaybackAt adds the
                // offset again to get 12.0.
                Assert.Equal(12.0 - saved / 1000.0, SongTime.Current.Time, 9);
                Assert.Equal(12.0, SongTime.Source.Time, 9);
                Assert.Equal(12.0, SongTime.PlaybackAt(SongTime.Current.Time), 9);
            }
        }
        finally
        {
            // A failed clean-up is swallowed so that it does not replace the test's own result.
            // This covers a folder that was never created, as DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Reset_puts_the_offset_back_to_zero_back_keeps_it_and_sound_off_silences_the_clicks()
    {
        using var app = Boot();
        AudioOffset.Set(-37);
        var c = Open(app);
        // The minus is the typographic sign U+2212, not the keyboard hyphen, so comparing with
        // "-37" would fail.
        Assert.EndsWith("IN USE \u221237 ms", c.detailText.GetValue());
        Assert.Equal(Calibration.ClickVolume, c.GetComponentInChildren<AudioSource>().Volume);
        for (int i = 0; i < 3; i++) TapLate(app, c, 20);
        // Three of the eight taps needed are in: 8 - 3 = 5.
        Assert.Equal("5 MORE TAPS", c.resultText.GetValue());

        // Escape is the back button: nothing is stored.
        Input.SimulateKeyDown(Key.Escape);
        app.Step();
        Input.SimulateKeyUp(Key.Escape);
        app.Host.RunFor(0.3);
        Assert.False(c.IsShown);
        Assert.Equal(-37, AudioOffset.Milliseconds);
        Assert.True(Only<SettingsScreen>().IsShown);

        // With sound off the clicks go on unheard and the taps still count.
        Zarvo.Sound.ChangeState(Zarvo.Sound.State.Disabled);
        c = Open(app);
        Assert.Equal(0f, c.GetComponentInChildren<AudioSource>().Volume);
        Assert.Equal(Calibration.SoundOffHint, c.hintText.GetValue());
        Assert.InRange(TapLate(app, c, 20), 5, 35);

        app.Tap(c.resetButton);
        Assert.Equal(0, AudioOffset.Milliseconds);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, StorageManager.GetInt(AudioOffset.StorageKey, -1));
        Assert.Empty(c.Errors.ToArray());
        Assert.Equal("TAP ALONG", c.resultText.GetValue());
    }

    [Fact]
    public void A_stored_offset_outside_the_range_is_brought_into_it()
    {
        string data = Path.Combine(Path.GetTempPath(), "rr-calibration-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This game is never booted. It only gives access to the store in the folder, so that
            // the value is there before the real start.
            using (var app = new GameApp(new GameAppOptions { DataPath = data }))
            {
                StorageManager.SetInt(AudioOffset.StorageKey, 1900);
                StorageManager.Save();
            }
            // Declared inside the try block, so the game is disposed before the finally block
            // deletes its folder.
            using var again = Boot(data);
            Assert.Equal(AudioOffset.MaxMilliseconds, AudioOffset.Milliseconds);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
