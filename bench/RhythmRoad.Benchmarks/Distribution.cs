namespace RhythmRoad.Benchmarks;

/// <summary>
/// A running summary of many samples in bounded memory: count, sum, mean, minimum and maximum
/// exactly, and quantiles (of the values, and of their magnitudes) exactly while it holds at
/// most <see cref="ExactLimit"/> samples, within <see cref="RelativeError"/> beyond. Summaries
/// merge, so a total over hundreds of runs holds no more than that.
/// </summary>
/// <remarks>
/// Up to <see cref="ExactLimit"/> samples are kept as they are, and the figures are those of the
/// sorted samples. Beyond, quantiles come from a histogram with logarithmic buckets: a sample x
/// goes to bucket ceil(log |x| / log γ) with γ = 1 + <see cref="RelativeError"/>, which holds
/// the magnitudes in (γ^(i−1), γ^i]; a bucket keeps its count and the sum of its samples and
/// stands for their mean, which is within a factor γ of every sample in it (and exact when
/// they are all the same value, as quantised figures are). A quantile is read as
/// <c>sorted[lo] + (sorted[hi] − sorted[lo]) · frac</c> at position q · (n − 1), with each of
/// the two order statistics within the relative error of the true one, so the quantile is too;
/// the lowest and highest order statistics are the exact minimum and maximum. Magnitudes below
/// <see cref="Zero"/> count as 0 there (an absolute error of at most that). The buckets in use
/// are bounded by the range of the values, not by their number: ln(max / min) / ln γ at most.
/// </remarks>
public sealed class Distribution
{
    /// <summary>The largest relative error of a quantile.</summary>
    public const double RelativeError = 1e-4;
    /// <summary>Magnitudes below this count as 0 in the buckets.</summary>
    public const double Zero = 1e-9;
    /// <summary>Samples kept as they are (8 bytes each) before the figures come from the buckets.</summary>
    public const int ExactLimit = 1 << 16;

    static readonly double LogGamma = Math.Log(1 + RelativeError);

    struct Bucket
    {
        public long Count;
        public double Sum;
    }

    readonly Dictionary<int, Bucket> positive = new(), negative = new();
    /// <summary>The samples in the order added, while there are at most <see cref="ExactLimit"/>; then null.</summary>
    List<double> samples = new();
    long zeros;
    double sum, min = double.PositiveInfinity, max = double.NegativeInfinity;
    double minAbs = double.PositiveInfinity, maxAbs;

    public long Count { get; private set; }
    public double Sum => sum;
    public double Mean => Count == 0 ? double.NaN : samples != null ? samples.Average() : sum / Count;
    public double Min => Count == 0 ? double.NaN : min;
    public double Max => Count == 0 ? double.NaN : max;
    /// <summary>The largest magnitude.</summary>
    public double MaxAbs => Count == 0 ? double.NaN : maxAbs;
    /// <summary>Buckets in use.</summary>
    public int Buckets => positive.Count + negative.Count;
    /// <summary>True while the figures are those of the samples themselves.</summary>
    public bool Exact => samples != null;

    public void Add(double x)
    {
        if (double.IsNaN(x)) throw new ArgumentException("a sample must be a number", nameof(x));
        Count++;
        Keep(1)?.Add(x);
        sum += x;
        if (x < min) min = x;
        if (x > max) max = x;
        double a = Math.Abs(x);
        if (a < minAbs) minAbs = a;
        if (a > maxAbs) maxAbs = a;
        if (a < Zero) { zeros++; return; }
        var side = x > 0 ? positive : negative;
        int i = Index(a);
        var b = side.GetValueOrDefault(i);
        side[i] = new Bucket { Count = b.Count + 1, Sum = b.Sum + a };
    }

    /// <summary>Adds every sample of <paramref name="other"/>.</summary>
    public void Merge(Distribution other)
    {
        if (other.Count == 0) return;
        var kept = other.samples != null ? Keep(other.Count) : samples = null;
        kept?.AddRange(other.samples);
        Count += other.Count;
        sum += other.sum;
        min = Math.Min(min, other.min);
        max = Math.Max(max, other.max);
        minAbs = Math.Min(minAbs, other.minAbs);
        maxAbs = Math.Max(maxAbs, other.maxAbs);
        zeros += other.zeros;
        Add(positive, other.positive);
        Add(negative, other.negative);
    }

    /// <summary>The list that takes <paramref name="more"/> samples, or null once there would be too many.</summary>
    List<double> Keep(long more)
    {
        if (samples != null && samples.Count + more > ExactLimit) samples = null;
        return samples;
    }

    /// <summary>The q-quantile of the samples (NaN when there are none).</summary>
    public double Quantile(double q)
        => samples != null ? Sorted(samples, q) : Interpolate(q, Signed(), min, max);

    /// <summary>The q-quantile of the samples' magnitudes (NaN when there are none).</summary>
    public double AbsQuantile(double q)
        => samples != null ? Sorted(samples.ConvertAll(Math.Abs), q) : Interpolate(q, Magnitudes(), minAbs, maxAbs);

    static double Sorted(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double pos = Math.Clamp(q, 0, 1) * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    double Interpolate(double q, List<(double Value, long Count)> ascending, double lowest, double highest)
    {
        if (Count == 0) return double.NaN;
        double pos = Math.Clamp(q, 0, 1) * (Count - 1);
        long lo = (long)Math.Floor(pos), hi = Math.Min(lo + 1, Count - 1);
        double a = At(ascending, lo, lowest, highest), b = At(ascending, hi, lowest, highest);
        return a + (b - a) * (pos - lo);
    }

    /// <summary>The order statistic of rank <paramref name="rank"/> (from 0): the bucket's value,
    /// kept inside the exact extremes, which the first and last ranks are.</summary>
    double At(List<(double Value, long Count)> ascending, long rank, double lowest, double highest)
    {
        if (rank == 0) return lowest;
        if (rank == Count - 1) return highest;
        long seen = 0;
        foreach (var (value, n) in ascending)
        {
            seen += n;
            if (rank < seen) return Math.Clamp(value, lowest, highest);
        }
        return highest;
    }

    /// <summary>Bucket values and counts, from the lowest value up.</summary>
    List<(double, long)> Signed()
    {
        var list = new List<(double, long)>(negative.Count + positive.Count + 1);
        foreach (var i in negative.Keys.OrderByDescending(k => k)) list.Add((-ValueOf(negative[i]), negative[i].Count));
        if (zeros > 0) list.Add((0, zeros));
        foreach (var i in positive.Keys.OrderBy(k => k)) list.Add((ValueOf(positive[i]), positive[i].Count));
        return list;
    }

    /// <summary>Bucket magnitudes and counts, from the smallest up.</summary>
    List<(double, long)> Magnitudes()
    {
        var both = new SortedDictionary<int, Bucket>(positive);
        Add(both, negative);
        var list = new List<(double, long)>(both.Count + 1);
        if (zeros > 0) list.Add((0, zeros));
        foreach (var b in both.Values) list.Add((ValueOf(b), b.Count));
        return list;
    }

    static void Add(IDictionary<int, Bucket> to, IEnumerable<KeyValuePair<int, Bucket>> from)
    {
        foreach (var (i, b) in from)
        {
            var t = to.TryGetValue(i, out var v) ? v : default;
            to[i] = new Bucket { Count = t.Count + b.Count, Sum = t.Sum + b.Sum };
        }
    }

    static double ValueOf(Bucket b) => b.Sum / b.Count;

    static int Index(double magnitude) => (int)Math.Ceiling(Math.Log(magnitude) / LogGamma);
}
