using System.Diagnostics;
using RhythmRoad.Tests.Services;
using Zarvo.Platform;

namespace RhythmRoad.Tests.Desktop;

/// <summary>The built desktop game, killed while its analytics events wait to be sent, and
/// started again: every event reaches the server once.</summary>
[Collection("Window")]
public class AnalyticsProcessTests
{
    static Process StartGame(IEnumerable<string> args)
    {
        var child = Process.Start(GameProcess.StartInfo(args))!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>The queue file as another process sees it while the game holds it open (empty
    /// until the game has made it).</summary>
    static (List<AnalyticsQueue.Entry> Latest, int Waiting) ReadQueue(string file)
    {
        if (!File.Exists(file)) return (new(), 0);
        try
        {
            var (latest, _, waiting) = AnalyticsQueue.ReadFile(file, int.MaxValue);
            return (latest, waiting);
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return (new(), 0); }   // still being made
    }

    static void WaitUntil(Func<bool> condition, string what, Process child, double seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (child.HasExited) Assert.Fail($"{what}: the game ended (exit {child.ExitCode}) first");
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what}: not within {seconds} s");
            Thread.Sleep(50);
        }
    }

    [WindowTheory]
    [InlineData("500")]     // the sends fail: killed before any event got through
    [InlineData("close")]   // the server stored each batch but the answer was lost: killed before the game knew
    public void Events_waiting_when_the_game_is_killed_are_delivered_once_by_the_next_launch(string fault)
    {
        using var server = new ServicesServer();
        server.Server.AnalyticsFault = fault;
        var folder = Path.Combine(Path.GetTempPath(), "rr-kill-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        var queueFile = Path.Combine(data, AnalyticsQueue.FileName);
        string[] common = { "--data", data, "--cache", Path.Combine(folder, "cache"), "--server", server.Address };
        try
        {
            // First launch: the milestones of a first start are queued; their sends fail.
            List<AnalyticsQueue.Entry> queued;
            using (var first = StartGame(common))
            {
                WaitUntil(() => ReadQueue(queueFile).Latest.Count >= 3, "the first launch did not queue its milestones", first);
                WaitUntil(() => server.Server.BatchRequests >= 1 && (fault == "500" || server.Store.Count() >= 3),
                    "the first launch did not try to send", first);
                first.Kill(entireProcessTree: true);
                first.WaitForExit(10_000);
                queued = ReadQueue(queueFile).Latest;
            }
            Assert.True(queued.Count >= 3);
            Assert.All(queued, e => Assert.Equal(AnalyticsQueue.Queued, e.State));
            Assert.Equal(fault == "close" ? queued.Count : 0, server.Store.Count());

            // Second launch, the server working again: the waiting events go, each kept once.
            server.Server.AnalyticsFault = null;
            using (var second = StartGame(common))
            {
                WaitUntil(() => ReadQueue(queueFile) is var q && q.Waiting == 0 && q.Latest.Count >= queued.Count, "the second launch did not send", second);
                second.Kill(entireProcessTree: true);
                second.WaitForExit(10_000);
            }
            var stored = server.Events();
            Assert.Equal(stored.Count, stored.Select(e => e.Id).Distinct().Count());
            var byId = stored.ToDictionary(e => e.Id);
            // Stored once each; with the lost answers they arrived more than once (every try of the
            // first launch and the second launch's), and the store kept one copy.
            if (fault == "500") Assert.All(queued, e => Assert.Equal(1, byId[e.Id].Receipts));
            else Assert.All(queued, e => Assert.True(byId[e.Id].Receipts >= 2, $"{e.Name} arrived {byId[e.Id].Receipts} time(s)"));
            Assert.Equal(queued.Select(e => e.Id), stored.Take(queued.Count).Select(e => e.Id));   // in the order they were queued
            Assert.DoesNotContain(stored.Skip(queued.Count), e => e.Name.StartsWith("first_", StringComparison.Ordinal));
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Engine.WindowHost.DisplayAvailable)
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): run the tests under xvfb-run, as scripts/test.sh does";
    }
}
