using Sonvra.Data;
using Sonvra.Writing;

namespace Sonvra.Analysis;

/// <summary>The charts made for a song without one, with what they were made from.</summary>
public sealed class AutoChart
{
    public OnsetAnalysis Analysis { get; init; }
    public BeatGrid Grid { get; init; }
    /// <summary>One list per difficulty (index = difficulty value), in time order.</summary>
    public List<TimedNote>[] Levels { get; init; }

    /// <summary>The chart file (see <see cref="ChartFile"/>) at the grid's tempo.</summary>
    public byte[] ToChartFile(string title) => ChartFile.Write(title, Math.Clamp(Grid.Bpm, 20, 400), Levels);
}

/// <summary>
/// Writes the five difficulty charts of a song from its audio alone. The onsets
/// (<see cref="OnsetDetector"/>) and one tempo for the song (<see cref="BeatGrid"/>) decide:
/// the easiest chart keeps onsets on the strong beats of the bar (first and middle), the next
/// every beat, the middle one the eighths, the fourth every clear onset and the hardest all of
/// them; each keeps its stronger onsets first and leaves out any onset closer to a kept note than
/// its minimum gap (never under 0.05 s). A note's lane follows the pitch of its onset's sound
/// (the spectral centroid, in five equal shares of the song's range).
/// </summary>
public static class AutoCharter
{
    /// <summary>No two notes of a chart are closer than this.</summary>
    public const double MinimumGapSeconds = 0.05;

    /// <summary>Minimum gap of each difficulty in beats, and never below <see cref="MinimumGapSeconds"/>.</summary>
    static readonly double[] GapBeats = { 1.9, 0.9, 0.45, 0.24, 0 };
    /// <summary>Smallest metrical weight (<see cref="BeatGrid.Weight"/>) each difficulty takes.</summary>
    static readonly int[] MinWeight = { 3, 2, 1, 0, 0 };
    /// <summary>Share of the weakest onsets each difficulty leaves out.</summary>
    static readonly double[] WeakShare = { 0.2, 0.15, 0.1, 0.15, 0 };

    public static AutoChart Build(float[] mono, int sampleRate)
    {
        var analysis = OnsetDetector.Analyse(mono, sampleRate);
        var grid = BeatGrid.Estimate(analysis);
        return new AutoChart { Analysis = analysis, Grid = grid, Levels = Chart(analysis.Onsets, grid) };
    }

    /// <summary>The five charts from onsets and a grid.</summary>
    public static List<TimedNote>[] Chart(IReadOnlyList<Onset> onsets, BeatGrid grid)
    {
        var levels = new List<TimedNote>[(int)Difficulty.NUM_TYPE];
        if (onsets.Count == 0)
        {
            for (int l = 0; l < levels.Length; l++) levels[l] = new List<TimedNote>();
            return levels;
        }
        double tolerance = Math.Min(0.04, grid.Period / 8);
        var weights = onsets.Select(o => grid.Weight(o.Time, tolerance)).ToArray();
        var strengths = onsets.Select(o => o.Strength).OrderBy(s => s).ToArray();
        var centroids = onsets.Select(o => o.Centroid).OrderBy(s => s).ToArray();
        int Lane(double centroid)
        {
            int below = Array.BinarySearch(centroids, centroid);
            if (below < 0) below = ~below;
            return Math.Clamp(below * 5 / Math.Max(1, centroids.Length), 0, 4);
        }

        for (int l = 0; l < levels.Length; l++)
        {
            double gap = Math.Max(MinimumGapSeconds, GapBeats[l] * grid.Period);
            double weakest = strengths[(int)(WeakShare[l] * (strengths.Length - 1))];
            var candidates = Enumerable.Range(0, onsets.Count)
                .Where(i => weights[i] >= MinWeight[l] && onsets[i].Strength >= weakest)
                .OrderByDescending(i => weights[i]).ThenByDescending(i => onsets[i].Strength).ThenBy(i => i)
                .ToList();
            var kept = new SortedList<double, TimedNote>();
            foreach (int i in candidates)
            {
                double t = onsets[i].Time;
                if (TooClose(kept, t, gap)) continue;
                kept.Add(t, new TimedNote(t, 0, Lane(onsets[i].Centroid)));
            }
            levels[l] = kept.Values.ToList();
        }
        return levels;
    }

    static bool TooClose(SortedList<double, TimedNote> kept, double t, double gap)
    {
        var keys = kept.Keys;
        int lo = 0, hi = keys.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (keys[mid] < t) lo = mid + 1; else hi = mid - 1;
        }
        // lo is the first kept time at or after t.
        if (lo < keys.Count && keys[lo] - t < gap) return true;
        if (lo > 0 && t - keys[lo - 1] < gap) return true;
        return false;
    }
}
