using System.Numerics;
using Engine;
using Zarvo.Application.Generation;

namespace Zarvo.Application.Entities;

/// <summary>The ground node, created once at start; it keeps under the player (its z
/// follows the player's). The land beside the road is drawn by the decorations.</summary>
public class Ground : Zarvo.Entities.Node
{
    protected override void LateUpdate()
    {
        var p = PlayerAccess.Player;
        float z = p != null ? p.Position.Z : 0f;
        var t = Transform;
        t.Position = new Vector3(t.Position.X, t.Position.Y, z);
    }
}
