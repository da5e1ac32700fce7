using System.Globalization;
using Zarvo.Managers;

namespace Zarvo;

/// <summary>
/// Wall-clock time in whole units since 1970-01-01 00:00:00 of the device's LOCAL date and
/// time (not UTC), so a stored timestamp follows changes of the clock or time zone. Seconds,
/// minutes, hours and days are 32-bit ints (fraction dropped), milliseconds 64-bit.
/// </summary>
public static class Times
{
    static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    static readonly Func<DateTime> deviceClock = () => DateTime.Now;

    /// <summary>The local clock: the device's, unless a fixture put its own in place
    /// (<see cref="Overrides.LocalNow"/>).</summary>
    static DateTime LocalNow() => (Overrides.LocalNow ?? deviceClock)();

    static TimeSpan SinceEpoch() => DateTime.SpecifyKind(LocalNow(), DateTimeKind.Unspecified) - epoch;

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, whatever the device's time zone: the
    /// time stamp of an analytics event, which a server compares across devices.</summary>
    public static long UtcMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static int NowSeconds() => (int)SinceEpoch().TotalSeconds;
    public static long NowMilliseconds() => (long)SinceEpoch().TotalMilliseconds;
    public static int NowMinutes() => (int)SinceEpoch().TotalMinutes;
    public static int NowHours() => (int)SinceEpoch().TotalHours;
    public static int NowDays() => (int)SinceEpoch().TotalDays;

    public static int Seconds(int count) => count;
    public static int Minutes(int count) => count * 60;
    public static int Hours(int count) => count * 3600;
    public static int Days(int count) => count * 86400;
    public static long Milliseconds(long count) => count;

    public static bool IsSecondsElapsedSince(long time, int count) => NowSeconds() - time >= count;
    public static bool IsMinutesElapsedSince(long time, int count) => NowSeconds() - time >= (long)count * 60;
    public static bool IsDaysElapsedSince(long time, int count) => NowSeconds() - time >= (long)count * 86400;
    public static bool IsMillisecondsElapsedSince(long time, long count) => NowMilliseconds() - time >= count;

    // The same, with the time read as the int stored under the key `index` (0 when absent).
    public static bool IsSecondsElapsedSince(string index, int count) => IsSecondsElapsedSince(StorageManager.GetInt(index, 0), count);
    public static bool IsMinutesElapsedSince(string index, int count) => IsMinutesElapsedSince(StorageManager.GetInt(index, 0), count);
    public static bool IsHoursElapsedSince(string index, int count) => NowSeconds() - (long)StorageManager.GetInt(index, 0) >= (long)count * 3600;
    public static bool IsDaysElapsedSince(string index, int count) => IsDaysElapsedSince(StorageManager.GetInt(index, 0), count);

    // Parts of the time left until the timestamp `time`, in 32-bit arithmetic with division
    // toward zero: a passed time gives zero or negative parts. Each part reads the clock again.

    public static int HoursLeft(int time) => unchecked(time - NowSeconds()) / 3600;

    public static int MinutesLeft(int time)
    {
        int left = unchecked(time - NowSeconds());
        return (left - left / 3600 * 3600) / 60;
    }

    public static int SecondsLeft(int time)
    {
        int left = unchecked(time - NowSeconds());
        int belowHour = left - left / 3600 * 3600;
        return belowHour - belowHour / 60 * 60;
    }

    /// <summary>The value as decimal text, with a leading 0 when it is 9 or less (5 → "05", −3 → "0-3").</summary>
    public static string Decorate(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return value > 9 ? text : "0" + text;
    }
}
