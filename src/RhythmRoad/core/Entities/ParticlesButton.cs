using Engine;

namespace Zarvo.Entities;

/// <summary>
/// A button with a scrolling background image: every frame its image is turned to
/// <see cref="particleAngle"/> degrees and its vertical texture offset
/// <see cref="yUVCoordinate"/> advances by <see cref="speed"/> × frame time.
/// </summary>
/// <remarks>Engine images draw their sprite without a texture offset, so the offset is kept
/// (for code that reads it) but does not scroll the picture.</remarks>
public class ParticlesButton : Button
{
    public Engine.UI.Image image;
    public float particleAngle;
    public float yUVCoordinate;
    public float speed;

    protected override void Update()
    {
        base.Update();
        var img = image ??= GameObject.GetComponent<Engine.UI.Image>();
        if (img == null) return;
        img.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, particleAngle);
        yUVCoordinate += speed * Time.DeltaTime;
    }
}
