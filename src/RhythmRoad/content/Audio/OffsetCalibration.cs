namespace Zarvo.Audio;

/// <summary>
/// The rule that turns taps along a metronome into an audio offset. Each tap's error is its
/// time less the nearest click's, in milliseconds. Taps more than <see cref="OutlierMilliseconds"/>
/// off the median of all taps are dropped (a missed beat, a double tap, a tap while looking
/// away); the offset is the median of the rest, rounded to a whole millisecond and kept in the
/// offset's range. There is an offset from <see cref="MinimumTaps"/> kept taps on.
/// </summary>
/// <remarks>
/// The outliers are judged against the taps' own median, not against the click: a player
/// whose sound comes 200 ms late taps every click 200 ms late, and those are the taps to keep.
/// The clicks come one a second, so an error is unambiguous over the whole offset range
/// (−500 … +500 ms is the half beat either side of a click). Plain arithmetic over the values
/// given, allocating nothing (the sorting works in a buffer of <see cref="Capacity"/>).
/// </remarks>
public static class OffsetCalibration
{
    /// <summary>Seconds between two clicks (60 beats a minute).</summary>
    public const double BeatSeconds = 1.0;
    /// <summary>Clicks in one bar of the metronome (the first is accented).</summary>
    public const int BeatsPerBar = 4;
    /// <summary>A tap farther than this from the median of all taps is dropped.</summary>
    public const double OutlierMilliseconds = 100.0;
    /// <summary>Kept taps from which there is an offset.</summary>
    public const int MinimumTaps = 8;
    /// <summary>Taps the calibration keeps (the latest).</summary>
    public const int Capacity = 32;

    /// <summary>The offset the taps give: whether there is one, its value, how many taps were
    /// kept and dropped, and the median of all taps that the outliers were judged by.</summary>
    public readonly record struct Result(bool HasOffset, int OffsetMilliseconds, int Kept, int Dropped, double Centre);

    /// <summary>The error of a tap at <paramref name="time"/> seconds of a metronome whose clicks
    /// lie every <see cref="BeatSeconds"/> from 0: milliseconds from the nearest click, from
    /// −500 (inclusive) to +500 (exclusive).</summary>
    public static double TapError(double time)
    {
        double beats = time / BeatSeconds;
        double nearest = System.Math.Floor(beats + 0.5);
        return (beats - nearest) * BeatSeconds * 1000.0;
    }

    /// <summary>True when the tap of error <paramref name="error"/> is kept against the median
    /// <paramref name="centre"/> (a tap exactly 100 ms off is kept).</summary>
    public static bool Keeps(double error, double centre) => System.Math.Abs(error - centre) <= OutlierMilliseconds;

    /// <summary>The offset of the taps <paramref name="errors"/> (milliseconds, at most
    /// <see cref="Capacity"/> are read: the last ones).</summary>
    public static Result Compute(ReadOnlySpan<double> errors)
    {
        if (errors.Length > Capacity) errors = errors[^Capacity..];
        int n = 0;
        Span<double> all = stackalloc double[Capacity];
        for (int i = 0; i < errors.Length; i++)
            if (double.IsFinite(errors[i])) all[n++] = errors[i];
        if (n == 0) return new Result(false, 0, 0, 0, 0);
        double centre = Median(all[..n]);
        Span<double> kept = stackalloc double[Capacity];
        int k = 0;
        for (int i = 0; i < n; i++)
            if (Keeps(all[i], centre)) kept[k++] = all[i];
        if (k < MinimumTaps) return new Result(false, 0, k, n - k, centre);
        double median = Median(kept[..k]);
        int offset = AudioOffset.Clamp((int)System.Math.Round(median, MidpointRounding.AwayFromZero));
        return new Result(true, offset, k, n - k, centre);
    }

    /// <summary>The median of <paramref name="values"/> (sorted in place): the middle value, or
    /// the mean of the two middle ones.</summary>
    public static double Median(Span<double> values)
    {
        if (values.Length == 0) return double.NaN;
        values.Sort();
        int m = values.Length / 2;
        return values.Length % 2 == 1 ? values[m] : 0.5 * (values[m - 1] + values[m]);
    }
}
