namespace Zarvo.Application.Entities
{
    /// <summary>The 3D scene of the store (its camera point and the bike on show), created
    /// once at start.</summary>
    public class StoreScene : Zarvo.Entities.Node
    {
    }

    /// <summary>The full-screen touch surface, the first child of the main canvas so that
    /// every other control lies above it.</summary>
    public class Control : Zarvo.Entities.Node
    {
    }
}
