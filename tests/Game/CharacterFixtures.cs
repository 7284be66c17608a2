using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Tests.Game;

/// <summary>An upgrade table: one (value, price, boxes needed) row per level.</summary>
public sealed class TablePath : ILockedStatUpgradePath
{
    /// <summary>
    /// Levels count from 1 and rows from 0, so level 2 is _rows[1]. Only CanUpgradeToLevel accepts
    /// any number; the getters throw for a level outside the table, so ask it first.
    /// </summary>
    private readonly (float value, int price, int unlock)[] _rows;
    public TablePath(params (float value, int price, int unlock)[] rows) => _rows = rows;
    public int Levels => _rows.Length;
    public bool CanUpgradeToLevel(int level) => level >= 1 && level <= _rows.Length;
    public int GetPriceForLevel(int level) => _rows[level - 1].price;
    public float GetValueAtLevel(int level) => _rows[level - 1].value;
    /// <summary>
    /// MathF.Round sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetValueAtLevelAsInt(int level) => (int)MathF.Round(_rows[level - 1].value);
    public int GetUnlockAmountAtLevel(int level) => _rows[level - 1].unlock;
}

public sealed class TestWallet : Component, IWallet
{
    public int Money;
    public int Saves;
    public bool TryBuy(int price)
    {
        // Having exactly the price is enough: 500 buys at 500 and leaves 0. A refusal leaves Money
        // as it was.
        if (Money < price) return false;
        Money -= price;
        return true;
    }
    public void Save() => Saves++;
}

public sealed class TestStack : Component, ICarriedStack
{
    public bool IsCarrying { get; set; }
    public int MaxSize { get; set; }
    public event Action? OnPickup;
    public event Action? OnPutdown;
    public void Pickup() => OnPickup?.Invoke();
    public void Putdown() => OnPutdown?.Invoke();
}

/// <summary>A horse that follows whatever it is told to, and can be ridden.</summary>
public sealed class TestHorse : Component, IHorseFollower
{
    public Transform? Target;
    /// <summary>
    /// Reads the worker's follow point once, at the call. When the chain changes, the horse keeps
    /// its old target until it is told to follow again.
    /// </summary>
    public void StartFollowing(Worker worker) => Target = worker.NextFollowTransform;
}

/// <summary>The input rig plus the player's brain, a joystick and a way to make players.</summary>
public sealed class CharacterRig : IDisposable
{
    public readonly InputTestRig Input = new();
    public readonly VirtualJoystick Joystick;
    public readonly TouchInputBrain Brain;

    public CharacterRig()
    {
        Joystick = Input.AddJoystick(new Vector2(200, 200));
        Brain = new GameObject("brain").AddComponent<TouchInputBrain>();
        Brain.AssignedJoystick = Joystick;
    }

    public World World => Input.World;

    public static readonly TablePath Speeds = new((4, 0, 0), (6, 200, 0), (8, 500, 0));
    public static readonly TablePath Stacks = new((4, 0, 0), (6, 200, 0), (8, 500, 0));
    public static readonly TablePath Follows = new((1, 0, 0), (2, 100, 5), (3, 300, 8));

    public Player MakePlayer(int money = 0, Vector3? at = null)
    {
        var go = new GameObject("player");
        // Kept inactive while it is put together, so that activation at the end finds the
        // components, stack, wallet and upgrade paths in place. Activating earlier would start a
        // player without its tables.
        go.SetActive(false);
        go.Transform.Position = at ?? Vector3.Zero;
        go.AddComponent<Animator>();
        var body = go.AddComponent<CharacterController>();
        body.Center = new Vector3(0, 1, 0);
        body.CollisionMask = GameLayers.MoverSolids;
        go.AddComponent<CharacterControllerMovement>();
        var stack = new GameObject("stack");
        stack.Transform.SetParent(go.Transform, false);
        stack.Transform.LocalPosition = new Vector3(0, 1, -0.5f);
        stack.AddComponent<TestStack>();
        var wallet = new GameObject("wallet");
        wallet.Transform.SetParent(go.Transform, false);
        wallet.AddComponent<TestWallet>().Money = money;
        wallet.SetActive(false); // found even when inactive
        var p = go.AddComponent<Player>();
        p.StackSizeUpgradePath = Stacks;
        p.MoveSpeedUpgradePath = Speeds;
        p.HorseFollowUpgradePath = Follows;
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// The cast holds only for players from MakePlayer, which gives them a TestWallet; another
    /// IWallet would throw.
    /// </summary>
    public static TestWallet WalletOf(Player p) => (TestWallet)p.Wallet!;
    public static TestStack StackOf(Player p) => (TestStack)p.Stack!;

    public void Dispose() => Input.Dispose();
}
