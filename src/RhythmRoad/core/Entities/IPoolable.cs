using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>Marks a node class whose templates get a pool of reusable instances.</summary>
public interface IPoolable { }
