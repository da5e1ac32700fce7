using System.Diagnostics;
using Engine;
using RhythmRoad.Tests.Platform;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The built desktop game as a player starts it, in a process of its own: what its
/// console shows and how it ends.</summary>
[Collection("Window")]
public class GameProcessTests
{
    sealed record Run(int Exit, string[] Out, string[] Err);

    static Run Start(IEnumerable<string> args, bool display = true)
    {
        var psi = GameProcess.StartInfo(args);
        if (!display) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var child = Process.Start(psi)!;
        var err = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(120_000)) { child.Kill(true); Assert.Fail("the game did not end"); }
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Run(child.ExitCode, Lines(output), Lines(err.GetAwaiter().GetResult()));
    }

    [Fact]
    public void A_refused_option_ends_the_process_with_its_line_and_exit_code_1()
    {
        var run = Start(new[] { "--shots", "/dev/null" });
        Assert.Equal(1, run.Exit);
        Assert.Equal(new[] { "RhythmRoad: --shots: '/dev/null' is a file, not a folder" }, run.Err);
        Assert.Empty(run.Out);
    }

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
            string[] common = { "--frames", "240", "--fps", "0", "--data", Path.Combine(folder, "data"), "--cache", Path.Combine(folder, "cache") };
            var quiet = Start(common);
            Assert.Equal(0, quiet.Exit);
            // stdout: the frame summary that --frames asks for, nothing else.
            Assert.Single(quiet.Out);
            Assert.StartsWith("RhythmRoad: 240 frames", quiet.Out[0]);
            // stderr: at most the line saying the game plays silently (none with a sound card);
            // nothing from raylib or ALSA.
            Assert.All(quiet.Err, l => Assert.StartsWith("No sound device could be opened", l));
            Assert.True(quiet.Err.Length <= 1, string.Join("\n", quiet.Err));

            var verbose = Start(common.Append("--verbose"));
            Assert.Equal(0, verbose.Exit);
            Assert.Contains(verbose.Out, l => l.StartsWith("Static manager init", StringComparison.Ordinal));
            Assert.Contains(verbose.Out, l => l.StartsWith("INFO:", StringComparison.Ordinal));   // raylib's own log
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
