using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// Effects built on the engine's particles and trails: the hit burst when a bot is knocked
/// (hot sparks and tumbling debris in one system), and the skid trails behind the player.
/// </summary>
public static class EffectsArt
{
    /// <summary>Particles of one hit: a burst, then the system stops by itself.</summary>
    public const int HitBurst = 28;

    /// <summary>The "ParticleHit" object: call <see cref="Particles.Play"/> to fire one burst;
    /// <see cref="Particles.Stopped"/> fires when the last particle has died.</summary>
    public static GameObject BuildHitParticles()
    {
        var go = new GameObject("ParticleHit");
        var p = go.AddComponent<Particles>();
        p.MaxParticles = 48;
        p.Shape = ParticleShape.Cube;
        p.BurstCount = HitBurst;
        p.Duration = 0.05f;
        p.Lifetime = 0.75f;
        p.LifetimeRandomness = 0.4f;
        p.Speed = 6f;
        p.SpeedRandomness = 0.6f;
        p.SpreadAngle = 75f;
        p.Direction = new Vector3(0, 1, 0.3f);
        p.StartSize = 0.16f;
        p.EndSize = 0.02f;
        p.StartColor = new Vector4(1f, 0.92f, 0.45f, 1f);
        p.EndColor = new Vector4(1f, 0.32f, 0.08f, 1f);
        p.Gravity = new Vector3(0, -14f, 0);
        p.Drag = 1.2f;
        p.Renderer.Material = new Material(Vector4.One, MaterialShader.CurvedUnlit, "ParticleHit");
        return go;
    }

    /// <summary>A skid trail ("trailLeft"/"trailRight"): a dark, fading ribbon on the road.</summary>
    public static GameObject BuildSkidTrail(string name = "Trail")
    {
        var go = new GameObject(name);
        var t = go.AddComponent<Trail>();
        t.Width = 0.16f;
        t.WidthEnd = 0.1f;
        t.Lifetime = 0.6f;
        t.Capacity = 40;
        t.StartColor = new Vector4(0.1f, 0.1f, 0.12f, 0.75f);
        t.EndColor = new Vector4(0.1f, 0.1f, 0.12f, 0f);
        return go;
    }

    /// <summary>A glowing light trail in a colour (the gallery's and the bikes' streaks).</summary>
    public static GameObject BuildLightTrail(Vector4 color, string name = "LightTrail")
    {
        var go = new GameObject(name);
        var t = go.AddComponent<Trail>();
        t.Width = 0.22f;
        t.WidthEnd = 0.02f;
        t.Lifetime = 0.5f;
        t.Capacity = 40;
        t.StartColor = new Vector4(color.X, color.Y, color.Z, 0.85f);
        t.EndColor = new Vector4(color.X, color.Y, color.Z, 0f);
        return go;
    }
}
