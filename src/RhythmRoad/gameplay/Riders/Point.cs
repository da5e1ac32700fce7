using System.Numerics;

namespace Zarvo.Application.Entities;

/// <summary>An anchor that carries a character's forward motion. Every frame it copies its
/// owner's x and its owner's rotation about x; its y stays where it was placed.</summary>
/// <remarks>Its z is carried in double precision (<see cref="Advance"/>): a bot rides for many
/// seconds at a constant step per frame, and adding that step to a 32-bit z rounds the same
/// way every frame, which built up to several milliseconds of lateness at its note.</remarks>
public class Point : Entity, Zarvo.Entities.IPoolable
{
    public Character character;

    double z;
    float zShown = float.NaN;

    /// <summary>Moves the anchor along z by <paramref name="dz"/>, summing in double precision
    /// (a z set from outside since the last move is taken as it is).</summary>
    public void Advance(float dz)
    {
        var pos = Transform.Position;
        if (pos.Z != zShown) z = pos.Z;
        z += dz;
        pos.Z = (float)z;
        zShown = pos.Z;
        Transform.Position = pos;
    }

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
