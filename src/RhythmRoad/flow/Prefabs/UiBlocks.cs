using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Application.Prefabs;

/// <summary>The rect-transform building blocks the code-built screen templates share.</summary>
internal static class UiBlocks
{
    /// <summary>A child filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A centred-pivot child of <paramref name="size"/> at <paramref name="position"/>
    /// from the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiSystem.CreateObject(name, parent);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
