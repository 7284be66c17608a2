/*
 * Exercises horse breeding from two led horses to a roaming foal, then checks the pair, preview
 * card, mask and menu tables on plain data. The ranch tests share a simulated world, the static
 * save and the static breeding catalogue. A test first seeds eggs or foals in the save, then calls
 * Zone, which fills the catalogue, builds the zone and steps two frames, so that restored eggs and
 * foals are there when it returns. Horses are then handed to the zone by direct calls, frames are
 * stepped until the stork and egg are done, and the wall clock is moved by hand to ripen an egg.
 */
using System.Numerics;
using Hoofhaven.Content.Breeding;
using Hoofhaven.Content.Horses;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Game;

/// <summary>The breeding zone with real horses walking to their spots, the stork, the egg on the test clock, and the foals.</summary>
public sealed class BreedingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own ranch, and
    /// Dispose tears it down before the next.
    /// </summary>
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    private DetectorTestWorld T => _r.T;
    /// <summary>
    /// The cast gives tests Advance, so an incubation of minutes can pass without stepping the
    /// frames for it.
    /// </summary>
    private ManualWallClock Clock => (ManualWallClock)_r.World.Clock;
    /// <summary>
    /// Looked up on each access, so a test sees the record of whichever ranch is current at that
    /// moment and holds no stale reference.
    /// </summary>
    private RanchSave Ranch1 => SaveManager.SaveData.GetCurrentRanchSave();

    /// <summary>
    /// Fills static state that the zone and the foal look code read, so it has to run before either
    /// is used. The breed list goes in first and is also what the breeding file is resolved
    /// against.
    /// </summary>
    private void Catalogues()
    {
        BreedingCatalog.Horses = _r.Catalogue.Breeds;
        BreedingCatalog.Data = BreedingFile.Load(_r.Catalogue.Breeds).Breed;
    }

    // The zone as the level builds it, opened at once (no boxes needed).
    private BreedingZone Zone()
    {
        Catalogues();
        var placed = new Hoofhaven.Content.Levels.PlacedObject { Id = "breeding", Prefab = BreedingZonePrefab.PrefabId };
        // Settings hold raw JSON elements as a level file would, so the zero is parsed rather than
        // assigned. With no horses needed the zone opens without being paid for, which the
        // assertion below relies on.
        placed.Settings["horsesNeeded"] = System.Text.Json.JsonDocument.Parse("0").RootElement;
        var go = new BreedingZonePrefab().Build(placed);
        T.Frames(2);
        var zone = go.GetComponent<BreedingZone>()!;
        Assert.True(zone.IsOpen);
        return zone;
    }

    private Horse Led(string id, Worker worker, Vector3 box)
    {
        // The horse stands at its box for two frames before it is told to follow, then gets one
        // more frame to take up following. Tests can therefore hand it to the zone as a horse that
        // is already being led.
        var horse = _r.Horse(id, box);
        T.Frames(2);
        horse.StartFollowing(worker);
        T.Frames(1);
        return horse;
    }

    private FoalEgg LayEgg(BreedingZone zone, Horse a, Horse b)
    {
        zone.HorseDetectorComplete(a.GameObject);
        zone.HorseDetectorComplete(b.GameObject);
        Assert.True(T.FramesUntil(() => zone.Eggs.Count == 1 && !zone.MakingBabies, 64 * 60), "no egg was laid");
        return zone.Eggs[0];
    }

    /// <summary>
    /// Walks the full path for a pair of one type, where both halves of the record key are the same
    /// id. The null check before breeding proves that the foal record found at the end was created
    /// by this egg.
    /// </summary>
    [Fact]
    public void TwoHorsesOfOneTypeBreedAnEggTheStorkBringsWhichHatchesIntoAFoalOfANewRecord()
    {
        var zone = Zone();
        var player = _r.Worker(new Vector3(0, 0, 6));
        var a = Led("horse1", player, new Vector3(-3, 0, 8));
        var b = Led("horse11", player, new Vector3(3, 0, 8));
        Assert.Equal(a.HorseData.TypeData, b.HorseData.TypeData);
        Assert.Null(Ranch1.GetFoalSaveData("bayTrotter", "bayTrotter"));

        zone.HorseDetectorComplete(a.GameObject);
        zone.HorseDetectorComplete(b.GameObject);
        // The flight is awaited separately from the egg, because the egg has to be on the stork
        // while it flies and this can only be seen before it lands.
        Assert.True(T.FramesUntil(() => zone.Stork!.Flying, 64 * 30), "the stork never took off");
        Assert.NotNull(zone.Stork!.Egg);
        // Both conditions are needed: an egg in the list does not by itself say that the breeding
        // sequence has ended, and the checks below look at the horses and the save after that end.
        Assert.True(T.FramesUntil(() => zone.Eggs.Count == 1 && !zone.MakingBabies, 64 * 60));
        var egg = zone.Eggs[0];

        // Nothing under the egg to land on here: it still comes down to the zone's ground.
        Assert.Equal(0f, egg.Transform.Position.Y, 2);
        // No breed was done before, so the egg gets the short first duration instead of the star
        // formula, and no skip is offered. Laying it sets FirstBreedDone, and the duration is
        // written to the save record as well as the egg.
        Assert.Equal(FoalEgg.FirstEggSeconds, egg.Duration);
        Assert.False(egg.SkipOffered);
        var record = Assert.Single(Ranch1.Eggs);
        Assert.Equal(FoalEgg.FirstEggSeconds, record.Duration);
        Assert.True(SaveManager.SaveData.FTUESave.FirstBreedDone);
        Assert.Equal(Horse.HorseState.ReturnToBox, a.State);
        // A parent on its way back to its box is not accepted again, otherwise it could be parked
        // for a second egg while still walking home.
        Assert.False(zone.ValidateHorseDetector(a.GameObject));

        // Half a second more than the first egg's 10 seconds. The frames afterwards let the egg
        // notice the new time, since moving the clock does not update it.
        Clock.Advance(TimeSpan.FromSeconds(10.5));
        T.Frames(2);
        Assert.True(egg.TimerDone);
        egg.Unlock(player.GameObject);
        Assert.True(T.FramesUntil(() => egg.IsDestroyed, 64 * 30));

        // The foal object is named by joining the parents' ids in order. Hatching moves the result
        // from one list to the other: the foal count becomes 1 and the egg record is gone, so a
        // reload would not hatch it twice.
        var foal = Assert.Single(zone.FoalSpawner!.FoalsInLevel);
        Assert.Equal("bayTrotterbayTrotter", foal.GameObject.Name);
        Assert.Equal(1, Ranch1.GetFoalSaveData("bayTrotter", "bayTrotter")!.Count);
        Assert.Empty(Ranch1.Eggs);
        Assert.False(zone.EggsHatching);
        Assert.True(foal.AiStarted);
    }

    /// <summary>
    /// Arrivals are reported by hand to get an order that walking would rarely give. The released
    /// horse is no longer in the zone's list, so it does not count, and reporting b twice counts
    /// once. The total stays at 1, and breeding waits for c to walk in.
    /// </summary>
    [Fact]
    public void AReleasedHorseArrivingLateIsIgnoredAndTheNextPairBreeds()
    {
        var zone = Zone();
        var player = _r.Worker(new Vector3(0, 0, 6));
        var released = Led("horse2", player, new Vector3(-6, 0, 10));
        zone.HorseDetectorComplete(released.GameObject);
        zone.ReleaseHorses(player.GameObject);
        Assert.Empty(zone.Horses);

        var b = Led("horse3", player, new Vector3(-3, 0, 8));
        var c = Led("horse4", player, new Vector3(3, 0, 8));
        zone.HorseDetectorComplete(b.GameObject);
        zone.HorseDetectorComplete(c.GameObject);
        zone.HorseArrived(released);
        zone.HorseArrived(b);
        zone.HorseArrived(b);
        Assert.Equal(1, zone.HorsesArrived);
        Assert.False(zone.MakingBabies);

        Assert.True(T.FramesUntil(() => zone.Eggs.Count == 1 && !zone.MakingBabies, 64 * 60));
        var egg = zone.Eggs[0];
        // The parents are the two horses parked after the release, in the order they were handed
        // over. A leftover from the released horse would show up here as a wrong id.
        Assert.Equal(new[] { "palominoPony", "patchworkPinto" }, new[] { egg.Parent1!.Id, egg.Parent2!.Id });
    }

    /// <summary>
    /// The limit is held in two places: validation says no, and completing the detector anyway
    /// leaves the list at two. The refused horse must keep following, or the player would lose it
    /// without it being parked.
    /// </summary>
    [Fact]
    public void AThirdHorseIsRefusedWhileTwoAreParked()
    {
        var zone = Zone();
        var player = _r.Worker(new Vector3(0, 0, 6));
        var a = Led("horse1", player, new Vector3(-3, 0, 8));
        var b = Led("horse2", player, new Vector3(3, 0, 8));
        var c = Led("horse3", player, new Vector3(0, 0, 9));
        zone.HorseDetectorComplete(a.GameObject);
        zone.HorseDetectorComplete(b.GameObject);
        Assert.False(zone.ValidateHorseDetector(c.GameObject));
        zone.HorseDetectorComplete(c.GameObject);
        Assert.Equal(2, zone.Horses.Count);
        Assert.True(c.IsFollowing);
    }

    /// <summary>
    /// The end is the zero vector on purpose, so a position at the origin is treated as a real
    /// destination. The rows put the tolerance between 0.04, which counts as arrived, and 0.2,
    /// which does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.04f, 0f, 0f, true)]
    [InlineData(0f, 0.2f, 0f, false)]
    [InlineData(-3f, 2f, 0f, false)]
    public void TheStorkHasArrivedWithinASmallDistanceOfAnEndAtTheOrigin(float x, float y, float z, bool arrived) =>
        Assert.Equal(arrived, Stork.HasArrived(new Vector3(x, y, z), Vector3.Zero));

    /// <summary>
    /// The stork's own place (3, 2, 0) differs from the start of the path (3, 3, 0), so the last
    /// check tells a return home from a return to the start of the flight.
    /// </summary>
    [Fact]
    public void AStorkFlyingToTheOriginLandsAndComesHome()
    {
        var go = new GameObject("stork");
        go.Transform.Position = new Vector3(3, 2, 0);
        var stork = go.AddComponent<Stork>();
        var start = new GameObject("start").Transform;
        start.Position = new Vector3(3, 3, 0);
        var end = new GameObject("end").Transform;
        stork.SetupFlyPath(start, end);
        Assert.True(T.FramesUntil(() => stork.Flying, 200));
        Assert.True(T.FramesUntil(() => stork.FinishedAnimation(), 64 * 10), "the stork never arrived at the origin");
        stork.Idle();
        Assert.Equal(new Vector3(3, 2, 0), go.Transform.Position);
    }

    /// <summary>
    /// The rows fit stars × 60 × (1 + ranch × modifier), halved for a pair already bred, with the
    /// ranch counted from zero. For 3 stars, ranch 1 and modifier 0.5 that is 180 × 1.5 = 270
    /// seconds; for 4 stars on ranch 2 it is 240 × 3 = 720, or 360 once bred.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1f, false, 720f)]   // two 2-star parents on ranch3, never bred
    [InlineData(4, 2, 1f, true, 360f)]
    [InlineData(2, 0, 1f, false, 120f)]
    [InlineData(3, 1, 0.5f, false, 270f)]
    public void TheIncubationGrowsWithStarsAndRanchAndHalvesOnceBred(int stars, int ranch, float modifier, bool bred, float seconds) =>
        Assert.Equal(seconds, FoalEgg.HatchDuration(stars, ranch, modifier, bred));

    /// <summary>
    /// Fractions are cut off, not rounded: 125.7 becomes 125 seconds, or 02:05, and 59.99 stays
    /// 00:59. A negative remainder, as for an egg that is overdue, shows as zero.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(-3f, "00:00")]
    public void TheTimerShowsWholeMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, FoalEgg.FormatRemaining(seconds));

    /// <summary>
    /// The egg was laid an hour ago with 600 seconds to run, so it is ripe when the zone restores
    /// it. Restoring is not breeding, so FirstBreedDone has to stay false and the player's real
    /// first egg keeps its short time.
    /// </summary>
    [Fact]
    public void AnEggThatRipenedWhileTheGameWasClosedIsReadyOnTheFirstFrameAndKeepsItsStoredTime()
    {
        SaveManager.SaveData.FTUESave.FirstBreedDone = false;
        Ranch1.AddEggSaveData(new FoalEggSaveData(Clock.Now.AddHours(-1), "bayTrotter", "snowdrop") { Duration = 600f });
        var zone = Zone();
        var egg = Assert.Single(zone.Eggs);
        // The stored duration wins over the formula (which would give the first egg's 10 s).
        Assert.Equal(600f, egg.Duration);
        Assert.False(SaveManager.SaveData.FTUESave.FirstBreedDone);
        Assert.True(egg.TimerDone);
        Assert.True(zone.EggsHatching);
    }

    /// <summary>
    /// A record without a duration gets one from the formula, here the stars' minutes with no ranch
    /// increase and no halving. Writing it back matters because later loads then use the stored
    /// value instead of working it out again. FirstBreedDone is set first so the 10 seconds do not
    /// apply.
    /// </summary>
    [Fact]
    public void AnOldEggWithoutItsDurationFallsBackToTheFormulaAndStoresIt()
    {
        SaveManager.SaveData.FTUESave.FirstBreedDone = true;
        Ranch1.AddEggSaveData(new FoalEggSaveData(Clock.Now, "bayTrotter", "snowdrop"));
        var zone = Zone();
        var egg = Assert.Single(zone.Eggs);
        var stars = _r.Catalogue.Breeds.GetTypeFromId("bayTrotter")!.Stars + _r.Catalogue.Breeds.GetTypeFromId("snowdrop")!.Stars;
        Assert.Equal(stars * 60f, egg.Duration);
        Assert.Equal(stars * 60f, Ranch1.Eggs[0].Duration);
        Assert.True(egg.TimerRunning);
        Assert.True(egg.SkipOffered);
    }

    /// <summary>
    /// An unknown parent id must cost only the record that holds it. The egg is removed from the
    /// save as well, so it neither blocks the zone nor returns on the next load, while the valid
    /// record still yields its 2 foals. The zone and the spawner each log their own warning.
    /// </summary>
    [Fact]
    public void ASavedEggOrFoalOfAVanishedTypeIsDroppedWithAWarningAndTheZoneStaysOpen()
    {
        Ranch1.AddEggSaveData(new FoalEggSaveData(Clock.Now, "bayTrotter", "ghostHorse") { Duration = 60 });
        Ranch1.AddFoalSaveData(new FoalSaveData("ghostHorse", "bayTrotter", 0, 1, 1) { Count = 3 });
        Ranch1.AddFoalSaveData(new FoalSaveData("bayTrotter", "snowdrop", 0, 1, 1) { Count = 2 });
        var zone = Zone();
        Assert.Empty(zone.Eggs);
        Assert.Empty(Ranch1.Eggs);
        Assert.False(zone.EggsHatching);
        Assert.Equal(2, zone.FoalSpawner!.FoalsInLevel.Count);
        Assert.Contains(T.Log.Lines, l => l.Message.Contains("ghostHorse") && l.Message.Contains("BreedingZone"));
        Assert.Contains(T.Log.Lines, l => l.Message.Contains("ghostHorse") && l.Message.Contains("FoalSpawner"));
    }

    /// <summary>
    /// Unlock is called twice in one frame and once more with the hatching under way. The extra 384
    /// frames after the egg is destroyed leave time for a second foal to appear, so a count of 1 is
    /// meaningful.
    /// </summary>
    [Fact]
    public void StandingOnAReadyEggAgainBeforeItHatchesHatchesItOnce()
    {
        SaveManager.SaveData.FTUESave.FirstBreedDone = true;
        Ranch1.AddEggSaveData(new FoalEggSaveData(Clock.Now.AddHours(-2), "bayTrotter", "snowdrop") { Duration = 60 });
        var zone = Zone();
        var egg = zone.Eggs[0];
        var player = _r.Worker(new Vector3(0, 0, 6));
        egg.Unlock(player.GameObject);
        egg.Unlock(player.GameObject);
        T.Frames(3);
        egg.Unlock(player.GameObject);
        Assert.True(T.FramesUntil(() => egg.IsDestroyed, 64 * 30));
        T.Frames(64 * 6);
        Assert.Equal(1, Ranch1.GetFoalSaveData("bayTrotter", "snowdrop")!.Count);
        Assert.Single(zone.FoalSpawner!.FoalsInLevel);
    }

    /// <summary>
    /// The egg has just been laid with 600 seconds to run and no frame is stepped after the
    /// purchase, so only the purchase itself can have finished the timer.
    /// </summary>
    [Fact]
    public void TheSkipVideoHatchesAnIncubatingEggAtOnce()
    {
        SaveManager.SaveData.FTUESave.FirstBreedDone = true;
        Ranch1.AddEggSaveData(new FoalEggSaveData(Clock.Now, "bayTrotter", "snowdrop") { Duration = 600 });
        var egg = Zone().Eggs[0];
        Assert.True(egg.SkipOffered);
        egg.RVButton_onBought();
        Assert.True(egg.TimerDone);
        Assert.False(egg.SkipOffered);
    }

    /// <summary>
    /// The save holds 3 + 22 = 25 foals for 20 places. The second pair could fill them alone, so
    /// the first may have from 0 to 3 foals, and only the upper bound can be checked.
    /// </summary>
    [Fact]
    public void TwentyOfTwentyFiveBredFoalsRoamAndEachPairAtMostAsOftenAsItWasBred()
    {
        Ranch1.AddFoalSaveData(new FoalSaveData("bayTrotter", "snowdrop", 0, 1, 1) { Count = 3 });
        Ranch1.AddFoalSaveData(new FoalSaveData("chestnutCob", "coalRunner", 1, 2, 1) { Count = 22 });
        var spawner = Zone().FoalSpawner!;
        Assert.Equal(20, spawner.FoalsInLevel.Count);
        Assert.True(spawner.FoalsInLevel.Count(f => f.Parents!.Matches("bayTrotter", "snowdrop")) <= 3);

        // A newly registered foal is shown even when the field is full. The count stays at 20, so
        // one that was roaming has to make way for it.
        var extra = BreedingZonePrefab.BuildFoal(null);
        spawner.RegisterFoal(extra);
        Assert.Equal(20, spawner.FoalsInLevel.Count);
        Assert.Contains(extra, spawner.FoalsInLevel);

        var shuffler = spawner.Transform.Parent!.GameObject.GetComponentInChildren<FoalShufflerButton>()!;
        shuffler.Shuffle(new GameObject("player"));
        Assert.Equal(1, shuffler.Shuffles);
        Assert.Equal(20, spawner.FoalsInLevel.Count);
    }

    /// <summary>
    /// With 1, 2 the base coat is the first parent's and the mixed coat the second's; with 2, 1
    /// they swap. Wings take a coat only from a parent that has them, so both galaxy wings come
    /// from one parent. A single horned parent gives horns, and twin horns need two.
    /// </summary>
    [Fact]
    public void AFoalMixesItsParentsWingsHornsAndCoats()
    {
        Catalogues();
        var types = _r.Catalogue.Breeds;
        HorseTypeData Type(string coat, bool wings, bool horns) => new() { Name = coat + wings + horns, Model = new HorseAppearance(coat, Wings: wings, Horns: horns) };
        var both = Foal.MixLook(new HorsePair(Type("golden", true, true), Type("mystic", true, true)), "mask.halves", 1, 2);
        Assert.Equal(("golden", "mystic", "golden", "mystic"), (both.Coat, both.MixCoat, both.RightWingCoat, both.LeftWingCoat));
        Assert.True(both.TwinHorns);
        Assert.True(both.MixMane);
        var one = Foal.MixLook(new HorsePair(Type("bay", false, false), Type("galaxy", true, true)), "mask.socks", 2, 1);
        Assert.Equal(("galaxy", "bay", "galaxy", "galaxy"), (one.Coat, one.MixCoat, one.RightWingCoat, one.LeftWingCoat));
        Assert.True(one.Horns);
        Assert.False(one.TwinHorns);
        Assert.True(one.MixMane);
        Assert.True(one.Foal);
        var model = HorseModels.ToLook(both);
        // The model id has to change with the mixed coat; otherwise foals that differ only in that
        // coat would be taken for the same model.
        Assert.NotEqual(Hoofhaven.Content.Models.HorseModelFactory.IdFor(HorseModels.ToLook(both with { MixCoat = "" })), Hoofhaven.Content.Models.HorseModelFactory.IdFor(model));
        Assert.Contains(Hoofhaven.Content.Models.HorseModelFactory.Build(model).Parts, p => p.Name == "horns_2");
        _ = types;
    }
}

/// <summary>The shared breeding tables: pair names, card tiers, masks and custom pairs.</summary>
public sealed class BreedDataTests : IDisposable
{
    private readonly SaveTestWorldLite _t = new();
    public void Dispose() => _t.Dispose();

    private static HorseTypeData T(string id, int stars = 1) => new() { Name = id, Stars = stars };

    /// <summary>
    /// Order matters for the name, since A with B gives AB, but not for the lookup or the
    /// comparison, so a custom pair needs listing only once.
    /// </summary>
    [Fact]
    public void APairIsNamedInOrderButFoundEitherWay()
    {
        var a = T("A");
        var b = T("B");
        var data = new BreedData { CustomHorsePairsData = { new BreedData.CustomHorsePairData { HorseType1 = "A", HorseType2 = "B", Name = "" } } };
        Assert.Equal("AB", new HorsePair(a, b).Name);
        Assert.Same(data.GetCustomHorsePairData(new HorsePair(a, b)), data.GetCustomHorsePairData(new HorsePair(b, a)));
        Assert.True(HorsePair.CompareHorsePairs(new HorsePair(a, b), new HorsePair(b, a)));
    }

    /// <summary>
    /// A threshold of -1 marks rows that expect the default card. With thresholds 0, 3 and 6, 5
    /// stars give the card for 3 and 6 stars the card for 6, while 2 and 0 stars give the default
    /// and not the card for 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(6, 6)]
    [InlineData(2, -1)]
    [InlineData(0, -1)]
    public void ThePreviewCardIsTheLargestThresholdNotAboveTheStars(int stars, int threshold)
    {
        var data = new BreedData();
        // The red value is the threshold plus one, so even the card for threshold 0 has a colour
        // that differs from the default.
        foreach (var t in new[] { 0, 3, 6 })
            data.BreedPreviewCardsData.Add(new BreedData.BreedPreviewCardData { StarCountThresold = t, BorderColor = new((byte)(t + 1), 0, 0) });
        var card = data.GetPreviewCardDataByStarCount(stars);
        if (threshold < 0) Assert.Equal(default, card.BorderColor);
        else Assert.Equal(threshold, card.StarCountThresold);
    }

    /// <summary>
    /// With two masks the valid ids are 0 and 1. An unknown name falls back to 0, whereas id 2
    /// gives null, so callers going from id to mask must handle null.
    /// </summary>
    [Fact]
    public void AMaskNotInTheListCountsAsTheFirstAndAnIdPastTheEndHasNone()
    {
        var data = new BreedData { BreedMasks = { "m0", "m1" } };
        Assert.Equal(0, data.GetIDByMask("other"));
        Assert.Equal(1, data.GetIDByMask("m1"));
        Assert.Null(data.GetMaskByID(2));
    }

    /// <summary>
    /// Each type is paired only with those after it, giving n × (n - 1) / 2 pairs: 6 for four
    /// types, none for one or zero. The names pin the order too, which is the order of the menu's
    /// cards.
    /// </summary>
    [Theory]
    [InlineData(4, 6)]
    [InlineData(5, 10)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void TheBreedMenuListsEachPairOfTheRanchTypesOnce(int n, int cards)
    {
        var types = Enumerable.Range(0, n).Select(i => T("t" + i)).ToList();
        var pairs = BreedMenu.PairsOf(types);
        Assert.Equal(cards, pairs.Count);
        Assert.Equal(n * (n - 1) / 2, pairs.Count);
        if (n == 4) Assert.Equal(new[] { "t0t1", "t0t2", "t0t3", "t1t2", "t1t3", "t2t3" }, pairs.Select(p => p.Name));
    }

    /// <summary>
    /// From a, b, a the candidates are ab, aa and ba. The pair of a with itself is dropped, and ba
    /// is the same pair as ab, so one remains.
    /// </summary>
    [Fact]
    public void ATypeListedTwiceGivesNoPairWithItself()
    {
        var a = T("a");
        var pairs = BreedMenu.PairsOf(new[] { a, T("b"), a });
        Assert.Equal(new[] { "ab" }, pairs.Select(p => p.Name));
    }
}

/// <summary>A bare world with a save, for tables that read the random source.</summary>
internal sealed class SaveTestWorldLite : IDisposable
{
    private readonly Hoofhaven.Tests.Toolkit.SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();
}
