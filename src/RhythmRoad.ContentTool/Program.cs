using RhythmRoad.ContentTool;
using RhythmRoad.ContentTool.Audio;
using Sonvra.Content;

// RhythmRoad content tool: builds the song pack (audio, charts, song lists) and measures
// how the charts line up with the audio the game decodes.
static string Arg(string[] args, string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

// The repository around the working directory, or null outside one.
static string RepoRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx"))) d = d.Parent;
    return d?.FullName;
}

// A path option, or its place in the repository; null (with the message printed) when there is
// neither the option nor a repository.
static string PathArg(string[] args, string command, string name, string root, params string[] inRepo)
{
    var given = Arg(args, name, null);
    if (given != null) return Path.GetFullPath(given);
    if (root != null) return Path.Combine([root, .. inRepo]);
    Console.Error.WriteLine($"{command}: not inside the RhythmRoad repository (no RhythmRoad.slnx above {Directory.GetCurrentDirectory()}); run it there or pass {name}");
    return null;
}

// The key material of the game's settings file, the one place it is written down.
static ContentKeyMaterial Key(string command, string settings)
{
    try { return ContentKeySettings.Read(settings); }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"{command}: no content key material: {e.Message}");
        return null;
    }
}

// Chart errors are reported by the commands themselves, one line each.
ContentLog.Sink = null;
var root = RepoRoot();
string[] settingsInRepo = ["src", "RhythmRoad", "Resources", "Settings", "settings.application.json"];
string[] packInRepo = ["src", "RhythmRoad", "Resources", "Songs"];
var command = args.Length > 0 ? args[0] : "help";
switch (command)
{
    case "build":
    {
        var outDir = PathArg(args, command, "--out", root, packInRepo);
        var settings = PathArg(args, command, "--settings", root, settingsInRepo);
        var work = PathArg(args, command, "--work", root, "artifacts", "content");
        if (outDir == null || settings == null || work == null) return 2;
        var key = Key(command, settings);
        if (key == null) return 2;
        var config = Path.GetFullPath(Arg(args, "--config", Path.Combine(outDir, "..", "Json", "KQV_Config.json")));
        Directory.CreateDirectory(Path.GetDirectoryName(config));
        var options = new BuildOptions(outDir, config, work,
            Arg(args, "--soundfont", "/usr/share/sounds/sf2/TimGM6mb.sf2"),
            int.Parse(Arg(args, "--kbps", "112"), System.Globalization.CultureInfo.InvariantCulture),
            Arg(args, "--only", "").Split(',', StringSplitOptions.RemoveEmptyEntries), key);
        if (!File.Exists(options.SoundFont))
        {
            Console.Error.WriteLine($"SoundFont not found: {options.SoundFont} (apt-get install timgm6mb-soundfont)");
            return 2;
        }
        return PackBuilder.Build(options);
    }
    case "measure":
    {
        var pack = PathArg(args, command, "--pack", root, packInRepo);
        var settings = PathArg(args, command, "--settings", root, settingsInRepo);
        if (pack == null || settings == null) return 2;
        var key = Key(command, settings);
        if (key == null) return 2;
        try { return PackBuilder.MeasurePack(pack, key); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
                                      or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"measure: {e.Message}");
            return 2;
        }
    }
    case "sample-song":
    {
        var outDir = Arg(args, "--out", null);
        if (outDir == null)
        {
            Console.Error.WriteLine("sample-song: --out DIR names the song folder to write");
            return 2;
        }
        return RhythmRoad.ContentTool.Pack.SampleSongFolder.Write(Path.GetFullPath(outDir), Arg(args, "--song", "neon_mile"),
            Arg(args, "--soundfont", "/usr/share/sounds/sf2/TimGM6mb.sf2"), Arg(args, "--format", "mp3"),
            double.Parse(Arg(args, "--seconds", "0"), System.Globalization.CultureInfo.InvariantCulture));
    }
    case "onsets":
    {
        var pack = PathArg(args, command, "--pack", root, packInRepo);
        if (pack == null) return 2;
        return OnsetMeasure.Run(pack, installPeer: !args.Contains("--no-install"), dump: Arg(args, "--dump", null));
    }
    default:
        Console.WriteLine("""
            usage: RhythmRoad.ContentTool build [--out DIR] [--config FILE] [--work DIR] [--settings FILE] [--soundfont SF2] [--kbps N] [--only id,id]
                   RhythmRoad.ContentTool measure [--pack DIR] [--settings FILE]
                   RhythmRoad.ContentTool onsets [--pack DIR] [--no-install] [--dump ID]
                   RhythmRoad.ContentTool sample-song --out DIR [--song ID] [--format mp3|wav] [--seconds N] [--soundfont SF2]

            build    composes every song, renders it with MeltySynth, encodes MP3 with lame, writes the
                     encrypted chart (X.bin beside X.mp3), the server song list (SongList.json with
                     "{base}" for the server address), PROVENANCE.md, and the built-in song list
                     (default: Resources/Json/KQV_Config.json, links "Songs/X.mp3" relative to the
                     resources folder); then prints the chart/audio alignment table.
                     Arrangement MIDI files go to --work (default artifacts/content).
            measure  re-measures the alignment of a built pack from its MP3 and chart files.
            onsets   measures the automatic charts on the pack: precision, recall and F-measure at
                     +-50 ms of the hardest chart and of the onsets against the drum hits and melody
                     notes of the arrangements, and the same for aubio's onset detector (aubioonset
                     from Debian's aubio-tools, installed with apt-get when missing unless
                     --no-install) on the same decoded audio. --dump ID lists the misses and
                     the extra onsets of one song.
            sample-song  writes a guitar-game song folder from a song of the pack (default neon_mile) to
                     try the game's importer on: stems (song, guitar, rhythm, drums; MP3 through lame,
                     or WAV) after a 250 ms lead-in, notes.mid (PART GUITAR in the four ranges, with
                     PART VOCALS, EVENTS and BEAT tracks to be left out) and song.ini (delay 250);
                     --seconds N cuts the song after N seconds.

            Charts are encrypted and read with the content key material (contentPassPhrase,
            contentSalt) of the game's settings: --settings, by default
            src/RhythmRoad/Resources/Settings/settings.application.json of the repository.
            """);
        return command == "help" ? 0 : 2;
}
