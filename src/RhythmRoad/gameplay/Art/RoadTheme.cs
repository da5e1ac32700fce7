using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>The look of one road type: colours of the road, its ground and the ambient light.</summary>
public sealed class RoadTheme
{
    public int Type { get; init; }
    public string Name { get; init; }
    public Vector4 Asphalt { get; init; }
    public Vector4 Lines { get; init; }
    public Vector4 Edge { get; init; }
    public Vector4 EdgeAlt { get; init; }
    public Vector4 Ground { get; init; }
    public Vector4 Sky { get; init; }
    public Vector4 AmbientSky { get; init; }
    public Vector4 AmbientEquator { get; init; }
    public Vector4 AmbientGround { get; init; }
}
