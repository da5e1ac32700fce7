/*
 * Builds the dot that PagesScroll takes from the pool for each store page, handing its gold centre
 * to PagePoint so that SetChecked can switch it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>The page dot's template (pooled): a dim ring with a gold centre that lights on
/// the page shown.</summary>
internal static class PagePointLayout
{
    public const string Path = StoreElementsPageLayout.Folder + "store.page_point";
    public const float Size = 34f;

    public static GameObject Build()
    {
        var rt = EffectRoot("PagePoint", new Vector2(Size, Size));
        var ring = rt.GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = WithAlpha(White, 0.35f);
        ring.RaycastTarget = false;
        // Size - 6 gives 28 units, centred on the 34-unit circle, so a 3-unit dim rim stays
        // visible when lit.
        var check = Box(rt.Transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size - 6, Size - 6), Gold, ImageShape.Circle);
        var point = rt.GameObject.AddComponent<PagePoint>();
        point.checkmark = check.GameObject.AddComponent<UiNode>();
        // Starts unlit; PagesScroll.MarkPoint lights the dot whose index equals currentPage.
        check.GameObject.SetActive(false);
        point.disableOnStart = true;
        return rt.GameObject;
    }
}
