using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>Particles in front of the camera. Its emission rate goes to 0 on
/// <c>LevelFinished</c>; on <c>Reset</c> and <c>ReviveState</c> it also clears its particles.
/// Nothing in the game raises the rate.</summary>
public class ParticleCamera : Node
{
    public Particles particles;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.Reset += OnClear;
        on.ReviveState += OnClear;
        on.LevelFinished += OnLevelFinished;
    }

    /// <summary>Listens while its object is switched on.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    Particles P => particles ??= GameObject.GetComponent<Particles>();

    void OnLevelFinished() { if (P != null) P.EmissionRate = 0; }

    void OnClear()
    {
        if (P == null) return;
        P.Clear();
        P.EmissionRate = 0;
    }
}
