/*
 * Builds the level panel as a tree of UI objects, then hands its moving parts to the Progress
 * component, which fills, scales and moves them at run time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The level panel's template: a rounded panel at the top with "LEVEL {0}" and the
/// bar of the player's progress.</summary>
internal static class ProgressLayout
{
    public const string Path = ScreensFolder + "screen.progress";

    public static GameObject Build()
    {
        var progress = ScreenRoot<Progress>("Progress", 30, 0f, 0f, out var go);
        var panel = Anchored(go.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(660, 170));
        // Same size as Back but 8 units lower, and added first so that Back draws over it, leaving
        // a thin strip visible below.
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(660, 170), Shadow, ImageShape.RoundedRectangle, 40);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 170), Panel, ImageShape.RoundedRectangle, 40);
        var level = Label(panel.Transform, "Level", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(600, 80), "LEVEL 1", 60, Gold, bold: true);
        var textLevel = level.AddComponent<TextPro>();
        // Refresh passes level + 1, so level 0 reads "LEVEL 1", like the label's initial text.
        textLevel.parameter = "LEVEL {0}";
        var track = Box(panel.Transform, "Track", new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(580, 36), new Vector4(1, 1, 1, 0.14f), ImageShape.RoundedRectangle, 18);
        var fill = FillBar(track.Transform, 5, 13, Accent);
        fill.RaycastTarget = false;
        progress.progressBar = fill.GameObject.AddComponent<UiNode>();
        // Sits on the panel, so tweens carry the shadow, label and bar together.
        progress.progressNode = panel.GameObject.AddComponent<UiNode>();
        progress.textLevel = textLevel;
        // MoveHome tweens to this y; keep it equal to the panel's offset above.
        progress.positionY = -250;
        return go;
    }
}
