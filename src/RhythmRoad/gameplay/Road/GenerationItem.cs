using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// Base of every generated road piece (road, decoration, content, finish). Each concrete class
/// has its own pool that makes 5 instances in advance. When the pool makes an instance, the
/// piece is prepared once: a decoration loses every collider, the child meshes are merged by
/// material (children on the layers "Box" and "Pickups" stay separate), <see cref="bounds"/>
/// becomes the union of the renderers' world bounds (from a zero box at the origin), and the
/// piece is lifted to y 0.18 and scaled to 0.6.
/// </summary>
public abstract class GenerationItem : Element, IPoolable
{
    public const float PieceY = 0.18f;
    public const float PieceScale = 0.6f;
    public const string BoxLayer = "Box";
    public const string PickupsLayer = "Pickups";

    /// <summary>Authored: this content may not be placed near the finish.</summary>
    public bool isSpawnNearFinishRestricted;
    /// <summary>Box around every renderer of the piece as made (template units).</summary>
    public Bounds bounds;
    /// <summary>The child meshes have been merged.</summary>
    public bool isCombine;
    /// <summary>Set in the template of a piece with two looks: as the road runs on
    /// (<see cref="plainLook"/>, shown as made) and as the first piece of a new stretch of its
    /// road type (<see cref="entryLook"/>: the crossing into it). Null for a piece of one look.</summary>
    public GameObject plainLook, entryLook;

    public override int GetPoolStartElementsCount() => 5;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Only instances made at run time are prepared; the template stays as authored.
        if (Templates.Building) return;
        if (this is Decoration) RemoveColliders();
        Combine();
        CalculateBounds();
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, PieceY, Transform.LocalPosition.Z);
        Transform.LocalScale = new Vector3(PieceScale);
    }

    /// <summary>Length along z of the piece in the world: the z size of <see cref="bounds"/>
    /// times the z scale.</summary>
    public virtual float GetLength() => bounds.Size.Z * Transform.LocalScale.Z;

    /// <summary>Shows the entry look (true) or the plain one; nothing for a piece of one look.</summary>
    public void ShowEntry(bool entry)
    {
        if (entryLook == null || plainLook == null) return;
        plainLook.SetActive(!entry);
        entryLook.SetActive(entry);
    }

    public virtual float GetZ() => Transform.Position.Z;

    public virtual void SetZ(float z)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, z);
    }

    void RemoveColliders()
    {
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(true)) Component.Destroy(c);
    }

    /// <summary>Merges the meshes of the child renderers that share a material into one
    /// renderer each (static batching), once. Children on "Box" and "Pickups" keep their own.</summary>
    public void Combine()
    {
        if (isCombine) return;
        isCombine = true;
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (r.Mesh == null || r.Material == null || r.Mesh.Dynamic || r.GameObject == GameObject) continue;
            if (IsExcluded(r.Transform)) continue;
            if (!groups.TryGetValue(r.Material, out var list)) groups[r.Material] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toRoot);
        foreach (var (material, list) in groups)
        {
            if (list.Count < 2) continue;
            var parts = new List<(Mesh, Matrix4x4, Vector4)>(list.Count);
            foreach (var r in list) parts.Add((r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, r.EffectiveColor));
            var merged = new GameObject("Combined " + (material.Name ?? ""), Transform);
            var mr = merged.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.MergeTinted(parts);
            mr.Material = material;
            foreach (var r in list) r.Enabled = false;
        }
    }

    bool IsExcluded(Transform t)
    {
        for (var p = t; p != null && p != Transform; p = p.Parent)
            if (p.GameObject.Layer is BoxLayer or PickupsLayer) return true;
        return false;
    }

    /// <summary>The union of every renderer's world bounds, starting from a zero box at the origin.</summary>
    public void CalculateBounds()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            b.Encapsulate(r.Bounds);
        }
        bounds = b;
    }
}
