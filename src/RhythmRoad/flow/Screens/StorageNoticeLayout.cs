using System.Numerics;
using Engine;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The template of the save-file notice: the dimmed screen behind a panel with the
/// title, the notice and an OK button.</summary>
internal static class StorageNoticeLayout
{
    public const string Path = ScreensFolder + "screen.storage.notice";

    /// <summary>Above the popups of the flow; below the save warning and the loading overlay.</summary>
    public const int Order = 80;

    public static GameObject Build()
    {
        var screen = ScreenRoot<StorageNotice>("StorageNotice", Order, 0.15f, 0.1f, out var go);
        var panel = PopupPanel(go.Transform, new Vector2(900, 780), StorageNotice.Title, out _);
        screen.message = Paragraph(panel.Transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 420), 38, White)
            .GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.okButton = PillButton(panel.Transform, "OkButton", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 130),
            "OK", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f));
        return go;
    }
}
