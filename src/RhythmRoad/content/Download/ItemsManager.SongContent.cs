using System.Globalization;
using Zarvo.Application.Settings;
using Sonvra.Content;
using Sonvra.Data;

namespace Zarvo.Application.Managers;

/// <summary>
/// The song-content side of the items manager: finds the note content of a song in the cache,
/// among the resources or on the content server, turns it into the notes of the current
/// difficulty, and keeps downloaded content that produced notes in the cache, named by the
/// song id. The content is decrypted with the pass phrase and salt of the application settings,
/// put in force at start-up (<see cref="UseContentKey"/>).
/// Every failure (no content, a failed download, decryption or reading errors, content without
/// a note) is logged and delivers no list; none escapes to the caller, and content that gave no
/// notes is neither cached nor kept in memory. Content over <see cref="NoteGeneration.MaxContentBytes"/>
/// is refused before it is read or downloaded whole.
/// </summary>
public static partial class ItemsManager
{
    /// <summary>The difficulty whose notes are extracted; nothing changes it.</summary>
    public static Difficulty difficulty = Difficulty.Easy;

    /// <summary>Stall time-out (seconds) and retries of a content download for a run.</summary>
    public const float NoteDataTimeout = 5f;
    /// <summary>Stall time-out (seconds) of a content prefetch from the song screen.</summary>
    public const float PrefetchTimeout = 15f;
    public const int NoteDataRetries = 3;
    /// <summary>A cache file of this many bytes or fewer counts as missing.</summary>
    public const int MinCachedContentBytes = 10;

    /// <summary>True while the current song's note content is being downloaded (from the
    /// request of the latest <see cref="LoadNoteData"/> until its result, whatever it is).</summary>
    public static bool IsLoadingNoteData { get; private set; }
    /// <summary>Why the latest <see cref="LoadNoteData"/> delivered no notes (a short sentence
    /// for the player), or null while it is loading or has delivered them.</summary>
    public static string NoteDataFailure { get; private set; }
    static int noteDataLoad;

    internal static void SubscribeSongContent()
    {
        ContentLog.Sink = line => Debug.Log(line);
        Events.DownloadSongDataRequest += OnDownloadSongDataRequest;
    }

    /// <summary>Loads the notes of the current song and passes them to <paramref name="callback"/>.
    /// Only the latest request delivers: the notes of an earlier one that arrive after it (a
    /// download of another song, started before the last reset) are not handed over. A cache
    /// file that does not yield notes is deleted and the content is read or fetched again.
    /// A load that ends without notes says why in <see cref="NoteDataFailure"/> and raises
    /// <c>SongUnavailable</c>.</summary>
    public static void LoadNoteData(Action<List<NoteData>> callback)
    {
        int load = ++noteDataLoad;
        IsLoadingNoteData = false;
        NoteDataFailure = null;
        SongsManager.Item item;
        try { item = SongsManager.GetCurrentMusic(); }
        catch (InvalidOperationException e)
        {
            Debug.LogError("Error:" + e.Message);
            return;
        }
        if (item?.data == null)
        {
            Debug.LogError("Error:no current song");
            return;
        }
        var data = item.data;
        if (OwnSongs.Contains(data.fileDataPath))
        {
            if (!LoadNoteDataLocal(item, callback)) Fail(load, "its notes are missing or unreadable");
            return;
        }

        var cached = FileUtil.LoadCacheFile(data.id, NoteGeneration.MaxContentBytes);
        if (cached != null && cached.Length > MinCachedContentBytes)
        {
            var result = Generate(cached);
            if (result.Succeeded)
            {
                Debug.Log("Size " + Count(result));
                callback?.Invoke(result.Notes);
                return;
            }
            // Used again it would fail at every reset: the file goes, and the content comes
            // from where the song list says, as if it had never been cached.
            Debug.LogError("Error:" + result.Error);
            Debug.LogError("Cache file of '" + data.id + "' gives no notes: deleted, loading the content again");
            FileUtil.DeleteCacheFile(data.id);
        }

        if (data.fileDataPath == null || !data.fileDataPath.Contains("http", StringComparison.Ordinal))
        {
            if (!LoadNoteDataLocal(item, callback)) Fail(load, "its notes are missing or unreadable");
            return;
        }

        var path = data.fileDataPath;
        var id = data.id;
        IsLoadingNoteData = true;
        DownloadFileUtil.Instance.OnDownloadFile(path, info =>
        {
            bool current = load == noteDataLoad;
            if (current) IsLoadingNoteData = false;
            if (!Downloaded(info, path, out var bytes, out var why))
            {
                Fail(load, "its notes could not be downloaded (" + why + ")");
                return;
            }
            var result = Generate(bytes);
            if (!result.Succeeded)
            {
                Forget(path, info);
                Debug.LogError("Error:" + result.Error);
                Fail(load, "its notes could not be read (" + result.Error + ")");
                return;
            }
            Debug.Log(path + "/ Size " + Count(result));
            if (current) callback?.Invoke(result.Notes);
            else Debug.Log("Notes of " + path + " arrived after a later request; not used for this run");
            FileUtil.SaveCacheFile(id, bytes);
        }, _ => { }, NoteDataTimeout, NoteDataRetries, NoteGeneration.MaxContentBytes);
    }

    /// <summary>The end of load <paramref name="load"/> without notes: kept and announced when
    /// it is still the latest load.</summary>
    static void Fail(int load, string reason)
    {
        if (load != noteDataLoad) return;
        NoteDataFailure = reason;
        SongReadiness.ReportFailure(reason);
    }

    /// <summary>Loads the notes of a song whose content is a file among the resources (a path
    /// relative to the resources folder) or of the player's own songs; nothing is cached. False
    /// when no notes were delivered.</summary>
    public static bool LoadNoteDataLocal(SongsManager.Item item, Action<List<NoteData>> callback)
    {
        var path = item?.data?.fileDataPath;
        Debug.Log("Midi Path " + path);
        byte[] bytes = null;
        if (!string.IsNullOrEmpty(path))
        {
            var file = OwnSongs.Contains(path) ? path : ContentPaths.ResourceFile(path);
            if (file == null) Debug.LogError("Refused content path '" + path + "': not a resource file");
            else bytes = FileUtil.LoadFile(file, NoteGeneration.MaxContentBytes);
        }
        var result = Generate(bytes);
        if (result.Succeeded)
        {
            Debug.Log("Size " + Count(result));
            callback?.Invoke(result.Notes);
            return true;
        }
        Debug.LogError("Error:" + result.Error);
        return false;
    }

    /// <summary>Prefetches a song's content and caches it when it yields notes (the notes are dropped).</summary>
    public static void OnDownloadSongDataRequest(SongsManager.Item.Data data)
    {
        if (data == null || OwnSongs.Contains(data.fileDataPath)) return;
        var path = data.fileDataPath;
        var id = data.id;
        DownloadFileUtil.Instance.OnDownloadFile(path, info =>
        {
            if (!Downloaded(info, path, out var bytes, out _)) return;
            Debug.Log("data.fileDataPath" + path);
            var result = Generate(bytes);
            if (!result.Succeeded)
            {
                Forget(path, info);
                Debug.LogError("Error:" + result.Error);
                return;
            }
            Debug.Log("Size " + Count(result));
            FileUtil.SaveCacheFile(id, bytes);
        }, _ => { }, PrefetchTimeout, NoteDataRetries, NoteGeneration.MaxContentBytes);
    }

    static bool Downloaded(ExtraInfoDownload info, string path, out byte[] bytes, out string why)
    {
        bytes = null;
        why = null;
        if (info?.www == null)
        {
            Debug.LogError("Error:download of " + path + " failed after every attempt");
            why = "the server did not answer in time";
            return false;
        }
        if (info.www.Error != null)
        {
            Debug.LogError("Error:" + path + " " + info.www.Error);
            why = info.www.Error;
            return false;
        }
        bytes = info.www.Data;
        return true;
    }

    /// <summary>Drops the downloader's memory copy of content that gave no notes, so the next
    /// request fetches it again instead of being handed the same bytes.</summary>
    static void Forget(string path, ExtraInfoDownload info) => ResourceLoaderManager.Instance.DisposeWWW(path, info.www);

    static string Count(NoteLoadResult result) => result.Notes.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decrypts and reads content with the key material in force (set from the
    /// settings at start-up); any failure becomes an error text.</summary>
    static NoteLoadResult Generate(byte[] bytes) => NoteGeneration.Load(bytes, difficulty);

    /// <summary>Puts the pass phrase and salt of <paramref name="settings"/> in force for every
    /// content load, the one source of the key material. Settings without usable key material
    /// leave none in force (logged), so content loads fail with a clear error.</summary>
    public static void UseContentKey(ApplicationSettings settings)
    {
        try
        {
            if (settings == null) throw new ArgumentException("there are no application settings");
            GlobalKey.Material = new ContentKeyMaterial(settings.contentPassPhrase, settings.GetContentSaltBytes());
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            GlobalKey.Clear();
            Debug.LogError("Error:content key material of the settings is unusable: " + e.Message);
        }
    }

    internal static void ResetSongContent()
    {
        difficulty = Difficulty.Easy;
        IsLoadingNoteData = false;
        NoteDataFailure = null;
        noteDataLoad = 0;
        GlobalKey.Clear();
    }
}
