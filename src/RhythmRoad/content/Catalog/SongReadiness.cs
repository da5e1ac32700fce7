namespace Zarvo.Application.Managers;

/// <summary>
/// Whether the current song can be played: its audio (read and decoded off the main thread)
/// and its note content (downloaded, when it comes from the server) are not still on their
/// way, and neither could not be had. The menu shows <see cref="LoadingText"/> in place of its
/// "TAP TO PLAY" hint while they load and <see cref="FailedText"/> when one of them failed, and
/// a touch does not start the run until both are in, so no run starts without the song it is
/// timed to. A failure raises <c>SongUnavailable</c> with its reason; the player is offered
/// <see cref="Retry"/> or another song.
/// </summary>
public static class SongReadiness
{
    /// <summary>The menu's hint while the song is loading.</summary>
    public const string LoadingText = "LOADING SONG\u2026";

    /// <summary>The menu's hint when the song could not be loaded.</summary>
    public const string FailedText = "SONG NOT LOADED";

    /// <summary>True while the current song's audio or notes are still being loaded.</summary>
    public static bool IsLoading => MusicManager.IsLoadingAudio || ItemsManager.IsLoadingNoteData;

    /// <summary>Why the current song cannot be played (its music or its notes could not be
    /// had, or both), or null.</summary>
    public static string Failure
    {
        get
        {
            string audio = MusicManager.AudioFailure, notes = ItemsManager.NoteDataFailure;
            if (audio == null) return notes;
            return notes == null ? audio : audio + ", and " + notes;
        }
    }

    /// <summary>The current song's music or notes could not be had (<see cref="Failure"/> says why).</summary>
    public static bool Failed => MusicManager.AudioFailure != null || ItemsManager.NoteDataFailure != null;

    /// <summary>A touch in the menu may start the run.</summary>
    public static bool CanStartRun => !IsLoading && !Failed;

    /// <summary>Loads again what failed: the music, the notes, or both.</summary>
    public static void Retry()
    {
        bool audio = MusicManager.AudioFailure != null, notes = ItemsManager.NoteDataFailure != null;
        Debug.Log("Loading the song again:" + (audio ? " music" : "") + (notes ? " notes" : ""));
        if (audio) MusicManager.ReloadCurrentSong();
        if (notes) LevelsManager.LoadNotes();
    }

    /// <summary>Called by the loaders when the current song's music or notes cannot be had.</summary>
    internal static void ReportFailure(string reason)
    {
        Debug.LogError("Song could not be loaded: " + reason);
        Events.OnSongUnavailable(reason);
    }
}
