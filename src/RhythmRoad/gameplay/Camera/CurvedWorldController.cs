using System.Numerics;
using Engine;

namespace Zarvo.Application.Entities;

/// <summary>
/// Bends the world over the horizon around its pivot (the camera): every frame while on it
/// sets the shader global "_WorldBend" to (horizontal, vertical, 0, 0) sizes ×
/// <see cref="SizeUnit"/>, so a vertex dz units ahead of the pivot sinks by
/// vertical × 0.001 × dz² and moves aside by horizontal × 0.001 × dz².
/// </summary>
public class CurvedWorldController : Behaviour
{
    public const float SizeUnit = 0.001f;

    public bool bendOn;
    public float bendVerticalSize;
    public float bendHorizontalSize;
    /// <summary>The pivot of the bend; the shaders bend around the drawing camera.</summary>
    public Transform bendPivotPoint;

    public Vector4 BendDir => bendOn ? new Vector4(bendHorizontalSize * SizeUnit, bendVerticalSize * SizeUnit, 0, 0) : Vector4.Zero;

    /// <summary>Writes the bend to the shader global at once.</summary>
    public void Apply() => Managers.EffectsManager.SetWorldBend(BendDir);

    protected override void LateUpdate() => Apply();
}
