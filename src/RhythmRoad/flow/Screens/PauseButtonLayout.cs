using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The pause button's template: a rounded corner button with two bars at the top
/// left.</summary>
internal static class PauseButtonLayout
{
    public const string Path = ScreensFolder + "screen.pause_button";

    public static GameObject Build()
    {
        var screen = ScreenRoot<PauseButton>("PauseButton", 35, 0f, 0.15f, out var go);
        var button = CornerButton<ButtonCorner>(go.Transform, "Button", out var face);
        button.isCancel = true;   // Escape, or the gamepad's B or Start, pauses the run
        foreach (var x in new[] { -17f, 17f })
            Box(face, "Bar", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(20, 56), White, ImageShape.RoundedRectangle, 8);
        screen.pauseButton = button;
        return go;
    }
}
