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
    Action onStopped, onReset;

    void MakeHandlers()
    {
        if (onStopped?.Target == this) return;
        onStopped = OnStopped;
        onReset = OnReset;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        var p = GetParticles();
        MakeHandlers();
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

    public override void Subscribe()
    {
        base.Subscribe();
        MakeHandlers();
        Events.Reset += onReset;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        MakeHandlers();
        Events.Reset -= onReset;
    }

    void OnReset() => GetParticles().Clear();
}

/// <summary>Particles in front of the camera. Its emission rate goes to 0 on
/// <c>LevelFinished</c>; on <c>Reset</c> and <c>ReviveState</c> it also clears its particles.
/// Nothing in the game raises the rate.</summary>
public class ParticleCamera : Node
{
    public Particles particles;

    protected override void OnEnable()
    {
        base.OnEnable();
        Events.Reset += OnClear;
        Events.ReviveState += OnClear;
        Events.LevelFinished += OnLevelFinished;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Events.Reset -= OnClear;
        Events.ReviveState -= OnClear;
        Events.LevelFinished -= OnLevelFinished;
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

/// <summary>
/// The flashing bar of the police frames (8 and 9). <see cref="StartLigth"/> switches the
/// lamps on and flashes them every <see cref="speedFlicker"/> seconds (the bar's renderer
/// alternates its "_EmissionColor" between <see cref="colorRed"/> and <see cref="colorBlue"/>);
/// <see cref="StopLight"/> switches them off and stops the flashing; it also runs when the bar
/// returns to its pool.
/// </summary>
public class LightBar : Node
{
    public Transform lighRed;
    public Transform lightBlue;
    public Vector4 colorRed = new(0.65f, 0f, 0f, 0);
    public Vector4 colorBlue = new(0f, 0.15f, 0.65f, 0);
    public Material colorRedMaterial;
    public Material colorBlueMaterial;
    public float speedFlicker = 0.4f;

    LightBarFlasher Flasher => GameObject.GetComponent<LightBarFlasher>();

    public virtual void StartLigth()
    {
        GameObject.SetActive(true);
        var f = Flasher;
        if (f == null) return;
        f.Interval = speedFlicker;
        f.Red = colorRed;
        f.Blue = colorBlue;
        f.Flashing = true;
    }

    public virtual void StopLight()
    {
        var f = Flasher;
        if (f != null) f.Flashing = false;
        GameObject.GetComponent<MeshRenderer>()?.SetColor("_EmissionColor", Vector4.Zero);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        StopLight();
    }
}
