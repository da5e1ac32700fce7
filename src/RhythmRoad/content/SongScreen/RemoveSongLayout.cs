using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The template of the question before an own song is removed: over the dimmed song
/// list, a panel with the question, what removing does, and the REMOVE and KEEP IT buttons.</summary>
internal static class RemoveSongLayout
{
    public const string Path = ScreensFolder + "screen.song.remove";
    /// <summary>Above the song list and the add-song panel.</summary>
    public const int Order = 48;

    static readonly Vector4 RemoveColor = new(0.86f, 0.22f, 0.30f, 1f);

    public static GameObject Build()
    {
        var screen = ScreenRoot<RemoveSong>("RemoveSong", Order, 0.15f, 0.1f, out var go);
        var panel = PopupPanel(go.Transform, new Vector2(900, 800), RemoveSong.Title, out _);
        screen.message = Paragraph(panel.Transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(780, 330), 40, White)
            .GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.removeButton = PillButton(panel.Transform, "RemoveButton", new Vector2(0.5f, 0f), new Vector2(-200, 130), new Vector2(360, 130),
            "REMOVE", RemoveColor, White);
        screen.keepButton = PillButton(panel.Transform, "KeepButton", new Vector2(0.5f, 0f), new Vector2(200, 130), new Vector2(360, 130),
            "KEEP IT", PanelLight, White);
        screen.keepButton.isCancel = true;
        screen.keepButton.isDefaultFocus = true;
        screen.panel = panel.GameObject.AddComponent<UiNode>();
        return go;
    }
}
