namespace Zarvo.Application.Entities;

/// <summary>A piece of the road world that <c>ElementsManager</c> returns to its pool on Reset.</summary>
public abstract class Element : Entity
{
}
