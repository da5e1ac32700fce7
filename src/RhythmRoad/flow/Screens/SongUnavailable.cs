using Zarvo.Application.Managers;
using Zarvo.Entities;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Screens;

/// <summary>
/// Tells the player in the menu that the current song could not be loaded (its music or its
/// notes: a server that answers with an error, does not answer, or is not there; a file that
/// cannot be read), with the reason, and offers to try again or to pick another song. Shown on
/// <c>SongUnavailable</c> while the menu is up and whenever the menu is entered with a song that
/// failed; no run can start meanwhile (<see cref="SongReadiness.CanStartRun"/>).
/// </summary>
public class SongUnavailable : Screen
{
    public const string Title = "SONG COULD NOT BE LOADED";

    public Zarvo.Entities.Text message;
    public Button retryButton, otherSongButton;
    public Node panel;

    protected override void Wire()
    {
        retryButton?.pointerClick.Add(OnRetry);
        otherSongButton?.pointerClick.Add(OnOtherSong);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.SongUnavailable += OnSongUnavailable;
        on.MenuState += ShowWhenFailed;
        on.SongState += InstantHide;
        on.GameState += InstantHide;
    }

    void OnSongUnavailable(string reason)
    {
        if (StatesManager.currentState == AppState.Menu) ShowWhenFailed();
    }

    void ShowWhenFailed()
    {
        var reason = SongReadiness.Failure;
        if (reason == null) return;
        message?.SetValue(Describe(reason));
        Show();
    }

    /// <summary>The message: which song, why, and what the player can do.</summary>
    public static string Describe(string reason)
    {
        string title = null;
        try { title = SongsManager.GetCurrentMusicTitle(); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { }
        var song = string.IsNullOrEmpty(title) ? "This song" : "\u201C" + title + "\u201D";
        return song + " could not be loaded: " + reason + ".\nTry again, or pick another song.";
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        retryButton?.SetScale(1f);
        otherSongButton?.SetScale(1f);
        if (panel == null) return;
        panel.SetScale(0.8f);
        panel.Sequence(panel.Scale(0.15f, 1f).Eased(Engine.Ease.OutBack));
    }

    public void OnRetry() => Hide(SongReadiness.Retry);

    public void OnOtherSong() => Hide(() => StatesManager.ChangeState(AppState.Song));
}
