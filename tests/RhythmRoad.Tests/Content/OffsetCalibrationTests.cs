/*
 * Checks the arithmetic that turns taps against a metronome into an audio offset in milliseconds.
 * TapError measures one tap against its nearest click, Compute reduces a list of such errors to an
 * offset with counts of kept and dropped taps, and Clamp holds an offset to -500 to 500. The cases
 * pin the borders: at least eight kept taps, a distance of 100 ms, the last 32 taps.
 */
using Zarvo.Audio;

namespace RhythmRoad.Tests.Content;

/// <summary>The calibration's rule: a tap's error against the nearest click, the outliers
/// dropped against the median of all taps, the median of the rest as the offset.</summary>
public class OffsetCalibrationTests
{
    static double[] Repeat(double value, int n) => Enumerable.Repeat(value, n).ToArray();

    /// <summary>
    /// In the early case the sorted middle pair is -41 and -40, whose mean of -40.5 rounds to -41.
    /// In the outlier case the median of ten taps is 5; three lie over 100 ms away, and the seven
    /// left are too few for an offset.
    /// </summary>
    public static TheoryData<string, double[], bool, int, int, int> Taps => new()
    {
        // name, tap errors (ms), an offset?, offset, kept, dropped
        { "no taps", [], false, 0, 0, 0 },
        { "seven taps are not enough", Repeat(30, 7), false, 0, 7, 0 },
        { "eight taps on the click", Repeat(0, 8), true, 0, 8, 0 },
        { "late taps with jitter: the median of eight is the mean of the middle two", [118, 122, 125, 115, 121, 119, 124, 116], true, 120, 8, 0 },
        { "early taps: negative, half a millisecond rounded away from 0", [-40, -42, -38, -45, -41, -39, -43, -37], true, -41, 8, 0 },
        { "an odd count: the middle tap", [10, 12, 11, 13, 9, 14, 8, 15, 7], true, 11, 9, 0 },
        { "a tap far off is dropped, not averaged in", [20, 22, 18, 21, 19, 23, 17, 20, 400], true, 20, 8, 1 },
        { "exactly 100 ms from the median is kept, 100.5 dropped", [.. Repeat(0, 8), 100, -100.5], true, 0, 9, 1 },
        { "a late player: every tap far from the click and all kept", [210, 205, 215, 208, 212, 206, 214, 209], true, 210, 8, 0 },
        { "outliers can leave too few", [.. Repeat(5, 7), 300, 310, -250], false, 0, 7, 3 },
        { "half the taps on another beat: the median decides which half is kept", [.. Repeat(40, 9), .. Repeat(-400, 8)], true, 40, 9, 8 },
        { "only the last 32 taps count", [.. Repeat(300, 8), .. Repeat(50, 32)], true, 50, 32, 0 },
        { "values past the range give its end", Repeat(640, 8), true, 500, 8, 0 },
        { "a non-finite tap is no tap", [.. Repeat(-12, 8), double.NaN, double.PositiveInfinity], true, -12, 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Taps_give_the_median_of_those_within_100_ms_of_the_median_of_all(string name, double[] errors, bool hasOffset, int offset, int kept, int dropped)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // not used.
        _ = name;
        var r = OffsetCalibration.Compute(errors);
        Assert.Equal((hasOffset, offset, kept, dropped), (r.HasOffset, r.OffsetMilliseconds, r.Kept, r.Dropped));
    }

    /// <summary>
    /// Times are in seconds and errors in milliseconds, from -500 up to but not including 500: 2.98
    /// is 0.02 s before click 3 and gives -20, and 3.5 counts towards click 4.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(1.02, 20.0)]
    [InlineData(2.98, -20.0)]
    [InlineData(10.25, 250.0)]
    [InlineData(4.4999, 499.9)]       // just before half a beat: late
    [InlineData(3.5, -500.0)]         // half a beat: early of the next click
    [InlineData(-0.1, -100.0)]
    public void A_taps_error_is_against_the_nearest_click_a_second_apart(double time, double expected)
        => Assert.Equal(expected, OffsetCalibration.TapError(time), 6);

    [Fact]
    public void The_offset_is_kept_in_its_range_and_the_rule_keeps_its_input()
    {
        Assert.Equal((-500, 500, 0), (AudioOffset.Clamp(-900), AudioOffset.Clamp(501), AudioOffset.Clamp(0)));
        // Deliberately unsorted, so that sorting in place would change the array and fail the
        // comparison.
        double[] errors = [5, 3, 4, 1, 2, 8, 7, 6];
        var copy = errors.ToArray();
        OffsetCalibration.Compute(errors);
        Assert.Equal(copy, errors);   // sorted in a buffer of its own
    }
}
