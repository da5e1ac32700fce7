using Zarvo.Application.Entities;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Screens;

/// <summary>
/// The corner pause button of a run (not in the tutorial): it bounces in from the left edge
/// when the run starts and slides out on pause, crash and finish; pressing it asks for
/// <c>Pause</c>.
/// </summary>
public class PauseButton : Screen
{
    public const float HiddenX = ButtonCorner.HiddenX;
    public const float ShownX = ButtonCorner.ShownX;

    public ButtonCorner pauseButton;

    protected override void Wire()
    {
        pauseButton?.pointerClick.Add(OnPausePressed);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.GameState += OnGameState;
        on.PauseState += Hide;
        on.LoseState += Hide;
        on.FinishState += Hide;
    }

    void OnGameState()
    {
        if (!StatesManager.IsTutorial()) Show();
    }

    static void OnPausePressed() => StatesManager.ChangeState(StatesManager.State.Pause);

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        pauseButton?.SlideIn();
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        pauseButton?.SlideOut();
    }
}
