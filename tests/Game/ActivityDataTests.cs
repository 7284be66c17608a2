/*
 * Builds the ranch activities from their data file with RanchActivitiesBuilder and judges the
 * objects that come out, not the text of the file. Two tests look only at positions: sampled
 * points are held against the scenery of the same ranch's level, and tracks against their own
 * gates and start objects. A third runs the world until a horse has been handed over and its pay
 * has arrived. The last feeds in damaged data and reads the captured log to see that the sound
 * parts are still built.
 */
using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Game;

public sealed class ActivityDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts from its own seeded
    /// world and Dispose ends it afterwards.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    public void Dispose() => _world.Dispose();

    // Everything an area puts on the ground, with what it is, from the built ranch.
    private static IEnumerable<(string What, Vector3 At)> Ground(RanchActivities built)
    {
        // Each track gives 201 points, both ends included. Dividing by 200f keeps the fraction: i
        // = 50 samples t = 0.25, where whole-number division would give 0 up to the last step.
        foreach (var t in built.Race!.Tracks.Append(built.Obstacle!.Track!).Append(built.Archery!.Track!))
            for (var i = 0; i <= 200; i++) yield return (t.GameObject.Name, t.EvaluatePosition(i / 200f));
        foreach (var s in built.Rodeo!.RodeoSpots) yield return ("rodeo", s.Position);
        foreach (var s in built.Meditation!.RestingSpots) yield return ("resting", s.Position);
        foreach (var s in built.Washing!.Stations) yield return ("station", s.Transform.Position);
        yield return ("riding", built.Riding!.Transform.Position);
        yield return ("meditation", built.Meditation.Transform.Position);
        yield return ("washing", built.Washing.Transform.Position);
    }

    [Fact]
    public void TheFirstRanchAreasFitTheRanchOffItsPathsAndClearOfSolidScenery()
    {
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!);
        var level = LevelCatalog.Read(LevelFile.DefaultFolder, "ranch1")!;
        // The level's objects are told apart by prefab name alone. Trees are matched by prefix, so
        // a new tree variant is covered without a change here, while a new kind of solid scenery
        // has to be added to the list.
        var solids = level.Objects.Where(o => o.Prefab is "rock" or "hay" or "trough" or "stableBarn" or "barn" || o.Prefab.StartsWith("tree")).ToList();
        // Paths as rectangles on the ground, a metre wider each side.
        var paths = level.Objects.Where(o => o.Prefab == "path").Select(o =>
        {
            // A path with no size counts as zero by zero and still blocks a square of two metres
            // by two, because of the metre added on each side below.
            var size = o.GetVector2("size", Vector2.Zero);
            // A quarter turn swaps width and length: at 90 degrees the sine is 1 and the sides
            // change places, at 0 or 180 it is about 0 and they stay. The rectangle remains in
            // line with the axes, so this suits paths turned in quarter steps.
            if (MathF.Abs(MathF.Sin(o.Rotation * MathX.Deg2Rad)) > 0.5f) size = new Vector2(size.Y, size.X);
            // Ground X and Z are kept in the X and Y of a Vector2, which is why Z is compared with
            // min.Y and max.Y further down. A path of 4 by 10 at the origin becomes (-3, -6) to
            // (3, 6).
            return (o.Id, Min: new Vector2(o.PositionVector.X, o.PositionVector.Z) - size / 2 - Vector2.One, Max: new Vector2(o.PositionVector.X, o.PositionVector.Z) + size / 2 + Vector2.One);
        }).ToList();

        Assert.True(built.Race!.Tracks.Count >= 2);
        foreach (var (what, at) in Ground(built))
        {
            // Inside the ranch's fence (x = ±37, z = ±31).
            Assert.True(MathF.Abs(at.X) <= 36f && MathF.Abs(at.Z) <= 30f, $"{what} at {at} is off the ranch");
            foreach (var (id, min, max) in paths)
                Assert.False(at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y, $"{what} at {at} is on {id}");
            foreach (var o in solids)
            {
                // Distance is measured on the ground from the object's position, not from its
                // outline, so the large buildings need a longer reach than a rock or a tree.
                var reach = o.Prefab is "barn" or "stableBarn" ? 8f : 1.2f;
                Assert.True(MathX.DistanceXZ(at, o.PositionVector) > reach, $"{what} at {at} runs into {o.Id}");
            }
        }
    }

    [Fact]
    public void EveryRaceTrackHasASprintGateOnItAndEveryCourseStartsWhereItsObjectStands()
    {
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!);
        foreach (var t in built.Race!.Tracks)
        {
            var gate = t.GameObject.GetComponentInChildren<HorseRaceSprintZone>(includeInactive: true);
            Assert.NotNull(gate);
            // The gate's position is turned into the nearest t and back into a point. If the gate
            // stands on the track the two agree to within 0.1; a gate beside it comes back as a
            // point some way off.
            Assert.True(Vector3.Distance(t.EvaluatePosition(t.GetNearestT(gate!.Transform.Position)), gate.Transform.Position) < 0.1f);
        }
        foreach (var t in built.Race.Tracks.Append(built.Obstacle!.Track!))
            Assert.True(Vector3.Distance(t.EvaluatePosition(0f), t.Transform.Position) < 0.01f);
        Assert.Equal(4, built.Obstacle.Track!.GameObject.GetComponentsInChildren<JumpableObstacle>(true).Count);
    }

    [Fact]
    public void BuiltWithTheRanchPartsAWorkerStandingInTheMeditationZoneHandsOverAndThePayLandsInItsPile()
    {
        // This test steps the save world's own World and not the _world field.
        using var save = new Hoofhaven.Tests.Toolkit.SaveTestWorld();
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new RanchActivityParts());
        save.World.Run(1, 0.02f);
        var zone = built.Meditation!;
        zone.Buy(false);

        var horse = ActivityTestHorse.Create("calm", revenue: 9);
        var worker = ActivityWorkers.Leading(horse);
        worker.GameObject.Tag = "Player";
        worker.GameObject.AddComponent<Hoofhaven.Engine.Physics.SphereCollider>().Radius = 0.4f;
        // No detector event is raised by hand here: standing on the zone with a collider while the
        // world runs has to be enough to start the handover.
        worker.Transform.Position = zone.Transform.Position;
        save.World.RunSeconds(0.5f);
        // The test horse notes the spot's name after the colon, so only the prefix is compared and
        // whichever resting spot was chosen will do.
        Assert.StartsWith("meditate:", horse.Calls[^1]);

        save.World.RunSeconds(15f);
        var pile = zone.GetComponentInChildren<Hoofhaven.Game.Characters.MoneyRewarder>()!;
        Assert.Equal(4, pile.Money);
    }

    [Fact]
    public void ADamagedFileOrAnUnknownWashingKindIsLoggedAndTheRestStillBuilds()
    {
        var log = new CaptureLogSink();
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(log);
        try
        {
            // The Guid gives each run a folder of its own, so parallel runs can't read or delete
            // each other's file.
            var folder = Path.Combine(Path.GetTempPath(), "hoofhaven-activities-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            // The JSON stops inside an open array, so it can't be parsed.
            File.WriteAllText(Path.Combine(folder, "ranch9-activities.json"), "{ \"race\": [");
            Assert.Null(RanchActivitiesFile.Read("ranch9", folder));
            Directory.Delete(folder, true);

            // Two stations are listed, yet none may be built under an unknown kind. The single
            // rodeo spot in the same file shows that the other areas still go ahead.
            var file = RanchActivitiesFile.Parse("""{ "ranch": "ranch2", "washing": { "kind": "lava", "stations": [ {}, {} ] }, "rodeo": { "spots": [[1,0,1]] } }""");
            var built = RanchActivitiesBuilder.Build(file);
            Assert.Empty(built.Washing!.Stations);
            Assert.Single(built.Rodeo!.RodeoSpots);
            Assert.True(log.Contains("RanchActivitiesFile : can not read"));
            Assert.True(log.Contains("washing kind 'lava' is unknown"));
        }
        finally { Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(log); }
    }
}
