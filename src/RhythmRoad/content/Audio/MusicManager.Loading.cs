using State = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Managers;

/// <summary>
/// The loading side of the music manager: whether the current song's audio is still on its
/// way (read from the cache or downloaded, then decoded, in real time), and what happens when
/// it arrives in the middle of a run.
/// </summary>
/// <remarks>
/// Audio that arrives while a run is using the song clock (the first note has started the
/// song) is kept in its reference but not played until the next reset. Playing it at once
/// would replace the node under the running bike and restart the song silently from 0 s: the
/// song clock would jump back by the whole run so far, and the boost, which aims the bike at
/// the next note for when the music plays it, would hold the bike back until the song had
/// caught up again.
/// </remarks>
public static partial class MusicManager
{
    /// <summary>True while the current song's audio is being loaded.</summary>
    public static bool IsLoadingAudio { get; private set; }

    /// <summary>Why the current song's audio could not be had (a short sentence for the
    /// player), or null while it loads or once it is in place.</summary>
    public static string AudioFailure { get; private set; }

    static int audioLoad;
    static int deferredIndex = -1;
    static bool songClockInUse;

    /// <summary>Starts a load of the current song's audio; returns its number.</summary>
    static int BeginAudioLoad()
    {
        IsLoadingAudio = true;
        AudioFailure = null;
        return ++audioLoad;
    }

    /// <summary>Load <paramref name="load"/> ended without audio: kept and announced while it
    /// is the latest load.</summary>
    static void FailAudioLoad(int load, string reason)
    {
        if (!EndAudioLoad(load)) return;
        AudioFailure = reason;
        SongReadiness.ReportFailure(reason);
    }

    /// <summary>Loads the current song's audio again (the retry of a failed load).</summary>
    public static void ReloadCurrentSong()
    {
        SongsManager.Item item;
        try { item = SongsManager.GetCurrentMusic(); }
        catch (InvalidOperationException) { return; }
        if (item != null && item.index < musics.Count) LoadSongAudio(item);
    }

    /// <summary>The end of load <paramref name="load"/>; false when a later load has replaced
    /// it (its audio is no longer the current song's).</summary>
    static bool EndAudioLoad(int load)
    {
        if (load != audioLoad) return false;
        IsLoadingAudio = false;
        return true;
    }

    /// <summary>Plays the song whose audio has just arrived, or keeps it for the next reset
    /// while a run is using the song clock.</summary>
    static void PlayArrivedSong(int index)
    {
        if (songClockInUse && InRun(StatesManager.currentState))
        {
            deferredIndex = index;
            Debug.Log("Song audio arrived during the run; it plays from the next reset");
            return;
        }
        OnMusicChanged(index);
    }

    static bool InRun(State state)
        => state is State.Game or State.Pause or State.Prepare or State.Lose or State.Revive or State.Tutorial;

    /// <summary>A reset ends the run's use of the song clock and plays audio kept for it.</summary>
    static void OnRunReset()
    {
        songClockInUse = false;
        if (deferredIndex < 0) return;
        int index = deferredIndex;
        deferredIndex = -1;
        OnMusicChanged(index);
    }

    static void ResetLoading()
    {
        IsLoadingAudio = false;
        AudioFailure = null;
        audioLoad = 0;
        deferredIndex = -1;
        songClockInUse = false;
    }
}
