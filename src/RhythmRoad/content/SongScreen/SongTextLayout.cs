using System.Numerics;
using Engine;
using Engine.UI;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>The block of a <see cref="SongText"/> for any layout: the current song's title in
/// gold capitals with a shadow, on one line that fits <paramref name="size"/> (smaller type,
/// then "…", for a long title).</summary>
internal static class SongTextLayout
{
    public static SongText Build(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Label(parent, name, anchor, position, size, "", fontSize, Gold, bold: true, shadow: true);
        var fitted = label.AddComponent<FittedText>();
        fitted.maxFontSize = fontSize;
        fitted.minFontSize = fontSize * 0.55f;
        var node = label.AddComponent<SongText>();
        node.songText = fitted;
        node.upperCase = true;
        return node;
    }
}
