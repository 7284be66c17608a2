/*
 * Exercises a zone where a player standing in it pays for the next level bit by bit. MakeZone
 * wires a zone to its trigger and sign, and Player supplies someone with money. A test then
 * completes the trigger, runs the world for some seconds and compares level, wallet and sign. The
 * save is static state shared by the zone, the wallet and Record, so what must outlast a session
 * is read again after the rig restarts.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;


namespace Hoofhaven.Tests.Game;

public sealed class UpgradableZoneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own rig
    /// and Dispose takes it down before the next.
    /// </summary>
    private readonly DeskRig _rig = new(floor: false);
    public void Dispose() => _rig.Dispose();

    private sealed record Zone(UpgradableZone Upgradable, DeskZone Trigger, Text Price, GameObject Canvas);

    private static Zone MakeZone(Ranch ranch = Ranch.ranch1, params int[] prices)
    {
        var go = new GameObject("zone");
        // Inactive until trigger, sign and Data are in place, so that the zone comes to life fully
        // wired.
        go.SetActive(false);
        var trigger = new GameObject("trigger");
        trigger.Transform.SetParent(go.Transform, false);
        var t = trigger.AddComponent<DeskZone>();
        var canvas = new GameObject("sign");
        canvas.Transform.SetParent(go.Transform, false);
        var price = canvas.AddComponent<Text>();
        var z = go.AddComponent<UpgradableZone>();
        // The entry at index n is the price of going from level n to n + 1. With the fallback
        // table, level 1 to 2 costs 300 and level 2 to 3 costs 800, which makes 3 the last level.
        z.Data = new UpgradeZoneData { Id = "wash_upgrade", Ranch = ranch, PriceTable = prices.Length > 0 ? prices : new[] { 0, 300, 800 } };
        z.PriceText = price;
        z.UpgradeCanvas = canvas;
        go.SetActive(true);
        return new Zone(z, t, price, canvas);
    }

    private static (GameObject Player, Wallet Wallet) Player(int money)
    {
        // Set before the Wallet is added, because a new Wallet takes its opening amount from the
        // save. The Wallet sits on a child, so the zone has to find it below the object the
        // trigger reports.
        SaveManager.SaveData.PlayerSave.Money = money;
        var player = new GameObject("player");
        var wallet = new GameObject("wallet");
        wallet.Transform.SetParent(player.Transform, false);
        return (player, wallet.AddComponent<Wallet>());
    }

    /// <summary>
    /// Looks the record up afresh on each call, so after a restart it reads the reloaded save and
    /// not an object from the session before.
    /// </summary>
    private static UpgradableSaveData? Record(Ranch ranch = Ranch.ranch1) =>
        SaveManager.SaveData.GetRanchSave(ranch).GetUpgradableSaveData("wash_upgrade");

    /// <summary>
    /// The shift follows the tuned unlock numbers and is added to both prices: a Ranch2Unlock of 4
    /// gives 50 × 3 = 150, turning 300 and 800 into 450 and 950. Ranch 1 and ranch 5 keep the table
    /// as written.
    /// </summary>
    [Theory]
    [InlineData(Ranch.ranch1, 10, 10, 300, 800)]
    [InlineData(Ranch.ranch2, 10, 10, 750, 1250)]   // 50 × 9 more
    [InlineData(Ranch.ranch2, 4, 10, 450, 950)]
    [InlineData(Ranch.ranch3, 10, 10, 1250, 1750)]  // 50 × 19 more
    [InlineData(Ranch.ranch4, 10, 10, 1750, 2250)]  // 50 × 29 more
    [InlineData(Ranch.ranch5, 10, 10, 300, 800)]
    public void PricesAreShiftedUpOnLaterRanches(Ranch ranch, int ranch2Unlock, int ranch3Unlock, int toLevel2, int toLevel3)
    {
        // Tuned before the zone exists, since the sign is expected to show the shifted price as
        // soon as the zone is active.
        _rig.Tune($"{{\"Ranch2Unlock\":\"{ranch2Unlock}\",\"Ranch3Unlock\":\"{ranch3Unlock}\"}}");
        var z = MakeZone(ranch, 0, 300, 800);
        Assert.Equal((toLevel2, toLevel3), (z.Upgradable.GetPrice(1), z.Upgradable.GetPrice(2)));
        Assert.Equal(toLevel2.ToString(), z.Price.Value);
        // Out of the table: its nearest end.
        Assert.Equal(toLevel3, z.Upgradable.GetPrice(7));
    }

    /// <summary>
    /// The expected steps fit price × interval / seconds, rounded up, with 2 as the least. A price
    /// of 60 comes to 1 and is lifted to 2; 3000 lands a hair above 50 in float arithmetic and
    /// becomes 51, so the step need not be a multiple of 2.
    /// </summary>
    [Theory]
    [InlineData(60, 2)]
    [InlineData(120, 2)]
    [InlineData(180, 4)]   // 0.033333335 × 180 / 2 is just above 3
    [InlineData(240, 4)]
    [InlineData(300, 6)]
    [InlineData(3000, 51)]
    public void PaymentStepsKeepAFullPriceWithinTwoSeconds(int price, int step) =>
        Assert.Equal(step, UpgradableZone.PaymentStep(price, 2, 0.033333335f, 2f));

    [Fact]
    public void PayingTheFullPriceRaisesTheLevelSavesItAndTellsTheOwner()
    {
        var z = MakeZone();
        var (player, wallet) = Player(1000);
        var levels = new List<int>();
        z.Upgradable.OnLevelUp += levels.Add;

        z.Trigger.Complete(player);
        // Stops partway on purpose: a balance from 701 to 999 means that some of the 300 has gone
        // but not all, so payment is gradual and the level waits for the last coin.
        _rig.World.RunSeconds(1f);
        Assert.Equal(1, z.Upgradable.Level);
        Assert.InRange(wallet.Money, 701, 999);
        _rig.World.RunSeconds(1f);

        // Exactly 700 also shows that nothing has yet gone towards the 800, although the player
        // has not left.
        Assert.Equal((2, 700), (z.Upgradable.Level, wallet.Money));
        Assert.Equal(new[] { 2 }, levels);
        Assert.Equal("800", z.Price.Value);
        Assert.True(z.Canvas.ActiveSelf);

        // Neither an exit nor a SaveToDisk comes before this restart, so the level-up itself must
        // have put level and money on disk.
        _rig.T.Restart();
        Assert.Equal((2, 0), (Record()!.Level, Record()!.MoneySpent));
        Assert.Equal(700, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void APlayerWalkingOntoAPlainDetectorPaysAndWalkingOffSaves()
    {
        var go = new GameObject("zone");
        go.SetActive(false);
        // A real detector around the origin, where the walker starts, in place of a trigger
        // completed by hand.
        Detector.CreateZone("PayZone", go.Transform, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(2, 2, 2));
        var zone = go.AddComponent<UpgradableZone>();
        zone.Data = new UpgradeZoneData { Id = "wash_upgrade", Ranch = Ranch.ranch1, PriceTable = new[] { 0, 300, 800 } };
        go.SetActive(true);
        SaveManager.SaveData.PlayerSave.Money = 100;
        var wallet = DetectorTestWorld.WalkerWithWallet("player", new System.Numerics.Vector3(0, 0, 0), 100);

        _rig.World.RunSeconds(2f);
        Assert.Equal(0, wallet.Money);
        // The wallet is on a child, so its parent is what has to walk away. The short run after it
        // lets the detector notice.
        wallet.Transform.Parent!.Position = new System.Numerics.Vector3(20, 0, 0);
        _rig.World.RunSeconds(0.2f);

        _rig.T.Restart();
        Assert.Equal((1, 100, 0), (Record()!.Level, Record()!.MoneySpent, SaveManager.SaveData.PlayerSave.Money));
    }

    [Fact]
    public void APartialPaymentIsKeptAcrossLeavingAndARestart()
    {
        _rig.Tune("{\"Ranch2Unlock\":\"10\"}");
        var z = MakeZone(Ranch.ranch2, 0, 300, 800);
        var (player, wallet) = Player(500);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(3f);
        Assert.Equal(0, wallet.Money);
        z.Trigger.Exit(player);

        _rig.T.Restart();
        // Tuned again so that the price is 750 as before the restart: 750 − 500 already paid
        // leaves 250.
        _rig.Tune("{\"Ranch2Unlock\":\"10\"}");
        var again = MakeZone(Ranch.ranch2, 0, 300, 800);
        Assert.Equal((1, 250, "250"), (again.Upgradable.Level, again.Upgradable.RemainingPrice, again.Price.Value));
        Assert.Equal(0, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void AFileWrittenInTheMiddleOfAPaymentHoldsEveryCoinOnce()
    {
        var z = MakeZone();
        var (player, _) = Player(1000);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(0.5f);
        SaveManager.SaveToDisk(); // as quitting would, without leaving the zone

        _rig.T.Restart();
        var spent = Record()!.MoneySpent;
        // Between 1 and 299 proves that the save caught the payment midway. The sum then demands
        // that MoneySpent and the player's money are saved in step, with no coin lost or counted
        // twice.
        Assert.InRange(spent, 1, 299);
        Assert.Equal(1000, spent + SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void AtTheLastLevelTheSignIsHiddenAndTheZoneTakesNothing()
    {
        // Two entries make level 2 the last one.
        var z = MakeZone(Ranch.ranch1, 0, 300);
        var (player, wallet) = Player(1000);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(2f);

        Assert.Equal(2, z.Upgradable.Level);
        Assert.False(z.Canvas.ActiveSelf || z.Trigger.IsOn);
        // Switched back on by force, so that the zone itself has to refuse the payer and not just
        // its trigger.
        z.Trigger.IsOn = true;
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(1f);
        Assert.Equal(700, wallet.Money);
    }

    [Fact]
    public void NothingIsPaidDuringTheBarnTutorialOrWithoutAWallet()
    {
        var z = MakeZone();
        var (player, wallet) = Player(1000);
        RunningTutorial.Start(TutorialFlags.ftue_barn);
        z.Trigger.Complete(player);
        // This object carries no Wallet, so the zone must cope with finding none.
        z.Trigger.Complete(new GameObject("passer-by"));
        _rig.World.RunSeconds(1f);
        Assert.Equal((1000, 0), (wallet.Money, z.Upgradable.Data!.MoneySpent));
    }

    [Theory]
    [InlineData(9, 0, 3, 0)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(2, -40, 2, 0)]
    public void ADamagedRecordIsBroughtBackIntoTheTableWithAWarning(int savedLevel, int savedSpent, int level, int spent)
    {
        // Stored before the zone is made, which reads its record on coming to life. Three prices
        // allow levels 1 to 3, so 9 becomes 3 and 0 becomes 1, while a spent sum of −40 becomes 0.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUpgradableSaveData(new UpgradableSaveData("wash_upgrade") { Level = savedLevel, MoneySpent = savedSpent });
        var z = MakeZone(Ranch.ranch1, 0, 300, 800);
        Assert.Equal((level, spent), (z.Upgradable.Level, z.Upgradable.Data!.MoneySpent));
        Assert.Single(_rig.T.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("UpgradableZone : wash_upgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelAlreadyPaidForIsRaisedOnTheNextVisitInsteadOfSticking()
    {
        // Paid 500 towards a level whose price has since come down to 300.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUpgradableSaveData(new UpgradableSaveData("wash_upgrade") { Level = 1, MoneySpent = 500 });
        var z = MakeZone(Ranch.ranch1, 0, 300, 800);
        var (player, wallet) = Player(100);
        z.Trigger.Complete(player);
        // One step is enough, as nothing is left to pay. The 200 paid beyond the price is neither
        // refunded nor carried over: the wallet stays at 100 and MoneySpent returns to 0.
        _rig.World.Step(1f / 60f);
        Assert.Equal((2, 0, 100), (z.Upgradable.Level, z.Upgradable.Data!.MoneySpent, wallet.Money));
    }
}
