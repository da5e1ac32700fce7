using Engine;
using Microsoft.Data.Sqlite;

namespace RhythmRoad.Tests.Platform;

/// <summary>The store with a damaged file or a place it cannot write: reads never fail, saves
/// never throw, what can be read is kept, and every such case is reported.</summary>
public class StoreDamageTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("rr-prefs-damage-").FullName;
    readonly string oldDataPath = App.DataPath;

    public StoreDamageTests() => App.DataPath = dir;

    public override void Dispose()
    {
        base.Dispose();
        App.DataPath = oldDataPath;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Db => Path.Combine(dir, Prefs.FileName);

    static void Restart()
    {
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
        var list = new List<PrefsReport>();
        while (Prefs.TryTakeReport(out var r)) list.Add(r);
        return list;
    }

    static void Sql(string path, params string[] statements)
    {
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
        var report = Assert.Single(Reports());            // one report, not one per save
        Assert.Equal(PrefsReportKind.NotSaved, report.Kind);
        Assert.Contains(place == "store is a folder" ? "is a folder" : "cannot be created", report.Message);
        Assert.False(Prefs.Save());
        Assert.Empty(Reports());
        if (place == "store is a folder") Assert.True(Directory.Exists(Db));   // the player's folder is left alone
    }

    [Fact]
    public void A_write_ahead_log_that_is_a_folder_keeps_the_values_of_the_file_in_memory()
    {
        SavedStore();
        Directory.CreateDirectory(Db + "-wal");
        Assert.Equal(1250, Prefs.GetInt("coins"));
        Assert.Equal("Zoë", Prefs.GetString("name"));
        Prefs.SetInt("coins", 1300);
        Assert.False(Prefs.Save());
        Assert.Contains("write-ahead log", Assert.Single(Reports()).Message);
        Assert.Equal(1300, Prefs.GetInt("coins"));
    }

    [MountFact]
    public void A_read_only_data_folder_is_read_and_the_game_goes_on_unsaved()
    {
        SavedStore();
        using (Mounts.ReadOnly(dir))
        {
            Assert.Equal(1250, Prefs.GetInt("coins"));
            Prefs.SetInt("coins", 2000);
            Assert.False(Prefs.Save());
            var report = Assert.Single(Reports());
            Assert.Equal(PrefsReportKind.NotSaved, report.Kind);
            Assert.Contains("cannot be opened for writing", report.Message);
            Assert.Equal(2000, Prefs.GetInt("coins"));
            Restart();
        }
        Assert.Equal(1250, Prefs.GetInt("coins"));        // the file is as it was
    }

    [MountFact]
    public void A_read_only_store_file_is_read_fails_its_first_save_and_a_save_once_it_is_writable_writes_the_changes()
    {
        SavedStore();
        using (Mounts.ReadOnly(Db))
        {
            Assert.Equal(1250, Prefs.GetInt("coins"));
            Prefs.SetInt("coins", 1500);
            Assert.False(Prefs.Save());
            var report = Assert.Single(Reports());
            Assert.Equal(PrefsReportKind.NotSaved, report.Kind);
            Assert.Contains("readonly", report.Message);
            Assert.Equal(1500, Prefs.GetInt("coins"));
            Assert.False(Prefs.Save());
            Assert.Empty(Reports());
        }
        // Writable again: the next save writes the change that failed and says so.
        Prefs.SetString("name", "Ada");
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
        Assert.True(Prefs.Save());
        var filler = Path.Combine(small, "filler");
        try
        {
            using (var fs = File.Create(filler))
            {
                var block = new byte[4096];
                try { while (true) fs.Write(block); }
                catch (IOException) { }
            }
            for (int i = 0; i < 200; i++) Prefs.SetString("run." + i, new string('r', 300));
            Prefs.SetInt("coins", 99);
            Assert.False(Prefs.Save());
            var report = Assert.Single(Reports());
            Assert.Equal(PrefsReportKind.NotSaved, report.Kind);
            Assert.Contains("full", report.Message);
            Assert.Equal(99, Prefs.GetInt("coins"));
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
        foreach (var text in contents)
        {
            File.WriteAllText(Db, text + new string('x', 4000));
            Assert.False(Prefs.HasKey("coins"));
            var report = Assert.Single(Reports());
            Assert.Equal(PrefsReportKind.MovedAside, report.Kind);
            Assert.Contains(report.BackupPath, report.Message);
            Prefs.SetInt("coins", 5);
            Assert.True(Prefs.Save());
            Restart();
            Assert.Equal(5, Prefs.GetInt("coins"));
            Restart();
        }
        var backups = new[] { Db + ".corrupt", Db + ".corrupt.2", Db + ".corrupt.3" };
        for (int i = 0; i < 3; i++)
            Assert.StartsWith(contents[i], File.ReadAllText(backups[i]));
    }

    [Fact]
    public void A_prefs_table_of_another_shape_is_moved_aside_whole_and_the_store_starts_empty()
    {
        Sql(Db, "CREATE TABLE prefs(name TEXT, amount INTEGER)", "INSERT INTO prefs VALUES('coins', 77)");
        Assert.False(Prefs.HasKey("coins"));
        var report = Assert.Single(Reports());
        Assert.Equal(PrefsReportKind.MovedAside, report.Kind);
        Assert.Contains("other columns (name, amount)", report.Message);
        Prefs.SetInt("coins", 3);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(3, Prefs.GetInt("coins"));
        Restart();
        using var c = new SqliteConnection("Data Source=" + Db + ".corrupt;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT amount FROM prefs WHERE name = 'coins'";
        Assert.Equal(77L, q.ExecuteScalar());
    }

    [Fact]
    public void Rows_that_are_not_values_of_their_kind_are_left_out_named_and_reported_once()
    {
        SavedStore();
        Sql(Db,
            "INSERT INTO prefs VALUES('null.value', 0, NULL)",
            "INSERT INTO prefs VALUES('text.as.int', 0, 'abc')",
            "INSERT INTO prefs VALUES('too.big', 0, 99999999999)",
            "INSERT INTO prefs VALUES('odd.kind', 9, 1)");
        Assert.Equal(1250, Prefs.GetInt("coins"));
        Assert.Equal(-1, Prefs.GetInt("null.value", -1));
        Assert.False(Prefs.HasKey("text.as.int"));
        var report = Assert.Single(Reports());
        Assert.Equal(PrefsReportKind.ValuesDropped, report.Kind);
        foreach (var key in new[] { "null.value", "text.as.int", "too.big", "odd.kind" }) Assert.Contains(key, report.Message);
        Prefs.SetInt("coins", 1);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(1, Prefs.GetInt("coins"));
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
        using (var fs = new FileStream(Db, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
        {
            var junk = new byte[4096];
            new Random(1).NextBytes(junk);
            for (long at = 4096; at < fs.Length; at += 4096)
            {
                fs.Position = at;
                fs.Write(junk);
            }
        }
        Prefs.SetString("key0200", "changed");
        Assert.True(Prefs.Save());
        var report = Assert.Single(Reports());
        Assert.Equal(PrefsReportKind.Rewritten, report.Kind);
        Assert.Contains("damaged when saving", report.Message);
        Assert.True(File.Exists(report.BackupPath));
        Restart();
        Assert.Equal("changed", Prefs.GetString("key0200"));
        Assert.Equal("value-399", Prefs.GetString("key0399"));
        Assert.Empty(Reports());
    }
}
