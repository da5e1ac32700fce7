using System.Numerics;

namespace Engine;

/// <summary>
/// The tweening library: makes tweens and sequences and runs every top-level one once per
/// frame (after routines, before physics). Running tweens sit in a preallocated array in
/// creation order; the per-frame pass allocates nothing. Tweens made during the pass start
/// with the next frame; tweens killed during it are skipped from then on and their slots
/// are compacted after the pass, so no tween is skipped or updated twice.
/// </summary>
/// <remarks>
/// Kill, pause and query by target or id act on top-level tweens and sequences: a tween
/// inside a sequence belongs to that sequence.
/// Reuse: the library keeps no ended tween for reuse on its own. An owner that knows no
/// reference to an ended tween is left may hand it back with <see cref="Recycle"/> (or mark it
/// with <see cref="TweenSettings.SetRecycleWhenEnded{T}"/> to have it handed back when it
/// ends); value tweens and sequences made later then take such tweens instead of new
/// objects, so animations started again and again during play allocate nothing once warm.
/// </remarks>
public static partial class Tweens
{
    const int DefaultTweenCapacity = 200, DefaultSequenceCapacity = 50;

    static Tween[] running = new Tween[DefaultTweenCapacity + DefaultSequenceCapacity];
    static int count;
    static int holes;
    static int iterating;   // passes over the list in progress: slots must not move
    static int tweenCapacity = DefaultTweenCapacity, sequenceCapacity = DefaultSequenceCapacity;

    /// <summary>Ease given to new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Clock given to new tweens: false for the scaled game clock.</summary>
    public static bool DefaultUpdateOnUnscaledTime { get; set; }

    internal static Random ShakeRandom { get; private set; } = RandomSource.Unseeded();

    /// <summary>Makes the random offsets of shakes repeatable.</summary>
    public static void SetRandomSeed(int seed) => ShakeRandom = RandomSource.Seeded(seed);

    public static int TweenCapacity => tweenCapacity;
    public static int SequenceCapacity => sequenceCapacity;

    /// <summary>Reserves room for this many running tweens and sequences (more still fit;
    /// the storage then grows).</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0 || sequences < 0) throw new ArgumentOutOfRangeException(nameof(tweens), "Capacities must be 0 or more");
        tweenCapacity = tweens;
        sequenceCapacity = sequences;
        if (running.Length < tweens + sequences) Array.Resize(ref running, tweens + sequences);
    }

    /// <summary>Number of active top-level tweens and sequences.</summary>
    public static int ActiveCount => count - holes;

    // ---- making tweens ----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Run(ValueTween<float>.Make(getter, setter, endValue, duration));
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Run(ValueTween<Vector2>.Make(getter, setter, endValue, duration));
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Run(ValueTween<Vector3>.Make(getter, setter, endValue, duration));
    /// <summary>Also for colours: RGBA 0…1 in x, y, z, w.</summary>
    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Run(ValueTween<Vector4>.Make(getter, setter, endValue, duration));
    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Run(ValueTween<Quaternion>.Make(getter, setter, endValue, duration));

    /// <summary>A value of <paramref name="state"/> read and written through accessors that take
    /// it as their argument: shared accessors need no delegate per tween.</summary>
    internal static ValueTween<T> To<T>(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
        => Run(ValueTween<T>.Make(state, getter, setter, endValue, duration));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to
    /// <paramref name="onValue"/> at every update.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
        => Run(ValueTween<float>.MakeFrom(from, onValue, to, duration));

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
        => Run(ValueTween<Vector2>.MakeFrom(from, onValue, to, duration));

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
        => Run(ValueTween<Vector3>.MakeFrom(from, onValue, to, duration));

    public static ValueTween<Vector4> Value(Vector4 from, Vector4 to, float duration, Action<Vector4> onValue)
        => Run(ValueTween<Vector4>.MakeFrom(from, onValue, to, duration));

    /// <summary>Shakes a 3D value around its value at the start (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
        => Run(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>A new empty sequence, playing from the next update.</summary>
    public static Sequence Sequence() => Run(Engine.Sequence.Make());

    /// <summary>Calls <paramref name="callback"/> once in every tween pass from the next update
    /// on, until the sequence is killed (by <paramref name="id"/>): an endless sequence of an
    /// empty interval and the call, so the call runs on the tweens' clock, in their order.</summary>
    public static Sequence Repeat(Action callback, string id)
    {
        var s = Sequence();
        s.AppendInterval(0f);
        s.AppendCallback(callback);
        s.SetLoops(-1);
        s.SetId(id);
        return s;
    }

    // ---- reuse ----

    /// <summary>Tween passes begun: a tween handed back during pass n is taken again from pass
    /// n + 1 on, when no call of the pass that may still be using it is left running.</summary>
    static long passes;
    static readonly List<Action> spareResets = new(8);

    /// <summary>Hands an ended tween (killed, or finished and auto-killed; not inside a
    /// sequence) back for reuse, with the tweens of a sequence. Its owner must keep no
    /// reference to it (nor to those tweens): a later tween may be the same object. The
    /// tween is taken again from the next frame's tween pass on. Returns false (and keeps
    /// nothing) for a tween that is still active, inside a sequence, already handed back, or
    /// of a kind that is not reused (shakes).</summary>
    public static bool Recycle(Tween tween)
    {
        if (tween == null || tween.active || tween.parent != null || tween.runIndex >= 0) return false;
        return Keep(tween, passes);
    }

    internal static bool Keep(Tween tween, long pass)
    {
        if (tween.recycled || !tween.Reusable) return false;
        tween.recycled = true;
        tween.recycledAt = pass;
        tween.Retire(pass);
        switch (tween)
        {
            case Sequence s: Spare<Sequence>.Put(s); break;
            case ValueTween<float> t: Spare<ValueTween<float>>.Put(t); break;
            case ValueTween<Vector2> t: Spare<ValueTween<Vector2>>.Put(t); break;
            case ValueTween<Vector3> t: Spare<ValueTween<Vector3>>.Put(t); break;
            case ValueTween<Vector4> t: Spare<ValueTween<Vector4>>.Put(t); break;
            case ValueTween<Quaternion> t: Spare<ValueTween<Quaternion>>.Put(t); break;
        }
        return true;
    }

    /// <summary>A tween handed back before the current pass began, or null.</summary>
    internal static T TakeSpare<T>() where T : Tween => Spare<T>.Take();

    /// <summary>Tweens handed back, oldest first.</summary>
    static class Spare<T> where T : Tween
    {
        const int Limit = 1024;
        static readonly Queue<T> queue = Register();

        static Queue<T> Register()
        {
            var q = new Queue<T>(16);
            spareResets.Add(q.Clear);
            return q;
        }

        public static void Put(T tween)
        {
            if (queue.Count < Limit) queue.Enqueue(tween);
        }

        public static T Take()
        {
            if (queue.Count == 0 || queue.Peek().recycledAt >= passes) return null;
            return queue.Dequeue();
        }
    }

    static T Run<T>(T tween) where T : Tween
    {
        if (count == running.Length)
        {
            if (holes > 0 && iterating == 0) Compact();
            if (count == running.Length) Array.Resize(ref running, Math.Max(16, running.Length * 2));
        }
        tween.runIndex = count;
        running[count++] = tween;
        return tween;
    }

    /// <summary>Takes a tween out of the running list (it joined a sequence).</summary>
    internal static void Detach(Tween t)
    {
        int i = t.runIndex;
        if (i < 0 || i >= count || running[i] != t) return;
        running[i] = null;
        t.runIndex = -1;
        holes++;   // compacted after the frame pass, or when room runs out
    }

    internal static void KillTween(Tween t)
    {
        if (!t.active) return;
        t.Deactivate();
        Detach(t);
        t.onKill?.Invoke();
        if (t.recycleWhenEnded && t.parent == null)
        {
            t.ended?.Invoke(t);
            Keep(t, passes);
        }
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = running[r];
            if (t == null) continue;
            t.runIndex = w;
            running[w++] = t;
        }
        Array.Clear(running, w, count - w);
        count = w;
        holes = 0;
    }

    // ---- the frame pass ----

    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        if (iterating == 0) passes++;
        iterating++;
        try
        {
            int n = count;   // tweens made during the pass wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var t = running[i];
                if (t == null || !t.playing || t.complete) continue;
                double dt = (double)(t.unscaled ? unscaledDelta : scaledDelta) * t.timeScale;
                if (dt <= 0 && t.started) continue;
                t.Advance(dt);
            }
        }
        finally { EndIteration(); }
    }

    static void EndIteration()
    {
        if (--iterating == 0 && holes > 0) Compact();
    }

    internal static void Reset()
    {
        Array.Clear(running, 0, count);
        if (running.Length != DefaultTweenCapacity + DefaultSequenceCapacity)
            running = new Tween[DefaultTweenCapacity + DefaultSequenceCapacity];
        count = 0;
        holes = 0;
        iterating = 0;
        tweenCapacity = DefaultTweenCapacity;
        sequenceCapacity = DefaultSequenceCapacity;
        DefaultEase = Ease.OutQuad;
        DefaultUpdateOnUnscaledTime = false;
        ShakeRandom = RandomSource.Unseeded();
        for (int i = 0; i < spareResets.Count; i++) spareResets[i]();
    }

    // ---- control of many tweens ----

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/>; with
    /// <paramref name="complete"/> each jumps to its end first. Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        return KillWhere(complete, target, null, false);
    }

    /// <summary>Kills the top-level tweens tagged <paramref name="id"/>.</summary>
    public static int KillById(string id, bool complete = false)
    {
        if (id == null) return 0;
        return KillWhere(complete, null, id, false);
    }

    public static int KillAll(bool complete = false) => KillWhere(complete, null, null, true);

    /// <summary>Kills the tweens that match; callbacks may make or kill tweens meanwhile
    /// (new ones are not visited).</summary>
    static int KillWhere(bool complete, object target, string id, bool all)
    {
        int killed = 0, n = count;
        iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = running[i];
                if (t == null || !t.active) continue;
                if (!all && !(target != null ? ReferenceEquals(t.target, target) : t.id == id)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally { EndIteration(); }
        return killed;
    }

    /// <summary>Pauses every top-level tween. Returns how many were playing.</summary>
    public static int PauseAll()
    {
        int paused = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t == null || !t.playing) continue;
            t.playing = false;
            paused++;
        }
        return paused;
    }

    /// <summary>Plays every paused top-level tween. Returns how many were resumed.</summary>
    public static int PlayAll()
    {
        int resumed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t == null || t.playing || t.complete) continue;
            t.playing = true;
            resumed++;
        }
        return resumed;
    }

    /// <summary>True when a top-level tween of <paramref name="target"/> is active, and
    /// (with <paramref name="playingOnly"/>) playing.</summary>
    public static bool IsPlaying(object target, bool playingOnly = true)
    {
        if (target == null) return false;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t != null && ReferenceEquals(t.target, target) && (!playingOnly || (t.playing && !t.complete))) return true;
        }
        return false;
    }

    /// <summary>Adds the active top-level tweens tagged <paramref name="id"/> to
    /// <paramref name="results"/> in creation order; returns how many were added.</summary>
    public static int GetById(string id, List<Tween> results, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t == null || t.id != id || (playingOnly && (!t.playing || t.complete))) continue;
            results.Add(t);
            added++;
        }
        return added;
    }

    /// <summary>Adds every active top-level tween and sequence to <paramref name="results"/> in
    /// creation order (what <see cref="ActiveCount"/> counts); returns how many were added.</summary>
    public static int GetAll(List<Tween> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t == null || !t.active) continue;
            results.Add(t);
            added++;
        }
        return added;
    }

    /// <summary>Adds the active top-level tweens of <paramref name="target"/> to <paramref name="results"/>.</summary>
    public static int GetByTarget(object target, List<Tween> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t == null || !ReferenceEquals(t.target, target)) continue;
            results.Add(t);
            added++;
        }
        return added;
    }
}
