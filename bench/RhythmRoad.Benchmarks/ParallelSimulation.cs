/*
 * Starts the benchmark program again as child processes and judges them only by exit code and
 * printed text. Run first takes a reference from one Simulate call, then starts the Burn threads
 * and several Simulate calls together. Parse turns each captured output into a Parsed, which Print
 * tabulates and FirstDifference compares line by line. Parsing rests on the wording of the
 * simulate report, so a change to its header, notes, total, CPU or memory lines must be matched
 * here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RhythmRoad.CommandLine;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// Shows that a simulation does not depend on how fast or how busy the machine is: runs
/// <c>simulate</c> over the pack once alone, then <c>--runs</c> copies at once while
/// <c>--load</c> threads of this process spin on every core, and compares every figure of
/// every run with the run alone (all but CPU times and memory, which measure the machine). Prints the
/// frames and notes of every song per run, the wall time and the game CPU per frame alone and
/// under load; exits with 1 when a run did not finish or differs.
/// </summary>
/// <remarks>
/// Each copy is a process of this benchmark (<c>simulate</c> with the options given after
/// <c>--</c>), so the runs share nothing but the machine.
/// </remarks>
public static partial class ParallelSimulation
{
    public static readonly OptionTable Options = new OptionTable("simulate-parallel",
            "simulate alone, then that many copies at once beside busy threads: every figure of every run compared with the run alone")
        {
            Notes = "Options after -- go to every simulate (simulate-parallel -- --songs alla_turca --careless).\n"
                    + "Exit code 1 when a run did not finish every song or differs from the run alone in a figure other than CPU time and memory.",
        }
        .Integer("--runs", "N", 1, 64, 4, "copies run at once")
        .Integer("--load", "THREADS", 0, 1024, Environment.ProcessorCount, "busy threads beside them (one per core unless given)");

    public static int Run(string[] args)
    {
        // Only the first -- splits: "--runs 2 -- --careless" gives own = [--runs, 2] and forwarded
        // = [--careless]. Without a -- everything is parsed as this command's own options.
        int split = Array.IndexOf(args, "--");
        var own = split < 0 ? args : args[..split];
        var forwarded = split < 0 ? new List<string>() : args[(split + 1)..].ToList();
        if (!Options.TryParse(own, Console.Out, Console.Error, out var parsed, out int exit)) return exit;
        // The ranges declared in Options (at most 64 and 1024) keep both casts from long lossless.
        int runs = (int)parsed.Get<long>("--runs"), load = (int)parsed.Get<long>("--load");

        string options = forwarded.Count == 0 ? "none" : string.Join(' ', forwarded);
        Console.WriteLine($"simulate-parallel: simulate alone, then {runs} runs at once beside {load} busy threads; simulate options: {options}");

        var watch = Stopwatch.StartNew();
        var alone = Simulate(forwarded);
        double aloneSeconds = watch.Elapsed.TotalSeconds;
        // Exit code 1 goes on to be parsed and compared, and AllFinished decides about it below;
        // any other non-zero code ends here, before the load starts.
        if (alone.Exit is not (0 or 1))
        {
            Console.Error.WriteLine($"simulate-parallel: simulate failed (exit {alone.Exit}):\n{alone.Output}{alone.Error}");
            return 1;
        }

        using var burn = new Burn(load);
        watch.Restart();
        // WhenAll keeps the order of the tasks, so loaded[k], results[k] and the printed "run k +
        // 1" are the same copy. The time taken next therefore runs until the slowest copy has
        // ended.
        var loaded = Task.WhenAll(Enumerable.Range(0, runs).Select(_ => Task.Run(() => Simulate(forwarded)))).Result;
        double loadedSeconds = watch.Elapsed.TotalSeconds;
        // Stops the load before parsing and printing; the using declaration covers the path where
        // a run throws.
        burn.Dispose();

        var reference = Parse(alone.Output);
        var results = loaded.Select(r => Parse(r.Output)).ToArray();
        Print(reference, results);

        Console.WriteLine();
        Console.WriteLine(Inv($"wall time: alone {aloneSeconds:F1} s; {runs} at once under load {loadedSeconds:F1} s"));
        Console.WriteLine($"game CPU per frame (median over the pack): alone {reference.Cpu}; under load {string.Join(", ", results.Select(p => p.Cpu))}");

        bool ok = reference.AllFinished;
        if (!ok) Console.WriteLine("the run alone did not finish every song");
        for (int k = 0; k < runs; k++)
        {
            var diff = FirstDifference(reference.Figures, results[k].Figures);
            // Both signs are needed: the exit code comes from the process, AllFinished from its
            // text, which is false for empty output.
            bool finished = results[k].AllFinished && loaded[k].Exit == 0;
            Console.WriteLine($"run {k + 1}: {(finished ? "every song finished" : "NOT every song finished")}, " +
                (diff == null ? "every figure identical to the run alone" : "DIFFERS from the run alone: " + diff));
            // Accumulates instead of returning, so that the verdict of every run is printed even
            // after one has failed.
            ok &= finished && diff == null;
        }
        return ok ? 0 : 1;
    }

    sealed record Result(int Exit, string Output, string Error);

    /// <summary>One copy of <c>simulate</c> as a process of this benchmark.</summary>
    static Result Simulate(List<string> options)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When the host is dotnet itself, it needs the path of this assembly as its first
        // argument, before the command name; an own executable takes the command directly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ParallelSimulation).Assembly.Location);
        start.ArgumentList.Add("simulate");
        foreach (var o in options) start.ArgumentList.Add(o);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + self);
        // Both pipes are drained while the child runs. Waiting for exit first could hang, as a
        // child blocks once a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    sealed class Song
    {
        public string Id;
        public string Notes = "?";
        /// <summary>
        /// The "?" also tells Parse that no notes line has been read for this song yet.
        /// </summary>
        public string Frames = "?";
        public bool Finished;
    }

    sealed class Parsed
    {
        public readonly List<Song> Songs = new();
        public Song Total;
        /// <summary>Every line but those that measure the machine (CPU time, memory).</summary>
        public readonly List<string> Figures = new();
        public string Cpu = "n/a";
        /// <summary>
        /// Total is kept outside Songs and does not count here. The count check matters because All
        /// is true for an empty list, which would pass a run that printed nothing.
        /// </summary>
        public bool AllFinished => Songs.Count > 0 && Songs.All(s => s.Finished);
    }

    [GeneratedRegex(@"^(\S+) \(last note at")]
    private static partial Regex SongHeader();
    /// <summary>
    /// "notes 118/120  NOT FINISHED, frames 7200" gives the groups "118/120", the marker and
    /// "7200"; the marker group fails to match for a finished song.
    /// </summary>
    [GeneratedRegex(@"notes (\d+/\d+)(  NOT FINISHED)?.*frames (\d+)")]
    private static partial Regex NotesLine();
    [GeneratedRegex(@"game CPU ([\d.]+ ms)")]
    private static partial Regex CpuFigure();

    /// <summary>
    /// Walks the lines with the song or total section last opened as current; a notes line before
    /// the first header is ignored.
    /// </summary>
    static Parsed Parse(string output)
    {
        var p = new Parsed();
        Song current = null;
        foreach (var line in output.Split('\n'))
        {
            var text = line.TrimEnd('\r');
            // Lines kept for comparison are stored whole, blank ones included. A CPU figure is
            // taken only inside the total section; the null check keeps lines before any header
            // out, when current and Total are both null.
            if (!text.Contains("CPU", StringComparison.Ordinal) && !text.StartsWith("memory:", StringComparison.Ordinal)) p.Figures.Add(text);
            else if (current == p.Total && p.Total != null && CpuFigure().Match(text) is { Success: true } cpu) p.Cpu = cpu.Groups[1].Value;
            var header = SongHeader().Match(text);
            if (header.Success) { current = new Song { Id = header.Groups[1].Value }; p.Songs.Add(current); continue; }
            if (text.StartsWith("total", StringComparison.Ordinal)) { current = p.Total = new Song { Id = "total" }; continue; }
            var notes = NotesLine().Match(text);
            // Only the first notes line of a section counts, since Frames is no longer "?"
            // afterwards.
            if (notes.Success && current != null && current.Frames == "?")
            {
                current.Notes = notes.Groups[1].Value;
                current.Finished = !notes.Groups[2].Success;
                current.Frames = notes.Groups[3].Value;
            }
        }
        return p;
    }

    static void Print(Parsed reference, Parsed[] runs)
    {
        Console.WriteLine();
        var head = $"{"song",-16}{"notes",-12}{"frames alone",14}";
        for (int k = 0; k < runs.Length; k++) head += $"{"run " + (k + 1),10}";
        Console.WriteLine(head);
        var rows = reference.Songs.Concat(reference.Total != null ? new[] { reference.Total } : []).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var s = rows[i];
            var line = $"{s.Id,-16}{s.Notes + (s.Finished ? "" : " !"),-12}{s.Frames,14}";
            foreach (var r in runs)
            {
                // Songs are paired by position, not by id, and the total row by its name; a run
                // that stopped early shows "-" for the songs it lacks.
                var other = s.Id == "total" ? r.Total : i < r.Songs.Count ? r.Songs[i] : null;
                // The notes appear only where they differ from the run alone, as in "7200
                // (118/120)".
                line += $"{(other == null ? "-" : other.Frames + (other.Notes == s.Notes ? "" : " (" + other.Notes + ")")),10}";
            }
            Console.WriteLine(line);
        }
    }

    static string FirstDifference(List<string> a, List<string> b)
    {
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            var x = i < a.Count ? a[i] : "(nothing)";
            var y = i < b.Count ? b[i] : "(nothing)";
            if (x != y) return $"line {i + 1}: \"{x.Trim()}\" alone, \"{y.Trim()}\" here";
        }
        return null;
    }

    /// <summary>Threads that keep the cores busy until disposed.</summary>
    sealed class Burn : IDisposable
    {
        /// <summary>
        /// Volatile, so that the spinning threads see the write made by Dispose.
        /// </summary>
        volatile bool stop;
        readonly List<Thread> threads = new();

        public Burn(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = new Thread(Spin) { IsBackground = true, Name = "load " + i };
                threads.Add(t);
                t.Start();
            }
        }

        void Spin()
        {
            double x = 1;
            while (!stop) x = x * 1.000000001 + 1e-9;
            // Uses the result, so that the JIT cannot drop the arithmetic as dead code.
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            // Must be set before joining, or the joins would never return. Clearing the list makes
            // the second Dispose, from the using in Run, do nothing.
            stop = true;
            foreach (var t in threads) t.Join();
            threads.Clear();
        }
    }

    /// <summary>
    /// Keeps the decimal point whatever the culture of the machine, as in "12.3" rather than
    /// "12,3".
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
