/*
 * Covers the store in normal use and under a sudden end of the process. Each test has its own
 * folder, set through the static App.DataPath and put back in Dispose, and Restart drops the
 * values in memory so that later reads come from the file. The kill test starts this same assembly
 * as a child process, where StartupHook saves without pause and prints the number of each finished
 * save. The parent kills the child, then compares the last printed number with what the file
 * holds.
 */
using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace RhythmRoad.Tests.Platform;

public class StoreTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("rr-prefs-").FullName;
    /// <summary>
    /// Read before the constructor body changes the path, so Dispose can restore it.
    /// </summary>
    readonly string oldDataPath = App.DataPath;

    public StoreTests() => App.DataPath = dir;

    public override void Dispose()
    {
        base.Dispose();
        App.DataPath = oldDataPath;
        Directory.Delete(dir, true);
    }

    static void Restart(string dataPath)
    {
        // The reset comes first and the path after it, so the path holds for the next read
        // whatever Reset does to it.
        Prefs.Reset();
        App.DataPath = dataPath;
    }

    [Fact]
    public void Saved_values_survive_a_restart_with_their_types_and_unsaved_changes_do_not()
    {
        Prefs.SetInt("coins", 1250);
        // The lowest int and the smallest positive float must come back exactly, and the name has
        // quotes and SQL in it that must be stored as plain text.
        Prefs.SetInt("neg", int.MinValue);
        Prefs.SetFloat("volume", 0.35f);
        Prefs.SetFloat("tiny", float.Epsilon);
        Prefs.SetString("name", "Zoë 'quoted'; DROP TABLE prefs; --");
        Prefs.SetString("empty", "");
        Prefs.SetInt("gone", 7);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));

        Prefs.SetInt("coins", 99);     // not saved
        Prefs.SetInt("unsaved", 1);
        Prefs.DeleteKey("gone");        // not saved either
        Restart(dir);

        Assert.Equal(1250, Prefs.GetInt("coins"));
        Assert.Equal(int.MinValue, Prefs.GetInt("neg"));
        Assert.Equal(0.35f, Prefs.GetFloat("volume"));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny"));
        Assert.Equal("Zoë 'quoted'; DROP TABLE prefs; --", Prefs.GetString("name"));
        Assert.True(Prefs.HasKey("empty"));
        Assert.Equal("", Prefs.GetString("empty", "x"));
        Assert.Equal(7, Prefs.GetInt("gone"));
        Assert.False(Prefs.HasKey("unsaved"));

        // Deletions are saved like values.
        Prefs.DeleteKey("gone");
        Prefs.Save();
        Restart(dir);
        Assert.False(Prefs.HasKey("gone"));
        Assert.True(Prefs.HasKey("coins"));

        // Deleting everything and setting a new key go into one save; the file must end up with
        // the new key only.
        Prefs.DeleteAll();
        Prefs.SetInt("after", 2);
        Prefs.Save();
        Restart(dir);
        Assert.False(Prefs.HasKey("coins"));
        Assert.Equal(2, Prefs.GetInt("after"));
    }

    [Theory]
    [InlineData("i")]
    [InlineData("f")]
    [InlineData("s")]
    public void A_value_read_as_another_type_gives_the_default(string stored)
    {
        switch (stored)
        {
            case "i": Prefs.SetInt("k", 3); break;
            case "f": Prefs.SetFloat("k", 3f); break;
            default: Prefs.SetString("k", "3"); break;
        }
        // Reading gives the default and never converts, so an int 3 is not found as a float or a
        // string. The second pass shows that the file keeps the type too.
        for (int pass = 0; pass < 2; pass++)   // in memory, then after a restart
        {
            Assert.Equal(stored == "i" ? 3 : -1, Prefs.GetInt("k", -1));
            Assert.Equal(stored == "f" ? 3f : -1f, Prefs.GetFloat("k", -1f));
            Assert.Equal(stored == "s" ? "3" : "d", Prefs.GetString("k", "d"));
            Prefs.Save();
            Restart(dir);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_and_the_store_starts_empty()
    {
        // 5000 letters have no SQLite header, so the first read below cannot take the file for a
        // database.
        File.WriteAllText(Path.Combine(dir, "prefs.db"), new string('x', 5000));
        Assert.False(Prefs.HasKey("coins"));
        Prefs.SetInt("coins", 5);
        Prefs.Save();
        Restart(dir);
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.db.corrupt")));
    }

    /// <summary>
    /// Must match the number of k keys StartupHook writes: with a higher count the missing keys
    /// read as -1 and fail, with a lower one some go unchecked.
    /// </summary>
    const int KeyCount = 40;

    [Fact]
    public void A_kill_during_saves_leaves_the_last_complete_save()
    {
        var testDll = typeof(StoreTests).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Uses the dotnet host named in the environment if it exists, otherwise the one found on
        // the search path.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var rng = new Random(1234);
        // With -1 the first round waits for save 2; later rounds wait for three saves beyond what
        // the file held.
        int lastReported = -1;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(testDll);
            // The runtime calls StartupHook in the named assembly before the entry point, and the
            // folder variable below is what makes it start saving.
            psi.Environment["DOTNET_STARTUP_HOOKS"] = testDll;
            psi.Environment[global::StartupHook.DirVariable] = dir;
            using var child = Process.Start(psi)!;
            // Wait until the child is saving, then kill it at a random moment.
            int saved = -1;
            // ReadLine blocks until the child prints, and gives null if the child has ended; saved
            // is then still -1 if it printed nothing, which the assert below catches.
            for (var line = child.StandardOutput.ReadLine(); line != null; line = child.StandardOutput.ReadLine())
            {
                saved = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                if (saved >= lastReported + 3) break;
            }
            Assert.True(saved >= 0, "the saving child did not start");
            Thread.Sleep(rng.Next(5, 60));
            child.Kill();   // SIGKILL
            // Lines printed before the kill may still be in the pipe; reading them afterwards
            // brings saved up to the last save the child announced.
            child.WaitForExit();
            while (child.StandardOutput.ReadLine() is { } more) saved = int.Parse(more, System.Globalization.CultureInfo.InvariantCulture);

            Restart(dir);
            int round0 = Prefs.GetInt("k0", -1);
            // The file may be ahead, because the child can die after a save but before printing
            // it. It must not be behind.
            Assert.True(round0 >= saved, $"save {saved} was reported complete but the file holds {round0}");
            // A save writes one number to all its keys, so differing numbers would mean that half
            // a save reached the file.
            for (int k = 0; k < KeyCount; k++) Assert.Equal(round0, Prefs.GetInt("k" + k, -1));
            Assert.Equal(round0, Prefs.GetFloat("f", -1f));
            Assert.Equal("v" + round0, Prefs.GetString("s"));
            lastReported = round0;
            // Closes the store before the separate check below and before the next child opens the
            // same file.
            Prefs.Reset();

            using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "prefs.db"), Pooling = false }.ToString());
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        // Rounds that all reach their target give at least 2 + 5 × 3 = 17, so this fails only if
        // the children made hardly any progress.
        Assert.True(lastReported > 6);
    }
}
