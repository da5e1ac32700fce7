/*
 * Runs the import and remove commands, then the reading of --song, against a data folder inside a
 * temporary input folder. The constructor points the static App.DataPath there, and Dispose puts
 * the earlier path back. Run captures what a command prints and resets the shared core state after
 * it, so each following step has to find the songs from what is on disk. The tests build their own
 * wave and chart files, import them and follow the id they are given.
 */
using Engine;
using RhythmRoad.Desktop;
using RhythmRoad.Tests.Content;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The game's --import and --remove-song, run in this process on a data folder of the
/// test's own: one line out, exit code 0 done or 1 refused, the songs folder as it should be.</summary>
public sealed class OwnSongCommandTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists and the old path is
    /// saved before App.DataPath is changed.
    /// </summary>
    readonly SongFiles.Folder input = new();
    readonly string previousData = App.DataPath;

    public OwnSongCommandTests()
    {
        Zarvo.CoreState.Reset();
        App.DataPath = input.Sub("data");
    }

    /// <summary>
    /// State is reset and the path restored before the temporary folder is disposed of, so nothing
    /// static still points into it.
    /// </summary>
    public void Dispose()
    {
        Zarvo.CoreState.Reset();
        Runtime.Reset();
        App.DataPath = previousData;
        input.Dispose();
    }

    (int Exit, string Out, string Err) Run(Func<TextWriter, TextWriter, int> command)
    {
        // The exit code and both texts are taken together, so a test can compare them after the
        // state has been reset.
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = command(o, e);
        Zarvo.CoreState.Reset();     // as a new process would start
        return (exit, o.ToString(), e.ToString());
    }

    [Fact]
    public void Import_adds_the_song_once_and_remove_takes_it_away()
    {
        // Four beats within a three-second wave, used for the sound and the chart alike, give the
        // "4 notes" in the message below.
        var beats = new[] { 0.5, 1.0, 1.5, 2.0 };
        // The wave and the chart share a base name, which lets the import find the .mid when given
        // only the .wav.
        SongFiles.WriteWave(input.File("Hit Single.wav"), SongFiles.Hits(3, beats));
        File.WriteAllBytes(input.File("Hit Single.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(beats)));

        var added = Run((o, e) => OwnSongCommands.Import(input.File("Hit Single.wav"), o, e));
        Assert.Equal(0, added.Exit);
        Assert.StartsWith("RhythmRoad: Added \"Hit Single\": chart from Hit Single.mid (PART GUITAR), Hit Single.wav, 4 notes (id own_", added.Out);
        // The id is made during the import, so it is read back here for the later messages and the
        // removal.
        var id = Assert.Single(OwnSongs.All).id;

        // The same file a second time is refused by its title and adds nothing.
        var twice = Run((o, e) => OwnSongCommands.Import(input.File("Hit Single.wav"), o, e));
        Assert.Equal(OwnSongCommands.Refused, twice.Exit);
        Assert.Equal($"RhythmRoad: cannot add {input.File("Hit Single.wav")}: \"Hit Single\" is in your songs already" + Environment.NewLine, twice.Err);

        // An unknown id is refused with a list of the ids that would work, and the song stays for
        // the removal below.
        var wrong = Run((o, e) => OwnSongCommands.Remove("own_nothing", o, e));
        Assert.Equal(OwnSongCommands.Refused, wrong.Exit);
        Assert.Equal($"RhythmRoad: no own song 'own_nothing'; yours are {id} (Hit Single)" + Environment.NewLine, wrong.Err);

        var removed = Run((o, e) => OwnSongCommands.Remove(id, o, e));
        Assert.Equal(0, removed.Exit);
        Assert.Equal($"RhythmRoad: removed \"Hit Single\" ({id})" + Environment.NewLine, removed.Out);
        Assert.Empty(OwnSongs.All);
        // Checked on disk as well as in the list, since the song's own folder has to go too.
        Assert.False(Directory.Exists(Path.Combine(OwnSongs.Folder, id)));
    }

    /// <summary>
    /// Turns the null of an accepted line into 0, and lets Song be null when no launch was handed
    /// out.
    /// </summary>
    static (int Exit, string Song, string Err) ReadSong(params string[] args)
    {
        var error = new StringWriter();
        int? exit = GameCommandLine.Read(args, new StringWriter(), error, out var launch);
        return (exit ?? 0, launch?.Song, error.ToString());
    }

    [Fact]
    public void Song_takes_an_own_song_of_the_data_folder_the_game_will_use_and_names_them_when_it_is_not_there()
    {
        var pack = string.Join(", ", GameCommandLine.BuiltInSongIds());   // the pack's own list is checked where the pack is
        // A second data folder with no songs in it, used first for the "none there" message and
        // later to show that an id belongs to one folder only.
        var other = input.Sub("other data");
        Assert.Equal($"RhythmRoad: --song: no song 'own_nothing' in the built-in pack or your songs in {other}; the pack's songs are {pack}; you have added none there" + Environment.NewLine,
            ReadSong("--data", other, "--song", "own_nothing").Err);

        var beats = new[] { 0.5, 1.0, 1.5 };
        SongFiles.WriteWave(input.File("Mine.wav"), SongFiles.Hits(2.5, beats));
        File.WriteAllBytes(input.File("Mine.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(beats)));
        Assert.Equal(0, Run((o, e) => OwnSongCommands.Import(input.File("Mine.wav"), o, e)).Exit);
        var id = Assert.Single(OwnSongs.All).id;

        // The default data folder, or the one --data names (before or after --song).
        Assert.Equal((0, id, ""), ReadSong("--song", id));
        // Here --data follows --song, so the id can only be checked once the whole line has been
        // read.
        Assert.Equal((0, id, ""), ReadSong("--song", id, "--data", App.DataPath));
        Assert.Equal((0, "greensleeves", ""), ReadSong("--data", App.DataPath, "--song", "greensleeves"));
        // Another data folder does not hold it.
        Assert.Equal(GameCommandLine.UsageError, ReadSong("--song", id, "--data", other).Exit);
        Assert.Equal($"RhythmRoad: --song: no song 'own_nothing' in the built-in pack or your songs in {App.DataPath}; the pack's songs are {pack}; yours there are {id}" + Environment.NewLine,
            ReadSong("--song", "own_nothing").Err);

        // The help lists them.
        var help = new StringWriter();
        GameCommandLine.Read(new[] { "--help" }, help, new StringWriter(), out _);
        Assert.EndsWith($"Your own songs (for --song) in {App.DataPath}: {id} (Mine)" + Environment.NewLine, help.ToString());
    }
}
