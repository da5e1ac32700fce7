using System.Numerics;
using NWaves.Transforms;
using Sonvra.Analysis;
using Sonvra.Data;
using Sonvra.Writing;

namespace RhythmRoad.Tests.Content;

/// <summary>The signal analysis behind the automatic charts, measured on signals whose answer is
/// known: the FFT against a plain DFT and a sine of known amplitude, onsets against the times
/// they were put at, the tempo against the one played, the charts against their rules.</summary>
public sealed class AnalysisTests
{
    [Fact]
    public void The_fft_gives_the_plain_dft_and_a_sine_of_amplitude_a_has_magnitude_a_n_over_2_at_its_bin()
    {
        const int n = 2048;
        var x = new float[n];
        for (int i = 0; i < n; i++)
            x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 100 * i / n) + 0.25 * Math.Cos(2 * Math.PI * 200.5 * i / n) + 0.1);
        var copy = (float[])x.Clone();
        var re = new float[n];
        var im = new float[n];
        new RealFft(n).Direct(x, re, im);

        Assert.Equal(copy, x);                                  // the input is left as it was
        for (int k = 0; k <= n / 2; k += 7)
        {
            Complex dft = 0;
            for (int i = 0; i < n; i++) dft += copy[i] * Complex.FromPolarCoordinates(1, -2 * Math.PI * k * i / n);
            Assert.Equal(dft.Real, re[k], 0.01);
            Assert.Equal(dft.Imaginary, im[k], 0.01);
        }
        // Bin 100 holds the 0.5 sine: 0.5 × 2048 / 2 (less the leakage of the off-bin cosine).
        Assert.Equal(512, Math.Sqrt(re[100] * re[100] + im[100] * im[100]), 1.0);
        Assert.Equal(0.1 * n, re[0], 1.0);
    }

    /// <summary>Hits at <paramref name="times"/>: a drum-like thump, mono at 44.1 kHz.</summary>
    static float[] Mono(double seconds, IEnumerable<double> times)
    {
        var stereo = SongFiles.Drums(seconds, times);
        var m = new float[stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = stereo[2 * i];
        return m;
    }

    [Fact]
    public void Onsets_are_found_to_the_millisecond_and_the_tempo_is_the_one_played()
    {
        // 100 BPM, 24 beats, starting 0.3 s in; every other beat also an eighth note after it.
        var beats = Enumerable.Range(0, 24).Select(i => 0.3 + i * 0.6).ToList();
        var times = beats.Concat(beats.Where((_, i) => i % 2 == 0).Select(t => t + 0.3)).Order().ToList();
        var analysis = OnsetDetector.Analyse(Mono(16, times), SongFiles.Rate);

        Assert.Equal(times.Count, analysis.Onsets.Count);
        for (int i = 0; i < times.Count; i++) Assert.Equal(times[i], analysis.Onsets[i].Time, 0.003);

        var grid = BeatGrid.Estimate(analysis);
        Assert.Equal(100, grid.Bpm, 0.5);
        Assert.All(beats, b => Assert.True(grid.Weight(b, 0.02) >= 2, $"beat {b} is not on the grid"));
    }

    [Fact]
    public void Silence_and_a_steady_tone_have_no_onsets()
    {
        Assert.Empty(OnsetDetector.Analyse(new float[SongFiles.Rate * 3], SongFiles.Rate).Onsets);
        var tone = new float[SongFiles.Rate * 3];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / SongFiles.Rate);
        // Only the tone's start (at 0) may count.
        Assert.True(OnsetDetector.Analyse(tone, SongFiles.Rate).Onsets.Count <= 1);
    }

    [Fact]
    public void Easy_charts_keep_strong_beats_hard_ones_more_onsets_and_no_chart_has_two_notes_within_50_ms()
    {
        // 120 BPM bars of four: beats, eighths, and sixteenth flams 60 ms after some beats.
        var grid = new BeatGrid(0.5, 0.25, 4, 0);
        var onsets = new List<Onset>();
        for (int k = 0; k < 32; k++)
        {
            double t = grid.BeatTime(k);
            onsets.Add(new Onset(t, k % 4 == 0 ? 3 : 2, 0.5));
            onsets.Add(new Onset(t + 0.25, 1, 0.3));
            if (k % 3 == 0) onsets.Add(new Onset(t + 0.06, 0.5, 0.8));
            if (k % 5 == 0) onsets.Add(new Onset(t + 0.03, 0.4, 0.9));   // closer than 50 ms to the beat
        }
        onsets.Sort((a, b) => a.Time.CompareTo(b.Time));
        var levels = AutoCharter.Chart(onsets, grid);

        bool OnBeats(double t, int every) => Math.Abs(((t - 0.25) / 0.5) % every) < 1e-9 || Math.Abs(((t - 0.25) / 0.5) % every - every) < 1e-9;
        Assert.All(levels[(int)Difficulty.SuperEasy], n => Assert.True(OnBeats(n.Time, 2), $"{n.Time} is not on a strong beat"));
        Assert.All(levels[(int)Difficulty.Easy], n => Assert.True(OnBeats(n.Time, 1), $"{n.Time} is not on a beat"));
        Assert.Equal(16, levels[(int)Difficulty.SuperEasy].Count);
        Assert.Equal(32, levels[(int)Difficulty.Easy].Count);
        for (int l = 1; l < levels.Length; l++) Assert.True(levels[l].Count >= levels[l - 1].Count, $"level {l} has fewer notes than level {l - 1}");
        Assert.True(levels[(int)Difficulty.SuperHard].Count > levels[(int)Difficulty.Normal].Count);
        foreach (var level in levels)
            for (int i = 1; i < level.Count; i++)
                Assert.True(level[i].Time - level[i - 1].Time >= AutoCharter.MinimumGapSeconds, $"notes at {level[i - 1].Time} and {level[i].Time}");
        // The stronger beat wins over the onset 30 ms after it.
        Assert.DoesNotContain(levels[(int)Difficulty.SuperHard], n => Math.Abs(n.Time - (grid.BeatTime(5) + 0.03)) < 1e-9);
    }

    [Fact]
    public void A_chart_file_brings_every_time_back_to_within_half_a_tick_at_one_tempo()
    {
        var levels = new List<TimedNote>[5];
        for (int l = 0; l < 5; l++)
            levels[l] = Enumerable.Range(0, 200).Select(i => new TimedNote(0.1 + i * 0.3137 + l * 0.001, i % 7 == 0 ? 0.8 : 0, i % 5)).ToList();
        var file = ChartFile.Write("round trip", 137.5, levels);
        var key = TestKeys.Shipped;
        var content = Sonvra.Content.CryptoHelper.EnCryptContentFile(file, key);
        double halfTick = 60.0 / 137.5 / ChartFile.TicksPerQuarter / 2;
        for (int l = 0; l < 5; l++)
        {
            var notes = NoteGeneration.Load(content, (Difficulty)l, key).Notes.OrderBy(n => n.timeAppear).ToList();
            Assert.Equal(200, notes.Count);
            for (int i = 0; i < 200; i++)
            {
                Assert.Equal(levels[l][i].Time, notes[i].timeAppear, halfTick + 1e-5);
                Assert.Equal(ContentNoteGenerator.lowestNotes[l] + i % 5, notes[i].nodeID);
                Assert.Equal(i % 7 == 0 ? NoteDataType.Multi : NoteDataType.Single, notes[i].type);
            }
        }
        var tempos = new Sonvra.Synth.BinaryContent.BinaryContentFile(file)
            .getAllMidiEventsofType(Sonvra.Synth.BinaryContent.BinaryContentHelper.MidiChannelEvent.None, Sonvra.Synth.BinaryContent.BinaryContentHelper.MidiMetaEvent.Tempo, true);
        Assert.Single(tempos);
    }
}
