using Engine;
using Zarvo;
using Zarvo.Application;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;

/// <summary>
/// Spawns the road content of the game notes shortly before the player gets there, starts the
/// music at the first passed note, sets the player's boost at every passed note so that it
/// reaches the next note on the beat, and clears content that has fallen behind the player.
/// The list of game notes itself is built by <see cref="LevelsManager"/>.
/// </summary>
/// <remarks>
/// Boost at a passed note. The note positions assume that the whole road so far was ridden at
/// each note's own speed, and a pass is seen up to a frame late, so a boost computed from the
/// note positions and times alone leaves an error that every following note carries on. While
/// the music plays and the next note is still more than a frame ahead in song time, the boost
/// is computed from where the bike really is and when the music will really play the next note;
/// otherwise from the two notes. With no error both give the same value.
/// <see cref="useMeasuredBoost"/> off keeps the note-only formula everywhere (for side-by-side
/// simulations).
/// </remarks>
public static class NotesManager
{
    /// <summary>A game note: a content note with its road time and position, boost level, spawn
    /// type and links to its neighbours.</summary>
    public class NoteData : Sonvra.Data.NoteData
    {
        public float realTime;
        public NoteSpawnType spawnType;
        public float line = -1.5f;
        public float boostSpeed;
        public NoteData lastNote;
        public NoteData nextNote;
        public float positionZ;
        public int carDir;
        public int totalNote;
        public bool isCameraReverse;
        /// <summary>Index in the run's note list (not part of the content record).</summary>
        public int index;
    }

    public static float destroyDistance = 5f;
    public static float xRange = 2.5f;
    public static int spawnedNodeCount;
    public static bool firstNotePassed;

    /// <summary>Boost from the bike's real position and the song clock while the music plays
    /// (see remarks); off: from the note positions and times only.</summary>
    public static bool useMeasuredBoost = true;

    /// <summary>The boost of the last passed note and the formula that gave it.</summary>
    public static float lastBoost;
    public static bool lastBoostMeasured;

    /// <summary>Where the road has been laid up to; the generation manager's point.</summary>
    public static Func<float> generationPoint = DefaultGenerationPoint;

    /// <summary>The song clock: whether the music plays, and its position in seconds.</summary>
    public static Func<bool> musicPlaying = DefaultMusicPlaying;
    public static Func<double> trackTime = MusicManager.GetTrackTimeAsDouble;

    static bool initialized;

    public static List<NoteData> noteDatas => LevelsManager.noteDatas;
    public static float levelLength => LevelsManager.GetLevelLength();
    public static float playerSpeed => LevelsManager.playerSpeed;
    public static Player player => PlayerManager.player;

    public static void Initialize()
    {
        Subscribe();
        initialized = true;
        StartSlowUpdate();
    }

    static void StartSlowUpdate()
    {
        var s = Tweens.Sequence();
        s.AppendInterval(0f);
        s.AppendCallback(SlowUpdate);
        s.SetLoops(-1);
        s.SetId("notes.slow");
    }

    public static void Subscribe()
    {
        AppEvents.Reset += OnReset;
        AppEvents.Update += OnUpdate;
        AppEvents.PlayerNotePassed += OnPlayerNotePassed;
        AppEvents.PlayerFinished += OnPlayerFinished;
        AppEvents.GameReviveSucceed += OnGameReviveSucceed;
    }

    // ---- song clock ----

    public static bool IsMusicPlaying() => musicPlaying();

    /// <summary>The song's play time, 0 when no music is playing.</summary>
    public static double GetTrackTime() => musicPlaying() ? trackTime() : 0.0;

    static bool DefaultMusicPlaying() => MusicManager.music?.source?.IsPlaying() ?? false;

    static float DefaultGenerationPoint() => GenerationManager.GetPosition();

    // ---- handlers ----

    static void OnReset()
    {
        firstNotePassed = false;
        spawnedNodeCount = 0;
        ClearPool<ContentNode>();
        var fp = FinishPool();
        fp?.Clear();
    }

    static void ClearPool<T>() where T : Zarvo.Entities.Node
    {
        if (PoolsManager.poolsByTypes.TryGetValue(typeof(T), out var pool)) pool.Clear();
    }

    static void OnUpdate()
    {
        if (LevelsManager.noteDataLoaded) SpawnStep();
    }

    static void OnGameReviveSucceed() => firstNotePassed = false;

    static void OnPlayerFinished() => Clear(destroyDistance);

    /// <summary>The spawn horizon: 170 units ahead of the generation point's 10-behind once a
    /// note has been passed.</summary>
    public static float SpawnHorizon() => generationPoint() + 50f + (firstNotePassed ? 120f : -60f);

    /// <summary>Spawns at most one note: the next one, when it lies before the horizon.</summary>
    public static void SpawnStep()
    {
        var notes = LevelsManager.noteDatas;
        if (spawnedNodeCount >= notes.Count) return;
        var n = notes[spawnedNodeCount];
        n.carDir = 0;
        if (n.positionZ < SpawnHorizon() && n.positionZ < LevelsManager.GetLevelLength() + 10f)
        {
            Spawn(n);
            spawnedNodeCount++;
        }
    }

    static void Spawn(NoteData note)
    {
        var node = PoolsManager.CreateElement<ContentNode>();
        node.noteData = note;
        node.SetPositionZ(note.positionZ);
        node.beatNode?.SetActive(false);
        switch (note.spawnType)
        {
            case NoteSpawnType.Car:
                AppEvents.OnSpawnBotRequest(node);
                break;
            case NoteSpawnType.CameraReverse:
                if (PoolsManager.poolsByTypes.TryGetValue(typeof(ContentCamReverse), out var rp))
                    rp.Create().SetPositionZ(note.positionZ);
                break;
            case NoteSpawnType.Finish:
                if (FinishPool() is { } fp)
                {
                    var finish = fp.Create();
                    finish.SetPositionZ(note.positionZ);
                    finish.GameObject.SetActive(true);
                }
                break;
        }
    }

    static Pool FinishPool()
        => PoolsManager.poolsByTypes.TryGetValue(typeof(GenerationItemFinish), out var pool) ? pool : null;

    /// <summary>The note-passed step: starts the music at the first passed note and sets the
    /// boost that takes the player to the next note on the beat.</summary>
    static void OnPlayerNotePassed(NoteData note)
    {
        if (!LevelsManager.noteDataLoaded || StatesManager.currentState != StatesManager.State.Game) return;
        bool starting = !firstNotePassed;
        if (starting)
        {
            AppEvents.OnMusicPlayAt(note.timeAppear);
            firstNotePassed = true;
        }
        var p = player;
        var next = note.nextNote;
        if (p != null && next != null)
        {
            bool measured = false;
            float boost = 0f;
            if (useMeasuredBoost && (starting || IsMusicPlaying()))
            {
                // The song starts at this note's own time when this pass starts it.
                double songTime = starting ? note.timeAppear : trackTime();
                double frame = Time.DeltaTime > 0f ? Time.DeltaTime : 1.0 / 60.0;
                if (next.timeAppear - songTime > frame)
                {
                    boost = MeasuredBoost(next.positionZ, p.Transform.Position.Z, next.timeAppear, songTime, playerSpeed);
                    measured = true;
                }
            }
            if (!measured && next.duration > 0f) boost = NoteBoost(note, next, playerSpeed);
            if (measured || next.duration > 0f)
            {
                p.Boost(boost);
                lastBoost = boost;
                lastBoostMeasured = measured;
            }
        }
        double deviation = IsMusicPlaying() ? trackTime() - note.timeAppear : 0.0;
        NotePassLog.RecordDetection(note.index, deviation);
        if (Zarvo.Platform.Settings.development is { disableApplicationLogs: false })
        {
            float speed = p?.GetSpeed() ?? 0f;
            Debug.Log($" Do Lech: {deviation}  {speed} {speed}");
        }
    }

    /// <summary>The boost over the base speed that covers the distance between two notes in
    /// exactly their time gap.</summary>
    public static float NoteBoost(NoteData note, NoteData next, float baseSpeed)
        => (next.positionZ - note.positionZ) / (next.duration * 60f) - baseSpeed;

    /// <summary>The boost over the base speed that takes a bike at <paramref name="z"/> to the
    /// next note when the song reaches that note's time.</summary>
    public static float MeasuredBoost(float nextZ, float z, double nextTime, double songTime, float baseSpeed)
        => (float)((nextZ - z) / ((nextTime - songTime) * 60.0)) - baseSpeed;

    // ---- clearing ----

    static void SlowUpdate()
    {
        if (!initialized || !LevelsManager.noteDataLoaded) return;
        Clear(destroyDistance);
    }

    /// <summary>Returns to their pools the note content, reversal markers and coin markers that
    /// lie more than <paramref name="distance"/> behind the player.</summary>
    public static void Clear(float distance)
    {
        var p = player;
        if (p == null) return;
        float z = p.Transform.Position.Z;
        ClearBehind(typeof(ContentNode), z, distance);
        ClearBehind(typeof(ContentCamReverse), z, distance);
        ClearBehind(typeof(ContentCoin), z, distance);
    }

    static void ClearBehind(Type type, float z, float distance)
    {
        if (!PoolsManager.poolsByTypes.TryGetValue(type, out var pool)) return;
        var active = pool.activeElements;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var node = active[i];
            if (z > node.Transform.Position.Z + distance) node.Destroy();
        }
    }

    internal static void Reset()
    {
        destroyDistance = 5f;
        spawnedNodeCount = 0;
        firstNotePassed = false;
        useMeasuredBoost = true;
        lastBoost = 0f;
        lastBoostMeasured = false;
        generationPoint = DefaultGenerationPoint;
        musicPlaying = DefaultMusicPlaying;
        trackTime = MusicManager.GetTrackTimeAsDouble;
        initialized = false;
    }
}
