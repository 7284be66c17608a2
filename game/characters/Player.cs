/*
 * Turns saved upgrade levels into live stats, drives movement each frame and handles mounting,
 * dismounting and buying upgrades. CharacterAwake must run first, since it finds the movement and
 * wallet and reads the levels that the rest relies on. StartRiding and StopRiding swap the
 * movement CharacterUpdate drives, and shift the stack by opposite offsets. The three upgrade
 * methods go through TryUpgrade, which pays in Buy, raises the level, reads the new value and ends
 * in Saved.
 */
using System.Numerics;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Characters;

/*
 * The worker the person playing steers. Each frame the brain's direction goes to the current
 * movement: the player's own body, or the horse he rides. He owns the wallet and three upgrades
 * (carry capacity, walking speed, horses following), whose levels live in the player's save record;
 * an upgrade takes the next level's price from the wallet, applies the next level's value and
 * writes the levels to the save file.
 */
public sealed class Player : Worker
{
    public const string RidingParameter = "HorseRiding";
    /// <summary>While riding, the stack sits this far behind (z) and below (y) where it was, in its own frame.</summary>
    public static readonly Vector3 RidingStackOffset = new(0f, -0.5f, -1.6f);

    public IStatUpgradePath? StackSizeUpgradePath;
    public IStatUpgradePath? MoveSpeedUpgradePath;
    public ILockedStatUpgradePath? HorseFollowUpgradePath;
    /// <summary>Turning rate, degrees per second.</summary>
    public float TurnSpeed = 2160f;

    private IPlayerMovement? _currentMovement;
    private IPlayerMovement? _defaultMovement;
    private IPlayerBrain? _playerBrain;
    private IWallet? _wallet;
    private int _stackSizeLevel = 1, _moveSpeedLevel = 1, _horseFollowLevel = 1;

    public IPlayerBrain? Brain { get => _playerBrain; set => _playerBrain = value; }
    public IPlayerMovement? Movement => _currentMovement;
    /// <summary>
    /// Set through StartRiding and StopRiding; changing it directly switches neither the movement
    /// nor the stack position.
    /// </summary>
    public bool Riding { get; set; }
    public IHorseFollower? Mount { get; set; }
    public bool RidingRvHorse { get; set; }
    public IWallet? Wallet => _wallet;
    public int StackSizeLevel { get => _stackSizeLevel; set => _stackSizeLevel = value; }
    public int MoveSpeedLevel { get => _moveSpeedLevel; set => _moveSpeedLevel = value; }
    public int HorseFollowLevel { get => _horseFollowLevel; set => _horseFollowLevel = value; }

    protected override void CharacterAwake()
    {
        // Must come first: the base finds the stack and sets MaxHorsesFollowing to 1, which the
        // upgrade value below then replaces.
        base.CharacterAwake();
        _defaultMovement = GetComponent<IPlayerMovement>();
        _playerBrain ??= TouchInputBrain.Instance;
        _currentMovement = _defaultMovement;

        var save = SaveManager.SaveData.PlayerSave;
        _stackSizeLevel = LevelOn(StackSizeUpgradePath, save.StackSizeLevel, "stack size");
        _moveSpeedLevel = LevelOn(MoveSpeedUpgradePath, save.MoveSpeedLevel, "move speed");
        _horseFollowLevel = LevelOn(HorseFollowUpgradePath, save.HorseFollowLevel, "horse follow");
        if (Stack != null && StackSizeUpgradePath != null) Stack.MaxSize = StackSizeUpgradePath.GetValueAtLevelAsInt(_stackSizeLevel);
        if (HorseFollowUpgradePath != null) MaxHorsesFollowing = HorseFollowUpgradePath.GetValueAtLevelAsInt(_horseFollowLevel);
        if (MoveSpeedUpgradePath != null) Speed = MoveSpeedUpgradePath.GetValueAtLevel(_moveSpeedLevel);

        _wallet = GetComponentInChildren<IWallet>(includeInactive: true);
    }

    // A damaged save may hold a level the table does not have; play on at the nearest one.
    private static int LevelOn(IStatUpgradePath? path, int level, string what)
    {
        // An empty table has to leave here, because Math.Clamp throws when its upper bound (0) is
        // below its lower bound (1).
        if (path == null || path.Levels < 1 || path.CanUpgradeToLevel(level)) return level;
        // With a table of 5 levels, a saved 9 becomes 5 and a saved 0 becomes 1.
        var clamped = Math.Clamp(level, 1, path.Levels);
        Log.Warning($"Player : saved {what} level {level} is not in its upgrade table; using {clamped}.");
        return clamped;
    }

    protected override void CharacterUpdate()
    {
        base.CharacterUpdate();
        // The brain may wake after the player (scene order); pick it up once it exists.
        _playerBrain ??= TouchInputBrain.Peek();
        var direction = _playerBrain?.GetMovementDirection() ?? Vector2.Zero;
        // Speed is the player's own even when the movement belongs to the horse, so the speed
        // upgrade counts while riding too.
        _currentMovement?.Move(direction, Speed, TurnSpeed);
        // Runs after the base update, which turns the carry layer on when the stack starts to
        // fill; while riding it is put back to 0 in the same frame.
        if (Riding && Animator != null && Animator.GetLayerWeight(CarryLayer) != 0f) Animator.SetLayerWeight(CarryLayer, 0f);
    }

    protected override void OnPickup()
    {
        if (!Riding) Animator?.SetTrigger("Pickup");
        HapticsManager.Haptic(HapticTypes.MediumImpact);
    }

    protected override void OnPutdown()
    {
        if (!Riding) Animator?.SetTrigger("Putdown");
        HapticsManager.Haptic(HapticTypes.MediumImpact);
    }

    // ---- riding ----

    public void StartRiding(IHorseFollower horse, bool rVhorse)
    {
        // Mounting again without dismounting would push the stack back twice.
        if (Riding) StopRiding();
        var horseMovement = horse.GameObject.GetComponent<IPlayerMovement>();
        if (horseMovement == null) Log.Warning($"Player : {horse.GameObject.Name} has no movement to ride with; walking on foot.");
        _currentMovement = horseMovement ?? _defaultMovement;
        Animator?.SetBool(RidingParameter, true);
        // Takes the mount out of the chain and re-links the remaining horses, so the worker no
        // longer leads the horse he sits on.
        ReleaseHorse(horse);
        Riding = true;
        Mount = horse;
        RidingRvHorse = rVhorse;
        MoveStack(RidingStackOffset);
    }

    public void StopRiding()
    {
        if (!Riding) return;
        _currentMovement = _defaultMovement;
        Animator?.SetBool(RidingParameter, false);
        Riding = false;
        RidingRvHorse = false;
        Mount = null;
        // Undoes the shift made on mounting; a second call never gets here because Riding is
        // already false.
        MoveStack(-RidingStackOffset);
        // The base update sets this layer only when Carrying changes, so a stack still loaded
        // after the ride needs it restored here.
        if (Carrying) Animator?.SetLayerWeight(CarryLayer, 1f);
    }

    private void MoveStack(Vector3 localOffset)
    {
        var t = Stack?.Transform;
        // The offset is turned by the stack's current rotation, so "behind" follows the way the
        // stack faces, not a world axis.
        if (t != null) t.Position += Vector3.Transform(localOffset, t.Rotation);
    }

    // ---- upgrades ----

    public bool UpgradeCarry()
    {
        if (StackSizeUpgradePath == null) return false;
        // A property cannot be passed by ref, so the size goes through a local and is written back
        // only after a successful purchase.
        var max = Stack?.MaxSize ?? 0;
        if (!TryUpgrade(StackSizeUpgradePath, ref _stackSizeLevel, ref max)) return false;
        if (Stack != null) Stack.MaxSize = max;
        // The level has already gone up here, so going from 2 to 3 reports level 3 and the price
        // of level 3, the one just paid.
        GameAnalytics.PlayerUpgraded("stack", _stackSizeLevel, StackSizeUpgradePath.GetPriceForLevel(_stackSizeLevel));
        return true;
    }

    public bool UpgradeSpeed()
    {
        if (MoveSpeedUpgradePath == null || !TryUpgrade(MoveSpeedUpgradePath, ref _moveSpeedLevel, ref Speed)) return false;
        GameAnalytics.PlayerUpgraded("speed", _moveSpeedLevel, MoveSpeedUpgradePath.GetPriceForLevel(_moveSpeedLevel));
        // Calls StartFollowing again on the horses in the chain, once Speed holds its new value.
        UpdateHorseFollowingList();
        return true;
    }

    public bool UpgradeHorseFollow()
    {
        var path = HorseFollowUpgradePath;
        // Checked before the unlock amount is read, since asking the table for a level past its
        // end throws.
        if (path == null || !path.CanUpgradeToLevel(_horseFollowLevel + 1)) return false;
        if (SaveManager.SaveData.GetTotalBoxesBought() < path.GetUnlockAmountAtLevel(_horseFollowLevel + 1)) return false;
        if (!TryUpgrade(path, ref _horseFollowLevel, ref MaxHorsesFollowing)) return false;
        GameAnalytics.PlayerUpgraded("horses", _horseFollowLevel, path.GetPriceForLevel(_horseFollowLevel));
        return true;
    }

    /// <summary>
    /// Level and value stay untouched when the purchase fails. The level rises before the value is
    /// read and before saving, so both use the new level.
    /// </summary>
    private bool TryUpgrade(IStatUpgradePath path, ref int level, ref int value)
    {
        if (!Buy(path, level)) return false;
        level++;
        value = path.GetValueAtLevelAsInt(level);
        Saved();
        return true;
    }

    private bool TryUpgrade(IStatUpgradePath path, ref int level, ref float value)
    {
        if (!Buy(path, level)) return false;
        level++;
        value = path.GetValueAtLevel(level);
        Saved();
        return true;
    }

    /// <summary>
    /// The order matters: the table check guards the price lookup, which throws outside the table,
    /// and TryBuy comes last because it takes the money.
    /// </summary>
    private bool Buy(IStatUpgradePath path, int level) =>
        path.CanUpgradeToLevel(level + 1) && _wallet != null && _wallet.TryBuy(path.GetPriceForLevel(level + 1));

    private void Saved()
    {
        // The wallet cannot be null here, as Buy succeeds only with one. Its Save only updates the
        // record in memory, so it must precede SaveUpgradeLevels, whose disk write then holds both
        // money and levels.
        _wallet!.Save();
        SaveUpgradeLevels();
    }

    public void SaveUpgradeLevels()
    {
        var save = SaveManager.SaveData.PlayerSave;
        save.StackSizeLevel = _stackSizeLevel;
        save.MoveSpeedLevel = _moveSpeedLevel;
        save.HorseFollowLevel = _horseFollowLevel;
        SaveManager.SaveToDisk();
    }
}
