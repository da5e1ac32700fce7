using System.Diagnostics;
using System.Globalization;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Desktop;

/// <summary>
/// The window benchmark: from the moment a run starts (entered from the menu, or the road
/// harness's ride), measures every frame for a fixed number of seconds of real time, prints
/// the figures and closes the window. Per frame it keeps the wall-clock time from one frame to
/// the next (everything the frame did, including the wait for the target frame rate when
/// there is one), where the drawing spent its time, draws, vertices and triangles, and the
/// bots on the road and in view (a bot is in view when the camera drew its frame mesh, so
/// bots culled by the frustum or hidden behind the bent horizon do not count). The figures
/// cover the frames spent in the run itself.
/// </summary>
public static partial class WindowBench
{
    sealed class Sample
    {
        public float FrameMs, SceneMs, OverlayMs, PresentMs;
        public int Draws, Vertices, Triangles, Bots, BotsSeen;
        public AppState State;
    }

    static double seconds;
    static readonly Stopwatch runClock = new();
    static long lastTick;
    static bool measuring, done;
    static Sample[] samples;
    static int count;
    static string leftGame;
    static float lastSongTime, lastProgress;
    static readonly List<BikeModel> bikes = new(64);

    /// <summary>Measures the run entered from the menu for <paramref name="runSeconds"/>
    /// seconds, then asks the window to close.</summary>
    public static void Start(double runSeconds)
    {
        seconds = runSeconds;
        samples = new Sample[System.Math.Max(256, (int)(runSeconds * 1000) + 64)];
        for (int i = 0; i < samples.Length; i++) samples[i] = new Sample();
        Zarvo.Application.Events.GameState += OnGameState;
        FrameLoop.AddFrameHook(OnFrame);
    }

    static void OnGameState()
    {
        if (measuring || done) return;
        measuring = true;
        runClock.Restart();
        lastTick = Stopwatch.GetTimestamp();
    }

    // Runs at the start of every frame, after input: what it reads of the drawing belongs to
    // the frame before.
    static void OnFrame()
    {
        if (!measuring) return;
        long now = Stopwatch.GetTimestamp();
        if (count > 0 || now != lastTick)
        {
            var s = samples[count % samples.Length];
            s.FrameMs = (float)Stopwatch.GetElapsedTime(lastTick, now).TotalMilliseconds;
            s.SceneMs = (float)Graphics.LastFrameSceneMilliseconds;
            s.OverlayMs = (float)Graphics.LastFrameOverlayMilliseconds;
            s.PresentMs = (float)Graphics.LastFramePresentMilliseconds;
            s.Draws = Graphics.LastFrameDrawCalls;
            s.Triangles = Graphics.LastFrameTriangles;
            s.Vertices = Graphics.LastFrameVertices;
            s.State = StatesManager.currentState;
            if (count % 30 == 0) { bikes.Clear(); Scene.FindAll(bikes); }
            CountBots(out s.Bots, out s.BotsSeen);
            count++;
        }
        lastTick = now;

        var state = StatesManager.currentState;
        if (leftGame == null && state != AppState.Game)
            leftGame = string.Create(CultureInfo.InvariantCulture, $"{state} at {runClock.Elapsed.TotalSeconds:0.0} s");
        if (state == AppState.Game)
        {
            lastSongTime = MusicManager.GetTrackTime();
            lastProgress = LevelsManager.GetPlayerProgress();
        }
        if (runClock.Elapsed.TotalSeconds >= seconds)
        {
            measuring = false;
            done = true;
            Report();
            App.Quit();
        }
    }

    // Bots on the road: the bot pool's active elements (the road harness has no pool: its
    // bikes other than the rider). Bots in view: bikes other than the rider's that were drawn.
    static void CountBots(out int active, out int seen)
    {
        var player = PlayerAccess.Player;
        var rider = player == null ? null : player.GameObject.GetComponent<BikeModel>() ?? player.GameObject.GetComponentInChildren<BikeModel>();
        active = seen = 0;
        int others = 0;
        for (int i = 0; i < bikes.Count; i++)
        {
            var b = bikes[i];
            if (b == rider || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            others++;
            if (b.FrameRenderer.DrawnLastFrame) seen++;
        }
        // The game's bots are its bot pool's active elements; a scene harness has no player,
        // and its bikes other than the rider are its bots.
        active = PlayerManager.player != null && PoolsManager.poolsByTypes.TryGetValue(typeof(Zarvo.Application.Entities.Bot), out var pool)
            ? pool.activeElements.Count : others;
    }

    static void Report()
    {
        int n = System.Math.Min(count, samples.Length);
        var all = samples.AsSpan(0, n).ToArray();
        // Only the frames of the run itself: the result screens after a crash are another scene.
        var run = all.Where(s => s.State == AppState.Game).ToArray();
        var used = run.Length > 0 ? run : all;
        var inv = CultureInfo.InvariantCulture;
        string title;
        try { title = "song \"" + SongsManager.GetCurrentMusicTitle() + "\""; } catch (InvalidOperationException) { title = "no song"; }
        Console.WriteLine(string.Create(inv,
            $"bench: {title}, {seconds:0.#} s from the run start, {n} frames, {used.Length} of them in Game; " +
            $"song time reached {lastSongTime:0.0} s, progress {lastProgress * 100:0}%; {(leftGame == null ? "the run lasted the whole time" : "the run left Game: " + leftGame)}"));
        Console.WriteLine(string.Create(inv,
            $"bench: frame median {Quantiles.Of(used, s => s.FrameMs, 0.5):0.00} ms, p99 {Quantiles.Of(used, s => s.FrameMs, 0.99):0.00} ms, max {Quantiles.Of(used, s => s.FrameMs, 1):0.00} ms"));
        Console.WriteLine(string.Create(inv,
            $"bench: medians: 3D passes {Quantiles.Of(used, s => s.SceneMs, 0.5):0.00} ms, UI {Quantiles.Of(used, s => s.OverlayMs, 0.5):0.00} ms, " +
            $"present {Quantiles.Of(used, s => s.PresentMs, 0.5):0.00} ms, rest of the frame {Quantiles.Of(used, s => s.FrameMs - s.SceneMs - s.OverlayMs - s.PresentMs, 0.5):0.00} ms"));
        Console.WriteLine(string.Create(inv,
            $"bench: draws median {Quantiles.Of(used, s => s.Draws, 0.5):0} max {Quantiles.Of(used, s => s.Draws, 1):0}, " +
            $"vertices median {Quantiles.Of(used, s => s.Vertices, 0.5):0}, triangles median {Quantiles.Of(used, s => s.Triangles, 0.5):0} max {Quantiles.Of(used, s => s.Triangles, 1):0}; " +
            $"bots on the road median {Quantiles.Of(used, s => s.Bots, 0.5):0} max {Quantiles.Of(used, s => s.Bots, 1):0}; " +
            $"bots in view median {Quantiles.Of(used, s => s.BotsSeen, 0.5):0} max {Quantiles.Of(used, s => s.BotsSeen, 1):0}, " +
            $"frames with 10 or more in view {Share(used, s => s.BotsSeen >= 10):0.0}%"));
    }

    static double Share(Sample[] xs, Func<Sample, bool> f) => xs.Length == 0 ? 0 : 100.0 * xs.Count(f) / xs.Length;
}
