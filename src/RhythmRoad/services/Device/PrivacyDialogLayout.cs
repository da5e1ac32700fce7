/*
 * Builds the object tree of the privacy question in code and returns its root. Build creates the
 * root together with its PrivacyDialog component, hangs the panel and its contents below it, and
 * fills in the dialog's fields as the parts they refer to are made. When to ask and what an answer
 * does are left to PrivacyDialog.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The privacy question's template: a panel over the dimmed game with a shield, the
/// question, where the policy can be read, and the two answers.</summary>
internal static class PrivacyDialogLayout
{
    public const string Path = ScreensFolder + "popup.privacy";

    /// <summary>
    /// The offsets in Build are fixed numbers fitted to this size: the lowest button, centred 985
    /// below the top and 110 high, ends at 1040 and leaves 80 of the 1120.
    /// </summary>
    const float Width = 920, Height = 1120;

    public static GameObject Build()
    {
        var dialog = ScreenRoot<PrivacyDialog>("PrivacyDialog", 93, 0.2f, 0.15f, out var go);
        var panel = DimmedPanel(go.Transform, new Vector2(Width, Height), new Vector4(0.13f, 0.08f, 0.28f, 1f), 0.78f);
        dialog.panel = panel.GameObject.AddComponent<UiNode>();
        dialog.popDelay = 0.3f;

        var top = new Vector2(0.5f, 1f);
        var shield = Anchored(panel.Transform, "Shield", top, new Vector2(0, -130), new Vector2(150, 150));
        // The glow is 150 wide and the disc 112, so a ring of 19 shows round the disc.
        Box(shield.Transform, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), WithAlpha(Accent, 0.25f), ImageShape.Circle);
        Box(shield.Transform, "Disc", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112), Accent, ImageShape.Circle);
        Label(shield.Transform, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(112, 112), "\u2713", 70, White, bold: true);
        Label(panel.Transform, "Title", top, new Vector2(0, -265), new Vector2(840, 100), "YOUR PRIVACY", 72, Gold, bold: true, shadow: true);
        var question = Label(panel.Transform, "Question", top, new Vector2(0, -475), new Vector2(800, 300), PrivacyDialog.Question, 40, White);
        question.GetComponent<Engine.UI.Text>().LineSpacing = 1.12f;
        Label(panel.Transform, "Policy", top, new Vector2(0, -680), new Vector2(800, 90),
            "You can read the privacy policy at any time from the settings.", 32, new Vector4(1, 1, 1, 0.6f));

        // PrivacyDialog's acceptButton and rejectButton read yesButton and noButton, so swapping
        // these two assignments would swap the answers.
        dialog.yesButton = PillButton<ExtendedButton>(panel.Transform, "AcceptButton", top, new Vector2(0, -830), new Vector2(760, 130),
            "ALLOW", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 54);
        dialog.noButton = PillButton<ExtendedButton>(panel.Transform, "RejectButton", top, new Vector2(0, -985), new Vector2(760, 110),
            "NO THANKS", PanelLight, White, 44);
        return go;
    }
}
