/*
 * Builds the tutorial screen's object tree: the root carries the Tutorial component, a holder
 * under it groups the band and the text, and the component is given the holder's node before the
 * root is returned.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The tutorial's template: the steering instruction on a rounded band over the
/// road, below the menu's hint and above its buttons.</summary>
internal static class TutorialLayout
{
    public const string Path = ScreensFolder + "screen.tutorial";

    public static GameObject Build()
    {
        var tutorial = ScreenRoot<Tutorial>("Tutorial", 25, 0.2f, 0.3f, out var go);
        var holder = Anchored(go.Transform, "TutorialText", new Vector2(0.5f, 0.21f), Vector2.Zero, new Vector2(940, 110));
        // The radius of 55 is half the height of 110, so the band's ends are half circles.
        Box(holder.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 110), WithAlpha(Night, 0.6f), ImageShape.RoundedRectangle, 55);
        Label(holder.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100), "\u2190  TOUCH AND DRAG TO STEER  \u2192", 48, White, bold: true, shadow: true);
        // The node sits on the holder, not the label, so moving or scaling it carries band and
        // text together.
        tutorial.tutorialText = holder.GameObject.AddComponent<UiNode>();
        return go;
    }
}
