/*
 * Checks how a meditation zone takes horses from workers, seats them on resting spots, pays the
 * tip jar and records its purchase. Build assembles a zone from test doubles and buys it, and
 * Bring hands it a horse by completing the zone's detector with a leading worker. Results are read
 * from the calls the test horse logged, the sums the jar received and the occupied spots. Time
 * passes only when a test runs the world.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Game;

public sealed class MeditationTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Zone
    {
        public MeditationZone Meditation = null!;
        public TestZone Detector = null!;
        public TestTipJar Jar = null!;
        public TestLevel Level = null!;
    }

    // A zone with four resting spots at a level, unlocked during play.
    private Zone Build(int level, int spots = 4)
    {
        var go = new GameObject("meditation");
        // The object stays inactive while its data, spots, detector, jar and level are added, so
        // the zone does not wake up half assembled.
        go.SetActive(false);
        var z = new Zone { Meditation = go.AddComponent<MeditationZone>() };
        z.Meditation.Data = new MeditationZoneData { UniqueId = "meditation", Ranch = Ranch.ranch1 };
        for (var i = 0; i < spots; i++)
        {
            var s = new GameObject("spot" + i);
            s.Transform.SetParent(go.Transform, false);
            s.Transform.LocalPosition = new Vector3(2 * i, 0, 0);
            z.Meditation.RestingSpots.Add(s.Transform);
        }
        z.Detector = Child<TestZone>(go, "zone");
        z.Jar = Child<TestTipJar>(go, "jar");
        z.Level = Child<TestLevel>(go, "level");
        z.Level.Set(level);
        go.SetActive(true);
        // One frame passes before the purchase, so the zone is bought while already running.
        _t.World.Run(1, 0.02f);
        z.Meditation.Buy(false);
        return z;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    private static ActivityTestHorse Bring(Zone z, string id, int revenue = 10, int sadness = 2)
    {
        var horse = ActivityTestHorse.Create(id, revenue);
        // Set before the hand-over, because the zone clears the sadness as soon as it seats the
        // horse.
        horse.SadnessAmount = sadness;
        z.Detector.Complete(ActivityWorkers.Leading(horse).GameObject);
        return horse;
    }

    /// <summary>
    /// Halves round to the even number: 5 gives 2.5 and pays 2, while 7 gives 3.5 and pays 4.
    /// Cutting off would pay 3 for 7, and rounding up would pay 3 for 5.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(6, 3)]
    public void AMeditatingHorseLosesItsSadnessAndEarnsHalfItsRevenueFifteenSecondsAfterTheHandOver(int revenue, int pay)
    {
        var z = Build(level: 1);
        var horse = Bring(z, "h", revenue);
        Assert.Equal("meditate:spot0", horse.Calls[^1]);
        Assert.Equal(0, horse.SadnessAmount);

        // The checks at 14.8 s and 15.1 s bracket the fifteen seconds.
        _t.World.RunSeconds(14.8f);
        Assert.Empty(z.Jar.Adds);
        _t.World.RunSeconds(0.3f);
        Assert.Equal(new[] { pay }, z.Jar.Adds);
        Assert.Equal("standUp", horse.Calls[^1]);
        Assert.False(z.Meditation.Meditating);
        Assert.False(z.Meditation.MeditationSpots[0].Occupied);
    }

    [Fact]
    public void TheLevelOpensOneSpotPerLevelAndAHorseFindingThemFullKeepsFollowing()
    {
        var z = Build(level: 2);
        var first = Bring(z, "a");
        var second = Bring(z, "b");
        // Four spots exist, but level 2 opens two, so the third horse finds no place.
        var third = Bring(z, "c");

        Assert.Equal("meditate:spot0", first.Calls[^1]);
        Assert.Equal("meditate:spot1", second.Calls[^1]);
        Assert.True(third.IsFollowing);
        Assert.DoesNotContain(third.Calls, c => c.StartsWith("meditate"));

        z.Level.Set(3);
        // The first two horses still hold their spots, so a new arrival gets the one just opened.
        Assert.Equal("meditate:spot2", Bring(z, "d").Calls[^1]);
    }

    [Fact]
    public void AWorkerWithoutAFollowingHorseCompletesTheZoneWithoutEffect()
    {
        var z = Build(level: 1);
        var horse = ActivityTestHorse.Create("busy");
        // The worker leads a horse that is not following; the object after it has no worker at
        // all.
        horse.Following = false;
        z.Detector.Complete(ActivityWorkers.Leading(horse).GameObject);
        z.Detector.Complete(new GameObject("nobody"));
        Assert.All(z.Meditation.MeditationSpots, s => Assert.False(s.Occupied));
    }

    [Fact]
    public void UnlockingRecordsMeditationAsBoughtReplacingARecordOfAnotherKindUnderItsId()
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        ranch.AddUnlockableSaveData(new UnlockableSaveData("meditation") { Bought = true });
        SaveManager.SaveToDisk();

        Build(level: 1);

        // The restart makes the checks read what was saved, so the record's type must survive
        // loading, and Single proves the old record was replaced, not joined by a second.
        _t.Restart();
        var reloaded = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        var record = Assert.Single(reloaded.Unlockables, u => u.Id == "meditation");
        Assert.IsType<MeditationZoneSaveData>(record);
        Assert.True(reloaded.MeditationIsUnlocked);
    }
}
