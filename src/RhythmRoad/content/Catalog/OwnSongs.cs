using System.Text;
using System.Text.Json;
using Engine;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>One song the player added: its catalog data and where its files lie, relative to
/// the own-songs folder.</summary>
public sealed class OwnSong
{
    public string id;
    public string title;
    public string artist;
    /// <summary>The audio file, relative to <see cref="OwnSongs.Folder"/> ("own_…/audio.ogg").</summary>
    public string audio;
    /// <summary>The encrypted note content, relative to <see cref="OwnSongs.Folder"/>.</summary>
    public string chart;
    /// <summary>What the song was made from (the file or folder the player chose).</summary>
    public string source;
    /// <summary>"chart" for a chart read from the song, "automatic" for charts made from its audio.</summary>
    public string charts;
    public float bpm;
    /// <summary>Notes of the Easy chart (the one the game rides).</summary>
    public int notes;
    /// <summary>Milliseconds the chart was moved to sit on the audio (song.ini delay and MP3 lead).</summary>
    public float shiftMs;

    /// <summary>The title as the song list shows it.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string DisplayTitle => string.IsNullOrEmpty(artist) ? title : title + " - " + artist;
}

/// <summary>
/// The player's own songs: a local catalog beside the built-in song list, kept in the data
/// folder ("Songs/own-songs.json", each song's files in "Songs/own_…/"), so it survives
/// restarts and follows the data folder. The song catalog lists these songs after the built-in
/// ones, always unlocked. The list file is written whole (never half); a song folder that the
/// list does not name (an import that stopped before it was listed) and unfinished import
/// folders are removed when the list is read.
/// </summary>
public static class OwnSongs
{
    public const string FolderName = "Songs";
    public const string ListName = "own-songs.json";
    public const string IdPrefix = "own_";
    public const string StagingPrefix = ".import-";

    sealed class ListFile { public List<OwnSong> songs = new(); }

    static List<OwnSong> songs;

    /// <summary>The own-songs folder of the data folder in use.</summary>
    public static string Folder => Path.Combine(App.DataPath, FolderName);
    static string ListPath => Path.Combine(Folder, ListName);

    /// <summary>The songs, in the order they were added (read on first use).</summary>
    public static IReadOnlyList<OwnSong> All => songs ??= Read();

    public static OwnSong Find(string id) => All.FirstOrDefault(s => s.id == id);

    /// <summary>Whether <paramref name="path"/> names a file inside the own-songs folder.</summary>
    public static bool Contains(string path) => Contains(Folder, path);

    static bool Contains(string songsFolder, string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) || path.Contains('\0')) return false;
        var folder = Path.GetFullPath(songsFolder) + Path.DirectorySeparatorChar;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (ArgumentException) { return false; }
        return full.StartsWith(folder, StringComparison.Ordinal) && full.Length > folder.Length;
    }

    public static string AudioPath(OwnSong song) => Path.Combine(Folder, song.audio);
    public static string ChartPath(OwnSong song) => Path.Combine(Folder, song.chart);

    /// <summary>Adds a song whose folder is in place and writes the list; on a failed write the
    /// song's folder is removed again and the error goes to the caller.</summary>
    public static void Add(OwnSong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var list = new List<OwnSong>(All) { song };
        try { Write(list); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteFolder(Path.Combine(Folder, song.id));
            throw;
        }
        songs = list;
    }

    /// <summary>Removes a song from the list (written at once), then its files, and the
    /// progress the store kept for it. False when there is no such song.</summary>
    public static bool Remove(string id)
    {
        var song = Find(id);
        if (song == null) return false;
        var list = All.Where(s => s.id != id).ToList();
        Write(list);
        songs = list;
        DeleteFolder(Path.Combine(Folder, id));
        foreach (var kind in new[] { "ItemState_", "ItemAdsLeft_", "ItemStar_" })
            StorageManager.DeleteKey(kind + SongsManager.SongListName + "0" + id);
        return true;
    }

    static List<OwnSong> Read()
    {
        List<OwnSong> list;
        try { list = Load(Folder, problem => Debug.LogError(problem)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The list of your own songs (" + ListPath + ") cannot be read: " + e.Message);
            return new List<OwnSong>();
        }
        Tidy(list);
        return list;
    }

    /// <summary>The songs the list in the data folder <paramref name="dataFolder"/> names, read
    /// without changing or logging anything (for a check before the game starts); empty when
    /// there is no list or it cannot be read.</summary>
    public static IReadOnlyList<OwnSong> ListedIn(string dataFolder)
    {
        try { return Load(Path.Combine(dataFolder, FolderName), null); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException) { return Array.Empty<OwnSong>(); }
    }

    /// <summary>The usable songs of the list in <paramref name="folder"/>: safe ids with the
    /// prefix, files inside the folder that exist, each id once. A song left out is told to
    /// <paramref name="problem"/>.</summary>
    static List<OwnSong> Load(string folder, Action<string> problem)
    {
        var list = new List<OwnSong>();
        var path = Path.Combine(folder, ListName);
        if (!File.Exists(path)) return list;
        var file = Json.GetFromText<ListFile>(File.ReadAllText(path, Encoding.UTF8));
        foreach (var s in file?.songs ?? new List<OwnSong>())
        {
            if (s == null || !Files.IsSafeFileName(s.id ?? "") || !s.id.StartsWith(IdPrefix, StringComparison.Ordinal)) continue;
            string audio = s.audio == null ? null : Path.Combine(folder, s.audio), chart = s.chart == null ? null : Path.Combine(folder, s.chart);
            if (audio == null || chart == null || !Contains(folder, audio) || !Contains(folder, chart) || !File.Exists(audio) || !File.Exists(chart))
            {
                problem?.Invoke("Own song '" + (s.title ?? s.id) + "' is left out: its files are missing from " + folder);
                continue;
            }
            if (list.Any(x => x.id == s.id)) continue;
            list.Add(s);
        }
        return list;
    }

    /// <summary>Removes unfinished imports and song folders no listed song owns.</summary>
    static void Tidy(List<OwnSong> list)
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var dir in Directory.GetDirectories(Folder))
            {
                var name = Path.GetFileName(dir);
                bool staging = name.StartsWith(StagingPrefix, StringComparison.Ordinal);
                bool orphan = name.StartsWith(IdPrefix, StringComparison.Ordinal) && !list.Any(s => s.id == name);
                if (staging || orphan) DeleteFolder(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError("Cannot tidy " + Folder + ": " + e.Message); }
    }

    static void Write(List<OwnSong> list)
    {
        Directory.CreateDirectory(Folder);
        var text = JsonSerializer.Serialize(new ListFile { songs = list }, new JsonSerializerOptions(Json.Options) { WriteIndented = true });
        Files.WriteAllBytesAtomic(ListPath, Encoding.UTF8.GetBytes(text + "\n"));
    }

    internal static void DeleteFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError("Cannot remove " + dir + ": " + e.Message); }
    }

    /// <summary>Forgets the list read (the data folder may change between two apps).</summary>
    internal static void Reset() => songs = null;
}
