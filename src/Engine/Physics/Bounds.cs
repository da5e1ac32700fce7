/*
 * Stores an axis-aligned box as centre and size, and derives its corners from them on each read.
 * The overlap, containment, merge and ray tests all work on those corners, so they rely on Size
 * having no negative component. Physics uses the overlap and ray tests on world boxes, and
 * rendering culls with the same type.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Size = size; }

    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Intersects(in Bounds o)
    {
        var a0 = Min; var a1 = Max; var b0 = o.Min; var b1 = o.Max;
        // Boxes overlap only if their ranges meet on all three axes; touching faces count.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public bool Contains(Vector3 p)
    {
        var a0 = Min; var a1 = Max;
        return p.X >= a0.X && p.X <= a1.X && p.Y >= a0.Y && p.Y <= a1.Y && p.Z >= a0.Z && p.Z <= a1.Z;
    }

    public void Encapsulate(in Bounds o)
    {
        // Both corners are taken before Center changes, since Min and Max are computed from it. A
        // default box is a point at the origin, which the merged box would still include.
        var mn = Vector3.Min(Min, o.Min); var mx = Vector3.Max(Max, o.Max);
        Center = (mn + mx) * 0.5f; Size = mx - mn;
    }

    /// <summary>The axis-aligned box around this box after a transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Extents of a transformed box: sum of absolute rotated/scaled axes.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    /// <summary>Distance along a ray to the box, or -1 when the ray misses it.</summary>
    public float IntersectRay(Vector3 origin, Vector3 dir)
    {
        // Starting at 0 ignores hits behind the origin and returns 0 from inside the box.
        float tmin = 0, tmax = float.MaxValue;
        var mn = Min; var mx = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z;
            float hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // A ray parallel to this axis's faces never crosses them, so it misses unless it
            // starts between them; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-9f) { if (o < lo || o > hi) return -1; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Keeps the latest entry and earliest exit: z faces at 2 and 4, seen from 0 along +z,
            // give 2. The result is in multiples of dir's length, so it is a distance only for a
            // unit dir.
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return -1;
        }
        return tmin;
    }

    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}
