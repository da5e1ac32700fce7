using System.Globalization;
using Engine;
using RhythmRoad.Desktop;

// Desktop entry point: opens the window (or explains why it cannot) and boots the game: the
// application object shows the preloader and initialises the managers.
// Options: --frames N (stop after N frames), --screenshot PATH (PNG of the last frame, or of
// frame --screenshot-frame N), --fps N (0: as fast as possible), --data DIR, --cache DIR,
// --first-scene (the road scene with a test panel instead of the game), --song ID (plays that
// song), --seed N (repeatable random draws), --autopilot (plays the runs by itself), --shots DIR
// (pictures of the menu, the run, the reversed view, the finish and the result), --bench SECONDS (enters a run, measures it for
// that long, prints the figures, exits).

var options = new WindowOptions { Title = "RhythmRoad" };
bool firstScene = false;
string enterState = null; // --enter Game|Pause: development switch, leaves the menu by itself
string roadPreview = null; // --road-preview 1..4|mixed[,reverse][,ride]: the road harness
string artGallery = null; // --art-gallery [bikes|roads|effects|run]: the model viewer
string song = null; // --song ID: development switch, selects (and opens) that song of the list
int benchSeconds = 0; // --bench SECONDS: the window benchmark
bool autopilot = false; // --autopilot: the autopilot starts and steers the runs
string shots = null; // --shots DIR: pictures of the run's moments
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number of 0 or more");
        switch (args[i])
        {
            case "--frames": options.MaxFrames = NextInt(); break;
            case "--screenshot": options.ScreenshotPath = Next(); break;
            case "--screenshot-frame": options.ScreenshotFrame = NextInt(); break;
            case "--fps": options.TargetFps = NextInt(); break;
            case "--data": App.DataPath = Path.GetFullPath(Next()); break;
            case "--cache": App.CachePath = Path.GetFullPath(Next()); break;
            case "--first-scene": firstScene = true; break;
            case "--enter": enterState = Next(); break;
            case "--road-preview": roadPreview = Next(); break;
            case "--song": song = Next(); break;
            case "--bench": benchSeconds = NextInt(); break;
            case "--autopilot": autopilot = true; break;
            case "--seed": Zarvo.Math.Seed(NextInt()); break;
            case "--shots": shots = Next(); break;
            case "--art-gallery": artGallery = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "bikes"; break;
            case "--help": case "-h":
                Console.WriteLine("Usage: RhythmRoad [--frames N] [--screenshot PATH] [--screenshot-frame N] [--fps N] [--data DIR] [--cache DIR] [--first-scene] [--art-gallery bikes|roads|effects|run] [--enter Game|Pause] [--song ID] [--seed N] [--autopilot] [--shots DIR] [--bench SECONDS] [--road-preview 1..4|mixed[,reverse][,ride]]");
                return 0;
            default: throw new ArgumentException($"Unknown option '{args[i]}'");
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"RhythmRoad: {e.Message} (--help lists the options)");
    return 1;
}

if (benchSeconds > 0 && (artGallery != null || firstScene))
{
    Console.Error.WriteLine("RhythmRoad: --bench measures a run of the game or of --road-preview, not --art-gallery or --first-scene");
    return 1;
}

if (!WindowHost.DisplayAvailable)
{
    Console.Error.WriteLine("RhythmRoad: no display found (DISPLAY and WAYLAND_DISPLAY are not set), so the window cannot open.");
    Console.Error.WriteLine("Start the game with ./scripts/play.sh, which runs it under a virtual screen (xvfb-run) when there is no display.");
    return 2;
}

WindowHost.Open(options);
try
{
    if (roadPreview != null)
    {
        if (benchSeconds > 0) WindowBench.Start(benchSeconds);
        Zarvo.Application.Prefabs.RoadPreview.Build(roadPreview);
    }
    else if (artGallery != null) ArtGallery.Build(artGallery);
    else if (firstScene) FirstScene.Build();
    else
    {
        if (song != null) GameBoot.SelectSong(song);
        GameBoot.Start();
        if (shots != null) StateShots.Start(shots);
        if (autopilot) { Input.SimulatedOnly = true; Zarvo.Application.Autopilot.Autopilot.Attach(); }
        if (benchSeconds > 0) { WindowBench.Start(benchSeconds); if (!autopilot) enterState ??= "Game"; }
        if (enterState != null) GameBoot.EnterAfterMenu(enterState);
    }
    int frames = WindowHost.RunUntilClosed();
    if (options.MaxFrames > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RhythmRoad: {frames} frames, median frame {WindowHost.MedianFrameMilliseconds():F2} ms, {Graphics.LastFrameDrawCalls} draws in the last frame"));
    if (options.ScreenshotPath != null) Console.WriteLine($"RhythmRoad: screenshot saved to {Path.GetFullPath(options.ScreenshotPath)}");
}
finally
{
    WindowHost.Close();
}
return 0;
