using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The in-run layer's template: the "+N" coin label (gold, off at start), which the
/// screen moves after the bike, above the rider; and the run's coin total in the top right
/// corner, where the coin counter sits outside a run.</summary>
internal static class GameLayout
{
    public const string Path = ScreensFolder + "screen.game";

    public static GameObject Build()
    {
        var game = ScreenRoot<Game>("Game", 10, 0f, 0f, out var go);
        var label = Anchored(go.Transform, "CollectedText", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(320, 100));
        Text(label.GameObject, "+0", 72, Gold, bold: true);
        var node = label.GameObject.AddComponent<Zarvo.Entities.Text>();
        node.disableOnStart = true;
        game.collectedText = node;
        game.collectedTextRect = label;

        var total = Cornered(go.Transform, "CoinsTotal", new Vector2(1f, 1f), new Vector2(-36, -50), new Vector2(280, 100));
        Box(total.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 100), Panel, ImageShape.RoundedRectangle, 50);
        var icon = Box(total.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(84, 84), CoinDark, ImageShape.Circle);
        Box(icon.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(66, 66), CoinGold, ImageShape.Circle);
        var count = Label(total.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(35, 0), new Vector2(170, 90), "0", 58, White, bold: true);
        count.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        game.coinsTotalText = count.AddComponent<Zarvo.Entities.Text>();
        return go;
    }
}
