using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry in an object's local space: positions, normals, vertex colours (RGBA
/// 0…1), texture coordinates and triangle indices. Front faces are wound so that the cross
/// product (b − a) × (c − a) points along the outward normal (clockwise as seen on screen in
/// the left-handed scene), the winding the phone engine's content uses.
/// <para>A mesh is plain data: builders and templates create it without a window. It is
/// uploaded to the GPU on the first draw and again after any change of its arrays.</para>
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector4[] colors = Array.Empty<Vector4>();
    Vector2[] uvs = Array.Empty<Vector2>();
    int[] indices = Array.Empty<int>();
    Bounds bounds;
    internal GpuMesh gpu;

    public string Name { get; set; }

    /// <summary>Bumped by every change; the GPU copy and cached renderer bounds follow it.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the triangles or the vertex count change (not by in-place edits
    /// of the vertex arrays followed by <see cref="MarkChanged"/>).</summary>
    internal int TopologyVersion { get; private set; }

    /// <summary>A mesh rewritten often (trails, particles): its GPU buffers are made for
    /// frequent updates, and a change that keeps the vertex count and the triangles only
    /// copies the vertex data into the existing buffers. Edit the arrays in place and call
    /// <see cref="MarkChanged"/>; assign <see cref="Indices"/> to change the triangles.</summary>
    public bool Dynamic { get; set; }

    public Mesh(string name = null) { Name = name; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Positions. Setting them recomputes <see cref="Bounds"/>; normals, colours and
    /// uvs that no longer match the count are replaced by defaults at upload.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); TopologyVersion++; Changed(); }
    }

    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector4[] Colors { get => colors; set { colors = value ?? Array.Empty<Vector4>(); Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Changed(); } }

    /// <summary>Triangle list, three indices per triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)vertices.Length)
                    throw new ArgumentException($"Index {value[i]} is outside the {vertices.Length} vertices");
            indices = value;
            TopologyVersion++;
            Changed();
        }
    }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds => bounds;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Changed(); }

    void Changed()
    {
        Version++;
        gpu?.MarkStale();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var mn = vertices[0]; var mx = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Sets every vertex colour (used to tint a part before merging).</summary>
    public Mesh Tinted(Vector4 color)
    {
        var c = new Vector4[vertices.Length];
        Array.Fill(c, color);
        Colors = c;
        return this;
    }

    /// <summary>A deep copy (the GPU copy is not shared).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name);
        m.Set((Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (Vector4[])colors.Clone(), (Vector2[])uvs.Clone(), (int[])indices.Clone());
        return m;
    }

    /// <summary>Replaces all arrays at once (lengths of normals, colours and uvs may be 0 or
    /// the vertex count).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector4[] colors, Vector2[] uvs, int[] indices)
    {
        vertices = positions ?? Array.Empty<Vector3>();
        this.normals = normals ?? Array.Empty<Vector3>();
        this.colors = colors ?? Array.Empty<Vector4>();
        this.uvs = uvs ?? Array.Empty<Vector2>();
        RecalculateBounds();
        Indices = indices;
    }

    /// <summary>Frees the GPU copy now (it is made again on the next draw).</summary>
    public void ReleaseGpu() => gpu?.Release();

    internal GpuMesh Gpu => gpu ??= new GpuMesh(this);

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";

    // ---- builders ----

    /// <summary>A box centred on the origin, 24 vertices (flat faces), uvs 0…1 per face.</summary>
    public static Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    public static Mesh Box(Vector3 size, Vector3 center)
    {
        var b = new MeshBuilder(24, 36);
        var e = size * 0.5f;
        ReadOnlySpan<Vector3> axes = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two in-plane axes u, v with u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = center + n * e;
            var du = u * e; var dv = v * e;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build("Box");
    }

    /// <summary>A flat rectangle in the xz plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = System.Math.Max(1, segmentsX); segmentsZ = System.Math.Max(1, segmentsZ);
        var b = new MeshBuilder((segmentsX + 1) * (segmentsZ + 1), segmentsX * segmentsZ * 6);
        for (int z = 0; z <= segmentsZ; z++)
            for (int x = 0; x <= segmentsX; x++)
                b.Vertex(new Vector3((x / (float)segmentsX - 0.5f) * width, 0, (z / (float)segmentsZ - 0.5f) * length),
                    Vector3.UnitY, new Vector2(x / (float)segmentsX, z / (float)segmentsZ));
        int row = segmentsX + 1;
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
            {
                int i = z * row + x;
                b.Triangle(i, i + row, i + 1);
                b.Triangle(i + 1, i + row, i + row + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A single quad in the xy plane facing −z (towards a camera looking down +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder(4, 6);
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A capped cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 16)
    {
        sides = System.Math.Max(3, sides);
        var b = new MeshBuilder(sides * 4 + 2, sides * 12);
        float h = height * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int s = b.Count;
            b.Vertex(d0 * radius + new Vector3(0, -h, 0), d0, new Vector2(i / (float)sides, 0));
            b.Vertex(d1 * radius + new Vector3(0, -h, 0), d1, new Vector2((i + 1) / (float)sides, 0));
            b.Vertex(d1 * radius + new Vector3(0, h, 0), d1, new Vector2((i + 1) / (float)sides, 1));
            b.Vertex(d0 * radius + new Vector3(0, h, 0), d0, new Vector2(i / (float)sides, 1));
            b.Triangle(s, s + 1, s + 2);
            b.Triangle(s, s + 2, s + 3);
        }
        // Caps: a centre vertex and a ring each.
        for (int cap = 0; cap < 2; cap++)
        {
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            float y = cap == 0 ? h : -h;
            int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.Count;
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int i = 0; i < sides; i++) b.Triangle(c, ring + i, ring + (i + 1) % sides);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 16)
    {
        rings = System.Math.Max(2, rings); segments = System.Math.Max(3, segments);
        var b = new MeshBuilder((rings + 1) * (segments + 1), rings * segments * 6);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, 1 - r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r > 0) b.Triangle(i, i + 1, i + row);
                if (r < rings - 1) b.Triangle(i + 1, i + row + 1, i + row);
            }
        return b.Build("Sphere");
    }

    // ---- merging ----

    /// <summary>One mesh made of several meshes, each placed by its matrix (row-vector
    /// convention, like <see cref="Transform.LocalToWorldMatrix"/>). Mirroring matrices keep
    /// the faces turned outwards.</summary>
    public static Mesh Merge(params (Mesh mesh, Matrix4x4 transform)[] parts) => Merge((IEnumerable<(Mesh, Matrix4x4)>)parts);

    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts) => MergeTinted(parts.Select(p => (p.mesh, p.transform, Vector4.One)));

    /// <summary>As <see cref="Merge(ValueTuple{Mesh, Matrix4x4}[])"/>, multiplying each part's
    /// vertex colours by a tint (materials baked into vertex colours so parts of different
    /// colours still draw in one call).</summary>
    public static Mesh MergeTinted(IEnumerable<(Mesh mesh, Matrix4x4 transform, Vector4 tint)> parts)
    {
        var list = parts.Where(p => p.mesh != null).ToList();
        int nv = 0, ni = 0;
        foreach (var p in list) { nv += p.mesh.VertexCount; ni += p.mesh.indices.Length; }
        var pos = new Vector3[nv]; var nor = new Vector3[nv]; var col = new Vector4[nv]; var uv = new Vector2[nv];
        var idx = new int[ni];
        int v0 = 0, i0 = 0;
        foreach (var (m, t, tint) in list)
        {
            Matrix4x4.Invert(t, out var inv);
            var nt = Matrix4x4.Transpose(inv);
            bool mirror = Determinant3(t) < 0;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                pos[v0 + i] = Vector3.Transform(m.vertices[i], t);
                var n = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], nt) : Vector3.UnitY;
                nor[v0 + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                col[v0 + i] = (i < m.colors.Length ? m.colors[i] : Vector4.One) * tint;
                uv[v0 + i] = i < m.uvs.Length ? m.uvs[i] : Vector2.Zero;
            }
            for (int i = 0; i < m.indices.Length; i += 3)
            {
                idx[i0 + i] = m.indices[i] + v0;
                idx[i0 + i + 1] = m.indices[mirror ? i + 2 : i + 1] + v0;
                idx[i0 + i + 2] = m.indices[mirror ? i + 1 : i + 2] + v0;
            }
            v0 += m.vertices.Length; i0 += m.indices.Length;
        }
        var merged = new Mesh("Merged");
        merged.Set(pos, nor, col, uv, idx);
        return merged;
    }

    /// <summary>One mesh of every mesh renderer under <paramref name="root"/> (its own
    /// included), in the root's local space, with each renderer's colour baked into the vertex
    /// colours. Inactive objects and hidden renderers are left out unless asked.</summary>
    public static Mesh FromRenderers(GameObject root, bool includeInactive = false)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive);
        var toRoot = root.Transform.WorldToLocalMatrix;
        var parts = new List<(Mesh, Matrix4x4, Vector4)>(renderers.Length);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || (!includeInactive && (!r.Enabled || !r.Visible))) continue;
            parts.Add((r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, r.EffectiveColor));
        }
        var m = MergeTinted(parts);
        m.Name = root.Name;
        return m;
    }

    internal static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}

/// <summary>Collects vertices and triangles; triangles are turned so that their front side
/// faces along the vertex normals, so builders never have to think about winding.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> pos; readonly List<Vector3> nor; readonly List<Vector2> uv; readonly List<int> idx;

    public MeshBuilder(int vertices, int indices)
    {
        pos = new(vertices); nor = new(vertices); uv = new(vertices); idx = new(indices);
    }

    public int Count => pos.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 t)
    {
        pos.Add(p); nor.Add(n); uv.Add(t);
        return pos.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(face, nor[a] + nor[b] + nor[c]) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int s = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(1, 0));
        Vertex(c, n, new Vector2(1, 1));
        Vertex(d, n, new Vector2(0, 1));
        Triangle(s, s + 1, s + 2);
        Triangle(s, s + 2, s + 3);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        var colors = new Vector4[pos.Count];
        Array.Fill(colors, Vector4.One);
        m.Set(pos.ToArray(), nor.ToArray(), colors, uv.ToArray(), idx.ToArray());
        return m;
    }
}
