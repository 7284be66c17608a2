/*
 * Checks the ranch records in the save file: finding them, counting bought boxes, opening and
 * completing ranches, income earned while away, tip jars and lookups. Tests reach the records
 * through SaveManager.SaveData, change them and read back computed members, while SaveTestWorld
 * supplies the clock, the save folder, the log and a restart. Two things depend on order. The
 * count of bought boxes is stored and needs RefreshBoughtBoxesCount after a change, and reading
 * Unlocked or Complete can set a lasting flag. Remote numbers must be put in place with Tune
 * before the value that uses them is read.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.RemoteConfig;


namespace Hoofhaven.Tests.Game;

public sealed class SaveRanchTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A remote config that is ready at once and never changes. Keys it doesn't hold fall back to
    /// the caller's default, so a test names just the values it cares about.
    /// </summary>
    private sealed class FixedValues(Dictionary<string, string> values) : IRemoteConfigService
    {
        public bool IsReady => true;
        public event Action? Updated { add { } remove { } }
        public string GetValue(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);
        public string AbTestingId => "";
        public string AbTestingVariantId => "";
    }

    /// <summary>
    /// The service is set before Initialize. Calling this again brings in a new service that holds
    /// just the values given, so earlier ones must be repeated if they still matter.
    /// </summary>
    private static void Tune(params (string Key, string Value)[] values)
    {
        var master = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(master);
        master.Service = new FixedValues(values.ToDictionary(v => v.Key, v => v.Value));
        master.Initialize();
    }

    /// <summary>
    /// Fetched anew on each use, so it also gives the reloaded data after a restart. It hides the
    /// system class of the same name, which is why that one is written in full below.
    /// </summary>
    private static SaveFile File => SaveManager.SaveData;

    /// <summary>
    /// Ids come from the current number of unlockables, so repeated calls don't reuse one. The
    /// refresh at the end is what makes the new boxes count.
    /// </summary>
    private static void BuyBoxes(RanchSave ranch, int count, int revenueEach = 0)
    {
        for (var i = 0; i < count; i++)
            ranch.AddUnlockableSaveData(new HorseBoxSaveData("box" + ranch.Unlockables.Count) { Bought = true, HorseRevenue = revenueEach });
        ranch.RefreshBoughtBoxesCount();
    }

    // ---- finding ranch records ----

    [Fact]
    public void RanchRecordsAreCreatedOnceAndFoundThroughTheCache()
    {
        var r2 = File.GetRanchSave(Ranch.ranch2);
        Assert.Same(r2, File.GetRanchSave(Ranch.ranch2));
        Assert.Equal(new[] { Ranch.ranch2 }, File.Ranches.Select(r => r.Level));
        File.PlayerSave.LastLevelVisited = Ranch.ranch2;
        Assert.Same(r2, File.GetCurrentRanchSave());

        // The hub has its own method. Asking here logs the mistake but still returns a record, one
        // that is locked and not null.
        var hub = File.GetRanchSave(Ranch.hub);
        Assert.True(_t.Log.Contains("Cannot get ranch save for Hub. Use GetHubSave method."));
        Assert.False(hub.Unlocked);
    }

    [Fact]
    public void AFileWithTwoRecordsForOneRanchUsesTheLast()
    {
        // Must be on disk before File is first read in this test. Level 3 stands for ranch4, and
        // the second record wins because it alone is marked as visited.
        System.IO.File.WriteAllText(_t.PathOf("mySave.save"),
            "{\"ranches\":[{\"_level\":3,\"visited\":false},{\"_level\":3,\"visited\":true}]}");
        Assert.True(File.GetRanchSave(Ranch.ranch4).Visited);
    }

    // ---- bought boxes and the opening of ranches ----

    [Fact]
    public void BoughtBoxesCountOnlyBoughtHorseBoxesAndWaitForARefresh()
    {
        var r = File.GetRanchSave(Ranch.ranch1);
        // Bought, but not a horse box, so it doesn't count; the box on the next line is the
        // reverse case.
        r.AddUnlockableSaveData(new UnlockableSaveData("gate") { Bought = true });
        r.AddUnlockableSaveData(new HorseBoxSaveData("unpaid"));
        BuyBoxes(r, 2);
        Assert.Equal(2, r.BoxesBought);
        BuyBoxes(r, 1);
        Assert.Equal(3, r.BoxesBought);
        ((HorseBoxSaveData)r.GetUnlockableSaveData("unpaid")!).Bought = true;
        // Setting Bought directly leaves the stored count at 3; the refresh then brings it to 4.
        Assert.Equal(3, r.BoxesBought);
        r.RefreshBoughtBoxesCount();
        Assert.Equal(4, r.BoxesBought);

        File.GetRanchSave(Ranch.ranch2);
        BuyBoxes(File.GetRanchSave(Ranch.ranch3), 5);
        // Adds 4 from ranch1, 0 from ranch2 and 5 from ranch3.
        Assert.Equal(9, File.GetTotalBoxesBought());
    }

    [Fact]
    public void TheFirstRanchOpensAtOnceAndWritesTheFileOnce()
    {
        var r1 = File.GetRanchSave(Ranch.ranch1);
        // Deleting the file turns a write into something the test can see: the first read of
        // Unlocked brings the file back, and the second must leave it missing.
        System.IO.File.Delete(_t.PathOf("mySave.save"));
        Assert.True(r1.Unlocked);
        Assert.Contains("\"unlocked\":true", System.IO.File.ReadAllText(_t.PathOf("mySave.save")));
        System.IO.File.Delete(_t.PathOf("mySave.save"));
        Assert.True(r1.Unlocked);
        Assert.False(System.IO.File.Exists(_t.PathOf("mySave.save")));
    }

    [Fact]
    public void TheNextRanchOpensWhenTheOneBeforeHasTheRemoteNumberOfBoxes()
    {
        Tune(("Ranch2Unlock", "3"));
        var r1 = File.GetRanchSave(Ranch.ranch1);
        var r2 = File.GetRanchSave(Ranch.ranch2);
        // Two boxes are one short of the tuned 3, so ranch2 stays shut; the third opens it and
        // completes ranch1.
        BuyBoxes(r1, 2);
        Assert.False(r2.Unlocked);
        Assert.False(r1.Complete);
        BuyBoxes(r1, 1);
        Assert.True(r2.Unlocked);
        // Reads the stored flag, not Complete, to show that the steps before have already set it.
        Assert.True(r1.CompleteFlag);

        // Once set, flags stay even if the boxes are gone.
        r1.Unlockables.Clear();
        r1.RefreshBoughtBoxesCount();
        Assert.True(r1.Complete);
        Assert.True(r2.Unlocked);
    }

    /// <summary>
    /// The limit is 10 boxes for ranch2 and ranch3 and 16 for ranch4 and ranch7, without any
    /// tuning. Most rows come in pairs, one box short of the limit and exactly on it.
    /// </summary>
    [Theory]
    [InlineData(Ranch.ranch3, 9, false)]
    [InlineData(Ranch.ranch3, 10, true)]
    [InlineData(Ranch.ranch4, 15, false)]
    [InlineData(Ranch.ranch4, 16, true)]
    [InlineData(Ranch.ranch7, 16, true)]
    [InlineData(Ranch.ranch2, 10, true)]
    [InlineData(Ranch.ranch2, 9, false)]
    public void RanchesCompleteAtTheirBoxCount(Ranch level, int boxes, bool complete)
    {
        var r = File.GetRanchSave(level);
        BuyBoxes(r, boxes);
        Assert.Equal(complete, r.Complete);
    }

    [Fact]
    public void LoadingInitialisesTheFlagsAndPersistsWhatTheyDecide()
    {
        var r1 = File.GetRanchSave(Ranch.ranch1);
        BuyBoxes(r1, 10);
        // Cleared so that loading has to work the flag out again instead of finding it in the
        // file.
        r1.UnlockedFlag = false;
        // Builds a saved file by hand, putting the record into the empty ranches array. The exact
        // text "ranches":[] must be in the stored file, or nothing is replaced and the restart
        // loads no record.
        System.IO.File.WriteAllText(_t.PathOf("mySave.save"),
            System.IO.File.ReadAllText(_t.PathOf("mySave.save")).Replace("\"ranches\":[]", "\"ranches\":[" + System.Text.Json.JsonSerializer.Serialize(r1, Hoofhaven.Toolkit.Save.SaveJson.Options) + "]"));

        _t.Restart();
        var loaded = File.GetRanchSave(Ranch.ranch1);
        Assert.True(loaded.UnlockedFlag && loaded.CompleteFlag);
        Assert.Equal(10, loaded.BoxesBought);
        // What loading decided is also written back, not just held in memory.
        Assert.Contains("\"complete\":true", System.IO.File.ReadAllText(_t.PathOf("mySave.save")));
    }

    [Fact]
    public void WashingAndMeditationOpenWithTheirBoughtZones()
    {
        var r = File.GetRanchSave(Ranch.ranch1);
        r.AddUnlockableSaveData(new WashingStallSaveData("wash"));
        r.AddUnlockableSaveData(new MeditationZoneSaveData("zen") { Bought = true });
        Assert.Equal((false, true), (r.WashingIsUnlocked, r.MeditationIsUnlocked));
    }

    // ---- money ----

    private RanchSave LeftRanch(TimeSpan ago, int hiredWorkers, params int[] revenues)
    {
        // The departure is stamped first and the clock moved afterwards, so the time given is the
        // time away; a negative one sets the clock back. The idle worker and the unbought box with
        // revenue 1000 must not add to the income.
        var r = File.GetRanchSave(Ranch.ranch1);
        r.LeaveLevel();
        _t.Clock.Advance(ago);
        for (var i = 0; i < hiredWorkers; i++) r.AddWorkerSaveData(new WorkerSaveData("w" + i) { Unlocked = true });
        r.AddWorkerSaveData(new WorkerSaveData("idle"));
        foreach (var rev in revenues) r.AddUnlockableSaveData(new HorseBoxSaveData("b" + r.Unlockables.Count) { Bought = true, HorseRevenue = rev });
        r.AddUnlockableSaveData(new HorseBoxSaveData("unbought") { HorseRevenue = 1000 });
        return r;
    }

    [Fact]
    public void OfflineIncomeFollowsTheWorkedExampleAndItsCap()
    {
        Tune(("IncomeScale", "4"));
        var r = LeftRanch(TimeSpan.FromMinutes(10), 2, 70, 50);
        // Revenue 70 + 50 = 120, divided by the scale of 4, is 30 a minute per worker. Two workers
        // over 10 minutes make 30 * 2 * 10 = 600.
        Assert.Equal(600, r.ComputePassiveIncome());

        // The scale is given again because the new service knows nothing of the first one. The
        // same 600 is then cut to the cap of 500.
        Tune(("IncomeScale", "4"), ("IncomeMax", "500"));
        Assert.Equal(500, r.ComputePassiveIncome());
    }

    [Fact]
    public void OfflineIncomeTruncatesSecondsAndDivisions()
    {
        // 59.9 s with 1 worker and revenue 100 / 24 = 4 per minute: 59 * 4 / 60 = 3.
        var r = LeftRanch(TimeSpan.FromSeconds(59.9), 1, 100);
        // Dropping the fraction at the end alone would give 4, since 59 * 100 / 24 / 60 is about
        // 4.09; cutting 100 / 24 to 4 first gives 3.
        Assert.Equal(3, r.ComputePassiveIncome());
    }

    [Fact]
    public void OfflineIncomeEdgeCases()
    {
        var neverLeft = File.GetRanchSave(Ranch.ranch2);
        BuyBoxes(neverLeft, 3, 500);
        Assert.Equal(0, neverLeft.ComputePassiveIncome());

        // The revenues together exceed the int range and the time away is 3000 years, yet the
        // result must neither wrap round nor throw but stop at 5000, the cap without tuning.
        var longGone = LeftRanch(TimeSpan.FromDays(365 * 3000), 50, int.MaxValue, int.MaxValue);
        Assert.Equal(5000, longGone.ComputePassiveIncome());
    }

    [Theory]
    [InlineData(-10)]         // the clock set back ten minutes
    [InlineData(-60 * 24 * 365 * 50)] // or fifty years
    public void AClockSetBackEarnsNothingAndLeavesTheJarsWhole(int minutes)
    {
        // Revenue 240 over the default scale of 24 is 10 a minute, or 20 for two workers. Ten
        // minutes backwards would come to -200 if the time weren't held at zero.
        var r = LeftRanch(TimeSpan.FromMinutes(minutes), 2, 240);
        r.AddTipJarSaveData(new TipJarSaveData("jar") { Money = 300 });
        Assert.Equal(0, r.ComputePassiveIncome());
        Assert.Equal(300, r.GetMoneyInLevel(true));
        Assert.Equal(300, r.GetMoneyInLevel(false));
        r.ResetTipJars();
        Assert.Equal(0, r.GetMoneyInLevel(false));
    }

    [Fact]
    public void TheLeaveStampIsUniversalTimeAndTheLaterStampWins()
    {
        // Five hours off universal time, so a stamp taken from local time would miss the expected
        // ticks by that much.
        _t.Clock.LocalOffset = TimeSpan.FromHours(5);
        var r = File.GetRanchSave(Ranch.ranch1);
        r.LeaveLevel();
        _t.Clock.Advance(TimeSpan.FromSeconds(30));
        r.LeaveLevel();
        Assert.Equal(_t.Clock.UtcNow.Ticks, r.LevelLeftTimestamp.Ticks);
    }

    // ---- lookups ----

    [Fact]
    public void LookupsReturnTheFirstExactMatchAndEggsAndFoalsMatchEitherOrder()
    {
        var r = File.GetRanchSave(Ranch.ranch1);
        var first = new TipJarSaveData("jar");
        r.AddTipJarSaveData(first);
        r.AddTipJarSaveData(new TipJarSaveData("jar"));
        Assert.Same(first, r.GetTipJarSaveData("jar"));
        // Ids are compared with their case. The next line shows that the kinds of record are
        // searched separately, so a tip jar's id finds no horse.
        Assert.Null(r.GetTipJarSaveData("JAR"));
        Assert.Null(r.GetHorseSaveData("jar"));

        var egg = new FoalEggSaveData(new DateTime(2026, 1, 1), "bay", "pinto");
        r.AddEggSaveData(egg);
        Assert.True(r.EggsHatching());
        Assert.Same(egg, r.GetEggSaveData("pinto", "bay"));
        // Either order of the two parents matches, but both have to: sharing just "bay" isn't
        // enough.
        Assert.Null(r.GetEggSaveData("bay", "bay"));
        r.RemoveEggSave(egg);
        Assert.False(r.EggsHatching());

        var foal = new FoalSaveData("bay", "pinto", 1, 2, 1);
        r.AddFoalSaveData(foal);
        Assert.Same(foal, r.GetFoalSaveData("pinto", "bay"));
        Assert.False(foal.Unlocked);
        // Raising Count by one is enough to turn Unlocked true. The null action on the next line
        // must do nothing and not throw.
        r.ForEachFoalSaveData(f => f.Count++);
        r.ForEachFoalSaveData(null);
        Assert.True(foal.Unlocked);
    }

    [Fact]
    public void ResetGivesFreshRecordsButKeepsTheLocation()
    {
        File.GetRanchSave(Ranch.ranch1).Visited = true;
        File.PlayerSave.Money = 40;
        // Clears the records in the existing save but leaves SaveConfig alone, so later writes
        // still go to the same file.
        File.ResetData();
        Assert.Empty(File.Ranches);
        Assert.Equal(0, File.PlayerSave.Money);
        Assert.False(File.GetRanchSave(Ranch.ranch1).Visited);
        Assert.Equal("mySave", File.SaveConfig.FileName);
    }
}
