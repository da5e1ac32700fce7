/*
 * Turns the program's arguments into a LaunchOptions, or into a one-line refusal with an exit
 * code. Read is what the entry point calls; it runs Parse, which lets the option table split the
 * arguments and then copies the values into the launch object. The converters named in the table
 * check one value at a time, while CheckTogether and CheckSong judge the finished object, so they
 * have to run after the copying. Refusals inside travel as CommandLineException and are turned
 * into output only in Read. Path options can touch the disk while being read, since their folder
 * is created and probed.
 */
using System.Globalization;
using Engine;
using RhythmRoad.CommandLine;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;

namespace RhythmRoad.Desktop;

/// <summary>
/// The desktop game's command line, described once: <see cref="Table"/> is both what the
/// parser accepts and what <c>--help</c> prints. Every value is checked before anything opens,
/// so a bad command line ends with one line on standard error and exit code
/// <see cref="UsageError"/>, never with a window or a stack trace.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Also handed to the table as its ExitCode. The entry point returns 2 when there is no display
    /// and 3 when start-up stopped, so a script can tell these cases from a bad command line.
    /// </summary>
    public const int UsageError = 1;

    /// <summary>
    /// The words RoadPreview accepts beside a road type. They are matched exactly, so case matters.
    /// </summary>
    static readonly string[] RoadFlags = { "reverse", "ride", "noground", "nobots" };

    /// <summary>
    /// A row here only makes an option known and listed: Parse must also copy it by the same name,
    /// or it has no effect. Integer rows are read back as long, and a row with a converter as the
    /// type that converter returns, so changing a converter's return type means changing the
    /// matching Get in Parse.
    /// </summary>
    public static readonly OptionTable Table = new OptionTable("RhythmRoad", "Plays RhythmRoad in a window (a display is needed; see README).")
        {
            Usage = "./scripts/play.sh [OPTION]...   (or: dotnet RhythmRoad.Desktop.dll [OPTION]...)",
            ExitCode = UsageError,
            OneLinePerOption = true,
            OptionsOnly = true,
        }
        .Integer("--frames", "N", 1, int.MaxValue, null, "stop after N frames")
        .Value("--screenshot", "PATH", "save the last frame (or frame --screenshot-frame N) as a PNG picture", PicturePath)
        .Integer("--screenshot-frame", "N", 1, int.MaxValue, null, "the frame that --screenshot saves")
        .Value("--window", "WxH", "window size in pixels, 200x200 to 8192x8192 (default 540x960; a wider window shows the portrait game between bars)", WindowSize)
        .Integer("--fps", "N", 0, 1000, null, "frames per second to aim for: 0 as fast as possible, 60 when left out")
        .Value("--data", "DIR", "keep the store (progress and settings) in DIR instead of ~/.local/share/RhythmRoad", Folder)
        .Value("--cache", "DIR", "keep downloaded songs in DIR instead of ~/.cache/RhythmRoad", Folder)
        .Value("--song", "ID", "development: play the song ID of the list, unlocked: one of the built-in pack (listed below) or one of your own songs (own_..., listed in Songs/own-songs.json of the data folder)", (_, id) => id)
        .Integer("--seed", "N", 0, int.MaxValue, null, "development: repeatable random draws from seed N")
        .Flag("--autopilot", "development: the autopilot starts and steers the runs (the real mouse and keys are ignored)")
        .Value("--shots", "DIR", "development: save pictures of the menu, the run, the reversed view, the finish, a crash, the revive offer and the result in DIR, then close", Folder)
        .Choice("--enter", ["Game", "Pause"], null, "development: leave the menu by itself into a run (Pause: and pause it 2 s later)", ignoreCase: true)
        .Integer("--bench", "SECONDS", 1, 86400, null, "window benchmark: measure a run for SECONDS, print the figures and close")
        .Flag("--bench-store", "with --bench: measure the store instead of a run (its showroom bike, then bikes bought one after another with their unlock animation)")
        .Flag("--bench-songs", "with --bench: measure the song list instead of a run (a held pointer drags it up and down)")
        .Flag("--bench-result", "with --bench: measure the result screen instead of a run (a run ended with coins, then its coins collected again and again: the flying coin and the counter's count-up)")
        .Flag("--first-scene", "show the first road scene with its test panel instead of the game")
        .Value("--road-preview", "N|mixed[,reverse][,ride]", "show the road harness: road type 1 to 4 or the real generator (also ,noground ,nobots)", RoadPreview)
        .Choice("--art-gallery", ArtGallery.Modes, null, "show the model viewer (default bikes; run: the frame-time scene)", bare: ArtGallery.Modes[0])
        .Value("--server", "URL", "the content server for remote configuration and analytics (for example http://127.0.0.1:5080), in place of serverUrl of settings.zarvo", ServerUrl)
        .Integer("--events", "N", 1, 100_000, null, "print the latest N analytics events of the queue in the data folder and exit")
        .Value("--import", "PATH", "add your own song from PATH (a guitar-game song folder, or an audio file: with its MIDI chart beside it under the same name, or charts made from its audio) to the data folder, then exit", ExistingPath)
        .Value("--remove-song", "ID", "remove your own song ID (the ids are in Songs/own-songs.json of the data folder), then exit", (_, id) => id)
        .Choice("--ad", AdPreview.Kinds, null, "development: once the game has started, ask the ad network for that ad (a rewarded video as a video button does)")
        .Value("--remote", "KEY=VALUE", "development: the remote-configuration value of KEY, in place of the fetched one (repeatable)", Remote)
        .Flag("--verbose", "every log line on the console, with raylib's and the sound library's messages (default: warnings and errors only)");

    /// <summary>The options as <c>--help</c> lists them.</summary>
    public static IReadOnlyList<OptionTable.Option> Options => Table.Options;

    /// <summary>Reads <paramref name="args"/>. Returns the exit code when the program ends here
    /// (0 after <c>--help</c>, <see cref="UsageError"/> after the one line that says what is
    /// wrong), or null with <paramref name="launch"/> filled when the game should start.</summary>
    public static int? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out LaunchOptions launch)
    {
        try { launch = Parse(args); }
        catch (CommandLineException e)
        {
            // Parse threw before anything was assigned, and an out parameter needs a value on this
            // path too.
            launch = null;
            return Table.Refuse(error, e.Message);
        }
        // Parse has finished its checks by now, so the help text is printed only for a command
        // line that passes them. Null tells the caller to go on and start the game.
        if (!launch.Help) return null;
        output.Write(HelpText(launch.DataPath));
        return 0;
    }

    /// <summary>The options of <paramref name="args"/>; throws <see cref="CommandLineException"/>
    /// for an unknown option, a missing or refused value, or options that do not go together.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var p = Table.Parse(args);
        var launch = new LaunchOptions { Help = p.HelpAsked };
        var window = launch.Window;
        // Numeric options are copied only when given, so that otherwise the default of the launch
        // or window object stays. The table's upper bounds are at most int.MaxValue, which keeps
        // the casts from long to int within range.
        if (p.Given("--frames")) window.MaxFrames = (int)p.Get<long>("--frames");
        // String options are copied without asking Given, because the later checks and the entry
        // point take null as "not given".
        window.ScreenshotPath = p.Get<string>("--screenshot");
        if (p.Given("--screenshot-frame")) window.ScreenshotFrame = (int)p.Get<long>("--screenshot-frame");
        if (p.Given("--window")) (window.Width, window.Height) = p.Get<(int, int)>("--window");
        if (p.Given("--fps")) window.TargetFps = (int)p.Get<long>("--fps");
        launch.DataPath = p.Get<string>("--data");
        launch.CachePath = p.Get<string>("--cache");
        launch.Song = p.Get<string>("--song");
        if (p.Given("--seed")) launch.Seed = (int)p.Get<long>("--seed");
        launch.Autopilot = p.Flag("--autopilot");
        launch.Shots = p.Get<string>("--shots");
        launch.EnterGame = p.Given("--enter");
        // An exact comparison, so it needs the value in the table's own spelling. EnterGame is set
        // for both choices: Pause means entering a run first and pausing it afterwards.
        launch.EnterPause = p.Get<string>("--enter") == "Pause";
        if (p.Given("--bench")) launch.BenchSeconds = (int)p.Get<long>("--bench");
        launch.BenchStore = p.Flag("--bench-store");
        launch.BenchSongs = p.Flag("--bench-songs");
        launch.BenchResult = p.Flag("--bench-result");
        launch.FirstScene = p.Flag("--first-scene");
        launch.RoadPreview = p.Get<string>("--road-preview");
        launch.ArtGallery = p.Get<string>("--art-gallery");
        launch.Server = p.Get<string>("--server");
        if (p.Given("--events")) launch.Events = (int)p.Get<long>("--events");
        launch.Import = p.Get<string>("--import");
        launch.RemoveSong = p.Get<string>("--remove-song");
        launch.Ad = p.Get<string>("--ad");
        // The option is repeatable, and the indexer lets a later value replace an earlier one:
        // debug_100=true followed by debug_100=false leaves false.
        foreach (var (key, value) in p.All<KeyValuePair<string, string>>("--remote")) launch.Remote[key] = value;
        launch.Verbose = p.Flag("--verbose");
        // Combinations are judged before the song id, because that second check has to read the
        // song lists.
        CheckTogether(launch);
        // App.DataPath still holds the default here, since the entry point applies --data only
        // after Read returns. The option's folder must therefore be passed on explicitly, or the
        // player's songs would be looked up in the wrong place.
        if (launch.Song != null) CheckSong(launch.Song, launch.DataPath ?? App.DataPath);
        return launch;
    }

    /// <summary>Every option on a line of its own, then the songs of the built-in pack and the
    /// player's own songs in <paramref name="dataPath"/> (the default data folder when null).</summary>
    public static string HelpText(string dataPath = null)
    {
        var text = new StringWriter();
        Table.WriteHelp(text);
        text.Write("Songs of the built-in pack (for --song): ");
        text.WriteLine(string.Join(", ", BuiltInSongIds()));
        var own = Zarvo.Application.Managers.OwnSongs.ListedIn(dataPath ?? App.DataPath);
        text.Write("Your own songs (for --song) in " + (dataPath ?? App.DataPath) + ": ");
        text.WriteLine(own.Count == 0 ? "none added" : string.Join(", ", own.Select(s => s.id + " (" + s.DisplayTitle + ")")));
        return text.ToString();
    }

    /// <summary>The song ids of the pack shipped with the game, in list order.</summary>
    public static IReadOnlyList<string> BuiltInSongIds()
    {
        // A missing list resource, or one without data, gives an empty array instead of null, so
        // callers can join and loop without a check. Entries without an id are skipped.
        var text = Resources.LoadText(SongsManager.BuiltInSongList);
        var list = text == null ? null : Zarvo.Json.GetFromText<SonvraContent>(text);
        return list?.data?.Where(d => d?.song_id != null).Select(d => d.song_id).ToArray() ?? Array.Empty<string>();
    }

    /// <summary>
    /// Works on the filled object, not on the arguments, so "given" is read from the values:
    /// non-null, true or above 0. That holds for --bench because the table's smallest value is 1.
    /// </summary>
    static void CheckTogether(LaunchOptions o)
    {
        // Keeps the names of the harnesses asked for, in the order written here and not in that of
        // the command line. The later rules reuse this array for their conditions and messages.
        var harnesses = new[] { (o.RoadPreview != null, "--road-preview"), (o.ArtGallery != null, "--art-gallery"), (o.FirstScene, "--first-scene") }
            .Where(h => h.Item1).Select(h => h.Item2).ToArray();
        if (harnesses.Length > 1)
            throw new CommandLineException($"{string.Join(" and ", harnesses)} each show a scene of their own: choose one");
        // --road-preview is left out of this condition because the entry point starts the
        // benchmark in that branch as well.
        if (o.BenchSeconds > 0 && (o.ArtGallery != null || o.FirstScene))
            throw new CommandLineException("--bench measures a run of the game or of --road-preview, not --art-gallery or --first-scene");
        if (harnesses.Length == 1)
        {
            // The entry point carries these out only in the branch that boots the game, so with a
            // harness they would be dropped silently. For example, --first-scene --song X is
            // refused with "--song belong to the game, not to --first-scene".
            var gameOnly = new[] { (o.Song != null, "--song"), (o.Shots != null, "--shots"), (o.EnterGame, "--enter"), (o.Autopilot, "--autopilot") }
                .Where(g => g.Item1).Select(g => g.Item2).ToArray();
            if (gameOnly.Length > 0)
                throw new CommandLineException($"{string.Join(", ", gameOnly)} belong to the game, not to {harnesses[0]}");
        }
        if (o.BenchStore && o.BenchSeconds == 0)
            throw new CommandLineException("--bench-store says what --bench measures: give --bench SECONDS too");
        if (o.BenchStore && (o.Autopilot || o.EnterGame || o.Shots != null || harnesses.Length > 0))
            throw new CommandLineException("--bench-store drives the store by itself: leave out --autopilot, --enter, --shots and the scene harnesses");
        // One rule covers both a missing --bench and the options that clash with it, so its
        // message names both.
        if (o.BenchSongs && (o.BenchSeconds == 0 || o.BenchStore || o.Autopilot || o.EnterGame || o.Shots != null || harnesses.Length > 0))
            throw new CommandLineException("--bench-songs says what --bench SECONDS measures: give --bench, without --bench-store, --autopilot, --enter, --shots or a scene harness");
        if (o.BenchResult && o.BenchSeconds == 0)
            throw new CommandLineException("--bench-result says what --bench measures: give --bench SECONDS too");
        // The entry point picks the benchmark with an if/else chain, so a second one would simply
        // be ignored. The pair of store and songs is already refused by the rule before.
        if (o.BenchResult && (o.BenchStore || o.BenchSongs))
            throw new CommandLineException("--bench-result, --bench-store and --bench-songs each measure a screen of their own: choose one");
        if (o.BenchResult && (o.Autopilot || o.EnterGame || o.Shots != null || harnesses.Length > 0))
            throw new CommandLineException("--bench-result drives the game by itself: leave out --autopilot, --enter, --shots and the scene harnesses");
        if (o.Import != null || o.RemoveSong != null)
        {
            var name = o.Import != null ? "--import" : "--remove-song";
            if (o.Import != null && o.RemoveSong != null) throw new CommandLineException("--import and --remove-song: one at a time");
            // Seed is compared with null because 0 is a valid seed: --import PATH --seed 0 is
            // refused too. FirstOrDefault gives null without a harness, but the filter then drops
            // that entry.
            var others = new[] { (o.Song != null, "--song"), (o.Shots != null, "--shots"), (o.EnterGame, "--enter"), (o.Autopilot, "--autopilot"),
                    (o.BenchSeconds > 0, "--bench"), (harnesses.Length > 0, harnesses.FirstOrDefault()), (o.Window.MaxFrames > 0, "--frames"),
                    (o.Window.ScreenshotPath != null, "--screenshot"), (o.Seed != null, "--seed") }
                .Where(g => g.Item1).Select(g => g.Item2).ToArray();
            if (others.Length > 0)
                throw new CommandLineException($"{name} changes your songs and exits; it does not go with {string.Join(", ", others)} (only --data, --cache and --verbose)");
        }
        // The table's smallest frame is 1, so any value above 0 counts as asked for.
        if (o.Window.ScreenshotFrame > 0 && o.Window.ScreenshotPath == null)
            throw new CommandLineException("--screenshot-frame says which frame --screenshot saves: give --screenshot PATH too");
    }

    static string ServerUrl(string option, string value)
    {
        if (Zarvo.Platform.RemoteConfig.IsHttpUrl(value) && !value.Contains('?') && !value.Contains('#')) return value.TrimEnd('/');
        throw OptionTable.Refusal(option, "an absolute http:// or https:// address without query", value);
    }

    static (int Width, int Height) WindowSize(string option, string value)
    {
        var parts = value.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces are refused. "1280x720" gives
        // (1280, 720); "1280x720x2" fails on its three parts, and "100x720" on the lower bound.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 8192)
            return (w, h);
        throw OptionTable.Refusal(option, "WIDTHxHEIGHT in pixels, each 200 to 8192 (for example 1280x720)", value);
    }

    static KeyValuePair<string, string> Remote(string option, string value)
    {
        int eq = value.IndexOf('=');
        // The first '=' separates, and the key may not be empty. "a=b=c" gives key "a" with value
        // "b=c", and "a=" gives an empty value, while "=b" (index 0) and "a" (index -1) are
        // refused.
        if (eq <= 0) throw OptionTable.Refusal(option, "KEY=VALUE (for example debug_100=true)", value);
        return new(value[..eq], value[(eq + 1)..]);
    }

    static string RoadPreview(string option, string value)
    {
        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        int roads = 0;
        foreach (var part in parts)
        {
            bool road = part is "1" or "2" or "3" or "4" or "mixed";
            roads += road ? 1 : 0;
            // Refuses an unknown word or a second road type. "2,ride" passes with a count of 1,
            // "1,3" fails when the count reaches 2 at "3", and an empty part, as in "1,", fails
            // because it is no flag.
            if ((!road && Array.IndexOf(RoadFlags, part) < 0) || roads > 1)
                throw new CommandLineException($"{option} takes a road type 1 to 4 or mixed, then any of {string.Join(" ", RoadFlags.Select(f => "," + f))}; not '{value}'");
        }
        // The text is only checked here and goes on unparsed.
        return value;
    }

    /// <summary>The song list the game will read is the built-in pack unless the settings name
    /// a list on a server; only then can an id be checked before the game starts (an id that a
    /// server's list lacks is reported by the game when the list arrives). The player's own
    /// songs, listed after either list, are read from the data folder the game will use.</summary>
    static void CheckSong(string value, string dataPath)
    {
        var own = Zarvo.Application.Managers.OwnSongs.ListedIn(dataPath);
        // Returns without a verdict when a server's list will be used, since its ids are unknown
        // at this point. The player's own songs, like the pack's, match without regard to case.
        if (!ReadsBuiltInList() || own.Any(s => string.Equals(s.id, value, StringComparison.OrdinalIgnoreCase))) return;
        var ids = BuiltInSongIds();
        foreach (var id in ids) if (string.Equals(id, value, StringComparison.OrdinalIgnoreCase)) return;
        var yours = own.Count == 0 ? "you have added none there" : "yours there are " + string.Join(", ", own.Select(s => s.id));
        throw new CommandLineException($"--song: no song '{value}' in the built-in pack or your songs in {dataPath}; the pack's songs are {string.Join(", ", ids)}; {yours}");
    }

    /// <summary>
    /// Decides whether an id can be checked at all: true when the settings name no list or name the
    /// built-in one.
    /// </summary>
    static bool ReadsBuiltInList()
    {
        string path;
        // Missing settings are read as an empty object, so they don't stop the command line.
        try { path = Zarvo.Json.GetFromText<ApplicationSettings>(Resources.LoadText("Settings/settings.application") ?? "{}")?.songListPath; }
        catch (System.Text.Json.JsonException) { return true; }   // the game then falls back to the built-in list too
        return string.IsNullOrEmpty(path) || path == SongsManager.BuiltInSongList;
    }

    static string FullPath(string option, string value)
    {
        // Relative paths are resolved against the current directory, which gives the full paths
        // that LaunchOptions promises. GetFullPath throws ArgumentException for an empty path, for
        // example.
        try { return Path.GetFullPath(value); }
        catch (ArgumentException) { throw new CommandLineException($"{option} needs a path, not '{value}'"); }
    }

    /// <summary>A folder the game can write in: made when missing; refused when it is a file,
    /// cannot be made or cannot be written in.</summary>
    static string Folder(string option, string value) => WritableFolder(option, FullPath(option, value), null);

    /// <summary>
    /// Shared by the folder options and by PicturePath. Only the latter passes forFile, which puts
    /// the picture's name in the message so the player sees why a folder is being discussed.
    /// </summary>
    static string WritableFolder(string option, string full, string forFile)
    {
        string what = forFile == null ? "" : $"cannot save '{forFile}': ";
        // Tested first so that the player reads a plain reason instead of the system's message
        // from CreateDirectory.
        if (File.Exists(full)) throw new CommandLineException($"{option}: {what}'{full}' is a file, not a folder");
        try
        {
            // Does nothing when the folder exists, and makes missing parents too.
            Directory.CreateDirectory(full);
            // The process id in the name keeps two games started at the same time from colliding
            // on one probe file.
            var probe = Path.Combine(full, string.Create(CultureInfo.InvariantCulture, $".rhythmroad-write-test-{Environment.ProcessId}"));
            // Really creating a file is the test, since an existing folder may still refuse
            // writes. DeleteOnClose removes the probe as soon as the using block ends.
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{option}: {what}cannot write in the folder '{full}' ({e.Message})");
        }
        return full;
    }

    /// <summary>
    /// Either kind is accepted because a song can be a folder or a single audio file. Nothing is
    /// created here, unlike in Folder.
    /// </summary>
    static string ExistingPath(string option, string value)
    {
        var full = FullPath(option, value);
        if (!File.Exists(full) && !Directory.Exists(full)) throw new CommandLineException($"{option}: '{full}' does not exist");
        return full;
    }

    static string PicturePath(string option, string value)
    {
        var full = FullPath(option, value);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"{option} saves a PNG picture: give a path ending in .png, not '{value}'");
        // A folder may itself be named something.png, which passes the ending test.
        if (Directory.Exists(full)) throw new CommandLineException($"{option}: '{full}' is a folder; give the path of the picture");
        // Called for its check and for making the folder, so a long run doesn't end with a picture
        // that cannot be saved. The path ends in a file name here, so it has a parent folder.
        WritableFolder(option, Path.GetDirectoryName(full), full);
        return full;
    }
}
