/*
 * Starts the built game as a child process and judges it by its exit code and by the lines on its
 * two output streams. Each test goes through Start, which can hide the display, add environment
 * variables or run a changed copy of the build made by GameCopy. The exit codes checked are 0 for
 * a finished run, 1 for a refused option, 2 for no display and 3 for unusable settings. Tests that
 * need a real window carry WindowFact, and those that write to disk use a temporary folder and
 * delete it afterwards.
 */
using System.Diagnostics;
using Engine;
using RhythmRoad.Tests.Platform;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The built desktop game as a player starts it, in a process of its own: what its
/// console shows and how it ends.</summary>
[Collection("Window")]
public class GameProcessTests
{
    /// <summary>
    /// Out and Err hold lines with the empty ones dropped, so counts and indexes refer to lines
    /// with text.
    /// </summary>
    sealed record Run(int Exit, string[] Out, string[] Err);

    /// <summary>
    /// Blocks until the game has ended, so the arguments must make it stop by itself, as --frames
    /// does.
    /// </summary>
    static Run Start(IEnumerable<string> args, bool display = true, string folder = null, IDictionary<string, string> environment = null)
    {
        var psi = GameProcess.StartInfo(args, folder);
        // Both variables have to go, since either one could still lead the child to a display.
        // Only the child's copy of the environment changes.
        if (!display) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var child = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: a child that fills the unread pipe stops
        // and never closes the other.
        var err = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(120_000)) { child.Kill(true); Assert.Fail("the game did not end"); }
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Run(child.ExitCode, Lines(output), Lines(err.GetAwaiter().GetResult()));
    }

    /// <summary>
    /// A plain Fact is enough, as the refusal comes before a window is needed.
    /// </summary>
    [Fact]
    public void A_refused_option_ends_the_process_with_its_line_and_exit_code_1()
    {
        var run = Start(new[] { "--shots", "/dev/null" });
        Assert.Equal(1, run.Exit);
        Assert.Equal(new[] { "RhythmRoad: --shots: '/dev/null' is a file, not a folder" }, run.Err);
        Assert.Empty(run.Out);
    }

    /// <summary>
    /// Runs on machines with a display too, because the variables are removed for the child.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_2()
    {
        var run = Start(Array.Empty<string>(), display: false);
        Assert.Equal(2, run.Exit);
        Assert.StartsWith("RhythmRoad: no display found", run.Err[0]);
        Assert.Empty(run.Out);
    }

    [WindowFact]
    public void A_default_run_prints_warnings_and_errors_only_and_verbose_prints_the_rest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-console-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs share these arguments and folders, so --verbose is the only difference in
            // how they are started.
            string[] common = { "--frames", "240", "--fps", "0", "--data", Path.Combine(folder, "data"), "--cache", Path.Combine(folder, "cache") };
            var quiet = Start(common);
            Assert.Equal(0, quiet.Exit);
            // stdout: the frame summary that --frames asks for, nothing else.
            Assert.Single(quiet.Out);
            Assert.StartsWith("RhythmRoad: 240 frames", quiet.Out[0]);
            // stderr: at most the line saying the game plays silently (none with a sound card);
            // nothing from raylib or ALSA.
            Assert.All(quiet.Err, l => Assert.StartsWith("No sound device could be opened", l));
            // Together with the check above, this allows either no line or the single one about
            // sound; the joined text shows what else came out if it fails.
            Assert.True(quiet.Err.Length <= 1, string.Join("\n", quiet.Err));

            var verbose = Start(common.Append("--verbose"));
            Assert.Equal(0, verbose.Exit);
            Assert.Contains(verbose.Out, l => l.StartsWith("Static manager init", StringComparison.Ordinal));
            Assert.Contains(verbose.Out, l => l.StartsWith("INFO:", StringComparison.Ordinal));   // raylib's own log
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>A copy of the built game whose resources can be changed: the game itself is
    /// copied (the host finds its resources beside the real file), its libraries are linked,
    /// and its resources are a <see cref="ResourcesCopy"/>-style copy.</summary>
    static string GameCopy(string folder)
    {
        // The build beside the tests is shared by other tests, so it is only read here, and
        // changes go into the copy.
        var from = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            var to = Path.Combine(folder, name);
            // For example, RhythmRoad.Desktop.dll is copied, while any file without that prefix
            // becomes a link to the one in the build.
            if (name.StartsWith("RhythmRoad.Desktop.", StringComparison.Ordinal)) File.Copy(file, to);
            else File.CreateSymbolicLink(to, file);
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            // Resources must not be a link: the test overwrites a settings file inside it, and
            // through a link that would change the real build.
            if (name == "Resources") ResourcesCopy.Copy(dir, Path.Combine(folder, name));
            else Directory.CreateSymbolicLink(Path.Combine(folder, name), dir);
        }
        return folder;
    }

    [WindowFact]
    public void A_settings_file_that_does_not_read_is_named_with_its_place_on_standard_error_and_the_game_exits_with_3()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-badsettings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = GameCopy(Path.Combine(folder, "game"));
            var settings = Path.Combine(game, "Resources", "Settings", "settings.development.json");
            File.WriteAllText(settings, "{\n  \"assetType\": \"Zarvo/Development\",\n  \"clearStorage\": tru\n}");
            var run = Start(new[] { "--frames", "90", "--fps", "0", "--data", Path.Combine(folder, "data"), "--cache", Path.Combine(folder, "cache") }, folder: game);
            Assert.Equal(3, run.Exit);
            // The sound warning depends on the machine, so it is set aside before every remaining
            // line is required to name the settings file.
            var lines = run.Err.Where(l => !l.StartsWith("No sound device", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.Contains("Settings file '" + settings + "' cannot be used: it is not valid JSON at line 3, column", l));
            Assert.DoesNotContain(run.Err, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));   // no stack trace
            Assert.StartsWith("RhythmRoad: the game could not start: ", lines[^1]);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [WindowFact]
    public void Without_a_data_folder_it_can_write_the_game_plays_and_says_progress_will_not_be_saved()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-nodata-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // A plain file where a parent folder is expected makes creation fail even for a user
            // whom permissions would not stop.
            var file = Path.Combine(folder, "not-a-folder");
            File.WriteAllText(file, "the default data folder lies under this file");
            // No --data is given, so the game works out its default folder from XDG_DATA_HOME and
            // arrives at a RhythmRoad folder under that file.
            var run = Start(new[] { "--frames", "240", "--fps", "0", "--cache", Path.Combine(folder, "cache") },
                environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = file });
            Assert.Equal(0, run.Exit);
            Assert.Contains(run.Err, l => l.StartsWith("Progress will not be saved: the data folder '" + Path.Combine(file, "RhythmRoad") + "' cannot be created", StringComparison.Ordinal));
            // The frame summary shows that the game played on to the last frame in spite of the
            // warning.
            Assert.StartsWith("RhythmRoad: 240 frames", Assert.Single(run.Out));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
