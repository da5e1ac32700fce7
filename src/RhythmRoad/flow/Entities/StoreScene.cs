namespace Zarvo.Application.Entities;

/// <summary>The 3D scene of the store (its camera point and the bike on show), created
/// once at start.</summary>
public class StoreScene : Zarvo.Entities.Node
{
}
