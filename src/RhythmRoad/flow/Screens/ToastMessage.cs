using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// Shows a toast (<c>ToastShown</c>) in a pill near the bottom of the screen for
/// <see cref="ShownSeconds"/>, then fades it out. A new toast replaces the one on screen and
/// starts its time again. It takes no presses, so the game goes on under it.
/// </summary>
public class ToastMessage : Screen
{
    public const float ShownSeconds = 2.2f;
    public const float FadeSeconds = 0.3f;
    public const string TimerTweenName = "toast.timer";

    public Zarvo.Entities.Text message;
    /// <summary>The pill that fades in and out.</summary>
    public Node panel;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.ToastShown += OnToastShown;
    }

    void OnToastShown(string text)
    {
        message?.SetValue(text);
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
}
