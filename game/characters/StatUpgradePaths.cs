using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Game.Characters;

/// <summary>What an upgrade row shows of a path besides its numbers.</summary>
public interface IUpgradePathLabels
{
    string Name { get; }
    string Icon { get; }
    string FormatValue(int level);
}

/// <summary>One level of an upgrade path: what the stat is at that level and what the level costs.</summary>
public class UpgradeValues
{
    public float Value;
    public int Price;
}

/// <summary>A level that also needs a number of horse boxes bought before it can be bought.</summary>
public sealed class LockedUpgradeValues : UpgradeValues
{
    public int UnlockAmount;
}

/*
 * A player stat's upgrade table: level L (from 1) is Path[L - 1]. Level 1 is where every player
 * starts, so its price is never asked for by a purchase. Asking for a level outside the table is a
 * caller's mistake (buyers check CanUpgradeToLevel first) and throws.
 */
public abstract class BaseStatUpgradePath<T> : IStatUpgradePath, IUpgradePathLabels where T : UpgradeValues
{
    /// <summary>Sprite id shown on the upgrade row.</summary>
    public string Icon { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>How the row writes a value ("{0}", "{0:0.#} m/s"); "one|many" picks the first for a value of 1 ("{0} horse|{0} horses").</summary>
    public string ValueFormat = "{0}";
    public T[] Path = Array.Empty<T>();

    public int Levels => Path.Length;
    public bool CanUpgradeToLevel(int level) => level >= 1 && level <= Path.Length;
    public int GetPriceForLevel(int level) => At(level).Price;
    public float GetValueAtLevel(int level) => At(level).Value;
    public int GetValueAtLevelAsInt(int level) => (int)MathF.Round(GetValueAtLevel(level), MidpointRounding.AwayFromZero);

    protected T At(int level)
    {
        if (!CanUpgradeToLevel(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, $"{Name} has levels 1 to {Path.Length}.");
        return Path[level - 1];
    }

    /// <summary>The value of <paramref name="level"/> written for the player.</summary>
    public string FormatValue(int level)
    {
        var value = GetValueAtLevel(level);
        var format = ValueFormat;
        var bar = format.IndexOf('|');
        if (bar >= 0) format = value == 1f ? format[..bar] : format[(bar + 1)..];
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException)
        {
            Log.Warning($"StatUpgradePath : '{ValueFormat}' of {Name} is not a value format; writing the plain value.");
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Stack size and move speed: a value and a price per level.</summary>
public sealed class SimpleStatUpgradePath : BaseStatUpgradePath<UpgradeValues> { }

/// <summary>Horses following: each level also needs a number of boxes bought.</summary>
public sealed class LockedStatUpgradePath : BaseStatUpgradePath<LockedUpgradeValues>, ILockedStatUpgradePath
{
    /// <summary>Sprite id of what unlocks the levels (a horse box).</summary>
    public string DependencyIcon = "";

    public int GetUnlockAmountAtLevel(int level) => At(level).UnlockAmount;
}
