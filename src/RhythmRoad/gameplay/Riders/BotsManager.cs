using System.Numerics;
using Engine;
using Zarvo;
using Zarvo.Application;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Audio;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using AppState = Zarvo.Application.Managers.StatesManager.State;

/// <summary>
/// Puts up to three bots on the road for every note: each in a lane chosen by chance and timed
/// so that it reaches the note's position when the music plays the note. Obstacle bots come by
/// chance growing along the level, and always after the camera reversal, where fast bots come
/// from behind. Bots far out of view are returned to their pool.
/// </summary>
public static class BotsManager
{
    /// <summary>One lane of the road.</summary>
    public sealed class LineData
    {
        public int count;
        public float posX;
        public int line;
        public float lastZ;
        public bool IsLeft => line < 0;
        public bool IsRight => line > 0;
    }

    public static LineData[] lines = NewLines();
    public static int[] randomLines = { 1, 3 };
    public static int currentLine;
    public static int spawnedBotCount, deletedBotCount;
    public static float destroyDistance = 10f;

    internal static readonly int[] OpeningCenterLines = { 1, 3, 3 };
    internal static readonly int[] OpeningSideLines = { 0, 0, 4 };
    internal static readonly int[] CenterLines = { 1, 1, 3, 3 };
    internal static readonly int[] SideLines = { 0, 4 };
    internal static readonly int[] BossCenterLines = { 1, 3 };
    internal static readonly int[] BotFrames = { 0, 0, 1, 1, 2, 10 };
    internal static readonly int[] ObstacleFrames = { 8, 9 };

    static readonly List<Zarvo.Entities.Node> scratch = new(32);

    static LineData[] NewLines() =>
    [
        new() { posX = -2.25f, line = -2 },
        new() { posX = -0.75f, line = -1 },
        new() { posX = 0f, line = 0 },
        new() { posX = 0.75f, line = 1 },
        new() { posX = 2.25f, line = 2 },
    ];

    public static void Initialize()
    {
        Subscribe();
        Engine.Tweens.Repeat(SlowUpdate, "bots.slow");
    }

    public static void Subscribe()
    {
        AppEvents.Reset += OnReset;
        AppEvents.SpawnBotRequest += OnSpawnBotRequest;
        AppEvents.GameReviveSucceed += ClearCrashedAndBehind;
        AppEvents.CameraReverseRequest += ClearCrashedAndBehind;
    }

    /// <summary>The z the removal measures from: the camera rig's (it follows the player at
    /// z − 2), unless a fixture put its own in place (<see cref="Overrides.CameraZ"/>).</summary>
    static float CameraZ() => Overrides.CameraZ?.Invoke() ?? RigZ();

    /// <summary>The z of the camera rig that holds the main camera; without a rig, the point
    /// it follows (the player's z − 2).</summary>
    static float RigZ()
    {
        var rig = Zarvo.Managers.CameraManager.camera?.Transform.Parent;
        if (rig != null && rig.GameObject.GetComponent<MainCamera>() != null) return rig.Position.Z;
        return PlayerManager.player != null ? PlayerManager.player.Transform.Position.Z - 2f : 0f;
    }


    static float R => SettingsManager.application.playerRegularSpeed;

    /// <summary>Clamps x to the outer lanes' centres.</summary>
    public static float Range(float x) => Zarvo.Math.Range(x, lines[0].posX, lines[4].posX);

    internal static int OneOf(int[] values) => values[Zarvo.Math.Random(0, values.Length - 1)];

    static void OnReset()
    {
        ResetLine();
        ClearBots();
    }

    public static void ResetLine()
    {
        lines = NewLines();
        currentLine = OneOf(randomLines);
    }

    static void OnSpawnBotRequest(ContentNode node)
    {
        if (node.noteData.isCameraReverse) SpawnBoss(node);
        else SpawnCar(node);
    }

    // ---- spawning ----

    public static void SpawnCar(ContentNode node)
    {
        float r = R;
        var note = node.noteData;
        float n = note.noteOrder, total = note.totalNote;
        if (global::NotesManager.firstNotePassed)
        {
            float botSpeed = MathF.Min(r, 0.5f * r + 0.05f * n / total);
            if (Zarvo.Math.Probably(35)) SpawnCarCenter(node, botSpeed);
            else if (Zarvo.Math.Probably(25)) SpawnCarRia(node, botSpeed - Zarvo.Math.Random(0.05f, 0.07f));
            return;
        }
        if (Zarvo.Platform.Settings.development is { disableApplicationLogs: false })
            Debug.Log($"node.noteData.noteOrder{note.noteOrder}");
        float speed = MathF.Max(0.5f * r - 0.05f * n / total, r / 3f);
        float z = BeatContract.OpeningStartZ(note.positionZ, note.realTime, speed);
        if (Zarvo.Math.Probably(20)) CreateBot(node, currentLine = OneOf(OpeningCenterLines), z, speed);
        if (Zarvo.Math.Probably(20)) CreateBot(node, currentLine = OneOf(OpeningSideLines), z, speed - Zarvo.Math.Random(0.05f, 0.07f));
    }

    /// <summary>The start z of a bot of speed <paramref name="speed"/> that reaches the note's
    /// position when the song reaches the note's time.</summary>
    public static float TimedZ(ContentNode node, float speed)
        => BeatContract.TimedStartZ(node.noteData.positionZ, node.noteData.timeAppear, SongTime.Now, speed);

    public static void SpawnCarCenter(ContentNode node, float botSpeed)
    {
        currentLine = OneOf(CenterLines);
        CreateBot(node, currentLine, TimedZ(node, botSpeed), botSpeed);
    }

    public static void SpawnCarRia(ContentNode node, float botSpeed)
    {
        float z = TimedZ(node, botSpeed);
        float playerZ = PlayerManager.player != null ? PlayerManager.player.Transform.Position.Z : 0f;
        if (z - playerZ <= 50f && !Zarvo.Math.Probably(10)) return;
        currentLine = OneOf(SideLines);
        CreateBot(node, currentLine, z, botSpeed);
    }

    public static void SpawnBoss(ContentNode node)
    {
        float r = R;
        if (Zarvo.Math.Probably(45)) SpawnCarBossCenter(node, r * Zarvo.Math.Random(3.25f, 3.5f));
        else if (Zarvo.Math.Probably(35)) SpawnCarBossRia(node, r * Zarvo.Math.Random(2.75f, 3f));
    }

    public static void SpawnCarBossCenter(ContentNode node, float botSpeed)
    {
        currentLine = OneOf(BossCenterLines);
        CreateBot(node, currentLine, TimedZ(node, botSpeed), botSpeed);
    }

    public static void SpawnCarBossRia(ContentNode node, float botSpeed)
    {
        currentLine = OneOf(SideLines);
        CreateBot(node, currentLine, TimedZ(node, botSpeed), botSpeed);
    }

    /// <summary>True when a bot placed at <paramref name="z"/> is an obstacle, by the draw
    /// <paramref name="draw"/> from 0.001…100: never in the first fifth of the level, else
    /// with 50 % × z / L; always after the camera reversal.</summary>
    public static bool IsObstacle(float z, float levelLength, double draw, bool reversed)
        => reversed || (draw <= z * 100.0 / levelLength * 0.5 && z > levelLength / 5f);

    public static Bot CreateBot(ContentNode node, int line, float z, float speed)
    {
        node.carCount++;
        if (node.carCount > 3) return null;
        var bot = PoolsManager.CreateElement<Bot>();
        float length = LevelsManager.GetLevelLength();
        bool reversed = PlayerManager.player != null && PlayerManager.player.isCameraReverse;
        bot.obstace = IsObstacle(z, length, Zarvo.Math.Random(0.001, 100.0), reversed);
        bot.Transform.Position = new Vector3(lines[line].posX, 0f, z);
        bot.SetSkin(line);
        bot.contentNode = node;
        bot.dir = 1;
        bot.line = line;
        bot.targetPositionX = bot.Transform.Position.X;
        bot.positionLerpX = 0.04f;
        bot.speedRegularMax = speed;
        bot.Reset();
        if (StatesManager.currentState == AppState.Game)
        {
            bot.SetState(Character.State.Normal);
            bot.SetKinematic(false);
        }
        else bot.SetKinematic(true);
        spawnedBotCount++;
        return bot;
    }

    // ---- removal ----

    static void SlowUpdate()
    {
        if (StatesManager.currentState != AppState.Game) return;
        if (!PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        float c = CameraZ(), d = destroyDistance;
        var active = pool.activeElements;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var bot = (Bot)active[i];
            float z = bot.Transform.Position.Z;
            bool reversed = bot.contentNode?.noteData?.isCameraReverse ?? false;
            bool remove = reversed ? c + d < z : c > z + d;
            if (!remove) continue;
            bool crashed = bot.state == Character.State.Crash;
            bot.Release();
            if (!crashed) deletedBotCount++;
            AppEvents.OnBotDestroyedBehind(bot);
        }
    }

    /// <summary>Returns the bots that are crashed or not ahead of the player.</summary>
    public static void ClearCrashedAndBehind()
    {
        if (!PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        float pz = PlayerManager.player != null ? PlayerManager.player.Transform.Position.Z : float.NegativeInfinity;
        var active = pool.activeElements;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var bot = (Bot)active[i];
            if (bot.state == Character.State.Crash || bot.Transform.Position.Z < pz) bot.Release();
        }
    }

    public static void ClearBots()
    {
        if (PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool))
        {
            scratch.Clear();
            scratch.AddRange(pool.activeElements);
            for (int i = 0; i < scratch.Count; i++) ((Bot)scratch[i]).Release();
            scratch.Clear();
        }
        spawnedBotCount = 0;
        deletedBotCount = 0;
    }

    /// <summary>Returns the bots more than <paramref name="distance"/> behind the camera rig.</summary>
    public static void ClearBotsBehind(float distance)
    {
        if (!PoolsManager.poolsByTypes.TryGetValue(typeof(Bot), out var pool)) return;
        float c = CameraZ();
        var active = pool.activeElements;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var bot = (Bot)active[i];
            if (c > bot.Transform.Position.Z + distance) bot.Release();
        }
    }

    internal static void Reset()
    {
        lines = NewLines();
        currentLine = 0;
        spawnedBotCount = deletedBotCount = 0;
        destroyDistance = 10f;
    }
}
