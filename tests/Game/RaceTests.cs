/*
 * Covers race rentals at three levels: how RaceRentActivity shares its tracks out, a full rental
 * on the built first ranch, and the swing of a sprint gate. Horses and clients are test doubles
 * that record what is asked of them, so the assertions read Calls, Pose and SplineSpeeds.
 * trackPopulations holds the number of running races per track. It goes up when a rental starts
 * and must come down through OnRaceActivityEnd, or the choice of track goes wrong.
 */
using System.Numerics;
using Hoofhaven.Activities;
using Hoofhaven.Content.Activities;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Game;

public sealed class RaceTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A straight track ten units long, shifted sideways by x. The object's name matters, because
    /// the horse records its race as "race:" followed by that name.
    /// </summary>
    private static Spline Track(string name, float x)
    {
        var s = new GameObject(name).AddComponent<Spline>();
        s.Transform.Position = new Vector3(x, 0, 0);
        s.Knots.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        return s;
    }

    /// <summary>
    /// The last entry of the horse's Calls tells which track it was given, so tests read Calls[^1]
    /// straight after renting.
    /// </summary>
    private static (ActivityTestHorse Horse, ActivityTestClient Client) Rent(RentActivity area, string id)
    {
        var horse = ActivityTestHorse.Create(id);
        var client = ActivityTestClient.Create();
        area.StartRentActivity(horse, client);
        return (horse, client);
    }

    [Fact]
    public void Rentals_take_the_least_busy_track_and_give_it_back_when_the_race_ends()
    {
        var a = Track("a", 0);
        var b = Track("b", 5);
        var race = new GameObject("race").AddComponent<RaceRentActivity>();
        race.tracks.AddRange(new[] { a, b, a });

        // Both tracks start at 0, so the first rental takes a, the first in the list. With a at 1
        // and b at 0, the second takes b.
        var first = Rent(race, "h1");
        var second = Rent(race, "h2");
        Assert.Equal("race:a", first.Horse.Calls[^1]);
        Assert.Equal("race:b", second.Horse.Calls[^1]);
        Assert.Equal("race", first.Client.Pose);
        // A track listed twice counts once: a third rental goes back to a, the first of equals.
        Assert.Equal(2, race.trackPopulations.Count);

        // Ending the race on b leaves a at 1 and b at 0, so the next rental goes to b and brings
        // it back to 1.
        race.OnRaceActivityEnd(b);
        Assert.Equal("race:b", Rent(race, "h3").Horse.Calls[^1]);
        Assert.Equal(1, race.trackPopulations[b]);

        // Only one race runs on a, yet its end is reported twice. The count must stop at 0, since
        // -1 would make a look less busy than an empty track.
        race.OnRaceActivityEnd(a);
        race.OnRaceActivityEnd(a);
        Assert.Equal(0, race.trackPopulations[a]);
    }

    [Fact]
    public void An_area_without_tracks_logs_and_leaves_the_horse_where_it_is()
    {
        var race = new GameObject("race").AddComponent<RaceRentActivity>();
        var (horse, client) = Rent(race, "h");
        // The rental is given up before horse or client is touched: no race call is recorded and
        // the client takes no pose.
        Assert.DoesNotContain(horse.Calls, c => c.StartsWith("race"));
        Assert.Null(client.Pose);
        Assert.True(_t.Log.Contains("RaceRentActivity : race has no track"));
    }

    [Fact]
    public void A_rented_race_on_the_first_ranch_sprints_through_its_gate_and_comes_back_worn_to_the_hand_over()
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Level.ranch1);
        // The washing stall is recorded as bought before the ranch is built, because the dirt
        // expected at the end depends on washing being open.
        ranch.AddUnlockableSaveData(new WashingStallSaveData("wash") { bought = true });
        var file = RanchActivitiesFile.Read("ranch1")!;
        var built = RanchActivitiesBuilder.Build(file);
        // The race area is open from the start: its track shows on the first frame.
        _t.World.Run(1, 0.02f);
        var race = built.Race!;

        var handOver = new Vector3(-3f, 0f, -14f);
        var horse = ActivityTestHorse.Create("runner", at: handOver);
        // The rental lasts 12 seconds and the run below 13, which leaves one second for the horse
        // to finish and be back at the hand-over point.
        horse.rentTime = 12f;
        horse.SadnessAmount = 0;
        var client = ActivityTestClient.Create();
        race.StartRentActivity(horse, client);
        var track = race.tracks[0];
        Assert.Equal(1, race.trackPopulations[track]);

        _t.World.RunSeconds(13f);

        Assert.Equal("home", horse.Calls[^1]);
        Assert.Equal(handOver, horse.Transform.Position);
        Assert.Equal(0, race.trackPopulations[track]);
        // Through the gate at 10, then on at 3 once past it.
        var first10 = horse.SplineSpeeds.IndexOf(10f);
        // IndexOf gives -1 when 10 was never set and 0 when it was the very first speed. Requiring
        // more than 0 therefore also proves that the horse ran at another speed before the gate.
        Assert.True(first10 > 0, "never sprinted");
        Assert.Contains(3f, horse.SplineSpeeds.Skip(first10));
        // Washing is open on the ranch, meditation is not: dirt but no sadness; the desk's rule sends it home hungry.
        Assert.Equal(1, horse.dirtAmount);
        Assert.Equal(0, horse.SadnessAmount);
        Assert.True(horse.Hungry);
    }

    [Fact]
    public void A_sprint_gate_swings_a_quarter_turn_and_back_to_closed_even_when_horses_come_in_quick_succession()
    {
        var track = Track("t", 0);
        var zone = RanchActivitiesBuilder.BuildSprintGate(track, 0.5f, "gate");
        var gate = zone.gate!.Transform;
        var closed = gate.LocalRotation;
        var horse = ActivityTestHorse.Create("h", at: new Vector3(0, 0, -20));

        // Puts the horse in the zone for 15 frames (0.3 seconds) and then takes it away for 5 (0.1
        // seconds), long enough for one entry and one exit to be noticed.
        void PassThrough()
        {
            horse.Transform.Position = zone.Transform.Position;
            _t.World.Run(15, 0.02f);
            horse.Transform.Position = new Vector3(0, 0, -20);
            _t.World.Run(5, 0.02f);
        }

        PassThrough();
        Assert.True(zone.Swinging);
        // The turn is the angle between the gate's forward direction now and when closed. Rounding
        // can push the dot product slightly past 1, where Acos gives NaN, hence the clamp.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, gate.LocalRotation), Vector3.Transform(Vector3.UnitZ, closed)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 80f, 100f);
        // The second horse comes while the gate is still swinging. If the gate took its current
        // angle as the closed one, it would come to rest open.
        PassThrough();
        _t.World.RunSeconds(2.5f);
        Assert.False(zone.Swinging);
        // The dot product of two rotations is 1 when they match. Above 0.9999 they differ by less
        // than about 1.7 degrees.
        Assert.True(Quaternion.Dot(closed, gate.LocalRotation) > 0.9999f);
    }
}
