using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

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
