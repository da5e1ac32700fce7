using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// Draws the meshes of several child nodes with the one mesh renderer of their parent: the
/// children keep their own transforms (wheels spin, a warning sign bobs), and whenever a
/// child's local position, rotation, scale or active state changes, the shared dynamic mesh is
/// rewritten in the parent's space. Inactive children are left out of the mesh, vertices and
/// triangles (a two-wheeler's two hidden wheels cost the GL driver nothing). One draw call for
/// all of them, and no allocation after <see cref="SetParts"/> once each set of shown parts
/// has been seen. At most 64 parts.
/// </summary>
public sealed class MeshPartBatch : Behaviour
{
    public const int MaxParts = 64;
    /// <summary>Up to this many parts, the layouts of all shown sets are made up front.</summary>
    public const int PreparedParts = 4;

    /// <summary>The mesh arrays for one set of shown parts: where each shown part's vertices
    /// start, and the triangles of the shown parts.</summary>
    sealed class Layout
    {
        public int[] start;
        public Vector3[] pos, nor;
        public Vector4[] col;
        public Vector2[] uv;
        public int[] idx;
    }

    Transform[] parts = Array.Empty<Transform>();
    Mesh[] meshes = Array.Empty<Mesh>();
    Vector4[] tints = Array.Empty<Vector4>();
    Vector3[] lastPos = Array.Empty<Vector3>();
    Quaternion[] lastRot = Array.Empty<Quaternion>();
    Vector3[] lastScale = Array.Empty<Vector3>();
    bool[] lastActive = Array.Empty<bool>();
    // Layouts by the set of parts shown (bit i: part i), made once per set.
    readonly Dictionary<ulong, Layout> layouts = new();
    Layout layout;
    ulong shown;
    Mesh mesh;
    MeshRenderer meshRenderer;
    bool dirty = true;

    public MeshRenderer Renderer => meshRenderer;
    public Mesh Mesh => mesh;
    public int PartCount => parts.Length;
    public Transform GetPart(int i) => parts[i];
    public Mesh GetPartMesh(int i) => meshes[i];

    /// <summary>Rewrites of the shared mesh so far (for tests and tools).</summary>
    public int Rebuilds { get; private set; }

    protected override void OnAttached()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
    }

    protected override void OnCloned(Component source)
    {
        // The copied renderer points at the original's mesh: make this batch's own.
        if (meshRenderer != null) Allocate();
    }

    /// <summary>Sets the parts: children of this node, each drawn with its mesh multiplied by
    /// its tint.</summary>
    public void SetParts(Transform[] children, Mesh[] partMeshes, Vector4[] partTints = null)
    {
        if (children.Length != partMeshes.Length) throw new ArgumentException("One mesh per part is needed");
        if (children.Length > MaxParts) throw new ArgumentException($"At most {MaxParts} parts");
        foreach (var c in children)
            if (c.Parent != Transform) throw new ArgumentException($"'{c.GameObject.Name}' is not a child of '{GameObject.Name}'");
        parts = (Transform[])children.Clone();
        meshes = (Mesh[])partMeshes.Clone();
        tints = partTints != null ? (Vector4[])partTints.Clone() : Enumerable.Repeat(Vector4.One, children.Length).ToArray();
        Allocate();
    }

    /// <summary>Changes the mesh of one part (the buffers are made again).</summary>
    public void SetPartMesh(int index, Mesh partMesh)
    {
        meshes[index] = partMesh;
        Allocate();
    }

    void Allocate()
    {
        int n = parts.Length;
        lastPos = new Vector3[n]; lastRot = new Quaternion[n]; lastScale = new Vector3[n]; lastActive = new bool[n];
        layouts.Clear();
        // A batch of a few parts gets the arrays of every set of shown parts now, so switching a
        // part on or off later (a warning sign shown for an obstacle) allocates nothing in play.
        if (n <= PreparedParts)
        {
            ulong drawable = 0;
            for (int i = 0; i < n; i++) if (meshes[i] != null) drawable |= 1UL << i;
            for (ulong set = 0; set < 1UL << n; set++)
                if ((set & ~drawable) == 0) LayoutFor(set);
        }
        shown = ShownParts();
        layout = LayoutFor(shown);
        mesh = new Mesh(GameObject.Name) { Dynamic = true };
        mesh.Set(layout.pos, layout.nor, layout.col, layout.uv, layout.idx);
        meshRenderer.Mesh = mesh;
        dirty = true;
        Refresh();
    }

    ulong ShownParts()
    {
        ulong set = 0;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].GameObject.ActiveSelf && meshes[i] != null) set |= 1UL << i;
        return set;
    }

    Layout LayoutFor(ulong set)
    {
        if (layouts.TryGetValue(set, out var l)) return l;
        l = new Layout { start = new int[parts.Length] };
        int nv = 0, ni = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            l.start[i] = nv;
            if ((set >> i & 1) == 0) continue;
            nv += meshes[i].VertexCount;
            ni += meshes[i].Indices.Length;
        }
        l.pos = new Vector3[nv];
        l.nor = new Vector3[nv];
        Array.Fill(l.nor, Vector3.UnitY);
        l.col = new Vector4[nv];
        l.uv = new Vector2[nv];
        l.idx = new int[ni];
        int k = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if ((set >> i & 1) == 0) continue;
            var src = meshes[i].Indices;
            for (int j = 0; j < src.Length; j++) l.idx[k++] = src[j] + l.start[i];
        }
        layouts[set] = l;
        return l;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Rewrites the shared mesh if a part moved or was switched on or off; true when
    /// it did.</summary>
    public bool Refresh()
    {
        var set = ShownParts();
        if (set != shown)
        {
            // Another set of parts shows: its own arrays, every shown part written again.
            shown = set;
            layout = LayoutFor(set);
            mesh.Set(layout.pos, layout.nor, layout.col, layout.uv, layout.idx);
            dirty = true;
        }
        bool changed = false;
        var pos = layout.pos; var nor = layout.nor; var col = layout.col; var uv = layout.uv;
        for (int i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            // Only parts that moved or were switched on or off are written again.
            if (!dirty && t.LocalPosition == lastPos[i] && t.LocalRotation == lastRot[i] && t.LocalScale == lastScale[i]
                && t.GameObject.ActiveSelf == lastActive[i]) continue;
            changed = true;
            lastPos[i] = t.LocalPosition; lastRot[i] = t.LocalRotation; lastScale[i] = t.LocalScale;
            lastActive[i] = t.GameObject.ActiveSelf;
            if ((shown >> i & 1) == 0) continue;
            var m = meshes[i];
            int s = layout.start[i];
            var sv = m.Vertices; var sn = m.Normals; var sc = m.Colors; var su = m.Uvs;
            var matrix = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            var q = t.LocalRotation;
            var tint = tints[i];
            for (int v = 0; v < sv.Length; v++)
            {
                pos[s + v] = Vector3.Transform(sv[v], matrix);
                nor[s + v] = v < sn.Length ? Vector3.Transform(sn[v], q) : Vector3.UnitY;
                col[s + v] = (v < sc.Length ? sc[v] : Vector4.One) * tint;
                uv[s + v] = v < su.Length ? su[v] : default;
            }
        }
        dirty = false;
        if (!changed) return false;
        Rebuilds++;
        mesh.MarkChanged();
        return true;
    }
}
