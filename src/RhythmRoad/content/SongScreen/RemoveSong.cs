using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// Asks before one of the player's own songs is removed (<c>RemoveSongRequest</c> from its
/// row's remove button): which song, and that its files and best stars go. REMOVE removes it
/// (<see cref="SongsManager.RemoveOwnSong"/>: the list updates, and when it was the current
/// song the first song becomes current) and says so by toast; KEEP IT, Escape or leaving the
/// song screen keeps it.
/// </summary>
public class RemoveSong : Screen
{
    public const string Title = "REMOVE THIS SONG?";

    public Zarvo.Entities.Text message;
    public Button removeButton, keepButton;
    public Node panel;
    /// <summary>The id of the song asked about, or null.</summary>
    public string songId;

    protected override void Wire()
    {
        removeButton?.pointerClick.Add(OnRemoveClicked);
        keepButton?.pointerClick.Add(OnKeepClicked);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.RemoveSongRequest += OnRemoveSongRequest;
        on.MenuState += InstantHide;
        on.SettingsState += InstantHide;
        on.GameState += InstantHide;
    }

    void OnRemoveSongRequest(string id)
    {
        var song = OwnSongs.Find(id);
        if (song == null || StatesManager.currentState != StatesManager.State.Song) return;
        songId = id;
        message?.SetValue(Describe(song));
        Show();
    }

    /// <summary>What removing the song does, in the player's words.</summary>
    public static string Describe(OwnSong song)
        => "\u201C" + song.DisplayTitle + "\u201D leaves your songs with its best stars, and the files the game made of it are deleted. "
           + "What you added it from stays where it is.";

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        PopIn(panel, 0.15f, 0.85f, Engine.Ease.OutBack);
    }

    public void OnRemoveClicked()
    {
        var id = songId;
        if (id == null) return;
        var title = OwnSongs.Find(id)?.DisplayTitle;
        Hide(() =>
        {
            if (SongsManager.RemoveOwnSong(id, out var reason))
                Platform.Toast.ShowToastMessage(Import.SongImport.Short("Removed \u201C" + title + "\u201D"));
            else Platform.Toast.ShowToastMessage(Import.SongImport.Short("Cannot remove: " + reason));
        });
        songId = null;
    }

    public void OnKeepClicked()
    {
        songId = null;
        Hide();
    }
}
