/*
 * Times how long raising an event on the static bus takes and what it allocates. Run measures both
 * events on a freshly reset bus, subscribes ten listeners to each and measures again, so the order
 * of the steps decides what each label means. The bus outlives the run, which is why it is reset
 * again at the end.
 */
using System.Diagnostics;
using RhythmRoad.CommandLine;
using AppEvents = Zarvo.Application.Events;

namespace RhythmRoad.Benchmarks;

/// <summary>Raising a bus event: with no subscriber and with 10, a parameterless event and one
/// with an int argument. Prints the median ns per raise over 7 rounds and bytes allocated per
/// raise (target 0).</summary>
static class EventBench
{
    const int Raises = 5_000_000;
    const int Rounds = 7;
    /// <summary>
    /// Gives the handlers an effect that outlasts the call. The int sums fit a long easily: one
    /// round adds about 1.25e13 per listener.
    /// </summary>
    static long sink;

    sealed class Listener
    {
        public void OnScore() => sink++;
        public void OnCoins(int value) => sink += value;
    }

    public static readonly OptionTable Options = new("bus", "raising a bus event with 0 and 10 subscribers: ns and bytes per raise");

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out _, out int exit)) return exit;
        Zarvo.CoreState.Reset();
        Measure("no subscriber, ()", Plain);
        Measure("no subscriber, (int)", WithInt);
        for (int i = 0; i < 10; i++)
        {
            var l = new Listener();
            AppEvents.ScoreChanged += l.OnScore;
            AppEvents.CoinsChanged += l.OnCoins;
        }
        Measure("10 subscribers, ()", Plain);
        Measure("10 subscribers, (int)", WithInt);
        Zarvo.CoreState.Reset();
        GC.KeepAlive(sink);
        return 0;
    }

    static void Plain(int n) { for (int i = 0; i < n; i++) AppEvents.OnScoreChanged(); }
    static void WithInt(int n) { for (int i = 0; i < n; i++) AppEvents.OnCoinsChanged(i); }

    static void Measure(string label, Action<int> loop)
    {
        loop(100_000); // warm-up and tiering
        var ns = new double[Rounds];
        var bytes = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            loop(Raises);
            sw.Stop();
            // The stopwatch object falls inside the counted span, but spread over 5,000,000 raises
            // it vanishes in the three printed decimals.
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Raises;
            ns[r] = sw.Elapsed.TotalNanoseconds / Raises;
        }
        // Times and bytes are sorted separately, so the two medians, entry 3 of 7, may come from
        // different rounds.
        Array.Sort(ns);
        Array.Sort(bytes);
        Console.WriteLine($"bus  {label,-24} {ns[Rounds / 2],8:F2} ns/raise  {bytes[Rounds / 2],6:F3} B/raise");
    }
}
