using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The coin counter's template: a rounded pill at the top right with a coin icon and
/// the balance.</summary>
internal static class CurrencyLayout
{
    public const string Path = ScreensFolder + "screen.currency";

    public static GameObject Build()
    {
        var screen = ScreenRoot<Currency>("Currency", 40, 0f, 0.3f, out var go);
        var container = Cornered(go.Transform, "Coins", new Vector2(1f, 1f), new Vector2(-36, -50), new Vector2(320, 100));
        Box(container.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 100), Panel, ImageShape.RoundedRectangle, 50);
        var icon = Box(container.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(84, 84), CoinDark, ImageShape.Circle);
        Box(icon.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(66, 66), CoinGold, ImageShape.Circle);
        Box(icon.Transform, "Shine", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(14, 40), new Vector4(1f, 0.95f, 0.7f, 1f), ImageShape.RoundedRectangle, 7);
        var text = Label(container.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 90), "1000", 58, White, bold: true);
        text.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        screen.coinsText = text.AddComponent<Zarvo.Entities.Text>();
        screen.coinsIcon = icon.GameObject.AddComponent<UiNode>();
        screen.coinsContainer = container.GameObject.AddComponent<UiNode>();
        screen.defaultCoinsContainerPosition = container.Transform.LocalPosition;
        return go;
    }
}
