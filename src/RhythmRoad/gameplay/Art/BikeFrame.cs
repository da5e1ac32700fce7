using System.Numerics;
using Engine;
using static Zarvo.Application.Art.ArtPalette;

namespace Zarvo.Application.Art;

/// <summary>One bike frame: its name, the frame mesh (painted parts white, so the frame
/// colour shows through the renderer's colour; headlight and tail light baked in), the wheel
/// mesh and the layout of the four wheel children, and the light bar's place (frames 8 and 9).</summary>
public sealed class BikeFrame
{
    public int Index { get; init; }
    public string Name { get; init; }
    public Mesh FrameMesh { get; init; }
    /// <summary>The lamp glass of the headlight, as its own mesh (also merged into the frame).</summary>
    public Mesh LightMesh { get; init; }
    public Mesh WheelMesh { get; init; }
    public float WheelRadius { get; init; }
    public WheelPose[] Wheels { get; init; }
    public Vector3 LightBarPosition { get; init; }
    public bool HasLightBar { get; init; }
    public bool HasExclamationMark { get; init; }
    /// <summary>Frames whose paint is an authored scheme rather than one frame colour.</summary>
    public bool IsCustom { get; init; }
}
