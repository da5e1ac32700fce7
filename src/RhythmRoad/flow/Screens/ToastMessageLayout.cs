using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The toast's template: a dark rounded pill with white text, its bottom edge just
/// above the bottom buttons of the menu, over every screen but the input lock.</summary>
internal static class ToastMessageLayout
{
    public const string Path = ScreensFolder + "screen.toast";

    /// <summary>Where the pill's bottom edge sits, as a fraction of the screen's height (the
    /// menu's store and song buttons end below it).</summary>
    public const float BottomEdge = 0.168f;

    public static GameObject Build()
    {
        var toast = OverlayRoot<ToastMessage>("ToastMessage", 95, out var go);
        toast.disableAnalyticsEvents = true;
        var pill = Box(go.Transform, "Panel", new Vector2(0.5f, BottomEdge), Vector2.Zero, new Vector2(900, 120),
            new Vector4(0.08f, 0.05f, 0.16f, 0.94f), ImageShape.RoundedRectangle, 44f);
        pill.Pivot = new Vector2(0.5f, 0f);
        pill.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var label = Label(pill.Transform, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(836, 90), "", ToastMessage.FontSize, White, bold: true);
        toast.message = label.AddComponent<Zarvo.Entities.Text>();
        toast.label = label.GetComponent<Engine.UI.Text>();
        toast.labelRect = label.GetComponent<RectTransform>();
        toast.pill = pill;
        toast.panel = pill.GameObject.AddComponent<UiNode>();
        return go;
    }
}
