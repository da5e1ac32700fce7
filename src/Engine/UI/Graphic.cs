using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's rectangle. Colours are RGBA in 0…1
/// (System.Numerics.Vector4: X red, Y green, Z blue, W opacity). A graphic with
/// <see cref="RaycastTarget"/> set is what the pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    Vector4 color = Vector4.One;

    public Vector4 Color { get => color; set => color = value; }

    /// <summary>A second colour multiplied into <see cref="Color"/> when drawing, owned by
    /// widgets that tint their graphic on press (so a tint never overwrites the authored colour).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Opacity (the colour's W).</summary>
    public float Alpha { get => color.W; set => color.W = value; }

    /// <summary>When set, this graphic receives the pointer (and blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>();

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws the graphic. <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(RectTransform rect, float alpha);

    /// <summary>True when the canvas point counts as a hit on this graphic.</summary>
    internal virtual bool HitTest(RectTransform rect, Vector2 canvasPoint) => rect.ContainsCanvasPoint(canvasPoint);

    public static Vector4 Rgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
