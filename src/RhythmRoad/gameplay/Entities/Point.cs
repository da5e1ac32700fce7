using System.Numerics;

namespace Zarvo.Application.Entities;

/// <summary>An anchor that carries a character's forward motion. Every frame it copies its
/// owner's x and its owner's rotation about x; its y stays where it was placed.</summary>
public class Point : Entity, Zarvo.Entities.IPoolable
{
    public Character character;

    public override int GetPoolStartElementsCount() => 8;

    protected override void Update()
    {
        if (character == null) return;
        var pos = Transform.Position;
        pos.X = character.Transform.Position.X;
        Transform.Position = pos;
        float rx = character.Transform.EulerAngles.X;
        Transform.EulerAngles = new Vector3(rx, 0f, 0f);
    }

    public override void OnDestroy() => character = null;
}

/// <summary>A skid trail behind the player's bike, taken from its pool while the bike slides
/// sideways.</summary>
public class TrailNode : Entity, Zarvo.Entities.IPoolable
{
    public override int GetPoolStartElementsCount() => 2;

    /// <summary>Forgets the trail drawn so far (the trail component, where the template has one).</summary>
    public virtual void Clear() { }
}
