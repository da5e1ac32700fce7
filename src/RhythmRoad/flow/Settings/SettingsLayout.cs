/*
 * Builds the settings screen's object tree and connects it to the Settings component. Build puts
 * the title and the back button on the screen's root and the rest on one panel, from top to bottom
 * at fixed offsets from its top edge, with helpers for the rows. The controls Settings handles
 * itself go into its fields, which it reads with null checks, so a forgotten assignment gives a
 * control that silently does nothing. The switches and the sensitivity bar carry their own
 * components instead. Texts such as the version are placeholders, replaced when the screen shows.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The settings screen's template: the title and the back button at the top, then one
/// panel with the music, sound and vibration switches, the steering-sensitivity bar, the audio
/// offset with the button to its calibration, the no-ads and restore buttons, the leaderboard and privacy buttons and the version label.</summary>
internal static class SettingsLayout
{
    public const string Path = ScreensFolder + "screen.settings";

    public const float PanelWidth = 920, PanelHeight = 1440;
    static readonly Vector4 PanelBack = new(0.13f, 0.08f, 0.28f, 1f);
    static readonly Vector4 RowBack = new(0.19f, 0.12f, 0.37f, 1f);
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.6f);

    public static GameObject Build()
    {
        var settings = ScreenRoot<Settings>("Settings", 50, 0f, 0.15f, out var go);

        Label(go.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 130), "SETTINGS", 96, Gold, bold: true, shadow: true);
        settings.closeButton = BackButton(go.Transform);

        var panel = Anchored(go.Transform, "Foreground", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(PanelWidth, PanelHeight));
        // Made before the back, so it lies under it. Both have the same size, so what shows is a
        // strip 14 units high below the panel.
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(PanelWidth, PanelHeight), Shadow, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight), PanelBack, ImageShape.RoundedRectangle, 60);
        // Settings pops this node in at every showing. The title and the back button hang on the
        // root, not on the panel, so they do not move with it.
        settings.foreground = panel.GameObject.AddComponent<UiNode>();
        var top = new Vector2(0.5f, 1f);

        SwitchRow<ButtonToggleMusic>(panel.Transform, "Music", -100, "MUSIC", "\u266B");
        SwitchRow<ButtonToggleSound>(panel.Transform, "Sound", -230, "SOUND", "\u266A");
        var vibration = SwitchRow<ButtonToggleVibration>(panel.Transform, "Vibration", -360, "VIBRATION", null);
        PhoneIcon(vibration.Transform);
        // The node is on the whole row, so Settings hides icon, name and switch together where the
        // device cannot vibrate. The other rows have fixed positions, so the place then stays
        // empty.
        settings.vibrationToggle = vibration.GameObject.AddComponent<UiNode>();

        SensitivityBar(panel.Transform, -560);
        OffsetRow(settings, panel.Transform, -790);

        // Settings hides a button's shadow by looking for a sibling called the button's name plus
        // "Shadow", here NoAdsButtonShadow. A shadow under another name or parent would stay
        // visible once ads are off.
        var noAds = PillButton<ButtonNoAds>(panel.Transform, "NoAdsButton", top, new Vector2(0, -935), new Vector2(780, 130), "REMOVE ADS", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 52);
        var cost = Label(noAds.Transform, "Cost", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(180, 80), "", 44, new Vector4(0.16f, 0.07f, 0.02f, 1f), bold: true);
        noAds.cost = cost.AddComponent<Zarvo.Entities.Text>();
        settings.noAds = noAds;
        settings.restoreButton = PillButton<AdButton>(panel.Transform, "RestoreButton", top, new Vector2(0, -1080), new Vector2(780, 110), "RESTORE PURCHASES", PanelLight, White, 42);

        // The pair covers -390 to -10 and 10 to 390, so together the two buttons are as wide as
        // the 780-unit buttons above.
        settings.leaderboardsButton = PillButton<ExtendedButton>(panel.Transform, "LeaderboardsButton", top, new Vector2(-200, -1215), new Vector2(380, 110), "LEADERBOARDS", PanelLight, White, 38);
        settings.privacyButton = PillButton<ExtendedButton>(panel.Transform, "PrivacyButton", top, new Vector2(200, -1215), new Vector2(380, 110), "PRIVACY", PanelLight, White, 38);

        // The version label takes taps (the hidden gesture) but looks like plain text.
        var versionRt = Anchored(panel.Transform, "Version", top, new Vector2(0, -1360), new Vector2(600, 90));
        var hit = versionRt.GameObject.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0);
        var versionText = Stretch(versionRt.Transform, "Text");
        Text(versionText.GameObject, "VERSION   v1.0.0", 36, Dim, false);
        settings.version = versionText.GameObject.AddComponent<Zarvo.Entities.Text>();
        settings.versionButton = versionRt.GameObject.AddComponent<Zarvo.Entities.Button>();
        return go;
    }

    /// <summary>The back arrow at the top left, in the place of the corner buttons.</summary>
    internal static Zarvo.Entities.Button BackButton(Transform parent)
    {
        var button = CornerButton<ExtendedButton>(parent, "BackButton", out var face);
        Label(face, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(-4, 0), new Vector2(110, 110), "\u25C0", 60, White, bold: true);
        return button;
    }

    /// <summary>A row of the panel with an icon, a name and a switch at the right.</summary>
    static RectTransform SwitchRow<T>(Transform panel, string name, float y, string text, string icon) where T : ButtonToggle, new()
    {
        var row = Anchored(panel, name + "Row", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(820, 120));
        Box(row.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 120), RowBack, ImageShape.RoundedRectangle, 34);
        // A null icon leaves the 80 by 80 place at the left free. The vibration row fills it with
        // PhoneIcon, which uses the same position and size.
        if (icon != null) Label(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80), icon, 56, Gold, bold: true);
        Label(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(420, 80), text, 50, White, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        ToggleSwitch<T>(row.Transform, "Switch", new Vector2(1f, 0.5f), new Vector2(-100, 0));
        return row;
    }

    /// <summary>The audio-offset row: the name, the offset in use and the button that opens the calibration.</summary>
    static void OffsetRow(Settings settings, Transform panel, float y)
    {
        // This row writes offsetText and calibrateButton into settings itself, so nothing is
        // returned to Build. Settings rewrites the "0 ms" at each showing and whenever the audio
        // offset changes.
        var row = Anchored(panel, "OffsetRow", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(820, 120));
        Box(row.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 120), RowBack, ImageShape.RoundedRectangle, 34);
        Label(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(300, 80), "AUDIO", 50, White, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var value = Label(row.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(220, 70), "0 ms", 46, Gold, bold: true);
        value.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        settings.offsetText = value.AddComponent<Zarvo.Entities.Text>();
        settings.calibrateButton = PillButton<ExtendedButton>(row.Transform, "CalibrateButton", new Vector2(1f, 0.5f), new Vector2(-155, 0), new Vector2(270, 84), "CALIBRATE", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 36);
    }

    /// <summary>A phone between two short buzz marks, drawn with shapes, in the icon's place of a row.</summary>
    static void PhoneIcon(Transform row)
    {
        var icon = Anchored(row, "Icon", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        var body = Box(icon.Transform, "Phone", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 54), Gold, ImageShape.RoundedRectangle, 8);
        // Painted in the colour of the row's back, so it looks like a hole in the gold body and
        // must follow that colour. Moved up by 3, it leaves 6 units above and 12 below.
        Box(body.Transform, "Screen", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(24, 36), RowBack, ImageShape.RoundedRectangle, 4);
        foreach (var x in new[] { -30f, 30f })
            Box(icon.Transform, "Buzz", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(7, 30), Gold, ImageShape.RoundedRectangle, 3.5f);
    }

    /// <summary>The steering-sensitivity row: the name and the percentage above a bar whose
    /// handle is a dot in a ring, with a mark at the middle (100 %) and the ends named.</summary>
    static void SensitivityBar(Transform panel, float y)
    {
        // The heading and the percentage hang from the row's top edge, the bar from its bottom.
        // Measured from the bottom of the 220 units, the labels cover 135 to 205 and the bar 35 to
        // 125.
        var row = Anchored(panel, "SensitivityRow", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(820, 220));
        Box(row.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 220), RowBack, ImageShape.RoundedRectangle, 34);
        Label(row.Transform, "Label", new Vector2(0f, 1f), new Vector2(250, -50), new Vector2(420, 70), "STEERING", 50, White, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var value = Label(row.Transform, "Value", new Vector2(1f, 1f), new Vector2(-130, -50), new Vector2(200, 70), "100%", 48, Gold, bold: true);
        value.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;

        // The bar takes presses over its whole height, so a finger need not hit the thin track.
        var bar = Anchored(row.Transform, "Scrollbar", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(740, 90));
        var hit = bar.GameObject.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0);
        var track = Box(bar.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 22), new Vector4(1f, 1f, 1f, 0.16f), ImageShape.RoundedRectangle, 11);
        var fill = Stretch(track.Transform, "Fill");
        var fillImage = Rounded(fill.GameObject, 11, Accent);
        fillImage.RaycastTarget = false;
        // The image spans the whole track and FillAmount cuts it off at the handle's centre. With
        // the size 0.1 set below, SensitivityScrollbar writes v × 0.9 + 0.05: 0.05 at the low end,
        // 0.5 in the middle and 0.95 at the high end.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.5f;
        // The middle of the bar is the value 0.5, which stands for sensitivity 1. Made before the
        // sliding area, the mark lies under the handle.
        Box(bar.Transform, "Middle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, 44), new Vector4(1f, 1f, 1f, 0.55f), ImageShape.RoundedRectangle, 3);
        Label(row.Transform, "Low", new Vector2(0f, 0f), new Vector2(80, 24), new Vector2(140, 40), "LOW", 28, Dim, bold: true);
        Label(row.Transform, "High", new Vector2(1f, 0f), new Vector2(-80, 24), new Vector2(140, 40), "HIGH", 28, Dim, bold: true);

        var sliding = Stretch(bar.Transform, "SlidingArea");
        var handle = UiSystem.CreateObject("Handle", sliding.Transform);
        // The ring and the dot are siblings so that a press can grow them by different factors
        // (1.65 and 1.4); the core is under the dot and grows with it. The ring comes first, so
        // the dot covers its middle and leaves 13 units visible around.
        var outline = Box(handle.Transform, "Outline", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), WithAlpha(Accent, 0.35f), ImageShape.Circle);
        var dot = Box(handle.Transform, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58), White, ImageShape.Circle);
        Box(dot.Transform, "Core", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), Accent, ImageShape.Circle);

        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.Direction = ScrollbarDirection.LeftToRight;
        scrollbar.HandleArea = sliding;
        scrollbar.Handle = handle;
        // A tenth of the 740 units makes the handle 74 wide, so its centre runs from 37 to 703.
        // SensitivityScrollbar reads this size for the fill, so the two keep in step when it
        // changes.
        scrollbar.Size = 0.1f;
        scrollbar.UseColorTint = false;
        // On the same object as the scrollbar, so it gets the presses and releases of the same
        // area; they start the growing and the snap to the middle.
        var sensitivity = bar.GameObject.AddComponent<SensitivityScrollbar>();
        sensitivity.scrollbar = scrollbar;
        sensitivity.dot = dot.GameObject.AddComponent<UiNode>();
        sensitivity.outline = outline.GameObject.AddComponent<UiNode>();
        sensitivity.fill = fillImage;
        sensitivity.valueText = value.AddComponent<Zarvo.Entities.Text>();
    }
}
