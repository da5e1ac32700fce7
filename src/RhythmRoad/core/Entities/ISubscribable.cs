using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>Something that adds its handlers to the event bus while it is in use and takes
/// them off again when it is disabled or returned to its pool.</summary>
public interface ISubscribable
{
    void Subscribe();
    void Unsubscribe();
}
