namespace Zarvo.Application.Entities;

/// <summary>Base of the game's own scene nodes.</summary>
public abstract class Entity : Zarvo.Entities.Node
{
}

/// <summary>A piece of the road world that <c>ElementsManager</c> returns to its pool on Reset.</summary>
public abstract class Element : Entity
{
}
