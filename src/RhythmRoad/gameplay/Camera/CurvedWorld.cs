using System.Numerics;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>The curved-world node, instantiated from "Others/curved.world";
/// <see cref="curvedWorld_Controller"/> is the controller among its children.</summary>
public class CurvedWorld : Zarvo.Entities.Node
{
    public CurvedWorldController curvedWorld_Controller;

    public CurvedWorldController GetController() =>
        curvedWorld_Controller ??= GameObject.GetComponentInChildren<CurvedWorldController>(true);
}
