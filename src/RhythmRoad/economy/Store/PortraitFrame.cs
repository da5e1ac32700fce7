using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>
/// Keeps a screen's content in a portrait frame of <see cref="Reference"/> units (1080 wide)
/// in the middle of its parent: scaled to fit the parent's height when the parent is wider
/// than the portrait shape, and taller than the reference when the parent is narrower than
/// it (a tall phone), so edge-anchored content reaches the edges while the content keeps its
/// 1080-unit width (the store's page layout counts on it). Refitted whenever the parent's
/// size changes.
/// </summary>
public sealed class PortraitFrame : Behaviour
{
    public Vector2 Reference = new(1080f, 1920f);

    RectTransform rect;
    Vector2 fittedTo = new(-1f, -1f);

    /// <summary>Screen units per frame unit.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    /// <summary>Fits the frame to its parent now (nothing when the parent's size is unchanged).</summary>
    public void Fit()
    {
        rect ??= GetComponent<RectTransform>();
        var parent = rect?.ParentRect();
        if (parent == null) return;
        var size = parent.Rect.Size;
        if (size == fittedTo || size.X <= 0f || size.Y <= 0f) return;
        fittedTo = size;
        Scale = System.Math.Min(size.X / Reference.X, size.Y / Reference.Y);
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(Reference.X, System.Math.Max(Reference.Y, size.Y / Scale));
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
