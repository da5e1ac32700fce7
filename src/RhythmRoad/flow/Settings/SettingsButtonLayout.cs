using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The settings corner button's template: a rounded corner button with a gear at the
/// top left of the menu, where the pause button sits during a run.</summary>
internal static class SettingsButtonLayout
{
    public const string Path = ScreensFolder + "screen.settings_button";

    public static GameObject Build()
    {
        var screen = ScreenRoot<SettingsButton>("SettingsButton", 36, 0f, 0.15f, out var go);
        var button = CornerButton<ButtonCorner>(go.Transform, "Button", out var face);
        Label(face, "Gear", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(110, 110), "\u2699", 84, White, bold: true);
        screen.settingsButton = button;
        return go;
    }
}
