namespace Zarvo.Entities;

/// <summary>Something that adds its handlers to the event bus while it is in use and takes
/// them off again when it is disabled or returned to its pool.</summary>
public interface ISubscribable
{
    void Subscribe();
    void Unsubscribe();
}

/// <summary>Root of the node family: the transform, colour, opacity and fill accessors join
/// here with the node facade; for now it only ties the family to the engine's behaviour.</summary>
public abstract class Base : Engine.Behaviour
{
}

/// <summary>Node level that builds tween sequences; the builder arrives with the node facade.</summary>
public abstract class Tweener : Base
{
}

/// <summary>
/// Base of every scene node of the game (screens, buttons, bikes, road pieces, the event
/// registries). This is the node facade's base: creation and destruction, pooling, pausing and
/// the rendering and physics wrappers are added on top of it later. Overrides of
/// <see cref="Subscribe"/> and <see cref="Unsubscribe"/> call the base operation first.
/// </summary>
public abstract class Node : Tweener, ISubscribable
{
    /// <summary>Adds this node's handlers to the event bus.</summary>
    public virtual void Subscribe() { }

    /// <summary>Removes the handlers that <see cref="Subscribe"/> added.</summary>
    public virtual void Unsubscribe() { }
}
