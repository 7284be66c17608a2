/*
 * Tests the race activity at two scales. RaceTests uses stand-alone areas with recording horses
 * and clients to check how tracks are shared out and how a sprint gate swings. RentedRaceTests
 * plays one whole rental on the built ranch: a client queues, a worker hands over a horse, the
 * race runs, and the horse returns and goes home. Each step there waits for the state left by the
 * one before, with a frame limit so that a stalled stage fails the test instead of hanging it.
 */
using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Game;

public sealed class RaceTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a straight track ten units long, running along Z from the given x.
    /// </summary>
    private static Spline Track(string name, float x)
    {
        var s = new GameObject(name).AddComponent<Spline>();
        s.Transform.Position = new Vector3(x, 0, 0);
        s.Knots.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        return s;
    }

    /// <summary>
    /// The test horse records the calls made on it and the client its pose, so callers read the
    /// outcome of the rental from these two.
    /// </summary>
    private static (ActivityTestHorse Horse, ActivityTestClient Client) Rent(RentActivity area, string id)
    {
        var horse = ActivityTestHorse.Create(id);
        var client = ActivityTestClient.Create();
        area.StartRentActivity(horse, client);
        return (horse, client);
    }

    [Fact]
    public void RentalsTakeTheLeastBusyTrackAndGiveItBackWhenTheRaceEnds()
    {
        var a = Track("a", 0);
        var b = Track("b", 5);
        var race = new GameObject("race").AddComponent<RaceRentActivity>();
        // Both tracks start empty, so h1 takes a, the first listed; h2 then finds a at 1 and b at
        // 0 and takes b.
        race.Tracks.AddRange(new[] { a, b, a });

        var first = Rent(race, "h1");
        var second = Rent(race, "h2");
        Assert.Equal("race:a", first.Horse.Calls[^1]);
        Assert.Equal("race:b", second.Horse.Calls[^1]);
        Assert.Equal("race", first.Client.Pose);
        // A track listed twice counts once: a third rental goes back to a, the first of equals.
        Assert.Equal(2, race.TrackPopulations.Count);

        // Frees b while a still holds h1, so h3 must go to b and bring its count back to 1.
        race.OnRaceActivityEnd(b);
        Assert.Equal("race:b", Rent(race, "h3").Horse.Calls[^1]);
        Assert.Equal(1, race.TrackPopulations[b]);

        race.OnRaceActivityEnd(a);
        // The second end has no race left to match it; the count has to stay at 0, as a negative
        // one would make a look less busy than an empty track.
        race.OnRaceActivityEnd(a);
        Assert.Equal(0, race.TrackPopulations[a]);
    }

    [Fact]
    public void AnAreaWithoutTracksLogsAndLeavesTheHorseWhereItIs()
    {
        var race = new GameObject("race").AddComponent<RaceRentActivity>();
        // With nowhere to race, the rental must neither send the horse off nor pose the client,
        // and the log names the area.
        var (horse, client) = Rent(race, "h");
        Assert.DoesNotContain(horse.Calls, c => c.StartsWith("race"));
        Assert.Null(client.Pose);
        Assert.True(_t.Log.Contains("RaceRentActivity : race has no track"));
    }

    [Fact]
    public void ASprintGateSwingsAQuarterTurnAndBackToClosedEvenWhenHorsesComeInQuickSuccession()
    {
        var track = Track("t", 0);
        var zone = RanchActivitiesBuilder.BuildSprintGate(track, 0.5f, "gate");
        var gate = zone.Gate!.Transform;
        // Kept from before any horse comes near, as the pose the gate must return to.
        var closed = gate.LocalRotation;
        var horse = ActivityTestHorse.Create("h", at: new Vector3(0, 0, -20));

        // Puts the horse in the zone for 15 steps of 0.02 seconds, then far outside for 5, which
        // makes one pass of 0.4 seconds.
        void PassThrough()
        {
            horse.Transform.Position = zone.Transform.Position;
            _t.World.Run(15, 0.02f);
            horse.Transform.Position = new Vector3(0, 0, -20);
            _t.World.Run(5, 0.02f);
        }

        PassThrough();
        Assert.True(zone.Swinging);
        // The angle between the gate's forward direction now and when closed, in degrees. The
        // clamp keeps a rounding error just past 1 from turning the arc cosine into NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, gate.LocalRotation), Vector3.Transform(Vector3.UnitZ, closed)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 80f, 100f);
        // This pass starts while the gate is still swinging. If the half-open pose were taken as
        // the closed one, the gate would come to rest askew and the last check would fail.
        PassThrough();
        _t.World.RunSeconds(2.5f);
        Assert.False(zone.Swinging);
        Assert.True(Quaternion.Dot(closed, gate.LocalRotation) > 0.9999f);
    }
}

/*
 * A rental on ranch 1's race area as its data builds it, with the real desk, client and horse: the
 * client pays at the hand-over, the lap lasts the rent time the horse economy gives for the boxes
 * bought, and the horse brings the client back to where it was handed over, worn, then goes home.
 */
public sealed class RentedRaceTests : IDisposable
{
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    [Fact]
    public void TheClientPaysTheLapLastsTheDataRentTimeAndTheHorseComesBackToTheHandOverWornAndGoesHomeHungry()
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        ranch.AddUnlockableSaveData(new WashingStallSaveData("wash") { Bought = true });
        // Two bought boxes set the rent time level that is looked up below.
        for (var n = 1; n <= 2; n++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_" + n) { Bought = true });
        ranch.RefreshBoughtBoxesCount();
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new DeskTestParts());
        var desk = built.RentalAreas.Single(a => a.Activity == built.Race).Desk!;
        var zone = DeskRig.ZoneOf(desk);
        Assert.True(_r.T.FramesUntil(() => zone.HasListeners, 64 * 60), "no client reached the desk");
        var client = desk.Queue.First();

        var handOver = zone.Transform.Position;
        var home = handOver + new Vector3(-4, 0, 0);
        var horse = _r.Horse("horse1", home);
        horse.FeedFromRV();
        var worker = _r.Worker(handOver);
        HorseTestRanch.Lead(horse, worker);
        Assert.True(_r.T.FramesUntil(() => MathX.DistanceXZ(horse.Transform.Position, handOver) < 2.5f, 64 * 10), "the horse never came along");
        // The horse stops near the hand-over point and not exactly on it, so its real position is
        // kept for the check on its return.
        var startedAt = horse.Transform.Position;
        zone.Complete(worker.GameObject);

        // Desk level 1 with no bonus tuned: the fee is the horse's revenue, on the desk's pile.
        Assert.Equal(horse.Revenue, DeskRig.PileOf(desk).Money);
        Assert.True(_r.T.FramesUntil(() => horse.State == Horse.HorseState.Race, 64 * 20), $"no race; horse {horse.State}");
        Assert.True(_r.T.FramesUntil(() => horse.RaceState!.ReachedTrackStart, 64 * 30), "never reached the track");
        // Timing starts when the horse reaches the track, so the way there is not counted as part
        // of the lap.
        var lapFrom = _r.T.Frame;
        var fastest = 0f;
        Assert.True(_r.T.FramesUntil(() =>
        {
            // The condition runs again and again while waiting, which lets it sample the top speed
            // along the way.
            fastest = Math.Max(fastest, horse.SplineController!.Speed);
            return horse.State != Horse.HorseState.Race;
        }, 64 * 60), "the lap never ended");

        var rentTime = _r.Catalogue.RentTimer.GetValueAtLevel(2);
        // Frames times the frame length give seconds, compared to one decimal because the lap can
        // end just between frames.
        Assert.Equal(rentTime, (_r.T.Frame - lapFrom) * DetectorTestWorld.Dt, 1);
        Assert.Equal(Horse.SprintSpeed, fastest);
        // Washing is open on the ranch, meditation is not: dirt but no sadness.
        Assert.Equal((1, 0), (horse.DirtAmount, horse.SadnessAmount));

        Assert.True(_r.T.FramesUntil(() => horse.State == Horse.HorseState.ReturnToBox, 64 * 30), $"horse {horse.State}");
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, startedAt) <= HorseStateBehavior.DropOffTolerance + 0.1f);
        Assert.Null(horse.GetComponentInChildren<Client>(includeInactive: true));
        Assert.True(_r.T.FramesUntil(() => horse.State == Horse.HorseState.Hungry, 64 * 30), $"horse {horse.State}");
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, home) <= 1.1f);
        // Finishing the race must also give the track back, or later rentals would see it as busy.
        Assert.Equal(0, built.Race!.TrackPopulations.Values.Sum());
    }
}
