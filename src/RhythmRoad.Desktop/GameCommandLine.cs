using System.Globalization;
using System.Text;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;

namespace RhythmRoad.Desktop;

/// <summary>
/// The desktop game's command line, described once: <see cref="Options"/> is both what the
/// parser accepts and what <c>--help</c> prints. Every value is checked before anything opens,
/// so a bad command line ends with one line on standard error and exit code
/// <see cref="UsageError"/>, never with a window or a stack trace.
/// </summary>
public static class GameCommandLine
{
    public const int UsageError = 1;

    static readonly string[] RoadFlags = { "reverse", "ride", "noground", "nobots" };

    public static readonly CommandLineOption[] Options =
    {
        new("--frames", "N", "stop after N frames (1 to 2147483647)",
            (o, v) => o.Window.MaxFrames = Whole("--frames", v, 1, int.MaxValue)),
        new("--screenshot", "PATH", "save the last frame (or frame --screenshot-frame N) as a PNG picture",
            (o, v) => o.Window.ScreenshotPath = PicturePath("--screenshot", v)),
        new("--screenshot-frame", "N", "the frame that --screenshot saves (1 to 2147483647)",
            (o, v) => o.Window.ScreenshotFrame = Whole("--screenshot-frame", v, 1, int.MaxValue)),
        new("--window", "WxH", "window size in pixels, 200x200 to 8192x8192 (default 540x960; a wider window shows the portrait game between bars)",
            (o, v) => WindowSize(o, v)),
        new("--fps", "N", "frames per second to aim for, 0 to 1000 (0: as fast as possible; default 60)",
            (o, v) => o.Window.TargetFps = Whole("--fps", v, 0, 1000)),
        new("--data", "DIR", "keep the store (progress and settings) in DIR instead of ~/.local/share/RhythmRoad",
            (o, v) => o.DataPath = Folder("--data", v)),
        new("--cache", "DIR", "keep downloaded songs in DIR instead of ~/.cache/RhythmRoad",
            (o, v) => o.CachePath = Folder("--cache", v)),
        new("--song", "ID", "development: play the song ID of the list, unlocked (the ids are listed below)",
            (o, v) => o.Song = SongId(v)),
        new("--seed", "N", "development: repeatable random draws from seed N (0 to 2147483647)",
            (o, v) => o.Seed = Whole("--seed", v, 0, int.MaxValue)),
        new("--autopilot", null, "development: the autopilot starts and steers the runs (the real mouse and keys are ignored)",
            (o, _) => o.Autopilot = true),
        new("--shots", "DIR", "development: save pictures of the menu, the run, the reversed view, the finish, a crash, the revive offer and the result in DIR, then close",
            (o, v) => o.Shots = Folder("--shots", v)),
        new("--enter", "Game|Pause", "development: leave the menu by itself into a run (Pause: and pause it 2 s later)",
            (o, v) => Enter(o, v)),
        new("--bench", "SECONDS", "window benchmark: measure a run for SECONDS (1 to 86400), print the figures and close",
            (o, v) => o.BenchSeconds = Whole("--bench", v, 1, 86400)),
        new("--bench-store", null, "with --bench: measure the store instead of a run (its showroom bike, then bikes bought one after another with their unlock animation)",
            (o, _) => o.BenchStore = true),
        new("--bench-result", null, "with --bench: measure the result screen instead of a run (a run ended with coins, then its coins collected again and again: the flying coin and the counter's count-up)",
            (o, _) => o.BenchResult = true),
        new("--first-scene", null, "show the first road scene with its test panel instead of the game",
            (o, _) => o.FirstScene = true),
        new("--road-preview", "N|mixed[,reverse][,ride]", "show the road harness: road type 1 to 4 or the real generator (also ,noground ,nobots)",
            (o, v) => o.RoadPreview = RoadPreview(v)),
        new("--art-gallery", "[bikes|roads|effects|run]", "show the model viewer (default bikes; run: the frame-time scene)",
            (o, v) => o.ArtGallery = Gallery(v)) { ValueOptional = true },
        new("--import", "PATH", "add your own song from PATH (a guitar-game song folder, or an audio file: with its MIDI chart beside it under the same name, or charts made from its audio) to the data folder, then exit",
            (o, v) => o.Import = ExistingPath("--import", v)),
        new("--remove-song", "ID", "remove your own song ID (the ids are in Songs/own-songs.json of the data folder), then exit",
            (o, v) => o.RemoveSong = v),
        new("--remote", "KEY=VALUE", "development: the remote-configuration value of KEY (no remote configuration is connected; repeatable)",
            (o, v) => Remote(o, v)),
        new("--verbose", null, "every log line on the console, with raylib's and the sound library's messages (default: warnings and errors only)",
            (o, _) => o.Verbose = true),
        new("--help", null, "print this list and exit (also -h)",
            (o, _) => o.Help = true),
    };

    /// <summary>Reads <paramref name="args"/>. Returns the exit code when the program ends here
    /// (0 after <c>--help</c>, <see cref="UsageError"/> after the one line that says what is
    /// wrong), or null with <paramref name="launch"/> filled when the game should start.</summary>
    public static int? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out LaunchOptions launch)
    {
        try { launch = Parse(args); }
        catch (CommandLineException e)
        {
            error.WriteLine("RhythmRoad: " + e.Message);
            launch = null;
            return UsageError;
        }
        if (!launch.Help) return null;
        output.Write(HelpText());
        return 0;
    }

    /// <summary>The options of <paramref name="args"/>; throws <see cref="CommandLineException"/>
    /// for an unknown option, a missing or refused value, or options that do not go together.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var launch = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var option = Find(args[i]) ?? throw new CommandLineException($"unknown option '{args[i]}' (--help lists the options)");
            string value = null;
            if (option.Value != null)
            {
                bool given = i + 1 < args.Count && !(option.ValueOptional && args[i + 1].StartsWith('-'));
                if (given) value = args[++i];
                else if (!option.ValueOptional) throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.Value}");
            }
            option.Apply(launch, value);
        }
        CheckTogether(launch);
        return launch;
    }

    /// <summary>Every option on a line of its own, then the songs of the built-in pack.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: ./scripts/play.sh [OPTION]...   (or: dotnet RhythmRoad.Desktop.dll [OPTION]...)");
        text.AppendLine("Plays RhythmRoad in a window (a display is needed; see README). Options:");
        int width = Options.Max(o => Usage(o).Length) + 2;
        foreach (var option in Options) text.Append("  ").Append(Usage(option).PadRight(width)).AppendLine(option.Help);
        text.Append("Songs of the built-in pack (for --song): ").AppendLine(string.Join(", ", BuiltInSongIds()));
        return text.ToString();
    }

    /// <summary>The song ids of the pack shipped with the game, in list order.</summary>
    public static IReadOnlyList<string> BuiltInSongIds()
    {
        var text = Resources.LoadText(SongsManager.BuiltInSongList);
        var list = text == null ? null : Zarvo.Json.GetFromText<SonvraContent>(text);
        return list?.data?.Where(d => d?.song_id != null).Select(d => d.song_id).ToArray() ?? Array.Empty<string>();
    }

    static string Usage(CommandLineOption option) => option.Value == null ? option.Name : option.Name + " " + option.Value;

    static CommandLineOption Find(string name)
    {
        if (name == "-h") name = "--help";
        foreach (var option in Options) if (option.Name == name) return option;
        return null;
    }

    static void CheckTogether(LaunchOptions o)
    {
        var harnesses = new[] { (o.RoadPreview != null, "--road-preview"), (o.ArtGallery != null, "--art-gallery"), (o.FirstScene, "--first-scene") }
            .Where(h => h.Item1).Select(h => h.Item2).ToArray();
        if (harnesses.Length > 1)
            throw new CommandLineException($"{string.Join(" and ", harnesses)} each show a scene of their own: choose one");
        if (o.BenchSeconds > 0 && (o.ArtGallery != null || o.FirstScene))
            throw new CommandLineException("--bench measures a run of the game or of --road-preview, not --art-gallery or --first-scene");
        if (harnesses.Length == 1)
        {
            var gameOnly = new[] { (o.Song != null, "--song"), (o.Shots != null, "--shots"), (o.EnterGame, "--enter"), (o.Autopilot, "--autopilot") }
                .Where(g => g.Item1).Select(g => g.Item2).ToArray();
            if (gameOnly.Length > 0)
                throw new CommandLineException($"{string.Join(", ", gameOnly)} belong to the game, not to {harnesses[0]}");
        }
        if (o.BenchStore && o.BenchSeconds == 0)
            throw new CommandLineException("--bench-store says what --bench measures: give --bench SECONDS too");
        if (o.BenchStore && (o.Autopilot || o.EnterGame || o.Shots != null || harnesses.Length > 0))
            throw new CommandLineException("--bench-store drives the store by itself: leave out --autopilot, --enter, --shots and the scene harnesses");
        if (o.BenchResult && o.BenchSeconds == 0)
            throw new CommandLineException("--bench-result says what --bench measures: give --bench SECONDS too");
        if (o.BenchResult && o.BenchStore)
            throw new CommandLineException("--bench-result and --bench-store each measure a screen of their own: choose one");
        if (o.BenchResult && (o.Autopilot || o.EnterGame || o.Shots != null || harnesses.Length > 0))
            throw new CommandLineException("--bench-result drives the game by itself: leave out --autopilot, --enter, --shots and the scene harnesses");
        if (o.Import != null || o.RemoveSong != null)
        {
            var name = o.Import != null ? "--import" : "--remove-song";
            if (o.Import != null && o.RemoveSong != null) throw new CommandLineException("--import and --remove-song: one at a time");
            var others = new[] { (o.Song != null, "--song"), (o.Shots != null, "--shots"), (o.EnterGame, "--enter"), (o.Autopilot, "--autopilot"),
                    (o.BenchSeconds > 0, "--bench"), (harnesses.Length > 0, harnesses.FirstOrDefault()), (o.Window.MaxFrames > 0, "--frames"),
                    (o.Window.ScreenshotPath != null, "--screenshot"), (o.Seed != null, "--seed") }
                .Where(g => g.Item1).Select(g => g.Item2).ToArray();
            if (others.Length > 0)
                throw new CommandLineException($"{name} changes your songs and exits; it does not go with {string.Join(", ", others)} (only --data, --cache and --verbose)");
        }
        if (o.Window.ScreenshotFrame > 0 && o.Window.ScreenshotPath == null)
            throw new CommandLineException("--screenshot-frame says which frame --screenshot saves: give --screenshot PATH too");
    }

    static int Whole(string option, string value, int min, int max)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        throw new CommandLineException(string.Create(CultureInfo.InvariantCulture, $"{option} takes a whole number from {min} to {max}, not '{value}'"));
    }

    static void WindowSize(LaunchOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 8192)
        {
            o.Window.Width = w;
            o.Window.Height = h;
            return;
        }
        throw new CommandLineException($"--window takes WIDTHxHEIGHT in pixels, each 200 to 8192 (for example 1280x720), not '{value}'");
    }

    static void Remote(LaunchOptions o, string value)
    {
        int eq = value.IndexOf('=');
        if (eq <= 0) throw new CommandLineException($"--remote takes KEY=VALUE (for example debug_100=true), not '{value}'");
        o.Remote[value[..eq]] = value[(eq + 1)..];
    }

    static void Enter(LaunchOptions o, string value)
    {
        bool pause = string.Equals(value, "Pause", StringComparison.OrdinalIgnoreCase);
        if (!pause && !string.Equals(value, "Game", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"--enter takes Game or Pause, not '{value}'");
        o.EnterGame = true;
        o.EnterPause = pause;
    }

    static string Gallery(string value)
    {
        if (value == null) return ArtGallery.Modes[0];
        if (Array.IndexOf(ArtGallery.Modes, value) >= 0) return value;
        throw new CommandLineException($"--art-gallery takes {OneOf(ArtGallery.Modes)}, not '{value}'");
    }

    static string RoadPreview(string value)
    {
        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        int roads = 0;
        foreach (var part in parts)
        {
            bool road = part is "1" or "2" or "3" or "4" or "mixed";
            roads += road ? 1 : 0;
            if ((!road && Array.IndexOf(RoadFlags, part) < 0) || roads > 1)
                throw new CommandLineException($"--road-preview takes a road type 1 to 4 or mixed, then any of {string.Join(" ", RoadFlags.Select(f => "," + f))}; not '{value}'");
        }
        return value;
    }

    /// <summary>The song list the game will read is the built-in pack unless the settings name
    /// a list on a server; only then can an id be checked before the game starts (an id that a
    /// server's list lacks is reported by the game when the list arrives).</summary>
    static string SongId(string value)
    {
        if (!ReadsBuiltInList()) return value;
        var ids = BuiltInSongIds();
        foreach (var id in ids) if (string.Equals(id, value, StringComparison.OrdinalIgnoreCase)) return value;
        throw new CommandLineException($"--song: no song '{value}' in the built-in pack; its songs are {string.Join(", ", ids)}");
    }

    static bool ReadsBuiltInList()
    {
        string path;
        try { path = Zarvo.Json.GetFromText<ApplicationSettings>(Resources.LoadText("Settings/settings.application") ?? "{}")?.songListPath; }
        catch (System.Text.Json.JsonException) { return true; }   // the game then falls back to the built-in list too
        return string.IsNullOrEmpty(path) || path == SongsManager.BuiltInSongList;
    }

    static string FullPath(string option, string value)
    {
        try { return Path.GetFullPath(value); }
        catch (ArgumentException) { throw new CommandLineException($"{option} needs a path, not '{value}'"); }
    }

    /// <summary>A folder the game can write in: made when missing; refused when it is a file,
    /// cannot be made or cannot be written in.</summary>
    static string Folder(string option, string value) => WritableFolder(option, FullPath(option, value), null);

    static string WritableFolder(string option, string full, string forFile)
    {
        string what = forFile == null ? "" : $"cannot save '{forFile}': ";
        if (File.Exists(full)) throw new CommandLineException($"{option}: {what}'{full}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, string.Create(CultureInfo.InvariantCulture, $".rhythmroad-write-test-{Environment.ProcessId}"));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{option}: {what}cannot write in the folder '{full}' ({e.Message})");
        }
        return full;
    }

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
        if (Directory.Exists(full)) throw new CommandLineException($"{option}: '{full}' is a folder; give the path of the picture");
        WritableFolder(option, Path.GetDirectoryName(full), full);
        return full;
    }

    static string OneOf(IReadOnlyList<string> words)
        => words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + " or " + words[^1];
}
