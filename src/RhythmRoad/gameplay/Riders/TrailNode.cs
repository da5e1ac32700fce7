using System.Numerics;

namespace Zarvo.Application.Entities;

/// <summary>A skid trail behind the player's bike, taken from its pool while the bike slides
/// sideways.</summary>
public class TrailNode : Entity, Zarvo.Entities.IPoolable
{
    public override int GetPoolStartElementsCount() => 2;

    /// <summary>Forgets the trail drawn so far (the trail component, where the template has one).</summary>
    public virtual void Clear() { }
}
