using Zarvo.Managers;
using Sonvra.Data;
using GameNote = global::NotesManager.NoteData;

namespace Zarvo.Application.Managers;

/// <summary>
/// The run's game notes (built from the current song's content notes at every reset), the
/// first-time-player flag, the start time of the last run, the level events and the player's
/// progress along the level.
/// </summary>
public static class LevelsManager
{
    /// <summary>The game notes of the current run in time order; kept for the process lifetime.</summary>
    public static List<GameNote> noteDatas = new(512);
    /// <summary>True once the list for the current run is complete.</summary>
    public static bool noteDataLoaded;

    /// <summary>The player is still a first-time player: true at start-up unless the stored
    /// flag "FirstPlayer" is true.</summary>
    public static bool isTutorial = true;
    /// <summary>Whole seconds since 1970 (local clock) when the last run entered Game.</summary>
    public static int timePlayStart;
    /// <summary>The last run was ridden by a first-time player: <see cref="isTutorial"/> as it
    /// was when the run entered Game. The result screens read it, because the end of a run may
    /// clear <see cref="isTutorial"/> (<see cref="UpdateTutorialState"/>) before they show.</summary>
    public static bool isTutorialRun;

    /// <summary>Minimum play, in seconds since <see cref="timePlayStart"/>, before a
    /// first-time player counts as a regular one.</summary>
    public const int TutorialMinimumPlaySeconds = 15;

    /// <summary>The content-note loader: the song content loader unless a fixture put its own
    /// in place (<see cref="Overrides.LoadNoteData"/>).</summary>
    static void LoadNoteData(Action<List<NoteData>> callback)
    {
        if (Overrides.LoadNoteData != null) Overrides.LoadNoteData(callback);
        else ItemsManager.LoadNoteData(callback);
    }

    /// <summary>Built game notes waiting for reuse (nothing of a run is freed).</summary>
    static readonly List<GameNote> spare = new(512);
    static readonly List<NoteData> sorted = new(512);
    static readonly Action<List<NoteData>> build = Build;

    public static void Initialize()
    {
        isTutorial = !StorageManager.GetBool("FirstPlayer");
        noteDataLoaded = false;
        Subscribe();
    }

    public static void Subscribe()
    {
        Events.GameState += OnGameState;
        Events.LoseState += OnLoseState;
        Events.TutorialFinishRequest += OnTutorialFinishRequest;
        Events.Reset += OnReset;
    }

    /// <summary>Base speed: regular speed plus one speed step per level.</summary>
    public static float playerSpeed
        => (SettingsManager.application?.playerRegularSpeed ?? 0f) + (SettingsManager.application?.playerSpeedStep ?? 0f) * CounterManager.values.level;

    // ---- accessors ----

    public static float GetLevelLength() => noteDataLoaded && noteDatas.Count > 0 ? noteDatas[^1].positionZ : 1f;
    public static float GetLastNoteTime() => noteDataLoaded && noteDatas.Count > 0 ? noteDatas[^1].realTime : 1f;
    public static float GetLevelTime() => GetLastNoteTime();
    public static float GetFirstNoteTime() => noteDataLoaded && noteDatas.Count > 0 ? noteDatas[0].realTime : 0f;

    /// <summary>The player's z over the level length; 0 without a player.</summary>
    public static float GetPlayerProgress()
    {
        var p = PlayerManager.player;
        return p == null ? 0f : p.Transform.Position.Z / GetLevelLength();
    }

    // ---- handlers ----

    static void OnGameState()
    {
        Events.OnLevelStarted();
        timePlayStart = Times.NowSeconds();
        isTutorialRun = isTutorial;
    }

    static void OnLoseState()
    {
        Events.OnLevelFailed();
        Events.OnLevelFinished();
    }

    static void OnTutorialFinishRequest() => isTutorial = false;

    static void OnReset() => LoadNotes();

    /// <summary>Clears the first-time-player flag (and stores it) once the minimum play time
    /// has passed since the last run started.</summary>
    public static void UpdateTutorialState()
    {
        if ((long)Times.NowSeconds() - timePlayStart < TutorialMinimumPlaySeconds) return;
        isTutorial = false;
        StorageManager.SetBool("FirstPlayer", true);
        StorageManager.Save();
    }

    // ---- building ----

    /// <summary>Empties the list and asks the loader for the content notes; the list is built
    /// in the loader's callback.</summary>
    public static void LoadNotes()
    {
        noteDataLoaded = false;
        Recycle();
        LoadNoteData(build);
    }

    static void Recycle()
    {
        for (int i = 0; i < noteDatas.Count; i++) spare.Add(noteDatas[i]);
        noteDatas.Clear();
    }

    /// <summary>Turns content notes into game notes: drops notes within 0.05 s of the previous
    /// one, assigns boost levels, the reversal and finish notes, road positions and links
    /// (the rules are <see cref="BeatContract"/>'s).</summary>
    public static void Build(List<NoteData> contentNotes)
    {
        noteDataLoaded = false;
        Recycle();
        if (contentNotes == null || contentNotes.Count == 0) return;
        var app = SettingsManager.application;
        var tuning = new BeatContract.Tuning(app.playerAccelerationTime, playerSpeed, app.playerBoostSpeed, app.playerMaxBoostSpeed);

        sorted.Clear();
        sorted.AddRange(contentNotes);
        StableSortByTime(sorted);

        var layout = new BeatContract.Layout(sorted[^1].timeAppear);
        int total = contentNotes.Count;
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!layout.Place(tuning, c.timeAppear, c.duration, out var place)) continue;
            var n = Take();
            n.timeAppear = c.timeAppear;
            n.nodeID = c.nodeID;
            n.noteOrder = c.noteOrder;
            n.type = c.type;
            n.stringIndex = c.stringIndex;
            n.totalNote = total;
            n.realTime = place.RealTime;
            n.duration = place.Gap;
            n.line = -1.5f;
            n.spawnType = BeatContract.SpawnType(place.Reversal, false);
            n.boostSpeed = place.Boost;
            n.isCameraReverse = place.Reversed;
            n.positionZ = place.PositionZ;
            if (noteDatas.Count > 0)
            {
                var prev = noteDatas[^1];
                n.lastNote = prev;
                prev.nextNote = n;
            }
            else n.lastNote = n;
            n.index = noteDatas.Count;
            noteDatas.Add(n);
        }
        sorted.Clear();
        if (noteDatas.Count == 0) return;
        noteDatas[^1].spawnType = BeatContract.SpawnType(reversal: false, last: true);
        noteDataLoaded = true;
        Generation.RunPools.Reserve(noteDatas);
        Events.OnNoteDataLoaded();
    }

    static GameNote Take()
    {
        GameNote n;
        if (spare.Count > 0)
        {
            n = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            n.lastNote = null;
            n.nextNote = null;
            n.carDir = 0;
            n.isSlash = false;
            n.isShake = false;
            n.numberNoteID = 0;
        }
        else n = new GameNote();
        return n;
    }

    /// <summary>Insertion-merge stable sort by time (equal times keep their order).</summary>
    static void StableSortByTime(List<NoteData> list)
    {
        bool ordered = true;
        for (int i = 1; i < list.Count && ordered; i++) ordered = list[i - 1].timeAppear <= list[i].timeAppear;
        if (ordered) return;
        var array = list.ToArray();
        var keys = new float[array.Length];
        for (int i = 0; i < array.Length; i++) keys[i] = array[i].timeAppear;
        var idx = new int[array.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        Array.Sort(idx, (x, y) => keys[x] != keys[y] ? keys[x].CompareTo(keys[y]) : x.CompareTo(y));
        list.Clear();
        for (int i = 0; i < idx.Length; i++) list.Add(array[idx[i]]);
    }

    internal static void ResetState()
    {
        noteDatas.Clear();
        spare.Clear();
        noteDataLoaded = false;
        isTutorial = true;
        isTutorialRun = false;
        timePlayStart = 0;
    }
}
