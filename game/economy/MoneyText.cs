using System.Globalization;

namespace Hoofhaven.Game.Economy;

/*
 * How a sum of money reads on screen: digits grouped in threes ("1,234,567") up to ten million,
 * then a short form with one decimal ("12.3M", "4.5B"). The short form cuts rather than rounds,
 * so the counter never shows more than the wallet holds.
 */
public static class MoneyText
{
    public const long ShortFrom = 10_000_000;

    public static string Format(long amount)
    {
        var abs = Math.Abs(amount);
        if (abs < ShortFrom) return amount.ToString("#,0", CultureInfo.InvariantCulture);
        var (unit, suffix) = abs >= 1_000_000_000_000 ? (1_000_000_000_000L, "T") : abs >= 1_000_000_000 ? (1_000_000_000L, "B") : (1_000_000L, "M");
        var tenths = abs / (unit / 10);
        var sign = amount < 0 ? "-" : "";
        return tenths % 10 == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{sign}{tenths / 10}{suffix}")
            : string.Create(CultureInfo.InvariantCulture, $"{sign}{tenths / 10}.{tenths % 10}{suffix}");
    }

    /// <summary>For number labels (<c>Text.NumberFormatter</c>).</summary>
    public static readonly Func<int, string> Formatter = n => Format(n);
}
