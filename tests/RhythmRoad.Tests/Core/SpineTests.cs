/*
 * Plays a tiny hand-made skeleton and checks what the Spine component does with it over time. Data
 * describes one bone and one slot, both bound to a child called "arm"; the constructor builds that
 * hierarchy anew for each test. The tests start, queue, pause or restart animations and move the
 * clock with Host.StepTime. They then read the arm's rotation and image alpha, the event names
 * gathered in a list, and the completion counts.
 */
using Engine;
using Engine.UI;
using Zarvo.Entities;
using P = Zarvo.Entities.SkeletonData.Property;

namespace RhythmRoad.Tests.Core;

public class SpineTests : CoreTest
{
    /// <summary>
    /// "wave" lasts one second: the arm turns from 0 to 90 degrees, its alpha falls from 1 to 0,
    /// and "hit" is raised halfway. "idle" lasts half a second and moves nothing, so only its name
    /// and completion can be observed.
    /// </summary>
    static SkeletonData Data()
    {
        var data = new SkeletonData();
        data.bones.Add(new SkeletonData.Bone { path = "arm", position = new(1, 2) });
        data.slots.Add(new SkeletonData.Slot { path = "arm" });
        var wave = new SkeletonData.Animation { name = "wave", duration = 1f };
        wave.timelines.Add(new SkeletonData.Timeline { target = 0, property = P.Rotation, times = [0f, 1f], values = [0f, 90f] });
        wave.timelines.Add(new SkeletonData.Timeline { target = 0, property = P.A, times = [0f, 1f], values = [1f, 0f] });
        wave.events.Add(new SkeletonData.Event(0.5f, "hit"));
        data.animations["wave"] = wave;
        data.animations["idle"] = new SkeletonData.Animation { name = "idle", duration = 0.5f };
        data.skins["red"] = new Dictionary<int, Sprite> { [0] = null };
        return data;
    }

    readonly Spine spine;
    readonly Transform arm;
    readonly List<string> events = new();

    /// <summary>
    /// The arm and its Image exist before the skeleton components are added, so the path "arm" has
    /// an object to move and an image to tint. The data is assigned before Spine joins the same
    /// object.
    /// </summary>
    public SpineTests()
    {
        var go = new GameObject("spine");
        arm = new GameObject("arm", go.Transform).Transform;
        arm.GameObject.AddComponent<Image>();
        go.AddComponent<SkeletonAnimation>().data = Data();
        spine = go.AddComponent<Spine>();
        Zarvo.Events.SpineEvent += n => events.Add(n);
    }

    [Fact]
    public void Animation_keys_bones_and_slots_raises_events_and_completes_each_loop()
    {
        int completes = 0;
        spine.StartAnimation(0, "wave", true, () => completes++);
        // Three steps reach 0.75 s: past the event at 0.5 but short of the end at 1, so one hit
        // and no completion.
        for (int i = 0; i < 3; i++) Host.StepTime(0.25);
        Assert.Equal(["hit"], events);
        Assert.Equal(0, completes);
        Host.StepTime(0.25);
        Assert.Equal(1, completes);
        Host.StepTime(0.25);
        // At 1.25 s the second loop is a quarter through: 90 * 0.25 = 22.5 degrees, and alpha 1 -
        // 0.25 = 0.75.
        Assert.Equal(22.5f, arm.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, arm.GameObject.GetComponent<Image>().Color.W, 3);
        Host.StepTime(0.5);
        Assert.Equal(["hit", "hit"], events);

        // Reset returns to the setup pose: no rotation, the bone's own position (1, 2) and full
        // alpha.
        spine.Reset();
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), arm.LocalPosition);
        Assert.Equal(1f, arm.GameObject.GetComponent<Image>().Color.W);
    }

    [Fact]
    public void A_queued_animation_follows_and_paused_animations_stand_still()
    {
        // The skeleton field may still be null before the first step, hence the fallback to the
        // component itself.
        var skeleton = spine.skeleton ?? spine.GameObject.GetComponent<SkeletonAnimation>();
        int first = 0, queued = 0;
        spine.StartAnimation("wave", false, () => first++);
        spine.AddAnimation(0, "idle", false, () => queued++);
        Host.StepTime(0.5);
        spine.PauseAnimations();
        // These two seconds would finish both animations if the pause let time through.
        Host.StepTime(2);
        Assert.Equal("wave", skeleton.CurrentAnimation(0));
        spine.ResumeAnimations();
        // Wave stood at 0.5 s, so 0.6 more ends it and leaves idle 0.1 s in; the next 0.6 carries
        // idle past its 0.5 s end.
        Host.StepTime(0.6);
        Assert.Equal((1, 0), (first, queued));
        Assert.Equal("idle", skeleton.CurrentAnimation(0));
        Host.StepTime(0.6);
        Assert.Equal((1, 1), (first, queued));
        Assert.Throws<KeyNotFoundException>(() => spine.StartAnimation("none"));
        spine.SetSkin("red");
        Assert.Equal("red", skeleton.Skin);
    }

    [Fact]
    public void A_restart_from_a_completion_plays_from_the_start_and_restarting_allocates_nothing()
    {
        int completes = 0;
        Action again = null;
        // The delegate restarts itself, so the variable has to be declared before the lambda that
        // captures it. The first two completions start another play and the third does not.
        again = () => { if (++completes < 3) spine.StartAnimation(0, "wave", false, again); };
        spine.StartAnimation(0, "wave", false, again);
        Host.StepTime(1.0);
        Assert.Equal(1, completes);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 2);             // the new play, at its start
        Host.StepTime(0.5);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);
        Host.StepTime(0.5);
        Host.StepTime(1.0);
        Assert.Equal(3, completes);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);            // the last play holds its end

        // A looping one restarted from its own completion, as the menu's lights take turns.
        int loops = 0;
        Action restart = null;
        restart = () => { loops++; spine.StopAnimations(); spine.StartAnimation(0, "wave", true, restart); };
        spine.StartAnimation(0, "wave", true, restart);
        // The step overshoots the end by 0.25 s, yet the arm stands at 0: time left over is not
        // carried into the play started from the callback. Half a second later it is at 45
        // degrees.
        Host.StepTime(1.25);
        Assert.Equal(1, loops);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 2);
        Host.StepTime(0.5);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);

        // The same delegate is reused, and this path has already run above, so the byte count
        // covers the restarts alone. Looping and single plays alternate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            spine.StopAnimations();
            spine.StartAnimation(0, "wave", i % 2 == 0, restart);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_spine_node_without_an_animation_destroys_itself_when_created()
    {
        // There is no SkeletonAnimation on this object; after one frame the node is not created
        // and its object is inactive.
        var bare = new GameObject("bare").AddComponent<Spine>();
        Host.Step();
        Assert.False(bare.isCreated);
        Assert.False(bare.GameObject.ActiveSelf);
    }
}
