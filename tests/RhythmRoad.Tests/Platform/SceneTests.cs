/*
 * Pins down the order and timing of the scene engine: life cycle calls, activation, transforms,
 * templates, lookups and coroutines. Probe components write each life cycle call to the shared
 * static Log, and the tests compare the whole list, so an extra, missing or misplaced call fails.
 * Frames pass only when a test calls Host.Step; what is logged before a step therefore happened at
 * once, inside the call that caused it. The constructor empties Log, because xUnit makes a new
 * instance for each test while the static list lives on.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class SceneTests : EngineTest
{
    static readonly List<string> Log = new();

    /// <summary>
    /// Logs its tag and the name of each life cycle method as it is called, for example p.Awake.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public string Tag = "p";
        protected internal override void Awake() => Log.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Log.Add(Tag + ".OnEnable");
        protected internal override void Start() => Log.Add(Tag + ".Start");
        protected internal override void Update() => Log.Add(Tag + ".Update");
        protected internal override void LateUpdate() => Log.Add(Tag + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Has one field for each case of cloning: an object and a component inside the template, an
    /// object outside it, and a list that clones must not share. It overrides no life cycle method,
    /// so it adds nothing to Log and also serves as a plain owner of coroutines.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject Child;
        public Probe ChildProbe;
        public GameObject Outside;
        public List<int> Numbers = new();
    }

    public SceneTests() => Log.Clear();

    [Fact]
    public void Life_cycle_runs_in_engine_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Log);
        // AddComponent has already run Awake and OnEnable; Start waits for this first frame and
        // comes just before the first Update.
        Host.Step();
        go.SetActive(false);
        // Switching off and on logs OnDisable and OnEnable at once, but neither Awake nor Start
        // runs a second time.
        go.SetActive(true);
        Host.Step();
        // The object still gets Update and LateUpdate in the frame of its destruction; OnDisable
        // and OnDestroy follow them.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // destruction waits for the end of the frame
        Host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable",
            "p.Start", "p.Update", "p.LateUpdate",
            "p.OnDisable", "p.OnEnable",
            "p.Update", "p.LateUpdate",
            "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy",
        }, Log);
    }

    [Fact]
    public void Inactive_object_awakes_only_when_first_active_in_hierarchy()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>();
        Host.Step();
        Assert.Empty(Log);
        // The child's own flag stays true under an inactive parent; only the state in the
        // hierarchy is false, and that is what holds back Awake.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // No step follows: activating the parent wakes the child's components inside this call.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Log);
        // A destroyed object that never awoke gets no OnDestroy.
        Log.Clear();
        var sleeper = new GameObject("s");
        sleeper.SetActive(false);
        sleeper.AddComponent<Probe>();
        GameObject.DestroyImmediate(sleeper);
        Assert.Empty(Log);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame()
    {
        var go = new GameObject("a");
        var adder = go.AddComponent<Adder>();
        // Adder puts the Probe in during this frame's Update, so the Probe is awake and enabled
        // but gets no Start, Update or LateUpdate until the next step.
        Host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Log);
        Host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Log);
    }

    sealed class Adder : Behaviour
    {
        /// <summary>
        /// Limits the adding to one Probe; without it each frame would add another and the exact
        /// log would not match.
        /// </summary>
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            GameObject.AddComponent<Probe>();
        }
    }

    [Fact]
    public void World_transforms_compose_and_reparenting_keeps_what_was_asked()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90 about y turns +z into +x; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // The child has no rotation of its own, so its world angles are those of the parent.
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);

        // Keeping the world placement means the local values take over what the parent gave: the
        // local scale goes from 1 to 2.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Here the local values stay and the world placement changes: local (12, 0, 0) under this
        // parent lies at world (10, 0, -24).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(12, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(0, child.Transform.GetSiblingIndex());
        var second = new GameObject("d", parent.Transform);
        // The new object joins behind the child at index 1 and is then moved to index 0.
        second.Transform.SetAsFirstSibling();
        Assert.Same(second.Transform, parent.Transform.GetChild(0));
        // The child is already below the parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var e = EulerMath.ToEuler(q);
        var q2 = EulerMath.FromEuler(e);
        // Compares rotations and not angles, because different angle triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation, with a
        // dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{e} does not match ({x},{y},{z})");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll 90 about z turns +x into +y; then yaw 90 about y leaves +y alone.
        var q = EulerMath.FromEuler(0, 90, 90);
        // The case tells the orders apart: with yaw first, +x would go to -z and the roll about z
        // would leave it there.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Pitch 90 about x turns +z into -y.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(90, 0, 0)));
    }

    [Fact]
    public void Templates_clone_with_internal_references_remapped()
    {
        var outside = new GameObject("outside");
        Templates.Register("Prefabs/Test/holder", () =>
        {
            var root = new GameObject("holder");
            var h = root.AddComponent<Holder>();
            var child = new GameObject("child", root.Transform);
            h.Child = child;
            h.ChildProbe = child.AddComponent<Probe>();
            h.Outside = outside;
            h.Numbers.Add(1);
            return root;
        });
        var template = Templates.Load("Prefabs/Test/holder");
        Assert.Empty(Log); // templates never run their life cycle
        Assert.DoesNotContain(template, Scene.Roots);
        // Find searches the templates below a path prefix by component type, and gives null when
        // none lies under it.
        Assert.Same(template.GetComponent<Holder>(), Templates.Find<Holder>("Prefabs"));
        Assert.Null(Templates.Find<Holder>("Prefabs/Other"));

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        Assert.Equal("holder(Clone)", a.Name);
        var ha = a.GetComponent<Holder>();
        var hb = b.GetComponent<Holder>();
        // References to objects inside the template must point into the clone, while the reference
        // to the outside object is kept as it is.
        Assert.Same(a.Transform.GetChild(0).GameObject, ha.Child);
        Assert.Same(ha.Child.GetComponent<Probe>(), ha.ChildProbe);
        Assert.Same(outside, ha.Outside);
        Assert.NotSame(ha.Numbers, hb.Numbers);
        // Both lists start as a copy holding 1; adding 2 to one must leave the other with a single
        // entry.
        ha.Numbers.Add(2);
        Assert.Single(hb.Numbers);
        // One Awake and OnEnable pair for the child Probe of each clone, run during Instantiate
        // without a step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Awake", "p.OnEnable" }, Log);
        Assert.Contains(a, Scene.Roots);
        // The path is already taken, and registering it a second time throws.
        Assert.Throws<InvalidOperationException>(() => Templates.Register("Prefabs/Test/holder", () => null));
    }

    [Fact]
    public void Component_lookups_search_children_and_parents()
    {
        var root = new GameObject("r");
        var mid = new GameObject("m", root.Transform);
        var leaf = new GameObject("l", mid.Transform);
        var h = root.AddComponent<Holder>();
        var p = leaf.AddComponent<Probe>();
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Same(h, leaf.GetComponentInParent<Holder>());
        // Leaf is still active itself, but its inactive parent hides it from the default search.
        // Find goes by names and reaches it all the same.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(leaf, root.Find("m/l"));
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_conditions_and_frame_end()
    {
        var go = new GameObject("r");
        var holder = go.AddComponent<Holder>();
        var steps = new List<string>();
        bool flag = false;
        // Each entry carries the frame number at which the routine went on, so the list shows both
        // the order and the length of each wait.
        IEnumerator Run()
        {
            steps.Add("start@" + Time.FrameCount);
            yield return null;
            steps.Add("next@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5);
            steps.Add("half@" + Time.FrameCount);
            yield return new WaitUntil(() => flag);
            steps.Add("flag@" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            steps.Add("end@" + Time.FrameCount);
        }
        // The routine runs up to its first yield inside this call, which gives start@0 before any
        // step.
        holder.StartCoroutine(Run());
        Host.Step(1);            // frame 1
        // Thirty frames make 0.5 s, so a step is 1/60 s; the wait began in frame 1 and ends in
        // frame 31.
        Host.Step(30);           // 0.5 s later
        flag = true;
        // The condition is met in frame 32, and the wait for the frame's end finishes within that
        // same frame, hence two entries with 32.
        Host.Step(2);
        Assert.Equal(new[] { "start@0", "next@1", "half@31", "flag@32", "end@32" }, steps);

        // Time scale 0 freezes scaled waits; disabling the owner stops its routines.
        steps.Clear();
        IEnumerator Wait() { yield return new WaitForSeconds(0.1); steps.Add("waited"); }
        holder.StartCoroutine(Wait());
        Time.TimeScale = 0;
        // Twenty frames are about 0.33 s, well past the wait of 0.1 s, so only the time scale can
        // be holding it.
        Host.Step(20);
        Assert.Empty(steps);
        Time.TimeScale = 1;
        // The time scale is back at 1 first, so that the disabled owner is the one thing left to
        // keep the routine from going on.
        holder.Enabled = false;
        Host.Step(20);
        Assert.Empty(steps);
    }

    /// <summary>
    /// Passes when the distance is below eps, which absorbs the float rounding of rotations and
    /// scales.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
