/*
 * Drives the note loader with damaged input and judges every result. Run gets the key and seeds,
 * then for each input number builds a mutant or garbage, hands it to LoadOne and adds the outcome
 * to two tallies, one for the group and one for all. LoadOne times the load, compares its notes
 * with FuzzOracle and leaves an explanation in the shared lastDetail, while LogCounter listens to
 * the library's log and Watchdog follows the running load from its own thread. Report prints the
 * tallies at the end; the exit code is 0 when no rule was broken, 1 when one was, and 3 when the
 * watchdog ended the run.
 */
using System.Diagnostics;
using RhythmRoad.CommandLine;
using Sonvra.Content;
using Sonvra.Data;

namespace RhythmRoad.Benchmarks.Fuzz;

/// <summary>
/// Feeds the note content loader (<see cref="NoteGeneration.Load(byte[], Difficulty, ContentKeyMaterial)"/>,
/// the game's entry point) mutants of the pack's charts and of MIDI files written in code,
/// encrypted with the settings' key as the game expects, then unencrypted garbage, and reports
/// loads whose exception escaped, loads over one second, partial note lists
/// (<see cref="FuzzOracle"/>), and the time and allocation of every input with the peak heap.
/// Every input is repeatable from the seed; the ones that break a rule are saved.
/// </summary>
public static class FuzzBench
{
    const double HangSeconds = 1.0;

    public static readonly OptionTable Options = new OptionTable("fuzz",
            "the note content loader fed encrypted mutants of the pack's charts and of MIDI files, then unencrypted garbage: escaped exceptions, hangs, partial lists, time and memory per input")
        {
            Notes = "Exit code 1 when an input broke a rule (an escaped exception, a load over 1 s, a partial note list, a second load that differs).",
        }
        .Integer("--mutants", "N", 0, int.MaxValue, 100_000, "encrypted mutants of the seeds")
        .Integer("--garbage", "N", 0, int.MaxValue, 10_000, "unencrypted garbage inputs after the mutants")
        .Integer("--seed", "N", 0, int.MaxValue, 1, "seed of the mutations and of the garbage")
        .Text("--save", "DIR", "the folder the inputs that break a rule are saved in", takes: "a folder", fallback: Path.Combine("artifacts", "fuzz"));

    sealed class Settings
    {
        public int Mutants, Garbage, Seed;
        public string Save;
    }

    /// <summary>What happened to one group of inputs (one mutation, or the garbage).</summary>
    sealed class Tally(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Loaded and Failed add up to Inputs, and an escaped exception counts under Failed as well
        /// as Escaped. Hangs is judged by time alone, so a slow load can also appear under any
        /// other outcome.
        /// </summary>
        public int Inputs, Loaded, Failed, Escaped, Hangs, Partial, Changed, KeptBeforeCut;
        public readonly List<double> Ms = new();
        public readonly List<long> Allocated = new();
        public long LargestInput;
    }

    public static int Run(string[] args)
    {
        if (!Options.TryParse(args, Console.Out, Console.Error, out var parsed, out int exit)) return exit;
        // The option table limits the numbers to int.MaxValue, so the casts from long lose
        // nothing.
        var o = new Settings
        {
            Mutants = (int)parsed.Get<long>("--mutants"),
            Garbage = (int)parsed.Get<long>("--garbage"),
            Seed = (int)parsed.Get<long>("--seed"),
            Save = parsed.Get<string>("--save"),
        };

        ContentKeyMaterial key;
        List<FuzzSeed> seeds;
        try
        {
            key = MidiBench.SettingsKey();
            seeds = FuzzSeeds.All(Path.Combine(AppContext.BaseDirectory, "Resources", "Songs"), key);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Security.Cryptography.CryptographicException)
        {
            // A missing or unreadable seed or key ends the command with a one-line message, before
            // any input is made.
            return Options.Refuse(Console.Error, e.Message);
        }

        Console.WriteLine($"seeds: {seeds.Count} ({string.Join(", ", seeds.Select(s => $"{s.Name} {s.Plain.Length:N0} B"))})");
        // Loads every seed unmutated first, to show what an intact input yields. These loads come
        // before the log sink is swapped and the tallies exist, so they enter none of the figures.
        foreach (var s in seeds)
        {
            var r = NoteGeneration.Load(CryptoHelper.EnCryptContentFile(s.Plain, key), Difficulty.Easy, key);
            Console.WriteLine($"  {s.Name,-22} {(r.Succeeded ? r.Notes.Count + " Easy notes" : r.Error)}");
        }

        var log = new LogCounter();
        var previousSink = ContentLog.Sink;
        // The sink is static, so the previous one is kept and put back after the loop.
        ContentLog.Sink = log.Add;
        var watchdog = new Watchdog(o.Save);
        var mutator = new FuzzMutator(o.Seed, seeds);
        // The names of the Mutation values are the keys, because the loop looks a tally up by the
        // text of the value that Next returns. Garbage is no Mutation and gets its entry by hand.
        var tallies = Enum.GetValues<Mutation>().ToDictionary(m => m.ToString(), m => new Tally(m.ToString()));
        tallies["garbage"] = new Tally("garbage");
        var all = new Tally("all");
        int saved = 0;
        var total = Stopwatch.StartNew();
        long peakHeap;

        using (var heap = new HeapSampler())
        {
            // One counter numbers both phases: with the defaults, 0 to 99,999 are mutants and
            // 100,000 to 109,999 are garbage. The number also names the saved files and picks the
            // inputs that are loaded twice.
            for (int n = 0; n < o.Mutants + o.Garbage; n++)
            {
                byte[] plain, input;
                string group, origin;
                if (n < o.Mutants)
                {
                    var (bytes, first, seed) = mutator.Next();
                    plain = bytes;
                    input = CryptoHelper.EnCryptContentFile(bytes, key);
                    group = first.ToString();
                    origin = seed;
                }
                else
                {
                    (plain, input, origin) = Garbage(mutator.Random, seeds, key);
                    group = "garbage";
                }

                // Garbage passes null as its plaintext, which tells LoadOne to decrypt the input
                // itself before asking the oracle.
                var finding = LoadOne(n, input, n < o.Mutants ? plain : null, key, watchdog, log, out var ms, out var allocated, out var result, out var changed);
                foreach (var t in new[] { tallies[group], all })
                {
                    t.Inputs++;
                    if (result.Succeeded) t.Loaded++; else t.Failed++;
                    t.Ms.Add(ms);
                    t.Allocated.Add(allocated);
                    t.LargestInput = Math.Max(t.LargestInput, input.Length);
                    if (finding == Finding.Escaped) t.Escaped++;
                    if (ms > HangSeconds * 1000) t.Hangs++;
                    if (finding == Finding.Partial) t.Partial++;
                    if (changed) t.Changed++;
                    // The flag still belongs to this input, since LogCounter clears it only when
                    // the next one starts.
                    if (result.Succeeded && log.Truncated) t.KeptBeforeCut++;
                }
                // An input is saved for any broken rule, including an unstable or slow one whose
                // finding is None.
                if (finding != Finding.None || changed || ms > HangSeconds * 1000)
                {
                    saved++;
                    var name = watchdog.Save(n, input, plain ?? input);
                    Console.WriteLine($"  input {n} ({group} of {origin}, {input.Length:N0} B, {ms:0.0} ms): {finding} {result.Error ?? ""} {lastDetail} -> {name}");
                }
                if ((n + 1) % 20000 == 0) Console.WriteLine($"  {n + 1:N0} inputs, {total.Elapsed.TotalSeconds:0} s");
            }
            // Read inside the using block, while the sampler is still open.
            peakHeap = heap.Peak;
        }
        watchdog.Dispose();
        ContentLog.Sink = previousSink;

        // False sorts before true, so the garbage row comes after the mutations. Groups without
        // inputs get no row.
        Report(tallies.Values.Where(t => t.Inputs > 0).OrderBy(t => t.Name == "garbage").ToList(), all, total.Elapsed, peakHeap, log, o);
        if (saved > 0) Console.WriteLine($"{saved} inputs saved in {Path.GetFullPath(o.Save)}");
        bool clean = all.Escaped == 0 && all.Hangs == 0 && all.Partial == 0 && all.Changed == 0;
        Console.WriteLine(clean ? "targets met: 0 escaped exceptions, 0 hangs, 0 partial lists" : "TARGETS MISSED");
        return clean ? 0 : 1;
    }

    /// <summary>
    /// Partial covers two cases: a successful load whose notes fail the oracle, and a failure that
    /// is not reported properly. Hangs and unstable loads are tracked apart from it.
    /// </summary>
    enum Finding { None, Escaped, Partial }

    /// <summary>
    /// Carries the reason for a finding from LoadOne to the line Run prints. LoadOne clears it
    /// first, so text from an earlier input cannot appear beside a later one.
    /// </summary>
    static string lastDetail = "";

    // One load of one input, timed and counted, checked against the oracle when it succeeds
    // (plain: the plaintext it was encrypted from, null for garbage); every 16th input is
    // loaded twice and must give the same result.
    static Finding LoadOne(int n, byte[] input, byte[] plain, ContentKeyMaterial key, Watchdog watchdog, LogCounter log,
        out double ms, out long allocated, out NoteLoadResult result, out bool changed)
    {
        lastDetail = "";
        changed = false;
        log.StartInput();
        // The watchdog is armed before the counters are read, so that arming it costs the input
        // nothing. The allocation counter covers this thread only, which keeps the watchdog's own
        // work out too.
        watchdog.Start(n, input, plain ?? input);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try
        {
            result = NoteGeneration.Load(input, Difficulty.Easy, key);
        }
        catch (Exception e)
        {
            // Time and bytes are taken before the exception is turned into text, since building
            // the stack trace text allocates and would be charged to the load.
            ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watchdog.Stop();
            result = NoteLoadResult.Failure(e.GetType().Name);
            lastDetail = e.ToString();
            return Finding.Escaped;
        }
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watchdog.Stop();

        if (!result.Succeeded)
        {
            // A proper failure has an error text, no notes and at least one log line. Missing any
            // of these makes it a Partial finding, though no list was cut short.
            if (string.IsNullOrEmpty(result.Error) || result.Notes != null || !log.Logged)
            {
                lastDetail = "a failure without its error text and log line";
                return Finding.Partial;
            }
        }
        else
        {
            // The notes must be the whole list of the bytes that were encrypted (of what the
            // garbage decrypts to).
            var decrypted = plain ?? CryptoHelper.DeCryptContentFile(input, key);
            lastDetail = FuzzOracle.Check(decrypted, Difficulty.Easy, result.Notes);
            // The oracle answers null when the notes match, so the detail goes back to empty text
            // for printing.
            if (lastDetail != null) return Finding.Partial;
            lastDetail = "";
        }
        // Inputs 0, 16, 32 and so on are loaded again, provided they passed the checks above. This
        // happens after the measurement has ended, so the repeat adds nothing to the time or bytes
        // reported.
        if (n % 16 == 0)
        {
            changed = !FuzzOracle.Same(result, NoteGeneration.Load(input, Difficulty.Easy, key));
            if (changed) lastDetail = "a second load of the same bytes gave another result";
        }
        return Finding.None;
    }

    // Unencrypted input: random bytes of every length (a multiple of 16 a third of the time,
    // which gets past the block check), a seed's or a mutant's plaintext as it is, and random
    // ciphertext blocks appended to a real chart's.
    static (byte[] Plain, byte[] Input, string Origin) Garbage(Random random, List<FuzzSeed> seeds, ContentKeyMaterial key)
    {
        switch (random.Next(3))
        {
            case 0:
            {
                // Lengths run from 0 to 65,535, so an empty input can occur. The second branch
                // also hits a multiple of 16 now and then, which brings the true share to about
                // 1/3 + 2/3 * 1/16, or 37.5%.
                int length = random.Next(3) == 0 ? 16 * random.Next(0, 4096) : random.Next(0, 65536);
                var bytes = new byte[length];
                random.NextBytes(bytes);
                return (bytes, bytes, "random bytes");
            }
            case 1:
            {
                // Only the unmutated seeds are drawn from here.
                var seed = seeds[random.Next(seeds.Count)];
                return (seed.Plain, seed.Plain, seed.Name + " unencrypted");
            }
            default:
            {
                var seed = seeds[random.Next(seeds.Count)];
                var cipher = CryptoHelper.EnCryptContentFile(seed.Plain, key);
                // Adds one to seven whole blocks, 16 to 112 bytes, so the length modulo 16 stays
                // that of the real ciphertext.
                var tail = new byte[16 * random.Next(1, 8)];
                random.NextBytes(tail);
                // The plaintext returned is the seed's, not what the longer input decrypts to. Run
                // uses it only for the saved copy and never gives it to the oracle.
                return (seed.Plain, [.. cipher, .. tail], seed.Name + " with random blocks");
            }
        }
    }

    static void Report(List<Tally> groups, Tally all, TimeSpan elapsed, long peakHeap, LogCounter log, Settings o)
    {
        Console.WriteLine();
        Console.WriteLine($"fuzz: {all.Inputs:N0} inputs ({o.Mutants:N0} encrypted mutants, {o.Garbage:N0} unencrypted garbage), seed {o.Seed}, {elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"{"group",-17} {"inputs",7} {"loaded",7} {"failed",7} {"escaped",7} {"hangs",6} {"partial",7} {"unstable",8} {"ms median",9} {"p99",7} {"max",8} {"KB alloc median",15} {"p99",9} {"max",10} {"largest",10}");
        foreach (var t in groups.Append(all))
        {
            // Pct expects ascending values, so both columns are sorted here.
            var ms = t.Ms.Order().ToArray();
            var kb = t.Allocated.Order().Select(b => b / 1024.0).ToArray();
            Console.WriteLine($"{t.Name,-17} {t.Inputs,7} {t.Loaded,7} {t.Failed,7} {t.Escaped,7} {t.Hangs,6} {t.Partial,7} {t.Changed,8} " +
                              $"{Pct(ms, 0.5),9:0.000} {Pct(ms, 0.99),7:0.00} {Pct(ms, 1.0),8:0.0} {Pct(kb, 0.5),15:0.0} {Pct(kb, 0.99),9:0.0} {Pct(kb, 1.0),10:0.0} {t.LargestInput / 1024.0,8:0.0}KB");
        }
        Console.WriteLine($"peak managed heap during the run: {peakHeap / 1048576.0:0.0} MB; process peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0} MB");
        Console.WriteLine($"loads that kept the notes before a meta event cut off by its chunk (logged): {all.KeptBeforeCut:N0}");
        Console.WriteLine("most frequent failures:");
        foreach (var (reason, count) in log.Reasons.OrderByDescending(r => r.Value).Take(12).Select(r => (r.Key, r.Value)))
            Console.WriteLine($"  {count,7:N0}  {reason}");
    }

    /// <summary>
    /// Reads a quantile by rank without interpolation: of 1,000 values, p 0.99 gives entry 990, and
    /// p 1.0 would give entry 1000, which the limit brings back to 999, the maximum. An empty array
    /// gives 0.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>Counts the library's log lines of the current input and classifies its errors.</summary>
    sealed class LogCounter
    {
        /// <summary>
        /// Both flags describe the current input and are cleared by StartInput, while Reasons grows
        /// over the whole run.
        /// </summary>
        public bool Logged, Truncated;
        public readonly Dictionary<string, int> Reasons = new();

        public void StartInput()
        {
            Truncated = false;
            Logged = false;
        }

        public void Add(string line)
        {
            Logged = true;
            // Recognises the truncation warning by its wording, so the count of kept notes depends
            // on the library's text staying the same.
            if (line.StartsWith("Warning: Track ", StringComparison.Ordinal) && line.Contains("the track ends there", StringComparison.Ordinal)) Truncated = true;
            if (!line.StartsWith("Error: ", StringComparison.Ordinal)) return;
            var reason = Classify(line["Error: ".Length..]);
            Reasons[reason] = Reasons.GetValueOrDefault(reason) + 1;
        }

        // The message without its numbers and offsets, so that one cause is one line.
        static string Classify(string error)
        {
            // Any word containing a digit becomes N, punctuation included: "chunk at 0x1F, 12
            // bytes" turns into "chunk at N N bytes". Errors that differ only in such words then
            // share one key.
            var words = error.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(w => w.Any(char.IsDigit) ? "N" : w);
            var text = string.Join(' ', words);
            return text.Length > 110 ? text[..110] + "…" : text;
        }
    }

    /// <summary>
    /// Watches the load in progress from another thread: one that runs past the hang limit is
    /// reported as it happens, and one that runs for a minute is saved and ends the run (a
    /// load that never returns would otherwise hide behind a silent process).
    /// </summary>
    sealed class Watchdog : IDisposable
    {
        readonly string saveDir;
        readonly Thread thread;
        volatile bool stop;
        long started; // Stopwatch timestamp of the running load, 0 when none runs
        int current;
        byte[] currentInput, currentPlain;

        public Watchdog(string saveDir)
        {
            this.saveDir = saveDir;
            // A background thread does not keep the process alive if Run leaves through an
            // exception before disposing the watchdog.
            thread = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
            thread.Start();
        }

        public void Start(int n, byte[] input, byte[] plain)
        {
            current = n;
            currentInput = input;
            currentPlain = plain;
            // Written last, after the fields that describe the input. The watching thread looks at
            // those only once it sees a non-zero time here, so setting it earlier could pair a new
            // load with the previous input's bytes.
            Interlocked.Exchange(ref started, Stopwatch.GetTimestamp());
        }

        public void Stop() => Interlocked.Exchange(ref started, 0);

        void Watch()
        {
            bool reported = false;
            while (!stop)
            {
                // Polling ten times a second means a hang is noticed up to about 0.1 s after it
                // passes a limit.
                Thread.Sleep(100);
                long s = Interlocked.Read(ref started);
                if (s == 0) { reported = false; continue; }
                var running = Stopwatch.GetElapsedTime(s).TotalSeconds;
                if (running > HangSeconds && !reported)
                {
                    reported = true;
                    Console.WriteLine($"  input {current} still loading after {HangSeconds} s");
                }
                if (running > 60)
                {
                    // The input is written to disk before the process ends, as the loading thread
                    // never gets back to Run to save it or print the report.
                    Console.WriteLine($"  input {current} hangs (60 s): saved as {Save(current, currentInput, currentPlain)}; stopping");
                    Environment.Exit(3);
                }
            }
        }

        public string Save(int n, byte[] input, byte[] plain)
        {
            Directory.CreateDirectory(saveDir);
            var name = Path.Combine(saveDir, $"input-{n}");
            // The .bin file holds the bytes as loaded and the .mid file the plaintext passed in,
            // which may be the input itself. A later run that saves the same input number into the
            // folder overwrites both.
            File.WriteAllBytes(name + ".bin", input);
            File.WriteAllBytes(name + ".mid", plain);
            return name + ".bin";
        }

        public void Dispose()
        {
            stop = true;
            // Waits for the thread to see the flag, which takes about one sleep interval at most.
            thread.Join();
        }
    }
}
