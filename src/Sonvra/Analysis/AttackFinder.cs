namespace Sonvra.Analysis;

/// <summary>
/// Finds the audible attack nearest an expected time, to the millisecond: the signal is
/// high-passed (first difference, which favours the attack of drums and plucked or struck
/// notes), its energy is taken over a trailing 1 ms window, the steepest 2 ms rise within the
/// search window marks the event, and the attack is where the energy first climbs a fifth of
/// the way from the level before the rise to its peak.
/// </summary>
public sealed class AttackFinder
{
    const double WindowSeconds = 0.001, RiseSeconds = 0.002, PeakSeconds = 0.003, MinRiseDb = 6.0;
    readonly double[] prefix;
    readonly int length, window, rise, peak;

    public int SampleRate { get; }

    public AttackFinder(float[] mono, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(mono);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        window = Math.Max(1, (int)Math.Round(WindowSeconds * sampleRate));
        rise = Math.Max(2, (int)Math.Round(RiseSeconds * sampleRate));
        peak = Math.Max(3, (int)Math.Round(PeakSeconds * sampleRate));
        length = mono.Length;
        prefix = new double[length + 1];
        float prev = 0;
        for (int i = 0; i < length; i++)
        {
            double d = mono[i] - prev;
            prev = mono[i];
            prefix[i + 1] = prefix[i] + d * d;
        }
    }

    double Energy(int n)
    {
        n = Math.Clamp(n, window, length);
        return (prefix[n] - prefix[n - window]) / window;
    }

    /// <summary>Offset in seconds of the attack from <paramref name="expectedSeconds"/>, searched
    /// from <paramref name="before"/> seconds before to <paramref name="after"/> seconds after
    /// it; null when no rise of at least 6 dB lies in that window.</summary>
    public double? OffsetAt(double expectedSeconds, double before = 0.040, double after = 0.040)
    {
        int center = (int)Math.Round(expectedSeconds * SampleRate);
        int from = Math.Max(rise + window, center - (int)(before * SampleRate));
        int to = Math.Min(length - 200, center + (int)(after * SampleRate));
        if (to <= from) return null;
        int peakAt = -1;
        double best = double.MinValue;
        for (int n = from; n <= to; n++)
        {
            double r = 10 * Math.Log10((Energy(n) + 1e-10) / (Energy(n - rise) + 1e-10));
            if (r > best) { best = r; peakAt = n; }
        }
        if (best < MinRiseDb) return null;
        double low = Energy(peakAt - rise);
        double top = 0;
        for (int n = peakAt; n < peakAt + peak && n < length; n++) top = Math.Max(top, Energy(n));
        double threshold = low + 0.2 * (top - low);
        int onset = peakAt;
        for (int n = peakAt - rise; n <= peakAt; n++)
            if (Energy(n) >= threshold) { onset = n - window / 8; break; }
        return (onset - expectedSeconds * SampleRate) / SampleRate;
    }
}
