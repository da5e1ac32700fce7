using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// Draws the meshes of several child nodes with the one mesh renderer of their parent: the
/// children keep their own transforms (wheels spin, a warning sign bobs), and whenever a
/// child's local position, rotation, scale or active state changes, the shared dynamic mesh is
/// rewritten in the parent's space. Inactive children draw nothing. One draw call for all of
/// them, and no allocation after <see cref="SetParts"/>. A set of part meshes given before
/// (a bike that changes back to a frame it had) takes up its own shared mesh again instead of
/// building a new one, so re-skinning among a few frames allocates and uploads nothing after
/// each frame's first use.
/// </summary>
public sealed class MeshPartBatch : Behaviour
{
    Transform[] parts = Array.Empty<Transform>();
    Mesh[] meshes = Array.Empty<Mesh>();
    Vector4[] tints = Array.Empty<Vector4>();
    Vector3[] lastPos = Array.Empty<Vector3>();
    Quaternion[] lastRot = Array.Empty<Quaternion>();
    Vector3[] lastScale = Array.Empty<Vector3>();
    bool[] lastActive = Array.Empty<bool>();
    int[] vertexStart = Array.Empty<int>();
    Mesh mesh;
    MeshRenderer meshRenderer;
    bool dirty = true;
    /// <summary>The shared meshes built so far for the current children, by part meshes and tints.</summary>
    List<(Mesh[] Meshes, Vector4[] Tints, int[] VertexStart, Mesh Mesh)> built = new();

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
        built = new();
        if (meshRenderer != null) Build();
    }

    /// <summary>Sets the parts: children of this node, each drawn with its mesh multiplied by
    /// its tint.</summary>
    public void SetParts(Transform[] children, Mesh[] partMeshes, Vector4[] partTints = null)
    {
        if (children.Length != partMeshes.Length) throw new ArgumentException("One mesh per part is needed");
        foreach (var c in children)
            if (c.Parent != Transform) throw new ArgumentException($"'{c.GameObject.Name}' is not a child of '{GameObject.Name}'");
        if (SameParts(children))
        {
            foreach (var b in built)
            {
                if (!Same(b.Meshes, partMeshes) || !SameTints(b.Tints, partTints)) continue;
                meshes = b.Meshes; tints = b.Tints; vertexStart = b.VertexStart; mesh = b.Mesh;
                meshRenderer.Mesh = mesh;
                dirty = true;
                Refresh();
                return;
            }
        }
        else built.Clear();
        parts = (Transform[])children.Clone();
        meshes = (Mesh[])partMeshes.Clone();
        tints = partTints != null ? (Vector4[])partTints.Clone() : Enumerable.Repeat(Vector4.One, children.Length).ToArray();
        Build();
    }

    void Build()
    {
        Allocate();
        built.Add((meshes, tints, vertexStart, mesh));
    }

    bool SameParts(Transform[] children)
    {
        if (children.Length != parts.Length) return false;
        for (int i = 0; i < children.Length; i++)
            if (children[i] != parts[i]) return false;
        return true;
    }

    static bool Same(Mesh[] a, Mesh[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    static bool SameTints(Vector4[] kept, Vector4[] given)
    {
        for (int i = 0; i < kept.Length; i++)
            if (kept[i] != (given != null ? given[i] : Vector4.One)) return false;
        return true;
    }

    /// <summary>Changes the mesh of one part (the buffers are made again when the vertex
    /// count changes).</summary>
    public void SetPartMesh(int index, Mesh partMesh)
    {
        var changed = (Mesh[])meshes.Clone();   // the built set keeps its own meshes
        changed[index] = partMesh;
        SetParts(parts, changed, tints);
    }

    void Allocate()
    {
        int n = parts.Length;
        lastPos = new Vector3[n]; lastRot = new Quaternion[n]; lastScale = new Vector3[n]; lastActive = new bool[n];
        vertexStart = new int[n + 1];
        int nv = 0, ni = 0;
        for (int i = 0; i < n; i++)
        {
            vertexStart[i] = nv;
            nv += meshes[i]?.VertexCount ?? 0;
            ni += meshes[i]?.Indices.Length ?? 0;
        }
        vertexStart[n] = nv;
        var idx = new int[ni];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (meshes[i] == null) continue;
            var src = meshes[i].Indices;
            for (int j = 0; j < src.Length; j++) idx[k++] = src[j] + vertexStart[i];
        }
        var normals = new Vector3[nv];
        Array.Fill(normals, Vector3.UnitY);
        mesh = new Mesh(GameObject.Name) { Dynamic = true };
        mesh.Set(new Vector3[nv], normals, new Vector4[nv], new Vector2[nv], idx);
        meshRenderer.Mesh = mesh;
        dirty = true;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Rewrites the shared mesh if a part moved or was switched on or off; true when
    /// it did.</summary>
    public bool Refresh()
    {
        bool changed = false;
        var pos = mesh.Vertices; var nor = mesh.Normals; var col = mesh.Colors; var uv = mesh.Uvs;
        for (int i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            // Only parts that moved or were switched on or off are written again.
            if (!dirty && t.LocalPosition == lastPos[i] && t.LocalRotation == lastRot[i] && t.LocalScale == lastScale[i]
                && t.GameObject.ActiveSelf == lastActive[i]) continue;
            changed = true;
            lastPos[i] = t.LocalPosition; lastRot[i] = t.LocalRotation; lastScale[i] = t.LocalScale;
            lastActive[i] = t.GameObject.ActiveSelf;
            var m = meshes[i];
            if (m == null) continue;
            int s = vertexStart[i];
            var sv = m.Vertices; var sn = m.Normals; var sc = m.Colors; var su = m.Uvs;
            if (!lastActive[i])
            {
                for (int v = 0; v < sv.Length; v++) { pos[s + v] = Vector3.Zero; col[s + v] = default; }
                continue;
            }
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
