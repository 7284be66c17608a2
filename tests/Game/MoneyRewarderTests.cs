/*
 * Drives a live MoneyRewarder through its whole cycle: money goes in and becomes cash bundles, a
 * player with a Wallet walks into the pick-up zone, and the amount moves to the wallet and the
 * save. Pile builds the rewarder, PlayerWithSavedMoney builds the collector, and MoneyOnDisk reads
 * both balances back from the written save rather than from memory. All of them act on the shared
 * save held by SaveManager, so the order in which a test creates pile and player decides what the
 * file contains. Time moves only when a test steps the DetectorTestWorld.
 */
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using Hoofhaven.Stubs;

namespace Hoofhaven.Tests.Game;

public sealed class MoneyRewarderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and disposes it afterwards.
    /// </summary>
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly Vector3 PileAt = new(3, 0, 3);
    private static readonly Vector3 Away = new(30, 0.5f, 30);

    /// <summary>
    /// The object stays inactive while it is put together, so the zone, id and ranch are in place
    /// before the rewarder goes live. The id is the key of the pile's tip jar record: building a
    /// second pile with the same id after a restart has to find the first one's money.
    /// </summary>
    private static MoneyRewarder Pile(string id = "desk_tips", Level ranch = Level.ranch1)
    {
        var go = new GameObject("pile");
        go.SetActive(false);
        go.Transform.Position = PileAt;
        Detector.CreateZone("PickUp", go.Transform, Vector3.Zero, new Vector3(2, 2, 2));
        var pile = go.AddComponent<MoneyRewarder>();
        pile.id = id;
        pile.ranch = ranch;
        go.SetActive(true);
        return pile;
    }

    /// <summary>
    /// A box one unit thick centred at -0.5 puts the ground surface at height 0, level with PileAt.
    /// It reaches 20 units each way, which covers the pile.
    /// </summary>
    private static void Ground()
    {
        var go = new GameObject("ground") { Layer = Layers.Environment };
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    /// <summary>The player record's money and the pile's tip jar, as written on the disk.</summary>
    private (int Wallet, int Pile) MoneyOnDisk(string pileId = "desk_tips")
    {
        var file = _t.OnDisk();
        // A pile with no tip jar record counts as 0, so an absent record and an emptied one look
        // the same here. The lookup is fixed to ranch1.
        return (file.playerSave.money, file.GetRanchSave(Level.ranch1).GetTipJarSaveData(pileId)?.money ?? 0);
    }

    /// <summary>
    /// The balance is saved before the Wallet component exists, so the wallet starts from that
    /// amount. The wallet sits on a child object, which is why tests move the player through
    /// wallet.Transform.Parent.
    /// </summary>
    private Wallet PlayerWithSavedMoney(int money, Vector3 at)
    {
        SaveManager.SaveData.playerSave.money = money;
        SaveManager.SaveToDisk();
        var player = DetectorTestWorld.Walker("player", at);
        var holder = new GameObject("Wallet");
        holder.Transform.SetParent(player.Transform, false);
        return holder.AddComponent<Wallet>();
    }

    /// <summary>
    /// The table pins both ends of the scale: an amount of 0 still gives one bundle, and 2500 and
    /// 100000 both give ten. The bundle count is for show only, since Money must keep the exact
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 1)]
    [InlineData(700, 4)]
    [InlineData(1250, 6)]
    [InlineData(2500, 10)]
    [InlineData(100000, 10)]
    public void Bundles_grow_from_one_to_ten_with_the_amount(int amount, int bundles)
    {
        Assert.Equal(bundles, MoneyRewarder.BundlesFor(amount));
        var pile = Pile();
        pile.AddMoney(amount);
        Assert.Equal(bundles, pile.cashStacks.Count);
        Assert.Equal(amount, pile.Money);
    }

    [Fact]
    public void A_full_pile_returns_its_oldest_bundles_to_make_room()
    {
        var pile = Pile();
        // Four additions of 2500 give 4 * 10 = 40 bundles and eight of 100 give one each, 48 in
        // total.
        for (var i = 0; i < 4; i++) pile.AddMoney(2500);
        for (var i = 0; i < 8; i++) pile.AddMoney(100);
        Assert.Equal(48, pile.cashStacks.Count);
        var before = pile.cashStacks.ToList();

        // 1111 brings five bundles, which would make 53. The pile holds 50, so the three oldest
        // go, 45 old ones stay in order at the front and the new ones follow. The value of the
        // removed bundles stays in Money: 10000 + 800 + 1111 = 11911.
        pile.AddMoney(1111);
        Assert.Equal(50, pile.cashStacks.Count);
        Assert.Equal(before.Skip(3), pile.cashStacks.Take(45));
        Assert.Equal(4 * 2500 + 8 * 100 + 1111, pile.Money);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bundles_jump_from_the_origin_and_settle_just_above_the_ground_below(bool ground)
    {
        if (ground) Ground();
        var pile = Pile();
        pile.AddMoney(2500, cashOrigin: new Vector3(0, 2, 0));
        // No time has passed yet, so the bundles are still at their origin.
        Assert.All(pile.cashStacks, c => Assert.Equal(new Vector3(0, 2, 0), c.Transform.Position));

        _t.Seconds(0.75f);
        Assert.All(pile.cashStacks, c =>
        {
            Assert.True(c.onGround);
            // Without ground they stay at the pile's own height rather than hanging ten units up.
            Assert.Equal(PileAt.Y + 0.1f, c.originalPos.Y, 3);
            Assert.True(MathX.DistanceXZ(c.originalPos, PileAt) <= pile.spawnRadius + 1e-4f);
            // originalPos is the resting place, while the visible bundle may be up to 0.2 above
            // it, so the height is checked as a range and not as one value.
            Assert.InRange(c.Transform.Position.Y - c.originalPos.Y, 0f, 0.2f + 1e-4f);
        });
    }

    [Fact]
    public void Picking_up_pays_the_whole_pile_into_the_wallet_and_the_money_stays_conserved_on_disk()
    {
        Ground();
        var pile = Pile();
        pile.AddMoney(700, cashOrigin: PileAt + new Vector3(0, 2, 0));
        // The player starts out of reach, so the balances of 50 and 700 can be read from the disk
        // before anything is collected.
        var wallet = PlayerWithSavedMoney(50, Away);
        Assert.Equal((50, 700), MoneyOnDisk());
        _t.Seconds(1f);
        Assert.True(pile.playerDetector!.GameObject.ActiveSelf);
        // Collecting empties pile.cashStacks, so the bundles are copied first to follow them
        // afterwards.
        var bundles = pile.cashStacks.ToList();

        wallet.Transform.Parent!.Position = PileAt + new Vector3(0, 0.5f, 0);
        _t.Seconds(0.3f);
        Assert.Equal(750, wallet.Money);
        Assert.Equal(0, pile.Money);
        Assert.Empty(pile.cashStacks);
        Assert.False(pile.playerDetector.GameObject.ActiveSelf);
        // 50 + 700 before and 750 + 0 after: both sides of the transfer must have reached the disk
        // together.
        Assert.Equal((750, 0), MoneyOnDisk());

        // The money is already paid at this point, but the bundle objects disappear later, so the
        // test waits for up to 320 frames. The four bundles of 700 then account for three Pop
        // sounds and a closing MoneyGet.
        Assert.True(_t.FramesUntil(() => bundles.All(b => !b.GameObject.ActiveInHierarchy), 64 * 5));
        Assert.Equal(new[] { "Pop", "Pop", "Pop", "MoneyGet" }, _t.Sounds);

        // The zone is off until money comes again.
        wallet.Transform.Parent!.Position = Away;
        // The player has to be away before money is added, so that the 10 is collected by walking
        // in again: 750 + 10 = 760.
        _t.Frames(2);
        pile.AddMoney(10);
        Assert.True(pile.playerDetector.GameObject.ActiveSelf);
        wallet.Transform.Parent!.Position = PileAt + new Vector3(0, 0.5f, 0);
        _t.Seconds(0.3f);
        Assert.Equal(760, wallet.Money);
    }

    [Fact]
    public void A_pile_comes_back_after_a_restart_and_pays_what_it_held()
    {
        Pile().AddMoney(700);
        _t.Restart();

        var pile = Pile();
        // Nothing is added to this second pile. Its money comes from the saved record, and the
        // four bundles are made again from the amount.
        Assert.Equal(700, pile.Money);
        Assert.Equal(4, pile.cashStacks.Count);
        Assert.True(pile.playerDetector!.GameObject.ActiveSelf);

        var wallet = PlayerWithSavedMoney(0, PileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.3f);
        Assert.Equal(700, wallet.Money);
        Assert.Equal((700, 0), MoneyOnDisk());
    }

    [Fact]
    public void Without_a_wallet_nothing_is_taken_and_the_pile_stays_live()
    {
        var pile = Pile();
        pile.AddMoney(100);
        // A body with no Wallet stands in the zone for longer than the 0.3 seconds that a paying
        // pick-up gets in the other tests.
        DetectorTestWorld.Walker("walletless", PileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.5f);
        Assert.Equal(100, pile.Money);
        Assert.Single(pile.cashStacks);
        Assert.True(pile.playerDetector!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Disappear_empties_the_pile_without_paying_and_the_barn_tutorial_hears_of_a_pick_up()
    {
        var pile = Pile();
        pile.AddMoney(2500);
        pile.Disappear();
        Assert.Equal(0, pile.Money);
        Assert.Empty(pile.cashStacks);
        Assert.False(pile.playerDetector!.GameObject.ActiveSelf);
        Assert.Equal(0, MoneyOnDisk().Pile);
        Assert.Empty(TutorialQueries.CompletedSteps);

        // The flag is set only after Disappear, so the step recorded below comes from the real
        // pick-up. Comparing the whole list also proves it is reported once.
        TutorialQueries.RunningFlag = "ftue_barn";
        pile.AddMoney(20);
        PlayerWithSavedMoney(0, PileAt + new Vector3(0, 0.5f, 0));
        _t.Seconds(0.3f);
        Assert.Equal(new[] { "activity_reward" }, TutorialQueries.CompletedSteps);
    }
}
