/*
 * Damages the store in a different way in each test, then uses it through the public methods of
 * Prefs and checks the values, the result of Save and the reports. App.DataPath and Prefs are
 * static, so each test gets its own folder and Dispose puts the old path back. Restart stands in
 * for a new run of the game: it drops what is in memory, so the next read must come from the file.
 * Reports wait in a queue until taken, and a check for one also empties it, which lets a later
 * check see only what is new.
 */
using Engine;
using Microsoft.Data.Sqlite;

namespace RhythmRoad.Tests.Platform;

/// <summary>The store with a damaged file or a place it cannot write: reads never fail, saves
/// never throw, what can be read is kept, and every such case is reported.</summary>
public class StoreDamageTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("rr-prefs-damage-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// constructor changes it.
    /// </summary>
    readonly string oldDataPath = App.DataPath;

    public StoreDamageTests() => App.DataPath = dir;

    public override void Dispose()
    {
        // The base class is cleaned up first, while the data path still points at the test folder;
        // the folder is deleted last.
        base.Dispose();
        App.DataPath = oldDataPath;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Fixed to the test's own folder, even in tests that point App.DataPath somewhere else.
    /// </summary>
    string Db => Path.Combine(dir, Prefs.FileName);

    static void Restart()
    {
        // The path is carried across the reset so that the restarted store opens the same place,
        // whatever Reset does to it.
        var data = App.DataPath;
        Prefs.Reset();
        App.DataPath = data;
    }

    /// <summary>A store file with coins 1250 and a name, closed.</summary>
    void SavedStore()
    {
        Prefs.SetInt("coins", 1250);
        Prefs.SetString("name", "Zoë");
        Assert.True(Prefs.Save());
        Restart();
    }

    static List<PrefsReport> Reports()
    {
        // Taking a report removes it from the queue, so a second call gives an empty list unless
        // something new was reported.
        var list = new List<PrefsReport>();
        while (Prefs.TryTakeReport(out var r)) list.Add(r);
        return list;
    }

    /// <summary>The one report since the last look: of <paramref name="kind"/>, its message saying <paramref name="says"/>.</summary>
    static PrefsReport SingleReport(PrefsReportKind kind, string says)
    {
        var report = Assert.Single(Reports());
        Assert.Equal(kind, report.Kind);
        Assert.Contains(says, report.Message);
        return report;
    }

    /// <summary>A change of the coins to <paramref name="coins"/> stays in memory: its save fails
    /// with one report that it was not saved, saying <paramref name="says"/>.</summary>
    static void ChangeKeptUnsaved(int coins, string says)
    {
        Prefs.SetInt("coins", coins);
        Assert.False(Prefs.Save());
        SingleReport(PrefsReportKind.NotSaved, says);
        // Read after the failed save: the failure must not bring back the old value.
        Assert.Equal(coins, Prefs.GetInt("coins"));
    }

    /// <summary>Coins of <paramref name="coins"/> are saved and read back after a restart.</summary>
    static void CoinsSavedAndReadBack(int coins)
    {
        Prefs.SetInt("coins", coins);
        Assert.True(Prefs.Save());
        // Without the restart the value could come from memory and would prove nothing about the
        // file.
        Restart();
        Assert.Equal(coins, Prefs.GetInt("coins"));
    }

    static void Sql(string path, params string[] statements)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep it open while the store uses, moves or rewrites it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        foreach (var s in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }

    [Theory]
    [InlineData("data path is a file")]
    [InlineData("data path under a file")]
    [InlineData("store is a folder")]
    public void A_place_that_cannot_hold_the_store_keeps_it_in_memory_and_says_why(string place)
    {
        // The first two cases make the data folder impossible to create, since a file stands at
        // its path or above it. In the last the folder is fine, but a folder has the name of the
        // store file.
        switch (place)
        {
            case "data path is a file":
                App.DataPath = Path.Combine(dir, "file");
                File.WriteAllText(App.DataPath, "not a folder");
                break;
            case "data path under a file":
                File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
                App.DataPath = Path.Combine(dir, "file", "data");
                break;
            default:
                Directory.CreateDirectory(Db);
                break;
        }

        Assert.Equal(7, Prefs.GetInt("coins", 7));        // reads give their defaults
        Prefs.SetInt("coins", 40);
        Assert.Equal(40, Prefs.GetInt("coins"));          // the game goes on in memory
        Assert.False(Prefs.Save());                       // and never throws
        Assert.NotNull(Prefs.NotSavedReason);
        SingleReport(PrefsReportKind.NotSaved, place == "store is a folder" ? "is a folder" : "cannot be created");   // one report, not one per save
        // A further save fails for the same cause and adds no second report.
        Assert.False(Prefs.Save());
        Assert.Empty(Reports());
        if (place == "store is a folder") Assert.True(Directory.Exists(Db));   // the player's folder is left alone
    }

    [Fact]
    public void A_write_ahead_log_that_is_a_folder_keeps_the_values_of_the_file_in_memory()
    {
        SavedStore();
        // SQLite keeps its write-ahead log beside the database under the name with -wal added, so
        // a folder of that name blocks it. SavedStore has closed the store before, so the values
        // can be read from the main file.
        Directory.CreateDirectory(Db + "-wal");
        Assert.Equal(1250, Prefs.GetInt("coins"));
        Assert.Equal("Zoë", Prefs.GetString("name"));
        ChangeKeptUnsaved(1300, "write-ahead log");
    }

    [MountFact]
    public void A_read_only_data_folder_is_read_and_the_game_goes_on_unsaved()
    {
        SavedStore();
        using (Mounts.ReadOnly(dir))
        {
            Assert.Equal(1250, Prefs.GetInt("coins"));
            ChangeKeptUnsaved(2000, "cannot be opened for writing");
            // Drops the unsaved 2000 while the folder is still read-only, so the read after the
            // block shows what the file holds.
            Restart();
        }
        Assert.Equal(1250, Prefs.GetInt("coins"));        // the file is as it was
    }

    [MountFact]
    public void A_read_only_store_file_is_read_fails_its_first_save_and_a_save_once_it_is_writable_writes_the_changes()
    {
        SavedStore();
        // Only the store file is read-only here, not its folder, so the failure shows at the save.
        using (Mounts.ReadOnly(Db))
        {
            Assert.Equal(1250, Prefs.GetInt("coins"));
            ChangeKeptUnsaved(1500, "readonly");
            // Still the same failure, so it returns false again without a new report.
            Assert.False(Prefs.Save());
            Assert.Empty(Reports());
        }
        // Writable again: the next save writes the change that failed and says so.
        Prefs.SetString("name", "Ada");
        // Two changes are pending, the coins from the failed save and the new name; both must be
        // in the file after the restart.
        Assert.True(Prefs.Save());
        Assert.Null(Prefs.NotSavedReason);
        Assert.Equal(PrefsReportKind.SavedAgain, Assert.Single(Reports()).Kind);
        Restart();
        Assert.Equal(1500, Prefs.GetInt("coins"));
        Assert.Equal("Ada", Prefs.GetString("name"));
    }

    [MountFact]
    public void A_full_disk_at_a_save_keeps_every_change_and_the_save_after_space_is_freed_writes_them()
    {
        var small = Path.Combine(dir, "small");
        using var disk = Mounts.Tmpfs(small, 256);
        App.DataPath = small;
        Prefs.SetInt("coins", 10);
        // The first save happens while there is room, so the store file exists before the disk
        // fills up.
        Assert.True(Prefs.Save());
        var filler = Path.Combine(small, "filler");
        try
        {
            using (var fs = File.Create(filler))
            {
                var block = new byte[4096];
                // Writes until the disk refuses another block; the exception is the expected end
                // of the loop.
                try { while (true) fs.Write(block); }
                catch (IOException) { }
            }
            // 200 values of 300 characters are 60,000 characters, so the save needs room that the
            // filler has taken.
            for (int i = 0; i < 200; i++) Prefs.SetString("run." + i, new string('r', 300));
            // Deleting the filler in the finally block below frees the space, so the next save has
            // to write these values and the coins.
            ChangeKeptUnsaved(99, "full");
        }
        finally { File.Delete(filler); }
        Assert.True(Prefs.Save());
        Assert.Equal(PrefsReportKind.SavedAgain, Assert.Single(Reports()).Kind);
        Restart();
        Assert.Equal(99, Prefs.GetInt("coins"));
        Assert.Equal(new string('r', 300), Prefs.GetString("run.199"));
    }

    [Fact]
    public void Every_store_moved_aside_gets_a_backup_of_its_own()
    {
        var contents = new[] { "first damaged store", "second damaged store", "third damaged store" };
        // Each round puts a differently worded bad file in place of the good store from the round
        // before, so a reused backup name would lose an earlier text.
        foreach (var text in contents)
        {
            File.WriteAllText(Db, text + new string('x', 4000));
            // The store is opened by the first read, and that is when the bad file is moved aside.
            Assert.False(Prefs.HasKey("coins"));
            var report = SingleReport(PrefsReportKind.MovedAside, ".corrupt");
            Assert.Contains(report.BackupPath, report.Message);
            CoinsSavedAndReadBack(5);
            // The helper's last read opened the store again; this closes it, so the next round can
            // overwrite the file and have it read afresh.
            Restart();
        }
        var backups = new[] { Db + ".corrupt", Db + ".corrupt.2", Db + ".corrupt.3" };
        for (int i = 0; i < 3; i++)
            Assert.StartsWith(contents[i], File.ReadAllText(backups[i]));
    }

    [Fact]
    public void A_prefs_table_of_another_shape_is_moved_aside_whole_and_the_store_starts_empty()
    {
        // A sound database whose table merely has other columns, so the refusal comes from its
        // shape and not from damage.
        Sql(Db, "CREATE TABLE prefs(name TEXT, amount INTEGER)", "INSERT INTO prefs VALUES('coins', 77)");
        Assert.False(Prefs.HasKey("coins"));
        SingleReport(PrefsReportKind.MovedAside, "other columns (name, amount)");
        CoinsSavedAndReadBack(3);
        Restart();
        using var c = new SqliteConnection("Data Source=" + Db + ".corrupt;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT amount FROM prefs WHERE name = 'coins'";
        // SQLite hands integers back as long, hence 77L. The old row being readable shows the
        // backup is the whole former database.
        Assert.Equal(77L, q.ExecuteScalar());
    }

    [Fact]
    public void Rows_that_are_not_values_of_their_kind_are_left_out_named_and_reported_once()
    {
        SavedStore();
        // One row for each way to be unreadable: no value, text in place of a number, 99999999999
        // which is above the int maximum of 2147483647, and the kind 9.
        Sql(Db,
            "INSERT INTO prefs VALUES('null.value', 0, NULL)",
            "INSERT INTO prefs VALUES('text.as.int', 0, 'abc')",
            "INSERT INTO prefs VALUES('too.big', 0, 99999999999)",
            "INSERT INTO prefs VALUES('odd.kind', 9, 1)");
        Assert.Equal(1250, Prefs.GetInt("coins"));
        Assert.Equal(-1, Prefs.GetInt("null.value", -1));
        Assert.False(Prefs.HasKey("text.as.int"));
        // All four keys must be named in one report, not in one each.
        var report = SingleReport(PrefsReportKind.ValuesDropped, "null.value");
        foreach (var key in new[] { "text.as.int", "too.big", "odd.kind" }) Assert.Contains(key, report.Message);
        CoinsSavedAndReadBack(1);
        Assert.Equal("Zoë", Prefs.GetString("name"));
        Assert.Empty(Reports());                  // the save took the unreadable rows out
    }

    [Fact]
    public void A_store_damaged_after_it_was_read_is_moved_aside_at_the_save_and_every_value_goes_to_a_new_file()
    {
        for (int i = 0; i < 400; i++) Prefs.SetString("key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), "value-" + i);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal("value-7", Prefs.GetString("key0007"));    // read while whole
        // Sharing is allowed for reading and writing because the store may still have the file
        // open after the read above.
        using (var fs = new FileStream(Db, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
        {
            var junk = new byte[4096];
            // The fixed seed gives the same junk in each run.
            new Random(1).NextBytes(junk);
            // The first 4096 bytes stay whole, and with them the SQLite header, so the file still
            // looks like a database and the damage lies further in.
            for (long at = 4096; at < fs.Length; at += 4096)
            {
                fs.Position = at;
                fs.Write(junk);
            }
        }
        Prefs.SetString("key0200", "changed");
        // The save succeeds despite the damage, because the values go to a new file; the report is
        // Rewritten and not MovedAside.
        Assert.True(Prefs.Save());
        var report = SingleReport(PrefsReportKind.Rewritten, "damaged when saving");
        Assert.True(File.Exists(report.BackupPath));
        Restart();
        Assert.Equal("changed", Prefs.GetString("key0200"));
        // This key was not asked for before the damage, so its value shows that the first read had
        // taken in more than the one key requested.
        Assert.Equal("value-399", Prefs.GetString("key0399"));
        Assert.Empty(Reports());
    }
}
