using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// A dialog of the services that asks one question with two answers (the store's purchase
/// dialog, the privacy question): its panel pops in when it shows, and the first press of
/// either answer counts once, whatever else is pressed before it has gone.
/// </summary>
public abstract class ChoiceDialog : Screen
{
    /// <summary>The panel that pops in.</summary>
    public Node panel;
    /// <summary>The yes and no answers.</summary>
    public Button yesButton, noButton;
    /// <summary>Seconds before the panel pops in.</summary>
    public float popDelay;

    bool answered;

    protected override void Wire()
    {
        yesButton?.pointerClick.Add(OnYes);
        noButton?.pointerClick.Add(OnNo);
    }

    /// <summary>Shows the dialog for a new answer.</summary>
    protected void Ask()
    {
        answered = false;
        Show();
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        if (panel == null) return;
        panel.StopTweens(true, false);
        panel.SetScale(0.6f);
        panel.Sequence(panel.Delay(popDelay), panel.Scale(0.18f, 1f).Eased(Ease.OutBack));
    }

    public void OnYes() => Answer(true);

    public void OnNo() => Answer(false);

    void Answer(bool yes)
    {
        if (answered) return;
        answered = true;
        Answered(yes);
    }

    /// <summary>The player's answer, once per question.</summary>
    protected abstract void Answered(bool yes);
}
