namespace Zarvo.Application.Entities
{
    /// <summary>A node with no behaviour of its own: a graphic or a group of a screen that the
    /// screen's code fades, fills or hides through the node operations.</summary>
    public sealed class ScreenNode : Zarvo.Entities.Node
    {
    }

    /// <summary>The scene's directional light, created once at start. Its colours and
    /// direction follow the light settings.</summary>
    public class Light : Zarvo.Entities.Node
    {
    }

    /// <summary>The ground under the road, created once at start.</summary>
    public class Ground : Zarvo.Entities.Node
    {
    }

    /// <summary>The 3D scene of the store (its camera point and the bike on show), created
    /// once at start.</summary>
    public class StoreScene : Zarvo.Entities.Node
    {
    }

    /// <summary>The full-screen touch surface, the first child of the main canvas so that
    /// every other control lies above it.</summary>
    public class Control : Zarvo.Entities.Node
    {
        /// <summary>Sets the parent and moves the surface to the first sibling place.</summary>
        public override void SetParent(Engine.Transform parent, bool position)
        {
            base.SetParent(parent, position);
            Transform.SetSiblingIndex(0);
        }

        public override void SetParent(Zarvo.Entities.Node parent, bool position) => SetParent(parent?.Transform, position);
    }
}
