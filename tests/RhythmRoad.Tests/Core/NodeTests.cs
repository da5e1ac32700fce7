/*
 * Drives nodes through a simulated host and checks how creation hooks, tween sequences, pausing
 * and component accessors behave. Tests build nodes with Make, act on them, then move time with
 * Host.Step or Host.StepTime before asserting. ProbeNode counts hook calls, so a test can tell a
 * change that ran the hook from a silent one. The tween tests depend on the linear ease set in the
 * constructor, since they compare values part-way through an animation.
 */
using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace RhythmRoad.Tests.Core;

/// <summary>A node class for tests that counts its hooks.</summary>
public class ProbeNode : Node
{
    public int created, destroyed, subscribed, unsubscribed;
    public override void OnCreate() => created++;
    public override void OnDestroy() => destroyed++;
    /// <summary>
    /// The base call comes first, so the node's own subscription still takes place and an exception
    /// there leaves the count unchanged.
    /// </summary>
    public override void Subscribe() { base.Subscribe(); subscribed++; }
    public override void Unsubscribe() { base.Unsubscribe(); unsubscribed++; }
}

public class NodeTests : CoreTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this precedes every test body. With a
    /// linear ease, half the time gives half the change: from 1 to 1.3 over 0.1 s, the scale is
    /// 1.15 at 0.05 s.
    /// </summary>
    public NodeTests() => Tweens.DefaultEase = Ease.Linear;

    /// <summary>
    /// The flag is set after AddComponent yet still takes effect, because the node starts only at a
    /// later host step. Callers may therefore also call Create between Make and the first step.
    /// </summary>
    static ProbeNode Make(string name = "node", bool disableOnStart = false, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        var n = go.AddComponent<ProbeNode>();
        n.disableOnStart = disableOnStart;
        return n;
    }

    [Theory]
    [InlineData(false, false, true, 1)]   // plain node: created when it starts
    [InlineData(true, false, false, 0)]   // disableOnStart, never created: stays inactive, no hooks
    [InlineData(true, true, true, 1)]     // created before it starts: stays active
    public void Start_follows_disableOnStart(bool disableOnStart, bool createFirst, bool activeAfter, int createdHooks)
    {
        var n = Make(disableOnStart: disableOnStart);
        // Must come before the step: a node already created when it starts is left active despite
        // disableOnStart.
        if (createFirst) n.Create(true);
        Host.Step(2);
        Assert.Equal(activeAfter, n.GameObject.ActiveSelf);
        Assert.Equal(activeAfter, n.isCreated);
        Assert.Equal(createdHooks, n.created);
        // Holds for the disableOnStart row too: going inactive at start does not run the destroy
        // hook.
        Assert.Equal(0, n.destroyed);
    }

    [Fact]
    public void Create_and_destroy_are_ignored_when_repeated_and_reset_the_body()
    {
        var n = Make();
        var body = n.GameObject.AddComponent<Rigidbody>();
        // Starting the node runs the create hook once, which is the first of the two creations
        // counted below.
        Host.Step();
        n.Destroy();
        n.Destroy();
        Assert.Equal(1, n.destroyed);
        Assert.False(n.GameObject.ActiveSelf);

        // Set while the node is destroyed, so the zero found later can only come from Create
        // resetting the body.
        body.Velocity = new Vector3(1, 2, 3);
        n.Create(true);
        n.Create(true);
        // One creation at start plus one here; the repeated Create adds nothing.
        Assert.Equal(2, n.created);
        Assert.Equal(Vector3.Zero, body.Velocity);
        n.Destroy(false);   // silent: no hook
        Assert.Equal(1, n.destroyed);
    }

    [Fact]
    public void Sequence_scales_up_down_waits_and_loops_and_the_next_tween_starts_a_new_sequence()
    {
        var n = Make();
        // One round lasts 2.2 s: 0.1 s up to 1.3, 0.1 s back to 1, then a 2 s wait. The sample
        // steps add up to 2.2 s after the sixth, so the seventh falls 0.05 s into the second round
        // and reads 1.15 again.
        var s = n.Sequence(n.Scale(0.1f, 1.3f), n.Scale(0.1f, 1f), n.Delay(2f), n.Loops());
        // Sequence closes what it collected, leaving no open sequence for a later tween to join.
        Assert.Null(n.sequence);

        (double t, float scale)[] samples = [(0.05, 1.15f), (0.05, 1.3f), (0.05, 1.15f), (0.05, 1f), (1.0, 1f), (1.0, 1f), (0.05, 1.15f)];
        foreach (var (dt, scale) in samples)
        {
            Host.StepTime(dt);
            Assert.Equal(scale, n.GetScaleX(), 3);
        }
        Assert.True(s.IsPlaying);
        // Loops() without a count is stored as -1 and repeats without end.
        Assert.Equal(-1, s.Loops);

        // A tween made outside Sequence gets a sequence of its own, so the looping one stays in
        // the list and the count becomes 2. GetTween without a name then returns the newest.
        var fade = n.Fade(0.1f, 0f);
        Assert.NotSame(s, n.sequence);
        Assert.Equal(2, n.sequences.Count);
        Assert.Same(fade, n.GetTween());
    }

    [Fact]
    public void StopTweens_spares_button_animation_unless_reset()
    {
        var n = Make();
        // The name is what protects this sequence: StopTweens leaves it running while its first
        // argument is false.
        var button = n.Sequence(n.Scale(1f, 2f), n.Name(Tweener.ButtonAnimationTag));
        var other = n.Sequence(n.Move(1f, 1, 1, 1));
        Host.Step();

        n.StopTweens(false, false);
        Assert.True(button.IsActive);
        Assert.False(other.IsActive);
        Assert.Same(button, n.GetTween(Tweener.ButtonAnimationTag));

        // With the first argument true the button animation is stopped as well, which empties the
        // node's list.
        n.StopTweens(true, false);
        Assert.False(button.IsActive);
        Assert.Empty(n.sequences);
    }

    [Fact]
    public void StopTween_by_name_completes_on_request_and_GetTween_finds_the_latest_playing()
    {
        var n = Make();
        int done = 0;
        var a = n.Sequence(n.Delay(1f), n.Complete(() => done++), n.Name("x"));
        var b = n.Sequence(n.Delay(1f), n.Name("x"));
        Assert.Same(b, n.GetTween("x"));
        // The name lookup passes over paused sequences, so it falls back from b to the older a.
        n.PauseSequence(b);
        Assert.Same(a, n.GetTween("x"));

        // Stops both sequences of that name, including the paused b. Passing true completes them
        // first, so a's callback runs although its 1 s delay has not passed.
        n.StopTween("x", true);
        Assert.Equal(1, done);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.Null(n.GetTween("x"));
    }

    [Theory]
    [InlineData(false)]   // the sequence finishes
    [InlineData(true)]    // the node stops it
    public void An_ended_sequence_leaves_the_node_and_serves_its_next_animation(bool stopped)
    {
        var n = Make();
        var first = n.Sequence(n.Scale(0.1f, 2f), n.Delay(0.1f));
        // Both ways of ending must give the same result. The 0.5 s step outlasts the 0.2 s
        // sequence.
        if (stopped) n.StopTweens(true, false);
        else Host.StepTime(0.5);
        Assert.False(first.IsActive);
        Assert.Empty(n.sequences);
        Assert.Null(n.GetTween());

        Host.Step();   // a tween pass: the ended sequence and its tween may be taken again
        var second = n.Sequence(n.Scale(0.1f, 3f));
        // The very same object comes back, so a reference kept to an ended sequence may later
        // point at another animation.
        Assert.Same(first, second);
        Assert.Equal(new[] { second }, n.sequences);
        Host.StepTime(0.2);
        // The target scale is absolute: the result is 3 whether the first animation reached 2 or
        // was stopped at its beginning.
        Assert.Equal(3f, n.GetScaleX(), 3);
    }

    [Fact]
    public void Disabling_stops_tweens_and_enabling_clears_pause()
    {
        var n = Make();
        var s = n.Sequence(n.Move(1f, 5, 0, 0));
        n.Pause();
        Assert.True(n.isPaused);
        // Deactivating ends the sequence for good, whereas Pause only held it; activating again
        // clears the flag but the stopped sequence stays ended.
        n.Deactivate();
        Assert.False(s.IsActive);
        n.Activate();
        Assert.False(n.isPaused);
    }

    [Fact]
    public void Pause_and_resume_reach_the_nodes_below_through_plain_objects()
    {
        var root = Make("root");
        // This object carries no node, so pausing has to search past it to reach child and, below
        // that, grandchild.
        var plain = new GameObject("plain", root.Transform);
        var child = Make("child", parent: plain.Transform);
        var grandchild = Make("grandchild", parent: child.Transform);
        var s = child.Sequence(child.Move(1f, 10, 0, 0));
        Host.StepTime(0.1);

        root.Pause();
        Assert.True(child.isPaused && grandchild.isPaused);
        // About 1 after 0.1 s of a 1 s move to 10. The value must stay exactly equal while paused
        // and grow again after Resume.
        float x = child.GetPositionX();
        Host.StepTime(0.3);
        Assert.Equal(x, child.GetPositionX());

        root.Resume();
        Assert.False(child.isPaused || grandchild.isPaused);
        Host.StepTime(0.3);
        Assert.True(child.GetPositionX() > x);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Accessors_act_on_the_components_present_and_ignore_missing_ones()
    {
        var n = Make();
        n.SetColor(new Zarvo.Color(1, 0, 0, 1));   // nothing to colour: no effect
        n.SetFade(0.5f);
        n.SetProgress(0.5f);
        // With no component to read a colour from, the getter falls back to white.
        Assert.Equal(Zarvo.Color.White, n.GetColor());

        var image = n.GameObject.AddComponent<Engine.UI.Image>();
        var renderer = n.GameObject.AddComponent<MeshRenderer>();
        n.SetColor(0.2f, 0.4f, 0.6f, 1f);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), renderer.Color);
        n.SetFade(0.25f);
        Assert.Equal(0.25f, image.Color.W);
        // The fade reaches the renderer through its effective colour, so that is what is read here
        // rather than Color.
        Assert.Equal(0.25f, renderer.EffectiveColor.W);
        // Progress is clamped, so 3 fills the image to 1.
        n.SetProgress(3f);
        Assert.Equal(1f, image.FillAmount);

        var group = n.GameObject.AddComponent<Engine.UI.CanvasGroup>();
        n.SetFade(0.75f);
        Assert.Equal(0.75f, group.Alpha);
        Assert.Equal(0.25f, image.Color.W);   // the group fades the subtree instead
        // Once a group is present the getter reads it too, giving 0.75 and not the image's 0.25.
        Assert.Equal(0.75f, n.GetFade());
    }
}
