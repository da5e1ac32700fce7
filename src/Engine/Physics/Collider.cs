using System.Numerics;

namespace Engine;

/// <summary>A shape that reports contacts. Contact callbacks go to the behaviours of the
/// collider's object and, when the body sits on a parent object, to that object's too.</summary>
public abstract class Collider : Component
{
    bool enabled = true;
    internal int id;

    public bool Enabled { get => enabled; set => enabled = value; }
    public bool IsTrigger { get; set; }
    /// <summary>Friction material name; kept for the game's data, not simulated.</summary>
    public string Material { get; set; }

    /// <summary>The body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnAttached() => PhysicsWorld.AddCollider(this);
    protected internal override void OnCloned(Component source) => PhysicsWorld.AddCollider(this);
    protected internal override void OnRemoved() => PhysicsWorld.RemoveCollider(this);
}

/// <summary>A box given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Sizes the box to local-space bounds (for example a renderer's mesh bounds).</summary>
    public void FitTo(Bounds localBounds)
    {
        Center = localBounds.Center;
        Size = localBounds.Size;
    }
}

/// <summary>A contact handed to OnCollisionEnter. The same instance is reused for every
/// callback: read it during the callback, do not keep it.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; }
    public Collider OtherCollider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody Rigidbody => Collider.AttachedRigidbody;
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>An approximate contact point: the centre of the overlap of the two boxes.</summary>
    public Vector3 Point { get; internal set; }
}
