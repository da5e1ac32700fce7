using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>Road content placed at notes.</summary>
public abstract class Content : GenerationItem
{
}
