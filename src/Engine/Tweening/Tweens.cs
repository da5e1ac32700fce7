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

    internal static Random ShakeRandom { get; private set; } = new();

    /// <summary>Makes the random offsets of shakes repeatable.</summary>
    public static void SetRandomSeed(int seed) => ShakeRandom = new Random(seed);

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

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Run(new ValueTween<float>(getter, setter, endValue, duration));
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Run(new ValueTween<Vector2>(getter, setter, endValue, duration));
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Run(new ValueTween<Vector3>(getter, setter, endValue, duration));
    /// <summary>Also for colours: RGBA 0…1 in x, y, z, w.</summary>
    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Run(new ValueTween<Vector4>(getter, setter, endValue, duration));
    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Run(new ValueTween<Quaternion>(getter, setter, endValue, duration));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to
    /// <paramref name="onValue"/> at every update.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
        => Run(new ValueTween<float>(() => from, onValue, to, duration));

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
        => Run(new ValueTween<Vector2>(() => from, onValue, to, duration));

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
        => Run(new ValueTween<Vector3>(() => from, onValue, to, duration));

    public static ValueTween<Vector4> Value(Vector4 from, Vector4 to, float duration, Action<Vector4> onValue)
        => Run(new ValueTween<Vector4>(() => from, onValue, to, duration));

    /// <summary>Shakes a 3D value around its value at the start (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
        => Run(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>A new empty sequence, playing from the next update.</summary>
    public static Sequence Sequence() => Run(new Sequence());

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
        ShakeRandom = new Random();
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
