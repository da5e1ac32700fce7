/*
 * Estimates the lag of decoded audio behind its source, and sums up how far a chart's notes lie
 * from the attacks found in the audio. The delay search takes a vote among stretches of the song
 * and throws rather than return a doubtful lag. The report row is built from the notes for which
 * the detector gives an offset, and its header and text form share column widths.
 */
using Sonvra.Analysis;

namespace RhythmRoad.ContentTool.Audio;

/// <summary>Leading delay of decoded audio against its source, by normalised cross-correlation
/// of the mono mixes over several stretches of the song.</summary>
public static class DelayMeter
{
    /// <summary>
    /// Only lags from 0 to maxLag - 1 are tried, so the result is never negative.
    /// </summary>
    public static int Measure(float[] source, float[] decoded, int maxLag = 4096, int length = 16384)
    {
        var votes = new List<int>();
        foreach (double at in new[] { 0.2, 0.4, 0.6, 0.8 })
        {
            int s = (int)(source.Length * at);
            // Skips a stretch unless it fits the source and, even shifted by maxLag, the decoded
            // audio.
            if (s + length + maxLag >= decoded.Length || s + length >= source.Length) continue;
            var a = source.AsSpan(s, length);
            double ea = Dot(a, a);
            if (ea < 1e-6) continue;
            int best = 0;
            double bestScore = double.MinValue;
            for (int lag = 0; lag < maxLag; lag++)
            {
                var b = decoded.AsSpan(s + lag, length);
                // Dividing by both energies stops louder passages from winning; the small term
                // keeps a silent window from dividing by zero.
                double score = Dot(a, b) / Math.Sqrt(ea * Dot(b, b) + 1e-12);
                if (score > bestScore) { bestScore = score; best = lag; }
            }
            votes.Add(best);
        }
        if (votes.Count == 0) throw new InvalidOperationException("no stretch loud enough to measure the delay");
        var groups = votes.GroupBy(v => v).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).ToList();
        // A strict majority and at least two equal votes are needed: 3 of 4, 2 of 3, 2 of 2. A
        // lone vote throws.
        if (groups[0].Count() < Math.Max(2, votes.Count / 2 + 1))
            throw new InvalidOperationException($"delay votes disagree: {string.Join(",", votes)}");
        return groups[0].Key;
    }

    static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double sum = 0;
        int i = 0;
        var va = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(a);
        var vb = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(b);
        var acc = System.Numerics.Vector<float>.Zero;
        for (int k = 0; k < va.Length; k++) acc += va[k] * vb[k];
        sum = System.Numerics.Vector.Sum(acc);
        // The cast drops samples that do not fill a whole vector, so they are added here.
        for (i = va.Length * System.Numerics.Vector<float>.Count; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }
}

public sealed record AlignmentRow(string Song, string Chart, int Notes, int Matched, double MedianMs, double P95Ms, double MaxMs, double MeanSignedMs)
{
    public double MatchedPercent => Notes == 0 ? 0 : 100.0 * Matched / Notes;

    public static AlignmentRow From(string song, string chart, IReadOnlyList<double> noteTimes, AttackFinder detector)
    {
        var offsets = noteTimes.Select(t => detector.OffsetAt(t)).Where(o => o.HasValue).Select(o => o.Value * 1000).ToList();
        var abs = offsets.Select(Math.Abs).OrderBy(v => v).ToList();
        // Nearest rank: with 30 offsets, p = 0.95 gives ceil(28.5) - 1 = index 28, the second
        // largest.
        double Pct(double p) => abs.Count == 0 ? double.NaN : abs[Math.Min(abs.Count - 1, (int)Math.Ceiling(p * abs.Count) - 1)];
        return new AlignmentRow(song, chart, noteTimes.Count, offsets.Count,
            abs.Count == 0 ? double.NaN : Median(abs), Pct(0.95), abs.Count == 0 ? double.NaN : abs[^1],
            offsets.Count == 0 ? double.NaN : offsets.Average());
    }

    /// <summary>
    /// The list must be sorted and not empty; From checks for empty first.
    /// </summary>
    static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]);

    public static string Header => $"{"song",-16} {"chart",-9} {"notes",5} {"median|ms|",10} {"p95",6} {"max",6} {"mean",6} {"matched",8}";

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Song,-16} {Chart,-9} {Notes,5} {MedianMs,10:F2} {P95Ms,6:F2} {MaxMs,6:F2} {MeanSignedMs,6:F2} {MatchedPercent,7:F1}%");
}
