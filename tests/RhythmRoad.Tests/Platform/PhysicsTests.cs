/*
 * Checks contact reporting, body motion, collider bounds and component tweens by building small
 * scenes and advancing them with Host.Step. The contact tests build their objects through Body,
 * which gives each one a BoxCollider and a ContactLog. The log turns enter callbacks into strings,
 * so comparing its list checks kind, partner, order and count at once. Every change to a scene
 * needs a step before the logs or positions are read.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace RhythmRoad.Tests.Platform;

public class PhysicsTests : EngineTest
{
    sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Entries pile up for the whole test and are not cleared, so a repeated contact shows as
        /// an extra entry.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnCollisionEnter(Collision c) => Events.Add("collision:" + c.GameObject.Name);
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger:" + other.GameObject.Name);
    }

    /// <summary>
    /// With body false the object is a bare static collider. With a body, gravity is off and the
    /// default is kinematic, so it stays where it was put unless the test gives it a velocity.
    /// </summary>
    static (GameObject go, BoxCollider box, ContactLog log) Body(string name, Vector3 pos, bool body, bool trigger = false, bool kinematic = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = false;
        }
        return (go, box, go.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(false, "collision")]
    [InlineData(true, "trigger")]
    public void Contact_enter_reaches_both_objects_once(bool trigger, string kind)
    {
        var mover = Body("mover", new Vector3(0, 0, -5), body: true, kinematic: false);
        // At 6 units per second the mover goes from z -5 to about 1 in the first 60 steps and to
        // about 7 in the next 60. The later check for z above 2 therefore fails if the wall stops
        // it.
        mover.go.GetComponent<Rigidbody>().Velocity = new Vector3(0, 0, 6);
        var wall = Body("wall", Vector3.Zero, body: false, trigger: trigger);
        Host.Step(60);   // 1 s: the mover has reached the wall and is inside it
        Assert.Equal(new[] { $"{kind}:wall" }, mover.log.Events);
        Assert.Equal(new[] { $"{kind}:mover" }, wall.log.Events);
        Host.Step(60);   // it passes through (no solver) and leaves: no repeat while overlapping
        Assert.True(mover.go.Transform.Position.Z > 2);
        Assert.Single(mover.log.Events);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_body_less_pairs_report_nothing()
    {
        var a = Body("a", Vector3.Zero, body: true);
        var off = Body("off", Vector3.Zero, body: false);
        // Both "off" and "hidden" overlap "a" at the origin, so the one empty log of "a" covers
        // the disabled collider and the inactive object.
        off.box.Enabled = false;
        var hidden = Body("hidden", Vector3.Zero, body: false);
        hidden.go.SetActive(false);
        var b = Body("b", new Vector3(10, 0, 0), body: false);
        var c = Body("c", new Vector3(10, 0, 0), body: false); // two static colliders: no body
        Host.Step();
        Assert.Empty(a.log.Events);
        Assert.Empty(b.log.Events);

        // Switching the collider on starts a new contact.
        off.box.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "collision:off" }, a.log.Events);
        // Leaving and entering again reports again.
        off.box.Enabled = false;
        // This step runs without the overlap, so switching the collider on again counts as a new
        // entry. The log then holds two entries.
        Host.Step();
        off.box.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "collision:off", "collision:off" }, a.log.Events);
    }

    [Fact]
    public void Ignored_layers_and_colliders_of_one_body_do_not_touch()
    {
        var a = Body("a", Vector3.Zero, body: true);
        a.go.Layer = "Player";
        var child = new GameObject("child", a.go.Transform);
        child.Layer = "Player";
        // The child has no Rigidbody and no log of its own. Its collider counts as part of the
        // parent's body, which is why its contact with b ends up in a's log.
        child.AddComponent<BoxCollider>();
        var b = Body("b", Vector3.Zero, body: false);
        b.go.Layer = "Ghost";
        PhysicsWorld.IgnoreLayerCollision("Player", "Ghost");
        Host.Step();
        Assert.Empty(a.log.Events);
        // Passing false lifts the rule again. The objects have overlapped all along, yet the next
        // step reports them as newly entered.
        PhysicsWorld.IgnoreLayerCollision("Player", "Ghost", false);
        Host.Step();
        // Each of the body's two colliders touches b: one contact per collider pair, none
        // between the body's own colliders.
        Assert.Equal(new[] { "collision:b", "collision:b" }, a.log.Events);
        // b is told which collider's object touched it, so the child appears by its own name. The
        // comparison also fixes the order, parent before child.
        Assert.Equal(new[] { "collision:a", "collision:child" }, b.log.Events);
    }

    [Fact]
    public void Bodies_move_by_velocity_gravity_and_physics_moves()
    {
        var go = new GameObject("falling");
        var rb = go.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(1, 0, 0);
        Host.Step(60);
        Assert.InRange(go.Transform.Position.X, 0.99f, 1.01f);
        // Free fall at about 9.8 units/s² covers ½·9.8·1² = 4.9 units in one second; the limit of
        // 4.5 leaves room for stepping error.
        Assert.True(go.Transform.Position.Y < -4.5f, "gravity pulls a dynamic body down");
        // The body still carries its sideways and falling speed here, so an unchanged position
        // shows that a kinematic body ignores both velocity and gravity.
        rb.IsKinematic = true;
        var before = go.Transform.Position;
        Host.Step(10);
        Assert.Equal(before, go.Transform.Position);
        rb.MovePosition(new Vector3(3, 2, 1));
        Host.Step();
        Assert.Equal(new Vector3(3, 2, 1), go.Transform.Position);
    }

    [Fact]
    public void Box_fits_renderer_bounds_and_follows_the_transform()
    {
        var go = new GameObject("piece");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(2, 1, 4));
        var box = go.AddComponent<BoxCollider>();
        box.FitTo(r.LocalBounds);
        go.Transform.Position = new Vector3(0, 0, 10);
        // The scale changes after FitTo, so the bounds must be worked out from the current
        // transform: width 2·2 = 4, height and depth unchanged.
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var wb = box.WorldBounds;
        Assert.Equal(new Vector3(0, 0, 10), wb.Center);
        Assert.Equal(new Vector3(4, 1, 4), wb.Size);
    }

    [Fact]
    public void Component_tweens_change_ui_audio_and_camera_values()
    {
        var canvas = UiSystem.CreateCanvas();
        var rt = UiSystem.CreateObject("img", canvas.Transform);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Vector4(0, 0, 0, 1);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var source = new GameObject("audio").AddComponent<AudioSource>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // With linear easing the value is halfway at half the time. Thirty steps are 0.5 s of a 1
        // s tween, so a field of view going from 60 to 90 should read 75.
        Tweens.DefaultEase = Ease.Linear;
        img.ColorTo(new Vector4(1, 1, 1, 1), 1f);
        group.FadeTo(0f, 1f);
        rt.SizeTo(new Vector2(300, 100), 1f);
        source.VolumeTo(0f, 1f);
        cam.FieldOfViewTo(90f, 1f);
        Host.Step(30);
        Assert.InRange(img.Color.X, 0.45f, 0.55f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        Assert.InRange(cam.FieldOfView, 74f, 76f);
        // Kill returns how many tweens it stopped. Only the group's own tween goes, although the
        // image tween runs on the same GameObject.
        Assert.Equal(1, Tweens.Kill(group));
        // 30 + 40 steps exceed the 1 s duration: the size tween ends on its exact target, while
        // the killed fade keeps its halfway value.
        Host.Step(40);
        Assert.Equal(new Vector2(300, 100), rt.SizeDelta);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
    }
}
