namespace Zarvo.Application.Entities
{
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
}
