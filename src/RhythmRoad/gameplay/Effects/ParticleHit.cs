using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>The burst that marks a knocked bot. Taken from its pool and placed, it plays
/// late in the same frame (so the burst starts where it was placed; <see cref="Play"/> plays at
/// once); it clears its particles and goes back to its pool when its particle system stops; on
/// <c>Reset</c> it clears its particles.</summary>
public class ParticleHit : Node, IPoolable
{
    public Particles particles;
    bool playPending;
    // Made once per burst (not copied from a cloned original): bursts leave their pool again and again.
    Action onStopped;

    public override void OnCreate()
    {
        base.OnCreate();
        var p = GetParticles();
        if (onStopped?.Target != this) onStopped = OnStopped;
        p.Stopped = onStopped;
        p.Clear();
        playPending = true;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (playPending) Play();
    }

    public Particles GetParticles() => particles ??= GameObject.GetComponent<Particles>();

    public virtual void Play()
    {
        playPending = false;
        GetParticles().Play();
    }

    void OnStopped()
    {
        GetParticles().Clear();
        Destroy();
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.Reset += OnReset;
    }

    void OnReset() => GetParticles().Clear();
}
