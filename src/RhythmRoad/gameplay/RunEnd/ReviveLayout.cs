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
/// button and, below the panel, the skip button.
/// </summary>
internal static class ReviveLayout
{
    public const string Path = ScreensFolder + "screen.revive";
    public const int Order = 27;

    public static GameObject Build()
    {
        var revive = ScreenRoot<Revive>("Revive", Order, 0.3f, 0.3f, out var go);
        var back = Stretch(go.Transform, "Background");
        Fill(back.GameObject, WithAlpha(Night, 0.5f)).RaycastTarget = true;
        var backNode = back.GameObject.AddComponent<UiNode>();
        backNode.disableOnStart = true;
        revive.background = backNode;

        var panel = Anchored(go.Transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(860, 880));
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(860, 880), Shadow, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 880), Panel, ImageShape.RoundedRectangle, 60);
        Label(panel.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 345), new Vector2(800, 130), "CONTINUE?", 100, Gold, bold: true, shadow: true);

        var ring = Anchored(panel.Transform, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(380, 380));
        Box(ring.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 380), new Vector4(1, 1, 1, 0.12f), ImageShape.Circle);
        var fillRt = Stretch(ring.Transform, "Forground");
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.Circle;
        fill.Color = Accent;
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        revive.forground = fillRt.GameObject.AddComponent<UiNode>();
        Box(ring.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Panel, ImageShape.Circle);
        var heart = Label(ring.Transform, "Decoration", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(260, 260), "\u2665", 190, new Vector4(0.95f, 0.25f, 0.35f, 1f), bold: true);
        revive.decoration = heart.AddComponent<UiNode>();

        revive.continueButton = FinishLayout.Pill<AdButton>(panel.Transform, "ContinueButton", new Vector2(0, -300), new Vector2(640, 160), "\u25B6  REVIVE", FinishLayout.VideoGreen, White, 64);
        var skip = FinishLayout.Pill<ExtendedButton>(go.Transform, "SkipButton", new Vector2(0, -720), new Vector2(420, 120), "NO THANKS", WithAlpha(PanelLight, 0.9f), new Vector4(1, 1, 1, 0.85f), 44);
        skip.GameObject.AddComponent<CanvasGroup>();   // it fades in as a whole
        revive.skipButton = skip;
        revive.parent = panel.GameObject.AddComponent<UiNode>();
        return go;
    }
}
