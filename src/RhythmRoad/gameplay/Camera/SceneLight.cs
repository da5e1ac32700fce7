using System.Numerics;
using Engine;
using Zarvo.Application.Generation;

namespace Zarvo.Application.Entities
{
    /// <summary>The scene's directional light, created once at start; <see cref="dirLight"/>
    /// is its engine light. The light manager sets its rotation.</summary>
    public class Light : Zarvo.Entities.Node
    {
        public Engine.Light dirLight;

        public Engine.Light GetLight() => dirLight ??= GameObject.GetComponent<Engine.Light>();
    }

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
}
