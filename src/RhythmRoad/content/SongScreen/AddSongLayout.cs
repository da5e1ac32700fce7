using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The add-song panel's template: over the dimmed song list, a panel with the three ways to
/// add a song (dropped on the window, with what can be dropped and the formats; a path field
/// with its ADD button; the terminal command), the status box (a mark or the turning ring, the
/// status line and the detail under it) and the PLAY IT and CLOSE buttons.
/// </summary>
internal static class AddSongLayout
{
    public const string Path = ScreensFolder + "screen.song.add";
    /// <summary>Above the song list and its coin counter, below the settings.</summary>
    public const int Order = 47;

    const float Width = 980, Height = 1500, Inner = 880;
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.72f);
    static readonly Vector4 FieldBack = new(0.07f, 0.04f, 0.15f, 1f);
    static readonly Vector4 ButtonText = new(0.16f, 0.07f, 0.02f, 1f);

    public const string DropWays =
        "\u2022 a guitar-game song folder: notes.mid, song.ini and its audio (one file, or stems that are mixed)\n"
        + "\u2022 an audio file with its MIDI chart (song.ogg and song.mid)\n"
        + "\u2022 an audio file alone: its charts are made from the music";
    public const string Formats = "Audio: MP3, OGG or WAV  \u00B7  Charts: Standard MIDI files (.mid)";
    public const string PathHint = "/path/to/a song folder or audio file";

    public static GameObject Build()
    {
        var screen = ScreenRoot<AddSong>("AddSong", Order, 0.15f, 0.1f, out var go);
        var panel = PopupPanel(go.Transform, new Vector2(Width, Height), AddSong.Title, out _);
        screen.panel = panel.GameObject.AddComponent<UiNode>();
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);

        Heading(p, "DropHeading", -190, "DROP IT ON THIS WINDOW");
        Lines(p, "DropWays", -330, 210, DropWays, 34, White);
        Lines(p, "Formats", -470, 50, Formats, 30, Dim);

        Heading(p, "PathHeading", -560, "OR TYPE WHERE IT IS");
        screen.pathField = PathField(p, new Vector2(-105, -650), new Vector2(670, 100), out screen.fieldRim);
        screen.addButton = PillButton(p, "AddButton", top, new Vector2(340, -650), new Vector2(200, 100), "ADD", Accent, ButtonText);

        Heading(p, "CommandHeading", -760, "OR FROM A TERMINAL");
        // The command wraps, a long path between its letters, at a size that stays readable.
        var command = Box(p, "Command", top, new Vector2(0, -865), new Vector2(Inner, 150), FieldBack, ImageShape.RoundedRectangle, 24);
        var commandLabel = Label(command.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Inner - 50, 136), "", 27, Gold);
        var commandText = commandLabel.GetComponent<Engine.UI.Text>();
        commandText.Alignment = TextAlignment.Left;
        commandText.Wrap = true;
        commandText.LineSpacing = 1.05f;
        screen.commandText = commandLabel.AddComponent<Zarvo.Entities.Text>();

        // The status box: the mark (or the ring while adding) at the left, the lines beside it.
        var status = Box(p, "Status", top, new Vector2(0, -1090), new Vector2(Inner, 270), PanelLight, ImageShape.RoundedRectangle, 30);
        var s = status.Transform;
        var markRt = Anchored(s, "Mark", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        screen.mark = Text(markRt.GameObject, "\u2193", 80, Gold, true);
        screen.markNode = markRt.GameObject.AddComponent<UiNode>();
        var ring = BusyRing(s, "Busy", new Vector2(0f, 0.5f), new Vector2(80, 0), 90, Accent, PanelLight);
        screen.busy = ring.GameObject.AddComponent<UiNode>();
        ring.GameObject.SetActive(false);
        var line = Label(s, "StatusLine", new Vector2(0.5f, 1f), new Vector2(70, -50), new Vector2(700, 60), "", 40, White, bold: true);
        line.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var statusText = line.AddComponent<FittedText>();
        statusText.maxFontSize = 40;
        statusText.minFontSize = 30;
        screen.statusText = statusText;
        var detail = Label(s, "Detail", new Vector2(0.5f, 1f), new Vector2(70, -158), new Vector2(700, 160), "", 30, Dim);
        var detailLabel = detail.GetComponent<Engine.UI.Text>();
        detailLabel.Alignment = TextAlignment.Left;
        detailLabel.VerticalAlignment = TextVerticalAlignment.Top;
        detailLabel.LineSpacing = 1.1f;
        var detailText = detail.AddComponent<FittedText>();
        detailText.maxFontSize = 30;
        detailText.minFontSize = 22;
        detailText.maxLines = 4;
        screen.detailText = detailText;

        screen.playButton = PillButton(p, "PlayButton", new Vector2(0.5f, 0f), new Vector2(-220, 120), new Vector2(400, 130), "\u25B6 PLAY IT", Accent, ButtonText);
        screen.closeButton = PillButton(p, "CloseButton", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(400, 130), "CLOSE", PanelLight, White);
        screen.closeSideX = 220;
        // The shadows are the buttons' siblings: they go and move with them.
        screen.playShadow = p.Find("PlayButtonShadow")?.GetComponent<RectTransform>();
        screen.closeShadow = p.Find("CloseButtonShadow")?.GetComponent<RectTransform>();
        screen.playButton.GameObject.SetActive(false);
        screen.playShadow?.GameObject.SetActive(false);
        return go;
    }

    static void Heading(Transform parent, string name, float y, string text)
        => Label(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(Inner, 60), text, 40, Accent, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;

    /// <summary>Left-aligned wrapped lines from the top of a box of <paramref name="height"/>.</summary>
    static void Lines(Transform parent, string name, float y, float height, string text, float size, Vector4 color)
    {
        var t = Label(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(Inner, height), text, size, color)
            .GetComponent<Engine.UI.Text>();
        t.Alignment = TextAlignment.Left;
        t.VerticalAlignment = TextVerticalAlignment.Top;
        t.Wrap = true;
        t.LineSpacing = 1.12f;
    }

    /// <summary>The path field: a dark rounded box with the text, its placeholder and a gold
    /// caret; <paramref name="rim"/> is the gold rim shown while typing.</summary>
    static InputField PathField(Transform parent, Vector2 position, Vector2 size, out Zarvo.Entities.Node rim)
    {
        var top = new Vector2(0.5f, 1f);
        var rimRt = Box(parent, "PathRim", top, position, size + new Vector2(12, 12), Gold, ImageShape.RoundedRectangle, 30);
        rim = rimRt.GameObject.AddComponent<UiNode>();
        rimRt.GameObject.SetActive(false);
        var rt = Anchored(parent, "PathField", top, position, size);
        var back = Rounded(rt.GameObject, 26, FieldBack);
        var area = Stretch(rt.Transform, "Text");
        area.OffsetMin = new Vector2(28, 0);
        area.OffsetMax = new Vector2(-28, 0);
        var text = Text(area.GameObject, "", 36, White, false);
        var hint = Stretch(area.Transform, "Placeholder");
        var hintText = Text(hint.GameObject, PathHint, 34, new Vector4(1f, 1f, 1f, 0.38f), false);
        hintText.Alignment = TextAlignment.Left;
        hintText.Wrap = false;
        var caret = Anchored(area.Transform, "Caret", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(4, 50));
        caret.Pivot = new Vector2(0f, 0.5f);
        var caretImage = caret.GameObject.AddComponent<Image>();
        caretImage.Color = Gold;
        caretImage.RaycastTarget = false;
        caretImage.Enabled = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.TextComponent = text;
        field.Placeholder = hintText;
        field.Caret = caretImage;
        field.CharacterLimit = 4096;
        return field;
    }
}
