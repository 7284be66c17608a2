using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Game;

public sealed class RaceTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static Spline Track(string name, float x)
    {
        var s = new GameObject(name).AddComponent<Spline>();
        s.Transform.Position = new Vector3(x, 0, 0);
        s.Knots.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        return s;
    }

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
        race.Tracks.AddRange(new[] { a, b, a });

        var first = Rent(race, "h1");
        var second = Rent(race, "h2");
        Assert.Equal("race:a", first.Horse.Calls[^1]);
        Assert.Equal("race:b", second.Horse.Calls[^1]);
        Assert.Equal("race", first.Client.Pose);
        // A track listed twice counts once: a third rental goes back to a, the first of equals.
        Assert.Equal(2, race.TrackPopulations.Count);

        race.OnRaceActivityEnd(b);
        Assert.Equal("race:b", Rent(race, "h3").Horse.Calls[^1]);
        Assert.Equal(1, race.TrackPopulations[b]);

        race.OnRaceActivityEnd(a);
        race.OnRaceActivityEnd(a);
        Assert.Equal(0, race.TrackPopulations[a]);
    }

    [Fact]
    public void AnAreaWithoutTracksLogsAndLeavesTheHorseWhereItIs()
    {
        var race = new GameObject("race").AddComponent<RaceRentActivity>();
        var (horse, client) = Rent(race, "h");
        Assert.DoesNotContain(horse.Calls, c => c.StartsWith("race"));
        Assert.Null(client.Pose);
        Assert.True(_t.Log.Contains("RaceRentActivity : race has no track"));
    }

    [Fact]
    public void ARentedRaceOnTheFirstRanchSprintsThroughItsGateAndComesBackWornToTheHandOver()
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        ranch.AddUnlockableSaveData(new WashingStallSaveData("wash") { Bought = true });
        var file = RanchActivitiesFile.Read("ranch1")!;
        var built = RanchActivitiesBuilder.Build(file);
        // The race area is open from the start: its track shows on the first frame.
        _t.World.Run(1, 0.02f);
        var race = built.Race!;

        var handOver = new Vector3(-3f, 0f, -14f);
        var horse = ActivityTestHorse.Create("runner", at: handOver);
        horse.RentTime = 12f;
        horse.SadnessAmount = 0;
        var client = ActivityTestClient.Create();
        race.StartRentActivity(horse, client);
        var track = race.Tracks[0];
        Assert.Equal(1, race.TrackPopulations[track]);

        _t.World.RunSeconds(13f);

        Assert.Equal("home", horse.Calls[^1]);
        Assert.Equal(handOver, horse.Transform.Position);
        Assert.Equal(0, race.TrackPopulations[track]);
        // Through the gate at 10, then on at 3 once past it.
        var first10 = horse.SplineSpeeds.IndexOf(10f);
        Assert.True(first10 > 0, "never sprinted");
        Assert.Contains(3f, horse.SplineSpeeds.Skip(first10));
        // Washing is open on the ranch, meditation is not: dirt but no sadness; the desk's rule sends it home hungry.
        Assert.Equal(1, horse.DirtAmount);
        Assert.Equal(0, horse.SadnessAmount);
        Assert.True(horse.Hungry);
    }

    [Fact]
    public void ASprintGateSwingsAQuarterTurnAndBackToClosedEvenWhenHorsesComeInQuickSuccession()
    {
        var track = Track("t", 0);
        var zone = RanchActivitiesBuilder.BuildSprintGate(track, 0.5f, "gate");
        var gate = zone.Gate!.Transform;
        var closed = gate.LocalRotation;
        var horse = ActivityTestHorse.Create("h", at: new Vector3(0, 0, -20));

        void PassThrough()
        {
            horse.Transform.Position = zone.Transform.Position;
            _t.World.Run(15, 0.02f);
            horse.Transform.Position = new Vector3(0, 0, -20);
            _t.World.Run(5, 0.02f);
        }

        PassThrough();
        Assert.True(zone.Swinging);
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, gate.LocalRotation), Vector3.Transform(Vector3.UnitZ, closed)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 80f, 100f);
        PassThrough();
        _t.World.RunSeconds(2.5f);
        Assert.False(zone.Swinging);
        Assert.True(Quaternion.Dot(closed, gate.LocalRotation) > 0.9999f);
    }
}
