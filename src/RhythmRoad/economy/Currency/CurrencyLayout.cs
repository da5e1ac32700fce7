/*
 * Builds the counter screen and hands Currency the text it writes, the icon coins fly to and the
 * pill it scales and shakes.
 */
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
        var container = CoinPill(go.Transform, out var text, out var icon);
        screen.coinsText = text.AddComponent<Zarvo.Entities.Text>();
        // Flying coins are parented to this node; without it Currency ignores a coin request.
        screen.coinsIcon = icon.GameObject.AddComponent<UiNode>();
        screen.coinsContainer = container.GameObject.AddComponent<UiNode>();
        // OnStartShowing and the refusal shake put the pill back here; Awake sets it again if the
        // container is already assigned.
        screen.defaultCoinsContainerPosition = container.Transform.LocalPosition;
        return go;
    }
}
