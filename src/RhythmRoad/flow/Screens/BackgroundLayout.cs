/*
 * Builds a new backdrop object tree on each call and hands its fill node to the Background screen,
 * which fades that node as states change.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The backdrop's template: a night-blue fill with a soft violet glow towards the top.</summary>
internal static class BackgroundLayout
{
    public const string Path = ScreensFolder + "screen.background";

    public static GameObject Build()
    {
        var screen = ScreenRoot<Background>("Background", 0, 0.2f, 0.5f, out var go);
        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<CanvasGroup>();
        Fill(bg.GameObject, Night);
        var glow = Box(bg.Transform, "Glow", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1500, 1500), Violet, ImageShape.Circle);
        // Parented to the glow and centred in it, 900 wide against 1500, so it follows if the glow
        // is moved.
        Box(glow.Transform, "Core", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900), new Vector4(0.22f, 0.13f, 0.40f, 1f), ImageShape.Circle);
        // Background skips its fades while this field is null, so leaving it unassigned would stop
        // them without an error.
        screen.background = bg.GameObject.AddComponent<UiNode>();
        return go;
    }
}
