/*
 * Pins down the behaviour of the tween engine: easing, delays, loops, sequences, killing, pausing,
 * time scale, changes during the update and reuse of ended tweens. A test creates tweens whose
 * getter and setter close over a Box, moves time on with Host.Step and compares the Box with
 * values worked out by hand. The frame time is mostly 0.25 s, so a one-second tween takes four
 * steps. Tweens are held by the static Tweens class: the frame step runs them without a call to
 * start them, and counts, ids and queries work on that shared set.
 */
using Engine;

namespace RhythmRoad.Tests.Platform;

public class TweenTests : EngineTest
{
    const float Tol = 1e-5f;

    /// <summary>
    /// Target of the tweens. Writes counts the setter calls of TweenX, which shows whether a tween
    /// ran at all in a frame; TweenY does not count.
    /// </summary>
    sealed class Box { public float X, Y; public int Writes; }

    /// <summary>
    /// Sets the linear ease itself, since the default is OutQuad and the expected values are plain
    /// fractions: to 1 in 1 s reads 0.25 after one step of 0.25 s.
    /// </summary>
    static ValueTween<float> TweenX(Box b, float to, float duration)
        => Tweens.To(() => b.X, v => { b.X = v; b.Writes++; }, to, duration).SetEase(Ease.Linear);

    static ValueTween<float> TweenY(Box b, float to, float duration)
        => Tweens.To(() => b.Y, v => b.Y = v, to, duration).SetEase(Ease.Linear);

    // Expected values from Penner's equations worked out by hand (Back overshoot 1.70158;
    // Elastic amplitude 1.70158, period 0.3, 0.45 for in-out).
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.5, 0.75)]
    [InlineData(Ease.InSine, 0.0761205, 0.2928932, 0.6173166)]
    [InlineData(Ease.OutSine, 0.3826834, 0.7071068, 0.9238795)]
    [InlineData(Ease.InOutSine, 0.1464466, 0.5000000, 0.8535534)]
    [InlineData(Ease.InQuad, 0.0625000, 0.2500000, 0.5625000)]
    [InlineData(Ease.OutQuad, 0.4375000, 0.7500000, 0.9375000)]
    [InlineData(Ease.InOutQuad, 0.1250000, 0.5000000, 0.8750000)]
    [InlineData(Ease.InCubic, 0.0156250, 0.1250000, 0.4218750)]
    [InlineData(Ease.OutCubic, 0.5781250, 0.8750000, 0.9843750)]
    [InlineData(Ease.InOutCubic, 0.0625000, 0.5000000, 0.9375000)]
    [InlineData(Ease.InQuart, 0.00390625, 0.0625000, 0.31640625)]
    [InlineData(Ease.OutQuart, 0.68359375, 0.9375000, 0.99609375)]
    [InlineData(Ease.InOutQuart, 0.0312500, 0.5000000, 0.9687500)]
    [InlineData(Ease.InQuint, 0.0009765625, 0.0312500, 0.2373046875)]
    [InlineData(Ease.OutQuint, 0.7626953125, 0.9687500, 0.9990234375)]
    [InlineData(Ease.InOutQuint, 0.0156250, 0.5000000, 0.9843750)]
    [InlineData(Ease.InExpo, 0.0055243, 0.0312500, 0.1767767)]
    [InlineData(Ease.OutExpo, 0.8232233, 0.9687500, 0.9944757)]
    [InlineData(Ease.InOutExpo, 0.0156250, 0.5000000, 0.9843750)]
    [InlineData(Ease.InCirc, 0.0317542, 0.1339746, 0.3385622)]
    [InlineData(Ease.OutCirc, 0.6614378, 0.8660254, 0.9682458)]
    [InlineData(Ease.InOutCirc, 0.0669873, 0.5000000, 0.9330127)]
    [InlineData(Ease.InBack, -0.0641366, -0.0876975, 0.1825903)]
    [InlineData(Ease.OutBack, 0.8174097, 1.0876975, 1.0641366)]
    [InlineData(Ease.InOutBack, -0.0996818, 0.5000000, 1.0996818)]
    [InlineData(Ease.InElastic, -0.0055243, -0.0528837, -0.1223789)]
    [InlineData(Ease.OutElastic, 0.7008444, 0.9783663, 1.0055243)]
    [InlineData(Ease.InOutElastic, 0.0257967, 0.5000000, 1.0018578)]
    [InlineData(Ease.InBounce, 0.02734375, 0.2343750, 0.52734375)]
    [InlineData(Ease.OutBounce, 0.47265625, 0.7656250, 0.97265625)]
    [InlineData(Ease.InOutBounce, 0.1171875, 0.5000000, 0.8828125)]
    public void Eased_values_at_quarter_times_match_the_formulas(Ease ease, double q1, double q2, double q3)
    {
        // Four steps sample the ease at 0.25, 0.5, 0.75 and 1. With InQuad the first is 0.25² =
        // 0.0625, so the box reads 2 + 4 · 0.0625 = 2.25.
        Host.FrameTime = 0.25;
        var box = new Box { X = 2 };
        Tweens.To(() => box.X, v => box.X = v, 6f, 1f).SetEase(ease);   // 2 → 6: value = 2 + 4·e
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { Host.Step(); seen.Add(box.X); }
        // The range of 4 units scales the error of the ease too, hence four times the tolerance.
        Assert.Equal(2 + 4 * q1, seen[0], 4 * Tol);
        Assert.Equal(2 + 4 * q2, seen[1], 4 * Tol);
        Assert.Equal(2 + 4 * q3, seen[2], 4 * Tol);
        Assert.Equal(6f, seen[3], Tol);
    }

    [Fact]
    public void Default_ease_custom_curve_and_delay()
    {
        Host.FrameTime = 0.25;
        var a = new Box();
        var b = new Box();
        // The empty setter leaves a.X to the delayed tween below, so this one serves only to read
        // the default ease.
        Assert.Equal(Ease.OutQuad, Tweens.To(() => a.X, v => { }, 1f, 1f).Ease);
        Tweens.DefaultEase = Ease.Linear;
        int started = 0;
        Tweens.To(() => a.X, v => a.X = v, 1f, 1f).SetDelay(0.5f).OnStart(() => started++);
        Tweens.To(() => b.X, v => b.X = v, 1f, 1f).SetEase(t => t * t * t);
        var c = new Box { X = 1 };
        // SetRelative turns the end into 1 + 4 = 5 and From swaps the ends, so after half the time
        // c.X is halfway from 5 to 1, which is 3.
        Tweens.To(() => c.X, v => c.X = v, 4f, 1f).SetRelative().From();   // from 1 + 4 back to 1
        Host.Step(2);
        Assert.Equal(3f, c.X, Tol);   // 0.5 s: the first is still waiting
        Assert.Equal(0f, a.X);
        Assert.Equal(0, started);
        Assert.Equal(0.125f, b.X, Tol);
        Host.Step();
        Assert.Equal(0.25f, a.X, Tol);   // linear by default now, counted from the end of the delay
        Assert.Equal(1, started);
    }

    /// <summary>
    /// x225, y225 and so on are the box values at 2.25, 3.5 and 4 s, in the second loop of 2 s. At
    /// 2.25 s Restart replays 0.25 s (x 0.25, y 5); Yoyo runs backwards and stands at 1.75 s (x 1 +
    /// 2 · 0.75 = 2.5, y 10); Incremental adds the first loop's gain of 3 and 10 to the Restart
    /// values (3.25, 15).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 5f, 2f, 10f, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 2.5f, 10f, 0.5f, 10f, 0f, 0f)]
    [InlineData(LoopType.Incremental, 3.25f, 15f, 5f, 20f, 6f, 20f)]
    public void Sequence_with_a_join_loops_by_type(LoopType type, float x225, float y225, float x350, float y350, float x400, float y400)
    {
        Host.FrameTime = 0.25;
        var box = new Box();
        int steps = 0, completes = 0;
        var s = Tweens.Sequence()
            .Append(TweenX(box, 1f, 1f).SetRelative())    // x +1 over 0…1
            .Join(TweenY(box, 10f, 0.5f).SetRelative())   // y +10 over 0…0.5
            .Append(TweenX(box, 2f, 1f).SetRelative())    // x +2 over 1…2
            .SetLoops(2, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);
        // False leaves the loops out, so this is the 2 s of one pass. The joined tween ends at 0.5
        // s and does not lengthen it.
        Assert.Equal(2f, s.Duration(false));

        void At(float x, float y) { Assert.Equal(x, box.X, Tol); Assert.Equal(y, box.Y, Tol); }
        Host.Step(); At(0.25f, 5f);
        Host.Step(); At(0.5f, 10f);
        Host.Step(4); At(2f, 10f);       // 1.5 s
        Host.Step(); At(2.5f, 10f);
        Assert.Equal(0, steps);
        Host.Step();                     // 2.0 s: the second loop begins
        Assert.Equal(1, steps);
        Host.Step(); At(x225, y225);
        Host.Step(5); At(x350, y350);
        Host.Step(2); At(x400, y400);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.False(s.IsActive);
        Host.Step();
        At(x400, y400);
    }

    [Fact]
    public void Incremental_loops_continue_from_the_end()
    {
        Host.FrameTime = 0.25;
        var box = new Box();
        TweenX(box, 1f, 1f).SetLoops(3, LoopType.Incremental);
        var spinner = new GameObject("spinner").Transform;
        spinner.RotateBy(new System.Numerics.Vector3(0, 0, 360), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Host.Step(2);
        Assert.Equal(180f, spinner.EulerAngles.Z, 0.01f);
        Host.Step(8);   // 2.5 s
        Assert.Equal(2.5f, box.X, Tol);
        // Angles read back within one turn: 2.5 s at 360° a second is 900°, which shows as 180°
        // again.
        Assert.Equal(180f, spinner.EulerAngles.Z, 0.01f);
        Host.Step(); // 2.75 s
        Assert.Equal(270f, spinner.EulerAngles.Z, 0.01f);
        Host.Step(10);
        Assert.Equal(3f, box.X, Tol);
    }

    /// <summary>
    /// Expected scale at time t, worked out apart from the tweens: up from 1 to 1.3 in 0.1 s, back
    /// in 0.1 s, then 2 s at rest, a period of 2.2 s. For example, t = 2.25 is reduced to 0.05 and
    /// gives 1 + 0.3 · 0.5 = 1.15.
    /// </summary>
    static float PulseAt(double t)
    {
        t %= 2.2;
        if (t < 0.1) return 1f + 0.3f * (float)(t / 0.1);
        if (t < 0.2) return 1.3f - 0.3f * (float)((t - 0.1) / 0.1);
        return 1f;
    }

    [Fact]
    public void Node_pulse_sequence_loops_forever_and_keeps_its_phase()
    {
        var node = new GameObject("button").Transform;
        var s = Tweens.Sequence()
            .Append(node.ScaleTo(1.3f, 0.1f).SetEase(Ease.Linear))
            .Append(node.ScaleTo(1f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(2f)
            .SetLoops(-1);
        double dt = (float)(1.0 / 60.0);   // what a frame hands the tweens
        int frame = 0;
        // f counts frames from the start of the test, not from the last call, so the numbers
        // passed must rise.
        void StepTo(int f) { Host.Step(f - frame); frame = f; }
        void Check() => Assert.Equal(PulseAt(frame * dt), node.LocalScale.X, 1e-4f);

        // 132 frames of 1/60 s make one period of 2.2 s. The list samples the rise, the fall, the
        // rest, the seam between loops and the start of the third loop.
        foreach (int f in new[] { 3, 6, 9, 12, 60, 131, 132, 135, 138, 141, 144, 200, 264 + 3 })
        {
            StepTo(f);
            Check();
        }
        Assert.Equal(1.15f, node.LocalScale.X, 1e-3f);   // a quarter of the way in, three loops on
        Assert.Equal(2, s.CompletedLoops);

        // Fifty loops later the pulse still starts where the clock says it should.
        StepTo(132 * 53 + 4);
        Check();
        // Four frames into the loop is 0.0667 s, where the scale is about 1.2. Time lost at the
        // seams would add up over the loops and show here.
        Assert.True(node.LocalScale.X > 1.15f);
        Assert.True(s.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_with_or_without_completing(bool complete)
    {
        Host.FrameTime = 0.25;
        var box = new Box();
        var log = new List<string>();
        var s = Tweens.Sequence()
            .Append(TweenX(box, 1f, 1f))
            .Append(TweenX(box, 3f, 1f))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.Step(2);
        // At 0.5 s the first tween is halfway. A plain kill leaves the box at 0.5 and runs only
        // OnKill; with complete the box jumps to 3, the end of the second tween, and OnComplete
        // runs before OnKill.
        s.Kill(complete);
        Assert.Equal(complete ? 3f : 0.5f, box.X, Tol);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, log);
        Assert.False(s.IsActive);
        Assert.False(s.IsPlaying);

        // A held reference to a killed tween controls nothing, now or after new tweens exist.
        float kept = box.X;
        var next = TweenX(new Box(), 1f, 1f);
        s.Restart();
        s.Play();
        s.Goto(0.1f, true);
        Host.Step(4);
        Assert.Equal(kept, box.X);
        Assert.Equal(complete ? 2 : 1, log.Count);
        Assert.NotSame(s, next);
        Assert.False(next.IsActive);   // finished normally meanwhile
    }

    [Fact]
    public void Kill_by_target_and_id_and_queries()
    {
        Host.FrameTime = 0.25;
        var a = new Box();
        var b = new Box();
        var a1 = TweenX(a, 1f, 1f).SetTarget(a);
        var a2 = TweenY(a, 1f, 1f).SetTarget(a).SetId("pulse");
        var b1 = TweenX(b, 1f, 1f).SetTarget(b).SetId("pulse");
        Host.Step();
        Assert.True(Tweens.IsPlaying(a));
        var tagged = new List<Tween>();
        // GetById fills the list handed in and returns the count. The matches come in order of
        // creation, a2 before b1, although their targets differ.
        Assert.Equal(2, Tweens.GetById("pulse", tagged));
        Assert.Equal(new Tween[] { a2, b1 }, tagged);

        // The target is the Box itself, so the two tweens of a jump to 1 and end, while b1 runs on
        // although it shares the id of a2.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.False(a1.IsActive || a2.IsActive);
        Assert.Equal((1f, 1f), (a.X, a.Y));
        Assert.False(Tweens.IsPlaying(a));
        Assert.True(Tweens.IsPlaying(b));
        Host.Step();
        Assert.Equal(0.5f, b.X, Tol);

        Assert.Equal(1, Tweens.KillById("pulse"));
        Assert.False(b1.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Pause_and_resume_single_and_all()
    {
        Host.FrameTime = 0.25;
        var a = new Box();
        var b = new Box();
        var ta = TweenX(a, 1f, 1f);
        TweenX(b, 1f, 1f);
        Host.Step();
        ta.Pause();
        Assert.False(ta.IsPlaying);
        Assert.True(ta.IsActive);
        Host.Step(2);
        Assert.Equal(0.25f, a.X, Tol);
        Assert.Equal(0.75f, b.X, Tol);
        ta.TogglePause();
        Host.Step();
        Assert.Equal(0.5f, a.X, Tol);
        Assert.Equal(1f, b.X, Tol);   // finished

        // The count is 1 because the tween of b has finished; PlayAll below likewise wakes one.
        Assert.Equal(1, Tweens.PauseAll());
        Host.Step();
        Assert.Equal(0.5f, a.X, Tol);
        Assert.Equal(1, Tweens.PlayAll());
        Host.Step();
        Assert.Equal(0.75f, a.X, Tol);
    }

    [Fact]
    public void A_repeated_call_runs_once_a_frame_until_killed_by_its_id()
    {
        int calls = 0;
        // The frame time is left alone here, since the number of calls depends on frames and not
        // on seconds.
        Tweens.Repeat(() => calls++, "repeat");
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { Host.Step(); seen.Add(calls); }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
        Assert.Equal(1, Tweens.KillById("repeat"));
        Host.Step(3);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Sequence_time_scale_and_unscaled_clock()
    {
        Host.FrameTime = 0.25;
        var fast = new Box();
        var paused = new Box();
        var realtime = new Box();
        var s = Tweens.Sequence().Append(TweenX(fast, 1f, 1f)).AppendInterval(1f);
        // The sequence's own factor multiplies the frame: 0.25 s counts as 0.5 s, so fast gets
        // twice as far as paused.
        s.TimeScale = 2f;
        TweenX(paused, 1f, 1f);
        // True puts this tween on the unscaled clock, so it goes on to 0.5 while a Time.TimeScale
        // of 0 holds the other two.
        TweenX(realtime, 1f, 1f).SetUpdate(true);
        Host.Step();
        Assert.Equal(0.5f, fast.X, Tol);
        Assert.Equal(0.25f, paused.X, Tol);

        Time.TimeScale = 0f;
        Host.Step();
        Assert.Equal(0.5f, fast.X, Tol);
        Assert.Equal(0.25f, paused.X, Tol);
        Assert.Equal(0.5f, realtime.X, Tol);
        Time.TimeScale = 1f;
        Host.Step();
        Assert.Equal(1f, fast.X, Tol);
        Assert.Equal(0.5f, paused.X, Tol);
    }

    [Fact]
    public void Callbacks_that_kill_and_create_tweens_during_the_update()
    {
        Host.FrameTime = 0.25;
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        int cUpdates = 0, bKilled = 0;
        // Declared ahead of their creation because the callback of ta refers to tb and td. It
        // first runs in Host.Step, when tb has been assigned.
        ValueTween<float> tb = null, td = null, ta = null;
        ta = TweenX(a, 1f, 1f).OnUpdate(() =>
        {
            // td also marks that the kill and the creation are done; without this return a new
            // tween would be made on each update of ta.
            if (td != null) return;
            tb.Kill();                    // later in the list: must not run this frame
            td = TweenX(d, 1f, 1f);       // made during the pass: starts next frame
        });
        tb = TweenX(b, 1f, 1f).OnKill(() => bKilled++);
        TweenX(c, 1f, 1f).OnUpdate(() =>
        {
            cUpdates++;
            // ta has already moved to 0.5 in this second frame, so the kill shows from the third
            // frame on.
            if (cUpdates == 2) ta.Kill(); // earlier in the list: already ran this frame
        });

        Host.Step();
        Assert.Equal(0, b.Writes);
        Assert.Equal(1, bKilled);
        Assert.Equal(1, cUpdates);        // not skipped although a slot before it emptied
        Assert.Equal(0, d.Writes);
        Host.Step();
        Assert.Equal(0.25f, d.X, Tol);
        Assert.Equal(0.5f, a.X, Tol);
        Assert.Equal(2, cUpdates);
        Host.Step();
        Assert.Equal(0.5f, a.X, Tol);     // killed last frame
        Assert.Equal(0.75f, c.X, Tol);
        Assert.Equal(0.5f, d.X, Tol);
        Assert.Equal(3, cUpdates);
    }

    [Fact]
    public void Sequence_layout_insert_prepend_nested_and_callbacks()
    {
        Host.FrameTime = 0.25;
        var box = new Box();
        var log = new List<string>();
        var inner = Tweens.Sequence()
            .Append(TweenY(box, 1f, 0.5f))
            .AppendCallback(() => log.Add($"inner@{Time.FrameCount}"));
        // inner is 0.5 s long with its callback at the end. Inserted at 1.25 it reaches 1.75, and
        // the prepended interval shifts what is already laid out by 0.5, so it ends at 2.25, the
        // length asserted below.
        var s = Tweens.Sequence()
            .Append(TweenX(box, 1f, 1f))                      // 0.5 … 1.5 after the prepend
            .Insert(1.25f, inner)                             // 1.75 … 2.25
            .InsertCallback(0.5f, () => log.Add($"at0.5@{Time.FrameCount}"))  // 1.0
            .PrependInterval(0.5f)
            .AppendCallback(() => log.Add($"end@{Time.FrameCount}"))  // after the inner: 2.25
            .PrependCallback(() => log.Add($"first@{Time.FrameCount}"));
        Assert.Equal(2.25f, s.Duration(), Tol);
        Assert.Equal(1, Tweens.ActiveCount);   // nested tweens run through their sequence

        Host.Step(); // 0.25
        Assert.Equal(0f, box.X);
        Host.Step(3); // 1.0
        Assert.Equal(0.5f, box.X, Tol);
        Host.Step(4); // 2.0
        Assert.Equal(1f, box.X, Tol);
        Assert.Equal(0.5f, box.Y, Tol);
        Host.Step(); // 2.25
        Assert.Equal(1f, box.Y, Tol);
        // Frame n ends at n · 0.25 s, so 1.0 s is frame 4 and 2.25 s is frame 9. Where two
        // callbacks share a time, the nested one comes before the one appended after it. The
        // prepended callback sits at 0 and runs in frame 1.
        Assert.Equal(new[] { "first@1", "at0.5@4", "inner@9", "end@9" }, log);
        Assert.False(s.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Goto_restart_complete_and_elapsed()
    {
        Host.FrameTime = 0.25;
        var box = new Box();
        int completes = 0;
        var t = TweenX(box, 1f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);
        // 1.25 s is 0.25 s into the second, backward loop, so the value is 1 - 0.25 = 0.75. That
        // is 0.625 of the 2 s in all and 0.25 of the current loop.
        t.Goto(1.25f);
        Assert.Equal(0.75f, box.X, Tol);
        Assert.Equal(0.625f, t.ElapsedPercentage(), Tol);
        Assert.Equal(0.25f, t.ElapsedPercentage(false), Tol);
        Assert.Equal(1, t.CompletedLoops);
        Assert.False(t.IsPlaying);   // Goto without andPlay leaves it paused
        t.Play();
        Host.Step();
        Assert.Equal(0.5f, box.X, Tol);
        // Restart writes the start value before any frame has run and leaves the tween playing, as
        // the next step shows.
        t.Restart();
        Assert.Equal(0f, box.X);
        Assert.Equal(0f, t.Elapsed());
        Host.Step();
        Assert.Equal(0.25f, box.X, Tol);
        t.Complete();
        Assert.Equal(0f, box.X, Tol);   // the yoyo ends back at the start
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Capacity_is_reserved_and_more_tweens_still_fit()
    {
        Tweens.SetCapacity(500, 100);
        Assert.Equal((500, 100), (Tweens.TweenCapacity, Tweens.SequenceCapacity));
        var boxes = new Box[700];
        // 700 is above the 500 reserved: the capacity is room set aside, not a limit, and the
        // tweens past it must run like the others.
        for (int i = 0; i < boxes.Length; i++) TweenX(boxes[i] = new Box(), 1f, 1f);
        Host.FrameTime = 0.5;
        Host.Step();
        Assert.All(boxes, b => Assert.Equal(0.5f, b.X, Tol));
        Assert.Equal(700, Tweens.ActiveCount);
    }

    [Fact]
    public void A_recycled_tween_is_taken_again_from_the_next_pass_on_as_new()
    {
        var box = new Box();
        // Loops, id, delay and callback are set so that leftovers would show on reuse: the old end
        // is 5, and the old callback would write 9 to box.Y.
        var old = TweenX(box, 5f, 1f).SetLoops(3, LoopType.Yoyo).SetId("old").SetDelay(0.5f).OnComplete(() => box.Y = 9f);
        Assert.False(Tweens.Recycle(old));   // still active: nothing kept
        old.Kill();
        Assert.True(Tweens.Recycle(old));
        Assert.False(Tweens.Recycle(old));   // handed back once only

        // Not before a tween pass has begun: the pass that killed it may still be using it.
        var during = Tweens.To(() => box.Y, v => box.Y = v, 1f, 1f);
        Assert.NotSame(old, during);
        Assert.False(old.IsActive);

        Host.Step();
        var again = Tweens.To(() => box.Y, v => box.Y = v, 2f, 1f);
        // The very same object comes back, so a reference kept to old now controls the new tween.
        // Drop such references after Recycle.
        Assert.Same(old, again);
        Assert.True(again.IsActive);
        Assert.Null(again.Id);
        Assert.Equal((1, 0f, Tweens.DefaultEase), (again.Loops, again.Delay, again.Ease));
        Host.FrameTime = 1.0;
        Host.Step();
        Assert.Equal(2f, box.Y, Tol);   // its own end value, and no callback of the old tween
        Assert.Equal(0f, box.X);        // the old setter is gone
    }

    [Fact]
    public void Tweens_marked_to_recycle_go_back_when_they_end_with_the_tweens_of_a_sequence()
    {
        var box = new Box();
        Tween ended = null;
        var inner = TweenX(box, 1f, 0.1f);
        // 0.1 s of tween and 0.1 s of interval end within one frame of 0.5 s. The callback given
        // here receives the ended tween.
        var seq = Tweens.Sequence().Append(inner).AppendInterval(0.1f).SetRecycleWhenEnded(t => ended = t);
        Assert.False(Tweens.Recycle(inner));   // inside a sequence: it goes back with the sequence

        Host.FrameTime = 0.5;
        Host.Step();
        Assert.Same(seq, ended);
        Assert.False(seq.IsActive);
        // One more pass has to begin before ended tweens are handed out again. Then the sequence
        // comes back from Tweens.Sequence and its inner tween from Tweens.To.
        Host.Step();
        Assert.Same(seq, Tweens.Sequence());
        Assert.Same(inner, Tweens.To(() => box.Y, v => box.Y = v, 1f, 1f));

        // One that is not marked stays inactive for good.
        var plain = TweenY(box, 3f, 0.1f);
        // The first step ends plain and the second begins a new pass, so by now it would be handed
        // out had it been marked.
        Host.Step();
        Host.Step();
        Assert.NotSame(plain, Tweens.To(() => box.Y, v => box.Y = v, 1f, 1f));
        Assert.False(plain.IsActive);
    }
}
