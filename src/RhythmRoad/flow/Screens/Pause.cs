using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The pause screen, shown on <c>PauseState</c>: its panel pops in, the vibration switch
/// appears where the device can vibrate; continue hides the screen and then asks for
/// <c>Prepare</c> (the run waits for a touch), restart hides it and then asks for the song list.
/// </summary>
public class Pause : Screen
{
    public Button restartButton, continueButton;
    public Node vibrationToggle, foreground;

    protected override void Wire()
    {
        continueButton?.pointerClick.Add(OnContinue);
        restartButton?.pointerClick.Add(OnRestart);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.PauseState += Show;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        restartButton?.SetScale(1f);
        continueButton?.SetScale(1f);
        if (foreground != null)
        {
            foreground.SetScale(0f);
            foreground.Sequence(foreground.Scale(0.1f, 1f).Eased(Ease.OutQuad));
        }
        if (vibrationToggle != null)
        {
            if (Zarvo.Vibration.Available()) vibrationToggle.Activate();
            else vibrationToggle.Deactivate();
        }
    }

    public void OnContinue() => Hide(() => StatesManager.ChangeState(StatesManager.State.Prepare));

    public void OnRestart() => Hide(() => StatesManager.ChangeState(StatesManager.State.Song));
}
