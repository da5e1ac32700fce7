using Sonvra.Content;
using Zarvo.Application.Managers;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Import;

/// <summary>
/// Adding songs from inside the game: files or a folder dropped on the window, or a path given
/// on the song screen. The import runs as background work (decoding, mixing and charting take
/// a second or more; a headless host waits for it) and is polled once a frame; one runs at a time and later requests wait in
/// line. The player is told by a toast when it starts and how it ended. A song that arrives is
/// listed at once (<see cref="OwnSongs"/>) and added to the catalog in place, so a run in
/// progress goes on undisturbed; in the menu and on the song screen it also becomes the current
/// song, and the menu opens the song screen to show it.
/// </summary>
public static class SongImport
{
    static Engine.BackgroundJob<ImportOutcome> running;
    static IReadOnlyList<string> runningPaths;
    static readonly Queue<IReadOnlyList<string>> waiting = new();

    /// <summary>An import is running.</summary>
    public static bool Busy => running != null;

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
            Platform.Toast.ShowToastMessage("Adding " + Describe(paths) + " after the song being added");
            return;
        }
        if (!GlobalKey.IsSet)
        {
            Refused(paths, "songs cannot be added: the game's content key is not set");
            return;
        }
        var key = GlobalKey.Material;
        var folder = OwnSongs.Folder;
        var known = OwnSongs.All.ToDictionary(s => s.id);
        Debug.Log("Import started: " + string.Join(", ", paths));
        Events.OnSongImportStarted(paths[0]);
        Platform.Toast.ShowToastMessage("Adding " + Describe(paths) + " ...");
        runningPaths = paths;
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

    static void Refused(IReadOnlyList<string> paths, string message)
    {
        var text = "Cannot add " + Describe(paths) + ": " + message;
        Debug.Log("Import refused: " + text);
        Platform.Toast.ShowToastMessage(text);
        Events.OnSongImportFinished("", text);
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
        var item = SongsManager.AddOwnSong(outcome.Song);
        Platform.Toast.ShowToastMessage(outcome.Summary);
        Events.OnSongImportFinished(outcome.Song.id, outcome.Summary);
        var state = StatesManager.currentState;
        if (item != null && state is State.Menu or State.Song)
        {
            SongsManager.SelectOwnSong(item);
            if (state == State.Menu) StatesManager.ChangeState(State.Song);
        }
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
    }
}
