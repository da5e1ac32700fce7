/*
 * Builds the song list's plate as a tree of UI objects and wires its parts into a SongElement,
 * which does the work afterwards. The title starts empty; SongElement.Refresh writes it on enable
 * and on each song change. SongLayout also hands the same title text to the Song screen, so both
 * write to one object.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>The "now playing" plate as a block: a rounded plate with the music icon, the
/// caption "NOW PLAYING", the current song's title on one fitting line and a play mark on the
/// right (a touch on the plate plays the song).</summary>
internal static class SongElementLayout
{
    public static readonly Vector2 Size = new(960, 140);

    public static SongElement Build(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var root = Anchored(parent, name, anchor, position, Size);
        var plateRt = Stretch(root.Transform, "Plate");
        var plate = Rounded(plateRt.GameObject, 44, PanelLight);

        // Matches the plate's size and centre, so the edge anchors of the icon, caption and play
        // mark fall on the plate's own edges.
        var decoration = Anchored(root.Transform, "Decoration", new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        var icon = Box(decoration.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(76, 0), new Vector2(100, 100), Violet, ImageShape.Circle);
        Label(icon.Transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(100, 100), "\u266B", 60, Gold, bold: true);
        var caption = Label(decoration.Transform, "Caption", new Vector2(0f, 1f), new Vector2(150 + 300, -34), new Vector2(600, 40), "NOW PLAYING", 28, WithAlpha(White, 0.7f), bold: true);
        caption.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var mark = Box(decoration.Transform, "Play", new Vector2(1f, 0.5f), new Vector2(-74, 0), new Vector2(92, 92), Accent, ImageShape.Circle);
        Label(mark.Transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(92, 92), "\u25B6", 46, White, bold: true);

        // The x is 150 plus half the width, as for the caption, so both start at 150. The title
        // ends at 790, short of the play mark's left edge at 960 - 74 - 46 = 840.
        var title = Label(root.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(150 + 320, -16), new Vector2(640, 76), "", 56, Gold, bold: true, shadow: true);
        title.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var fitted = title.AddComponent<FittedText>();
        fitted.maxFontSize = 56;
        fitted.minFontSize = 34;
        // SongCatalog.ShowTitle looks for this placeholder to choose SetData over SetValue.
        fitted.parameter = "{0}";

        var element = root.GameObject.AddComponent<SongElement>();
        StyleButton(element, plate);
        element.background = plateRt.GameObject.AddComponent<UiNode>();
        element.decoration = decoration.GameObject.AddComponent<UiNode>();
        // Until this is set, a Refresh finds a null text and writes nothing.
        element.songTile = fitted;
        return element;
    }
}
