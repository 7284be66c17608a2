/*
 * Drives an UpgradableZone through its trigger and checks its prices, payments, level-ups and
 * saved progress. MakeZone builds the zone, Player makes someone to pay, and most tests call
 * Trigger.Complete and then run the rig's world, because payment is spread over simulated time.
 * Saved state is reached through the static SaveManager.SaveData, so money and records have to be
 * put there before the wallet or zone that reads them is made. Restart starts a new session, and
 * the checks after it see what that session loads.
 */
using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Tests.Game;

public sealed class UpgradableZoneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own rig, and Dispose tears
    /// it down afterwards.
    /// </summary>
    private readonly DeskRig _rig = new(floor: false);
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Price is a component on the Canvas object itself, so hiding the canvas hides the price with
    /// it.
    /// </summary>
    private sealed record Zone(UpgradableZone Upgradable, DeskZone Trigger, Text Price, GameObject Canvas);

    /// <summary>
    /// The table is indexed by current level: with { 0, 300, 800 }, level 1 pays prices[1] = 300 to
    /// reach level 2, and level 2 pays 800 to reach level 3. The table's length is therefore also
    /// the top level.
    /// </summary>
    private static Zone MakeZone(Level ranch = Level.ranch1, params int[] prices)
    {
        var go = new GameObject("zone");
        // Stays inactive until the data, text and canvas are set, so the zone doesn't wake up
        // without them.
        go.SetActive(false);
        var trigger = new GameObject("trigger");
        trigger.Transform.SetParent(go.Transform, false);
        var t = trigger.AddComponent<DeskZone>();
        var canvas = new GameObject("sign");
        canvas.Transform.SetParent(go.Transform, false);
        var price = canvas.AddComponent<Text>();
        var z = go.AddComponent<UpgradableZone>();
        z.data = new UpgradeZoneData { id = "wash_upgrade", ranch = ranch, prices = prices.Length > 0 ? prices : new[] { 0, 300, 800 } };
        z.priceText = price;
        z.upgradeCanvas = canvas;
        go.SetActive(true);
        return new Zone(z, t, price, canvas);
    }

    /// <summary>
    /// The money goes into the save first, because a new Wallet takes its balance from there. The
    /// wallet sits on a child, so the zone has to look below the player object it is given.
    /// </summary>
    private static (GameObject Player, Wallet Wallet) Player(int money)
    {
        SaveManager.SaveData.playerSave.money = money;
        var player = new GameObject("player");
        var wallet = new GameObject("wallet");
        wallet.Transform.SetParent(player.Transform, false);
        return (player, wallet.AddComponent<Wallet>());
    }

    private static UpgradableSaveData? Record(Level ranch = Level.ranch1) =>
        SaveManager.SaveData.GetRanchSave(ranch).GetUpgradableSaveData("wash_upgrade");

    /// <summary>
    /// The rows fit a shift of 50 × (unlock level − 1): Ranch2Unlock 4 gives 50 × 3 = 150, so 300
    /// becomes 450. Ranch 3 adds both unlock levels first, 50 × (10 + 10 − 1) = 950. Ranches 1 and
    /// 5 are not shifted.
    /// </summary>
    [Theory]
    [InlineData(Level.ranch1, 10, 10, 300, 800)]
    [InlineData(Level.ranch2, 10, 10, 750, 1250)]   // 50 × 9 more
    [InlineData(Level.ranch2, 4, 10, 450, 950)]
    [InlineData(Level.ranch3, 10, 10, 1250, 1750)]  // 50 × 19 more
    [InlineData(Level.ranch4, 10, 10, 1750, 2250)]  // 50 × 29 more
    [InlineData(Level.ranch5, 10, 10, 300, 800)]
    public void Prices_are_shifted_up_on_later_ranches(Level ranch, int ranch2Unlock, int ranch3Unlock, int toLevel2, int toLevel3)
    {
        // Tuned before the zone exists, because the sign already shows a shifted price once the
        // zone is active.
        _rig.Tune($"{{\"Ranch2Unlock\":\"{ranch2Unlock}\",\"Ranch3Unlock\":\"{ranch3Unlock}\"}}");
        var z = MakeZone(ranch, 0, 300, 800);
        Assert.Equal((toLevel2, toLevel3), (z.Upgradable.GetPrice(1), z.Upgradable.GetPrice(2)));
        Assert.Equal(toLevel2.ToString(), z.Price.Value);
        // Out of the table: its nearest end.
        Assert.Equal(toLevel3, z.Upgradable.GetPrice(7));
    }

    /// <summary>
    /// The steps fit price × interval / 2 seconds, rounded up and never below 2. For 60 that is 1,
    /// lifted to 2; for 3000 it is just above 50, so 51, and 59 payments at 30 a second take about
    /// 1.97 seconds.
    /// </summary>
    [Theory]
    [InlineData(60, 2)]
    [InlineData(120, 2)]
    [InlineData(180, 4)]   // 0.033333335 × 180 / 2 is just above 3
    [InlineData(240, 4)]
    [InlineData(300, 6)]
    [InlineData(3000, 51)]
    public void Payment_steps_keep_a_full_price_within_two_seconds(int price, int step) =>
        Assert.Equal(step, UpgradableZone.PaymentStep(price, 2, 0.033333335f, 2f));

    [Fact]
    public void Paying_the_full_price_raises_the_level_saves_it_and_tells_the_owner()
    {
        var z = MakeZone();
        var (player, wallet) = Player(1000);
        var levels = new List<int>();
        z.Upgradable.OnLevelUp += levels.Add;

        z.Trigger.Complete(player);
        _rig.World.RunSeconds(1f);
        Assert.Equal(1, z.Upgradable.Level);
        // Halfway through, some coins are gone but not all 300, which shows that the price is
        // taken in steps and not at once.
        Assert.InRange(wallet.Money, 701, 999);
        _rig.World.RunSeconds(1f);

        // Exactly 300 has left the wallet, so the last step must not take more than was still
        // owed.
        Assert.Equal((2, 700), (z.Upgradable.Level, wallet.Money));
        Assert.Equal(new[] { 2 }, levels);
        Assert.Equal("800", z.Price.Value);
        Assert.True(z.Canvas.ActiveSelf);

        _rig.T.Restart();
        // moneySpent counts only towards the next level, so it is back at 0 once the level is
        // reached.
        Assert.Equal((2, 0), (Record()!.level, Record()!.moneySpent));
        Assert.Equal(700, SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void A_player_walking_onto_a_plain_detector_pays_and_walking_off_saves()
    {
        var go = new GameObject("zone");
        go.SetActive(false);
        Detector.CreateZone("PayZone", go.Transform, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(2, 2, 2));
        var zone = go.AddComponent<UpgradableZone>();
        zone.data = new UpgradeZoneData { id = "wash_upgrade", ranch = Level.ranch1, prices = new[] { 0, 300, 800 } };
        go.SetActive(true);
        // WalkerWithWallet doesn't write to the save, so the same 100 is set in both places. The 0
        // read after the restart then shows that the wallet's new balance was stored.
        SaveManager.SaveData.playerSave.money = 100;
        var wallet = DetectorTestWorld.WalkerWithWallet("player", new System.Numerics.Vector3(0, 0, 0), 100);

        _rig.World.RunSeconds(2f);
        Assert.Equal(0, wallet.Money);
        // Moves the walker, the wallet's parent, far outside the 2-wide zone, which the detector
        // notices during the next steps.
        wallet.Transform.Parent!.Position = new System.Numerics.Vector3(20, 0, 0);
        _rig.World.RunSeconds(0.2f);

        _rig.T.Restart();
        Assert.Equal((1, 100, 0), (Record()!.level, Record()!.moneySpent, SaveManager.SaveData.playerSave.money));
    }

    [Fact]
    public void A_partial_payment_is_kept_across_leaving_and_a_restart()
    {
        // Ranch 2 raises the first price to 300 + 50 × 9 = 750, so paying all 500 leaves 250 to
        // go.
        _rig.Tune("{\"Ranch2Unlock\":\"10\"}");
        var z = MakeZone(Level.ranch2, 0, 300, 800);
        var (player, wallet) = Player(500);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(3f);
        Assert.Equal(0, wallet.Money);
        z.Trigger.Exit(player);

        _rig.T.Restart();
        // Tuned again so that both sessions work with the price of 750.
        _rig.Tune("{\"Ranch2Unlock\":\"10\"}");
        var again = MakeZone(Level.ranch2, 0, 300, 800);
        Assert.Equal((1, 250, "250"), (again.Upgradable.Level, again.Upgradable.RemainingPrice, again.Price.Value));
        Assert.Equal(0, SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void A_file_written_in_the_middle_of_a_payment_holds_every_coin_once()
    {
        var z = MakeZone();
        var (player, _) = Player(1000);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(0.5f);
        SaveManager.SaveToDisk(); // as quitting would, without leaving the zone

        _rig.T.Restart();
        var spent = Record()!.moneySpent;
        Assert.InRange(spent, 1, 299);
        // Each coin is either still the player's or counted in moneySpent, wherever the payment
        // was cut off.
        Assert.Equal(1000, spent + SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void At_the_last_level_the_sign_is_hidden_and_the_zone_takes_nothing()
    {
        var z = MakeZone(Level.ranch1, 0, 300);
        var (player, wallet) = Player(1000);
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(2f);

        Assert.Equal(2, z.Upgradable.Level);
        Assert.False(z.Canvas.ActiveSelf || z.Trigger.IsOn);
        // Switched back on by hand to show that the zone itself refuses payment at the top level,
        // even when its trigger fires.
        z.Trigger.IsOn = true;
        z.Trigger.Complete(player);
        _rig.World.RunSeconds(1f);
        Assert.Equal(700, wallet.Money);
    }

    [Fact]
    public void Nothing_is_paid_during_the_barn_tutorial_or_without_a_wallet()
    {
        var z = MakeZone();
        var (player, wallet) = Player(1000);
        FlowSeams.OverrideTutorialActive(t => t == "ftue_barn");
        z.Trigger.Complete(player);
        z.Trigger.Complete(new GameObject("passer-by"));
        _rig.World.RunSeconds(1f);
        Assert.Equal((1000, 0), (wallet.Money, z.Upgradable.data!.moneySpent));
    }

    /// <summary>
    /// Level 9 comes down to 3, the length of the table, and level 0 goes up to 1. A negative
    /// payment becomes 0 while the valid level 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 3, 0)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(2, -40, 2, 0)]
    public void A_damaged_record_is_brought_back_into_the_table_with_a_warning(int savedLevel, int savedSpent, int level, int spent)
    {
        // Added before MakeZone, since the zone takes its level from the record as it wakes.
        SaveManager.SaveData.GetRanchSave(Level.ranch1).AddUpgradableSaveData(new UpgradableSaveData("wash_upgrade") { level = savedLevel, moneySpent = savedSpent });
        var z = MakeZone(Level.ranch1, 0, 300, 800);
        Assert.Equal((level, spent), (z.Upgradable.Level, z.Upgradable.data!.moneySpent));
        Assert.Single(_rig.T.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("UpgradableZone : wash_upgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_already_paid_for_is_raised_on_the_next_visit_instead_of_sticking()
    {
        // Paid 500 towards a level whose price has since come down to 300.
        SaveManager.SaveData.GetRanchSave(Level.ranch1).AddUpgradableSaveData(new UpgradableSaveData("wash_upgrade") { level = 1, moneySpent = 500 });
        var z = MakeZone(Level.ranch1, 0, 300, 800);
        var (player, wallet) = Player(100);
        z.Trigger.Complete(player);
        // One frame is enough, as 500 already covers 300. No coin is taken, and the extra 200
        // neither counts towards level 3 nor returns to the wallet.
        _rig.World.Step(1f / 60f);
        Assert.Equal((2, 0, 100), (z.Upgradable.Level, z.Upgradable.data!.moneySpent, wallet.Money));
    }
}
