using Engine;
using RhythmRoad.Desktop;
using RhythmRoad.Tests.Content;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The game's --import and --remove-song, run in this process on a data folder of the
/// test's own: one line out, exit code 0 done or 1 refused, the songs folder as it should be.</summary>
public sealed class OwnSongCommandTests : IDisposable
{
    readonly SongFiles.Folder input = new();
    readonly string previousData = App.DataPath;

    public OwnSongCommandTests()
    {
        Zarvo.CoreState.Reset();
        App.DataPath = input.Sub("data");
    }

    public void Dispose()
    {
        Zarvo.CoreState.Reset();
        Runtime.Reset();
        App.DataPath = previousData;
        input.Dispose();
    }

    (int Exit, string Out, string Err) Run(Func<TextWriter, TextWriter, int> command)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = command(o, e);
        Zarvo.CoreState.Reset();     // as a new process would start
        return (exit, o.ToString(), e.ToString());
    }

    [Fact]
    public void Import_adds_the_song_once_and_remove_takes_it_away()
    {
        var beats = new[] { 0.5, 1.0, 1.5, 2.0 };
        SongFiles.WriteWave(input.File("Hit Single.wav"), SongFiles.Hits(3, beats));
        File.WriteAllBytes(input.File("Hit Single.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(beats)));

        var added = Run((o, e) => OwnSongCommands.Import(input.File("Hit Single.wav"), o, e));
        Assert.Equal(0, added.Exit);
        Assert.StartsWith("RhythmRoad: Added \"Hit Single\": chart from Hit Single.mid (PART GUITAR), Hit Single.wav, 4 notes (id own_", added.Out);
        var id = Assert.Single(OwnSongs.All).id;

        var twice = Run((o, e) => OwnSongCommands.Import(input.File("Hit Single.wav"), o, e));
        Assert.Equal(OwnSongCommands.Refused, twice.Exit);
        Assert.Equal($"RhythmRoad: cannot add {input.File("Hit Single.wav")}: \"Hit Single\" is in your songs already" + Environment.NewLine, twice.Err);

        var wrong = Run((o, e) => OwnSongCommands.Remove("own_nothing", o, e));
        Assert.Equal(OwnSongCommands.Refused, wrong.Exit);
        Assert.Equal($"RhythmRoad: no own song 'own_nothing'; yours are {id} (Hit Single)" + Environment.NewLine, wrong.Err);

        var removed = Run((o, e) => OwnSongCommands.Remove(id, o, e));
        Assert.Equal(0, removed.Exit);
        Assert.Equal($"RhythmRoad: removed \"Hit Single\" ({id})" + Environment.NewLine, removed.Out);
        Assert.Empty(OwnSongs.All);
        Assert.False(Directory.Exists(Path.Combine(OwnSongs.Folder, id)));
    }
}
