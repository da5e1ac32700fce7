using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, when the object is active, the
/// renderer is enabled and visible, and the object's layer is in a camera's culling mask.
/// Colour properties set here override the shared material for this renderer only (like a
/// material property block); they are copied, not shared, when the object is cloned.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int registryIndex = -1;
    internal int drawnFrame = -1;

    Vector4 color, emission, finalColor;
    bool hasColor, hasEmission, hasFinalColor;

    // Cached world bounds, refreshed when the transform or the mesh changes.
    Bounds worldBounds;
    int boundsTransformVersion = -1, boundsMeshVersion = -1;
    Mesh boundsMesh;
    Transform boundsTransform;

    // Cached layer bit.
    string layerName;
    int layerBit;

    public Mesh Mesh { get; set; }
    public Material Material { get; set; }
    public bool Enabled { get; set; } = true;
    public bool Visible { get; set; } = true;

    /// <summary>Kept as data: the renderer casts no shadows (there is no shadow pass).</summary>
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Draw order within the same render queue (higher draws later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The renderer's own "_Color" (null: the material's).</summary>
    public Vector4? Color
    {
        get => hasColor ? color : null;
        set { hasColor = value.HasValue; color = value ?? default; }
    }

    /// <summary>The colour drawn: the override when set, else the material's.</summary>
    public Vector4 EffectiveColor => hasColor ? color : Material?.Color ?? Colors.White;
    internal Vector4 EffectiveEmission => hasEmission ? emission : Material?.EmissionColor ?? default;
    internal Vector4 EffectiveFinalColor => hasFinalColor ? finalColor : Material?.FinalColor ?? Colors.White;

    /// <summary>Overrides a colour property for this renderer: "_Color"/"_BaseColor",
    /// "_EmissionColor" or "_FinalColor".</summary>
    public void SetColor(string name, Vector4 value)
    {
        switch (name)
        {
            case "_Color": case "_BaseColor": color = value; hasColor = true; break;
            case "_EmissionColor": emission = value; hasEmission = true; break;
            case "_FinalColor": finalColor = value; hasFinalColor = true; break;
            default: throw new ArgumentException($"Renderer colour property '{name}' is not drawn by the shaders");
        }
    }

    /// <summary>The property's value for this renderer (its override, else the material's).</summary>
    public Vector4 GetColor(string name) => name switch
    {
        "_Color" or "_BaseColor" => EffectiveColor,
        "_EmissionColor" => EffectiveEmission,
        "_FinalColor" => EffectiveFinalColor,
        _ => Material?.GetColor(name) ?? default,
    };

    /// <summary>Drops every per-renderer override.</summary>
    public void ClearOverrides() { hasColor = hasEmission = hasFinalColor = false; }

    /// <summary>Bounds of the mesh in the object's local space (what a box collider fits to).</summary>
    public Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>World-space axis-aligned bounds (without the curved-world bend).</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var m = Mesh;
            if (m == null) return new Bounds(t.Position, Vector3.Zero);
            if (boundsTransform != t || boundsMesh != m || boundsTransformVersion != t.Version || boundsMeshVersion != m.Version)
            {
                worldBounds = m.Bounds.Transformed(t.LocalToWorldMatrix);
                boundsTransform = t; boundsMesh = m;
                boundsTransformVersion = t.Version; boundsMeshVersion = m.Version;
            }
            return worldBounds;
        }
    }

    internal int LayerBit
    {
        get
        {
            var name = gameObject.Layer;
            if (!ReferenceEquals(name, layerName)) { layerName = name; layerBit = Layers.Bit(name ?? Layers.Default); }
            return layerBit;
        }
    }

    /// <summary>True when a camera drew this renderer in the last drawn frame (it passed the
    /// culling).</summary>
    public bool DrawnLastFrame => drawnFrame == Graphics.FramesDrawn && Graphics.FramesDrawn > 0;

    internal bool ShouldDraw => Enabled && Visible && Mesh != null && Material != null && gameObject.ActiveInHierarchy;

    protected internal override void OnAttached() => Graphics.AddRenderer(this);
    protected internal override void OnCloned(Component source)
    {
        boundsTransform = null;
        registryIndex = -1;
        Graphics.AddRenderer(this);
    }
    protected internal override void OnRemoved() => Graphics.RemoveRenderer(this);

    /// <summary>Merges every mesh renderer under <paramref name="root"/> into one mesh drawn by
    /// one renderer on the root (colours baked into vertex colours, drawn with
    /// <paramref name="material"/>, white when null), and switches the merged ones off.
    /// Static geometry such as a road piece or a bike then costs one draw.</summary>
    public static MeshRenderer MergeChildren(GameObject root, Material material = null)
    {
        var sources = root.GetComponentsInChildren<MeshRenderer>();
        var template = sources.FirstOrDefault(r => r.Material != null)?.Material;
        var mesh = Mesh.FromRenderers(root);
        foreach (var r in sources) r.Enabled = false;
        var target = root.GetComponent<MeshRenderer>() ?? root.AddComponent<MeshRenderer>();
        target.Mesh = mesh;
        target.Material = material ?? new Material(Colors.White, template?.Shader ?? MaterialShader.CurvedLit, root.Name);
        target.ClearOverrides();
        target.Enabled = true;
        return target;
    }
}
