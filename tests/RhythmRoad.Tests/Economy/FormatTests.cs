/*
 * Pins down how coin amounts are shortened for the counter and for buttons, each checked under a
 * named culture so that the machine's own settings cannot change the result.
 */
using System.Globalization;
using Xunit;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Economy;

public class FormatTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1250 gives 1.2K, and 999999 stays 999.9K instead of becoming
    /// 1M. A zero decimal is dropped, so 1099 shows as 1K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_099, "1K")]
    [InlineData(1_100, "1.1K")]
    [InlineData(1_250, "1.2K")]
    [InlineData(999_999, "999.9K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.2M")]
    [InlineData(2_000_000, "2M")]
    public void Counter_texts_truncate_to_one_decimal(int num, string text)
        => Assert.Equal(text, InCulture("en-US", () => FormatManager.FormatNumberForCounter(num)));

    /// <summary>
    /// Below 100000 the decimal is kept, so 99999 gives 99.9K; from there on it is cut, so 999999
    /// gives 999K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1_500, "1.5K")]
    [InlineData(99_999, "99.9K")]
    [InlineData(100_000, "100K")]
    [InlineData(250_000, "250K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    public void Button_texts_use_whole_thousands_from_100K(int num, string text)
        => Assert.Equal(text, InCulture("en-US", () => FormatManager.FormatNumberForButtons(num)));

    [Theory]
    [InlineData("de-DE", 1_250, "1,2K", "1,2K")]
    [InlineData("fr-FR", 1_234_567, "1,2M", "1,2M")]
    [InlineData("de-DE", 2_000_000, "2M", "2M")]
    [InlineData("de-DE", 250_000, "250K", "250K")]
    [InlineData("de-DE", 1_500, "1,5K", "1,5K")]
    public void Decimal_separator_follows_the_player_culture(string culture, int num, string counter, string button)
    {
        Assert.Equal(counter, InCulture(culture, () => FormatManager.FormatNumberForCounter(num)));
        Assert.Equal(button, InCulture(culture, () => FormatManager.FormatNumberForButtons(num)));
    }

    /// <summary>
    /// Restores the former culture even when the call throws, so later tests on the same thread are
    /// not affected.
    /// </summary>
    static string InCulture(string name, Func<string> f)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
