using System.Numerics;

namespace Engine;

/// <summary>A tween of one value over a duration with an ease curve.</summary>
public abstract class ValueTween : Tween
{
    internal double duration;
    internal Ease ease;
    internal EaseCurve customEase;
    internal float overshootOrAmplitude = Easing.DefaultOvershootOrAmplitude;
    internal float period;
    internal bool relative;
    internal bool isFrom;
    internal bool snapping;

    internal ValueTween(float duration) => ResetValueTween(duration);

    /// <summary>The settings of a new value tween of <paramref name="duration"/>.</summary>
    internal void ResetValueTween(float duration)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "Duration must be 0 or more");
        this.duration = duration;
        ease = Tweens.DefaultEase;
        customEase = null;
        overshootOrAmplitude = Easing.DefaultOvershootOrAmplitude;
        period = 0;
        relative = isFrom = snapping = false;
    }

    internal override double LoopDuration => duration;

    public Ease Ease => ease;

    /// <summary>The eased fraction at <paramref name="t"/> (0…1) with this tween's curve.</summary>
    public float EaseAt(float t)
        => customEase != null ? customEase(t) : (float)Easing.Evaluate(ease, t, overshootOrAmplitude, period);

    internal override void RenderLoop(int loop, double pos, bool fire)
    {
        double frac = duration > 0 ? pos / duration : 1;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1 - frac;
        float e = customEase != null ? customEase((float)frac) : (float)Easing.Evaluate(ease, frac, overshootOrAmplitude, period);
        Apply(IncrementFor(loop), e);
    }

    internal override void RewindValues() => RenderLoop(0, 0, false);
    internal override void BeginLoop(int loop) { }
    internal override void JumpToLoop(int loop) { }

    /// <summary>Shows the value at eased fraction <paramref name="eased"/> after
    /// <paramref name="increments"/> whole changes were added (incremental loops).</summary>
    internal abstract void Apply(int increments, float eased);
}

/// <summary>A tween of a value of type <typeparamref name="T"/> read through a getter and
/// written through a setter. The start value is read when the first loop starts (after the
/// delay, or when a sequence reaches the tween), so tweens appended one after another on
/// the same property chain smoothly.</summary>
public sealed class ValueTween<T> : ValueTween where T : struct
{
    Func<T> getter;
    Action<T> setter;
    // Or accessors that take a state object (shared by every tween of one property).
    object state;
    Func<object, T> stateGetter;
    Action<object, T> stateSetter;
    readonly TweenMath<T> math;
    T endValue;
    /// <summary>Without a getter: the value the tween starts from.</summary>
    T fixedStart;
    T start, end;
    T originStart, originEnd;
    internal bool shortestAngles;

    ValueTween(float duration) : base(duration)
        => math = TweenMath<T>.Instance ?? throw new NotSupportedException($"Values of type {typeof(T)} cannot be tweened");

    /// <summary>A new tween, or one handed back for reuse, reading its start through
    /// <paramref name="getter"/>.</summary>
    internal static ValueTween<T> Make(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Take(duration, endValue).Bind(getter, default, setter, null, null, null);
    }

    /// <summary>The same, starting from the fixed value <paramref name="from"/>.</summary>
    internal static ValueTween<T> MakeFrom(T from, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Take(duration, endValue).Bind(null, from, setter, null, null, null);
    }

    /// <summary>The same, reading and writing the value of <paramref name="state"/> through
    /// accessors that take it.</summary>
    internal static ValueTween<T> Make(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Take(duration, endValue).Bind(null, default, null, state, getter, setter);
    }

    /// <summary>A tween handed back for reuse, as new, or a new one.</summary>
    static ValueTween<T> Take(float duration, T endValue)
    {
        var t = Tweens.TakeSpare<ValueTween<T>>();
        if (t == null) t = new ValueTween<T>(duration);
        else
        {
            t.ResetTween();
            t.ResetValueTween(duration);
            t.shortestAngles = false;
        }
        t.endValue = endValue;
        t.start = t.end = t.originStart = t.originEnd = default;
        return t;
    }

    ValueTween<T> Bind(Func<T> get, T from, Action<T> set, object owner, Func<object, T> getOf, Action<object, T> setOf)
    {
        getter = get;
        fixedStart = from;
        setter = set;
        state = owner;
        stateGetter = getOf;
        stateSetter = setOf;
        return this;
    }

    internal override bool Reusable => true;

    internal override void Retire(long pass) => Bind(null, default, null, null, null, null);

    internal override void Startup()
    {
        T current = stateGetter != null ? stateGetter(state) : getter != null ? getter() : fixedStart;
        T given = relative ? math.Add(current, endValue) : endValue;
        if (isFrom) { start = given; end = current; }
        else { start = current; end = given; }
        if (shortestAngles) end = math.Shortest(start, end);
        if (!everStarted) { originStart = start; originEnd = end; }
    }

    internal override void RestoreOrigin()
    {
        if (!everStarted) return;
        start = originStart;
        end = originEnd;
        started = true;
    }

    internal override void Apply(int increments, float eased)
    {
        T v = math.Evaluate(start, end, increments, eased);
        if (snapping) v = math.Round(v);
        if (stateSetter != null) stateSetter(state, v);
        else setter(v);
    }
}

/// <summary>Arithmetic a value tween needs for one value type.</summary>
internal abstract class TweenMath<T> where T : struct
{
    public static readonly TweenMath<T> Instance = (TweenMath<T>)Create();

    static object Create()
    {
        if (typeof(T) == typeof(float)) return new FloatMath();
        if (typeof(T) == typeof(Vector2)) return new Vector2Math();
        if (typeof(T) == typeof(Vector3)) return new Vector3Math();
        if (typeof(T) == typeof(Vector4)) return new Vector4Math();
        if (typeof(T) == typeof(Quaternion)) return new QuaternionMath();
        return null;
    }

    /// <summary>start + (end − start) × (increments + eased); quaternions turn along the arc.</summary>
    public abstract T Evaluate(in T start, in T end, int increments, float eased);
    public abstract T Add(in T a, in T b);
    public abstract T Round(in T v);
    /// <summary>The end moved by whole turns so that every angle takes its short way (degrees).</summary>
    public virtual T Shortest(in T start, in T end) => end;

    internal static float WrapDelta(float delta)
    {
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }
}

sealed class FloatMath : TweenMath<float>
{
    public override float Evaluate(in float start, in float end, int increments, float eased)
    {
        float d = end - start;
        return increments == 0 ? start + d * eased : start + d * increments + d * eased;
    }
    public override float Add(in float a, in float b) => a + b;
    public override float Round(in float v) => MathF.Round(v);
    public override float Shortest(in float start, in float end) => start + WrapDelta(end - start);
}

sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Evaluate(in Vector2 start, in Vector2 end, int increments, float eased)
    {
        var d = end - start;
        return increments == 0 ? start + d * eased : start + d * increments + d * eased;
    }
    public override Vector2 Add(in Vector2 a, in Vector2 b) => a + b;
    public override Vector2 Round(in Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Evaluate(in Vector3 start, in Vector3 end, int increments, float eased)
    {
        var d = end - start;
        return increments == 0 ? start + d * eased : start + d * increments + d * eased;
    }
    public override Vector3 Add(in Vector3 a, in Vector3 b) => a + b;
    public override Vector3 Round(in Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    public override Vector3 Shortest(in Vector3 start, in Vector3 end)
        => start + new Vector3(WrapDelta(end.X - start.X), WrapDelta(end.Y - start.Y), WrapDelta(end.Z - start.Z));
}

sealed class Vector4Math : TweenMath<Vector4>
{
    public override Vector4 Evaluate(in Vector4 start, in Vector4 end, int increments, float eased)
    {
        var d = end - start;
        return increments == 0 ? start + d * eased : start + d * increments + d * eased;
    }
    public override Vector4 Add(in Vector4 a, in Vector4 b) => a + b;
    public override Vector4 Round(in Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
}

sealed class QuaternionMath : TweenMath<Quaternion>
{
    public override Quaternion Evaluate(in Quaternion start, in Quaternion end, int increments, float eased)
    {
        var q = Quaternion.Slerp(start, end, eased);
        if (increments == 0) return q;
        // Every increment adds the turn from start to end once more.
        var delta = Quaternion.Normalize(end * Quaternion.Conjugate(start));
        return Quaternion.Normalize(Power(delta, increments) * q);
    }

    static Quaternion Power(Quaternion q, int n)
    {
        float w = Math.Clamp(q.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }

    // Relative rotation: the offset applied after the current rotation.
    public override Quaternion Add(in Quaternion a, in Quaternion b) => Quaternion.Normalize(b * a);
    public override Quaternion Round(in Quaternion v) => v;
}
