using System.Numerics;
using Engine;
using static Zarvo.Application.Art.ArtPalette;

namespace Zarvo.Application.Art;

/// <summary>Where one of the four wheel children sits, and whether it is shown (two-wheelers
/// keep four children and hide two of them).</summary>
public readonly record struct WheelPose(Vector3 Position, Vector3 Euler, bool Visible);
