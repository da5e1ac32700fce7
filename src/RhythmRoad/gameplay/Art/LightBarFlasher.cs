using System.Numerics;
using Engine;

namespace Zarvo.Application.Art;

/// <summary>
/// Flashes a light bar: its renderer's "_EmissionColor" alternates between red and blue every
/// <see cref="Interval"/> seconds while <see cref="Flashing"/>.
/// </summary>
public sealed class LightBarFlasher : Behaviour
{
    MeshRenderer target;
    float timer;
    bool red;

    public float Interval { get; set; } = 0.4f;
    public bool Flashing { get; set; } = true;
    public Vector4 Red { get; set; } = new(0.65f, 0f, 0f, 0);
    public Vector4 Blue { get; set; } = new(0f, 0.15f, 0.65f, 0);

    /// <summary>True while the red half of the cycle shows.</summary>
    public bool ShowingRed => red;

    protected override void Awake()
    {
        target = GetComponent<MeshRenderer>();
        Show(true);
    }

    protected override void Update()
    {
        if (!Flashing || target == null) return;
        timer += Time.DeltaTime;
        while (timer >= Interval) { timer -= Interval; Show(!red); }
    }

    void Show(bool redNow)
    {
        red = redNow;
        target?.SetColor("_EmissionColor", red ? Red : Blue);
    }
}
