/*
 * Builds the first ranch's activity areas from its shipped data and follows them from locked,
 * through for sale, to bought and reloaded. Box counts in the ranch save unlock an area, payment
 * in its buy zone purchases it, and the purchase is what reveals its desk and activity. Tests
 * change the save first, then build the ranch or let frames run so that the areas react, and use a
 * restart to see what was really stored. RentalAreaDeskTests continues from bought areas and
 * checks which activity each desk starts.
 */
using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Tests.Game;

/// <summary>Ranch 1's activity areas as shipped: opened by boxes, bought by paying, restored from the save.</summary>
public sealed class RentalAreaTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static RanchActivities BuildRanch1() =>
        RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new DeskTestParts());

    /// <summary>
    /// Tops the ranch up to count and does not add count more: the loop begins at the boxes already
    /// bought. A call for n - 1 followed by one for n therefore adds a single box, which lets a
    /// test step over an unlock limit. The refresh matters because the next call starts from that
    /// number.
    /// </summary>
    private static void SaveBoxesBought(int count)
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        for (var i = ranch.BoxesBought; i < count; i++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("test_box_" + i) { Bought = true });
        ranch.RefreshBoughtBoxesCount();
        SaveManager.SaveToDisk();
    }

    private static RentalArea Area(RanchActivities built, string id) => built.RentalAreas.Single(a => a.Data!.UniqueId == id);

    /// <summary>
    /// Desk and activity must both be active. Where a test expects false, one of them being hidden
    /// is enough.
    /// </summary>
    private static bool Shown(RentalArea area) => area.Desk!.GameObject.ActiveSelf && area.Activity!.GameObject.ActiveSelf;

    [Theory]
    [InlineData("rodeo_area")]
    [InlineData("obstacle_area")]
    [InlineData("archery_area")]
    public void ARentedAreaOpensAtItsBoxCountIsBoughtByPayingAndComesBackBoughtWithoutASecondShow(string id)
    {
        var built = BuildRanch1();
        var area = Area(built, id);
        var data = (HorseUnlockableData)area.Data!;
        // One box short of the limit, so neither the sale nor the area itself may show yet.
        SaveBoxesBought(data.HorsesNeededForUnlock - 1);
        _t.Frames(5);
        Assert.False(area.IsUnlocked);
        Assert.False(area.BuyDetector!.GameObject.ActiveSelf);
        Assert.False(Shown(area));

        SaveBoxesBought(data.HorsesNeededForUnlock);
        Assert.True(_t.FramesUntil(() => area.IsUnlocked));
        Assert.True(area.BuyDetector.GameObject.ActiveSelf);
        // Open for sale is not open for clients.
        Assert.False(Shown(area));
        Assert.Empty(area.Desk!.Queue);

        // The player stands in the buy zone with 40 more than the price, so exactly 40 must remain
        // once the area is bought.
        var wallet = DetectorTestWorld.WalkerWithWallet("player", area.BuyDetector.Transform.Position, data.BuyPrice + 40);
        Assert.True(_t.FramesUntil(() => area.IsBought, 64 * 20));
        Assert.True(Shown(area));
        Assert.Equal(40, wallet.Money);
        Assert.True(_t.OnDisk().GetRanchSave(Ranch.ranch1).GetUnlockableSaveData(id)!.Bought);

        // The area is rebuilt from the disk alone. It has to come back bought, with no buy zone
        // and without playing the unlock show again.
        _t.Restart();
        var again = Area(BuildRanch1(), id);
        _t.Frames(2);
        Assert.True(again.IsBought);
        Assert.True(Shown(again));
        Assert.False(again.StartedUnlockAnimation);
        Assert.False(again.BuyDetector!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheRaceAreaAndItsDeskAreOpenOnAFreshSaveAndEveryLaterAreaWaitsForMoreBoxes()
    {
        var built = BuildRanch1();
        _t.Frames(2);
        var race = Area(built, "race_area");
        Assert.True(race.IsBought);
        Assert.True(Shown(race));
        Assert.Equal("desk_1", race.Desk!.GameObject.Name);
        Assert.NotNull(race.Desk.Transform.Find("desk_1_money"));
        // Collects the three single zones and the other rental areas, so that a new rental area in
        // the data is covered without a change here.
        var later = new HorseUnlockable[] { built.Washing!, built.Riding!, built.Meditation! }.Concat(built.RentalAreas.Where(a => a != race)).ToList();
        Assert.All(later, a => Assert.False(a.IsUnlocked, a.Data!.UniqueId));
        Assert.All(later, a => Assert.True(((HorseUnlockableData)a.Data!).HorsesNeededForUnlock > 0 && a.BuyPrice > 0, a.Data!.UniqueId));
    }

    // Saves written before the areas had purchase zones hold these records, some under today's box count.
    [Theory]
    [InlineData("washing_zone", "wash")]
    [InlineData("meditation_zone", "meditation")]
    [InlineData("riding_zone", "ride")]
    public void AnAreaBoughtInAnOlderSaveOpensAtStartWithoutBoxesShowsOrTutorials(string id, string tutorial)
    {
        // Washing and meditation have record types of their own, while riding uses the plain one.
        // The type is compared again after loading and building, as it must survive the trip
        // through the disk.
        UnlockableSaveData record = id switch
        {
            "washing_zone" => new WashingStallSaveData(id),
            "meditation_zone" => new MeditationZoneSaveData(id),
            _ => new UnlockableSaveData(id),
        };
        record.Bought = true;
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(record);
        SaveManager.SaveToDisk();
        _t.Restart();
        Assert.True(TutorialFlagNames.TryParse(tutorial, out var flag));
        // The tutorial is registered before the ranch is built, so it could start if the area were
        // opened as a new purchase; Current staying null then means something.
        RunningTutorial.Register(flag);

        var built = BuildRanch1();
        _t.Frames(3);
        HorseUnlockable zone = id switch { "washing_zone" => built.Washing!, "meditation_zone" => built.Meditation!, _ => built.Riding! };
        Assert.True(zone.IsBought);
        Assert.False(zone.StartedUnlockAnimation);
        Assert.Null(RunningTutorial.Current);
        var ranch = _t.OnDisk().GetRanchSave(Ranch.ranch1);
        Assert.IsType(record.GetType(), ranch.GetUnlockableSaveData(id));
        // Each flag follows its own zone: the washing record sets just the first, the meditation
        // record just the second, and riding neither.
        Assert.Equal((id == "washing_zone", id == "meditation_zone"), (ranch.WashingIsUnlocked, ranch.MeditationIsUnlocked));
    }

    [Fact]
    public void WashingAndMeditationShowAndTakeNothingUntilBoughtAndBuyingMarksThemOpenForTheRanch()
    {
        // The ranch's own zones, which are live from the moment they are made.
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new RanchActivityParts());
        // Ten boxes unlock both zones without buying them, which separates being for sale from
        // being in use.
        SaveBoxesBought(10);
        _t.Frames(2);
        var wash = built.Washing!.HorseDetector!.GameObject;
        var calm = built.Meditation!.Detector!.GameObject;
        Assert.True(built.Washing.IsUnlocked && built.Meditation.IsUnlocked);
        Assert.False(wash.ActiveSelf || calm.ActiveSelf);
        // Their stations and mats come with the purchase too.
        Assert.All(built.Washing.Stations, st => Assert.False(st.GameObject.ActiveSelf));
        Assert.False(built.Meditation.RestingSpots[0].GetChild(0).GameObject.ActiveSelf);
        Assert.All(built.Meditation.Visuals, v => Assert.False(v.ActiveSelf));

        // Bought directly, without a wallet or buy zone, since payment is not what is tested here.
        built.Washing.Buy(false);
        built.Meditation.Buy(false);
        Assert.True(wash.ActiveSelf && calm.ActiveSelf);
        Assert.All(built.Washing.Stations, st => Assert.True(st.GameObject.ActiveInHierarchy));
        // The first mat comes with the purchase; the others with the levels.
        Assert.True(built.Meditation.RestingSpots[0].GetChild(0).GameObject.ActiveInHierarchy);
        // The extra visuals stay hidden even after the purchase.
        Assert.All(built.Meditation.Visuals, v => Assert.False(v.ActiveSelf));
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        Assert.True(ranch.WashingIsUnlocked && ranch.MeditationIsUnlocked);
    }
}

/// <summary>Each rented area's own desk rents its own activity.</summary>
public sealed class RentalAreaDeskTests : IDisposable
{
    private readonly DeskRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("race_area", "race:race_track")]
    [InlineData("rodeo_area", "rodeo")]
    [InlineData("obstacle_area", "obstacleCourse:obstacle_track")]
    [InlineData("archery_area", "obstacleCourse:archery_track")]
    public void AHorseHandedOverAtAnAreasDeskStartsThatAreasActivity(string id, string started)
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        // The three later areas are saved as bought before the ranch is built, so their desks are
        // open from the start. The race area is left out because a fresh save already has it open.
        foreach (var a in new[] { "rodeo_area", "obstacle_area", "archery_area" }) ranch.AddUnlockableSaveData(new UnlockableSaveData(a) { Bought = true });
        SaveManager.SaveToDisk();
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new DeskTestParts());
        var desk = built.RentalAreas.Single(a => a.Data!.UniqueId == id).Desk!;
        var zone = DeskRig.ZoneOf(desk);
        // The hand-over zone turns on once the desk is ready for a horse; completing it earlier
        // would be ahead of the client.
        Assert.True(_rig.RunUntil(() => zone.IsOn, 30f));

        var horse = DeskRig.Horse(zone.Transform.Position);
        zone.Complete(DeskRig.WorkerWith(zone.Transform.Position, horse).GameObject);
        Assert.True(_rig.RunUntil(() => horse.Activities.Count > 0, 30f));
        // Exactly one activity may start. The obstacle and archery areas share the same course
        // call, so the track name after the colon is what tells them apart.
        Assert.StartsWith(started, Assert.Single(horse.Activities));
        var client = horse.GetComponentInChildren<Client>()!;
        // The bow is the other difference between those two: the client has one at the archery
        // area and at none of the others.
        Assert.Equal(id == "archery_area", client.Bow != null);
    }
}
