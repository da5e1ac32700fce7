using Sonvra.Content;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Import;

/// <summary>
/// Adding songs from inside the game: files or a folder dropped on the window, or a path given
/// on the song screen. The import runs as background work (decoding, mixing and charting take
/// a second or more; a headless host waits for it) and is polled once a frame; one runs at a time and later requests wait in
/// line. The player is told by a toast when it starts and how it ended (the whole message is in
/// the log and in <c>SongImportFinished</c>). A song that arrives is listed at once
/// (<see cref="OwnSongs"/>) and added to the catalog in place, after the built-in songs: the
/// current song and a run in progress are left alone, and the player picks the new song on
/// the song screen.
/// </summary>
public static class SongImport
{
    static Engine.BackgroundJob<ImportOutcome> running;
    static IReadOnlyList<string> runningPaths;
    static readonly Queue<IReadOnlyList<string>> waiting = new();

    /// <summary>An import is running.</summary>
    public static bool Busy => running != null;

    /// <summary>What the running import was given ("Drop Me", "song.ogg and 1 more"), or null.</summary>
    public static string RunningSource => runningPaths == null ? null : Describe(runningPaths);

    /// <summary>The command that adds a song from a terminal, as the player can type it here
    /// (PATH stands for the song); the desktop game puts in the one that started it, with its
    /// data folder.</summary>
    public static string ImportCommand = DefaultImportCommand;
    public const string DefaultImportCommand = "./scripts/play.sh --import PATH";

    /// <summary>While set (a screen shows the import's progress and outcome itself), the
    /// import tells the player nothing by toast.</summary>
    public static bool ToastsOff;

    static void Toast(string text)
    {
        if (!ToastsOff) Platform.Toast.ShowToastMessage(text);
    }

    internal static void Subscribe() => Events.Update += OnUpdate;

    static void OnUpdate()
    {
        var dropped = Engine.Input.DroppedFiles;
        if (dropped.Count > 0) Start(dropped.ToArray());
        if (running != null && running.IsDone) Finish();
    }

    /// <summary>Starts importing <paramref name="paths"/> (see <see cref="SongImporter"/>), or
    /// queues them behind the import that runs.</summary>
    public static void Start(IReadOnlyList<string> paths)
    {
        if (paths == null || paths.Count == 0) return;
        if (running != null)
        {
            waiting.Enqueue(paths);
            Toast("Adding " + Describe(paths) + " after the song being added");
            return;
        }
        if (!GlobalKey.IsSet)
        {
            Refused(paths, "the game's content key is not set");
            return;
        }
        var key = GlobalKey.Material;
        var folder = OwnSongs.Folder;
        var known = OwnSongs.All.ToDictionary(s => s.id);
        Debug.Log("Import started: " + string.Join(", ", paths));
        runningPaths = paths;
        Events.OnSongImportStarted(paths[0]);
        Toast("Adding " + Describe(paths) + " ...");
        running = Engine.BackgroundWork.Run("import " + Describe(paths), () => SongImporter.Import(paths, folder, key, id => known.GetValueOrDefault(id)));
    }

    static void Finish()
    {
        var job = running;
        var paths = runningPaths;
        running = null;
        runningPaths = null;
        if (job.Error != null)
        {
            var message = job.Error is ImportException ? job.Error.Message : "the song could not be added (" + job.Error.Message + ")";
            if (job.Error is not ImportException) Debug.LogException(job.Error, "Import");
            Refused(paths, message);
        }
        else Arrived(job.Result);
        if (waiting.Count > 0) Start(waiting.Dequeue());
    }

    /// <summary>The longest toast: two lines of the toast's text.</summary>
    public const int ToastLength = 56;

    static void Refused(IReadOnlyList<string> paths, string message)
    {
        var text = "Cannot add " + Describe(paths) + ": " + message;
        Debug.Log("Import refused: " + text);
        Toast(Short("Cannot add: " + message));
        Events.OnSongImportFinished("", text);
    }

    /// <summary>A message cut before its details (what follows "; " or " (") and to <see cref="ToastLength"/>.</summary>
    internal static string Short(string message)
    {
        foreach (var mark in new[] { "; ", " (" })
        {
            int clause = message.IndexOf(mark, StringComparison.Ordinal);
            if (clause > 0) message = message[..clause];
        }
        return message.Length <= ToastLength ? message : message[..(ToastLength - 1)].TrimEnd() + "…";
    }

    static void Arrived(ImportOutcome outcome)
    {
        try { OwnSongs.Add(outcome.Song); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refused(new[] { outcome.Song.source }, "the list of your songs cannot be written (" + e.Message + ")");
            return;
        }
        Debug.Log("Import: " + outcome.Summary);
        SongsManager.AddOwnSong(outcome.Song);
        Toast(Short("Added \"" + outcome.Song.DisplayTitle + "\" to your songs"));
        Events.OnSongImportFinished(outcome.Song.id, outcome.Summary);
    }

    static string Describe(IReadOnlyList<string> paths)
    {
        var name = Path.GetFileName(paths[0].TrimEnd('/', '\\'));
        return paths.Count > 1 ? name + " and " + (paths.Count - 1) + " more" : name;
    }

    internal static void Reset()
    {
        running = null;
        runningPaths = null;
        waiting.Clear();
        ImportCommand = DefaultImportCommand;
        ToastsOff = false;
    }
}
