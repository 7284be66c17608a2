/*
 * Pins how sums are shown: grouped digits below ten million, then a short form with a unit letter.
 */
using Hoofhaven.Game.Economy;

namespace Hoofhaven.Tests.Game;

public sealed class MoneyTextTests
{
    /// <summary>
    /// The short form keeps at most one decimal and drops a zero one: 12,345,678 is 12.345678
    /// million, shown as 12.3M, while three trillion is plain 3T. Negative sums follow the same
    /// thresholds by size.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(12345, "12,345")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(9999999, "9,999,999")]
    [InlineData(10000000, "10M")]
    [InlineData(12345678, "12.3M")]
    [InlineData(19990000, "19.9M")] // cut, never rounded up past what is in the wallet
    [InlineData(999999999, "999.9M")]
    [InlineData(1250000000, "1.2B")]
    [InlineData(2147483647, "2.1B")]
    [InlineData(-1500, "-1,500")]
    [InlineData(-12345678, "-12.3M")]
    [InlineData(3000000000000, "3T")]
    public void SumsReadGroupedThenShort(long amount, string shown) => Assert.Equal(shown, MoneyText.Format(amount));
}
