using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// Collects coloured primitive parts (boxes, cylinders, spheres, tori, tapered blocks) placed
/// by position, Euler rotation (degrees) and scale, and merges them into one mesh with the
/// colours baked into the vertex colours: one draw for a whole model.
/// </summary>
public sealed class ArtKit
{
    readonly List<(Mesh mesh, Matrix4x4 transform, Vector4 tint)> parts = new();

    // Shared unit primitives (copied into every merge, never drawn themselves).
    static readonly Dictionary<string, Mesh> unit = new();

    public int Count => parts.Count;

    public static Matrix4x4 Pose(Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        var q = EulerMath.FromEuler(euler);
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(position);
    }

    public ArtKit Add(Mesh mesh, Matrix4x4 transform, Vector4 color)
    {
        parts.Add((mesh, transform, color));
        return this;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public ArtKit Box(Vector3 center, Vector3 size, Vector4 color, Vector3 euler = default) =>
        Add(Unit("box", () => Mesh.Box(Vector3.One)), Pose(center, euler, size), color);

    /// <summary>A cylinder along the local y axis (use <paramref name="euler"/> (0, 0, 90) for an
    /// axle along x).</summary>
    public ArtKit Cylinder(Vector3 center, float radius, float height, Vector4 color, Vector3 euler = default, int sides = 16) =>
        Add(Unit("cyl" + sides, () => Mesh.Cylinder(1f, 1f, sides)), Pose(center, euler, new Vector3(radius, height, radius)), color);

    public ArtKit Sphere(Vector3 center, Vector3 radii, Vector4 color, Vector3 euler = default) =>
        Add(Unit("sphere", () => Mesh.Sphere(1f, 8, 12)), Pose(center, euler, radii), color);

    /// <summary>A ring around the local y axis: <paramref name="radius"/> to the tube's centre,
    /// <paramref name="tube"/> the tube's radius.</summary>
    public ArtKit Torus(Vector3 center, float radius, float tube, Vector4 color, Vector3 euler = default, int segments = 20, int tubeSides = 8) =>
        Add(Torus(radius, tube, segments, tubeSides), Pose(center, euler), color);

    /// <summary>A block whose top face is <paramref name="topScale"/> of its bottom (x, z) and
    /// shifted by <paramref name="topShift"/> in z: fairings, tanks, roofs, dunes.</summary>
    public ArtKit Taper(Vector3 center, Vector3 size, Vector2 topScale, float topShift, Vector4 color, Vector3 euler = default) =>
        Add(Tapered(topScale, topShift / System.Math.Max(1e-5f, size.Z)), Pose(center, euler, size), color);

    /// <summary>A box cut into <paramref name="segments"/> pieces along z, so the curved-world
    /// bend (which moves vertices) bends it smoothly.</summary>
    public ArtKit SegmentedBox(Vector3 center, Vector3 size, Vector4 color, int segments)
    {
        segments = System.Math.Max(1, segments);
        float step = size.Z / segments;
        for (int i = 0; i < segments; i++)
            Box(new Vector3(center.X, center.Y, center.Z - size.Z * 0.5f + step * (i + 0.5f)), new Vector3(size.X, size.Y, step), color);
        return this;
    }

    /// <summary>A flat ground rectangle facing up, cut along z for the bend.</summary>
    public ArtKit Ground(Vector3 center, float width, float length, Vector4 color, int segments) =>
        Add(Unit("plane" + segments, () => Mesh.Plane(1f, 1f, 1, segments)), Pose(center, default, new Vector3(width, 1f, length)), color);

    static Mesh Unit(string key, Func<Mesh> make)
    {
        lock (unit)
        {
            if (!unit.TryGetValue(key, out var m)) unit[key] = m = make();
            return m;
        }
    }

    /// <summary>The merged mesh of every part added.</summary>
    public Mesh Build(string name)
    {
        var m = Mesh.MergeTinted(parts);
        m.Name = name;
        return m;
    }

    /// <summary>Adds a renderer drawing the merged parts to <paramref name="go"/>.</summary>
    public MeshRenderer BuildRenderer(GameObject go, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Build(go.Name);
        r.Material = material;
        return r;
    }

    // ---- primitives the engine does not have ----

    public static Mesh Torus(float radius, float tube, int segments = 20, int tubeSides = 8)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int t = 0; t <= tubeSides; t++)
            {
                float b = MathF.Tau * t / tubeSides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                pos.Add(dir * radius + n * tube);
                nor.Add(n);
            }
        }
        int row = tubeSides + 1;
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < tubeSides; t++)
            {
                int i = s * row + t;
                AddTri(pos, nor, idx, i, i + row, i + 1);
                AddTri(pos, nor, idx, i + 1, i + row, i + row + 1);
            }
        return Make("Torus", pos, nor, idx);
    }

    /// <summary>A unit block (−0.5…0.5) whose top is scaled by topScale and shifted in z.</summary>
    public static Mesh Tapered(Vector2 topScale, float topShift)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float x = (i & 1) != 0 ? 0.5f : -0.5f, y = (i & 2) != 0 ? 0.5f : -0.5f, z = (i & 4) != 0 ? 0.5f : -0.5f;
            if (y > 0) { x *= topScale.X; z = z * topScale.Y + topShift; }
            c[i] = new Vector3(x, y, z);
        }
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var idx = new List<int>();
        // Faces as corner index quads; flat normals from the face itself.
        int[][] faces =
        {
            new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 }, // bottom, top... (orientation fixed below)
            new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 },
            new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 },
        };
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p / 8f;
        foreach (var f in faces)
        {
            var a = c[f[0]]; var b = c[f[1]]; var cc = c[f[2]]; var d = c[f[3]];
            var n = Vector3.Cross(cc - a, d - b);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            var mid = (a + b + cc + d) / 4f;
            if (Vector3.Dot(n, mid - centre) < 0) n = -n;
            int s = pos.Count;
            pos.Add(a); pos.Add(b); pos.Add(cc); pos.Add(d);
            for (int k = 0; k < 4; k++) nor.Add(n);
            AddTri(pos, nor, idx, s, s + 1, s + 2);
            AddTri(pos, nor, idx, s, s + 2, s + 3);
        }
        return Make("Tapered", pos, nor, idx);
    }

    // Turns the triangle so its front faces along the vertex normals.
    static void AddTri(List<Vector3> pos, List<Vector3> nor, List<int> idx, int a, int b, int c)
    {
        var f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(f, nor[a] + nor[b] + nor[c]) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    static Mesh Make(string name, List<Vector3> pos, List<Vector3> nor, List<int> idx)
    {
        var m = new Mesh(name);
        var col = new Vector4[pos.Count];
        Array.Fill(col, Vector4.One);
        m.Set(pos.ToArray(), nor.ToArray(), col, new Vector2[pos.Count], idx.ToArray());
        return m;
    }
}
