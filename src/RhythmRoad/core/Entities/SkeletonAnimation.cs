using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>
/// Authored data of a 2D keyframe animation: bones (child objects moved, turned and scaled),
/// slots (child objects whose image or renderer colour is animated, and whose image a skin
/// can replace), named animations and skins. Paths are slash-separated object names below
/// the animated object ("" is the object itself). Shared, read-only, between instances.
/// </summary>
public sealed class SkeletonData
{
    public sealed class Bone
    {
        public string path = "";
        public Vector2 position;
        /// <summary>Degrees about z.</summary>
        public float rotation;
        public Vector2 scale = Vector2.One;
    }

    public sealed class Slot
    {
        public string path = "";
        public Color color = Color.White;
    }

    public enum Property { X, Y, Rotation, ScaleX, ScaleY, R, G, B, A }

    /// <summary>Keys of one property of one bone (X … ScaleY) or slot (R … A), linear between keys.</summary>
    public sealed class Timeline
    {
        public int target;
        public Property property;
        public float[] times = [];
        public float[] values = [];

        public bool IsSlot => property >= Property.R;

        public float Evaluate(float time)
        {
            int n = times.Length;
            if (n == 0) return 0f;
            if (time <= times[0]) return values[0];
            if (time >= times[n - 1]) return values[n - 1];
            int i = 1;
            while (times[i] < time) i++;
            float t0 = times[i - 1], t1 = times[i];
            float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return values[i - 1] + (values[i] - values[i - 1]) * f;
        }
    }

    /// <summary>A named event at a time of an animation.</summary>
    public readonly record struct Event(float time, string name);

    public sealed class Animation
    {
        public string name;
        public float duration;
        public List<Timeline> timelines = new();
        /// <summary>In time order.</summary>
        public List<Event> events = new();
    }

    public List<Bone> bones = new();
    public List<Slot> slots = new();
    public Dictionary<string, Animation> animations = new(StringComparer.Ordinal);
    /// <summary>Skin name → slot index → image shown by that slot.</summary>
    public Dictionary<string, Dictionary<int, Sprite>> skins = new(StringComparer.Ordinal);
}

/// <summary>Receives the named events and completions of a <see cref="SkeletonAnimation"/>.</summary>
public interface ISkeletonListener
{
    void OnSkeletonEvent(string name);
    void OnSkeletonComplete(int track);
}

/// <summary>
/// Plays <see cref="SkeletonData"/> animations on numbered tracks, on the scaled game clock.
/// Each track has a current animation and a queue: a looping animation completes at the end
/// of every loop and goes on; one that does not loop completes once, then the next queued
/// animation starts, or it holds its last pose. Later tracks override the properties that
/// earlier ones key. Named events crossed by the play head go to the listener, as do
/// completions (an entry queued with its own action runs that instead). The colour multiplies
/// every slot's colour. Works for user-interface images and for mesh renderers alike.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    sealed class Entry
    {
        public SkeletonData.Animation animation;
        public bool loop, fresh = true, completed;
        public float time;
        public Action complete;
        /// <summary>Counts the plays this entry has carried (it is reused).</summary>
        public int serial;

        public Entry Start(SkeletonData.Animation a, bool looping, Action done)
        {
            animation = a;
            loop = looping;
            fresh = true;
            completed = false;
            time = 0f;
            complete = done;
            serial++;
            return this;
        }
    }

    sealed class Track
    {
        public Entry current;
        /// <summary>The entry of the last animation cleared, kept for the next one.</summary>
        public Entry spare;
        public readonly Queue<Entry> queue = new(2);
    }

    public SkeletonData data;
    /// <summary>Skin applied when the animation first wakes.</summary>
    public string initialSkin;
    /// <summary>Multiplies every slot's colour.</summary>
    public Color color = Color.White;
    public float timeScale = 1f;
    public bool paused;
    /// <summary>A component of the same hierarchy (remapped when cloned).</summary>
    public ISkeletonListener listener;

    Track[] tracks = [];
    Transform[] bones;
    Component[] slotTargets;
    Color[] slotColors;
    string skin;

    public string Skin => skin;

    protected override void OnCloned(Component source)
    {
        tracks = [];
        bones = null;
        slotTargets = null;
        slotColors = null;
    }

    protected override void Awake()
    {
        Bind();
        if (initialSkin != null) SetSkin(initialSkin);
    }

    void Bind()
    {
        if (bones != null || data == null) return;
        bones = new Transform[data.bones.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = FindPath(data.bones[i].path);
        slotTargets = new Component[data.slots.Count];
        slotColors = new Color[data.slots.Count];
        for (int i = 0; i < slotTargets.Length; i++)
        {
            var t = FindPath(data.slots[i].path);
            slotTargets[i] = t == null ? null : (Component)t.GameObject.GetComponent<Graphic>() ?? t.GameObject.GetComponent<MeshRenderer>();
            slotColors[i] = data.slots[i].color;
        }
    }

    Transform FindPath(string path) => string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);

    Track GetTrack(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= tracks.Length)
        {
            int old = tracks.Length;
            Array.Resize(ref tracks, index + 1);
            for (int i = old; i < tracks.Length; i++) tracks[i] = new Track();
        }
        return tracks[index];
    }

    SkeletonData.Animation Find(string name)
    {
        if (data == null || !data.animations.TryGetValue(name ?? "", out var a))
            throw new KeyNotFoundException($"Animation '{name}' not found");
        return a;
    }

    Entry MakeEntry(string name, bool loop, Action complete) => new Entry().Start(Find(name), loop, complete);

    /// <summary>Plays <paramref name="name"/> on <paramref name="track"/> now, dropping what was
    /// queued there. The track's entry is reused, so restarting an animation allocates nothing.</summary>
    public void SetAnimation(int track, string name, bool loop, Action complete = null)
    {
        Bind();
        var a = Find(name);
        var t = GetTrack(track);
        t.queue.Clear();
        var e = t.current ?? t.spare ?? new Entry();
        t.spare = null;
        t.current = e.Start(a, loop, complete);
        Apply(t.current);
        WriteSlots();
    }

    /// <summary>Queues <paramref name="name"/> after the track's current animation (plays now when the track is empty).</summary>
    public void AddAnimation(int track, string name, bool loop, Action complete = null)
    {
        var t = GetTrack(track);
        var e = MakeEntry(name, loop, complete);
        if (t.current == null) { Bind(); t.current = e; Apply(e); WriteSlots(); }
        else t.queue.Enqueue(e);
    }

    public string CurrentAnimation(int track) => track < tracks.Length ? tracks[track].current?.animation.name : null;

    public void ClearTrack(int track)
    {
        if (track >= tracks.Length) return;
        var t = tracks[track];
        if (t.current != null) t.spare = t.current;
        t.current = null;
        t.queue.Clear();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Length; i++) ClearTrack(i);
    }

    /// <summary>Bones and slot colours back to the set-up pose.</summary>
    public void SetToSetupPose()
    {
        Bind();
        if (data == null) return;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b == null) continue;
            var bone = data.bones[i];
            b.LocalPosition = new Vector3(bone.position, b.LocalPosition.Z);
            b.LocalRotation = EulerMath.FromEuler(0f, 0f, bone.rotation);
            b.LocalScale = new Vector3(bone.scale, b.LocalScale.Z);
        }
        for (int i = 0; i < slotColors.Length; i++) slotColors[i] = data.slots[i].color;
        WriteSlots();
    }

    /// <summary>Shows the skin's images on their slots; an unknown skin fails.</summary>
    public void SetSkin(string name)
    {
        Bind();
        if (data == null || !data.skins.TryGetValue(name ?? "", out var attachments))
            throw new KeyNotFoundException($"Skin '{name}' not found");
        skin = name;
        foreach (var (slot, sprite) in attachments)
            if (slot >= 0 && slot < slotTargets.Length && slotTargets[slot] is Image image) image.Sprite = sprite;
    }

    protected override void Update()
    {
        if (paused || tracks.Length == 0) return;
        Advance(Engine.Time.DeltaTime * timeScale);
    }

    /// <summary>Moves every track on by <paramref name="dt"/> seconds and applies the poses.</summary>
    public void Advance(float dt)
    {
        Bind();
        for (int i = 0; i < tracks.Length; i++) AdvanceTrack(i, dt);
        WriteSlots();
    }

    void AdvanceTrack(int index, float dt)
    {
        var track = tracks[index];
        var e = track.current;
        if (e == null) return;
        int serial = e.serial;   // a callback may start another play on this entry
        float duration = e.animation.duration;
        float from = e.time, to = from + dt;
        bool fresh = e.fresh;
        e.fresh = false;
        if (to < duration || (e.completed && !e.loop))
        {
            e.time = MathF.Min(to, duration);
            Fire(e, from, e.time, fresh);
            Apply(e);
            return;
        }
        // The end was reached.
        Fire(e, from, duration, fresh);
        if (e.loop && duration > 0f)
        {
            e.time = to % duration;
            Complete(index, e);
            if (track.current != e || e.serial != serial) return;   // the callback started something else
            Fire(e, 0f, e.time, true);
            Apply(e);
            return;
        }
        e.time = duration;
        Apply(e);
        e.completed = true;
        Complete(index, e);
        if (track.current == e && e.serial == serial && track.queue.Count > 0)
        {
            track.current = track.queue.Dequeue();
            Apply(track.current);
        }
    }

    void Complete(int index, Entry e)
    {
        if (e.complete != null) e.complete();
        else listener?.OnSkeletonComplete(index);
    }

    void Fire(Entry e, float from, float to, bool includeFrom)
    {
        var events = e.animation.events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].time;
            if (t > to) break;
            if (t > from || (includeFrom && t == from)) listener?.OnSkeletonEvent(events[i].name);
        }
    }

    void Apply(Entry e)
    {
        if (bones == null) return;
        var timelines = e.animation.timelines;
        for (int i = 0; i < timelines.Count; i++)
        {
            var tl = timelines[i];
            float v = tl.Evaluate(e.time);
            if (tl.IsSlot)
            {
                if (tl.target < 0 || tl.target >= slotColors.Length) continue;
                ref var c = ref slotColors[tl.target];
                switch (tl.property)
                {
                    case SkeletonData.Property.R: c.r = v; break;
                    case SkeletonData.Property.G: c.g = v; break;
                    case SkeletonData.Property.B: c.b = v; break;
                    default: c.a = v; break;
                }
                continue;
            }
            if (tl.target < 0 || tl.target >= bones.Length || bones[tl.target] is not { } b) continue;
            switch (tl.property)
            {
                case SkeletonData.Property.X: { var p = b.LocalPosition; p.X = v; b.LocalPosition = p; break; }
                case SkeletonData.Property.Y: { var p = b.LocalPosition; p.Y = v; b.LocalPosition = p; break; }
                case SkeletonData.Property.Rotation: b.LocalRotation = EulerMath.FromEuler(0f, 0f, v); break;
                case SkeletonData.Property.ScaleX: { var s = b.LocalScale; s.X = v; b.LocalScale = s; break; }
                default: { var s = b.LocalScale; s.Y = v; b.LocalScale = s; break; }
            }
        }
    }

    /// <summary>Writes every slot's colour times the skeleton's colour.</summary>
    public void WriteSlots()
    {
        if (slotTargets == null) return;
        var tint = color.ToVector4();
        for (int i = 0; i < slotTargets.Length; i++)
        {
            var c = slotColors[i].ToVector4() * tint;
            switch (slotTargets[i])
            {
                case Graphic g: g.Color = c; break;
                case MeshRenderer r: r.Color = c; break;
            }
        }
    }

    /// <summary>Sets the skeleton's colour and shows it at once.</summary>
    public void SetColor(Color value)
    {
        color = value;
        Bind();
        WriteSlots();
    }
}
