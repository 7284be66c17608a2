/*
 * Follows rental clients from their arrival at a desk to the ride, and then a single client on its
 * own. The desk tests build a desk from spawn rules of interval and queue length, step the world
 * until the head client opens the zone, and complete that zone by hand with a worker who leads a
 * horse. A completion pays into the pile and sends the head to the horse; the zone opens again
 * only once that client has mounted and a next one waits. Tuning and saved levels are set before
 * the desk is made. The client tests skip the desk and call the client directly for getting off,
 * leaving, walking and archery.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

public sealed class ClientDeskTests : IDisposable
{
    private readonly DeskRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private static readonly Vector3 _horseSpot = new(4, 0, 0);

    /// <summary>A desk whose head client is waiting at the desk with the horse zone open.</summary>
    private ClientDesk DeskWithHeadWaiting(float interval = 0.5f, int max = 3)
    {
        var desk = _rig.MakeDesk(DeskRig.Rules((interval, max)));
        // Listeners on the zone mean it is open. Before the head has arrived a completion would
        // reach nobody, so tests that hand over horses start from here.
        Assert.True(_rig.RunUntil(() => DeskRig.ZoneOf(desk).HasListeners), "the head client never reached the desk");
        return desk;
    }

    // ---- fee ----

    [Theory]
    [InlineData(0f, 1, 100, 100)]
    [InlineData(0f, 3, 100, 100)]          // no bonus by default: the fee is the revenue
    [InlineData(0.5f, 3, 100, 200)]        // the worked example
    [InlineData(0.5f, 2, 5, 8)]            // 7.5 goes to the even 8
    [InlineData(0.5f, 2, 3, 4)]            // 4.5 goes to the even 4
    [InlineData(0.25f, 2, 10, 12)]         // 12.5 goes to the even 12
    [InlineData(1f, 3, int.MaxValue, int.MaxValue)]
    public void RentalFeeGrowsWithTheDeskLevelAndRoundsHalvesToEven(float increment, int level, int revenue, int fee) =>
        Assert.Equal(fee, ClientDesk.RentalFee(increment, level, revenue));

    /// <summary>
    /// Level 3 adds the bonus for two levels above the first: 100 * (1 + 0.5 * 2) = 200. The saved
    /// level and the tuned bonus have to be in place before the desk exists.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevel3DeskWithHalfABonusPerLevelPays200ForARevenueOf100(bool byPlayer)
    {
        _rig.Tune("{\"RevenueBonus\":\"0.5\"}");
        _rig.SaveDeskLevel("desk_upgrade", 3);
        var desk = DeskWithHeadWaiting();
        // Fetched before the hand-over, because the completion takes the head out of the queue and
        // the payment has to start above this client.
        var head = desk.Queue.First();
        var horse = DeskRig.Horse(_horseSpot, revenue: 100, carer: byPlayer);
        var worker = DeskRig.WorkerWith(_horseSpot + Vector3.UnitX, horse);

        DeskRig.ZoneOf(desk).Complete(worker.GameObject);

        var paid = Assert.Single(DeskRig.PileOf(desk).Added);
        Assert.Equal(200, paid.Amount);
        Assert.Equal(head.Transform.Position + new Vector3(0, 2, 0), paid.Origin);
        // Besides paying, the hand-over ends the horse's link to the worker and leaves it hungry.
        Assert.True(horse.Hungry && !horse.Following && !worker.HasHorse);
        // Only the player's rentals are reported; an AI worker's pays the same.
        Assert.Equal(byPlayer, _rig.Analytics.DesignEvents.Contains("horse_rented:ranch1:h1"));
    }

    // ---- queue ----

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 2f)]
    [InlineData(4f, 1f, 0f, 3f)]      // one past the corner
    [InlineData(7f, 4f, 0f, 3f)]      // the end
    [InlineData(100f, 4f, 0f, 3f)]    // past the end: the last corner
    [InlineData(-1f, 0f, 0f, 0f)]
    public void PositionsAlongTheQueuePathFollowItsCorners(float distance, float x, float y, float z)
    {
        var path = new NavPath();
        // The corners span 3 + 0 + 4 = 7 units. Distance 4 uses up the first 3, passes the doubled
        // corner and goes 1 unit along the last stretch to (1, 0, 3). The doubled corner is a
        // stretch of length zero, where working out a fraction would divide zero by zero; hence
        // the NaN check below.
        path.Corners.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 3), new Vector3(4, 0, 3) });
        var p = ClientDesk.FindPositionAlongPath(path, distance);
        Assert.Equal(new Vector3(x, y, z), p);
        Assert.False(float.IsNaN(p.X));
    }

    [Fact]
    public void ClientsWaitAtTheirSlotsAndMoveUpOnceTheHeadHasMounted()
    {
        var desk = DeskWithHeadWaiting();
        Assert.True(_rig.RunUntil(() => desk.Queue.Count == 3 && desk.Queue.All(c => !c.IsWalking)));
        // Slots lie 2 units apart, counted from the desk at 0. Positions are rounded because
        // clients stop near a slot, not exactly on it.
        Assert.Equal(new[] { 0f, 2f, 4f }, desk.Queue.Select(c => MathF.Round(c.Transform.Position.Z)));

        var head = desk.Queue.First();
        var horse = DeskRig.Horse(_horseSpot);
        DeskRig.ZoneOf(desk).Complete(DeskRig.WorkerWith(_horseSpot + Vector3.UnitX, horse).GameObject);
        // The ride starts only after the client has walked to the horse, so the seat can be
        // checked no earlier.
        Assert.True(_rig.RunUntil(() => DeskRig.ActivityOf(desk).Started.Count == 1));

        Assert.Same(horse.Seat, head.Transform.Parent);
        Assert.Equal(Vector3.Zero, head.Transform.LocalPosition);
        Assert.Equal(desk.ExitPoint!.Position, head.ExitPosition);
        // Waits for the two who were left to move up and for a new third client, which gives the
        // same three slots again.
        Assert.True(_rig.RunUntil(() => desk.Queue.Count == 3 && desk.Queue.All(c => !c.IsWalking)));
        Assert.Equal(new[] { 0f, 2f, 4f }, desk.Queue.Select(c => MathF.Round(c.Transform.Position.Z)));
        Assert.True(DeskRig.ZoneOf(desk).HasListeners);
    }

    [Fact]
    public void TheFirstClientComesOnTheFirstFrameThenOnePerIntervalAndNoneWhileTheQueueIsFull()
    {
        // One client every 2 seconds, at most 2 in the queue. After the first frame and 1.9
        // seconds the second is not yet due; with 0.2 more the time is about 2.12 and it has come.
        var desk = _rig.MakeDesk(DeskRig.Rules((2f, 2)));
        _rig.World.Step(1f / 60f);
        Assert.Single(desk.Queue);
        _rig.World.RunSeconds(1.9f);
        Assert.Single(desk.Queue);
        _rig.World.RunSeconds(0.2f);
        Assert.Equal(2, desk.Queue.Count);
        _rig.World.RunSeconds(6f);
        Assert.Equal(2, desk.Queue.Count);
        // Counts the clients in the world, so that one created beyond the limit but left out of
        // the queue would also be found.
        Assert.Equal(2, _rig.World.FindObjectsOfType<Client>().Count);

        // The timer stayed full: the next client comes the frame after there is room.
        DeskRig.ZoneOf(desk).Complete(DeskRig.WorkerWith(_horseSpot, DeskRig.Horse(_horseSpot)).GameObject);
        // The head leaves the queue within the completion itself but stays in the world, which is
        // why one step later there are 2 in the queue and 3 in all.
        Assert.Single(desk.Queue);
        _rig.World.Step(1f / 60f);
        Assert.Equal(2, desk.Queue.Count);
        Assert.Equal(3, _rig.World.FindObjectsOfType<Client>().Count);
    }

    [Fact]
    public void ADeskWithAFullQueueAllocatesNothingPerFrame()
    {
        var desk = DeskWithHeadWaiting(interval: 0.5f, max: 3);
        // Waits until the queue is full and nobody walks, then runs 30 more frames, so that
        // neither spawning, walking nor first-time costs fall within the 120 measured frames.
        Assert.True(_rig.RunUntil(() => desk.Queue.Count == 3 && desk.Queue.All(c => !c.IsWalking)));
        _rig.World.Run(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.World.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- hand-over ----

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void AWorkerWithoutAFollowingHorseHandsOverNothing(bool hasHorse, bool following)
    {
        var desk = DeskWithHeadWaiting();
        var worker = hasHorse ? DeskRig.WorkerWith(_horseSpot, DeskRig.Horse(_horseSpot)) : DeskRig.WorkerWith(_horseSpot);
        // A horse alone is not enough: it must also be following the worker at the moment of
        // completion.
        if (hasHorse) ((RentHorse)worker.CurrentHorse!).Following = following;
        // No frame runs between this count and the check, so only the completion could change it.
        var waiting = desk.Queue.Count;

        DeskRig.ZoneOf(desk).Complete(worker.GameObject);

        Assert.Empty(DeskRig.PileOf(desk).Added);
        Assert.Equal(waiting, desk.Queue.Count);
        Assert.True(DeskRig.ZoneOf(desk).HasListeners);
    }

    [Fact]
    public void OneHorsePerCompletionAndNoneWhileAClientWalksToItsHorse()
    {
        // Clients a second apart: the next one is still on its way when the head leaves the desk.
        var desk = DeskWithHeadWaiting(interval: 1f);
        // Makes sure the set-up holds: with everybody already in place, the next head would not
        // arrive during the first client's walk.
        Assert.Contains(desk.Queue.Skip(1), c => c.IsWalking);
        // Eight units further away than the usual spot, to make the first walk long enough for the
        // next head to arrive meanwhile.
        var first = DeskRig.Horse(new Vector3(12, 0, 0), revenue: 10, id: "a");
        var second = DeskRig.Horse(new Vector3(12, 0, 1), revenue: 30, id: "b");
        var player = DeskRig.WorkerWith(new Vector3(3, 0, 0), first, second);
        var zone = DeskRig.ZoneOf(desk);

        zone.Complete(player.GameObject);
        // One completion takes one horse, even though the player leads two.
        Assert.Same(second, player.CurrentHorse);
        Assert.True(second.Following);

        // The next head reaches the desk while the first client is still on its way: the zone stays shut.
        var activations = zone.Activations;
        var nextHeadWaitedFirst = false;
        // Tries a hand-over on each frame of the first client's walk, and none may go through. The
        // time limit ends the loop if the ride never starts.
        while (DeskRig.ActivityOf(desk).Started.Count == 0 && _rig.World.Time.Time < 30f)
        {
            zone.Complete(player.GameObject);
            _rig.World.Step(1f / 60f);
            // Records that a head really stood waiting during the walk. Without such a frame the
            // test would pass without having tried the shut zone.
            nextHeadWaitedFirst |= !desk.Queue.First().IsWalking && DeskRig.ActivityOf(desk).Started.Count == 0;
        }
        Assert.True(nextHeadWaitedFirst);
        Assert.Equal(new[] { 10 }, DeskRig.PileOf(desk).Added.Select(a => a.Amount));
        // The count must have grown since the first hand-over: the zone has opened anew, not
        // merely stayed open.
        Assert.True(zone.Activations > activations && zone.HasListeners);
        zone.Complete(player.GameObject);
        Assert.Equal(new[] { 10, 30 }, DeskRig.PileOf(desk).Added.Select(a => a.Amount));
        Assert.False(player.HasHorse);
    }

    // ---- levels ----

    [Fact]
    public void ADeskLevelAboveTheLastSpawnRulesUsesTheLastOnesAndSaysSoOnce()
    {
        var log = new CaptureLogSink();
        // Added before the desk is made, because the warning already comes while the saved level
        // is loaded.
        Log.AddThreadSink(log);
        try
        {
            var rules = DeskRig.Rules((10f, 3), (7f, 4), (5f, 5));
            _rig.SaveDeskLevel("desk_upgrade", 4);
            // Four prices allow level 4, but there are only three sets of rules, so level 4 falls
            // back to rules[2] and the third mesh.
            var desk = _rig.MakeDesk(rules, prices: new[] { 0, 300, 800, 1500 });
            _rig.World.RunSeconds(1f);
            // Applies the same level again; the single warning below shows that it is not
            // repeated.
            desk.OnUpgrade(4, fromSave: true);

            Assert.Equal(4, desk.DeskLevel);
            Assert.Same(rules[2], desk.SpawnData);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("ClientDesk : ", StringComparison.Ordinal));
            Assert.True(desk.MeshesPerLevel[2].ActiveSelf);
            Assert.False(desk.MeshesPerLevel[0].ActiveSelf || desk.MeshesPerLevel[1].ActiveSelf);
        }
        finally { Log.RemoveThreadSink(log); }
    }

    [Fact]
    public void BuyingADeskLevelSwitchesItsRulesAndLookAndReportsTheUpgrade()
    {
        var rules = DeskRig.Rules((10f, 3), (7f, 4), (5f, 5));
        var desk = _rig.MakeDesk(rules);
        // Lets the desk start up before its level 1 rules and mesh are checked.
        _rig.World.Step(1f / 60f);
        Assert.Same(rules[0], desk.SpawnData);
        Assert.True(desk.MeshesPerLevel[0].ActiveSelf && !desk.MeshesPerLevel[1].ActiveSelf);

        // The money is in the save before the player gets a Wallet, so it is there when payment
        // begins.
        Hoofhaven.Game.Flow.SaveManager.SaveData.PlayerSave.Money = 1000;
        var player = new GameObject("player");
        player.AddComponent<Hoofhaven.Game.Characters.Wallet>();
        ((DeskZone)desk.UpgradableZone!.Detector!).Complete(player);
        // Paying is not over when the completion returns, so the level is waited for, with 5 as
        // the limit. The step after it lets the desk act on the new level.
        Assert.True(_rig.RunUntil(() => desk.DeskLevel == 2, 5f));
        _rig.World.Step(1f / 60f);

        Assert.Same(rules[1], desk.SpawnData);
        Assert.True(desk.MeshesPerLevel[1].ActiveSelf && !desk.MeshesPerLevel[0].ActiveSelf);
        Assert.Contains("activity_upgrade:ranch1:rent:2", _rig.Analytics.DesignEvents);
    }
}

/// <summary>A client on its own: walking, poses, getting off and leaving.</summary>
public sealed class ClientTests
{
    /// <summary>
    /// Needs a running world, so each test makes its DeskRig before calling this.
    /// </summary>
    private static Client MakeClient(Vector3 at)
    {
        var go = GameObject.Instantiate(DeskRig.ClientTemplate(), at, Quaternion.Identity);
        return go.GetComponent<Client>()!;
    }

    [Theory]
    [InlineData("walkable floor at 2", 2f)]
    [InlineData("ground collider at 1.5, nothing walkable", 1.5f)]
    [InlineData("nothing", 0f)]
    public void AClientGettingOffStandsOnTheGroundUnderTheHorse(string floor, float expected)
    {
        using var rig = new DeskRig(floorHeight: 2f, floor: floor.StartsWith("walkable", StringComparison.Ordinal));
        // The start of the case name picks the set-up: a walkable floor at 2, only a collider, or
        // neither, in which case height 0 is expected.
        if (floor.StartsWith("ground", StringComparison.Ordinal))
        {
            var ground = new GameObject("ground") { Layer = GameLayers.Ground };
            ground.Transform.Position = new Vector3(0, 1.5f, 0);
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(40, 0.2f, 40);
            // Puts the top of the box exactly at 1.5: the object's height, less 0.1 for the
            // centre, plus half of the 0.2 thickness.
            box.Center = new Vector3(0, -0.1f, 0);
            rig.World.Step(1f / 60f);
        }
        var horse = DeskRig.Horse(new Vector3(5, expected, 5));
        var client = MakeClient(Vector3.Zero);
        rig.World.Step(1f / 60f);
        client.StartHorseRiding();
        // Seats the client by hand as a desk's hand-over would, without keeping its world
        // position, so that zero below means right on the seat.
        client.Transform.SetParent(horse.Seat, false);
        client.Transform.LocalPosition = Vector3.Zero;

        client.DropOffAndLeave();

        Assert.Null(client.Transform.Parent);
        // Compared exactly: the client keeps the horse's X and Z, and its height comes from the
        // ground found below.
        Assert.Equal(new Vector3(5, expected, 5), client.Transform.Position);
        Assert.True(client.NavAgent!.Enabled);
    }

    [Fact]
    public void DroppedOffWithoutAnExitTheClientWalksToTheOriginAndGoesAway()
    {
        using var rig = new DeskRig();
        // No exit position is given here, so the origin, about 8.5 units away, is where the client
        // must head before it disappears.
        var client = MakeClient(new Vector3(6, 0, 6));
        rig.World.Step(1f / 60f);
        client.StartHorseRiding();
        client.DropOffAndLeave();

        Assert.True(rig.RunUntil(() => client.GameObject.IsGone, 10f));
        Assert.True(MathX.DistanceXZ(client.Transform.Position, Vector3.Zero) < 0.5f);
    }

    [Fact]
    public void AClientThatDoesNotReachItsTargetIn15SecondsIsPutOnIt()
    {
        using var rig = new DeskRig();
        var client = MakeClient(Vector3.Zero);
        // In 15 seconds it covers at most 15 of the 20 units, so only the time limit can finish
        // the walk.
        client.NavAgent!.Speed = 1f; // 20 m away: too slow to get there in time
        var target = new Vector3(20, 0, 0);
        Client? reached = null;
        client.GoToPosition(target, 0.1f, c => reached = c);

        rig.World.RunSeconds(14.5f);
        Assert.Null(reached);
        rig.World.RunSeconds(1f);
        Assert.Same(client, reached);
        // Exactly on the target, though a distance of 0.1 would have counted as arrived: the time
        // limit moves the client there.
        Assert.Equal(target, client.Transform.Position);
    }

    [Fact]
    public void AnArcherShootsEveryOneAndAHalfSecondsAndAtMostOnceAfterTheDropOff()
    {
        using var rig = new DeskRig();
        var model = GameObject.CreateTemplate("model");
        model.AddComponent<Animator>();
        var template = DeskRig.ClientTemplate();
        // The model joins the template before the client is made from it, so that the client has
        // an Animator to listen to.
        template.GetComponent<Client>()!.ClientModels.Add(model);
        var client = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Client>()!;
        var shots = 0;
        client.Animator!.OnTriggerSet += name => { if (name == Client.ShootTrigger) shots++; };
        var bow = new GameObject("bow");

        client.StartArchery(bow);
        Assert.Same(client.BowOrigin, bow.Transform.Parent);
        Assert.Equal(1f, client.Animator.GetLayerWeight(Client.ArcheryLayer));
        // Shots are due at 1.5, 3 and 4.5 seconds; the extra 0.1 keeps the third clear of the
        // edge.
        rig.World.RunSeconds(4.6f);
        Assert.Equal(3, shots);

        client.DropOffAndLeave();
        rig.World.RunSeconds(6f);
        // Six more seconds would bring four more shots if archery went on. One is allowed, as a
        // shot already on its way may still come.
        Assert.InRange(shots, 3, 4);
        Assert.True(bow.IsDestroyed);
    }
}
