/*
 * Builds the debug popup's object tree in code and hands its parts to the DebugPopup component.
 * Build makes the root and the panel, then places the rows from top to bottom at fixed y offsets
 * from the panel's top edge, so enlarging a row means moving the ones under it. The row helpers
 * give back the component whose content changes later, and Build stores it in the popup's fields.
 * No click handlers are attached here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The debug popup's template: a dimmed screen behind a panel with the two ids, the two
/// music lists and the developer's buttons in two columns, and close at the bottom.</summary>
internal static class DebugPopupLayout
{
    public const string Path = ScreensFolder + "popup.debug";

    /// <summary>
    /// The rows are placed by hand against this height: the close button is centred 1480 below the
    /// top and is 120 high, so it ends at 1540 and leaves 100 units under it.
    /// </summary>
    const float Width = 940, Height = 1640;
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.6f);
    static readonly Vector4 FieldBack = new(0.19f, 0.12f, 0.37f, 1f);

    public static GameObject Build()
    {
        var popup = OverlayRoot<DebugPopup>("DebugPopup", 80, out var go);
        var panel = DimmedPanel(go.Transform, new Vector2(Width, Height), new Vector4(0.10f, 0.07f, 0.20f, 1f), 0.75f, name: "Parent");
        panel.GameObject.AddComponent<CanvasGroup>();
        popup.parent = panel.GameObject.AddComponent<UiNode>();
        var top = new Vector2(0.5f, 1f);
        Label(panel.Transform, "Title", top, new Vector2(0, -100), new Vector2(800, 110), "DEBUG", 84, Gold, bold: true, shadow: true);

        popup.ironsourceText = IdRow(panel.Transform, "AdNetwork", -230, "AD NETWORK ID");
        popup.appsflyerText = IdRow(panel.Transform, "Attribution", -340, "ATTRIBUTION ID");

        // Both captions sit 80 units above their field. Being 60 and 96 high, the caption ends at
        // 480 and the field starts at 482, so move the two together.
        Caption(panel.Transform, "SongsCaption", -450, "PLAY A SONG'S AUDIO");
        popup.dropdownMusic = DropdownField(panel.Transform, "SongsDropdown", -530);
        Caption(panel.Transform, "MusicCaption", -640, "BUILT-IN MUSIC");
        popup.dropdownMusicStart = DropdownField(panel.Transform, "MusicDropdown", -720);

        // Columns 400 wide, centred 215 either side of the middle, cover -415 to -15 and 15 to
        // 415: a gap of 30 and a total of 830, the width of the rows above and the wide buttons
        // below.
        float left = -215, right = 215, w = 400;
        // The out argument writes the on/off text straight into the popup, so logsState must stay
        // a field: a property cannot be passed as out.
        popup.logsButton = Switch(panel.Transform, "LogsButton", new Vector2(left, -870), w, "LOGS", out popup.logsState);
        popup.fpsButton = Switch(panel.Transform, "FpsButton", new Vector2(right, -870), w, "FRAME RATE", out popup.fpsState);
        popup.cleanCacheButton = PillButton<ExtendedButton>(panel.Transform, "CleanCacheButton", top, new Vector2(left, -1010), new Vector2(w, 110), "CLEAN CACHE", PanelLight, White, 38);
        popup.notificationButton = PillButton<ExtendedButton>(panel.Transform, "NotificationButton", top, new Vector2(right, -1010), new Vector2(w, 110), "TEST NOTIFICATION", PanelLight, White, 34);
        popup.storeFailsButton = Switch(panel.Transform, "StoreFailsButton", new Vector2(left, -1150), w, "STORE FAILS", out popup.storeFailsState);
        popup.nativeAudioButton = Switch(panel.Transform, "NativeAudioButton", new Vector2(right, -1150), w, "NATIVE MP3", out popup.nativeAudioState);
        popup.autoPlayButton = PillButton<ExtendedButton>(panel.Transform, "AutoPlayButton", top, new Vector2(0, -1310), new Vector2(830, 130), DebugPopup.AutoPlayText, Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 52);
        popup.closeButton = PillButton<ExtendedButton>(panel.Transform, "CloseButton", top, new Vector2(0, -1480), new Vector2(830, 120), "CLOSE", PanelLight, White, 46);
        return go;
    }

    static void Caption(Transform parent, string name, float y, string text)
        => Label(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(830, 60), text, 34, Dim, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;

    /// <summary>A row with a name at the left and its value at the right; returns the value.</summary>
    static Zarvo.Entities.Text IdRow(Transform parent, string name, float y, string caption)
    {
        var row = Anchored(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(830, 90));
        Box(row.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(830, 90), FieldBack, ImageShape.RoundedRectangle, 26);
        // Centred at 210 and 380 wide, the caption covers 20 to 400 of the row's 830 units; the
        // value, mirrored from the right edge, covers 430 to 810.
        Label(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(380, 70), caption, 34, Dim, bold: true)
            .GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Left;
        var value = Label(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(-210, 0), new Vector2(380, 70), "", 36, White, bold: false);
        value.GetComponent<Engine.UI.Text>().Alignment = TextAlignment.Right;
        return value.AddComponent<Zarvo.Entities.Text>();
    }

    /// <summary>A drop-down list field with its chosen entry and an arrow.</summary>
    static Dropdown DropdownField(Transform parent, string name, float y)
    {
        var rt = Anchored(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(830, 96));
        var back = Rounded(rt.GameObject, 26, FieldBack);
        var caption = Stretch(rt.Transform, "Caption");
        // The chosen entry's box is inset 30 on the left and 90 on the right. The arrow covers 80
        // to 20 units from the right edge, so the box ends 10 units short of it.
        caption.OffsetMin = new Vector2(30, 0);
        caption.OffsetMax = new Vector2(-90, 0);
        var text = Text(caption.GameObject, "", 38, White, false);
        text.Alignment = TextAlignment.Left;
        text.Wrap = false;
        Label(rt.Transform, "Arrow", new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(60, 60), "\u25BC", 36, Gold, bold: true);
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = text;
        dropdown.TargetGraphic = back;
        dropdown.ItemHeight = 90;
        dropdown.ItemFontSize = 36;
        // Room for six entries of 90 units (6 × 90 = 540).
        dropdown.ListMaxHeight = 540;
        dropdown.ListColor = new Vector4(0.08f, 0.05f, 0.16f, 1f);
        dropdown.ItemColor = FieldBack;
        dropdown.SelectedItemColor = PanelLight;
        return dropdown;
    }

    /// <summary>A button with a name and its on/off state.</summary>
    static Zarvo.Entities.Button Switch(Transform parent, string name, Vector2 position, float width, string text, out Zarvo.Entities.Text state)
    {
        // The pill's own caption stays empty because the name and the state are separate labels,
        // so the state can change without touching the name.
        var button = PillButton<ExtendedButton>(parent, name, new Vector2(0.5f, 1f), position, new Vector2(width, 110), "", PanelLight, White, 38);
        // The name's box starts 30 from the left and ends 130 from the right at any width, 5
        // before the state's box. For a width of 400 it covers 30 to 270 and the state 275 to 385.
        Label(button.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(width * 0.5f - 50, 0), new Vector2(width - 160, 80), text, 36, White, bold: true);
        var value = Label(button.Transform, "State", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 70), "OFF", 36, Gold, bold: true);
        state = value.AddComponent<Zarvo.Entities.Text>();
        return button;
    }
}
