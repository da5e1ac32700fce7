/*
 * The coin label's text is a plus sign and the total, and a repeated request returns the same
 * string object.
 */
using Zarvo.Application.Screens;

namespace RhythmRoad.Tests.Core;

public sealed class CoinLabelTests
{
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    [InlineData(125, "+125")]
    public void The_coin_label_text_of_a_total_is_built_once(int coins, string text)
    {
        var first = Game.CoinText(coins);
        Assert.Equal(text, first);
        Assert.Same(first, Game.CoinText(coins));
    }
}
