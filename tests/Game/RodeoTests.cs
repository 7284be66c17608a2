/*
 * Checks how a rodeo shares its spots among rentals. Renting either seats the client and gives the
 * horse a spot at once or puts the pair in a queue; when a ride ends through the horse's RodeoEnd
 * callback, its spot goes to the next in line during that same call. The tests follow this through
 * the horse's RodeoSpot, the client's Pose and the rodeo's counts. The world is stepped in one
 * test alone, to let a destroyed horse disappear.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Game;

public sealed class RodeoTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps random choices made in this world the same from run to run.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 7 });
    public void Dispose() => _world.Dispose();

    private static RodeoRentActivity Arena(int spots)
    {
        var rodeo = new GameObject("rodeo").AddComponent<RodeoRentActivity>();
        for (var i = 0; i < spots; i++)
        {
            var s = new GameObject("spot" + i);
            // Spots stand 4 m apart, so a position is enough to tell one from another.
            s.Transform.Position = new Vector3(4 * i, 0, 0);
            rodeo.RodeoSpots.Add(s.Transform);
        }
        return rodeo;
    }

    /// <summary>
    /// Returns both parts because a waiting rental shows in both: the horse has no spot and the
    /// client no pose.
    /// </summary>
    private static (ActivityTestHorse Horse, ActivityTestClient Client) Rent(RodeoRentActivity rodeo, string id)
    {
        var horse = ActivityTestHorse.Create(id);
        var client = ActivityTestClient.Create();
        rodeo.StartRentActivity(horse, client);
        return (horse, client);
    }

    [Fact]
    public void EachRentalTakesAFreeSpotOfItsOwnAndAnEndedRodeoFreesExactlyItsSpot()
    {
        var rodeo = Arena(3);
        var rides = Enumerable.Range(0, 3).Select(i => Rent(rodeo, "h" + i)).ToList();

        Assert.All(rides, r => Assert.Equal("rodeo", r.Client.Pose));
        Assert.Equal(3, rides.Select(r => r.Horse.RodeoSpot).Distinct().Count());
        Assert.Equal(3, rodeo.OccupiedSpots.Count);

        var ended = rides[1].Horse;
        // Ends the ride the way the horse would, naming its spot by position. RodeoSpot keeps its
        // value afterwards, so the checks below can still compare with it.
        ended.RodeoEnd!(ended.RodeoSpot!.Value);
        Assert.Equal(2, rodeo.OccupiedSpots.Count);
        Assert.DoesNotContain(rodeo.OccupiedSpots, s => s.Position == ended.RodeoSpot);
        // The other two spots are still taken, so the newcomer can only get the one just freed.
        Assert.Equal(ended.RodeoSpot, Rent(rodeo, "next").Horse.RodeoSpot);
    }

    [Fact]
    public void ARentalFindingEverySpotTakenWaitsAndTakesTheNextSpotThatComesFree()
    {
        var rodeo = Arena(2);
        var a = Rent(rodeo, "a");
        var b = Rent(rodeo, "b");
        var late = Rent(rodeo, "late");
        var later = Rent(rodeo, "later");

        Assert.Null(late.Horse.RodeoSpot);
        Assert.Null(late.Client.Pose);
        Assert.Equal(2, rodeo.WaitingCount);

        // The second ride ends first, so the spot handed on is the one that came free and not the
        // first in the list. The rental that has waited longest gets it.
        b.Horse.RodeoEnd!(b.Horse.RodeoSpot!.Value);
        Assert.Equal(b.Horse.RodeoSpot, late.Horse.RodeoSpot);
        Assert.Equal("rodeo", late.Client.Pose);
        Assert.Null(later.Horse.RodeoSpot);
        Assert.Equal(1, rodeo.WaitingCount);

        a.Horse.RodeoEnd!(a.Horse.RodeoSpot!.Value);
        Assert.Equal(a.Horse.RodeoSpot, later.Horse.RodeoSpot);
        Assert.Equal(0, rodeo.WaitingCount);
    }

    [Fact]
    public void AWaitingRentalWhoseHorseIsGoneIsSkippedForTheNextInLine()
    {
        var rodeo = Arena(1);
        var first = Rent(rodeo, "first");
        var gone = Rent(rodeo, "gone");
        var next = Rent(rodeo, "next");
        GameObject.Destroy(gone.Horse.GameObject);
        // The step lets the destruction take effect before the spot is freed.
        _world.Run(1, 0.02f);

        first.Horse.RodeoEnd!(first.Horse.RodeoSpot!.Value);
        Assert.Equal(first.Horse.RodeoSpot, next.Horse.RodeoSpot);
        // The entry of the vanished horse has left the queue too, not just the one that was
        // served.
        Assert.Equal(0, rodeo.WaitingCount);
    }
}
