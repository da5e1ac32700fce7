namespace RhythmRoad.Desktop;

/// <summary>Nearest-rank quantiles of the benchmarks' figures.</summary>
static class Quantiles
{
    /// <summary>The <paramref name="q"/> quantile (0 to 1, nearest rank) of <paramref name="f"/> over the samples; 0 for none.</summary>
    public static double Of<T>(T[] xs, Func<T, float> f, double q)
    {
        if (xs.Length == 0) return 0;
        var v = new float[xs.Length];
        for (int i = 0; i < v.Length; i++) v[i] = f(xs[i]);
        return SortAndPick(v, q);
    }

    /// <summary>The <paramref name="q"/> quantile of <paramref name="values"/>; 0 for none.</summary>
    public static double Of(ReadOnlySpan<float> values, double q)
    {
        if (values.Length == 0) return 0;
        return SortAndPick(values.ToArray(), q);
    }

    static double SortAndPick(float[] v, double q)
    {
        Array.Sort(v);
        return v[System.Math.Clamp((int)System.Math.Ceiling(q * v.Length) - 1, 0, v.Length - 1)];
    }
}
