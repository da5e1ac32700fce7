using System.Diagnostics;
using Engine;
using RhythmRoad.CommandLine;
using Zarvo.Entities;

namespace RhythmRoad.Benchmarks;

/// <summary>Handing a pooled node out and taking it back (<c>Pool.Create</c>, then the node's
/// <c>Destroy</c>, which returns it to the pool) with 16 instances already out. Prints the
/// median ns per cycle over 7 rounds and bytes allocated per cycle (target 0).</summary>
static class PoolBench
{
    const int Cycles = 1_000_000;
    const int Rounds = 7;

    sealed class Pooled : Node, IPoolable
    {
        public override int GetPoolStartElementsCount() => 32;
    }

    public static readonly OptionTable Options = new("pool", "handing a pooled node out and taking it back: ns and bytes per cycle");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out _, out int exit)) return exit;
        Runtime.Reset();
        Zarvo.CoreState.Reset();
        var host = new HeadlessHost();
        Templates.Register("Prefabs/Bench/pooled", () =>
        {
            var go = new GameObject("pooled");
            go.AddComponent<Pooled>().disableOnStart = true;
            go.AddComponent<Rigidbody>();
            new GameObject("child", go.Transform);
            return go;
        });
        var template = Templates.Load("Prefabs/Bench/pooled").GetComponent<Pooled>();
        var pool = new Zarvo.Pool(template);
        host.Step();
        for (int i = 0; i < 16; i++) pool.Create();   // a few out, as in a run

        Cycle(pool, 10_000);   // warm-up and tiering
        var ns = new double[Rounds];
        var bytes = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Cycle(pool, Cycles);
            sw.Stop();
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Cycles;
            ns[r] = sw.Elapsed.TotalNanoseconds / Cycles;
        }
        Array.Sort(ns);
        Array.Sort(bytes);
        Console.WriteLine($"pool  Create/Destroy cycle (16 out)  {ns[Rounds / 2],8:F1} ns/cycle  {bytes[Rounds / 2],6:F3} B/cycle  (capacity {pool.capacity})");
        Runtime.Reset();
        Zarvo.CoreState.Reset();
        return 0;
    }

    static void Cycle(Zarvo.Pool pool, int n)
    {
        for (int i = 0; i < n; i++) pool.Create().Destroy();
    }
}
