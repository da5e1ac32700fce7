using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Desktop;

/// <summary>
/// The window benchmark of the song list (<c>--bench SECONDS --bench-songs</c>): the game
/// goes to the song list (through the menu's song button for a new player), and once the list is
/// up a held pointer drags it up and down without a pause (a sine of 3 s, reaching past both
/// ends of the list, so its spring works too) for SECONDS of real time. Every frame's wall time
/// and the bytes the main thread allocated in it are kept; the figures cover the frames after
/// the first second of dragging, printed as median, 99th percentile and maximum, with where the
/// drawing spent its time and how far the list travelled.
/// </summary>
public static class SongListBench
{
    const double WarmUpSeconds = 1.0, PeriodSeconds = 3.0;

    static double seconds;
    static readonly Stopwatch clock = new();
    static long lastTick, lastBytes;
    static bool dragging, done, menuAsked;
    static Vector2 centre;
    static float amplitude;
    static float[] frameMs, uiMs, sceneMs, presentMs, draws, bytes;
    static int count, gcAtStart;
    static float minY = float.MaxValue, maxY = float.MinValue;
    static Song screen;

    public static void Start(double benchSeconds)
    {
        seconds = benchSeconds;
        int capacity = System.Math.Max(1024, (int)(benchSeconds * 2000) + 64);
        frameMs = new float[capacity];
        uiMs = new float[capacity];
        sceneMs = new float[capacity];
        presentMs = new float[capacity];
        draws = new float[capacity];
        bytes = new float[capacity];
        Input.SimulatedOnly = true;   // the pointer is the benchmark's own
        FrameLoop.AddFrameHook(OnFrame);
    }

    /// <summary>A new player starts in the menu: once it takes touches, its song button leads
    /// to the list (a frame later than the menu's own state event, like a touch).</summary>
    static void OpenSongList()
    {
        if (menuAsked || StatesManager.currentState != AppState.Menu || InputLocked()) return;
        var menu = PrefabsManager.instances.OfType<Menu>().FirstOrDefault();
        if (menu == null || !menu.IsShown || menu.IsContentLocked()) return;
        menuAsked = true;
        menu.GetComponentsInChildren<Zarvo.Application.Entities.MainMenuButtonSong>().FirstOrDefault()?.OnPointerClick();
    }

    /// <summary>The start's input lock (over everything until the preloader has gone) is still on.</summary>
    static bool InputLocked() => PrefabsManager.instances.OfType<LockControl>().FirstOrDefault() is { IsShown: true };

    static void OnFrame()
    {
        if (done) return;
        if (!dragging)
        {
            OpenSongList();
            screen ??= PrefabsManager.instances.OfType<Song>().FirstOrDefault();
            if (screen == null || StatesManager.currentState != AppState.Song || !screen.IsShown || screen.IsContentLocked()
                || screen.buttons.Count == 0 || InputLocked()) return;
            var view = screen.scroll.GameObject.GetComponent<RectTransform>().ScreenRect;
            centre = view.Center;
            amplitude = view.Height * 0.3f;
            Input.SimulatePointerDown(centre);
            dragging = true;
            clock.Restart();
            lastTick = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            gcAtStart = GC.CollectionCount(0);
            return;
        }

        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double t = clock.Elapsed.TotalSeconds;
        if (t >= WarmUpSeconds && count < frameMs.Length)
        {
            frameMs[count] = (float)Stopwatch.GetElapsedTime(lastTick, now).TotalMilliseconds;
            uiMs[count] = (float)Graphics.LastFrameOverlayMilliseconds;
            sceneMs[count] = (float)Graphics.LastFrameSceneMilliseconds;
            presentMs[count] = (float)Graphics.LastFramePresentMilliseconds;
            draws[count] = Graphics.LastFrameDrawCalls;
            bytes[count] = allocated - lastBytes;
            count++;
            float y = screen.scroll.Content.AnchoredPosition.Y;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        lastTick = now;
        // Allocations of the benchmark itself (none after start) would count: the next frame's
        // figure starts after the pointer is moved.
        Input.SimulatePointerMove(centre + new Vector2(0f, amplitude * MathF.Sin((float)(t * 2.0 * System.Math.PI / PeriodSeconds))));
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        if (t >= seconds + WarmUpSeconds)
        {
            done = true;
            Input.SimulatePointerUp();
            Report();
            App.Quit();
        }
    }

    static void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        int rows = screen.buttons.Count;
        Console.WriteLine(string.Create(inv,
            $"bench: song list of {rows} songs dragged up and down for {seconds:0.#} s, {count} frames measured (after {WarmUpSeconds:0.#} s), " +
            $"the list travelled {maxY - minY:0} canvas units; window {Graphics.ScreenWidth}x{Graphics.ScreenHeight}"));
        Console.WriteLine(string.Create(inv,
            $"bench: frame median {Percentile(frameMs, 0.5):0.00} ms, p99 {Percentile(frameMs, 0.99):0.00} ms, max {Percentile(frameMs, 1):0.00} ms"));
        Console.WriteLine(string.Create(inv,
            $"bench: medians: 3D passes {Percentile(sceneMs, 0.5):0.00} ms, UI {Percentile(uiMs, 0.5):0.00} ms, present {Percentile(presentMs, 0.5):0.00} ms; draws median {Percentile(draws, 0.5):0}"));
        double total = 0;
        int nonZero = 0, firstAllocating = -1;
        for (int i = 0; i < count; i++)
        {
            total += bytes[i];
            if (bytes[i] <= 0) continue;
            nonZero++;
            if (firstAllocating < 0) firstAllocating = i;
        }
        Console.WriteLine(string.Create(inv,
            $"bench: bytes per frame median {Percentile(bytes, 0.5):0} B, mean {(count == 0 ? 0 : total / count):0.0} B, max {Percentile(bytes, 1):0} B; " +
            $"{nonZero} of {count} frames allocated{(firstAllocating >= 0 ? $" (the first: frame {firstAllocating})" : "")}; gen-0 collections {GC.CollectionCount(0) - gcAtStart}"));
    }

    static double Percentile(float[] values, double q) => Quantiles.Of(values.AsSpan(0, count), q);
}
