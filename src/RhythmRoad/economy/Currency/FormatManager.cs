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

    /// <summary>The counter texts made so far, by <see cref="CounterKey"/>, for the decimal
    /// separator they were made with: a counter that counts up writes a text every frame, and
    /// each text it shows is made once per process.</summary>
    static readonly Dictionary<int, string> counterTexts = new();
    static string counterSeparator;

    /// <summary><see cref="FormatNumberForCounter"/>'s text of <paramref name="num"/>, made the
    /// first time it is asked for and kept.</summary>
    public static string CounterText(int num)
    {
        KeepSeparator();
        int key = CounterKey(num);
        if (!counterTexts.TryGetValue(key, out var text)) counterTexts[key] = text = FormatNumberForCounter(num);
        return text;
    }

    /// <summary>Makes every counter text between <paramref name="from"/> and <paramref name="to"/>
    /// (either order) in advance, so a count-up over them makes none while it runs.</summary>
    public static void MakeCounterTexts(int from, int to)
    {
        if (from > to) (from, to) = (to, from);
        long num = from;
        while (num <= to)
        {
            CounterText((int)num);
            // The next amount with another text: the next unit, tenth of a thousand or tenth of a million.
            long step = num >= 1_000_000 ? 100_000 : num >= 1_000 ? 100 : 1;
            num = num >= 1_000 ? (num / step + 1) * step : num + 1;
        }
    }

    /// <summary>What the counter text of <paramref name="num"/> depends on: the amount below a
    /// thousand, its tenths of a thousand below a million, its tenths of a million beyond (the
    /// three ranges of keys do not overlap).</summary>
    static int CounterKey(int num)
        => num >= 1_000_000 ? 2_000_000 + num / 100_000 : num >= 1_000 ? 1_000_000 + num / 100 : num;

    /// <summary>Texts made with another decimal separator are dropped.</summary>
    static void KeepSeparator()
    {
        var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (ReferenceEquals(separator, counterSeparator) || separator == counterSeparator) return;
        counterTexts.Clear();
        counterSeparator = separator;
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
