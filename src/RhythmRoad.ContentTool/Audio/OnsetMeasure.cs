/*
 * Scores detected note onsets against the onsets a song's arrangement contains, for the program's
 * own charter and, where available, for aubioonset. `Run` takes each song in turn: it decodes the
 * MP3, has `KnownOnsets` compute the expected times, and passes each detector's times through
 * `Measure`, which calls `OnsetScore.Score` and yields a table row. After the loop the rows are
 * summed per detector, and those totals decide the exit code. Times are in seconds on the decoded
 * clip's timeline, so arrangement ticks need the decoder lead added before any comparison.
 * `WaveFile` hands the mono mix to the external detector.
 */
using System.Diagnostics;
using System.Globalization;
using RhythmRoad.ContentTool.Music;
using RhythmRoad.ContentTool.Pack;
using Sonvra.Analysis;
using Sonvra.Data;

namespace RhythmRoad.ContentTool.Audio;

/// <summary>Precision, recall and F-measure of a set of detected onsets against known ones.</summary>
public readonly record struct OnsetScore(int Reference, int Detected, int Hits, int Excused)
{
    /// <summary>Detections that match neither a reference onset nor an excused one.</summary>
    public int FalseAlarms => Detected - Hits - Excused;
    /// <summary>
    /// Excused detections leave the denominator: 10 detections with 6 hits and 2 excused give 6 / 8
    /// = 0.75. With nothing left to count the result is 0, not NaN.
    /// </summary>
    public double Precision => Hits + FalseAlarms == 0 ? 0 : Hits / (double)(Hits + FalseAlarms);
    public double Recall => Reference == 0 ? 0 : Hits / (double)Reference;
    /// <summary>
    /// Harmonic mean, so a weak precision or recall pulls it down: 0.75 and 0.6 give about 0.667.
    /// The zero guard matters because a NaN would make the comparisons in `Run` false.
    /// </summary>
    public double F => Precision + Recall == 0 ? 0 : 2 * Precision * Recall / (Precision + Recall);

    /// <summary>
    /// Adds raw counts, so precision, recall and F of a total are computed over pooled onsets and a
    /// song with many notes weighs more than a sparse one. `default` is the neutral starting value
    /// for such sums.
    /// </summary>
    public static OnsetScore operator +(OnsetScore a, OnsetScore b)
        => new(a.Reference + b.Reference, a.Detected + b.Detected, a.Hits + b.Hits, a.Excused + b.Excused);

    /// <summary>
    /// Matches detections one to one with reference onsets within ±<paramref name="window"/>
    /// seconds (closest pairs first). A detection left unmatched that lies within the window of
    /// an onset in <paramref name="excused"/> (a sound of the song outside the measured parts) is
    /// neither a hit nor a false alarm.
    /// </summary>
    public static OnsetScore Score(IReadOnlyList<double> detected, IReadOnlyList<double> reference, IReadOnlyList<double> excused, double window)
    {
        var det = detected.Order().ToArray();
        var refs = reference.Order().ToArray();
        var pairs = new List<(double Distance, int D, int R)>();
        // Both arrays are sorted, so a detection too early for one reference is too early for the
        // later ones and `start` never moves back. Detections inside the window are not consumed
        // here; one may be paired with several references.
        int start = 0;
        for (int r = 0; r < refs.Length; r++)
        {
            while (start < det.Length && det[start] < refs[r] - window) start++;
            for (int d = start; d < det.Length && det[d] <= refs[r] + window; d++) pairs.Add((Math.Abs(det[d] - refs[r]), d, r));
        }
        // Closest pairs claim their partners first. With references at 1.00 and 1.06 and one
        // detection at 1.04, the 0.02 pair wins, and the onset at 1.00 stays unmatched.
        pairs.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var usedD = new bool[det.Length];
        var usedR = new bool[refs.Length];
        int hits = 0;
        foreach (var (_, d, r) in pairs)
        {
            if (usedD[d] || usedR[r]) continue;
            usedD[d] = usedR[r] = true;
            hits++;
        }
        var others = excused.Order().ToArray();
        int excusedCount = 0;
        for (int d = 0; d < det.Length; d++)
        {
            if (usedD[d]) continue;
            // Finds the first excused onset at or after the window's lower edge; a negative result
            // is the complement of that insertion index. If that onset is past the upper edge, no
            // other can be inside. Excused onsets are not used up, so one can cover several
            // detections.
            int i = Array.BinarySearch(others, det[d] - window);
            if (i < 0) i = ~i;
            if (i < others.Length && others[i] <= det[d] + window) excusedCount++;
        }
        return new OnsetScore(refs.Length, det.Length, hits, excusedCount);
    }
}

/// <summary>
/// Measures the automatic charts on the shipped pack, whose onsets are known exactly from its
/// arrangements, against aubio's onset detector (Debian's aubio-tools) on the same decoded
/// audio. The reference onsets are the drum hits and the melody notes of the arrangement,
/// placed on the decoded MP3's timeline (the arrangement's time plus the decoder's lead:
/// the encoder delay written in the LAME header, the decoder's 529 frames and the header
/// frame raylib decodes as silence). Onsets of the other parts (bass, chords, pads, arpeggios)
/// that lie apart from every drum hit and melody note are real sounds of the song outside the
/// measured parts: a detection on one counts neither way.
/// </summary>
public static class OnsetMeasure
{
    /// <summary>
    /// Half-width in seconds, edges included. It governs matching, the timing offsets, the dump and
    /// the separation required in `KnownOnsets`; the headings printed by `Run` spell out ±50 ms as
    /// fixed text and must be changed along with it.
    /// </summary>
    public const double Window = 0.050;
    const int DecoderDelay = 529, HeaderFrame = 1152;

    /// <summary>
    /// `Strict` is the same detection list scored with no excused onsets. `MedianOffsetMs` is NaN
    /// when no reference onset has a detection within the window.
    /// </summary>
    sealed record Row(string Song, string Who, OnsetScore Score, double MedianOffsetMs, OnsetScore Strict);

    /// <summary>
    /// Returns 0 when the target is met, 1 when it is not, and 2 as soon as a song's MP3 is
    /// missing, before any table is printed. `dump` is the id of a song whose misses and extras are
    /// listed as well.
    /// </summary>
    public static int Run(string packDir, bool installPeer, string dump = null)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        string aubio = FindAubio(installPeer);
        var rows = new List<Row>();
        var inv = CultureInfo.InvariantCulture;
        var work = Directory.CreateTempSubdirectory("rr-onsets-");
        try
        {
            foreach (var song in Songs.All)
            {
                var mp3 = Path.Combine(packDir, PackFiles.AudioName(song.Id));
                if (!File.Exists(mp3))
                {
                    Console.Error.WriteLine($"onsets: {mp3} is missing (build the pack first)");
                    return 2;
                }
                var clip = Engine.AudioClip.Load(mp3);
                // The lead, the analysis and the WAV header all use `Pcm.SampleRate`, so a clip at
                // another rate would put every onset at the wrong time.
                if (clip.SourceSampleRate != Pcm.SampleRate) throw new InvalidDataException($"{mp3}: {clip.SourceSampleRate} Hz");
                // A negative encoder delay falls back to 576 frames. That gives 576 + 529 + 1152 =
                // 2257 frames, about 51.2 ms at 44.1 kHz, which is already more than the matching
                // window; without the lead, correct detections would miss their references.
                int lead = (clip.EncoderDelay >= 0 ? clip.EncoderDelay : 576) + DecoderDelay + HeaderFrame;
                double leadSeconds = lead / (double)Pcm.SampleRate;
                var mono = Mono(clip.Samples);

                var (reference, excused) = KnownOnsets(song, leadSeconds);
                // Times the chart building alone; decoding and the mono mix are already done.
                var sw = Stopwatch.StartNew();
                var chart = AutoCharter.Build(mono, Pcm.SampleRate);
                double ms = sw.Elapsed.TotalMilliseconds;
                var hardest = chart.Levels[(int)Difficulty.SuperHard].Select(n => n.Time).ToList();
                // Only this row feeds the pass decision, which finds it by its label. The "ours:
                // onsets" row shows the analysis before notes are selected for a chart.
                rows.Add(Measure(song.Id, "ours: hardest chart", hardest, reference, excused));
                if (dump == song.Id) Dump(song, leadSeconds, chart, reference);
                rows.Add(Measure(song.Id, "ours: onsets", chart.Analysis.Onsets.Select(o => o.Time).ToList(), reference, excused));
                var counts = string.Join(" ", chart.Levels.Select((l, i) => $"{(Difficulty)i}={l.Count}"));
                Console.WriteLine(string.Create(inv,
                    $"{song.Id,-16} lead {lead} frames ({leadSeconds * 1000:F2} ms)  tempo {chart.Grid.Bpm:F2} BPM (arranged {song.Bpm}), bar {chart.Grid.BeatsPerBar}  charts {counts}  analysis {ms:F0} ms"));

                if (aubio != null)
                {
                    var wav = Path.Combine(work.FullName, song.Id + ".wav");
                    WaveFile.WriteMono16(wav, mono, Pcm.SampleRate);
                    rows.Add(Measure(song.Id, "aubio hfc", RunAubio(aubio, wav), reference, excused));
                }
            }
        }
        finally
        {
            // A temporary folder that cannot be removed must not replace the measurement's result
            // or hide an exception already on its way out.
            try { work.Delete(true); } catch (IOException) { }
        }

        Console.WriteLine();
        Console.WriteLine("Onsets against the arrangements' drum hits and melody notes, ±50 ms, one detection per onset;");
        Console.WriteLine("a detection on another part's onset (bass, chords, pads, arpeggios) counts neither way (strict: it counts as a false alarm).");
        Console.WriteLine($"{"song",-16} {"detector",-20} {"onsets",6} {"found",6} {"hits",6} {"other",6} {"P",6} {"R",6} {"F",6} {"med|dt|",8} {"strict P",9} {"strict F",9}");
        foreach (var r in rows) Print(r);
        Console.WriteLine();
        foreach (var who in rows.Select(r => r.Who).Distinct())
        {
            var mine = rows.Where(r => r.Who == who).ToList();
            var total = mine.Aggregate(default(OnsetScore), (a, r) => a + r.Score);
            var strict = mine.Aggregate(default(OnsetScore), (a, r) => a + r.Strict);
            // The offset shown for all songs is the median of the per-song medians, so here each
            // song weighs the same, unlike in the pooled counts.
            Print(new Row("all songs", who, total, Median(mine.Select(r => r.MedianOffsetMs).ToList()), strict));
        }
        if (aubio == null) Console.WriteLine("aubio: not measured (aubioonset is not installed and could not be installed)");
        // The labels must equal those given to `Measure` above: a label that matches no row sums
        // to an empty score with F = 0, which would fail our side or make the peer trivial to
        // beat.
        var ours = rows.Where(r => r.Who == "ours: hardest chart").Aggregate(default(OnsetScore), (a, r) => a + r.Score);
        var peer = rows.Where(r => r.Who == "aubio hfc").Aggregate(default(OnsetScore), (a, r) => a + r.Score);
        // Without aubio only the fixed threshold applies.
        bool pass = ours.F >= 0.85 && (aubio == null || ours.F >= peer.F);
        Console.WriteLine(string.Create(inv, $"\ntarget: F >= 0.85 and at least the peer's F: ours {ours.F:F3}{(aubio != null ? $", aubio {peer.F:F3}" : "")} -> {(pass ? "met" : "NOT met")}"));
        return pass ? 0 : 1;
    }

    static Row Measure(string song, string who, List<double> detected, List<double> reference, List<double> excused)
    {
        var score = OnsetScore.Score(detected, reference, excused, Window);
        var strict = OnsetScore.Score(detected, reference, Array.Empty<double>(), Window);
        // Timing: each reference onset to its nearest detection, where one lies within the window.
        var sorted = detected.Order().ToArray();
        var offsets = new List<double>();
        foreach (var t in reference)
        {
            // The nearest detection is either the first one at or after `t` or the one just before
            // it. For t = 2.00 and detections at 1.98 and 2.03, `i` is 1, `best` starts at 0.03
            // and is replaced by -0.02, giving 20 ms. With no detections `best` stays at its
            // maximum and nothing is recorded.
            int i = Array.BinarySearch(sorted, t);
            if (i < 0) i = ~i;
            double best = double.MaxValue;
            if (i < sorted.Length) best = sorted[i] - t;
            if (i > 0 && Math.Abs(sorted[i - 1] - t) < Math.Abs(best)) best = sorted[i - 1] - t;
            if (Math.Abs(best) <= Window) offsets.Add(Math.Abs(best) * 1000);
        }
        return new Row(song, who, score, Median(offsets), strict);
    }

    /// <summary>Lists the reference onsets no onset was found for and the onsets that match no
    /// drum hit or melody note, with the arrangement's events around each.</summary>
    static void Dump(SongDef song, double lead, AutoChart chart, List<double> reference)
    {
        double spt = song.MicrosecondsPerQuarter / 1e6 / Arranger.Ppq;
        var events = song.Arrange().Events.Where(e => e.Status is 0x90 or 0x80).ToList();
        // Compares with the analysis onsets, not the chart notes, and by distance alone without
        // one-to-one matching. The lists can therefore be shorter than the misses and false alarms
        // counted in the table.
        var onsets = chart.Analysis.Onsets;
        foreach (var t in reference)
            if (!onsets.Any(o => Math.Abs(o.Time - t) <= Window))
            {
                // `t` was computed from a tick by the same formula, so the 1 ms tolerance only
                // absorbs rounding and picks the events that start or end at that moment.
                var what = string.Join(",", events.Where(e => Math.Abs(e.Tick * spt + lead - t) < 0.001).Select(e => $"ch{e.Channel}:{e.D1}v{e.D2}"));
                var near = onsets.Where(o => Math.Abs(o.Time - t) < 0.3).Select(o => $"{(o.Time - t) * 1000:F0}ms/{o.Strength:F2}");
                Console.WriteLine($"  miss {t:F3} {what}  near: {string.Join(" ", near)}");
            }
        foreach (var o in onsets)
            if (!reference.Any(t => Math.Abs(o.Time - t) <= Window))
            {
                var around = string.Join(",", events.Where(e => Math.Abs(e.Tick * spt + lead - o.Time) < 0.06).Select(e => $"{(e.Status == 0x80 ? "off" : "on")}ch{e.Channel}:{e.D1}v{e.D2}@{(e.Tick * spt + lead - o.Time) * 1000:F0}"));
                Console.WriteLine($"  extra {o.Time:F3} strength {o.Strength:F2}  events near: {around}");
            }
    }

    static void Print(Row r) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.Song,-16} {r.Who,-20} {r.Score.Reference,6} {r.Score.Detected,6} {r.Score.Hits,6} {r.Score.Excused,6} {r.Score.Precision,6:F3} {r.Score.Recall,6:F3} {r.Score.F,6:F3} {r.MedianOffsetMs,8:F2} {r.Strict.Precision,9:F3} {r.Strict.F,9:F3}"));

    static double Median(List<double> values)
    {
        // Sorts the caller's list in place, so pass one whose order no longer matters. An even
        // count averages the two middle values: 3, 5, 9, 11 gives 7.
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : 0.5 * (values[values.Count / 2 - 1] + values[values.Count / 2]);
    }

    /// <summary>Drum hits and melody notes (merged where they share a time), and the onsets of
    /// the other parts that lie apart from all of them, in seconds on the decoded audio.</summary>
    public static (List<double> Reference, List<double> Excused) KnownOnsets(SongDef song, double leadSeconds)
    {
        double secondsPerTick = song.MicrosecondsPerQuarter / 1e6 / Arranger.Ppq;
        var arrangement = song.Arrange();
        // Sorted sets merge notes that share a tick into one onset and yield ascending times,
        // which the binary search below relies on.
        var measured = new SortedSet<long>();
        var other = new SortedSet<long>();
        foreach (var e in arrangement.Events)
        {
            // A note-on with velocity 0 is a note-off in MIDI, so it starts no sound.
            if (e.Status != 0x90 || e.D2 <= 0) continue;
            if (e.Channel is Arranger.ChDrums or Arranger.ChMelody or Arranger.ChAlt) measured.Add(e.Tick);
            else other.Add(e.Tick);
        }
        var reference = measured.Select(t => t * secondsPerTick + leadSeconds).ToList();
        var refSorted = reference.ToArray();
        var excused = new List<double>();
        foreach (var tick in other)
        {
            double t = tick * secondsPerTick + leadSeconds;
            int i = Array.BinarySearch(refSorted, t - Window);
            if (i < 0) i = ~i;
            // Drops onsets too close to a reference: a bass note 30 ms after a drum hit is not
            // excused, one 80 ms from every reference is. A second detection around a drum hit
            // thus still counts as a false alarm.
            if (i < refSorted.Length && refSorted[i] <= t + Window) continue;
            excused.Add(t);
        }
        return (reference, excused);
    }

    static float[] Mono(float[] stereo)
    {
        // Samples are interleaved left and right, so there are half as many frames; averaging
        // keeps the mix within the range of its inputs.
        var m = new float[stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return m;
    }

    static string FindAubio(bool install)
    {
        const string path = "/usr/bin/aubioonset";
        if (File.Exists(path)) return path;
        if (!install) return null;
        Console.WriteLine("aubioonset is missing: apt-get install -y aubio-tools");
        // Tries the install directly, refreshes the package lists if the tool is still absent,
        // then tries once more. Success is judged by the file's presence, not by apt-get's exit
        // code, and a system where apt-get cannot be started yields null.
        foreach (var args in new[] { "install -y aubio-tools", "update", "install -y aubio-tools" })
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("apt-get", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
                if (p == null) return null;
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (File.Exists(path)) return path;
            }
            catch (System.ComponentModel.Win32Exception) { return null; }
        }
        return File.Exists(path) ? path : null;
    }

    static List<double> RunAubio(string aubio, string wav)
    {
        var psi = new ProcessStartInfo(aubio, $"-i \"{wav}\" -O hfc") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = new Process { StartInfo = psi };
        var errors = new System.Text.StringBuilder();
        // Errors are collected on another thread while standard output is read to its end;
        // otherwise a full error pipe could block the child and leave both processes waiting.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        if (!p.Start()) throw new InvalidOperationException("cannot start aubioonset");
        p.BeginErrorReadLine();
        var lines = p.StandardOutput.ReadToEnd();
        // This overload also waits for the redirected error stream to finish, so `errors` is
        // complete when the message below is built.
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"aubioonset failed ({p.ExitCode}): {errors}");
        // Expects one onset time in seconds per line; the invariant culture keeps the decimal
        // point independent of the machine's locale.
        return lines.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
    }
}

/// <summary>16-bit PCM WAV files.</summary>
public static class WaveFile
{
    public static void WriteMono16(string path, float[] mono, int rate) => Write16(path, mono, 1, rate);

    public static void Write16(string path, float[] interleaved, int channels, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        // `interleaved.Length` counts samples over all channels, two bytes each.
        int bytes = interleaved.Length * 2;
        // The RIFF size covers what follows its own field: 36 header bytes plus the data, so 44100
        // mono samples give 88236. The argument types set the field widths, which makes the
        // `short` casts below part of the format.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping comes before the cast because an overdriven sample would wrap around: 1.2
        // scales to 39320 and is held at 32767 instead of turning negative.
        foreach (var s in interleaved) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
    }
}
