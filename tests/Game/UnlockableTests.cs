/*
 * Checks how unlockable areas open, take payment from a player's wallet, are bought, and keep
 * their state in the save. Build assembles an unlockable while it is inactive and then activates
 * it; Player puts a wallet in the world and on the disk, and Walk moves it into or out of the buy
 * zone while frames run. Gate and Paddock record the hooks they receive, so tests can compare
 * order, payment steps and timing. Many tests then read the save file itself, where the sum paid
 * and the sum left in the wallet must add up to the starting money.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Game;

public sealed class UnlockableTests : IDisposable
{
    /// <summary>
    /// Each test has its own world, since xUnit makes a new instance of the class per test and
    /// disposes it afterwards.
    /// </summary>
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The buy zone is a 2 m cube centred here, so it reaches 1 m to each side; _away lies 30 m off
    /// on both axes, well outside.
    /// </summary>
    private static readonly Vector3 _zoneAt = new(0, 0.5f, 0);
    private static readonly Vector3 _away = new(30, 0.5f, 30);

    /// <summary>
    /// Lets a test switch the unlock condition on during play through a plain field.
    /// </summary>
    private sealed class GateData : UnlockableData
    {
        public bool Condition = true;
        public override bool Unlockable => Condition;
    }

    /// <summary>Writes every hook it hears, with the game time, and each step's money paid so far.</summary>
    private sealed class Gate : Unlockable
    {
        public readonly List<string> Hooks = new();
        /// <summary>
        /// Holds running totals, not step sizes; Steps turns them into differences.
        /// </summary>
        public readonly List<int> PaidAfterStep = new();
        protected override void UnlockableStart() => Hooks.Add("UnlockableStart");
        protected override void UnlockableUpdate() { }
        protected override void UnlockableAwake() => Hooks.Add("UnlockableAwake");
        protected override void OnUnlock(bool fromSave) => Hooks.Add($"OnUnlock({fromSave})");
        protected override void OnBuy(bool fromSave) => Hooks.Add($"OnBuy({fromSave})");
        protected override void OnTransferStep() => PaidAfterStep.Add(Data!.MoneyPaid);
    }

    /// <summary>
    /// Records the game time along with the unlock hook, so the gap between two areas' shows can be
    /// measured.
    /// </summary>
    private sealed class Paddock : HorseUnlockable
    {
        public readonly List<(string Hook, float Time)> Hooks = new();
        protected override void UnlockableStart() { }
        protected override void UnlockableUpdate() => base.UnlockableUpdate();
        protected override void UnlockableAwake() { }
        protected override void OnUnlock(bool fromSave) => Hooks.Add(($"OnUnlock({fromSave})", Time.Time));
        protected override void OnBuy(bool fromSave) { }
        protected override void OnTransferStep() { }
    }

    /// <summary>
    /// State writes the four objects as digits in the order of the fields. "1001" means the sign
    /// shows, the fog and the stable are hidden, and the fence still stands: unlocked but not
    /// bought.
    /// </summary>
    private sealed class Looks
    {
        public GameObject ShowOnUnlock = null!, HideOnUnlock = null!, ShowOnBuy = null!, HideOnBuy = null!;
        public string State => string.Concat(new[] { ShowOnUnlock, HideOnUnlock, ShowOnBuy, HideOnBuy }.Select(o => o.ActiveSelf ? '1' : '0'));
    }

    /// <summary>
    /// Builds an unlockable with one object in each of its four show and hide lists. With zone
    /// false it gets no buy detector, for items bought on unlock and for the error case.
    /// </summary>
    private static T Build<T>(UnlockableData data, out Looks looks, bool zone = true, Action<T>? configure = null) where T : Unlockable, new()
    {
        var go = new GameObject("unlockable");
        // The object stays inactive until the end, so its awake and start code does not run before
        // the data, the zone and the lists are set.
        go.SetActive(false);
        var u = go.AddComponent<T>();
        u.Data = data;
        if (zone) u.BuyDetector = Detector.CreateZone("BuyZone", go.Transform, _zoneAt, new Vector3(2, 2, 2));
        looks = new Looks();
        // Puts the same object in the unlockable's own list and in Looks, so State reads exactly
        // what the unlockable switches.
        GameObject Child(string name, List<GameObject> into)
        {
            var c = new GameObject(name);
            c.Transform.SetParent(go.Transform, false);
            into.Add(c);
            return c;
        }
        looks.ShowOnUnlock = Child("sign", u.ShowOnUnlock);
        looks.HideOnUnlock = Child("fog", u.HideOnUnlock);
        looks.ShowOnBuy = Child("stable", u.ShowOnBuy);
        looks.HideOnBuy = Child("fence", u.HideOnBuy);
        u.PriceText = new GameObject("price").AddComponent<Text>();
        // Runs while the object is still inactive, so extra fields are set before it awakes.
        configure?.Invoke(u);
        go.SetActive(true);
        return u;
    }

    private static Gate NewGate(UnlockableData data) => Build<Gate>(data, out _);

    /// <summary>
    /// The default id "gate" is also the one RecordOnDisk looks up, so a test that changes one must
    /// change the other.
    /// </summary>
    private static GateData Data(int price, string id = "gate", bool condition = true) =>
        new() { UniqueId = id, BaseBuyPrice = price, Condition = condition };

    /// <summary>
    /// Writes the starting money to the disk at once. Tests that compare the file with the starting
    /// sum rely on this, above all when the first later write is the one that fails.
    /// </summary>
    private Wallet Player(int money, Vector3 at)
    {
        var wallet = DetectorTestWorld.WalkerWithWallet("player", at, money);
        wallet.Save();
        SaveManager.SaveToDisk();
        return wallet;
    }

    /// <summary>
    /// The wallet hangs on a child of the walker, so the parent is what has to move.
    /// </summary>
    private static void Walk(Wallet wallet, Vector3 to) => wallet.Transform.Parent!.Position = to;

    /// <summary>
    /// Totals of 2, 4, 6, 7 become steps of 2, 2, 2, 1.
    /// </summary>
    private static List<int> Steps(Gate gate)
    {
        var steps = new List<int>();
        var before = 0;
        foreach (var paid in gate.PaidAfterStep) { steps.Add(paid - before); before = paid; }
        return steps;
    }

    /// <summary>
    /// Reads the file and not the live save, so it sees what a restart would find; null means no
    /// record has been written.
    /// </summary>
    private UnlockableSaveData? RecordOnDisk(string id = "gate") => _t.OnDisk().GetRanchSave(Ranch.ranch1).GetUnlockableSaveData(id);

    // ---- payment steps ----

    [Theory]
    [InlineData(250, true, 2)]
    [InlineData(299, true, 2)]
    [InlineData(300, true, 3)]
    [InlineData(450, true, 4)]
    [InlineData(1050, true, 7)]
    [InlineData(3000, true, 21)]
    [InlineData(3000, false, 7)]
    [InlineData(3001, true, 21)]
    [InlineData(600, false, 1)]
    public void StepSizesFollowSinglePrecisionArithmetic(int price, bool walletHoldsPrice, int step)
    {
        // The rows pin down the rounding. Five divided by 1/30 is 150, and 300 / 150 is 2, yet the
        // step is 3, while 1050 / 150 stays 7. Doing the sum in another precision or order can
        // change such rows. A wallet that can't cover 3000 pays 7 a step instead of 21.
        Assert.Equal(step, Unlockable.PaymentStepAmount(price, 2, 1f / 30f, 5f, walletHoldsPrice));
    }

    /// <summary>
    /// The last step is cut to what is left of the price or the wallet. For 3000 with 5000 in hand,
    /// 142 steps of 21 make 2982 and the last pays 18; with 1000 in hand, 142 steps of 7 make 994
    /// and the last pays 6.
    /// </summary>
    [Theory]
    // price, wallet, steps taken, the usual step, the last step, bought
    [InlineData(250, 1000, 125, 2, 2, true)]
    [InlineData(300, 1000, 100, 3, 3, true)]
    [InlineData(3000, 5000, 143, 21, 18, true)]
    [InlineData(3001, 10000, 143, 21, 19, true)]
    [InlineData(3000, 1000, 143, 7, 6, false)]
    [InlineData(100, 7, 4, 2, 1, false)]
    public void StandingInTheZonePaysStepByStepUntilBoughtOrTheWalletIsEmpty(int price, int money, int count, int step, int last, bool bought)
    {
        var gate = NewGate(Data(price));
        var wallet = Player(money, _away);
        _t.Frames(2);
        Walk(wallet, _zoneAt);
        // The frame limit only stops a payment that never ends; the wait finishes as soon as the
        // item is bought or the wallet is empty.
        Assert.True(_t.FramesUntil(() => bought ? gate.IsBought : wallet.Money == 0, 64 * 12));
        // Half a second more in the zone would bring any extra step to light, as the count below
        // must match exactly.
        _t.Seconds(0.5f);

        var steps = Steps(gate);
        Assert.Equal(count, steps.Count);
        Assert.All(steps.Take(count - 1), s => Assert.Equal(step, s));
        Assert.Equal(last, steps[^1]);
        Assert.Equal(bought, gate.IsBought);
        Assert.Equal(Math.Min(price, money), gate.Data!.MoneyPaid);
        Assert.Equal(money - gate.Data.MoneyPaid, wallet.Money);
        Assert.Equal((price - gate.Data.MoneyPaid).ToString(), gate.PriceText!.Value);
        Assert.Equal(count, _t.Sounds.Count(s => s == "MoneySpend"));
        Assert.Equal(bought ? 1 : 0, _t.Sounds.Count(s => s == "Unlock"));
    }

    [Fact]
    public void ThePaymentSoundRisesFromOneToTwoAsThePriceFills()
    {
        NewGate(Data(10));
        var wallet = Player(100, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(1f);
        // Sounds and SoundPitches run in parallel, so the index picks out the pitches of the
        // payment sounds and drops the purchase sound. A price of 10 is paid in five steps of 2,
        // and each pitch is 1 plus the paid share: 2 of 10 gives 1.2.
        var pitches = _t.SoundPitches.Where((_, i) => _t.Sounds[i] == "MoneySpend").ToList();
        Assert.Equal(new[] { 1.2f, 1.4f, 1.6f, 1.8f, 2f }, pitches);
    }

    // ---- partial payments ----

    [Fact]
    public void APartialPaymentIsKeptOnLeavingAndAfterARestart()
    {
        var gate = NewGate(Data(3000));
        var wallet = Player(1000, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(1f);
        Walk(wallet, _away);
        _t.Frames(2);
        var paid = gate.Data!.MoneyPaid;
        // At least one step of 7 was paid, and the wallet was not emptied, so the player really
        // left part-way.
        Assert.InRange(paid, 7, 999);
        Assert.Equal(1000 - paid, wallet.Money);

        // Both halves of the money are on the disk, nothing lost or made up.
        Assert.Equal(paid, RecordOnDisk()!.MoneyPaid);
        Assert.Equal(1000 - paid, _t.OnDisk().PlayerSave.Money);

        _t.Restart();
        gate = NewGate(Data(3000));
        Assert.Equal(paid, gate.Data!.MoneyPaid);
        Assert.Equal((3000 - paid).ToString(), gate.PriceText!.Value);
        // The wallet is put together by hand here, because Player would write a new amount over
        // the save. This one has to load its balance by itself.
        var player = DetectorTestWorld.Walker("player", _away);
        var holder = new GameObject("Wallet");
        holder.Transform.SetParent(player.Transform, false);
        wallet = holder.AddComponent<Wallet>();
        Assert.Equal(1000 - paid, wallet.Money);

        Walk(wallet, _zoneAt);
        Assert.True(_t.FramesUntil(() => wallet.Money == 0, 64 * 12));
        _t.Frames(4);
        // The two visits together add up to the 1000 the player began with, still short of the
        // price.
        Assert.Equal(1000, gate.Data.MoneyPaid);
        Assert.False(gate.IsBought);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AKillAtAnyWriteAfterLeavingMidPaymentLosesNoCoin(int killAt)
    {
        var gate = NewGate(Data(3000));
        var wallet = Player(1000, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(1f);
        // Armed after a second of paying and just before the player leaves, so the counted writes
        // are those that follow from here.
        SaveKill.At(killAt);
        Walk(wallet, _away);
        _t.Frames(2);

        var file = _t.OnDisk();
        // The file may hold no record for the gate yet, which counts as nothing paid.
        var paid = file.GetRanchSave(Ranch.ranch1).GetUnlockableSaveData("gate")?.MoneyPaid ?? 0;
        Assert.Equal(1000, paid + file.PlayerSave.Money);
        // Stopped at the first write, the file still has the starting state, 0 paid and 1000 in
        // the wallet. From the second write on, the payment is in it.
        Assert.Equal(killAt > 1, paid > 0);
    }

    [Fact]
    public void ASaveWrittenInTheMiddleOfAPaymentHoldsBothHalvesOfTheMoney()
    {
        var gate = NewGate(Data(3000));
        var wallet = Player(2000, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(0.7f);
        // As pausing or quitting would: the whole file, while the player still stands in the zone.
        SaveManager.SaveToDisk();

        var file = _t.OnDisk();
        var paid = file.GetRanchSave(Ranch.ranch1).GetUnlockableSaveData("gate")!.MoneyPaid;
        Assert.InRange(paid, 1, 1999);
        // If the file held just one of the two amounts up to date, the sum would miss 2000 by the
        // difference.
        Assert.Equal(2000, paid + file.PlayerSave.Money);
        Assert.True(gate.Data!.MoneyPaid >= paid);
    }

    [Fact]
    public void ThePriceSignShowsThePaidShareAndTheRestOnlyWhileItCanBeBought()
    {
        var data = Data(300, condition: false);
        var gate = NewGate(data);
        var sign = UnlockablePriceSign.Build(gate, gate.Transform, Vector3.Zero);
        _t.Frames();
        Assert.False(sign.Visible);
        Assert.False(sign.Visuals!.ActiveSelf);

        data.Condition = true;
        // Half the price: with 150 of 300 paid, the sign fills to 0.5 and its label shows the 150
        // still owed.
        var wallet = Player(150, _away);
        _t.Frames(3);
        Walk(wallet, _zoneAt);
        Assert.True(_t.FramesUntil(() => wallet.Money == 0, 64 * 10));
        _t.Frames(4);
        Assert.True(sign.Visible);
        Assert.Equal(0.5f, sign.Fill);
        Assert.Equal(0.5f, sign.Ring!.FillAmount);
        Assert.Equal("150", sign.Label!.Value);

        wallet.Money = 150;
        // With the wallet topped up, the player walks out and back in, so that the second payment
        // begins with a fresh entry.
        Walk(wallet, _away);
        _t.Frames(2);
        Walk(wallet, _zoneAt);
        Assert.True(_t.FramesUntil(() => gate.IsBought, 64 * 10));
        _t.Frames();
        Assert.False(sign.Visuals.ActiveSelf);
    }

    // The menus live under the menu manager, as the game builds them; the gate finds them there.
    private static T MenuUnderManager<T>() where T : Menu, new()
    {
        // The root stays inactive until the menu and the manager are both attached, so they wake
        // together. The menu is then hidden, or it would block payments from the start.
        var menus = new GameObject("Menus");
        menus.SetActive(false);
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(menus.Transform, false);
        go.AddComponent<RectTransform>();
        var menu = go.AddComponent<T>();
        menus.AddComponent<MenuManager>();
        menus.SetActive(true);
        menu.HideImmediately();
        return menu;
    }

    public static TheoryData<string> BlockingMenuKinds => new() { "ranch select", "breeding", "collection book" };

    [Theory]
    [MemberData(nameof(BlockingMenuKinds))]
    public void ABlockingMenuSavesThePaymentAndEndsIt(string kind)
    {
        Menu menu = kind switch
        {
            "ranch select" => MenuUnderManager<LevelSelectMenu>(),
            "breeding" => MenuUnderManager<BreedMenu>(),
            _ => MenuUnderManager<HorsedexMenu>(),
        };
        // The gate is built after the menu, because it has to find the menu for its BlockingMenus
        // list.
        var gate = NewGate(Data(3000));
        Assert.Contains(menu, gate.BlockingMenus);
        var wallet = Player(5000, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(0.5f);
        menu.ShowImmediately();
        _t.Frames(4);
        // The sum is taken a few frames after the menu opens and compared again half a second
        // later. Price and wallet would both allow further steps, so an unchanged sum means the
        // payment has ended.
        var paid = gate.Data!.MoneyPaid;
        _t.Seconds(0.5f);

        Assert.Equal(paid, gate.Data.MoneyPaid);
        Assert.Equal(paid, RecordOnDisk()!.MoneyPaid);
        Assert.Equal(5000 - paid, _t.OnDisk().PlayerSave.Money);
    }

    [Theory]
    [InlineData("another tutorial", false)]
    [InlineData("barn tutorial", true)]
    [InlineData("no wallet", false)]
    public void PaymentsWaitForOtherTutorialsAndNeedAWallet(string situation, bool pays)
    {
        var gate = NewGate(Data(100));
        if (situation == "another tutorial") RunningTutorial.Start(TutorialFlags.wash);
        if (situation == "barn tutorial") RunningTutorial.Start(TutorialFlags.ftue_barn);
        // The else belongs to this last if alone, so both tutorial cases also get a player with
        // 100 coins in the zone.
        if (situation == "no wallet") DetectorTestWorld.Walker("walletless", _zoneAt);
        else Walk(Player(100, _away), _zoneAt);
        _t.Seconds(1f);
        Assert.Equal(pays, gate.Data!.MoneyPaid > 0);
        Assert.Equal(situation == "no wallet", _t.Log.Contains("Unlockable : playerWallet not found in trigger-er object walletless"));
    }

    [Fact]
    public void AFreeItemIsBoughtWithoutTakingAnyMoney()
    {
        // With a price of 0 the item must still become bought, and the wallet must keep its 50.
        var gate = NewGate(Data(0));
        var wallet = Player(50, _away);
        _t.Frames();
        Walk(wallet, _zoneAt);
        _t.Seconds(0.5f);
        Assert.True(gate.IsBought);
        Assert.Equal(50, wallet.Money);
    }

    // ---- unlocking, buying and the hooks ----

    [Theory]
    // condition at start, bought in the save → hooks, zone live, looks (show-on-unlock, hide-on-unlock, show-on-buy, hide-on-buy)
    [InlineData(false, false, "UnlockableAwake UnlockableStart", false, "0101")]
    [InlineData(true, false, "UnlockableAwake UnlockableStart OnUnlock(True)", true, "1001")]
    [InlineData(true, true, "UnlockableAwake UnlockableStart OnUnlock(True) OnBuy(True)", false, "1010")]
    public void StartRestoresTheSavedStateSilently(bool condition, bool boughtInSave, string hooks, bool zoneLive, string looks)
    {
        // A record is written in each case, also with Bought false, so the gate starts from an
        // existing save entry.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(new UnlockableSaveData("gate") { Bought = boughtInSave });
        var gate = Build<Gate>(Data(100, condition: condition), out var l);
        _t.Frames(3);
        Assert.Equal(hooks, string.Join(" ", gate.Hooks));
        Assert.Equal(zoneLive, gate.BuyDetector!.GameObject.ActiveSelf);
        Assert.Equal(looks, l.State);
        Assert.DoesNotContain("Unlock", _t.Sounds);
        // Nothing waits in the queue, so a restored unlock does not replay the show that an unlock
        // during play goes through.
        Assert.Equal(0, CoroutineQuiet());
    }

    private static int CoroutineQuiet() => Hoofhaven.Core.CoroutineQueue.QueuedCount;

    [Fact]
    public void AConditionMetDuringPlayUnlocksThroughTheQueueThenAPaymentBuysItAndBothSurviveARestart()
    {
        var data = Data(10, condition: false);
        var gate = Build<Gate>(data, out var looks);
        _t.Frames(3);
        data.Condition = true;
        _t.Frames(3);
        // The False in the hook says that the unlock happened in play; after the restart below the
        // same hook reports True.
        Assert.Equal("UnlockableAwake UnlockableStart OnUnlock(False)", string.Join(" ", gate.Hooks));
        Assert.Equal("1001", looks.State);
        Assert.True(RecordOnDisk()!.Unlockable);

        // The wallet holds exactly the price of 10, so the purchase also covers emptying it.
        var wallet = Player(10, _away);
        Walk(wallet, _zoneAt);
        _t.Seconds(1f);
        Assert.EndsWith("OnBuy(False)", string.Join(" ", gate.Hooks));
        Assert.Equal("1010", looks.State);
        Assert.False(gate.BuyDetector!.GameObject.ActiveSelf);
        Assert.True(RecordOnDisk()!.Bought);
        Assert.Equal(1, _t.Sounds.Count(s => s == "Unlock"));

        _t.Restart();
        gate = Build<Gate>(Data(10), out looks);
        _t.Frames(2);
        Assert.Equal("UnlockableAwake UnlockableStart OnUnlock(True) OnBuy(True)", string.Join(" ", gate.Hooks));
        Assert.Equal("1010", looks.State);
        Assert.Empty(_t.Sounds);
    }

    [Fact]
    public void BoughtOnUnlockNeedsNoZoneAndIsBoughtTheMomentItsConditionHolds()
    {
        var data = Data(500, condition: false);
        data.BuyOnUnlock = true;
        var gate = Build<Gate>(data, out var looks, zone: false);
        _t.Frames(2);
        data.Condition = true;
        _t.Frames(3);
        // When buying comes with the unlock, OnBuy is heard before OnUnlock, the reverse of the
        // order in which a saved state is restored.
        Assert.Equal("UnlockableAwake UnlockableStart OnBuy(False) OnUnlock(False)", string.Join(" ", gate.Hooks));
        Assert.True(gate.IsBought);
        Assert.Equal("1010", looks.State);
        // No zone was given, and with BuyOnUnlock set that is not reported; the next test expects
        // the report for an item that needs one.
        Assert.False(_t.Log.Contains("Detector object not found"));
    }

    [Fact]
    public void AMissingPurchaseZoneIsReported()
    {
        Build<Gate>(Data(100), out _, zone: false);
        Assert.True(_t.Log.Contains("Unlockable : Detector object not found, assign it in the inspector."));
    }

    [Fact]
    public void AreasUnlockedByTheSameBoxPlayTheirShowsOneAfterAnother()
    {
        // Both areas need a single box, so one purchase meets both conditions together and their
        // shows have to queue.
        HorseUnlockableData Needs(string id, int boxes) => new() { UniqueId = id, BaseHorsesNeededForUnlock = boxes };
        var first = Build<Paddock>(Needs("riding", 1), out _, configure: p => p.ConditionText = new GameObject("cond").AddComponent<Text>());
        var second = Build<Paddock>(Needs("washing", 1), out _);
        _t.Frames(2);
        Assert.Equal("0/1", first.ConditionText!.Value);
        Assert.False(first.IsUnlocked);

        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        ranch.AddUnlockableSaveData(new HorseBoxSaveData("box1") { Bought = true });
        // The box count has to be refreshed after the record is added, since the areas' conditions
        // go by that count.
        ranch.RefreshBoughtBoxesCount();
        _t.Frames(2);
        Assert.Equal("1/1", first.ConditionText.Value);
        Assert.False(GameManager.InputEnabled);

        Assert.True(_t.FramesUntil(() => second.IsUnlocked, 64 * 15));
        var firstAt = first.Hooks.Single().Time;
        var secondAt = second.Hooks.Single().Time;
        // The first show flies in (1.5 s), holds (2 s) and flies back (1.5 s) before the second begins.
        Assert.InRange(secondAt - firstAt, 5f, 5.2f);
        Assert.Equal("OnUnlock(False)", first.Hooks.Single().Hook);

        // Gives the second show time to finish before checking that the player has control again.
        _t.Seconds(4f);
        Assert.True(GameManager.InputEnabled);
        Assert.True(RecordOnDisk("washing")!.Unlockable);
    }
    [Fact]
    public void AQuietFrameWithLockedAreasBobbingPilesAndAPlayerInAZoneAllocatesNothing()
    {
        var paddock = Build<Paddock>(new HorseUnlockableData { UniqueId = "riding", BaseHorsesNeededForUnlock = 3 }, out _,
            configure: p => p.ConditionText = new GameObject("cond").AddComponent<Text>());
        var pileObject = new GameObject("pile");
        // Inactive while it is put together, so the pile has its Id and its pick-up zone before it
        // awakes.
        pileObject.SetActive(false);
        pileObject.Transform.Position = new Vector3(10, 0, 0);
        Detector.CreateZone("PickUp", pileObject.Transform, Vector3.Zero, new Vector3(2, 2, 2));
        var pile = pileObject.AddComponent<MoneyRewarder>();
        pile.Id = "tips";
        pileObject.SetActive(true);
        pile.AddMoney(2500);
        // WaitTilEmpty goes with a player who never leaves, so the zone is complete and occupied
        // during the measurement.
        var zone = DetectorTestWorld.Zone(new Vector3(-10, 0, 0), d => d.WaitTilEmpty = true);
        DetectorTestWorld.Walker("worker", new Vector3(-10, 0.5f, 0), tag: "Player");
        // Two seconds let the cash stacks land and first-use work finish. The three checks below
        // confirm that the scene is at rest before bytes are counted.
        _t.Seconds(2f);
        Assert.True(zone.IsComplete);
        Assert.All(pile.CashStacks, c => Assert.True(c.OnGround));
        Assert.False(paddock.IsUnlocked);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) _t.World.Step(DetectorTestWorld.Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
