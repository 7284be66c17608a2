/*
 * Compares what the activity areas show and accept with the upgrade level in the save.
 * Ranch1AtLevel stores the level and then builds the ranch from its data, so the areas start with
 * it. Each test buys its area, counts the visible models by name through Shown and, where horses
 * are served, offers more than there is room for.
 */
using Hoofhaven.Content.Activities;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Game;

/*
 * The washing, meditation and styling areas of the shipped ranch 1 at each level their upgrade
 * zones hold, the level restored from the save as after a restart: how many stations and mats are
 * open and shown, and which look stands.
 */
public sealed class ZoneLevelTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private RanchActivities Ranch1AtLevel(string upgradeId, int level)
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        // The boxes go in before RefreshBoughtBoxesCount, which has to count them.
        for (var i = 0; i < 10; i++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("test_box_" + i) { Bought = true });
        ranch.RefreshBoughtBoxesCount();
        ranch.AddUpgradableSaveData(new UpgradableSaveData(upgradeId) { Level = level });
        // Save and level must be complete before the build, as the areas take their level from
        // there.
        SaveManager.SaveToDisk();
        var built = RanchActivitiesBuilder.Build(RanchActivitiesFile.Read("ranch1")!, parts: new RanchActivityParts());
        // Two frames let the new components start before a test looks at them.
        _t.Frames(2);
        return built;
    }

    /// <summary>
    /// A part counts when it and all its parents are active, so one hidden through its parent is
    /// left out.
    /// </summary>
    private static int Shown(GameObject root, string name) =>
        root.GetComponentsInChildren<Hoofhaven.Engine.Rendering.ModelRenderer>(includeInactive: true)
            .Count(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void EachWashingLevelOpensOneMoreStationAndTakesDownItsBarrier(int level, int open)
    {
        var wash = Ranch1AtLevel("washing_zone_upgrade", level).Washing!;
        wash.Buy(false);
        Assert.Equal(level, wash.ActivityLevel);
        Assert.Equal(open, wash.OpenStations);
        // Every station still closed has one barrier, so barriers and open stations add up to the
        // number of stations.
        Assert.Equal(wash.Stations.Count - open, Shown(wash.GameObject, "Barrier"));

        // As many horses as stations open are taken; the next keeps following.
        var horses = Enumerable.Range(0, open + 1).Select(i => ActivityTestHorse.Create("h" + i)).ToList();
        foreach (var h in horses) wash.HorseInDetector(h.GameObject);
        Assert.Equal(open, horses.Count(h => h.Station != null));
        Assert.True(horses[^1].Following);
        // The top level's sign is gone and its zone takes no more payments.
        _t.Frames(1);
        // Inactive objects are searched too, because at level 3 the sign has to be found in order
        // to show that it is hidden.
        var sign = wash.GetComponentInChildren<UpgradableZoneSign>(includeInactive: true)!;
        Assert.Equal(level < 3, sign.Visuals!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void EachMeditationLevelLaysOneMoreMatAndSeatsOneMoreHorse(int level, int mats)
    {
        var calm = Ranch1AtLevel("meditation_zone_upgrade", level).Meditation!;
        calm.Buy(false);
        Assert.Equal(mats, Shown(calm.GameObject, "Mat"));
        var seated = 0;
        // Five horses against at most four mats, so at every level at least one finds no place and
        // keeps a null RestingSpot.
        for (var i = 0; i < 5; i++)
        {
            var horse = ActivityTestHorse.Create("m" + i);
            calm.OnDetectorComplete(ActivityWorkers.Leading(horse).GameObject);
            if (horse.RestingSpot != null) seated++;
        }
        Assert.Equal(mats, seated);
    }

    /// <summary>
    /// Levels add up: each keeps the pieces before it, so level 2 shows the mirror and the shelf,
    /// and level 3 adds the rack.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(3, 1, 1, 1)]
    public void TheStylingStandShowsItsLevel(int level, int mirrors, int shelves, int racks)
    {
        var stand = Ranch1AtLevel("style_area_upgrade", level).Styling!;
        stand.Buy(false);
        Assert.Equal(level, stand.Level);
        var shown = (Shown(stand.GameObject, "Mirror"), Shown(stand.GameObject, "DyeShelf"), Shown(stand.GameObject, "HatRack"));
        Assert.Equal((mirrors, shelves, racks), shown);
    }
}
