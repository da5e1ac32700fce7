namespace Zarvo.Application.Entities;

/// <summary>Base of the game's own scene nodes.</summary>
public abstract class Entity : Zarvo.Entities.Node
{
}
