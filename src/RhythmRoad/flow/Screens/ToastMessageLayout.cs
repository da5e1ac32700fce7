using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The toast's template: a dark rounded pill with a white line of text, above the
/// bottom edge, over every screen but the input lock.</summary>
internal static class ToastMessageLayout
{
    public const string Path = ScreensFolder + "screen.toast";

    public static GameObject Build()
    {
        var toast = OverlayRoot<ToastMessage>("ToastMessage", 95, out var go);
        toast.disableAnalyticsEvents = true;
        var pill = Box(go.Transform, "Panel", new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(860, 120),
            new Vector4(0.08f, 0.05f, 0.16f, 0.92f), ImageShape.RoundedRectangle, 60f);
        pill.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var label = Label(pill.Transform, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100), "", 44, White, bold: true);
        toast.message = label.AddComponent<Zarvo.Entities.Text>();
        toast.panel = pill.GameObject.AddComponent<UiNode>();
        return go;
    }
}
