using System.Numerics;
using Engine.UI;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// Shows a toast (<c>ToastShown</c>) in a pill above the bottom buttons for
/// <see cref="ShownSeconds"/>, then fades it out. A new toast replaces the one on screen and
/// starts its time again. It takes no presses, so the game goes on under it.
/// </summary>
/// <remarks>The pill fits its text: one or two lines at <see cref="FontSize"/>; a text that
/// needs more is set smaller (<see cref="SmallFontSize"/>, up to three lines). Its bottom edge
/// stays put and it grows upwards, so it never reaches down over the menu's buttons.</remarks>
public class ToastMessage : Screen
{
    public const float ShownSeconds = 2.2f;
    public const float FadeSeconds = 0.3f;
    public const string TimerTweenName = "toast.timer";
    public const float FontSize = 40f, SmallFontSize = 33f;
    /// <summary>Room above and below the lines.</summary>
    public const float Padding = 30f;

    public Zarvo.Entities.Text message;
    /// <summary>The pill that fades in and out.</summary>
    public Node panel;
    /// <summary>The label's text and the pill's rectangle, sized to the message.</summary>
    public Engine.UI.Text label;
    public RectTransform pill, labelRect;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ToastShown += OnToastShown;
    }

    void OnToastShown(string text)
    {
        message?.SetValue(text);
        Fit();
        Show();
        if (panel == null) return;
        panel.StopTween(TimerTweenName, false);
        panel.SetFade(0f);
        panel.Sequence(
            panel.Fade(FadeSeconds, 1f),
            panel.Delay(ShownSeconds),
            panel.Fade(FadeSeconds, 0f),
            panel.Finish(InstantHide),
            panel.Name(TimerTweenName));
    }

    /// <summary>Sets the font size and the pill's height for the message on it.</summary>
    public void Fit()
    {
        if (label == null || pill == null || labelRect == null) return;
        label.FontSize = FontSize;
        int lines = label.LineCount;
        if (lines > 2)
        {
            label.FontSize = SmallFontSize;
            lines = label.LineCount;
        }
        float height = System.Math.Max(label.PreferredHeight, label.FontSize) + 2 * Padding;
        pill.SizeDelta = new Vector2(pill.SizeDelta.X, height);
        labelRect.SizeDelta = new Vector2(labelRect.SizeDelta.X, height - Padding);
    }
}
