using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The pause button's template: a rounded corner button with two bars at the top
/// left; its whole square takes the press and its face is tinted.</summary>
internal static class PauseButtonLayout
{
    public const string Path = ScreensFolder + "screen.pause_button";

    public static GameObject Build()
    {
        var screen = ScreenRoot<PauseButton>("PauseButton", 35, 0f, 0.15f, out var go);
        var button = CornerButton(go.Transform, "Button", new Vector2(0f, 1f), new Vector2(PauseButton.ShownX, -40), 120, out var face);
        foreach (var x in new[] { -17f, 17f })
            Box(face.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(20, 56), White, ImageShape.RoundedRectangle, 8);
        screen.pauseButton = button;
        return go;
    }
}
