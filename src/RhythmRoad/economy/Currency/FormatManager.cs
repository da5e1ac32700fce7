using System.Globalization;

namespace Zarvo.Application.Managers;

/// <summary>
/// Short texts of coin amounts for the counter and for price buttons: "K" for thousands and
/// "M" for millions with one truncated decimal (never rounded up), written with the player's
/// decimal separator; amounts below a thousand as plain integers.
/// </summary>
public static class FormatManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe() { }

    /// <summary>The counter text: 1,250 gives "1.2K", 999,999 "999.9K", 1,234,567 "1.2M",
    /// 2,000,000 "2M".</summary>
    public static string FormatNumberForCounter(int num)
    {
        if (num >= 1_000_000) return Tenths(num / 100_000, "M");
        if (num >= 1_000) return Tenths(num / 100, "K");
        return Whole(num);
    }

    /// <summary>The price text: as the counter, except that from 100,000 on the thousands are
    /// whole (250,000 gives "250K", 999,999 "999K").</summary>
    public static string FormatNumberForButtons(int num)
    {
        if (num >= 1_000_000) return Tenths(num / 100_000, "M");
        if (num >= 100_000) return Whole(num / 1_000) + "K";
        if (num >= 1_000) return Tenths(num / 100, "K");
        return Whole(num);
    }

    /// <summary><paramref name="tenths"/> / 10 in its shortest form ("12" → "1.2", "20" → "2"),
    /// then the suffix. Done on integers so no float rounding can creep in.</summary>
    static string Tenths(int tenths, string suffix)
    {
        int whole = tenths / 10, digit = tenths % 10;
        if (digit == 0) return Whole(whole) + suffix;
        return Whole(whole) + CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator
               + (char)('0' + digit) + suffix;
    }

    static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
