/*
 * Compares Distribution, which summarizes samples as they arrive, with figures computed from
 * complete sorted arrays. Up to ExactLimit samples the two must be equal, and beyond it they may
 * differ by the allowed error that Close applies. Exact supplies the reference quantiles and Draw
 * the sample shapes, both from fixed seeds, so a failure repeats. The later tests check that
 * merged parts equal the whole and that the number of buckets stays bounded.
 */
using RhythmRoad.Benchmarks;

namespace RhythmRoad.Tests.Tools;

/// <summary>The simulation's running summaries against the figures of the sorted samples.</summary>
public sealed class DistributionTests
{
    /// <summary>The q-quantile of sorted samples, interpolated between the two around q · (n − 1).</summary>
    static double Exact(double[] sorted, double q)
    {
        // With 4 samples and q = 0.5 the position is 1.5, halfway between the second and third. At
        // q = 1 it is the last index, and the Min keeps hi from running past the end.
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>
    /// The relative part shrinks to nothing when the expected value is 0, so Distribution.Zero adds
    /// a fixed allowance.
    /// </summary>
    static void Close(double expected, double actual, string what)
        => Assert.True(Math.Abs(actual - expected) <= Math.Abs(expected) * Distribution.RelativeError + Distribution.Zero,
            $"{what}: {actual} for {expected}");

    /// <summary>
    /// The ends 0 and 1 ask for the smallest and the largest sample.
    /// </summary>
    static readonly double[] Qs = [0, 0.01, 0.5, 0.9, 0.99, 1];

    /// <summary>Shapes of the simulation's figures, drawn <c>n</c> at a time.</summary>
    static double[] Draw(string shape, int n)
    {
        // Created anew at each call, so the same shape and n give the same samples.
        var random = new Random(7);
        // The shapes stress different things: many equal values, mostly zeros, mixed signs,
        // magnitudes from 0.001 to 1000, and a narrow band far from 0. In the mostly zero shape
        // index 0 is not zero, so n = 1 yields a single 7088.
        return shape switch
        {
            "clock error stepped by the output" => Enumerable.Range(0, n).Select(i => i % 3 == 0 ? 1.6666666 : -8.3333333).ToArray(),
            "bytes per frame, mostly zero" => Enumerable.Range(0, n).Select(i => i % 997 == 0 ? 7088.0 : 0.0).ToArray(),
            "signed deviations around 0" => Enumerable.Range(0, n).Select(_ => (random.NextDouble() - 0.45) * 20).ToArray(),
            "six decades of magnitudes" => Enumerable.Range(0, n).Select(_ => Math.Pow(10, random.NextDouble() * 6 - 3) * (random.Next(2) * 2 - 1)).ToArray(),
            "opening gaps near 1 s" => Enumerable.Range(0, n).Select(_ => 1032 + random.NextDouble() * 0.4).ToArray(),
            _ => throw new ArgumentException(shape),
        };
    }

    [Theory]
    [InlineData("clock error stepped by the output")]
    [InlineData("bytes per frame, mostly zero")]
    [InlineData("signed deviations around 0")]
    [InlineData("six decades of magnitudes")]
    [InlineData("opening gaps near 1 s")]
    public void Figures_are_those_of_the_sorted_samples_exactly_up_to_the_limit_and_within_the_error_beyond(string shape)
    {
        // Includes the last size that is kept exactly and the first that is not.
        foreach (int n in new[] { 1, 2, 3, 1000, Distribution.ExactLimit, Distribution.ExactLimit + 1, 100_000 })
        {
            var samples = Draw(shape, n);
            var d = new Distribution();
            foreach (var x in samples) d.Add(x);
            var signed = samples.OrderBy(x => x).ToArray();
            // Sorted on their own, because negative samples take a different order once their
            // signs are gone.
            var magnitudes = samples.Select(Math.Abs).OrderBy(x => x).ToArray();
            Assert.Equal(n <= Distribution.ExactLimit, d.Exact);
            foreach (var q in Qs)
            {
                if (d.Exact)
                {
                    // No tolerance here, so Distribution has to interpolate just as Exact does,
                    // down to the last bit.
                    Assert.Equal(Exact(signed, q), d.Quantile(q));
                    Assert.Equal(Exact(magnitudes, q), d.AbsQuantile(q));
                }
                else
                {
                    Close(Exact(signed, q), d.Quantile(q), $"{shape}, {n}: quantile {q}");
                    Close(Exact(magnitudes, q), d.AbsQuantile(q), $"{shape}, {n}: magnitude quantile {q}");
                }
            }
            Assert.Equal((long)n, d.Count);
            Assert.Equal((signed[0], signed[^1], magnitudes[^1]), (d.Min, d.Max, d.MaxAbs));
            Assert.Equal(samples.Average(), d.Mean, 9);
        }
        // An empty distribution has no quantile and answers NaN without throwing.
        Assert.True(double.IsNaN(new Distribution().Quantile(0.5)));
    }

    /// <summary>
    /// The rows make 12,000 and 300,000 samples, one total on each side of the limit.
    /// </summary>
    [Theory]
    [InlineData(8, 1500)]        // a normal run: every total is exact
    [InlineData(200, 1500)]      // hundreds of runs: the totals come from the buckets
    public void Summaries_of_the_runs_merge_into_the_summary_of_all_samples(int runs, int perRun)
    {
        var random = new Random(3);
        var all = new List<double>();
        var whole = new Distribution();
        var total = new Distribution();
        for (int r = 0; r < runs; r++)
        {
            var part = new Distribution();
            for (int i = 0; i < perRun; i++)
            {
                // The factor runs from 1 to 7, so the runs reach from ±0.5 to ±3.5 and the merge
                // has to join different ranges.
                double x = (random.NextDouble() - 0.5) * (r % 7 + 1);
                part.Add(x);
                whole.Add(x);
                all.Add(x);
            }
            total.Merge(part);
        }
        total.Merge(new Distribution());   // a run without samples changes nothing
        var sorted = all.OrderBy(x => x).ToArray();
        Assert.Equal(runs * perRun <= Distribution.ExactLimit, total.Exact);
        foreach (var q in Qs)
        {
            // Twelve decimals is far tighter than Close allows, even for bucketed totals: merging
            // must add no error beyond that of the buckets.
            Assert.Equal(whole.Quantile(q), total.Quantile(q), 12);
            Assert.Equal(whole.AbsQuantile(q), total.AbsQuantile(q), 12);
            Close(Exact(sorted, q), total.Quantile(q), $"quantile {q}");
        }
        Assert.Equal((whole.Count, whole.Min, whole.Max, whole.MaxAbs), (total.Count, total.Min, total.Max, total.MaxAbs));
        Assert.Equal(all.Average(), total.Mean, 12);
    }

    [Fact]
    public void Memory_is_bounded_by_the_range_of_the_values_not_their_number()
    {
        // Ten times as many frames of CPU times between 0.01 and 5 ms take no more buckets once
        // the range is covered, ln(500) / ln(1 + error) at most, and no samples past the limit.
        var random = new Random(11);
        var d = new Distribution();
        // 500 raised to a number from 0 up to 1 spreads the values evenly over the logarithm, from
        // 0.01 to just under 5.
        void Frames(int n) { for (int i = 0; i < n; i++) d.Add(0.01 * Math.Pow(500, random.NextDouble())); }
        // Counts buckets that each span a ratio of 1 + error, plus one because the range need not
        // begin at a bucket's edge. An error of 1 %, for example, would give 625 + 1.
        int bound = (int)Math.Ceiling(Math.Log(500) / Math.Log(1 + Distribution.RelativeError)) + 1;
        Frames(200_000);
        Assert.False(d.Exact);
        // Brings the total to two million, ten times the first batch, over the same range.
        Frames(1_800_000);
        Assert.InRange(d.Buckets, 1, bound);
        Assert.Equal(2_000_000, d.Count);
    }
}
