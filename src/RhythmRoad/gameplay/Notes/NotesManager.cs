using Engine;
using Zarvo;
using Zarvo.Application;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Audio;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;

/// <summary>
/// Spawns the road content of the game notes shortly before the player gets there, starts the
/// music at the first passed note, sets the player's boost at every passed note so that it
/// reaches the next note on the beat, and clears content that has fallen behind the player.
/// The list of game notes itself is built by <see cref="LevelsManager"/>.
/// </summary>
/// <remarks>
/// The boost at a passed note is <see cref="BeatContract.AtPass"/>: measured from where the bike
/// really is and when the song will really play the next note while the song time allows it,
/// otherwise from the two notes. <see cref="useMeasuredBoost"/> off keeps the note-only formula
/// everywhere (for side-by-side simulations). The song time is <see cref="SongTime"/>'s.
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

    static bool initialized;

    public static List<NoteData> noteDatas => LevelsManager.noteDatas;
    public static float levelLength => LevelsManager.GetLevelLength();
    public static float playerSpeed => LevelsManager.playerSpeed;
    public static Player player => PlayerManager.player;

    public static void Initialize()
    {
        Subscribe();
        initialized = true;
        Tweens.Repeat(SlowUpdate, "notes.slow");
    }

    public static void Subscribe()
    {
        AppEvents.Reset += OnReset;
        AppEvents.Update += OnUpdate;
        AppEvents.PlayerNotePassed += OnPlayerNotePassed;
        AppEvents.PlayerFinished += OnPlayerFinished;
        AppEvents.GameReviveSucceed += OnGameReviveSucceed;
    }

    // ---- song clock (what the simulation benchmark reads; gameplay reads SongTime) ----

    public static bool IsMusicPlaying() => SongTime.Running;

    /// <summary>The song position in seconds (meaningful while the music plays).</summary>
    public static double trackTime() => SongTime.Current.Time;

    /// <summary>Where the road has been laid up to: road generation's point, unless a fixture
    /// put its own in place (<see cref="Overrides.GenerationPoint"/>).</summary>
    static float GenerationPoint() => Overrides.GenerationPoint?.Invoke() ?? GenerationManager.GetPosition();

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
    public static float SpawnHorizon() => GenerationPoint() + 50f + (firstNotePassed ? 120f : -60f);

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
        var clock = SongTime.Current;
        if (p != null && next != null)
        {
            bool running = clock.Running;
            var pass = new BeatContract.Pass(note.positionZ, note.timeAppear, next.positionZ, next.timeAppear, next.duration,
                p.Transform.Position.Z, starting, running, running ? clock.Time : 0.0);
            var boost = BeatContract.AtPass(pass, playerSpeed, Time.DeltaTime, useMeasuredBoost);
            if (boost.Applies)
            {
                p.Boost(boost.Value);
                lastBoost = boost.Value;
                lastBoostMeasured = boost.Measured;
            }
        }
        double deviation = clock.Running ? clock.Time - note.timeAppear : 0.0;
        NotePassLog.RecordDetection(note.index, deviation);
        if (Zarvo.Platform.Settings.development is { disableApplicationLogs: false })
        {
            float speed = p?.GetSpeed() ?? 0f;
            Debug.Log($" Do Lech: {deviation}  {speed} {speed}");
        }
    }

    /// <summary>The note-only boost from <paramref name="note"/> to <paramref name="next"/>.</summary>
    public static float NoteBoost(NoteData note, NoteData next, float baseSpeed)
        => BeatContract.NoteBoost(note.positionZ, next.positionZ, next.duration, baseSpeed);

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
        initialized = false;
    }
}
