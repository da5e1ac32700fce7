using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Entities;

/// <summary>Keeps a dark copy of a text under it: same value, size, alignment and line breaking,
/// its opacity a share of the text's, so the copy fades with it, and its place the text's plus
/// <see cref="offset"/> (where the label block puts it), so the copy moves with a text that floats.</summary>
public sealed class TextShadow : Behaviour
{
    public Engine.UI.Text source, shadow;
    public float share = 0.45f;

    /// <summary>The copy's place relative to the text.</summary>
    public Vector3 offset = new(0f, -6f, 0f);

    protected override void LateUpdate()
    {
        if (source == null || shadow == null) return;
        shadow.Value = source.Value;
        shadow.FontSize = source.FontSize;
        shadow.Alignment = source.Alignment;
        shadow.Wrap = source.Wrap;
        shadow.Alpha = source.Alpha * share;
        shadow.Transform.LocalPosition = source.Transform.LocalPosition + offset;
    }
}
