/*
 * Turns songs into MP3 files with encrypted charts beside them and checks that the two line up.
 * Build runs BuildSong for the chosen songs in parallel, then writes the song lists and prints the
 * collected reports and table. The order inside BuildSong matters: the chart is made only after
 * the MP3 has been encoded and decoded again, because the delay found there shifts the chart's
 * ticks. Measure loads a finished chart and compares it with the audio; MeasurePack repeats that
 * for a pack already on disk. Both entry points return 0 when the rows meet the limits in Passes,
 * and 1 when one does not.
 */
using System.Globalization;
using MeltySynth;
using RhythmRoad.ContentTool.Audio;
using Sonvra.Writing;
using RhythmRoad.ContentTool.Music;
using RhythmRoad.ContentTool.Pack;
using Sonvra.Analysis;
using Sonvra.Content;
using Sonvra.Data;

namespace RhythmRoad.ContentTool;

/// <summary>What a build needs; <paramref name="Key"/> is the key material of the game's settings.</summary>
public sealed record BuildOptions(string OutDir, string ConfigPath, string WorkDir, string SoundFont, int Kbps, string[] Only, ContentKeyMaterial Key);

/// <summary>Builds the whole pack: arrangement, audio, chart, song lists and provenance, then
/// measures how the charts line up with the decoded audio.</summary>
public static class PackBuilder
{
    /// <summary>
    /// PeakDb is the level handed to Normalize before encoding; -1.5 dB is a factor of
    /// 10^(-1.5/20), about 0.84 of full scale.
    /// </summary>
    const double PeakDb = -1.5, TailSeconds = 2.5;

    /// <summary>
    /// Holds a song's output until the parallel loop is over, so that report lines come out whole
    /// and in song order.
    /// </summary>
    sealed record SongResult(SongDef Song, string Report, List<AlignmentRow> Rows, long Bytes);

    public static int Build(BuildOptions o)
    {
        Directory.CreateDirectory(o.OutDir);
        Directory.CreateDirectory(o.WorkDir);
        var lame = Mp3Encoder.Version();
        // An empty Only selects the whole pack.
        var songs = Songs.All.Where(s => o.Only.Length == 0 || o.Only.Contains(s.Id)).ToList();
        // Each iteration writes only the slot of its own index, so the array needs no lock and
        // keeps the order of songs.
        var results = new SongResult[songs.Count];
        // An exception in one song comes out of this call as an AggregateException, and the lists
        // below are then not written.
        Parallel.For(0, songs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, i =>
        {
            results[i] = BuildSong(songs[i], o);
        });

        // The lists and the provenance cover Songs.All even when Only narrows the build, so
        // rebuilding one song does not drop the others from them.
        File.WriteAllText(o.ConfigPath, PackFiles.SongList(Songs.All, PackFiles.LocalLink));
        File.WriteAllText(Path.Combine(o.OutDir, PackFiles.ServerListName), PackFiles.SongList(Songs.All, PackFiles.ServerLink));
        File.WriteAllText(Path.Combine(o.OutDir, "PROVENANCE.md"), PackFiles.Provenance(Songs.All, lame, o.Kbps));

        Console.WriteLine($"encoder: {lame}, {o.Kbps} kbps CBR");
        foreach (var r in results) Console.WriteLine(r.Report);
        Console.WriteLine();
        PrintTable(results.SelectMany(r => r.Rows));
        long total = Directory.GetFiles(o.OutDir).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"\npack: {Directory.GetFiles(o.OutDir).Length} files, {total / 1048576.0:F2} MiB in {o.OutDir}");
        return results.All(r => r.Rows.All(Passes)) ? 0 : 1;
    }

    /// <summary>
    /// Both limits are inclusive: a median of 5.0 ms with 90 % matched passes, while 5.1 ms or 89 %
    /// fails the whole run.
    /// </summary>
    static bool Passes(AlignmentRow r) => r.MedianMs <= 5.0 && r.MatchedPercent >= 90;

    static SongResult BuildSong(SongDef song, BuildOptions o)
    {
        // The same arrangement feeds the renderer and the charter, so audio and chart share one
        // tick grid and differ only by the codec delay measured below.
        var arr = song.Arrange();
        var events = arr.Events;
        File.WriteAllBytes(Path.Combine(o.WorkDir, song.Id + ".mid"), ArrangementMidi(song, events));

        var font = new SoundFont(o.SoundFont);
        var pcm = SynthRenderer.Render(font, events, song.MicrosecondsPerQuarter, TailSeconds);
        double gainDb = SynthRenderer.Normalize(pcm, PeakDb);
        var (peak, rms, clipped) = pcm.Levels();

        var mp3 = Path.Combine(o.OutDir, PackFiles.AudioName(song.Id));
        Mp3Encoder.Encode(pcm, mp3, o.Kbps);
        // The delay is measured on the MP3 as decoded, not on the rendered PCM, since encoding and
        // decoding can move the sound by some frames.
        var decoded = RaylibDecoder.Decode(mp3);
        int delay = DelayMeter.Measure(pcm.Mono(), decoded.Mono());
        var (dPeak, dRms, dClipped) = decoded.Levels();

        double secondsPerTick = song.MicrosecondsPerQuarter / 1e6 / Arranger.Ppq;
        // Converts frames to seconds to ticks, rounded to the nearest tick. At 500000 microseconds
        // per quarter and 480 ticks per quarter, a tick is about 1.04 ms, so a delay of 25 ms
        // moves the chart by 24 ticks.
        long offsetTicks = (long)Math.Round(delay / (double)Pcm.SampleRate / secondsPerTick);
        var hits = Charter.Build(arr, secondsPerTick);
        // Runs before the content file is written, so a chart that breaks the gap rule stops the
        // build without replacing the .bin; the MP3 has been written by then.
        CheckGaps(song, hits, secondsPerTick);
        var plain = PackFiles.ChartMidi(song, hits, offsetTicks);
        var bin = Path.Combine(o.OutDir, PackFiles.ContentName(song.Id));
        File.WriteAllBytes(bin, CryptoHelper.EnCryptContentFile(plain, o.Key));

        // Reads the file back from disk, so the measurement also covers encryption and loading.
        var rows = Measure(song.Id, File.ReadAllBytes(bin), decoded, o.Key);
        var inv = CultureInfo.InvariantCulture;
        var counts = string.Join(" ", Enum.GetValues<ChartLevel>().Select(l => $"{l}={hits.Count(h => h.Level == l)}"));
        string report = string.Create(inv,
            $"{song.Id,-16} {song.TempoText,-30} {pcm.Seconds,6:F1} s  render peak {peak,5:F1} dBFS rms {rms,5:F1} dBFS (gain {gainDb:+0.0;-0.0} dB, clipped {clipped})  " +
            $"mp3 peak {dPeak,5:F1} rms {dRms,5:F1} clipped {dClipped}  delay {delay} frames ({delay * 1000.0 / Pcm.SampleRate:F2} ms, {offsetTicks} ticks)  {counts}");
        return new SongResult(song, report, rows, new FileInfo(mp3).Length);
    }

    /// <summary>
    /// Levels are checked apart, so notes of two levels may share a tick, but two notes of one
    /// level may not. The limit is Charter.MinimumGapSeconds, while the 50 ms in the message is
    /// fixed text that has to be changed along with it.
    /// </summary>
    static void CheckGaps(SongDef song, List<ChartHit> hits, double secondsPerTick)
    {
        foreach (var g in hits.GroupBy(h => h.Level))
        {
            var ticks = g.Select(h => h.Tick).OrderBy(t => t).ToList();
            for (int i = 1; i < ticks.Count; i++)
                if ((ticks[i] - ticks[i - 1]) * secondsPerTick < Charter.MinimumGapSeconds)
                    throw new InvalidOperationException($"{song.Id} {g.Key}: notes {ticks[i - 1]} and {ticks[i]} closer than 50 ms");
        }
    }

    /// <summary>Alignment of the Easy and SuperHard charts and of every chart position of a
    /// content file against the decoded audio. The notes are read as the game reads them (the
    /// chart library: first tempo, 32-bit float times).</summary>
    public static List<AlignmentRow> Measure(string id, byte[] encrypted, Pcm decoded, ContentKeyMaterial key)
    {
        var times = new Dictionary<ChartLevel, List<double>>();
        foreach (var level in Enum.GetValues<ChartLevel>())
        {
            // The cast relies on ChartLevel and Difficulty having the same numeric values; a level
            // added to one needs its match in the other.
            var result = NoteGeneration.Load(encrypted, (Difficulty)level, key);
            if (!result.Succeeded) throw new InvalidDataException($"{id}: the {level} chart does not load: {result.Error}");
            times[level] = result.Notes.Select(n => (double)n.timeAppear).OrderBy(t => t).ToList();
        }
        var detector = new AttackFinder(decoded.Mono(), Pcm.SampleRate);
        // The "all" row merges the levels and drops equal times, so a note at the same time in
        // three levels counts once.
        return
        [
            AlignmentRow.From(id, nameof(ChartLevel.Easy), times[ChartLevel.Easy], detector),
            AlignmentRow.From(id, nameof(ChartLevel.SuperHard), times[ChartLevel.SuperHard], detector),
            AlignmentRow.From(id, "all", times.Values.SelectMany(t => t).Distinct().Order().ToList(), detector),
        ];
    }

    /// <summary>Re-measures a built pack; the song ids come from its server song list.</summary>
    public static int MeasurePack(string packDir, ContentKeyMaterial key)
    {
        // Returns 2 when the list is missing, apart from the 0 and 1 of the measurement. Other
        // damage, such as a missing chart, is thrown to the caller.
        var listPath = Path.Combine(packDir, PackFiles.ServerListName);
        if (!File.Exists(listPath))
        {
            Console.Error.WriteLine($"measure: no song pack in {packDir} (its {PackFiles.ServerListName} is missing)");
            return 2;
        }
        var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(listPath));
        var rows = new List<AlignmentRow>();
        foreach (var e in list.RootElement.GetProperty("data").EnumerateArray())
        {
            var id = e.GetProperty("song_id").GetString();
            var decoded = RaylibDecoder.Decode(Path.Combine(packDir, PackFiles.AudioName(id)));
            // No delay is applied here, because the offset is already in the ticks of the stored
            // chart.
            rows.AddRange(Measure(id, File.ReadAllBytes(Path.Combine(packDir, PackFiles.ContentName(id))), decoded, key));
        }
        PrintTable(rows);
        long total = Directory.GetFiles(packDir).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"\npack: {total / 1048576.0:F2} MiB in {packDir}");
        return rows.All(Passes) ? 0 : 1;
    }

    static void PrintTable(IEnumerable<AlignmentRow> rows)
    {
        Console.WriteLine("alignment of chart notes with onsets in the decoded MP3 (search window +-40 ms; mean is signed, + = audio late)");
        Console.WriteLine(AlignmentRow.Header);
        foreach (var r in rows) Console.WriteLine(r);
    }

    /// <summary>
    /// Writes the events at their own ticks, without the delay offset, so this file runs
    /// offsetTicks earlier than the chart of the same song.
    /// </summary>
    static byte[] ArrangementMidi(SongDef song, IReadOnlyList<Ev> events)
    {
        var conductor = new SmfTrack();
        conductor.Name(song.Title);
        conductor.Tempo(0, song.MicrosecondsPerQuarter);
        var music = new SmfTrack();
        foreach (var e in events) music.Channel(e.Tick, e.Status, e.Channel, e.D1, e.D2);
        return SmfWriter.Write(Arranger.Ppq, new[] { conductor, music });
    }
}
