using System.Globalization;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// The steering-sensitivity bar of the settings screen. Its value v (0 to 1) stands for the
/// sensitivity v + 0.5, so the player chooses between 0.5 and 1.5 with 1 in the middle.
/// </summary>
/// <remarks>
/// Shown: the bar takes the current sensitivity without notification. Dragged: every step of
/// <c>scrollbarSteps</c> (the application setting, 0.1: ten ticks over the bar) raises
/// <c>SensitivityScrollbarValueChanged</c>; the ends raise the reached-maximum and
/// reached-minimum events; crossing the middle raises <c>SensitivityPointerCenterCrossed</c>.
/// Pressed: the handle's dot grows to 1.4 and its outline to 1.65 (0.1 s); released: a value
/// within 0.05 of the middle snaps to it (0.1 s), the handle shrinks back and
/// <c>SettingsSensitivityChanged</c> is raised. Hidden: the new sensitivity is set, stored and
/// the store is committed (an untouched bar leaves the stored sensitivity as it was).
/// </remarks>
public class SensitivityScrollbar : Node, IPointerDownHandler, IPointerUpHandler
{
    public enum DotPosition { Left = 0, Right = 1 }

    public const string SnapTweenName = "sensitivity.snap";
    public const float PressTime = 0.1f;
    public const float SnapTime = 0.1f;

    public Scrollbar scrollbar;
    public Node dot, outline;
    /// <summary>Shows the sensitivity as a percentage (optional).</summary>
    public Zarvo.Entities.Text valueText;
    /// <summary>The part of the track left of the handle (optional).</summary>
    public Image fill;
    public float previousValue, valueDelta;
    public DotPosition dotPosition;

    float shownValue;
    bool shown;
    bool snapPending;
    bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired || scrollbar == null) return;
        wired = true;
        scrollbar.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ApplicationPaused += OnFocusLost;
    }

    /// <summary>The bar's value for a sensitivity: sensitivity − 0.5, within 0…1.</summary>
    public static float ValueOf(float sensitivity) => Math.Range(sensitivity - 0.5f, 0f, 1f);

    /// <summary>The sensitivity a bar value stands for.</summary>
    public static float SensitivityOf(float value) => value + 0.5f;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (scrollbar == null) return;
        dot?.SetScale(1f);
        outline?.SetScale(1f);
        StopTween(SnapTweenName, false);
        float v = ValueOf(PlayerManager.GetSensitivity());
        scrollbar.SetValueWithoutNotify(v);
        previousValue = v;
        shownValue = v;
        shown = true;
        UpdateDotState(v);
        ShowValue(v);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!shown || scrollbar == null) return;
        shown = false;
        StopTween(SnapTweenName, false);
        float v = scrollbar.Value;
        if (v > 0.45f && v < 0.55f && snapPending) v = 0.5f;
        snapPending = false;
        if (v == shownValue) return;
        PlayerManager.SetSensitivity(SensitivityOf(v));
        StorageManager.Save();
    }

    void OnValueChanged(float v)
    {
        valueDelta = MathF.Abs(v - previousValue);
        if (valueDelta > Step)
        {
            Events.OnSensitivityScrollbarValueChanged(v);
            previousValue = v;
        }
        if (MathF.Abs(v - 1f) < 0.001f) Events.OnSensitivityPointerReachedMaximum();
        if (MathF.Abs(v) < 0.001f) Events.OnSensitivityPointerReachedMinimum();
        UpdateDotState(v);
        ShowValue(v);
    }

    /// <summary>The value step of one tick: the application setting <c>scrollbarSteps</c>
    /// (0.1 by default), read as a fraction of the bar.</summary>
    static float Step
    {
        get
        {
            float step = SettingsManager.application?.scrollbarSteps ?? 0.1f;
            return step > 0f && step <= 1f ? step : 0.1f;
        }
    }

    void UpdateDotState(float v)
    {
        if (dotPosition == DotPosition.Right && v <= 0.5f)
        {
            Events.OnSensitivityPointerCenterCrossed();
            dotPosition = DotPosition.Left;
        }
        else if (dotPosition == DotPosition.Left && v > 0.5f)
        {
            dotPosition = DotPosition.Right;
            Events.OnSensitivityPointerCenterCrossed();
        }
    }

    void ShowValue(float v)
    {
        if (fill != null)
        {
            float size = scrollbar != null ? scrollbar.Size : 0f;
            fill.FillAmount = v * (1f - size) + size * 0.5f;
        }
        valueText?.SetValue(Percent(SensitivityOf(v)));
    }

    /// <summary>The sensitivity as the bar shows it: "100%" for 1.</summary>
    public static string Percent(float sensitivity)
        => ((int)MathF.Round(sensitivity * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public void OnPointerDown(PointerEventData e)
    {
        if (scrollbar == null || !scrollbar.IsInteractable()) return;
        StopTween(SnapTweenName, false);
        snapPending = false;
        Grow(dot, 1.4f);
        Grow(outline, 1.65f);
    }

    /// <summary>The release: the snap is decided on the next frame, once a tap on the track
    /// (which sets the value after the release) has moved the handle.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (scrollbar == null) return;
        StopTween(SnapTweenName, false);
        snapPending = true;
        Sequence(Delay(0f), Finish(SnapToMiddle), Name(SnapTweenName));
        Grow(dot, 1f);
        Grow(outline, 1f);
        Events.OnSettingsSensitivityChanged();
    }

    void SnapToMiddle()
    {
        float v = scrollbar.Value;
        if (v <= 0.45f || v >= 0.55f)
        {
            snapPending = false;
            return;
        }
        Sequence(
            Value(SnapTime, v, 0.5f, x => scrollbar.Value = x).Eased(Ease.InOutSine),
            Finish(() => snapPending = false),
            Name(SnapTweenName));
    }

    static void Grow(Node node, float scale)
    {
        if (node == null) return;
        node.StopTweens(true, false);
        node.Sequence(node.Scale(PressTime, scale).Eased(Ease.InOutSine));
    }

    void OnFocusLost(bool sound)
    {
        dot?.StopTweens(true, false);
        outline?.StopTweens(true, false);
        dot?.SetScale(1f);
        outline?.SetScale(1f);
    }
}
