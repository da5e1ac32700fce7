using System.Diagnostics;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// The peak of the managed heap while it runs: a background thread reads the heap size every
/// half millisecond. Allocation counters say how much was allocated; this says how much was
/// alive at once, which is what a load costs the machine.
/// </summary>
internal sealed class HeapSampler : IDisposable
{
    readonly Thread thread;
    volatile bool stop;
    long peak;

    public HeapSampler()
    {
        peak = GC.GetTotalMemory(false);
        thread = new Thread(Sample) { IsBackground = true, Name = "heap sampler" };
        thread.Start();
    }

    /// <summary>The largest heap size seen so far, in bytes.</summary>
    public long Peak => Math.Max(Interlocked.Read(ref peak), GC.GetTotalMemory(false));

    void Sample()
    {
        var pause = Stopwatch.Frequency / 2000;
        while (!stop)
        {
            long now = GC.GetTotalMemory(false);
            if (now > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, now);
            long until = Stopwatch.GetTimestamp() + pause;
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
