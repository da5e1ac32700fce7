/*
 * Local position, rotation and scale are the stored truth, and the world matrix and world rotation
 * are caches derived from them. Setting a local value, or attaching to a parent, marks the whole
 * subtree dirty; the next read of a world value refreshes the chain of parents first and then
 * itself. World setters convert their value into the parent's space and go through the local
 * setters. The hierarchy is held from both ends, in parent and in the parent's children list, so
 * moves go through DetachFromParent and then AttachTo. EulerMath turns degrees into the stored
 * quaternions and back.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the hierarchy.
/// Coordinates are left-handed as on the phone engine the game was designed for: +x right,
/// +y up, +z forward (away from a camera with no rotation). Euler angles are degrees applied
/// z, then x, then y. The renderer mirrors x when it hands the scene to raylib.
/// </summary>
public class Transform : Component
{
    internal Transform parent;
    internal readonly List<Transform> children = new(0);

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// A clean transform has clean ancestors, because Refresh brings the parent up to date before
    /// it clears this flag. Every change to a local value or the parent must therefore reach the
    /// descendants through MarkDirty.
    /// </summary>
    bool dirty = true;

    /// <summary>Bumped whenever the world matrix of this transform may have changed; renderers
    /// and colliders compare it to skip recomputing bounds.</summary>
    public int Version { get; private set; }

    public Transform Parent => parent;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalising keeps rounding errors from building up over repeated Rotate calls, each of
        // which multiplies onto the stored value.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // The angles are worked out from the quaternion, so they can differ from the ones set
        // while meaning the same rotation: (100, 0, 0) reads back as about (80, 180, 180).
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            // Without a parent, local and world space are the same. Otherwise the parent's inverse
            // matrix gives the local point: under an unrotated parent at x = 10 with scale 2,
            // world x = 14 is stored as 2. This needs an invertible parent matrix, so no zero
            // scale above.
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Refresh computes world = parent * local, so the parent's inverse has to stand on the
            // left to solve for local.
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Approximate world scale (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>
    /// The axes are turned by the rotation alone, so they keep unit length whatever the scale.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// In local mode the delta follows the object's own axes but is not multiplied by its scale;
    /// the result is in the parent's units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else LocalPosition += Vector3.Transform(delta, localRotation);
    }

    /// <summary>
    /// The new turn is the right-hand factor, so it is applied before the existing rotation and
    /// acts around the object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * EulerMath.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors are rows here, so the leftmost factor applies first: scale, then rotate, then
        // translate, and after that the parent's matrix. Another order would let the scale stretch
        // the offset.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null)
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Rotation is carried beside the matrix because the matrix also holds scale, which
            // would have to be separated out again.
            worldRotation = parent.Rotation * localRotation;
        }
        else
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        dirty = false;
    }

    void MarkDirty()
    {
        Version++;
        // Even when already dirty, the walk continues down the tree: descendants must get a new
        // Version for each change, or a reader that remembered the last number would miss it.
        if (dirty) { MarkChildrenDirty(); return; }
        dirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- hierarchy ----

    /// <summary>Re-parents this transform (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so parenting to itself is refused as well. A cycle
        // would make the upward loops and Refresh run without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // These must be read before detaching, while the old parent still contributes to them.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        DetachFromParent();
        AttachTo(newParent, true);
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            // World scale is the product of the local scales up the chain, so dividing by the new
            // parent's product recovers the local one: 6 under a parent of 2 becomes 3. Where the
            // parent's scale is 0, Div keeps the world value.
            var ps = parent != null ? parent.LossyScale : Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParent()
    {
        // The object's active flag is left alone. SetParent refreshes it through AttachTo, while
        // DestroyImmediate relies on the old value so that DestroyTree still runs the disable
        // steps.
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(gameObject);
        parent = null;
    }

    internal void AttachTo(Transform newParent, bool refreshActive)
    {
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            // Set before the refresh below, because a template object never counts as active in
            // the hierarchy.
            gameObject.isTemplate = newParent.gameObject.isTemplate;
        }
        else
        {
            Scene.AddRoot(gameObject);
        }
        MarkDirty();
        // The GameObject constructor passes false and computes the flag itself once the parent is
        // set.
        if (refreshActive) gameObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : Scene.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : null;
        if (list == null) { Scene.SetRootIndex(gameObject, index); return; }
        // Removing first means the index counts positions without this transform: in A, B, C,
        // moving A to 1 gives B, A, C. Clamping to the shortened list lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // The first child with a matching name wins and the search does not back up, so a
            // later sibling of the same name is not tried. Inactive children match too.
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].gameObject.Name == part) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The loop starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }
}

/// <summary>Euler angle conversions in the engine's order (z, then x, then y; degrees).</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad);

    /// <summary>Angles in 0…360, as the phone engine reports them.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of the yaw-pitch-roll (y, x, z) composition; pitch = asin(-m23).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near ±90° pitch, the y and z turns act around the same axis and cannot be told apart. z
        // is then reported as 0 and y takes the combined turn: (90, 30, 10) reads back as about
        // (90, 20, 0). The branch also catches values rounded past 1, which Asin would turn into
        // NaN.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinPitch);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinPitch);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Deg), Wrap360(y * Deg), Wrap360(z * Deg));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // Snaps angles just below a full turn to 0, so that a rounding error such as -0.0001 is
        // not reported as 359.9999.
        if (a >= 359.9995f) a = 0;
        return a;
    }
}
