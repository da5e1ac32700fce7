using System.Globalization;
using Engine;
using RhythmRoad.Desktop;

// Desktop entry point: reads the command line (GameCommandLine holds every option; --help
// lists them), opens the window (or explains why it cannot) and boots the game: the
// application object shows the preloader and initialises the managers.

if (GameCommandLine.Read(args, Console.Out, Console.Error, out var launch) is int exit) return exit;
if (launch.Events > 0) return AnalyticsEvents.Print(launch.DataPath ?? App.DataPath, launch.Events, Console.Out, Console.Error);

// Adding or removing an own song needs no window: it works on the data folder and exits.
if (launch.Import != null || launch.RemoveSong != null)
{
    if (launch.DataPath != null) App.DataPath = launch.DataPath;
    if (launch.CachePath != null) App.CachePath = launch.CachePath;
    if (launch.Verbose) Zarvo.LogSink.ConsoleLevel = Zarvo.LogLevel.Info;
    Raylib_cs.Raylib.SetTraceLogLevel(launch.Verbose ? Raylib_cs.TraceLogLevel.All : Raylib_cs.TraceLogLevel.Warning);
    return launch.Import != null ? OwnSongCommands.Import(launch.Import, Console.Out, Console.Error)
                                 : OwnSongCommands.Remove(launch.RemoveSong, Console.Out, Console.Error);
}

if (!WindowHost.DisplayAvailable)
{
    Console.Error.WriteLine("RhythmRoad: no display found (DISPLAY and WAYLAND_DISPLAY are not set), so the window cannot open.");
    Console.Error.WriteLine("./scripts/play.sh says what the game can do without one.");
    return 2;
}

if (launch.DataPath != null) App.DataPath = launch.DataPath;
if (launch.CachePath != null) App.CachePath = launch.CachePath;
if (launch.Seed is int seed) Zarvo.Math.Seed(seed);
if (launch.Server != null) Zarvo.Platform.Settings.serverUrlOverride = launch.Server;
if (launch.Remote.Count > 0) Zarvo.Overrides.RemoteValues = launch.Remote;
if (launch.Verbose)
{
    Zarvo.LogSink.ConsoleLevel = Zarvo.LogLevel.Info;
    launch.Window.VerboseLog = true;
}

var options = launch.Window;
int exitCode = 0;
WindowHost.Open(options);
// The device's connectivity check: a connection attempt to the content server (or the host the
// settings name), made off the frame loop and cached for a few seconds.
Zarvo.Platform.Internet.UseReachabilityCheck(Zarvo.Platform.Reachability.ForThisGame());
// Runs that drive themselves (the autopilot, pictures, the benchmark, --enter) do not stop at
// the privacy question of a first launch.
if (launch.Autopilot || launch.Shots != null || launch.BenchSeconds > 0 || launch.EnterGame) Zarvo.Overrides.AskPrivacy = false;
try
{
    if (launch.RoadPreview != null)
    {
        if (launch.BenchSeconds > 0) WindowBench.Start(launch.BenchSeconds);
        Zarvo.Application.Prefabs.RoadPreview.Build(launch.RoadPreview);
    }
    else if (launch.ArtGallery != null) ArtGallery.Build(launch.ArtGallery);
    else if (launch.FirstScene) FirstScene.Build();
    else
    {
        if (launch.Song != null) GameBoot.SelectSong(launch.Song);
        Zarvo.Application.Import.SongImport.ImportCommand = OwnSongCommands.ImportCommand(launch.DataPath);
        GameBoot.Start();
        if (launch.Shots != null) StateShots.Start(launch.Shots);
        if (launch.Ad != null) AdPreview.Start(launch.Ad);
        if (launch.Autopilot) { Input.SimulatedOnly = true; Zarvo.Application.Autopilot.Autopilot.Attach(); }
        bool enter = launch.EnterGame, pause = launch.EnterPause;
        if (launch.BenchStore) WindowBench.StartStore(launch.BenchSeconds);
        else if (launch.BenchSongs) SongListBench.Start(launch.BenchSeconds);
        else if (launch.BenchResult) WindowBench.StartResult(launch.BenchSeconds);
        else if (launch.BenchSeconds > 0)
        {
            WindowBench.Start(launch.BenchSeconds);
            enter |= !launch.Autopilot;   // without the autopilot the run starts by itself and rides straight
        }
        if (enter) GameBoot.EnterAfterMenu(pause);
    }
    int frames = WindowHost.RunUntilClosed();
    if (options.MaxFrames > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RhythmRoad: {frames} frames, median frame {WindowHost.MedianFrameMilliseconds():F2} ms, {Graphics.LastFrameDrawCalls} draws in the last frame"));
    if (options.ScreenshotPath != null) Console.WriteLine($"RhythmRoad: screenshot saved to {options.ScreenshotPath}");
    // Start-up that stopped (a settings file that does not read, a failing manager) was shown on
    // the preloader until the player closed the window: the process says so and fails.
    if (Zarvo.Managers.ApplicationManager.initializationMessage is string failure)
    {
        Console.Error.WriteLine("RhythmRoad: the game could not start: " + failure);
        exitCode = StartupFailed;
    }
}
finally
{
    WindowHost.Close();
    Zarvo.Platform.AnalyticsClient.Shutdown();   // what the analytics queue holds is written; it is sent at the next launch
}
return exitCode;

/// <summary>Exit codes of the desktop game beyond the command line's.</summary>
static partial class Program
{
    /// <summary>Start-up stopped before the first state (its reason was shown and printed).</summary>
    const int StartupFailed = 3;
}
