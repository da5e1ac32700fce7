using RhythmRoad.ContentTool;

// RhythmRoad content tool: builds the song pack (audio, charts, song lists) and measures
// how the charts line up with the audio the game decodes.
static string Arg(string[] args, string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static string RepoRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}

var root = RepoRoot();
var defaultPack = Path.Combine(root, "src", "RhythmRoad", "Resources", "Songs");
var command = args.Length > 0 ? args[0] : "help";
switch (command)
{
    case "build":
    {
        var outDir = Path.GetFullPath(Arg(args, "--out", defaultPack));
        var config = Path.GetFullPath(Arg(args, "--config", Path.Combine(outDir, "..", "Json", "KQV_Config.json")));
        Directory.CreateDirectory(Path.GetDirectoryName(config));
        var options = new BuildOptions(outDir, config,
            Path.GetFullPath(Arg(args, "--work", Path.Combine(root, "artifacts", "content"))),
            Arg(args, "--soundfont", "/usr/share/sounds/sf2/TimGM6mb.sf2"),
            int.Parse(Arg(args, "--kbps", "112"), System.Globalization.CultureInfo.InvariantCulture),
            Arg(args, "--only", "").Split(',', StringSplitOptions.RemoveEmptyEntries));
        if (!File.Exists(options.SoundFont))
        {
            Console.Error.WriteLine($"SoundFont not found: {options.SoundFont} (apt-get install timgm6mb-soundfont)");
            return 2;
        }
        return PackBuilder.Build(options);
    }
    case "measure":
        return PackBuilder.MeasurePack(Path.GetFullPath(Arg(args, "--pack", defaultPack)));
    default:
        Console.WriteLine("""
            usage: RhythmRoad.ContentTool build [--out DIR] [--config FILE] [--work DIR] [--soundfont SF2] [--kbps N] [--only id,id]
                   RhythmRoad.ContentTool measure [--pack DIR]

            build    composes every song, renders it with MeltySynth, encodes MP3 with lame, writes the
                     encrypted chart (X.bin beside X.mp3), the server song list (SongList.json with
                     "{base}" for the server address), PROVENANCE.md, and the built-in song list
                     (default: Resources/Json/KQV_Config.json, links "Songs/X.mp3" relative to the
                     resources folder); then prints the chart/audio alignment table.
                     Arrangement MIDI files go to --work (default artifacts/content).
            measure  re-measures the alignment of a built pack from its MP3 and chart files.
            """);
        return command == "help" ? 0 : 2;
}
