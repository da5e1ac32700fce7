using System.Diagnostics;
using System.Text.Json;
using Zarvo.Platform;

namespace RhythmRoad.Tests.Services;

/// <summary>What the analytics queue has written and what a server has stored, read the way a
/// person would: from the files. The queue works in real time on a worker, so the waits here
/// are bounded by real time while the caller's frames go on.</summary>
public static class AnalyticsProbe
{
    /// <summary>Runs <paramref name="step"/> (frames) with short sleeps until the condition
    /// holds; fails with <paramref name="what"/> after <paramref name="seconds"/> of real time.</summary>
    public static void WaitUntil(Func<bool> condition, Action step, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what}: not within {seconds} s of real time");
            step?.Invoke();
            Thread.Sleep(2);
        }
    }

    /// <summary>Every event of the queue file once everything handed over is written, oldest first.</summary>
    public static List<AnalyticsQueue.Entry> Queued(Action step = null)
    {
        var queue = AnalyticsClient.Queue;
        WaitUntil(() => queue.AllWritten && queue.Ready, step, "the queue did not write its events");
        return AnalyticsQueue.ReadFile(queue.FilePath, int.MaxValue).Latest;
    }

    /// <summary>The values of a JSON object text, in order.</summary>
    public static List<(string Name, string Value)> Values(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToList();
    }

    public static string Value(string json, string name) => Values(json).Single(v => v.Name == name).Value;
}
