/*
 * Checks particle counts, mesh size, allocations and the stop callback of Particles. Make builds a
 * system with a fixed seed and lifetime, and each test then overrides what it needs. Two tests
 * advance the system by hand with Step at 1/60 s, and the last lets Host.Step run it with the
 * frames.
 */
using System.Numerics;
using Engine;

namespace RhythmRoad.Tests.Platform;

public class ParticleTests : EngineTest
{
    static Particles Make(ParticleShape shape, int max = 32)
    {
        var go = new GameObject("Particles");
        var p = go.AddComponent<Particles>();
        p.Shape = shape;
        p.MaxParticles = max;
        // Half a second without randomness is about 30 steps of 1/60 s, which the step counts in
        // the tests rely on.
        p.Lifetime = 0.5f;
        p.LifetimeRandomness = 0;
        p.Seed(1);
        return p;
    }

    [Theory]
    [InlineData(ParticleShape.Cube)]
    [InlineData(ParticleShape.Quad)]
    public void Bursts_and_updates_allocate_nothing_after_warm_up_and_stay_within_the_maximum(ParticleShape shape)
    {
        var p = Make(shape);
        var camGo = new GameObject("Camera");
        camGo.AddComponent<Camera>();
        // Warms up before measuring. Bursts of 20 every 10 steps outpace the 30-step lifetime, so
        // the limit of 32 is reached.
        for (int i = 0; i < 60; i++) { if (i % 10 == 0) p.Emit(20); p.Step(1 / 60f); }
        int most = 0;
        // Three windows of 200 frames: an allocation of the bursts or the updates shows in every
        // window; a one-off of the runtime (code tiering up in the middle of the suite) in one.
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                if (i % 10 == 0) p.Emit(20);
                p.Step(1 / 60f);
                most = System.Math.Max(most, p.AliveCount);
            }
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Equal(32, most);
        // A cube takes 24 vertices, four for each of six faces, and a quad 4: 768 or 128 in all.
        Assert.Equal(32 * (shape == ParticleShape.Cube ? 24 : 4), p.Mesh.VertexCount);
    }

    [Fact]
    public void Played_burst_falls_dies_after_its_lifetime_and_reports_the_stop_once()
    {
        var p = Make(ParticleShape.Cube);
        p.BurstCount = 10;
        p.Duration = 0.1f;
        // With no speed, radius or drag, gravity alone moves the particles, so their bounds must
        // drop below zero.
        p.Speed = 0;
        p.SpeedRandomness = 0;
        p.StartRadius = 0;
        p.Drag = 0;
        p.Gravity = new Vector3(0, -10, 0);
        int stops = 0;
        p.Stopped = () => stops++;

        p.Play();
        Assert.Equal(10, p.AliveCount);
        Assert.True(p.Renderer.Visible);
        // Twelve steps are 0.2 s: past the 0.1 s duration, so playing has ended, but short of the
        // 0.5 s lifetime.
        for (int i = 0; i < 12; i++) p.Step(1 / 60f);
        Assert.False(p.IsPlaying);
        Assert.Equal(10, p.AliveCount);
        Assert.True(p.Mesh.Bounds.Max.Y < 0, "particles fall under gravity");

        // Now 0.7 s in all, so every particle has outlived its 0.5 s.
        for (int i = 0; i < 30; i++) p.Step(1 / 60f);
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsAlive);
        Assert.False(p.Renderer.Visible);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Rate_emission_runs_while_playing_and_clear_empties_at_once()
    {
        var p = Make(ParticleShape.Quad, 100);
        p.EmissionRate = 60;
        // Long enough that none dies during the test: 60 a second over 30 frames gives about 30.
        p.Lifetime = 10;
        p.Play();
        Host.Step(30);
        Assert.InRange(p.AliveCount, 29, 31);
        p.Stop();
        Host.Step(30);
        Assert.InRange(p.AliveCount, 29, 31);
        p.Clear();
        Assert.Equal(0, p.AliveCount);
    }
}
