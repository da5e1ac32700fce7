using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Managers;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The save warning's template: a dark red band along the top edge with the headline
/// and the reason in small type; it lets every press through.</summary>
internal static class StorageWarningLayout
{
    public const string Path = ScreensFolder + "screen.storage.warning";

    /// <summary>Above every screen and popup of the flow; below the loading overlay and the toast.</summary>
    public const int Order = 85;

    public static GameObject Build()
    {
        var screen = OverlayRoot<StorageWarning>("StorageWarning", Order, out var go);
        var band = Cornered(go.Transform, "Band", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 190));
        Fill(band.GameObject, new Vector4(0.45f, 0.06f, 0.1f, 0.93f));
        band.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Label(band.Transform, "Headline", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 60), StorageHealth.NotSavedTitle, 44, White, bold: true);
        screen.detail = Paragraph(band.Transform, "Detail", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1020, 120), 24, new Vector4(1f, 0.86f, 0.86f, 1f))
            .GameObject.AddComponent<Zarvo.Entities.Text>();
        return go;
    }
}
