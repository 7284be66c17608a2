using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Characters;

// What characters need from parts of the game written elsewhere (horses, the carried stack, the
// wallet, the upgrade tables). Those types implement these when they arrive.

/// <summary>A horse that can follow a worker; it takes the worker's nextFollowTransform as its target.</summary>
public interface IHorseFollower
{
    GameObject GameObject { get; }
    void StartFollowing(Worker worker);
}

/// <summary>The resources a worker carries: a child of the worker.</summary>
public interface ICarriedStack
{
    Transform Transform { get; }
    bool IsCarrying { get; }
    int MaxSize { get; set; }
    event Action? OnPickup;
    event Action? OnPutdown;
}

/// <summary>The player's money.</summary>
public interface IWallet
{
    /// <summary>Takes <paramref name="price"/> if there is enough; false and nothing taken otherwise.</summary>
    bool TryBuy(int price);
    /// <summary>Writes the amount into the player's save record.</summary>
    void Save();
}

/// <summary>The value and price of each level of one stat, levels counted from 1.</summary>
public interface IStatUpgradePath
{
    int Levels { get; }
    bool CanUpgradeToLevel(int level);
    int GetPriceForLevel(int level);
    float GetValueAtLevel(int level);
    int GetValueAtLevelAsInt(int level);
}

/// <summary>An upgrade path whose levels also need a number of horse boxes bought.</summary>
public interface ILockedStatUpgradePath : IStatUpgradePath
{
    int GetUnlockAmountAtLevel(int level);
}

/// <summary>
/// Whether player input is on. The game manager will own this flag (enable/disable input) and set it
/// here; until then it starts on. The player's brain gives no direction while it is off.
/// </summary>
public static class PlayerInputGate
{
    private sealed class Flag { public bool Enabled = true; }

    public static bool Enabled
    {
        get => World.Current.State<Flag>().Enabled;
        set => World.Current.State<Flag>().Enabled = value;
    }
}
