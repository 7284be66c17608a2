/*
 * Lets the automatic player play small scenes frame by frame and checks what it chose, where it
 * got to and whether its money adds up. Yard, PlayerAt, Pile and GateFor build a scene, Run wraps
 * the world in an AutoplayRun, and Until steps that run until a condition holds. Each step may
 * move the player, change his goal and update the ledger, so several tests take one more step
 * before reading them. Other tests ask a single rule or helper directly, without a run.
 */
using System.Numerics;
using Hoofhaven.Content.Resources;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

/*
 * A small yard: ground, a wall across the middle, the player as the ranch builds him (controller,
 * stick-reading brain, wallet), a money pile on the far side of the wall and a purchase gate.
 * The headless player has only its input to get anything done.
 */
public sealed class AutoplayTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly Vector3 _pileAt = new(0, 0, 8);
    private static readonly Vector3 _gateAt = new(-8, 0, -4);

    /// <summary>
    /// The least a gate needs to be offered for sale: it can be unlocked at all times, so price and
    /// money alone decide.
    /// </summary>
    private sealed class GateData : UnlockableData
    {
        public override bool Unlockable => true;
    }

    /// <summary>
    /// Empty overrides leave just the buying behaviour of the base class under test.
    /// </summary>
    private sealed class Gate : Unlockable
    {
        protected override void UnlockableStart() { }
        protected override void UnlockableUpdate() { }
        protected override void UnlockableAwake() { }
        protected override void OnUnlock(bool fromSave) { }
        protected override void OnBuy(bool fromSave) { }
        protected override void OnTransferStep() { }
    }

    /// <summary>
    /// Must be built before the player has to walk, since it supplies both the floor he stands on
    /// and the surface his routes are planned over.
    /// </summary>
    private void Yard()
    {
        var ground = new GameObject("ground") { Layer = GameLayers.Ground };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(40, 0.2f, 40);
        // Half the thickness below zero, which puts the top of the floor exactly at y = 0.
        floor.Center = new Vector3(0, -0.1f, 0);
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(38, 38);
        surface.CellSize = 0.5f;
        surface.AgentRadius = 0.4f;
        surface.FillBounds = true;

        // Between the player's start and the pile: walking straight at it would end against the wall.
        var wall = new GameObject("wall") { Layer = GameLayers.Environment };
        // With the box below, the wall covers x from -6 to 6 and z from 3.5 to 4.5. The pile at z
        // = 8 lies behind it, and the ground leaves room to go round either end.
        wall.Transform.Position = new Vector3(0, 0, 4);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(12, 2, 1);
        box.Center = new Vector3(0, 1, 0);
        // The collider stops the body and the obstacle cuts the same box out of the navigation
        // surface. Both are needed: without the second, routes would lead straight into the wall.
        var obstacle = wall.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = box.Size;
        obstacle.Center = box.Center;
        obstacle.Carve = true;
    }

    /// <summary>
    /// Puts the player together while he is inactive and wakes him when all parts are there, so
    /// start-up code can find the animator, controller and wallet. The wallet sits on a child
    /// object, so tests look it up with GetComponentInChildren.
    /// </summary>
    private static Player PlayerAt(Vector3 at)
    {
        new GameObject("brain").AddComponent<TouchInputBrain>();
        var go = new GameObject("player") { Tag = "Player", Layer = GameLayers.Character };
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<Animator>();
        var body = go.AddComponent<CharacterController>();
        body.Center = new Vector3(0, 1, 0);
        body.CollisionMask = GameLayers.MoverSolids;
        go.AddComponent<CharacterControllerMovement>();
        var wallet = new GameObject("wallet");
        wallet.Transform.SetParent(go.Transform, false);
        wallet.AddComponent<Wallet>();
        var player = go.AddComponent<Player>();
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// The pick-up zone is made before the rewarder is added and the object woken. Money goes in
    /// after waking.
    /// </summary>
    private static MoneyRewarder Pile(Vector3 at, int money)
    {
        var go = new GameObject("pile");
        go.SetActive(false);
        go.Transform.Position = at;
        Detector.CreateZone("PickUp", go.Transform, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        var pile = go.AddComponent<MoneyRewarder>();
        // The id comes from x alone, so piles in one test need different x values to be told
        // apart, as -12 and -10 are.
        pile.Id = "pile" + at.X;
        go.SetActive(true);
        pile.AddMoney(money);
        return pile;
    }

    private static Gate GateFor(int price)
    {
        var go = new GameObject("gate");
        go.SetActive(false);
        go.Transform.Position = _gateAt;
        var gate = go.AddComponent<Gate>();
        gate.Data = new GateData { UniqueId = "gate", BaseBuyPrice = price };
        // Assigned while the gate is still inactive, so it is there when the gate wakes.
        gate.BuyDetector = Detector.CreateZone("BuyZone", go.Transform, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        go.SetActive(true);
        return gate;
    }

    private AutoplayRun Run()
    {
        var run = new AutoplayRun(_t.World, new AutoplayOptions { Minutes = 2 });
        return run;
    }

    /// <summary>
    /// Steps the run until the condition holds or the frames, 3,600 by default, are used up. The
    /// condition is tested before each step, so one that already holds costs no frame, and once
    /// more at the end, so the last step counts too. It returns false on running out and leaves the
    /// failure to the caller's assertion.
    /// </summary>
    private static bool Until(AutoplayRun run, Func<bool> done, int frames = 60 * 60)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            run.StepFrame();
        }
        return done();
    }

    [Fact]
    public void ThroughTheStickAloneItWalksRoundTheWallToThePileThenPaysTheGateAndEveryCoinIsAccountedFor()
    {
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -2));
        var pile = Pile(_pileAt, 250);
        var gate = GateFor(200);
        using var run = Run();

        Assert.True(Until(run, () => pile.Money == 0), "the pile was never collected");
        // The pile was emptied during the last step; one more lets the player choose his next
        // goal.
        run.StepFrame();
        Assert.Equal("buy", run.Player.Goal?.Rule);
        Assert.True(Until(run, () => gate.IsBought), "the gate was never bought");
        run.StepFrame();

        var wallet = player.GetComponentInChildren<Wallet>()!;
        // 250 collected less the price of 200. The ledger must name both sums, and the save must
        // hold the same 50.
        Assert.Equal(50, wallet.Money);
        Assert.Equal((250L, 200L), (run.Ledger.FromPiles, run.Ledger.IntoPurchases));
        Assert.True(run.Ledger.Conserved, $"unexplained {run.Ledger.Unexplained}");
        // The wall stands between start and pile: one straight plan would not have got there.
        Assert.True(run.Player.Steering.Plans > 1);
        Assert.Equal(50, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void APaymentUnderWayIsFinishedBeforeNewMoneyDrawsThePlayerOff()
    {
        Yard();
        PlayerAt(new Vector3(-8, 0, -8));
        // Exactly the price of the gate, so the purchase can be finished without any further
        // money.
        var first = Pile(new Vector3(-12, 0, -8), 400);
        var gate = GateFor(400);
        using var run = Run();
        Assert.True(Until(run, () => first.Money == 0));
        // Stops partway through the payment, which is when the new pile has to appear for the test
        // to mean anything.
        Assert.True(Until(run, () => gate.Data!.MoneyPaid > 0));

        // Two metres from the gate, close enough to tempt him. It must still hold all 30 when the
        // gate is bought and be collected only after that.
        var tips = Pile(new Vector3(-10, 0, -4), 30);
        Assert.True(Until(run, () => gate.IsBought));
        Assert.Equal(30, tips.Money);
        Assert.True(Until(run, () => tips.Money == 0));
        Assert.True(run.Ledger.Conserved, $"unexplained {run.Ledger.Unexplained}");
    }

    [Fact]
    public void AHouseAdvertisementIsClosedWithItsButtonOnceItsCountdownAllowsAndPlayGoesOn()
    {
        _t.World.Preferences.SetString(Advertisement.BuildTypeKey, "Launch");
        var sdk = (LocalAdsSdk)AdNetwork.Current;
        // The close button is held back for three seconds, which sets the lower limit checked at
        // the end.
        sdk.InterstitialCloseDelay = 3f;
        AdsManager.Game = new StandaloneAdsGameBridge();
        Advertisement.Instance!.ShowBannerAtStart = false;
        _ = AdsManager.Instance;
        _t.World.RunSeconds(45f, 0.1f);
        AdsManager.StartShowingInters();
        var closed = 0;
        AdsManager.TryShowInter("horse_follow", () => closed++);
        var card = sdk.ShowingCard;
        Assert.NotNull(card);
        // Started with the card already up, so the run's clock measures how long the player needed
        // to close it.
        using var run = Run();

        Assert.True(Until(run, () => closed > 0, 60 * 10), "the advertisement stayed up");
        // Minutes times 60 gives seconds: not before the three-second countdown allows it, and at
        // most a second and a half after.
        Assert.InRange(run.SimulatedMinutes * 60, 3f, 4.5f);
        Assert.Null(sdk.ShowingCard);
    }

    [Fact]
    public void WhileAFarmTutorialRunsItHeadsForThatFarmAndPastTheNearerField()
    {
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -2));
        var back = new GameObject("stack");
        back.Transform.SetParent(player.Transform, false);
        back.AddComponent<ResourceStack>().MaxSize = 5;
        var catalog = ResourceCatalog.LoadDefault();
        // The hay field is about 7 metres from the player and the carrot farm about 14, so a
        // choice by distance alone would go to the hay.
        catalog.BuildFarm("ranch1_farm_hay", new Vector3(-4, 0, -8));
        catalog.BuildFarm("ranch1_farm_carrot", new Vector3(12, 0, -10))!.Buy(fromSave: true);
        _t.Frames(3);
        var sight = new AutoplaySight(_t.World);
        var rule = new FarmTutorialRule();

        sight.Refresh(force: true);
        // With no tutorial running the rule has to decline and leave the choice to others.
        Assert.False(rule.TryChoose(sight, out _));

        RunningTutorial.Start(TutorialFlags.carrots);
        // Asked again with the same sight and no refresh between, so the tutorial that was just
        // started is what changes the answer.
        Assert.True(rule.TryChoose(sight, out var goal));
        Assert.Equal(Resource.EType.Carrot, AutoplaySight.KindOf(Assert.IsType<Crop>(goal.Subject)));
    }

    public static TheoryData<string, int> Leaks => new()
    {
        { "money out of nowhere", 7 },
        { "money taken to nowhere", -5 },
    };

    [Theory]
    [MemberData(nameof(Leaks))]
    public void MoneyThatNeitherAPileNorAZoneExplainsBreaksTheConservationCheck(string what, int amount)
    {
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -8));
        var pile = Pile(new Vector3(0, 0, -4), 20);
        using var run = Run();
        // Emptying the pile first gives an honest income of 20, which the ledger must accept, and
        // leaves enough in the wallet for the 5 taken below.
        Assert.True(Until(run, () => pile.Money == 0));
        run.StepFrame();
        Assert.True(run.Ledger.Conserved);

        var wallet = player.GetComponentInChildren<Wallet>()!;
        // The wallet is changed directly, past piles and zones. A negative amount is spent, so -5
        // becomes TryBuy(5).
        if (amount > 0) wallet.GainMoney(amount);
        else Assert.True(wallet.TryBuy(-amount));
        run.StepFrame();

        Assert.False(run.Ledger.Conserved, what);
        // The sign is kept: 7 when money appeared, -5 when it vanished.
        Assert.Equal(amount, run.Ledger.Unexplained);
        Assert.Contains("NOT CONSERVED", run.Report().ToString());
    }

    /// <summary>
    /// Wanted push against the push read back: up to 1 they are equal, even for 0.05, which is
    /// smaller than the dead zone of 0.2. 1.8 comes back as 1, since a stick can't be pushed
    /// further than full.
    /// </summary>
    public static TheoryData<float, float> StickLengths => new()
    {
        { 0f, 0f }, { 0.05f, 0.05f }, { 0.35f, 0.35f }, { 0.6f, 0.6f }, { 1f, 1f }, { 1.8f, 1f },
    };

    [Theory]
    [MemberData(nameof(StickLengths))]
    public void TheStickItWritesReadsBackAsThePushItWantsOnceTheDeadZoneIsTakenOff(float want, float reads)
    {
        var dir = Vector2.Normalize(new Vector2(0.6f, -0.8f));
        // The direction (0.6, -0.8) has length 1, so the raw stick is made for a push of exactly
        // the wanted length.
        var raw = AutoPlayer.ForStick(dir * want, 0.2f);
        var seen = InputState.ApplyDeadZone(raw, 0.2f);

        Assert.InRange(raw.Length(), 0f, 1f);
        Assert.Equal(reads, seen.Length(), 2);
        // Left out for a push of zero, since normalising a zero vector gives no usable direction.
        if (reads > 0) Assert.True(Vector2.Dot(Vector2.Normalize(seen), dir) > 0.999f);
    }

    /// <summary>
    /// Only the saddle height matters here; the other members are neutral answers the interface
    /// asks for.
    /// </summary>
    private sealed class Saddled(float saddle) : IAutoplayHorse
    {
        public Vector3 Position => Vector3.Zero;
        public AutoplayHorseNeed Need => AutoplayHorseNeed.Ready;
        public bool Dirty => false;
        public bool Sad => false;
        public Resource.EType Food => Resource.EType.None;
        public int FoodStillNeeded => 0;
        public Vector3 FeedSpot => Vector3.Zero;
        public Vector3 FollowSpot => Vector3.Zero;
        public float SaddleHeight => saddle;
    }

    /// <summary>
    /// The zone is centred on the ground, so half its height is above it. A height of 3 reaches 1.5
    /// and misses a saddle at 1.65, 4 reaches 2 and includes it, and a height of 2 is enough for a
    /// saddle at 0.5.
    /// </summary>
    public static TheoryData<float, float, bool> ZoneHeights => new()
    {
        // zone height (centred on the ground), saddle height, can get down
        { 2f, 1.65f, false },
        { 3f, 1.65f, false },
        { 4f, 1.65f, true },
        { 6f, 1.65f, true },
        { 2f, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(ZoneHeights))]
    public void ItRidesOnlyWhereASeatedRiderStillReachesTheZoneThatPutsHimDown(float zoneHeight, float saddle, bool rides)
    {
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -8));
        var go = new GameObject("riding");
        go.SetActive(false);
        go.Transform.Position = new Vector3(4, 0, -8);
        var zone = go.AddComponent<HorseRidingZone>();
        var trigger = Detector.CreateZone("PlayerZone", go.Transform, Vector3.Zero, new Vector3(3, zoneHeight, 3));
        zone.PlayerDetector = trigger.GameObject.AddComponent<DetectorZone>();
        go.SetActive(true);

        Assert.Equal(rides, RideRule.CanGetDownIn(zone, new Saddled(saddle), player));
    }

    /// <summary>
    /// A horse that wants one more portion of a given food, with its feeding and following spots
    /// where it stands.
    /// </summary>
    private sealed class HungryFor(Resource.EType food, Vector3 at) : IAutoplayHorse
    {
        public Vector3 Position => at;
        public AutoplayHorseNeed Need => AutoplayHorseNeed.Hungry;
        public bool Dirty => false;
        public bool Sad => false;
        public Resource.EType Food => food;
        public int FoodStillNeeded => 1;
        public Vector3 FeedSpot => at;
        public Vector3 FollowSpot => at;
        public float SaddleHeight => 1.6f;
    }

    [Fact]
    public void AHungryHorseWhoseFarmIsStillForSaleDoesNotKeepTheOthersFromTheirMeals()
    {
        // The seed-1 stall: the candy horse was nearest, no candy grew, and every other horse starved.
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -2));
        var back = new GameObject("stack");
        back.Transform.SetParent(player.Transform, false);
        back.AddComponent<ResourceStack>().MaxSize = 3;
        var catalog = ResourceCatalog.LoadDefault();
        // Bought, so hay can be harvested, while the candy farm below is built but left for sale.
        catalog.BuildFarm("ranch1_farm_hay", new Vector3(-12, 0, -10))!.Buy(fromSave: true);
        catalog.BuildFarm("ranch1_farm_candy", new Vector3(4, 0, -4));
        // Replaces where the player gets his horses from for this world. The candy horse stands 1
        // metre from him and the hay horse about 16, so the one that can't be fed is by far the
        // nearer.
        AutoplayHorses.Use(_t.World, _ => new IAutoplayHorse[]
        {
            new HungryFor(Resource.EType.Candy, new Vector3(1, 0, -2)),
            new HungryFor(Resource.EType.Hay, new Vector3(-14, 0, 6)),
        });
        _t.Frames(3);
        var sight = new AutoplaySight(_t.World);
        sight.Refresh(force: true);
        var feed = new FeedHorsesRule();

        // Asked three times to show that the choice holds and doesn't drift back to the candy
        // horse.
        for (var ask = 0; ask < 3; ask++)
        {
            Assert.True(feed.TryChoose(sight, out var goal));
            Assert.Equal("harvest", goal.Rule);
            Assert.Equal(Resource.EType.Hay, AutoplaySight.KindOf(Assert.IsType<Crop>(goal.Subject)));
        }
        Assert.False(sight.Grows(Resource.EType.Candy));
    }

    [Fact]
    public void LevelsAndPaymentsRestoredFromTheSaveWhenAnAreaOpensAreNotCountedAsSpending()
    {
        Yard();
        var player = PlayerAt(new Vector3(0, 0, -8));
        var pile = Pile(new Vector3(0, 0, -4), 20);
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        // Written to the save before the zones wake, because they read it at that point.
        ranch.AddUpgradableSaveData(new UpgradableSaveData("desk_upgrade") { Level = 3, MoneySpent = 120 });
        ranch.AddUnlockableSaveData(new UnlockableSaveData("gate") { MoneyPaid = 40 });
        // An area opened later: its zones wake, and read the save, only when it is shown.
        var area = new GameObject("area");
        // Children of an inactive object stay asleep, so nothing below reads the save until the
        // area is shown.
        area.SetActive(false);
        var zoneGo = new GameObject("upgrade");
        zoneGo.Transform.SetParent(area.Transform, false);
        Detector.CreateZone("UpgradeZone", zoneGo.Transform, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        var zone = zoneGo.AddComponent<UpgradableZone>();
        zone.Data = new UpgradeZoneData { Id = "desk_upgrade", PriceTable = new[] { 0, 300, 800, 1500, 2500 } };
        var gateGo = new GameObject("gate");
        gateGo.Transform.SetParent(area.Transform, false);
        gateGo.Transform.Position = _gateAt;
        var gate = gateGo.AddComponent<Gate>();
        gate.Data = new GateData { UniqueId = "gate", BaseBuyPrice = 5000 };
        gate.BuyDetector = Detector.CreateZone("BuyZone", gateGo.Transform, new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));

        // The run begins before the area opens, so the ledger sees level 3 and the 40 already paid
        // turn up in the middle of play. It has to tell that apart from spending.
        using var run = Run();
        Assert.True(Until(run, () => pile.Money == 0));
        run.StepFrame();
        area.SetActive(true);
        // Sixty steps give the zones time to wake and the ledger many chances to book the restored
        // values wrongly.
        for (var i = 0; i < 60; i++) run.StepFrame();

        Assert.Equal(3, zone.Level);
        Assert.Equal(40, gate.Data.MoneyPaid);
        Assert.Equal(0, run.Ledger.LevelsBought);
        Assert.Equal(0, run.Ledger.Spent);
        Assert.True(run.Ledger.Conserved, run.Report().ToString());
        // The wallet still holds the 20 from the pile, so nothing was really paid, in agreement
        // with the ledger's zero.
        Assert.Equal(20, player.GetComponentInChildren<Wallet>()!.Money);
    }
}
