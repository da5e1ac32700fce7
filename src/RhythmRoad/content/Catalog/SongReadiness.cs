namespace Zarvo.Application.Managers;

/// <summary>
/// Whether the current song can be played: its audio (read and decoded off the main thread)
/// and its note content (downloaded, when it comes from the server) are not still on their
/// way. The menu shows <see cref="LoadingText"/> in place of its "TAP TO PLAY" hint while they
/// are, and a touch does not start the run until they have arrived, so no run starts without
/// the song it is timed to.
/// </summary>
public static class SongReadiness
{
    /// <summary>The menu's hint while the song is loading.</summary>
    public const string LoadingText = "LOADING SONG\u2026";

    /// <summary>True while the current song's audio or notes are still being loaded.</summary>
    public static bool IsLoading => MusicManager.IsLoadingAudio || ItemsManager.IsLoadingNoteData;

    /// <summary>A touch in the menu may start the run.</summary>
    public static bool CanStartRun => !IsLoading;
}
