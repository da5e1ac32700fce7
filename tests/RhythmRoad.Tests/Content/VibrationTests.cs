/*
 * Checks the vibration, which here is a shake of the camera read from Vibration.ShakeOffset after
 * each host step. Shake measures one style from start to rest, and the grading test compares those
 * measurements across all styles. The other tests cover repeatability, precedence of stronger
 * shakes, the on/off switch with its events and stored value, and the game events that start a
 * shake or clear the boost flag.
 */
using Zarvo;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using Style = Zarvo.Vibration.Style;

namespace RhythmRoad.Tests.Content;

public class VibrationTests : MusicFixture
{
    /// <summary>Largest offset over the shake, sampled every frame, the sum of the offsets (how
    /// much the camera moves in all), and the first frame at 0 again.</summary>
    (float Peak, float Sum, double Over) Shake(Style style)
    {
        Vibration.Vibrate(style);
        float peak = 0, sum = 0;
        double start = Engine.Time.UnscaledTime;
        for (int i = 0; i < 60; i++)
        {
            // The offset is read after the step, because a frame has to pass before the shake
            // shows.
            Host.Step();
            var o = Vibration.ShakeOffset;
            peak = MathF.Max(peak, o.Length());
            sum += o.Length();
            // A zero in the first frame is not taken for the end, as a shake may start from 0.
            // Style.None thus returns in its second frame with a peak of 0.
            if (o == default && i > 0) return (peak, sum, Engine.Time.UnscaledTime - start);
        }
        // A shake that outlasts 60 frames reports infinity, which fails the caller's range check
        // on its length.
        return (peak, sum, double.PositiveInfinity);
    }

    [Fact]
    public void Styles_shake_the_camera_in_graded_strengths_and_then_stop()
    {
        // The 40 steps before each style let the previous shake die down, so that it does not leak
        // into the next measurement.
        var results = Enum.GetValues<Style>().ToDictionary(s => s, s => { Host.Step(40); return Shake(s); });
        Assert.Equal(0f, results[Style.None].Peak);
        foreach (var style in Enum.GetValues<Style>().Where(s => s != Style.None))
        {
            // Sampling once a frame can miss the crest of the shake, hence the wide lower bound.
            // The 1 percent on top allows for rounding.
            Assert.InRange(results[style].Peak, 0.25f * Vibration.Strength(style), Vibration.Strength(style) * 1.01f);
            // The end is noticed only at a frame, so it may come up to 0.02 s late, but not early
            // beyond rounding.
            Assert.InRange(results[style].Over, Vibration.Length(style) - 1e-6, Vibration.Length(style) + 0.02);
        }
        Style[] graded = [Style.Selection, Style.Light, Style.Default, Style.Medium, Style.Heavy, Style.Failure];
        // Neighbours are compared by summed offset, which grows with both strength and duration,
        // rather than by peak alone.
        for (int i = 1; i < graded.Length; i++)
            Assert.True(results[graded[i]].Sum > results[graded[i - 1]].Sum, $"{graded[i]} is not stronger than {graded[i - 1]}");
    }

    [Fact]
    public void The_shake_is_the_same_every_time_and_a_weaker_style_does_not_cut_a_stronger_one()
    {
        var first = new List<System.Numerics.Vector3>();
        var second = new List<System.Numerics.Vector3>();
        foreach (var list in new[] { first, second })
        {
            // Both passes must start from the same state, or the second would continue from where
            // the first left off.
            Zarvo.AudioState.Reset();
            Vibration.Vibrate(Style.Heavy);
            for (int i = 0; i < 10; i++) { Host.Step(); list.Add(Vibration.ShakeOffset); }
        }
        Assert.Equal(first.Select(v => v.Length()), second.Select(v => v.Length()));

        Vibration.Vibrate(Style.Failure);
        Host.Step();
        Vibration.Vibrate(Style.Selection);
        Host.Step(6);                                              // longer than a selection tick lasts
        // The selection tick would be over by now, so a shake still running must be the failure
        // one.
        Assert.True(Vibration.IsShaking);
    }

    [Fact]
    public void The_switch_off_stops_and_blocks_every_shake()
    {
        Vibration.Vibrate(Style.Heavy);
        Host.Step();
        Assert.NotEqual(default, Vibration.ShakeOffset);
        Vibration.ChangeState(Vibration.State.Disabled);
        // No step lies between the switch and this check: the offset drops to zero at once, not at
        // the next frame.
        Assert.Equal(default, Vibration.ShakeOffset);
        // A crash normally starts a shake, as the next test shows. Here ten frames must stay
        // still.
        AppEvents.OnPlayerCrashed();
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            Assert.Equal(default, Vibration.ShakeOffset);
        }
        Assert.Equal(1, StorageManager.GetInt(Vibration.storageKey, -1));
    }

    [Fact]
    public void A_crash_gives_a_medium_buzz_and_switching_on_one_heavy_buzz()
    {
        AppEvents.OnPlayerCrashed();
        Host.Step();
        Assert.True(Vibration.IsShaking);
        Host.Step(30);

        // Switching off also zeroes the offset, so the peak measured below belongs to the buzz of
        // switching on.
        Vibration.ChangeState(Vibration.State.Disabled);
        int enabled = 0;
        Zarvo.Events.VibrationEnabled += () => enabled++;
        // ToggleState returns the state it has changed to, not the one it left.
        Assert.Equal(Vibration.State.Enabled, Vibration.ToggleState());
        Assert.Equal(1, enabled);
        float peak = 0;
        for (int i = 0; i < 20; i++) { Host.Step(); peak = MathF.Max(peak, Vibration.ShakeOffset.Length()); }
        Assert.True(peak > 0.5f * Vibration.Strength(Style.Heavy), $"peak {peak} is not a heavy buzz");
    }

    /// <summary>
    /// The state is Enabled at the start, so the first call changes nothing: no event and no stored
    /// key. The second is a real change and raises exactly one of the two counted events.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_state_raises_nothing_and_saves_nothing()
    {
        int raised = 0;
        Zarvo.Events.VibrationEnabled += () => raised++;
        Zarvo.Events.VibrationDisabled += () => raised++;
        Assert.Equal(Vibration.State.Enabled, Vibration.ChangeState(Vibration.State.Enabled));
        Assert.Equal(0, raised);
        Assert.False(StorageManager.HasKey(Vibration.storageKey));
        Assert.Equal(Vibration.State.Disabled, Vibration.ChangeState(Vibration.State.Disabled));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Reset_clears_the_boost_flag()
    {
        // The flag is static and would outlive a run of the game if the reset event did not clear
        // it.
        VibrationManager.boostVibrate = true;
        AppEvents.OnReset();
        Assert.False(VibrationManager.boostVibrate);
    }
}
