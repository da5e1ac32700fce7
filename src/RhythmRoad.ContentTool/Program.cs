/*
 * Runs one of four commands, chosen by the first argument, and returns its result as the exit code
 * of the process. Each command has an OptionTable, declared first, that parses the remaining
 * arguments and prints refusals. The switch then fills in paths left out, reads the key material
 * where charts are to be encrypted or decrypted, and hands over to PackBuilder, SampleSongFolder
 * or OnsetMeasure. PathArg and Key print their own message and return null, so a caller only has
 * to test for null and return the usage code.
 */
using RhythmRoad.CommandLine;
using RhythmRoad.ContentTool;
using RhythmRoad.ContentTool.Audio;
using Sonvra.Content;

// RhythmRoad content tool: builds the song pack (audio, charts, song lists) and measures
// how the charts line up with the audio the game decodes.
const string DefaultSoundFont = "/usr/share/sounds/sf2/TimGM6mb.sf2";

// The option names are repeated as strings in the switch below, so renaming one here means
// renaming it there too.
var build = new OptionTable("build", "composes, renders and encodes every song of the pack, writes its charts and song lists, then measures the alignment")
    {
        Notes = """
            Every song is composed, rendered with MeltySynth and encoded to MP3 with lame; the encrypted
            chart goes beside it (X.bin beside X.mp3), with the server song list (SongList.json, "{base}"
            for the server address), PROVENANCE.md and the built-in song list (by default
            Resources/Json/KQV_Config.json, links "Songs/X.mp3" relative to the resources folder); then the
            chart/audio alignment table is printed. Arrangement MIDI files go to --work.
            """,
    }
    .Text("--out", "DIR", "the pack folder; by default src/RhythmRoad/Resources/Songs of the repository", takes: "a folder")
    .Text("--config", "FILE", "the built-in song list; by default Json/KQV_Config.json beside the pack folder", takes: "a file")
    .Text("--work", "DIR", "the folder of the arrangements' MIDI files; by default artifacts/content of the repository", takes: "a folder")
    .Text("--settings", "FILE", "the game's settings file with the content key material; by default the repository's", takes: "a file")
    .Text("--soundfont", "SF2", "the SoundFont the songs are rendered with (apt-get install timgm6mb-soundfont)", takes: "a file", fallback: DefaultSoundFont)
    .Integer("--kbps", "N", 8, 320, 112, "MP3 bit rate")
    .List("--only", "IDS", "build only these songs", "song ids separated by commas");

// Takes the same --settings as build: the charts have to be read with the key material they were
// encrypted with.
var measure = new OptionTable("measure", "re-measures the alignment of a built pack from its MP3 and chart files")
    .Text("--pack", "DIR", "the pack folder; by default src/RhythmRoad/Resources/Songs of the repository", takes: "a folder")
    .Text("--settings", "FILE", "the game's settings file with the content key material; by default the repository's", takes: "a file");

// Has no --settings option, since this command passes no key material on.
var onsets = new OptionTable("onsets", "measures the automatic charts on the pack against the arrangements' onsets, beside aubio's onset detector")
    {
        Notes = """
            Precision, recall and F-measure at +-50 ms of the hardest chart and of the onsets against the drum
            hits and melody notes of the arrangements, and the same for aubio's onset detector (aubioonset from
            Debian's aubio-tools, installed with apt-get when missing unless --no-install) on the same decoded
            audio.
            """,
    }
    .Text("--pack", "DIR", "the pack folder; by default src/RhythmRoad/Resources/Songs of the repository", takes: "a folder")
    .Flag("--no-install", "do not install aubio-tools when aubioonset is missing")
    .Text("--dump", "ID", "list the misses and the extra onsets of one song", takes: "a song id");

// The fallback song has to be an id in Songs.All, or a run without --song ends with the "no song"
// message. A --seconds of 0 means no cut, because the writer sets an end tick only for values
// above 0.
var sampleSong = new OptionTable("sample-song", "writes a guitar-game song folder from a song of the pack, to try the game's importer on")
    {
        Notes = """
            Stems (song, guitar, rhythm, drums; MP3 through lame, or WAV) after a 250 ms lead-in, notes.mid
            (PART GUITAR in the four ranges, with PART VOCALS, EVENTS and BEAT tracks to be left out) and
            song.ini (delay 250).
            """,
    }
    .Text("--out", "DIR", "the song folder to write; needed", takes: "a folder")
    .Text("--song", "ID", "the song of the pack", takes: "a song id", fallback: "neon_mile")
    .Text("--soundfont", "SF2", "the SoundFont the stems are rendered with", takes: "a file", fallback: DefaultSoundFont)
    .Choice("--format", ["mp3", "wav"], "mp3", "the stems' audio format")
    .Number("--seconds", "N", 0, double.PositiveInfinity, 0, "cut the song after N seconds (0: the whole song)");

// The repository around the working directory, or null outside one.
static string RepoRoot()
{
    // Climbs from the working directory until a folder holds RhythmRoad.slnx. Parent is null at
    // the top of the file system, which ends the loop and gives null as the result.
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx"))) d = d.Parent;
    return d?.FullName;
}

// A path option, or its place in the repository; null (with the message printed) when there is
// neither the option nor a repository.
static string PathArg(ParsedOptions o, OptionTable table, string name, string root, params string[] inRepo)
{
    // A path given by the user wins and is resolved against the working directory, so it works
    // outside the repository too. Otherwise, with the root /r and the parts "artifacts" and
    // "content", the result is /r/artifacts/content.
    if (o.Given(name)) return Path.GetFullPath(o.Get<string>(name));
    if (root != null) return Path.Combine([root, .. inRepo]);
    table.Refuse(Console.Error, $"not inside the RhythmRoad repository (no RhythmRoad.slnx above {Directory.GetCurrentDirectory()}); run it there or pass {name}");
    return null;
}

// The key material of the game's settings file, the one place it is written down.
static ContentKeyMaterial Key(OptionTable table, string settings)
{
    // Only InvalidDataException is turned into a refusal and null; other exceptions go through to
    // the caller.
    try { return ContentKeySettings.Read(settings); }
    catch (InvalidDataException e)
    {
        table.Refuse(Console.Error, $"no content key material: {e.Message}");
        return null;
    }
}

// Chart errors are reported by the commands themselves, one line each.
ContentLog.Sink = null;
// A null root is no error yet: PathArg refuses only when a path it needs was not given, so a run
// with all its paths given works anywhere.
var root = RepoRoot();
string[] settingsInRepo = ["src", "RhythmRoad", "Resources", "Settings", "settings.application.json"];
string[] packInRepo = ["src", "RhythmRoad", "Resources", "Songs"];
var command = args.Length > 0 ? args[0] : null;
// Drops the command word, so the tables see only options; with no arguments the empty array is
// passed on as it is.
var rest = args.Length > 0 ? args[1..] : args;
ParsedOptions o;
int exit;
switch (command)
{
    case "build":
    {
        // When parsing returns false the command ends here with the code that TryParse put in
        // exit.
        if (!build.TryParse(rest, Console.Out, Console.Error, out o, out exit)) return exit;
        var outDir = PathArg(o, build, "--out", root, packInRepo);
        var settings = PathArg(o, build, "--settings", root, settingsInRepo);
        var work = PathArg(o, build, "--work", root, "artifacts", "content");
        // The three paths are resolved before this test, so one run reports each of the missing
        // options instead of just the first.
        if (outDir == null || settings == null || work == null) return OptionTable.UsageExitCode;
        var key = Key(build, settings);
        if (key == null) return OptionTable.UsageExitCode;
        // The default follows the pack folder, not the repository: --out /tmp/p/Songs puts the
        // list at /tmp/p/Json/KQV_Config.json, with GetFullPath resolving the "..".
        var config = Path.GetFullPath(o.Given("--config") ? o.Get<string>("--config") : Path.Combine(outDir, "..", "Json", "KQV_Config.json"));
        // Build creates only the pack and work folders, and File.WriteAllText does not create a
        // missing one, so the list's folder has to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(config));
        // The cast to int loses nothing, as --kbps is declared with the range 8 to 320. A missing
        // --only becomes an empty array, which Build takes as the whole pack.
        var options = new BuildOptions(outDir, config, work, o.Get<string>("--soundfont"), (int)o.Get<long>("--kbps"),
            o.Get<List<string>>("--only")?.ToArray() ?? [], key);
        // Checked before Build starts, so that a wrong path gives one message rather than a
        // failure inside the parallel song loop.
        if (!File.Exists(options.SoundFont))
        {
            Console.Error.WriteLine($"SoundFont not found: {options.SoundFont} (apt-get install timgm6mb-soundfont)");
            return OptionTable.UsageExitCode;
        }
        return PackBuilder.Build(options);
    }
    case "measure":
    {
        if (!measure.TryParse(rest, Console.Out, Console.Error, out o, out exit)) return exit;
        var pack = PathArg(o, measure, "--pack", root, packInRepo);
        var settings = PathArg(o, measure, "--settings", root, settingsInRepo);
        if (pack == null || settings == null) return OptionTable.UsageExitCode;
        var key = Key(measure, settings);
        if (key == null) return OptionTable.UsageExitCode;
        // These are the exceptions a damaged or incomplete pack can raise: FileNotFoundException,
        // an IOException, for a missing chart, JsonException for a broken song list,
        // KeyNotFoundException for a list without "data" or "song_id", and InvalidDataException
        // for a chart that does not load. They become a one-line refusal; other types are not
        // caught.
        try { return PackBuilder.MeasurePack(pack, key); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
                                      or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return measure.Refuse(Console.Error, e.Message);
        }
    }
    case "sample-song":
    {
        if (!sampleSong.TryParse(rest, Console.Out, Console.Error, out o, out exit)) return exit;
        // The output folder has no default in the repository, so it must be given; in return this
        // command never uses root and runs anywhere.
        if (!o.Given("--out")) return sampleSong.Refuse(Console.Error, "--out DIR names the song folder to write");
        // Write checks the song id, format and SoundFont itself and returns 2 when one is wrong,
        // so they are not tested here.
        return RhythmRoad.ContentTool.Pack.SampleSongFolder.Write(Path.GetFullPath(o.Get<string>("--out")), o.Get<string>("--song"),
            o.Get<string>("--soundfont"), o.Get<string>("--format"), o.Get<double>("--seconds"));
    }
    case "onsets":
    {
        if (!onsets.TryParse(rest, Console.Out, Console.Error, out o, out exit)) return exit;
        var pack = PathArg(o, onsets, "--pack", root, packInRepo);
        if (pack == null) return OptionTable.UsageExitCode;
        // The flag is negative and the parameter positive, hence the inversion: without
        // --no-install, installPeer is true.
        return OnsetMeasure.Run(pack, installPeer: !o.Flag("--no-install"), dump: o.Get<string>("--dump"));
    }
    default:
        // The word "help" is passed as null, the same as no command at all, while an unknown word
        // is passed on by name.
        return OptionTable.ListCommands("RhythmRoad.ContentTool", command == "help" ? null : command, Console.Out, Console.Error,
            [build, measure, onsets, sampleSong], """
            Charts are encrypted and read with the content key material (contentPassPhrase, contentSalt) of the
            game's settings: --settings, by default src/RhythmRoad/Resources/Settings/settings.application.json
            of the repository.
            """);
}
