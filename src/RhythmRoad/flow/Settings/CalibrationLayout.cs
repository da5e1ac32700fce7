using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The audio calibration's template: the title and the back button at the top, the
/// hint, the four beat dots, the round tap pad, the strip of the taps' errors (early to the left,
/// late to the right) with the last taps as numbers, the offset and its details, and the save
/// and reset buttons. Opaque: the settings beneath take no presses while it is shown.</summary>
internal static class CalibrationLayout
{
    public const string Path = ScreensFolder + "screen.calibration";

    static readonly Vector4 Back = new(0.09f, 0.05f, 0.2f, 1f);
    static readonly Vector4 PanelBack = new(0.13f, 0.08f, 0.28f, 1f);
    static readonly Vector4 RowBack = new(0.19f, 0.12f, 0.37f, 1f);
    static readonly Vector4 Dim = new(1f, 1f, 1f, 0.6f);
    const float StripHalf = 380f;
    const int LastTaps = 6;

    public static GameObject Build()
    {
        var screen = ScreenRoot<Calibration>("Calibration", 55, 0f, 0.1f, out var go);
        var back = Stretch(go.Transform, "Background");
        Fill(back.GameObject, Back).RaycastTarget = true;

        var top = new Vector2(0.5f, 1f);
        Label(go.Transform, "Title", top, new Vector2(0, -150), new Vector2(760, 130), "AUDIO OFFSET", 88, Gold, bold: true, shadow: true);
        screen.backButton = SettingsLayout.BackButton(go.Transform);

        var content = Anchored(go.Transform, "Foreground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        screen.foreground = content.GameObject.AddComponent<UiNode>();
        var ct = content.Transform;

        Label(ct, "Instruction", top, new Vector2(0, -285), new Vector2(980, 70), "TAP ALONG WITH THE CLICK YOU HEAR", 44, White, bold: true);
        var hint = Label(ct, "Hint", top, new Vector2(0, -345), new Vector2(980, 50), Calibration.SoundOnHint, 32, Dim, bold: true);
        screen.hintText = hint.AddComponent<Zarvo.Entities.Text>();

        // The beats of the bar: the first larger, in the accent colour when lit.
        screen.beatDots = new Image[Zarvo.Audio.OffsetCalibration.BeatsPerBar];
        for (int i = 0; i < screen.beatDots.Length; i++)
        {
            float size = i == 0 ? 64 : 48;
            var dot = Box(ct, "Beat" + i, top, new Vector2(-165 + i * 110, -440), new Vector2(size, size), new Vector4(1, 1, 1, 0.18f), ImageShape.Circle);
            screen.beatDots[i] = dot.GetComponent<Image>();
        }

        TapPad(screen, ct, new Vector2(0, -760));
        Strip(screen, ct, -1195);

        Label(ct, "ResultHeader", top, new Vector2(0, -1400), new Vector2(700, 50), "YOUR OFFSET", 34, Dim, bold: true);
        var result = Label(ct, "Result", top, new Vector2(0, -1475), new Vector2(900, 110), "TAP ALONG", 84, Gold, bold: true, shadow: true);
        screen.resultText = result.AddComponent<Zarvo.Entities.Text>();
        var detail = Label(ct, "Detail", top, new Vector2(0, -1560), new Vector2(980, 50), "", 32, Dim, bold: true);
        screen.detailText = detail.AddComponent<Zarvo.Entities.Text>();

        var save = PillButton<ExtendedButton>(ct, "SaveButton", top, new Vector2(-215, -1710), new Vector2(400, 130), "SAVE", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 56);
        screen.saveButton = save;
        screen.saveGroup = save.GameObject.AddComponent<CanvasGroup>();
        screen.resetButton = PillButton<ExtendedButton>(ct, "ResetButton", top, new Vector2(215, -1710), new Vector2(400, 130), "RESET TO 0", PanelLight, White, 46);
        return go;
    }

    /// <summary>The round pad that takes the taps (on the press, not the release), with a ring
    /// around it; its face pulses with every tap. It makes no press click: that would be heard
    /// over the metronome.</summary>
    static void TapPad(Calibration screen, Transform parent, Vector2 position)
    {
        var top = new Vector2(0.5f, 1f);
        Box(parent, "PadRing", top, position, new Vector2(500, 500), WithAlpha(White, 0.07f), ImageShape.Circle);
        Box(parent, "PadShadow", top, position + new Vector2(0, -14), new Vector2(430, 430), Shadow, ImageShape.Circle);
        var rt = Anchored(parent, "Pad", top, position, new Vector2(430, 430));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Shape = ImageShape.Circle;
        hit.Color = new Vector4(0, 0, 0, 0);
        var face = Stretch(rt.Transform, "Face");
        var image = face.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = PanelLight;
        image.RaycastTarget = false;
        Box(face.Transform, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(350, 350), RowBack, ImageShape.Circle);
        Label(face.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(330, 130), "TAP", 110, White, bold: true);
        Label(face.Transform, "Sub", new Vector2(0.5f, 0.5f), new Vector2(0, -78), new Vector2(330, 50), "ON EVERY CLICK", 30, Dim, bold: true);
        var button = rt.GameObject.AddComponent<Zarvo.Entities.Button>();
        StyleButton(button, image);
        button.disableStaticHandlers = true;
        button.isDependentContent = false;
        button.isDefaultFocus = true;
        screen.pad = button;
        screen.padFace = face.GameObject.AddComponent<UiNode>();
    }

    /// <summary>The strip of the taps' errors: a track from 500 ms early to 500 ms late with its
    /// middle marked, the band of taps kept, a mark per tap, the line at the offset, the ends named,
    /// and below it the last taps in milliseconds.</summary>
    static void Strip(Calibration screen, Transform parent, float y)
    {
        var top = new Vector2(0.5f, 1f);
        var panel = Anchored(parent, "Strip", top, new Vector2(0, y), new Vector2(920, 330));
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 330), PanelBack, ImageShape.RoundedRectangle, 40);
        var centre = new Vector2(0.5f, 1f);

        var track = Anchored(panel.Transform, "Track", centre, new Vector2(0, -105), new Vector2(2 * StripHalf, 110));
        Box(track.Transform, "Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * StripHalf, 8), new Vector4(1, 1, 1, 0.2f), ImageShape.RoundedRectangle, 4);
        var window = Box(track.Transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(152, 96), WithAlpha(Gold, 0.16f), ImageShape.RoundedRectangle, 14);
        Box(track.Transform, "Zero", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 110), new Vector4(1, 1, 1, 0.45f));
        screen.window = window;
        screen.stripHalfWidth = StripHalf;

        var marks = new RectTransform[Zarvo.Audio.OffsetCalibration.Capacity];
        var images = new Image[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = Box(track.Transform, "Mark" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(7, 64), Gold, ImageShape.RoundedRectangle, 3);
            images[i] = marks[i].GetComponent<Image>();
            marks[i].GameObject.SetActive(false);
        }
        screen.marks = marks;
        screen.markImages = images;
        var line = Box(track.Transform, "Offset", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 110), White, ImageShape.RoundedRectangle, 4);
        line.GameObject.SetActive(false);
        screen.offsetLine = line;

        Label(panel.Transform, "Early", centre, new Vector2(-StripHalf + 70, -185), new Vector2(200, 40), "\u2190 EARLY", 28, Dim, bold: true);
        Label(panel.Transform, "Middle", centre, new Vector2(0, -185), new Vector2(200, 40), "ON TIME", 28, Dim, bold: true);
        Label(panel.Transform, "Late", centre, new Vector2(StripHalf - 70, -185), new Vector2(200, 40), "LATE \u2192", 28, Dim, bold: true);

        Box(panel.Transform, "TapsBack", centre, new Vector2(0, -265), new Vector2(860, 80), RowBack, ImageShape.RoundedRectangle, 24);
        Label(panel.Transform, "TapsLabel", centre, new Vector2(-330, -265), new Vector2(180, 50), "LAST", 30, Dim, bold: true);
        screen.lastTaps = new Zarvo.Entities.Text[LastTaps];
        screen.lastTapLabels = new Engine.UI.Text[LastTaps];
        for (int i = 0; i < LastTaps; i++)
        {
            var tap = Label(panel.Transform, "Tap" + i, centre, new Vector2(-190 + i * 100, -265), new Vector2(100, 50), "", 34, White, bold: true);
            screen.lastTapLabels[i] = tap.GetComponent<Engine.UI.Text>();
            screen.lastTaps[i] = tap.AddComponent<Zarvo.Entities.Text>();
        }
    }
}
