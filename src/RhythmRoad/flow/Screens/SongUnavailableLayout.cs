using System.Numerics;
using Engine;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The template of the notice that the song could not be loaded: the dimmed menu
/// behind a panel with the title, the reason, and the retry and another-song buttons.</summary>
internal static class SongUnavailableLayout
{
    public const string Path = ScreensFolder + "screen.song.unavailable";

    /// <summary>Above the menu, the song list and the pause screen; below the loading overlay.</summary>
    public const int Order = 70;

    public static GameObject Build()
    {
        var screen = ScreenRoot<SongUnavailable>("SongUnavailable", Order, 0.15f, 0.1f, out var go);
        var panel = PopupPanel(go.Transform, new Vector2(900, 860), SongUnavailable.Title, out _);
        screen.message = Paragraph(panel.Transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(800, 360), 42, White)
            .GameObject.AddComponent<Zarvo.Entities.Text>();
        screen.retryButton = PillButton(panel.Transform, "RetryButton", new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(640, 140),
            "TRY AGAIN", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f));
        screen.otherSongButton = PillButton(panel.Transform, "OtherSongButton", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(640, 120),
            "ANOTHER SONG", PanelLight, White);
        screen.panel = panel.GameObject.AddComponent<UiNode>();
        return go;
    }
}
