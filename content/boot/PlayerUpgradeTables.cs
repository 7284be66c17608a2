using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;


namespace Hoofhaven.Content.Boot;

/*
 * The player's upgrade tables until the upgrade shop brings its own: a value and a price per level
 * (levels from 1; level 1 is free) and, for the horse-follow table, the boxes bought that each
 * level needs. Values stay at the last level's when asked beyond the table.
 */
public sealed class PlayerUpgradeTable : ILockedStatUpgradePath
{
    private readonly float[] _values;
    private readonly int[] _prices;
    private readonly int[] _unlocks;

    public PlayerUpgradeTable(float[] values, int[] prices, int[]? unlocks = null)
    {
        _values = values;
        _prices = prices;
        _unlocks = unlocks ?? new int[values.Length];
    }

    public int Levels => _values.Length;
    public bool CanUpgradeToLevel(int level) => level >= 1 && level <= _values.Length;
    public int GetPriceForLevel(int level) => _prices[Index(level, _prices.Length)];
    public float GetValueAtLevel(int level) => _values[Index(level, _values.Length)];
    public int GetValueAtLevelAsInt(int level) => (int)MathF.Round(GetValueAtLevel(level));
    public int GetUnlockAmountAtLevel(int level) => _unlocks[Index(level, _unlocks.Length)];

    private static int Index(int level, int count) => Math.Clamp(level - 1, 0, Math.Max(0, count - 1));

    /// <summary>Pieces carried: 3 at first.</summary>
    public static PlayerUpgradeTable StackSize() => new(new float[] { 3, 4, 5, 6, 8, 10, 12 }, new[] { 0, 60, 180, 450, 900, 1800, 3600 });

    /// <summary>Walking speed, metres per second: 5 at first.</summary>
    public static PlayerUpgradeTable MoveSpeed() => new(new[] { 5f, 5.5f, 6f, 6.5f, 7f, 7.5f }, new[] { 0, 80, 240, 600, 1200, 2400 });

    /// <summary>Horses following at once: 1 at first; more need boxes bought.</summary>
    public static PlayerUpgradeTable HorseFollow() => new(new float[] { 1, 2, 3, 4 }, new[] { 0, 150, 600, 2000 }, new[] { 0, 3, 6, 10 });
}
