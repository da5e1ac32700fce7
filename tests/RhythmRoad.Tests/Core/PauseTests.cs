/*
 * Checks delayed and repeated calls made through Zarvo.Pause, and how they react to the time
 * scale, to named control and to pausing of the whole tween system. Each test counts callback runs
 * while the host advances time. The last test goes through TweensManager, which links application
 * pause and resume events to the tweens.
 */
using Engine;

namespace RhythmRoad.Tests.Core;

public class PauseTests : CoreTest
{
    [Fact]
    public void Delay_runs_once_on_the_scaled_clock_and_stops_while_tweens_are_paused()
    {
        int calls = 0;
        Zarvo.Pause.Delay(0.5f, "d", () => calls++);
        Time.TimeScale = 0f;
        // Twice the delay passes, but at scale 0 none of it counts.
        Host.RunFor(1.0);
        Assert.Equal(0, calls);
        Time.TimeScale = 1f;
        Tweens.PauseAll();
        Host.RunFor(1.0);
        Assert.Equal(0, calls);
        Tweens.PlayAll();
        // Neither halt used up any of the delay, so the full 0.5 s was still due and 0.6 s covers
        // it.
        Host.RunFor(0.6);
        Assert.Equal(1, calls);
        Host.RunFor(1.0);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Repeat_calls_count_times_and_named_entries_pause_resume_and_stop()
    {
        int a = 0, b = 0;
        Zarvo.Pause.Repeat(3, 0.25f, "a", () => a++);
        Zarvo.Pause.Repeat(20, "b", () => b++);
        Host.StepTime(0.26);
        Assert.Equal(1, a);

        Zarvo.Pause.P("a");
        Host.StepTime(0.5);
        Assert.Equal(1, a);
        Zarvo.Pause.Resume("a");
        // Two of these steps give a its remaining calls; the other six show it stops at three. In
        // total 2.76 s have passed, and b, which was not paused with a, has run twice.
        for (int i = 0; i < 8; i++) Host.StepTime(0.25);
        Assert.Equal(3, a);
        Assert.Equal(2, b);

        Zarvo.Pause.Stop("b");
        // Unknown names are accepted by Stop and P without effect.
        Zarvo.Pause.Stop("none");
        Zarvo.Pause.P("none");
        Host.RunFor(3.0);
        Assert.Equal(2, b);
    }

    [Fact]
    public void A_failing_callback_ends_only_that_call()
    {
        int calls = 0;
        // The count rises before the throw, so three calls prove that an exception does not cancel
        // the remaining repeats.
        Zarvo.Pause.Repeat(3, 0.1f, "f", () => { calls++; throw new InvalidOperationException("boom"); });
        Host.RunFor(0.5);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void The_tween_manager_sets_the_defaults_and_pauses_every_tween_with_the_application()
    {
        Zarvo.Managers.TweensManager.Initialize();
        Assert.Equal(Ease.Linear, Tweens.DefaultEase);
        Assert.Equal((500, 100), (Tweens.TweenCapacity, Tweens.SequenceCapacity));
        int calls = 0;
        Zarvo.Pause.Delay(0.5f, () => calls++);
        Zarvo.Events.OnApplicationPaused(false);
        // Pauses do not nest: after two of them a single resume lets the delay run.
        Zarvo.Events.OnApplicationPaused(false);
        Host.RunFor(1.0);
        Assert.Equal(0, calls);
        Zarvo.Events.OnApplicationResumed();
        Host.RunFor(0.6);
        Assert.Equal(1, calls);
    }
}
