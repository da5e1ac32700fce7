using System.Numerics;

namespace Engine;

/// <summary>
/// A shake of a 3D value around where it was when the shake started: the value visits
/// <c>vibrato × duration</c> random offsets (at least two) and comes back to the start.
/// Each offset turns away from the previous direction by 180° ± <c>randomness</c> degrees,
/// so the shake goes back and forth; each axis is bounded by the strength on that axis,
/// and with fade-out the offsets shrink to nothing towards the end. Later offsets are
/// visited for longer, as a settling shake does.
/// </summary>
public sealed class ShakeTween : ValueTween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 strength;
    readonly float randomness;
    readonly bool fadeOut;
    readonly Vector3[] points;    // offsets; the last is zero
    readonly double[] ends;       // fraction of the shake at which each offset is reached
    Vector3 origin;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.strength = strength;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        int count = Math.Max(2, (int)(Math.Max(vibrato, 0) * duration));
        points = new Vector3[count];
        ends = new double[count];
        // Segment lengths grow with their index; normalised to the whole shake.
        double sum = count * (count + 1) / 2.0, acc = 0;
        for (int i = 0; i < count; i++) { acc += i + 1; ends[i] = acc / sum; }
        ends[count - 1] = 1;
    }

    /// <summary>The value the shake started from and returns to.</summary>
    public Vector3 Origin => origin;

    internal override void Startup()
    {
        origin = getter();
        var rng = Tweens.ShakeRandom;
        int count = points.Length;
        double angle = rng.NextDouble() * 360.0;
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0) angle = angle - 180.0 + (rng.NextDouble() * 2 - 1) * randomness;
            double tilt = (rng.NextDouble() * 2 - 1) * randomness;   // out of the x-y plane
            double a = angle * Math.PI / 180.0, b = tilt * Math.PI / 180.0;
            var dir = new Vector3((float)(Math.Cos(a) * Math.Cos(b)), (float)(Math.Sin(a) * Math.Cos(b)), (float)Math.Sin(b));
            float fade = fadeOut ? 1f - (float)i / (count - 1) : 1f;
            points[i] = dir * strength * fade;
        }
        points[count - 1] = Vector3.Zero;
    }

    internal override void RestoreOrigin() { }

    internal override void Apply(int increments, float eased)
    {
        double f = Math.Clamp(eased, 0f, 1f);
        int i = 0;
        while (i < ends.Length - 1 && ends[i] < f) i++;
        double segStart = i == 0 ? 0 : ends[i - 1];
        var from = i == 0 ? Vector3.Zero : points[i - 1];
        double span = ends[i] - segStart;
        float u = span > 0 ? (float)((f - segStart) / span) : 1f;
        var v = origin + Vector3.Lerp(from, points[i], u);
        setter(snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v);
    }
}
