/*
 * Runs the whole game against a temporary data folder to follow a player's own song from the drop
 * on the window to its removal. Each Launch boots a new app on the same folder, so what a later
 * launch sees must have come from disk. A song folder is generated with audio and a chart that
 * agree with each other, dropped through simulated input, and the results are read from recorded
 * events, the song catalog and the folder itself. Dropping only starts the import, so the tests
 * run the app until the finish event before they check anything.
 */
using Engine;
using Zarvo.Application.Managers;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Content;

/// <summary>The player's own songs in the running game: a song dropped on the window is added,
/// listed after the built-in songs, kept across launches on the same data folder, played, and
/// removed again.</summary>
public sealed class OwnSongsAppTests : IDisposable
{
    /// <summary>
    /// Holds what is dropped. It is kept apart from the data folder, so checks on the data folder
    /// see only what the game wrote.
    /// </summary>
    readonly SongFiles.Folder input = new();
    /// <summary>
    /// The GUID gives each test its own folder, so runs side by side do not see each other's songs.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "rr-own-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Note times of the chart in seconds, before the song's delay is added. Their count, 8, is
    /// also the number of notes the import reports.
    /// </summary>
    static readonly double[] Beats = { 1.0, 1.5, 2.0, 2.5, 3.0, 3.5, 4.0, 4.5 };

    public OwnSongsAppTests() => Directory.CreateDirectory(data);

    /// <summary>
    /// A data folder that cannot be deleted because of an IOException is left behind; clean-up must
    /// not turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        input.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Recording is switched on before Boot so that events raised during the start are caught too.
    /// It returns only when the song screen state is reached; the caller disposes the app before
    /// launching the next one.
    /// </summary>
    GameApp Launch()
    {
        var app = new GameApp(new GameAppOptions { DataPath = data, Tutorial = () => false });
        app.Events.Record("SongImportStarted", "SongImportFinished", "ToastShown", "OwnSongsChanged");
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == State.Song, 2000, "the song screen state");
        return app;
    }

    /// <summary>
    /// Asks the manager on each use, so after a new launch it does not hold on to the list of the
    /// former app.
    /// </summary>
    static SongsManager.Data.ItemStructure Catalog => SongsManager.GetStructure(SongsManager.ItemType.Song);

    /// <summary>
    /// Counted from the packed song list itself, so adding a built-in song does not break these
    /// tests.
    /// </summary>
    static int BuiltIn => Zarvo.Json.GetFromText<SonvraContent>(Resources.LoadText(SongsManager.BuiltInSongList)).data.Count;

    /// <summary>
    /// Writes two stems, a settings file and a chart. The hits sound 0.05 s after the chart times
    /// and the settings give a delay of 50 ms, so the first note, charted at 1.0 s, belongs at 1.05
    /// s, where the first hit is heard.
    /// </summary>
    string SongFolder()
    {
        var dir = input.Sub("Drop Me");
        SongFiles.WriteWave(Path.Combine(dir, "guitar.wav"), SongFiles.Hits(6, Beats.Select(t => t + 0.05), 440, 0.2f));
        SongFiles.WriteWave(Path.Combine(dir, "drums.wav"), SongFiles.Drums(6, Beats.Select(t => t + 0.05), 0.25f));
        File.WriteAllText(Path.Combine(dir, "song.ini"), "[song]\nname = Dropped Song\nartist = Tester\ndelay = 50\n");
        // The chart also carries a vocals track, yet the import is expected to report PART GUITAR
        // with 8 notes, so the vocals must not be counted.
        File.WriteAllBytes(Path.Combine(dir, "notes.mid"), SongFiles.Chart("PART GUITAR", SongFiles.AllRanges(Beats), SongFiles.Vocals(new[] { 1.25 })));
        return dir;
    }

    [Fact]
    public void A_song_dropped_on_the_window_is_added_kept_across_launches_played_and_removed()
    {
        var folder = SongFolder();
        // Declared outside the launches, because the id given at the import is what the next
        // launch is checked against.
        string id;
        using (var app = Launch())
        {
            // Dropped in the menu: added, listed last and unlocked; the current song and the
            // menu stay as they were.
            StatesManager.ChangeState(State.Menu);
            Input.SimulateFileDrop(folder);
            app.RunUntil(() => app.Events.Of("SongImportFinished").Any(), 600, "the import");
            // The finish event carries the id of the new song first and the message for the player
            // second.
            var finished = app.Events.Of("SongImportFinished").Single();
            id = (string)finished.Args[0];
            Assert.StartsWith(OwnSongs.IdPrefix, id);
            Assert.Contains("Added \"Dropped Song - Tester\"", (string)finished.Args[1]);
            var toasts = app.Events.Of("ToastShown").Select(e => (string)e.Args[0]).ToList();
            Assert.Equal("Adding Drop Me ...", toasts[0]);
            Assert.Equal("Added \"Dropped Song - Tester\" to your songs", toasts[1]);
            Assert.StartsWith("Added \"Dropped Song - Tester\": chart from notes.mid (PART GUITAR), 2 stems mixed, 8 notes", (string)finished.Args[1]);
            Assert.Single(app.Events.Of("OwnSongsChanged"));

            Assert.Equal(BuiltIn + 1, Catalog.items.Count);
            // Own songs come after the built-in ones, so the new one is the last item.
            var item = Catalog.items[^1];
            Assert.Equal(id, item.data.id);
            Assert.Equal("Dropped Song - Tester", item.data.title);
            Assert.Equal(SongsManager.Item.State.UnLocked, item.itemState);
            Assert.Equal(SongsManager.UnlockType.Free, item.unlockType);
            // Adding a song must not select it: the first song is still the current one.
            Assert.Equal(0, Catalog.currentIndex);
            Assert.Equal(State.Menu, StatesManager.currentState);
            // The player picks it, as the song screen does, and the menu lays the next run from its notes.
            Catalog.SelectItem(item);
            // Going to the song screen and back to the menu makes the menu load the notes of the
            // song just selected.
            StatesManager.ChangeState(State.Song);
            StatesManager.ChangeState(State.Menu);
            // The loaded flag alone could still stand for the former song, so the note count has
            // to match as well.
            app.RunUntil(() => LevelsManager.noteDataLoaded && LevelsManager.noteDatas.Count == Beats.Length, 600, "the new song's notes");
            // Writes the stored progress before the app closes; the next launch expects this song
            // to be current and unlocked.
            Zarvo.Managers.StorageManager.Save();
            Assert.Equal(BuiltIn + 1, MusicManager.musics.Count);
            Assert.True(Directory.Exists(Path.Combine(data, OwnSongs.FolderName, id)));
        }

        using (var app = Launch())
        {
            // The next launch lists it again, still current; the run's notes come from its chart
            // (moved by the song.ini delay) and its mixed audio plays.
            Assert.Equal(BuiltIn + 1, Catalog.items.Count);
            var item = Catalog.currentItem;
            Assert.Equal(id, item.data.id);
            Assert.Equal(SongsManager.Item.State.UnLocked, item.itemState);
            StatesManager.ChangeState(State.Menu);
            app.RunUntil(() => LevelsManager.noteDataLoaded, 600, "the own song's notes");
            // The appearance times are floats, so 1.05 is not exact once widened to double.
            // Rounding to three decimals makes them comparable.
            Assert.Equal(Beats.Select(t => t + 0.05), LevelsManager.noteDatas.Select(n => Math.Round((double)n.timeAppear, 3)));
            app.RunUntil(() => MusicManager.musics[item.index].clip != null, 600, "the own song's audio");
            // Both stems were written 6 seconds long, and so must the mix be.
            Assert.Equal(6.0, MusicManager.musics[item.index].clip.Length, 0.01);
            // The song already lies in the data folder, so playing it must not leave a second copy
            // in the download cache.
            Assert.False(File.Exists(Zarvo.DownloadMusic.CachePath(item.data.filePath, MusicManager.cacheVersion)), "the own song's audio was copied into the cache");

            // Removed: gone from the list, its files and its stored progress; the first song is current.
            Assert.True(SongsManager.RemoveOwnSong(id, out var reason), reason);
            Assert.Equal(BuiltIn, Catalog.items.Count);
            Assert.Equal(0, Catalog.currentIndex);
            Assert.False(Directory.Exists(Path.Combine(data, OwnSongs.FolderName, id)));
            // After the removal the list holds built-in songs only, so the item at index 1 is one
            // that must be refused.
            Assert.False(SongsManager.RemoveOwnSong(Catalog.items[1].data.id, out reason));
            Assert.Equal("only songs you added can be removed", reason);
        }

        // A third launch shows that the removal reached the disk, although the second one makes no
        // Save call of its own.
        using (var app = Launch())
        {
            Assert.Equal(BuiltIn, Catalog.items.Count);
            Assert.Empty(OwnSongs.All);
        }
    }

    [Fact]
    public void Bad_drops_are_refused_with_a_toast_and_leave_the_catalog_and_the_data_folder_as_they_were()
    {
        var noChart = input.Sub("No Chart");
        // Valid audio but no chart beside it, so the refusal has to come from the missing chart
        // and not from unreadable sound.
        SongFiles.WriteWave(Path.Combine(noChart, "song.wav"), SongFiles.Hits(3, Beats.Take(3)));
        File.WriteAllText(input.File("readme.txt"), "not a song");
        using var app = Launch();
        int before = Catalog.items.Count;

        Input.SimulateFileDrop(noChart);
        app.RunUntil(() => app.Events.Of("SongImportFinished").Any(), 600, "the refusal");
        Input.SimulateFileDrop(input.File("readme.txt"));
        // The recorder keeps the first refusal, so waiting for any finish event would end at once;
        // the count of two marks the second.
        app.RunUntil(() => app.Events.Of("SongImportFinished").Count() == 2, 600, "the second refusal");

        var results = app.Events.Of("SongImportFinished").ToList();
        Assert.All(results, r => Assert.Equal("", r.Args[0]));
        Assert.Equal("Cannot add No Chart: No Chart has no chart (notes.mid); to have charts made from the music, add its audio file alone", results[0].Args[1]);
        Assert.StartsWith("Cannot add readme.txt: readme.txt is not a song; give", (string)results[1].Args[1]);
        var toasts = app.Events.Of("ToastShown").Select(e => (string)e.Args[0]).ToList();
        // Toasts carry a shortened reason: the file name in brackets and the advice after the
        // semicolon appear only in the finish event.
        Assert.Equal(new[] { "Adding No Chart ...", "Cannot add: No Chart has no chart", "Adding readme.txt ...", "Cannot add: readme.txt is not a song" }, toasts);
        Assert.All(toasts, t => Assert.True(t.Length <= Zarvo.Application.Import.SongImport.ToastLength));
        Assert.Equal(before, Catalog.items.Count);
        Assert.Empty(app.Events.Of("OwnSongsChanged"));
        var songs = Path.Combine(data, OwnSongs.FolderName);
        // The songs folder may be absent or present but empty; what counts is that no
        // half-imported song remains.
        Assert.True(!Directory.Exists(songs) || !Directory.EnumerateFileSystemEntries(songs).Any());
    }
}
