/*
 * Follows horses through a washing zone: reserving a station, walking there, being washed, leaving
 * a tip and freeing the station. Build assembles the zone with test versions of detector, tip jar
 * and level, and Bring reports a horse to the detector. The wash does not start until a test
 * invokes the horse's PositionReached, after which running the world moves the timer. Looks and
 * sounds follow the stations, so they are checked after at least one frame.
 */
using Hoofhaven.Content.Activities;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Tests.Toolkit;


namespace Hoofhaven.Tests.Game;

public sealed class WashingTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Zone
    {
        /// <summary>
        /// Build fills these one by one, so null! just quiets the compiler until then.
        /// </summary>
        public WashingZone Washing = null!;
        public TestZone Detector = null!;
        public TestTipJar Jar = null!;
        public TestLevel Level = null!;
        public WashingZoneSounds Sounds = null!;
    }

    /// <summary>
    /// T has to fit the kind given to Build. With another kind GetComponent finds nothing and the
    /// test fails on a null.
    /// </summary>
    private static T Look<T>(Zone z, int station = 0) where T : WashingStationLook => z.Washing.Stations[station].GetComponent<T>()!;

    // The looks read the stations after each frame's updates.
    private void Frame() => _t.World.RunSeconds(0.02f);

    /// <summary>
    /// Gives a zone that is already open, either bought live once it is running or, with fromSave,
    /// restored from a stored purchase. Tests that compare the two rely on that difference.
    /// </summary>
    private Zone Build(string kind = "dirt", int level = 1, int stations = 4, float duration = 10f, Ranch ranch = Ranch.ranch1, bool fromSave = false)
    {
        var go = new GameObject("washing");
        // Inactive until stations, detector, jar and level hang below it, so that the zone finds
        // them when it wakes.
        go.SetActive(false);
        var z = new Zone { Washing = go.AddComponent<WashingZone>() };
        z.Sounds = go.AddComponent<WashingZoneSounds>();
        z.Washing.Data = new WashingZoneData { UniqueId = "wash", Ranch = ranch, Bought = fromSave };
        for (var i = 0; i < stations; i++)
            z.Washing.Stations.Add(RanchActivitiesBuilder.BuildStation(kind, "station" + i, new StationEntry { Duration = duration }, go.Transform)!);
        z.Detector = Child<TestZone>(go, "zone");
        z.Jar = Child<TestTipJar>(go, "jar");
        z.Level = Child<TestLevel>(go, "level");
        z.Level.Set(level);
        if (fromSave)
        {
            var r = SaveManager.SaveData.GetRanchSave(ranch);
            // The purchase must be in the save before the zone is activated, or there would be
            // nothing to restore.
            r.AddUnlockableSaveData(new WashingStallSaveData("wash") { Bought = true });
            SaveManager.SaveToDisk();
        }
        go.SetActive(true);
        // One frame first, so that the zone has started before it is bought.
        _t.World.Run(1, 0.02f);
        if (!fromSave) z.Washing.Buy(false);
        return z;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Reports the horse but does not let it arrive. The returned horse has at most a reserved
    /// station, and the caller decides when it gets there.
    /// </summary>
    private static ActivityTestHorse Bring(Zone z, string id, int revenue = 30, int dirt = 3)
    {
        var horse = ActivityTestHorse.Create(id, revenue);
        horse.DirtAmount = dirt;
        z.Detector.Complete(horse.GameObject);
        return horse;
    }

    // ---- reservation ----

    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(3, 4, 3)]
    [InlineData(5, 2, 2)]
    public void TheLevelOpensThatManyStationsInOrderAndAHorseFindingThemBusyKeepsFollowing(int level, int stations, int served)
    {
        // The number served is the smaller of level and stations: level 3 of 4 opens three, while
        // level 5 with 2 stations can open just two.
        var z = Build(level: level, stations: stations);
        // One horse more than can be served, so the last one must be turned away.
        var horses = Enumerable.Range(0, served + 1).Select(i => Bring(z, "h" + i)).ToList();

        for (var i = 0; i < served; i++)
        {
            Assert.Same(z.Washing.Stations[i], horses[i].Station);
            Assert.False(z.Washing.Stations[i].Available);
        }
        Assert.Null(horses[^1].Station);
        Assert.True(horses[^1].IsFollowing);
    }

    [Fact]
    public void AReservedStationWaitsForItsHorseThenWashesTipsAndOpensAgain()
    {
        var z = Build(stations: 1, duration: 2f);
        var horse = Bring(z, "h", revenue: 30);
        // More than twice the wash time, so a timer started at the reservation would have run out
        // by now.
        _t.World.RunSeconds(5f);
        // Walking there takes as long as it takes: no wash, no tip, still reserved.
        Assert.Empty(z.Jar.Adds);
        Assert.False(z.Washing.Stations[0].Available);
        Assert.Null(Bring(z, "other").Station);

        horse.PositionReached!();
        _t.World.RunSeconds(2.1f);
        // The horse is clean as soon as the 2 seconds are up, but the tip and the freed station
        // come a little later.
        Assert.Equal(0, horse.DirtAmount);
        Assert.Empty(z.Jar.Adds);
        _t.World.RunSeconds(1.5f);
        Assert.Equal(new[] { 10 }, z.Jar.Adds);
        // Other calls are filtered out; what counts is that the jump comes before the washed call,
        // and each just once.
        Assert.Equal(new[] { "jump", "washed" }, horse.Calls.Where(c => c is "jump" or "washed"));
        Assert.True(z.Washing.Stations[0].Available);
    }

    [Fact]
    public void AWorkerWalkingInHandsOverHisLedHorseAndOneTurnedAwayIsTakenOnceTheStationFrees()
    {
        // The ranch's zone sees the worker, not the horse (horses carry no collider).
        var z = Build(stations: 1, duration: 1f);
        var first = ActivityTestHorse.Create("first");
        z.Detector.Complete(ActivityWorkers.Leading(first).GameObject);
        Assert.Same(z.Washing.Stations[0], first.Station);

        var second = ActivityTestHorse.Create("second");
        var waiting = ActivityWorkers.Leading(second).GameObject;
        z.Detector.Complete(waiting);
        Assert.Null(second.Station);

        // The zone starts over when the station frees, so the worker still standing in it is heard again.
        z.Detector.Active = false;
        first.PositionReached!();
        _t.World.RunSeconds(3f);
        Assert.True(z.Washing.Stations[0].Available);
        // The test switched the detector off itself, so finding it on means the zone restarted it
        // when the station came free.
        Assert.True(z.Detector.Active);
        z.Detector.Complete(waiting);
        Assert.Same(z.Washing.Stations[0], second.Station);
    }

    /// <summary>
    /// A third of 31 is 10.33 and gives 10; 30 and 45 divide evenly.
    /// </summary>
    [Theory]
    [InlineData(30, 10)]
    [InlineData(31, 10)]
    [InlineData(45, 15)]
    public void TheTipIsAThirdOfTheRevenueRoundedToTheNearest(int revenue, int tip)
    {
        var z = Build(stations: 1, duration: 1f);
        Bring(z, "h", revenue).PositionReached!();
        _t.World.RunSeconds(3f);
        Assert.Equal(new[] { tip }, z.Jar.Adds);
    }

    [Fact]
    public void TheWashSoundsStopOnlyWhenTheLastRunningWashEnds()
    {
        var z = Build(level: 2, stations: 2, duration: 2f);
        // The first wash runs from 0 to 2 seconds and the second from 1 to 3. The checks fall at
        // about 2.2, when one has ended, and 3.2, when both have.
        Bring(z, "a").PositionReached!();
        _t.World.RunSeconds(1f);
        Bring(z, "b").PositionReached!();
        Frame();
        // Running water and the brush, once for the row, at the zone, through the catalogue's clips.
        var loops = _t.World.Effects.Audio.Playing.Where(p => p.Loop).ToList();
        // Sorted, so the order in which the two clips were started does not matter.
        Assert.Equal(new[] { "splash", "whoosh" }, loops.Select(p => p.Clip).Order());
        Assert.All(loops, p => Assert.Equal(z.Washing.Transform.Position, p.Position));
        _t.World.RunSeconds(1.2f);
        // Two loops are the pair of clips, not one per station, so they must survive the end of
        // the first wash untouched.
        Assert.Equal(2, _t.World.Effects.Audio.Playing.Count(p => p.Loop));
        _t.World.RunSeconds(1f);
        Assert.False(z.Sounds.Playing);
        Assert.Equal(0, _t.World.Effects.Audio.Playing.Count(p => p.Loop));
    }

    // ---- kinds and their effects ----

    [Fact]
    public void ADirtWashShowsItsWaterOnlyWhileTheTimerRunsAndLeavesTheHorseClean()
    {
        var z = Build(stations: 1, duration: 2f);
        var horse = Bring(z, "h");
        var water = Look<WashingStationLook>(z).EnableDuringWashing[0];
        horse.PositionReached!();
        Frame();
        Assert.True(water.ActiveSelf);
        // The dirt stays whole while the water runs and goes at the end of the wash, not bit by
        // bit.
        Assert.Equal(3, horse.DirtAmount);
        _t.World.RunSeconds(2.1f);
        Assert.False(water.ActiveSelf);
        Assert.Equal(0, horse.DirtAmount);
    }

    [Fact]
    public void ASnowWashPulsesTheHeaterMeltsTheSnowAndHidesThePiles()
    {
        var z = Build("snow", stations: 1, duration: 10f, ranch: Ranch.ranch2);
        var station = Look<SnowWashingLook>(z);
        var horse = Bring(z, "h");
        horse.PositionReached!();
        Frame();
        Assert.True(station.SmokeFXs[0].IsPlaying);
        Assert.True(station.FireFXs[0].IsPlaying);
        // About half a second in, the heater's pulse is near its peak, whereas HeaterWeight at 0.1
        // is still 0.
        _t.World.RunSeconds(0.5f);
        Assert.InRange(station.Heater!.GetOverlay(WashingStationLook.BlendShapeOverlay), 0.9f, 1f);
        Assert.Equal(0f, SnowWashingLook.HeaterWeight(0.1f), 3);

        _t.World.RunSeconds(10f);
        Assert.False(station.SmokeFXs[0].IsPlaying);
        // Exactly 0: the overlay is reset at the end and not left wherever the pulse happened to
        // be.
        Assert.Equal(0f, station.Heater!.GetOverlay(WashingStationLook.BlendShapeOverlay));
        Assert.Equal(0, horse.DirtAmount);
    }

    [Fact]
    public void ACloudWashPumpsTheBellowsWhileWashingAndLeavesThemFlatAfter()
    {
        var z = Build("cloud", stations: 1, duration: 6f, ranch: Ranch.ranch3);
        var station = Look<CloudWashingLook>(z);
        var horse = Bring(z, "h");
        horse.PositionReached!();
        // A moment at which the bellows are almost fully pressed. A change to the rhythm of the
        // pumping moves this peak and needs another time here.
        _t.World.RunSeconds(1.6f);
        Assert.InRange(station.Bellow!.GetOverlay(WashingStationLook.BlendShapeOverlay), 0.95f, 1f);
        Assert.True(station.Seq.IsActive);

        // Brings the total to 6.6 seconds, past the 6 of the wash, so the sequence must have been
        // stopped and the overlay put back to 0.
        _t.World.RunSeconds(5f);
        Assert.False(station.Seq.IsActive);
        Assert.Equal(0f, station.Bellow!.GetOverlay(WashingStationLook.BlendShapeOverlay));
        Assert.False(station.BellowFXs[0].IsPlaying);
        Assert.Equal(0, horse.DirtAmount);
    }

    [Fact]
    public void AnIceCreamShowsWhileTheHorseEatsItAndCoolsTheHorseDown()
    {
        var z = Build("iceCream", stations: 1, duration: 3f, ranch: Ranch.ranch4);
        var station = Look<IceCreamWashingLook>(z);
        var horse = Bring(z, "h");
        horse.PositionReached!();
        // One frame lets the look see that the station is busy; before that the ice cream need not
        // be showing.
        Frame();
        Assert.True(station.IceCream!.ActiveSelf);
        _t.World.RunSeconds(3.1f);
        Assert.False(station.IceCream.ActiveSelf);
        Assert.Equal(0, horse.DirtAmount);
    }

    // ---- unlocking ----

    [Theory]
    [InlineData(Ranch.ranch1, false, null)]
    [InlineData(Ranch.ranch2, false, "Snow Washing Unlocked!")]
    [InlineData(Ranch.ranch3, false, "Cloud Washing Unlocked!")]
    [InlineData(Ranch.ranch4, false, "Ice cream stand unlocked! Bring your horses if they're too hot")]
    [InlineData(Ranch.ranch5, false, null)]
    [InlineData(Ranch.ranch2, true, null)]
    public void UnlockingPutsTheRanchMessageOnScreenExceptFromTheSaveAndMarksWashingOpen(Ranch ranch, bool fromSave, string? message)
    {
        // Tutorial and panel are set up before the zone, because buying it may start the one and
        // write to the other.
        RunningTutorial.Register(TutorialFlags.wash);
        var (panel, _, _, _) = TutorialFixture.BuildPanelAndManager();
        var z = Build(ranch: ranch, fromSave: fromSave);
        _t.World.RunSeconds(0.5f);
        // The panel has two reasons to show: a ranch's unlock message, or on ranch 1 the wash
        // tutorial after a live purchase. Ranch 5 has neither, and a zone restored from the save
        // stays silent.
        Assert.Equal(message != null || (ranch == Ranch.ranch1 && !fromSave), panel.IsDisplayed);
        if (message != null) Assert.Equal(message, panel.TutorialMessageText!.Value);
        Assert.Equal(ranch == Ranch.ranch1 && !fromSave ? "wash" : null, RunningTutorial.Current);
        // These hold in every row, so a restored or silent unlock opens the zone just as fully as
        // one with a message.
        Assert.True(z.Detector.Active);
        Assert.True(SaveManager.SaveData.GetRanchSave(ranch).WashingIsUnlocked);
    }
}
