/*
 * Checks a money pile from filling to pay-out: how an amount becomes cash bundles, where they
 * land, how a player with a wallet empties the pile, and what the save holds afterwards. A test
 * builds the pile with Pile, adds money, then advances the simulated world so that movement and
 * zone detection can happen. PlayerWithSavedMoney supplies the payee, and MoneyOnDisk reads both
 * balances back, so a payment can be checked as a transfer. The pile finds its saved money by the
 * id and ranch it is given before activation.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

public sealed class MoneyRewarderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts in its own world.
    /// </summary>
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly Vector3 _pileAt = new(3, 0, 3);
    private static readonly Vector3 _away = new(30, 0.5f, 30);

    /// <summary>
    /// The object stays inactive until the zone, Id and Ranch are set, so the component wakes with
    /// its save key and trigger in place. Calling this again with the same id after a restart
    /// brings the saved pile back.
    /// </summary>
    private static MoneyRewarder Pile(string id = "desk_tips", Ranch ranch = Ranch.ranch1)
    {
        var go = new GameObject("pile");
        go.SetActive(false);
        go.Transform.Position = _pileAt;
        Detector.CreateZone("PickUp", go.Transform, Vector3.Zero, new Vector3(2, 2, 2));
        var pile = go.AddComponent<MoneyRewarder>();
        pile.Id = id;
        pile.Ranch = ranch;
        go.SetActive(true);
        return pile;
    }

    private static void Ground()
    {
        // The box is one unit thick and centred at -0.5, so its top face lies at height 0, level
        // with _pileAt.
        var go = new GameObject("ground") { Layer = GameLayers.Environment };
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    /// <summary>The player record's money and the pile's tip jar, as written on the disk.</summary>
    private (int Wallet, int Pile) MoneyOnDisk(string pileId = "desk_tips")
    {
        var file = _t.OnDisk();
        return (file.PlayerSave.Money, file.GetRanchSave(Ranch.ranch1).GetTipJarSaveData(pileId)?.Money ?? 0);
    }

    /// <summary>
    /// The money goes into the save before the Wallet is added, because the wallet starts from the
    /// saved amount. It sits on a child object, so tests move the player through the wallet's
    /// parent.
    /// </summary>
    private Wallet PlayerWithSavedMoney(int money, Vector3 at)
    {
        SaveManager.SaveData.PlayerSave.Money = money;
        SaveManager.SaveToDisk();
        var player = DetectorTestWorld.Walker("player", at);
        var holder = new GameObject("Wallet");
        holder.Transform.SetParent(player.Transform, false);
        return holder.AddComponent<Wallet>();
    }

    /// <summary>
    /// The rows fit 1 + 9 * amount / 2500, rounded and capped at ten: 700 gives 3.52, so 4 bundles,
    /// and 100 gives 1.36, so 1. Even an amount of 0 makes one bundle.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 1)]
    [InlineData(700, 4)]
    [InlineData(1250, 6)]
    [InlineData(2500, 10)]
    [InlineData(100000, 10)]
    public void BundlesGrowFromOneToTenWithTheAmount(int amount, int bundles)
    {
        Assert.Equal(bundles, MoneyRewarder.BundlesFor(amount));
        var pile = Pile();
        pile.AddMoney(amount);
        Assert.Equal(bundles, pile.CashStacks.Count);
        Assert.Equal(amount, pile.Money);
    }

    [Fact]
    public void AFullPileReturnsItsOldestBundlesToMakeRoom()
    {
        var pile = Pile();
        // Four times ten bundles plus eight single ones make 48. The 1111 below adds five, which
        // would be 53, so the three oldest leave to keep the limit of 50; 45 old ones remain and
        // the money total loses nothing.
        for (var i = 0; i < 4; i++) pile.AddMoney(2500);
        for (var i = 0; i < 8; i++) pile.AddMoney(100);
        Assert.Equal(48, pile.CashStacks.Count);
        var before = pile.CashStacks.ToList();

        pile.AddMoney(1111);
        Assert.Equal(50, pile.CashStacks.Count);
        Assert.Equal(before.Skip(3), pile.CashStacks.Take(45));
        Assert.Equal(4 * 2500 + 8 * 100 + 1111, pile.Money);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BundlesJumpFromTheOriginAndSettleJustAboveTheGroundBelow(bool ground)
    {
        if (ground) Ground();
        var pile = Pile();
        pile.AddMoney(2500, cashOrigin: new Vector3(0, 2, 0));
        Assert.All(pile.CashStacks, c => Assert.Equal(new Vector3(0, 2, 0), c.Transform.Position));

        _t.Seconds(0.75f);
        Assert.All(pile.CashStacks, c =>
        {
            Assert.True(c.OnGround);
            // Without ground they stay at the pile's own height rather than hanging ten units up.
            Assert.Equal(_pileAt.Y + 0.1f, c.OriginalPos.Y, 3);
            // The radius check is horizontal, with a small float tolerance. The live height is
            // checked as a range, since a settled bundle may be up to 0.2 above its resting place.
            Assert.True(MathX.DistanceXZ(c.OriginalPos, _pileAt) <= pile.SpawnRadius + 1e-4f);
            Assert.InRange(c.Transform.Position.Y - c.OriginalPos.Y, 0f, 0.2f + 1e-4f);
        });
    }

    [Fact]
    public void PickingUpPaysTheWholePileIntoTheWalletAndTheMoneyStaysConservedOnDisk()
    {
        Ground();
        var pile = Pile();
        pile.AddMoney(700, cashOrigin: _pileAt + new Vector3(0, 2, 0));
        var wallet = PlayerWithSavedMoney(50, _away);
        Assert.Equal((50, 700), MoneyOnDisk());
        _t.Seconds(1f);
        Assert.True(pile.PlayerDetector!.GameObject.ActiveSelf);
        // Copied now because the payment clears CashStacks, while the bundles are still watched
        // below until they switch off.
        var bundles = pile.CashStacks.ToList();

        wallet.Transform.Parent!.Position = _pileAt + new Vector3(0, 0.5f, 0);
        _t.Seconds(0.3f);
        Assert.Equal(750, wallet.Money);
        Assert.Equal(0, pile.Money);
        Assert.Empty(pile.CashStacks);
        Assert.False(pile.PlayerDetector.GameObject.ActiveSelf);
        Assert.Equal((750, 0), MoneyOnDisk());

        Assert.True(_t.FramesUntil(() => bundles.All(b => !b.GameObject.ActiveInHierarchy), 64 * 5));
        // 700 makes four bundles, matched by four sounds in this order.
        Assert.Equal(new[] { "Pop", "Pop", "Pop", "MoneyGet" }, _t.Sounds);

        // The zone is off until money comes again.
        wallet.Transform.Parent!.Position = _away;
        _t.Frames(2);
        pile.AddMoney(10);
        Assert.True(pile.PlayerDetector.GameObject.ActiveSelf);
        wallet.Transform.Parent!.Position = _pileAt + new Vector3(0, 0.5f, 0);
        _t.Seconds(0.3f);
        Assert.Equal(760, wallet.Money);
    }

    [Fact]
    public void APileComesBackAfterARestartAndPaysWhatItHeld()
    {
        Pile().AddMoney(700);
        _t.Restart();

        var pile = Pile();
        Assert.Equal(700, pile.Money);
        Assert.Equal(4, pile.CashStacks.Count);
        Assert.True(pile.PlayerDetector!.GameObject.ActiveSelf);

        var wallet = PlayerWithSavedMoney(0, _pileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.3f);
        Assert.Equal(700, wallet.Money);
        Assert.Equal((700, 0), MoneyOnDisk());
    }

    [Fact]
    public void WithoutAWalletNothingIsTakenAndThePileStaysLive()
    {
        var pile = Pile();
        pile.AddMoney(100);
        DetectorTestWorld.Walker("walletless", _pileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.5f);
        Assert.Equal(100, pile.Money);
        Assert.Single(pile.CashStacks);
        Assert.True(pile.PlayerDetector!.GameObject.ActiveSelf);
    }

    [Fact]
    public void DisappearEmptiesThePileWithoutPayingAndTheBarnTutorialHearsOfAPickUp()
    {
        var tutorial = RunningTutorial.Start(TutorialFlags.ftue_barn, TutorialStepIds.ActivityReward);
        var pile = Pile();
        pile.AddMoney(2500);
        pile.Disappear();
        Assert.Equal(0, pile.Money);
        Assert.Empty(pile.CashStacks);
        Assert.False(pile.PlayerDetector!.GameObject.ActiveSelf);
        Assert.Equal(0, MoneyOnDisk().Pile);
        // Emptying the pile this way must not count as a pick-up, so the tutorial step is still
        // waiting; the real collection of 20 below completes it.
        Assert.Equal(TutorialStepIds.ActivityReward, TutorialManager.GetCurrentStep()?.Id);

        pile.AddMoney(20);
        PlayerWithSavedMoney(0, _pileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.3f);
        Assert.Equal(new[] { TutorialStepIds.ActivityReward }, RunningTutorial.Completed(tutorial));
        Assert.Equal(RunningTutorial.EndStep, TutorialManager.GetCurrentStep()?.Id);
    }
}
