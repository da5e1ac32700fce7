using System.Diagnostics;
using System.Globalization;
using RhythmRoad.Server;
using Zarvo.Application.Managers;
using Zarvo.Platform;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// runframes --analytics N: a content server on loopback takes the game's analytics batches
/// while the measured frames raise N analytics events a second of game time (each through the
/// game's send pipeline, with its user properties, as a handler would). The frames that raised
/// an event and those that did not are reported apart: bytes are the main thread's (the
/// queue's worker writes and sends on a thread of its own), and a frame without an event is a
/// steady frame that the queue's work, running at the same moment, must not cost anything.
/// </summary>
sealed class AnalyticsLoad : IDisposable
{
    readonly Process server;
    readonly string address, store;
    readonly double perFrame;
    double carry;
    int raisedCount;
    readonly List<long> sendTicks = new(4096);
    readonly List<KeyValuePair<string, string>> parameters = new(4);

    AnalyticsLoad(Process server, string address, string store, double perSecond)
    {
        this.server = server;
        this.address = address;
        this.store = store;
        perFrame = perSecond / 60.0;
    }

    /// <summary>Starts the content server in a process of its own (as a player's game meets
    /// it: its work and its garbage collections are not the game's) and names it to the game.</summary>
    public static AnalyticsLoad Start(string folder, double perSecond)
    {
        var pack = Path.Combine(folder, "server-pack");
        Directory.CreateDirectory(pack);
        var store = Path.Combine(folder, "server-analytics.db");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "RhythmRoad.Server.dll"),
                     "--urls", "http://127.0.0.1:0", "--pack", pack, "--analytics-db", store })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("runframes: the content server did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // "RhythmRoad content server: PACK at http://127.0.0.1:PORT/Songs/ (Ctrl+C stops)"
        var line = server.StandardOutput.ReadLine() ?? "";
        int at = line.IndexOf(" at http://", StringComparison.Ordinal), songs = line.IndexOf("/Songs/", StringComparison.Ordinal);
        if (at < 0 || songs < at)
        {
            server.Kill(true);
            throw new InvalidOperationException("runframes: the content server did not say where it listens: " + line);
        }
        var address = line[(at + 4)..songs];
        server.StandardOutput.ReadToEndAsync();
        Settings.serverUrlOverride = address;
        return new AnalyticsLoad(server, address, store, perSecond);
    }

    /// <summary>The measured frames begin.</summary>
    public void Begin()
    {
        carry = 0;
        raisedCount = 0;
        sendTicks.Clear();
    }

    /// <summary>Raises this frame's event when one is due; true when it did.</summary>
    public bool Frame()
    {
        carry += perFrame;
        if (carry < 1.0) return false;
        carry -= 1.0;
        parameters.Clear();
        parameters.Add(new("level", "0"));
        parameters.Add(new("progress", "50"));
        long t0 = Stopwatch.GetTimestamp();
        AnalyticsManager.Events.Send("bench_event", parameters);
        sendTicks.Add(Stopwatch.GetTimestamp() - t0);
        raisedCount++;
        return true;
    }

    public void Print(TextWriter report, long[] bytes, long[] ticks, bool[] raised, Action step)
    {
        var inv = CultureInfo.InvariantCulture;
        var queue = AnalyticsClient.Queue;
        // Every event raised is sent before the figures are read (frames go on meanwhile, unmeasured).
        var drain = Stopwatch.StartNew();
        while (!(queue.AllWritten && queue.Waiting == 0) && drain.Elapsed.TotalSeconds < 60)
        {
            step();
            Thread.Sleep(1);
        }
        double drained = drain.Elapsed.TotalMilliseconds;
        List<StoredEvent> stored;
        using (var read = AnalyticsStore.OpenToRead(store)) stored = read.Latest(int.MaxValue);
        int benchStored = stored.Count(e => e.Name == "bench_event");

        report.WriteLine(string.Format(inv, "analytics: {0} events raised in the measured frames ({1:F1} a second of game time), through the queue to {2}",
            raisedCount, perFrame * 60, address + ContentServer.AnalyticsRoute + " (the content server in a process of its own)"));
        Line(report, "frames without an event", bytes, ticks, raised, false);
        Line(report, "frames with an event", bytes, ticks, raised, true);
        if (sendTicks.Count > 0)
        {
            var s = sendTicks.ToArray();
            Array.Sort(s);
            report.WriteLine(string.Format(inv, "  the send pipeline on the main thread (parameters, 22 user properties, hand-over to the queue): median {0:F1} us, max {1:F1} us per event",
                Us(s[s.Length / 2]), Us(s[^1])));
        }
        report.WriteLine(string.Format(inv, "  queue: {0} handed over, {1} written to its file, {2} sent in {3} batches, {4} failed sends; all sent {5:F0} ms after the last measured frame",
            queue.Handed, queue.Written, queue.SentCount, queue.Batches, queue.FailedSends, drained));
        report.WriteLine(string.Format(inv, "  server: {0} of the {1} events stored, {2} stored twice, {3} arrived more than once",
            benchStored, raisedCount, stored.Count - stored.Select(e => e.Id).Distinct().Count(), stored.Count(e => e.Receipts > 1)));
    }

    static void Line(TextWriter report, string what, long[] bytes, long[] ticks, bool[] raised, bool withEvent)
    {
        var b = new List<long>();
        var t = new List<long>();
        for (int i = 0; i < bytes.Length; i++)
        {
            if (raised[i] != withEvent) continue;
            b.Add(bytes[i]);
            t.Add(ticks[i]);
        }
        if (b.Count == 0) return;
        b.Sort();
        t.Sort();
        long total = 0;
        foreach (var x in b) total += x;
        report.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0}: {1} frames; bytes per frame median {2} B, max {3} B, total {4} B ({5} frames allocated); frame CPU time median {6:F1} us, p99 {7:F1} us, max {8:F1} us",
            what, b.Count, b[b.Count / 2], b[^1], total, b.Count(x => x > 0), Us(t[t.Count / 2]), Us(t[System.Math.Min(t.Count - 1, (int)(t.Count * 0.99))]), Us(t[^1])));
    }

    static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public void Dispose()
    {
        try { server.Kill(true); } catch (InvalidOperationException) { }
        server.WaitForExit(5000);
        server.Dispose();
    }
}
