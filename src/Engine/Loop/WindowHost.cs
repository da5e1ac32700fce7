using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Thrown instead of opening a window when there is no display to open it on
/// (raylib would bring the process down).</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException() : base(
        "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened. " +
        "Run under a virtual screen: ./scripts/play.sh starts the game with xvfb-run, " +
        "or run the command as 'xvfb-run -a COMMAND'.") { }
}

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowOptions
{
    /// <summary>Portrait, like the phone the game was designed for.</summary>
    public int Width { get; set; } = Graphics.DefaultScreenWidth;
    public int Height { get; set; } = Graphics.DefaultScreenHeight;
    public string Title { get; set; } = "RhythmRoad";
    public bool Resizable { get; set; } = true;
    /// <summary>Opens the window without showing it (tests).</summary>
    public bool Hidden { get; set; }
    /// <summary>Lets ESC close the window (off: the game reads ESC as a key).</summary>
    public bool ExitOnEscape { get; set; }
    /// <summary>Frames per second to aim for; 0 runs as fast as it can. Null: <see cref="App.TargetFrameRate"/>.</summary>
    public int? TargetFps { get; set; }
    /// <summary>Stop after this many frames (0: no limit).</summary>
    public int MaxFrames { get; set; }
    /// <summary>Stop after this many seconds of real time (0: no limit).</summary>
    public double MaxSeconds { get; set; }
    /// <summary>Save a PNG of one frame here: frame <see cref="ScreenshotFrame"/>, or the last
    /// frame when that is 0 or less.</summary>
    public string ScreenshotPath { get; set; }
    public int ScreenshotFrame { get; set; }
    /// <summary>Lets raylib log everything (otherwise warnings and errors only), and the sound
    /// libraries write their own messages while a sound device is looked for (otherwise the
    /// one line saying that none could be opened stands for them).</summary>
    public bool VerboseLog { get; set; }
}

/// <summary>
/// Runs the frame loop in a real window: opens it (after checking that a display exists),
/// opens audio, runs <see cref="FrameLoop.RunFrame"/> with drawing every frame until the
/// window is closed, <see cref="App.Quit"/> is called or a frame/time limit is reached, and
/// maps focus and minimising to <see cref="App.SetFocus"/> and <see cref="App.SetPaused"/>.
/// Windows can be opened and closed several times in one process, one at a time.
/// </summary>
public static class WindowHost
{
    const int SampleCapacity = 1 << 16;
    static readonly float[] frameSamples = new float[SampleCapacity];
    static int sampleCount;
    static readonly Stopwatch clock = new();

    static WindowOptions options;
    static bool hadFocus;
    static bool screenshotTaken;

    public static bool IsOpen { get; private set; }

    /// <summary>Frames run since the window opened.</summary>
    public static int FramesRun { get; private set; }

    /// <summary>True when a display to open a window on is configured.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and the audio output. Throws <see cref="NoDisplayException"/>
    /// without a display.</summary>
    public static void Open(WindowOptions windowOptions = null)
    {
        if (IsOpen) throw new InvalidOperationException("A window is already open");
        if (!DisplayAvailable) throw new NoDisplayException();
        options = windowOptions ?? new WindowOptions();
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(windowOptions), "Window size must be positive");
        // raylib goes on after its window library fails to reach the display and dies in
        // native code: make sure the X server answers, and keeps answering (DisplayConnection).
        DisplayConnection.Hold();

        RL.Raylib.SetTraceLogLevel(options.VerboseLog ? RL.TraceLogLevel.All : RL.TraceLogLevel.Warning);
        var flags = (RL.ConfigFlags)0;
        if (options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= RL.ConfigFlags.HiddenWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title ?? "RhythmRoad");
        if (!RL.Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (see the raylib log above)");

        RL.Raylib.SetExitKey(options.ExitOnEscape ? RL.KeyboardKey.Escape : RL.KeyboardKey.Null);
        int fps = options.TargetFps ?? App.TargetFrameRate;
        RL.Raylib.SetTargetFPS(System.Math.Max(0, fps));
        IsOpen = true;
        FramesRun = 0;
        sampleCount = 0;
        clock.Reset();
        hadFocus = false;
        screenshotTaken = false;
        Graphics.ContextOpened(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        App.Headless = false;
        AudioSystem.Open(useDevice: true, verboseProbe: options.VerboseLog);
        if (!AudioSystem.HasDevice)
            Console.Error.WriteLine("No sound device could be opened: playing silently (the song clock still runs).");
    }

    /// <summary>Runs one frame. False when the window should close (closed by the user,
    /// <see cref="App.Quit"/>, or a limit of the options reached) — the frame is not run then.</summary>
    public static bool RunFrame()
    {
        if (!IsOpen) throw new InvalidOperationException("No window is open");
        if (ShouldStop()) return false;
        MapWindowState();

        var path = options.ScreenshotPath;
        if (path != null && !screenshotTaken)
        {
            int at = options.ScreenshotFrame > 0 ? options.ScreenshotFrame : options.MaxFrames;
            if (at > 0 && FramesRun + 1 == at) { Graphics.CaptureFrame(path); screenshotTaken = true; }
        }

        if (!clock.IsRunning) clock.Start();
        long start = clock.ElapsedTicks;
        FrameLoop.RunFrame(RL.Raylib.GetFrameTime(), draw: true);
        FramesRun++;
        float ms = (float)((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
        frameSamples[sampleCount % SampleCapacity] = ms;
        sampleCount++;
        return true;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran.</summary>
    public static int RunFrames(int frames)
    {
        int n = 0;
        while (n < frames && RunFrame()) n++;
        return n;
    }

    /// <summary>Runs frames until the window should close; a screenshot asked for "at the
    /// last frame" without a frame limit is taken with one more frame at the end.</summary>
    public static int RunUntilClosed()
    {
        int n = 0;
        while (RunFrame()) n++;
        if (options.ScreenshotPath != null && !screenshotTaken)
        {
            Graphics.CaptureFrame(options.ScreenshotPath);
            screenshotTaken = true;
            FrameLoop.RunFrame(RL.Raylib.GetFrameTime(), draw: true);
            FramesRun++;
            n++;
        }
        return n;
    }

    /// <summary>Opens a window, runs it until it should close, and closes it; returns the
    /// number of frames run.</summary>
    public static int Run(WindowOptions windowOptions)
    {
        Open(windowOptions);
        try { return RunUntilClosed(); }
        finally { Close(); }
    }

    /// <summary>Closes the audio output and the window; GPU copies are freed first.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        try { AudioSystem.Close(); }
        finally
        {
            Graphics.ContextClosing();
            RL.Raylib.CloseWindow();
            IsOpen = false;
            App.Headless = true;
            App.SetPaused(false);
            App.SetFocus(true);
        }
    }

    /// <summary>Wall-clock time of each frame run since the window opened, in milliseconds
    /// (the last 65,536), including the wait for the target frame rate.</summary>
    public static float[] FrameTimesMilliseconds()
    {
        int n = System.Math.Min(sampleCount, SampleCapacity);
        var copy = new float[n];
        Array.Copy(frameSamples, copy, n);
        return copy;
    }

    /// <summary>Median of <see cref="FrameTimesMilliseconds"/>, leaving out the first
    /// <paramref name="warmup"/> frames (shader compilation, first uploads).</summary>
    public static double MedianFrameMilliseconds(int warmup = 10)
    {
        var all = FrameTimesMilliseconds();
        if (all.Length == 0) return 0;
        var t = all.Length > warmup ? all[warmup..] : all;
        Array.Sort(t);
        return t.Length % 2 == 1 ? t[t.Length / 2] : (t[t.Length / 2 - 1] + t[t.Length / 2]) * 0.5;
    }

    static bool ShouldStop()
    {
        if (App.QuitRequested || RL.Raylib.WindowShouldClose()) return true;
        if (options.MaxFrames > 0 && FramesRun >= options.MaxFrames) return true;
        if (options.MaxSeconds > 0 && clock.IsRunning && clock.Elapsed.TotalSeconds >= options.MaxSeconds) return true;
        return false;
    }

    static void MapWindowState()
    {
        // A virtual screen without a window manager never gives the window focus: report
        // focus changes only once the window has had it.
        bool focused = RL.Raylib.IsWindowFocused();
        if (focused) hadFocus = true;
        if (hadFocus) App.SetFocus(focused);
        bool minimised = RL.Raylib.IsWindowMinimized() || (!options.Hidden && RL.Raylib.IsWindowHidden());
        App.SetPaused(minimised);
    }
}
