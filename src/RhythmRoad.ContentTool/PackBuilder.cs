using System.Globalization;
using MeltySynth;
using RhythmRoad.ContentTool.Audio;
using RhythmRoad.ContentTool.Midi;
using RhythmRoad.ContentTool.Music;
using RhythmRoad.ContentTool.Pack;

namespace RhythmRoad.ContentTool;

public sealed record BuildOptions(string OutDir, string ConfigPath, string WorkDir, string SoundFont, int Kbps, string[] Only);

/// <summary>Builds the whole pack: arrangement, audio, chart, song lists and provenance, then
/// measures how the charts line up with the decoded audio.</summary>
public static class PackBuilder
{
    const double PeakDb = -1.5, TailSeconds = 2.5;

    sealed record SongResult(SongDef Song, string Report, List<AlignmentRow> Rows, long Bytes);

    public static int Build(BuildOptions o)
    {
        Directory.CreateDirectory(o.OutDir);
        Directory.CreateDirectory(o.WorkDir);
        var cipher = ContentCipher.FromEnvironment();
        var lame = Mp3Encoder.Version();
        var songs = Songs.All.Where(s => o.Only.Length == 0 || o.Only.Contains(s.Id)).ToList();
        var results = new SongResult[songs.Count];
        Parallel.For(0, songs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, i =>
        {
            results[i] = BuildSong(songs[i], o, cipher);
        });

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

    static bool Passes(AlignmentRow r) => r.MedianMs <= 5.0 && r.MatchedPercent >= 90;

    static SongResult BuildSong(SongDef song, BuildOptions o, ContentCipher cipher)
    {
        var arr = song.Arrange();
        var events = arr.Events;
        File.WriteAllBytes(Path.Combine(o.WorkDir, song.Id + ".mid"), ArrangementMidi(song, events));

        var font = new SoundFont(o.SoundFont);
        var pcm = SynthRenderer.Render(font, events, song.MicrosecondsPerQuarter, TailSeconds);
        double gainDb = SynthRenderer.Normalize(pcm, PeakDb);
        var (peak, rms, clipped) = pcm.Levels();

        var mp3 = Path.Combine(o.OutDir, PackFiles.AudioName(song.Id));
        Mp3Encoder.Encode(pcm, mp3, o.Kbps);
        var decoded = RaylibDecoder.Decode(mp3);
        int delay = DelayMeter.Measure(pcm.Mono(), decoded.Mono());
        var (dPeak, dRms, dClipped) = decoded.Levels();

        double secondsPerTick = song.MicrosecondsPerQuarter / 1e6 / Arranger.Ppq;
        long offsetTicks = (long)Math.Round(delay / (double)Pcm.SampleRate / secondsPerTick);
        var hits = Charter.Build(arr, secondsPerTick);
        CheckGaps(song, hits, secondsPerTick);
        var plain = PackFiles.ChartMidi(song, hits, offsetTicks);
        var bin = Path.Combine(o.OutDir, PackFiles.ContentName(song.Id));
        File.WriteAllBytes(bin, cipher.Encrypt(plain));

        var rows = Measure(song.Id, File.ReadAllBytes(bin), decoded, cipher);
        var inv = CultureInfo.InvariantCulture;
        var counts = string.Join(" ", Enum.GetValues<ChartLevel>().Select(l => $"{l}={hits.Count(h => h.Level == l)}"));
        string report = string.Create(inv,
            $"{song.Id,-16} {song.TempoText,-30} {pcm.Seconds,6:F1} s  render peak {peak,5:F1} dBFS rms {rms,5:F1} dBFS (gain {gainDb:+0.0;-0.0} dB, clipped {clipped})  " +
            $"mp3 peak {dPeak,5:F1} rms {dRms,5:F1} clipped {dClipped}  delay {delay} frames ({delay * 1000.0 / Pcm.SampleRate:F2} ms, {offsetTicks} ticks)  {counts}");
        return new SongResult(song, report, rows, new FileInfo(mp3).Length);
    }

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

    /// <summary>Alignment of every level of a content file against the decoded audio, with note
    /// times computed the way the game computes them (first tempo, 32-bit float).</summary>
    public static List<AlignmentRow> Measure(string id, byte[] encrypted, Pcm decoded, ContentCipher cipher)
    {
        var (ppq, mpqn, notes) = SmfReader.Read(cipher.Decrypt(encrypted));
        float secondsPerTick = ((float)mpqn / 1000000f) / ppq;
        var detector = new OnsetDetector(decoded.Mono());
        var rows = new List<AlignmentRow>();
        foreach (var level in new[] { ChartLevel.Easy, ChartLevel.SuperHard })
        {
            var times = notes.Where(n => Charter.LevelOfKey(n.Key) == level).Select(n => (double)(secondsPerTick * (float)n.Tick)).ToList();
            rows.Add(AlignmentRow.From(id, level.ToString(), times, detector));
        }
        var all = notes.Select(n => n.Tick).Distinct().Select(t => (double)(secondsPerTick * (float)t)).ToList();
        rows.Add(AlignmentRow.From(id, "all", all, detector));
        return rows;
    }

    public static int MeasurePack(string packDir)
    {
        var cipher = ContentCipher.FromEnvironment();
        var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(packDir, PackFiles.ServerListName)));
        var rows = new List<AlignmentRow>();
        foreach (var e in list.RootElement.GetProperty("data").EnumerateArray())
        {
            var id = e.GetProperty("song_id").GetString();
            var decoded = RaylibDecoder.Decode(Path.Combine(packDir, PackFiles.AudioName(id)));
            rows.AddRange(Measure(id, File.ReadAllBytes(Path.Combine(packDir, PackFiles.ContentName(id))), decoded, cipher));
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
