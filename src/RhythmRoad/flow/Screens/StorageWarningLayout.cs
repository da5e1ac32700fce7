using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Managers;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The save warning's template: a dark red badge at the top, in the gap between the
/// settings button and the coin counter, with the headline and a line for the player; it lets
/// every press through.</summary>
internal static class StorageWarningLayout
{
    public const string Path = ScreensFolder + "screen.storage.warning";

    /// <summary>Above every screen and popup of the flow; below the loading overlay and the toast.</summary>
    public const int Order = 85;

    public static GameObject Build()
    {
        var screen = OverlayRoot<StorageWarning>("StorageWarning", Order, out var go);
        var badge = Cornered(go.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(-108, -14), new Vector2(560, 110));
        Rounded(badge.GameObject, 24, new Vector4(0.55f, 0.07f, 0.12f, 0.95f)).RaycastTarget = false;
        badge.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Label(badge.Transform, "Headline", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(540, 48), StorageHealth.NotSavedTitle, 32, White, bold: true);
        screen.detail = Paragraph(badge.Transform, "Detail", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(540, 44), 22, new Vector4(1f, 0.88f, 0.88f, 1f))
            .GameObject.AddComponent<Zarvo.Entities.Text>();
        return go;
    }
}
