using System.Numerics;

namespace Engine;

/// <summary>How a rotation tween over Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes its short way (never more than 180° per axis).</summary>
    Fast,
    /// <summary>Angles go exactly from start to end, so 360° and more make whole turns.</summary>
    FastBeyond360,
}

/// <summary>Tween shortcuts for transforms and physics bodies. Each tween's target is the
/// component it moves, so <see cref="Tweens.Kill(object, bool)"/> on the transform (or body)
/// stops them; the start values are read when the tween starts. Transform tweens allocate no
/// delegates.</summary>
public static class TransformTweens
{
    // The transform's property accessors, shared by every transform (it is passed to them as
    // the tween's state), so making a tween allocates no delegates.
    static readonly Func<object, Vector3> GetPosition = o => ((Transform)o).Position;
    static readonly Action<object, Vector3> SetPosition = (o, v) => ((Transform)o).Position = v;
    static readonly Func<object, Vector3> GetLocalPosition = o => ((Transform)o).LocalPosition;
    static readonly Action<object, Vector3> SetLocalPosition = (o, v) => ((Transform)o).LocalPosition = v;
    static readonly Func<object, Vector3> GetEulerAngles = o => ((Transform)o).EulerAngles;
    static readonly Action<object, Vector3> SetEulerAngles = (o, v) => ((Transform)o).Rotation = EulerMath.FromEuler(v);
    static readonly Func<object, Vector3> GetLocalEulerAngles = o => ((Transform)o).LocalEulerAngles;
    static readonly Action<object, Vector3> SetLocalEulerAngles = (o, v) => ((Transform)o).LocalRotation = EulerMath.FromEuler(v);
    static readonly Func<object, Vector3> GetLocalScale = o => ((Transform)o).LocalScale;
    static readonly Action<object, Vector3> SetLocalScale = (o, v) => ((Transform)o).LocalScale = v;
    static readonly Func<object, Quaternion> GetRotation = o => ((Transform)o).Rotation;
    static readonly Action<object, Quaternion> SetRotation = (o, v) => ((Transform)o).Rotation = v;
    static readonly Func<object, Quaternion> GetLocalRotation = o => ((Transform)o).LocalRotation;
    static readonly Action<object, Quaternion> SetLocalRotation = (o, v) => ((Transform)o).LocalRotation = v;

    // ---- position ----

    /// <summary>Moves to <paramref name="to"/> (world position, or local with <paramref name="local"/>).</summary>
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 to, float duration, bool local = false)
        => Position(t, local, to, duration);

    /// <summary>Moves by <paramref name="by"/> from where the transform is when the tween starts.</summary>
    public static ValueTween<Vector3> MoveBy(this Transform t, Vector3 by, float duration, bool local = false)
        => Position(t, local, by, duration).SetRelative();

    static ValueTween<Vector3> Position(Transform t, bool local, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = local
            ? Tweens.To(t, GetLocalPosition, SetLocalPosition, end, duration)
            : Tweens.To(t, GetPosition, SetPosition, end, duration);
        return tw.SetTarget(t);
    }

    // ---- rotation ----

    /// <summary>Turns to Euler angles (degrees, world or local).</summary>
    public static ValueTween<Vector3> RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast, bool local = false)
        => Rotation(t, local, euler, duration, mode);

    /// <summary>Turns by Euler angles from the rotation at the start; by default angles of 360°
    /// and more make whole turns (with incremental loops: rotate by 360 forever).</summary>
    public static ValueTween<Vector3> RotateBy(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.FastBeyond360, bool local = false)
        => Rotation(t, local, euler, duration, mode).SetRelative();

    /// <summary>Turns to a rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion rotation, float duration, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = local
            ? Tweens.To(t, GetLocalRotation, SetLocalRotation, rotation, duration)
            : Tweens.To(t, GetRotation, SetRotation, rotation, duration);
        return tw.SetTarget(t);
    }

    static ValueTween<Vector3> Rotation(Transform t, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = local
            ? Tweens.To(t, GetLocalEulerAngles, SetLocalEulerAngles, euler, duration)
            : Tweens.To(t, GetEulerAngles, SetEulerAngles, euler, duration);
        tw.shortestAngles = mode == RotateMode.Fast;
        return tw.SetTarget(t);
    }

    // ---- scale ----

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) => Scale(t, scale, duration);
    public static ValueTween<Vector3> ScaleTo(this Transform t, float scale, float duration) => Scale(t, new Vector3(scale), duration);

    /// <summary>Adds <paramref name="by"/> to the scale at the start.</summary>
    public static ValueTween<Vector3> ScaleBy(this Transform t, Vector3 by, float duration) => Scale(t, by, duration).SetRelative();
    public static ValueTween<Vector3> ScaleBy(this Transform t, float by, float duration) => Scale(t, new Vector3(by), duration).SetRelative();

    static ValueTween<Vector3> Scale(Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(t, GetLocalScale, SetLocalScale, end, duration).SetTarget(t);
    }

    // ---- shake ----

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis,
    /// <paramref name="vibrato"/> moves per second, each turning away from the last by
    /// 180° ± <paramref name="randomness"/>; ends where it started.</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => ShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (0 keeps an axis still).</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);
    }

    // ---- physics bodies: moved through MovePosition / MoveRotation at the next physics step ----

    public static ValueTween<Vector3> MoveTo(this Rigidbody rb, Vector3 to, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rb);
        return Tweens.To(() => BodyPosition(rb), rb.MovePosition, to, duration).SetSnapping(snapping).SetTarget(rb);
    }

    public static ValueTween<float> MoveXTo(this Rigidbody rb, float x, float duration, bool snapping = false)
        => Axis(rb, 0, x, duration, snapping);
    public static ValueTween<float> MoveYTo(this Rigidbody rb, float y, float duration, bool snapping = false)
        => Axis(rb, 1, y, duration, snapping);
    public static ValueTween<float> MoveZTo(this Rigidbody rb, float z, float duration, bool snapping = false)
        => Axis(rb, 2, z, duration, snapping);

    /// <summary>Turns the body to Euler angles (degrees, world).</summary>
    public static ValueTween<Vector3> RotateTo(this Rigidbody rb, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(rb);
        var tw = Tweens.To(() => EulerMath.ToEuler(rb.hasRotateTarget ? rb.rotateTarget : rb.Transform.Rotation),
            v => rb.MoveRotation(EulerMath.FromEuler(v)), euler, duration);
        tw.shortestAngles = mode == RotateMode.Fast;
        return tw.SetTarget(rb);
    }

    // A move already asked for this frame counts as the body's position, so tweens of
    // different axes combine.
    static Vector3 BodyPosition(Rigidbody rb) => rb.hasMoveTarget ? rb.moveTarget : rb.Transform.Position;

    static ValueTween<float> Axis(Rigidbody rb, int axis, float end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(rb);
        return Tweens.To(
                () => { var p = BodyPosition(rb); return axis == 0 ? p.X : axis == 1 ? p.Y : p.Z; },
                v =>
                {
                    var p = BodyPosition(rb);
                    if (axis == 0) p.X = v; else if (axis == 1) p.Y = v; else p.Z = v;
                    rb.MovePosition(p);
                },
                end, duration)
            .SetSnapping(snapping).SetTarget(rb);
    }
}
