using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The privacy question (<see cref="Platform.Privacy"/>): shown on the first screen of a launch
/// (the menu, or the song list where a returning player starts) that finds no answer stored,
/// over everything but the toast; "Allow" or "No thanks" answers
/// it and hides the dialog, and the game goes on where it was.
/// </summary>
public class PrivacyDialog : Screen
{
    public const string Question = "RhythmRoad can send anonymous figures of how the game is played (songs started, runs finished, taps on offers) to help improve it. Nothing is sold or used to pick ads for you.";

    public Node panel;
    public Button acceptButton, rejectButton;

    bool wired, answered;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        acceptButton?.pointerClick.Add(OnAccept);
        rejectButton?.pointerClick.Add(OnReject);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnFirstScreen;
        on.SongState += OnFirstScreen;
    }

    void OnFirstScreen()
    {
        if (!Platform.Privacy.TakeFirstMenu()) return;
        answered = false;
        Show();
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (panel == null) return;
        panel.StopTweens(true, false);
        panel.SetScale(0.6f);
        panel.Sequence(panel.Delay(0.3f), panel.Scale(0.2f, 1f).Eased(Ease.OutBack));
    }

    public void OnAccept() => Answer(true);

    public void OnReject() => Answer(false);

    void Answer(bool accepted)
    {
        if (answered) return;
        answered = true;
        Platform.Privacy.Answer(accepted);
        Hide();
    }
}
