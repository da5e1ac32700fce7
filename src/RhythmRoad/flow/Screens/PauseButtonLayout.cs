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
        var rt = Cornered(go.Transform, "Button", new Vector2(0f, 1f), new Vector2(PauseButton.ShownX, -40), new Vector2(120, 120));
        Box(rt.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -7), new Vector2(120, 120), Shadow, ImageShape.RoundedRectangle, 34);
        var faceRt = Stretch(rt.Transform, "Face");
        var image = Rounded(faceRt.GameObject, 34, Panel);
        image.RaycastTarget = false;
        foreach (var x in new[] { -17f, 17f })
            Box(faceRt.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(20, 56), White, ImageShape.RoundedRectangle, 8);
        // The hit area is the whole corner button; its face is tinted on press.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0);
        var button = rt.GameObject.AddComponent<ButtonCorner>();
        StyleButton(button, image);
        button.isDependentContent = false;
        screen.pauseButton = button;
        return go;
    }
}
