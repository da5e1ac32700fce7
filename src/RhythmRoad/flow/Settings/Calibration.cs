using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Prefabs;
using Zarvo.Audio;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The audio calibration, opened from the settings (<c>AudioCalibrationRequest</c>): a
/// metronome clicks once a second through the game's audio, and the player taps along on the
/// pad (a click or touch), with Space, or with the gamepad's X, Y or a shoulder button (A and
/// Enter press the pad when it has the focus). Each tap's error against the nearest click shows
/// as a mark on a strip from 500 ms early to 500 ms late, with the last few as numbers; taps more
/// than 100 ms off the median of all taps are dropped (red), and the median of the rest is the
/// offset (<see cref="OffsetCalibration"/>), shown with the window that decides what is kept.
/// Save stores the offset (<see cref="AudioOffset"/>) and goes back to the settings; Reset puts
/// the offset back to 0 and starts the taps over; Back leaves the stored offset as it was.
/// </summary>
/// <remarks>
/// The clicks are heard only while sound is on (the screen says so when it is off; the taps still
/// count, against the pulsing beat dots). A tap counts at the middle of the frame in which it was
/// seen: the press happened at some time since the frame before. Texts change only with a tap;
/// the beat dots follow the metronome every frame without allocating.
/// </remarks>
public class Calibration : Screen
{
    /// <summary>Volume of the clicks while sound is on.</summary>
    public const float ClickVolume = 0.9f;
    /// <summary>Seconds a beat dot stays lit after its click.</summary>
    public const double BeatLitSeconds = 0.15;
    /// <summary>Milliseconds shown from the strip's middle to either end.</summary>
    public const double StripMilliseconds = 500.0;
    public const string SoundOnHint = "SPACE, CLICK THE PAD OR GAMEPAD X";
    public const string SoundOffHint = "SOUND IS OFF: THE CLICKS ARE SILENT";

    public Node foreground, padFace;
    public Button backButton, saveButton, resetButton, pad;
    public CanvasGroup saveGroup;
    public Image[] beatDots = [];
    public Zarvo.Entities.Text hintText, resultText, detailText;
    public Zarvo.Entities.Text[] lastTaps = [];
    public Engine.UI.Text[] lastTapLabels = [];
    /// <summary>One mark per kept tap slot on the strip, and their images.</summary>
    public RectTransform[] marks = [];
    public Image[] markImages = [];
    /// <summary>The band of ±100 ms around the taps' median, and the line at the offset.</summary>
    public RectTransform window, offsetLine;
    /// <summary>Canvas units from the strip's middle to either end.</summary>
    public float stripHalfWidth = 400f;

    static readonly Vector4 Kept = UiPalette.Gold;
    static readonly Vector4 Dropped = new(0.95f, 0.3f, 0.32f, 0.85f);
    static readonly Vector4 DotDim = new(1f, 1f, 1f, 0.18f);
    static readonly Vector4 DotAccent = new(1f, 0.55f, 0.12f, 1f);

    readonly Metronome metronome = new();
    readonly double[] errors = new double[OffsetCalibration.Capacity];
    int count;
    OffsetCalibration.Result result;
    /// <summary>The taps' errors so far (milliseconds, oldest first; the latest <see cref="OffsetCalibration.Capacity"/>).</summary>
    public ReadOnlySpan<double> Errors => errors.AsSpan(0, count);
    /// <summary>What the taps so far give.</summary>
    public OffsetCalibration.Result Result => result;
    public Metronome Metronome => metronome;

    protected override void Wire()
    {
        backButton?.pointerClick.Add(OnBack);
        saveButton?.pointerClick.Add(OnSave);
        resetButton?.pointerClick.Add(OnReset);
        pad?.pointerDown.Add(Tap);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.AudioCalibrationRequest += Show;
        on.MenuState += Hide;
        on.GameState += InstantHide;
        on.SoundEnabled += ApplySoundState;
        on.SoundDisabled += ApplySoundState;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        PopIn(foreground, 0.1f, 0f, Ease.OutQuad);
        count = 0;
        metronome.Start(GameObject, ClickVolume);
        ApplySoundState();
        UpdateView();
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        metronome.Stop();
    }

    void ApplySoundState()
    {
        bool on = Zarvo.Sound.state == Zarvo.Sound.State.Enabled;
        metronome.SetVolume(on ? ClickVolume : 0f);
        hintText?.SetValue(on ? SoundOnHint : SoundOffHint);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        metronome.Sync();
        if (Input.IsKeyPressed(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.X) || Input.GetGamepadButtonDown(GamepadButton.Y)
            || Input.GetGamepadButtonDown(GamepadButton.LeftBumper) || Input.GetGamepadButtonDown(GamepadButton.RightBumper))
            Tap();
        LightBeat();
    }

    /// <summary>The dot of the current beat is lit for a moment after its click (the first of the
    /// bar in the accent colour).</summary>
    void LightBeat()
    {
        if (beatDots.Length == 0) return;
        double t = metronome.Playing ? metronome.Time : -1;
        int beat = t >= 0 ? (int)System.Math.Floor(t / OffsetCalibration.BeatSeconds) : -1;
        double since = t - beat * OffsetCalibration.BeatSeconds;
        int lit = beat >= 0 && since < BeatLitSeconds ? beat % beatDots.Length : -1;
        for (int i = 0; i < beatDots.Length; i++)
            if (beatDots[i] != null) beatDots[i].Color = i != lit ? DotDim : i == 0 ? DotAccent : Kept;
    }

    // ---- taps ----

    /// <summary>A tap now: its error against the nearest click joins the taps (the oldest goes
    /// when there are <see cref="OffsetCalibration.Capacity"/>).</summary>
    public void Tap()
    {
        if (!IsShown || !metronome.Playing) return;
        double at = metronome.Time - Engine.Time.UnscaledDeltaTime * 0.5;
        if (count == errors.Length)
        {
            Array.Copy(errors, 1, errors, 0, errors.Length - 1);
            count--;
        }
        errors[count++] = OffsetCalibration.TapError(at);
        Pulse();
        UpdateView();
    }

    void Pulse() => PopIn(padFace, 0.18f, 1.08f, Ease.OutQuad);

    public void OnSave()
    {
        if (!result.HasOffset) return;
        AudioOffset.Set(result.OffsetMilliseconds);
        Hide();
    }

    public void OnReset()
    {
        AudioOffset.Set(0);
        count = 0;
        UpdateView();
    }

    public void OnBack() => Hide();

    // ---- view ----

    void UpdateView()
    {
        result = OffsetCalibration.Compute(Errors);
        int needed = OffsetCalibration.MinimumTaps - result.Kept;
        resultText?.SetValue(result.HasOffset ? Milliseconds(result.OffsetMilliseconds)
            : count == 0 ? "TAP ALONG" : needed == 1 ? "1 MORE TAP" : needed + " MORE TAPS");
        detailText?.SetValue(string.Format(CultureInfo.InvariantCulture, "{0} {1}  \u2022  {2} DROPPED  \u2022  IN USE {3}",
            count, count == 1 ? "TAP" : "TAPS", result.Dropped, Milliseconds(AudioOffset.Milliseconds)));
        if (saveButton != null) saveButton.SetInteractions(result.HasOffset);
        if (saveGroup != null)
        {
            saveGroup.Alpha = result.HasOffset ? 1f : 0.4f;
            saveGroup.Interactable = result.HasOffset;
        }

        for (int i = 0; i < marks.Length; i++)
        {
            bool shown = i < count;
            if (marks[i] == null) continue;
            marks[i].GameObject.SetActive(shown);
            if (!shown) continue;
            marks[i].AnchoredPosition = new Vector2(StripX(errors[i]), 0f);
            if (i < markImages.Length && markImages[i] != null)
                markImages[i].Color = OffsetCalibration.Keeps(errors[i], result.Centre) ? Kept : Dropped;
        }
        if (window != null)
        {
            window.GameObject.SetActive(count > 0);
            window.AnchoredPosition = new Vector2(StripX(result.Centre), 0f);
            window.SizeDelta = new Vector2((float)(2 * OffsetCalibration.OutlierMilliseconds / StripMilliseconds * stripHalfWidth), window.SizeDelta.Y);
        }
        if (offsetLine != null)
        {
            offsetLine.GameObject.SetActive(result.HasOffset);
            offsetLine.AnchoredPosition = new Vector2(StripX(result.OffsetMilliseconds), 0f);
        }

        // The latest taps, newest first.
        for (int i = 0; i < lastTaps.Length; i++)
        {
            int index = count - 1 - i;
            if (lastTaps[i] == null) continue;
            if (index < 0) { lastTaps[i].SetValue(""); continue; }
            lastTaps[i].SetValue(Milliseconds((int)System.Math.Round(errors[index], MidpointRounding.AwayFromZero), unit: false));
            if (i < lastTapLabels.Length && lastTapLabels[i] != null)
                lastTapLabels[i].Color = OffsetCalibration.Keeps(errors[index], result.Centre) ? UiPalette.White : Dropped;
        }
    }

    float StripX(double ms) => (float)(System.Math.Clamp(ms, -StripMilliseconds, StripMilliseconds) / StripMilliseconds * stripHalfWidth);

    /// <summary>"+23 ms", "−17 ms", "0 ms" (a true minus sign).</summary>
    public static string Milliseconds(int ms, bool unit = true)
    {
        string number = ms > 0 ? "+" + ms.ToString(CultureInfo.InvariantCulture)
            : ms < 0 ? "\u2212" + (-(long)ms).ToString(CultureInfo.InvariantCulture)
            : "0";
        return unit ? number + " ms" : number;
    }
}
