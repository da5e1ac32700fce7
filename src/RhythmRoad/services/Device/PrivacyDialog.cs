namespace Zarvo.Application.Screens;

/// <summary>
/// The privacy question (<see cref="Platform.Privacy"/>): shown on the first screen of a launch
/// (the menu, or the song list where a returning player starts) that finds no answer stored,
/// over everything but the toast; "Allow" or "No thanks" answers it and hides the dialog, and
/// the game goes on where it was.
/// </summary>
public class PrivacyDialog : ChoiceDialog
{
    public const string Question = "RhythmRoad can send anonymous figures of how the game is played (songs started, runs finished, taps on offers) to help improve it. Nothing is sold or used to pick ads for you.";

    /// <summary>Allow and No thanks.</summary>
    public Zarvo.Entities.Button acceptButton => yesButton;
    public Zarvo.Entities.Button rejectButton => noButton;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnFirstScreen;
        on.SongState += OnFirstScreen;
    }

    void OnFirstScreen()
    {
        if (Platform.Privacy.TakeFirstScreen()) Ask();
    }

    protected override void Answered(bool yes)
    {
        Platform.Privacy.Answer(yes);
        Hide();
    }
}
