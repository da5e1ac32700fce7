using Engine;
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
    public const float HiddenX = -150f;
    public const float ShownX = 25f;

    public ButtonCorner pauseButton;

    bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired || pauseButton == null) return;
        wired = true;
        pauseButton.pointerClick.Add(OnPausePressed);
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
        if (pauseButton == null) return;
        var t = pauseButton.Transform;
        pauseButton.StopTweens(true, false);
        t.LocalPosition = new System.Numerics.Vector3(HiddenX, t.LocalPosition.Y, t.LocalPosition.Z);
        pauseButton.Sequence(
            pauseButton.Delay(0.15f),
            MoveX(ShownX, 0.5f).Eased(Ease.OutBounce));
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        if (pauseButton == null) return;
        pauseButton.StopTweens(true, false);
        pauseButton.Sequence(MoveX(HiddenX, 0.15f).Eased(Ease.InSine));
    }

    Tween MoveX(float x, float time) => pauseButton.MoveLocalX(x, time);
}
