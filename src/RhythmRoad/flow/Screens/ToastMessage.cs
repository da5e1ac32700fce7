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
/// needs more is set smaller (<see cref="SmallFontSize"/>). It grows upwards from its bottom
/// edge, which sits just above the menu's bottom buttons; where buttons of the screen shown
/// lie there (the settings' leaderboard and privacy buttons), it takes the first of
/// <see cref="BottomEdges"/> where it covers none.</remarks>
public class ToastMessage : Screen
{
    public const float ShownSeconds = 2.2f;
    public const float FadeSeconds = 0.3f;
    public const string TimerTweenName = "toast.timer";
    public const float FontSize = 40f, SmallFontSize = 33f;
    /// <summary>Room above and below the lines.</summary>
    public const float Padding = 30f;

    /// <summary>Where the pill's bottom edge may sit, as fractions of the screen's height, in
    /// the order they are tried.</summary>
    public static readonly float[] BottomEdges = { ToastMessageLayout.BottomEdge, 0.01f, 0.33f, 0.5f };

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
        Place();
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

    readonly List<Zarvo.Entities.Button> buttons = new();

    /// <summary>Puts the pill at the first bottom edge where it covers no button that can be
    /// pressed now (the first one when every place covers one). Touch surfaces larger than half
    /// the screen do not count.</summary>
    public void Place()
    {
        if (pill == null) return;
        buttons.Clear();
        Engine.Scene.FindAll(buttons);
        foreach (var edge in BottomEdges)
        {
            SetBottomEdge(edge);
            if (!CoversAButton()) return;
        }
        SetBottomEdge(BottomEdges[0]);
    }

    void SetBottomEdge(float edge) => pill.SetAnchors(new Vector2(0.5f, edge), new Vector2(0.5f, edge));

    bool CoversAButton()
    {
        var r = pill.ScreenRect;
        var screen = GetComponent<RectTransform>()?.ScreenRect ?? r;
        foreach (var button in buttons)
        {
            if (button == null || !button.GameObject.ActiveInHierarchy) continue;
            var rt = button.GetComponent<RectTransform>();
            if (rt == null) continue;
            var b = rt.ScreenRect;
            // A surface that takes touches everywhere (the run's steering) is no button to keep clear.
            if (b.Width * b.Height > 0.5f * screen.Width * screen.Height) continue;
            if (b.X < r.XMax && r.X < b.XMax && b.Y < r.YMax && r.Y < b.YMax) return true;
        }
        return false;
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
