using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The revive offer's template, under the level panel (which the offer grows and lowers): a
/// soft backdrop, a panel with "CONTINUE?", the countdown ring around a heart, the video
/// button and the skip button, all clear of the toast's place at the bottom.
/// </summary>
internal static class ReviveLayout
{
    public const string Path = ScreensFolder + "screen.revive";
    public const int Order = 27;

    /// <summary>The panel is opaque, so the ring's hole (the same colour) hides the ring's fill.</summary>
    static readonly Vector4 PanelOpaque = new(0.105f, 0.068f, 0.23f, 1f);

    public static GameObject Build()
    {
        var revive = ScreenRoot<Revive>("Revive", Order, 0.3f, 0.3f, out var go);
        var back = Stretch(go.Transform, "Background");
        Fill(back.GameObject, WithAlpha(Night, 0.5f)).RaycastTarget = true;
        var backNode = back.GameObject.AddComponent<UiNode>();
        backNode.disableOnStart = true;
        revive.background = backNode;

        var panel = Anchored(go.Transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(860, 900));
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(860, 900), Shadow, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 900), PanelOpaque, ImageShape.RoundedRectangle, 60);
        Label(panel.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 350), new Vector2(800, 130), "CONTINUE?", 100, Gold, bold: true, shadow: true);

        var ring = Anchored(panel.Transform, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(360, 360));
        Box(ring.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 360), new Vector4(1, 1, 1, 0.12f), ImageShape.Circle);
        var fillRt = Stretch(ring.Transform, "Forground");
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.Circle;
        fill.Color = Accent;
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        revive.forground = fillRt.GameObject.AddComponent<UiNode>();
        Box(ring.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(284, 284), PanelOpaque, ImageShape.Circle);
        var heart = Label(ring.Transform, "Decoration", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(240, 240), "\u2665", 180, new Vector4(0.95f, 0.25f, 0.35f, 1f), bold: true);
        revive.decoration = heart.AddComponent<UiNode>();

        revive.continueButton = FinishLayout.Pill<AdButton>(panel.Transform, "ContinueButton", new Vector2(0, -180), new Vector2(640, 150), "\u25B6  REVIVE", FinishLayout.VideoGreen, White, 62);
        var skip = FinishLayout.Pill<ExtendedButton>(panel.Transform, "SkipButton", new Vector2(0, -350), new Vector2(420, 110), "NO THANKS", PanelLight, new Vector4(1, 1, 1, 0.85f), 42);
        skip.GameObject.AddComponent<CanvasGroup>();   // it fades in as a whole
        revive.skipButton = skip;
        revive.parent = panel.GameObject.AddComponent<UiNode>();
        return go;
    }
}
