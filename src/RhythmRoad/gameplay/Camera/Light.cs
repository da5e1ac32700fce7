using System.Numerics;
using Engine;
using Zarvo.Application.Generation;

namespace Zarvo.Application.Entities;

/// <summary>The scene's directional light, created once at start; <see cref="dirLight"/>
/// is its engine light. The light manager sets its rotation.</summary>
public class Light : Zarvo.Entities.Node
{
    public Engine.Light dirLight;

    public Engine.Light GetLight() => dirLight ??= GameObject.GetComponent<Engine.Light>();
}
