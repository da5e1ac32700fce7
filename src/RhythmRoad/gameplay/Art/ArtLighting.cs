using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// The scene light: a warm directional key light at the run's rotation (50, −30, 0), the
/// ambient colours of each road type, and the turn of the light at the camera reversal, from
/// (50, −30, 0) to (50, 150, 0) over 2 s.
/// </summary>
public static class ArtLighting
{
    public static readonly Vector3 GameRotation = new(50, -30, 0);
    public static readonly Vector3 ReverseRotation = new(50, 150, 0);
    public static readonly Vector4 KeyColor = new(1f, 0.93f, 0.8f, 1f);
    public const float KeyIntensity = 0.95f;
    public const float ReverseTurnSeconds = 2f;

    /// <summary>Creates the "Directional Light" object with the key light.</summary>
    public static Light CreateKeyLight()
    {
        var go = new GameObject("Directional Light");
        var light = go.AddComponent<Light>();
        light.Color = KeyColor;
        light.Intensity = KeyIntensity;
        go.Transform.EulerAngles = GameRotation;
        return light;
    }

    /// <summary>Sets the ambient sky, equator and ground colours of a road type.</summary>
    public static void ApplyAmbient(int roadType)
    {
        var t = RoadArt.Theme(roadType);
        RenderSettings.AmbientSkyColor = t.AmbientSky;
        RenderSettings.AmbientEquatorColor = t.AmbientEquator;
        RenderSettings.AmbientGroundColor = t.AmbientGround;
    }

    /// <summary>Puts the light back at the run's rotation, stopping a reversal turn.</summary>
    public static void ResetTurn(Transform light)
    {
        Tweens.Kill(light);
        light.EulerAngles = GameRotation;
    }

    /// <summary>Turns the light from the run's rotation to the reversed one (its rotation about
    /// y goes from −30° to 150°) with the tween runner's default ease.</summary>
    public static Tween ReverseTurn(Transform light, float seconds = ReverseTurnSeconds)
    {
        Tweens.Kill(light);
        light.EulerAngles = GameRotation;
        return light.RotateBy(ReverseRotation - GameRotation, seconds);
    }
}
