using System.Numerics;

namespace Engine;

/// <summary>
/// A physics body. Dynamic bodies move by their velocity (and gravity when
/// <see cref="UseGravity"/>) each physics step; kinematic bodies move only by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> or by setting their transform.
/// There is no contact solver: colliders report contacts but do not push each other.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Off: the body neither moves nor reports contacts.</summary>
    public bool Simulated { get; set; } = true;
    public Vector3 Velocity { get; set; }
    /// <summary>Angular velocity in degrees per second about each axis.</summary>
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;

    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool hasRotateTarget;
    internal Quaternion rotateTarget;

    /// <summary>Moves the body to a world position at the next physics step.</summary>
    public void MovePosition(Vector3 position) { hasMoveTarget = true; moveTarget = position; }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) { hasRotateTarget = true; rotateTarget = rotation; }

    /// <summary>Adds an instantaneous change of velocity (mass-scaled).</summary>
    public void AddForce(Vector3 force) { if (!IsKinematic) Velocity += force / MathF.Max(Mass, 1e-6f); }

    public void AddTorque(Vector3 torque) { if (!IsKinematic) AngularVelocity += torque / MathF.Max(Mass, 1e-6f); }

    /// <summary>Pushes the body away from <paramref name="position"/>, weaker with distance.</summary>
    public void AddExplosionForce(float power, Vector3 position, float radius)
    {
        if (IsKinematic) return;
        var d = Transform.Position - position;
        float dist = d.Length();
        if (dist > radius || radius <= 0) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * power * (1f - dist / radius));
    }

    protected internal override void OnAttached() => PhysicsWorld.AddBody(this);
    protected internal override void OnCloned(Component source) { hasMoveTarget = hasRotateTarget = false; PhysicsWorld.AddBody(this); }
    protected internal override void OnRemoved() => PhysicsWorld.RemoveBody(this);

    internal void Integrate(float dt)
    {
        var t = Transform;
        if (hasMoveTarget) { t.Position = moveTarget; hasMoveTarget = false; }
        if (hasRotateTarget) { t.Rotation = rotateTarget; hasRotateTarget = false; }
        if (IsKinematic || dt <= 0) return;
        if (UseGravity) Velocity += PhysicsWorld.Gravity * (GravityScale * dt);
        if (Velocity != Vector3.Zero) t.Position += Velocity * dt;
        if (AngularVelocity != Vector3.Zero)
            t.Rotation = EulerMath.FromEuler(AngularVelocity * dt) * t.Rotation;
    }
}
