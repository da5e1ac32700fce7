using System.Diagnostics;
using System.Runtime.CompilerServices;
using NAudio.Midi;
using Sonvra.Content;
using Sonvra.Data;
using Sonvra.Synth.BinaryContent;

namespace RhythmRoad.Benchmarks;

/// <summary>
/// Reading and note extraction of a chart of about 1 MB against NAudio.Midi parsing the same
/// bytes: throughput (median of several runs) and bytes allocated per parse. Then the cost of a
/// whole load (decryption, reading, combining, extraction) per megabyte of content, up to a
/// 100 MB file, and what the size limit of a load costs such a file.
/// </summary>
public static class MidiBench
{
    const int Runs = 15;

    public static void Run()
    {
        var chart = BuildChart(16, 9500, seed: 42);
        double mb = chart.Length / (1024.0 * 1024.0);
        Console.WriteLine($"chart: {chart.Length:N0} bytes, 17 tracks, 1 tempo track + 16 note tracks with running status");

        Check(chart);

        // NAudio first, then ours; nothing from one measurement stays alive into the next,
        // so neither parser's collections trace the other's objects.
        var theirs = Measure(() => new MidiFile(new MemoryStream(chart, false), false).Tracks);
        var oursFull = Measure(() => ContentNoteGenerator.Generate(chart, Difficulty.Easy).Notes.Count);
        var oursRead = Measure(() => new BinaryContentFile(chart).tracks.Count);
        var oursCombine = Measure(() => { var f = new BinaryContentFile(chart); f.CombineTracks(); return f.tracks.Count; });
        var combineOnly = MeasureCombineOnly(chart);

        Print("ours: read + combine", mb, oursCombine, chart.Length);
        Print("ours: combine only", mb, combineOnly, chart.Length);
        Print("ours: read + combine + extract", mb, oursFull, chart.Length);
        Print("ours: read only", mb, oursRead, chart.Length);
        Print("NAudio.Midi: MidiFile(stream, false)", mb, theirs, chart.Length);
        Console.WriteLine($"ratio (ours read + extract / NAudio) throughput: {theirs.Seconds / oursFull.Seconds:0.00}x, " +
                          $"allocated: {(double)oursFull.Bytes / theirs.Bytes:0.00}x of NAudio's");
        Console.WriteLine($"ratio (ours read only / NAudio) throughput: {theirs.Seconds / oursRead.Seconds:0.00}x, " +
                          $"allocated: {(double)oursRead.Bytes / theirs.Bytes:0.00}x of NAudio's");
        Console.WriteLine();
        Scale(SettingsKey());
    }

    /// <summary>The content key material of the game's shipped settings (copied beside the benchmarks).</summary>
    internal static ContentKeyMaterial SettingsKey() =>
        ContentKeySettings.Read(Path.Combine(AppContext.BaseDirectory, "Resources", "Settings", "settings.application.json"));

    // One whole load per size, without the size limit, then one over the limit with it: the time
    // on the calling thread, the bytes allocated and the peak of the managed heap above the
    // heap before the load, each also per megabyte of content.
    static void Scale(ContentKeyMaterial key)
    {
        Console.WriteLine($"whole load (decrypt + read + combine + extract Easy) by content size, size limit {NoteGeneration.MaxContentBytes / 1048576.0:0.#} MiB:");
        Console.WriteLine($"{"content",12} {"ms",9} {"ms/MB",7} {"allocated MB",13} {"per MB",7} {"peak heap MB",13} {"per MB",7} {"notes",9}");
        var warm = CryptoHelper.EnCryptContentFile(BuildChart(4, 1000, seed: 0), key);
        LoadOnce(() => NoteGeneration.Load(warm, Difficulty.Easy, key)); // the first load pays for compiling the path
        foreach (int size in new[] { 1, 4, 16, 100 })
        {
            var encrypted = CryptoHelper.EnCryptContentFile(BuildChart(16, 9500 * size, seed: size), key);
            var (f, notes) = LoadOnce(() => NoteGeneration.Load(encrypted, Difficulty.Easy, key, long.MaxValue));
            PrintScale($"{encrypted.Length / 1048576.0:0.0} MB", encrypted.Length, f, notes.Succeeded ? notes.Notes.Count.ToString("N0") : notes.Error);
        }
        var over = new byte[100 * 1048576];
        var (refused, result) = LoadOnce(() => NoteGeneration.Load(over, Difficulty.Easy, key));
        PrintScale("100.0 MB", over.Length, refused, "refused: " + (result.Succeeded ? "NO" : "yes"));
    }

    readonly record struct LoadFigures(double Ms, long Allocated, long PeakAbove);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static (LoadFigures, NoteLoadResult) LoadOnce(Func<NoteLoadResult> load)
    {
        var sink = ContentLog.Sink;
        ContentLog.Sink = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long baseline = GC.GetTotalMemory(true);
        using var sampler = new HeapSampler();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        var result = load();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long peak = sampler.Peak - baseline;
        ContentLog.Sink = sink;
        return (new LoadFigures(ms, allocated, Math.Max(0, peak)), result);
    }

    static void PrintScale(string label, long bytes, LoadFigures f, string outcome)
    {
        double mb = bytes / 1048576.0;
        Console.WriteLine($"{label,12} {f.Ms,9:0.0} {f.Ms / mb,7:0.00} {f.Allocated / 1048576.0,13:0.0} {f.Allocated / 1048576.0 / mb,7:0.0} " +
                          $"{f.PeakAbove / 1048576.0,13:0.0} {f.PeakAbove / 1048576.0 / mb,7:0.0} {outcome,9}");
    }

    // Both parsers agree on the content before anything is timed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Check(byte[] chart)
    {
        var naudio = new MidiFile(new MemoryStream(chart, false), false);
        var ours = new BinaryContentFile(chart);
        long naudioEvents = naudio.Events.Sum(t => (long)t.Count);
        long ourEvents = ours.tracks.Sum(t => (long)t.midiEvents.Count);
        var notes = ContentNoteGenerator.Generate(chart, Difficulty.Easy);
        if (!notes.Succeeded) throw new InvalidOperationException(notes.Error);
        Console.WriteLine($"events: ours {ourEvents:N0}, NAudio {naudioEvents:N0}; Easy notes extracted: {notes.Notes.Count:N0}");
        if (naudioEvents != ourEvents) throw new InvalidOperationException("the parsers disagree on the event count");
    }

    // Combining alone, on one loaded file combined again and again.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Figures MeasureCombineOnly(byte[] chart)
    {
        var loaded = new BinaryContentFile(chart);
        return Measure(() => { loaded.combinedTrack = null; loaded.CombineTracks(); return 0; });
    }

    readonly record struct Figures(double Seconds, long Bytes, int Gen0, int Gen1, int Gen2, double PauseMs);

    static Figures Measure(Func<int> parse)
    {
        for (int i = 0; i < 3; i++) parse();
        var times = new double[Runs];
        var bytes = new long[Runs];
        var pauses = new double[Runs];
        int g0, g1, g2, c0 = 0, c1 = 0, c2 = 0;
        for (int i = 0; i < Runs; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            parse();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            pauses[i] = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            c0 += GC.CollectionCount(0) - g0; c1 += GC.CollectionCount(1) - g1; c2 += GC.CollectionCount(2) - g2;
        }
        Array.Sort(times);
        Array.Sort(bytes);
        Array.Sort(pauses);
        return new Figures(times[Runs / 2], bytes[Runs / 2], c0, c1, c2, pauses[Runs / 2]);
    }

    static void Print(string label, double mb, Figures f, int length) =>
        Console.WriteLine($"{label,-40} {mb / f.Seconds,8:0.0} MB/s  (median {f.Seconds * 1000:0.00} ms)  " +
                          $"{f.Bytes,12:N0} bytes allocated ({(double)f.Bytes / length:0.0} per input byte) GCs in {Runs} runs (gen0/1/2) {f.Gen0}/{f.Gen1}/{f.Gen2}, median GC pause {f.PauseMs:0.00} ms");

    /// <summary>A chart: a tempo track with tempo, time signature and names, then note tracks
    /// of running-status note-ons and velocity-0 note-offs with chords across every
    /// difficulty's key range and occasional controllers and pitch bends.</summary>
    internal static byte[] BuildChart(int noteTracks, int notesPerTrack, int seed)
    {
        var random = new Random(seed);
        var o = new MemoryStream();
        o.Write("MThd"u8);
        SmfBytes.Int32(o, 6);
        SmfBytes.Int16(o, 1);
        SmfBytes.Int16(o, (short)(noteTracks + 1));
        SmfBytes.Int16(o, 480);

        var t = new MemoryStream();
        Meta(t, 0, 0x03, "tempo map"u8);
        Meta(t, 0, 0x58, [4, 2, 24, 8]);
        for (int i = 0; i < 64; i++) Meta(t, i == 0 ? 0u : 1920u, 0x51, [0x07, (byte)(0xA1 - i % 8), 0x20]);
        Meta(t, 0, 0x2F, []);
        Chunk(o, t);

        byte[] bases = [60, 72, 84, 96, 120, 40];
        for (int track = 0; track < noteTracks; track++)
        {
            t = new MemoryStream();
            byte channel = (byte)(track % 16);
            Meta(t, 0, 0x03, "notes"u8);
            t.WriteByte(0);
            t.WriteByte((byte)(0xC0 | channel));
            t.WriteByte((byte)(track % 8));
            bool statusWritten = false;
            int written = 0;
            while (written < notesPerTrack)
            {
                if (random.Next(40) == 0)
                {
                    // A controller or pitch bend breaks the running status of the notes.
                    SmfBytes.WriteVlq(t, (uint)random.Next(0, 30));
                    if (random.Next(2) == 0) t.Write([(byte)(0xB0 | channel), 7, (byte)random.Next(128)]);
                    else t.Write([(byte)(0xE0 | channel), (byte)random.Next(128), (byte)random.Next(128)]);
                    statusWritten = false;
                }
                int chord = random.Next(1, 4);
                byte root = (byte)(bases[random.Next(bases.Length)] + random.Next(0, 5));
                uint gap = (uint)random.Next(0, 240);
                for (int k = 0; k < chord; k++)
                {
                    SmfBytes.WriteVlq(t, k == 0 ? gap : 0);
                    if (!statusWritten) t.WriteByte((byte)(0x90 | channel));
                    statusWritten = true;
                    t.Write([(byte)(root + k), (byte)random.Next(40, 127)]);
                }
                uint length = (uint)random.Next(20, 400);
                for (int k = 0; k < chord; k++)
                {
                    SmfBytes.WriteVlq(t, k == 0 ? length : 0);
                    t.Write([(byte)(root + k), 0]);
                }
                written += chord;
            }
            Meta(t, 0, 0x2F, []);
            Chunk(o, t);
        }
        return o.ToArray();
    }

    static void Chunk(MemoryStream o, MemoryStream data)
    {
        o.Write("MTrk"u8);
        SmfBytes.Int32(o, (int)data.Length);
        data.WriteTo(o);
    }

    static void Meta(MemoryStream t, uint delta, byte type, ReadOnlySpan<byte> data)
    {
        SmfBytes.WriteVlq(t, delta);
        t.WriteByte(0xFF);
        t.WriteByte(type);
        SmfBytes.WriteVlq(t, (uint)data.Length);
        t.Write(data);
    }
}
