using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The in-run layer's template: the "+N" coin label (gold, off at start), which the
/// screen moves after the bike.</summary>
internal static class GameLayout
{
    public const string Path = ScreensFolder + "screen.game";

    public static GameObject Build()
    {
        var game = ScreenRoot<Game>("Game", 10, 0f, 0f, out var go);
        var label = Anchored(go.Transform, "CollectedText", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(320, 100));
        Text(label.GameObject, "+0", 72, Gold, bold: true);
        var node = label.GameObject.AddComponent<Zarvo.Entities.Text>();
        node.disableOnStart = true;
        game.collectedText = node;
        game.collectedTextRect = label;
        return go;
    }
}
