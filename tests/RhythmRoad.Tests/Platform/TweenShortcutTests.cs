/*
 * Checks the tween shortcuts on transforms and rigidbodies by stepping a simulated host and
 * comparing the pose with values worked out by hand. The constructor fixes a frame at 0.25 s and
 * makes the default ease linear, so after Host.Step(2) a one-second tween stands halfway. A test
 * builds its objects, starts tweens, steps the host and then reads position, angles or scale
 * through Near or a plain assert. The shake test sets a frame time of its own, since it samples
 * sixty small frames.
 */
using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class TweenShortcutTests : EngineTest
{
    const float Tol = 1e-4f;

    public TweenShortcutTests()
    {
        Host.FrameTime = 0.25;
        Tweens.DefaultEase = Ease.Linear;
    }

    /// <summary>
    /// Compares by the distance between the two points, so one tolerance covers the three axes
    /// together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_in_world_and_local_space_chain_inside_a_sequence()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child", parent).Transform;
        Tweens.Sequence()
            .Append(child.MoveTo(new Vector3(0, 4, 0), 1f))            // world
            .Append(child.MoveBy(new Vector3(2, 0, 0), 1f, local: true)) // from where the first ended
            .Join(child.ScaleBy(1f, 1f));
        Host.Step(2);
        // The child starts at world (10, 0, 0) because of its parent, so halfway to (0, 4, 0) is
        // (5, 2, 0).
        Near(new Vector3(5, 2, 0), child.Position);
        Host.Step(2);
        // World (0, 4, 0) less the parent's x of 10. The relative move must take its start from
        // here: halfway local x is -9, and at the end -8, which is world x 2.
        Near(new Vector3(-10, 4, 0), child.LocalPosition);
        Host.Step(2);
        Near(new Vector3(-9, 4, 0), child.LocalPosition);
        Near(new Vector3(1.5f), child.LocalScale);
        Host.Step(2);
        Near(new Vector3(2, 4, 0), child.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 315f)]           // 0 → 270 the short way: −90
    [InlineData(RotateMode.FastBeyond360, 135f)]  // all the way round: +270
    public void Rotate_to_takes_the_way_the_mode_says(RotateMode mode, float halfway)
    {
        var t = new GameObject("r").Transform;
        var tw = t.RotateTo(new Vector3(0, 0, 270), 1f, mode);
        Host.Step(2);
        Assert.Equal(halfway, t.EulerAngles.Z, 0.01f);
        Host.Step(2);
        Assert.Equal(270f, t.EulerAngles.Z, 0.01f);
        Assert.Same(t, tw.Target);
    }

    [Fact]
    public void Quaternion_rotation_slerps()
    {
        var t = new GameObject("q").Transform;
        t.RotateTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 1f, local: true);
        Host.Step(2);
        Assert.Equal(45f, t.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Shake_stays_within_strength_fades_and_returns_home()
    {
        Tweens.SetRandomSeed(7);
        Host.FrameTime = 1.0 / 60.0;
        var t = new GameObject("s").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        var strength = new Vector3(0.5f, 2f, 0f);
        t.ShakePosition(1f, strength, vibrato: 20, randomness: 90, fadeOut: true);
        // Peaks of the offset over frames 1 to 20 and 46 to 60. The frames between count for
        // neither, which keeps the strong start and the faded end apart.
        float early = 0, late = 0;
        for (int f = 1; f <= 60; f++)
        {
            Host.Step();
            var off = t.LocalPosition - new Vector3(1, 2, 3);
            Assert.True(MathF.Abs(off.X) <= strength.X + 1e-5f && MathF.Abs(off.Y) <= strength.Y + 1e-5f, $"frame {f}: {off}");
            Assert.Equal(0f, off.Z);
            if (f <= 20) early = MathF.Max(early, off.Length()); else if (f > 45) late = MathF.Max(late, off.Length());
        }
        Assert.True(early > 0.3f, $"early {early}");
        Assert.True(late < early * 0.6f, $"late {late} early {early}");
        Near(new Vector3(1, 2, 3), t.LocalPosition, 1e-5f);
    }

    [Fact]
    public void Rigidbody_moves_go_through_the_body_and_axes_combine()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.MoveXTo(4f, 1f);
        rb.MoveYTo(-2f, 1f);
        rb.RotateTo(new Vector3(0, 90, 0), 1f);
        Host.Step(2);
        Near(new Vector3(2, -1, 0), go.Transform.Position);
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 0.01f);
        Assert.False(rb.hasMoveTarget);   // applied by the physics step of the same frame
        Host.Step(2);
        Near(new Vector3(4, -2, 0), go.Transform.Position);
        rb.MoveTo(new Vector3(0.6f, 0, 0), 1f, snapping: true);
        Host.Step(2);
        Near(new Vector3(2, -1, 0), go.Transform.Position);   // (2.3, −1) snapped
        // Only the snapping move is still running; the first three ended after their one second.
        Assert.Equal(1, Tweens.Kill(rb));
    }

    [Fact]
    public void Incremental_sequence_goes_on_and_restart_returns_to_the_first_start()
    {
        var t = new GameObject("stairs").Transform;
        var s = Tweens.Sequence()
            .Append(t.MoveBy(new Vector3(1, 0, 0), 0.5f))
            .Append(t.MoveBy(new Vector3(0, 1, 0), 0.5f))
            .SetLoops(-1, LoopType.Incremental)
            .SetAutoKill(false);
        Host.Step(9);   // 2.25 s: two steps up and a quarter of the third
        Near(new Vector3(2.5f, 2, 0), t.Position);
        s.Restart();
        // Restart writes the start pose at once, without a frame, and drops what the incremental
        // loops had added. Goto below likewise jumps at once: two loops of (1, 1, 0) plus half of
        // the third move along x.
        Near(Vector3.Zero, t.Position);
        s.Goto(2.25f, andPlay: true);
        Near(new Vector3(2.5f, 2, 0), t.Position);
        Host.Step();
        Near(new Vector3(3, 2, 0), t.Position);
    }
}
