/*
 * Checks the data behind a horse without building the horse itself: numbering and level curves,
 * remote tuning, skins, saving and restoring, the breed collection, the style catalogue and wing
 * props. The Horse helper makes data with simple formulas, so a result shows which curve level it
 * was read at. Save tests change the live data, save it, and compare it with `_t.OnDisk()` or with
 * a second HorseData of the same id. That second object matters, since only a fresh one shows what
 * was really restored.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;
using Hoofhaven.Toolkit.Stats;


namespace Hoofhaven.Tests.Game;

public sealed class HorseDataTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class FixedValues(Dictionary<string, string> values) : IRemoteConfigService
    {
        public bool IsReady => true;
        public event Action? Updated { add { } remove { } }
        /// <summary>
        /// A key that is not listed returns the caller's default, so a test tunes only what it
        /// names.
        /// </summary>
        public string GetValue(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);
        public string AbTestingId => "";
        public string AbTestingVariantId => "";
    }

    private static void Tune(params (string Key, string Value)[] values)
    {
        var master = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(master);
        master.Service = new FixedValues(values.ToDictionary(v => v.Key, v => v.Value));
        // Initialize comes last, when the service already holds the values it is to hand out.
        master.Initialize();
    }

    // Revenue = 100 × curve level, food = curve level, price = 1000 × curve level: each result names the level it was read at.
    private static HorseData Horse(Ranch ranch = Ranch.ranch1, int number = 1, int level = 1, string id = "h") => new()
    {
        UniqueId = id,
        Ranch = ranch,
        HorseNumber = number,
        Level = level,
        FoodAndRevenue = new IncrementalStat { SaveLevelInPrefs = false, ValueFormula = "100 * Level", CostFormula = "Level" },
        UpgradeCostStat = new IncrementalStat { SaveLevelInPrefs = false, ValueFormula = "1000 * Level + 0.9" },
        TypeData = new HorseTypeData { Name = "breed" },
    };

    /// <summary>
    /// Ranches 1 to 4 add 0, 10, 20 and 30 to the horse number, while ranch5 and ranch7 add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(Ranch.ranch1, 3, 3)]
    [InlineData(Ranch.ranch2, 3, 13)]
    [InlineData(Ranch.ranch3, 1, 21)]
    [InlineData(Ranch.ranch4, 2, 32)]
    [InlineData(Ranch.ranch5, 4, 4)]
    [InlineData(Ranch.ranch7, 4, 4)]
    public void GlobalNumberAddsTheRanchBase(Ranch ranch, int number, int global)
    {
        var h = Horse(ranch, number);
        Assert.Equal(global, h.GlobalHorseNumber);
        // Each horse before this one adds four curve levels. Number 3 of ranch2 is global 13, so
        // the offset is 48 and the revenue is read at level 49, giving 4900.
        Assert.Equal((global - 1) * 4, h.LevelOffset);
        Assert.Equal(100 * (1 + (global - 1) * 4), h.Revenue);
        // Food ignores the offset and is read at the horse's own level, here 1.
        Assert.Equal(1, h.FoodNeeded);
    }

    [Fact]
    public void RemoteValuesMoveRevenueAndPriceButNotTheFoodNeed()
    {
        // The first value replaces ranch2's base, so 3 + 5 = 8. The second replaces the four
        // levels per horse, so the offset is (8 - 1) × 2 = 14.
        Tune(("Ranch2Unlock", "5"), ("HorseLvlInc", "2"));
        var h = Horse(Ranch.ranch2, number: 3, level: 2);
        Assert.Equal(8, h.GlobalHorseNumber);
        Assert.Equal(100 * (2 + 14), h.Revenue);
        // The formula gives 16000.9 at curve level 16 and the price is 16000, so the fraction is
        // cut off, not rounded.
        Assert.Equal(1000 * 16, h.UpgradeCost);
        Assert.Equal(2, h.FoodNeeded);
    }

    /// <summary>
    /// A level below the first skin still gets the first one: with skins at 3 and 6, level 1 gives
    /// 3. Between two skins the lower one holds, so level 9 gives 5 in the first row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 5, 10 }, new[] { 1, 4, 5, 9, 10, 40 }, new[] { 1, 1, 5, 5, 10, 10 })]
    [InlineData(new[] { 3, 6 }, new[] { 1, 2, 3, 7 }, new[] { 3, 3, 3, 6 })]
    public void SkinForALevelIsTheLastOneReached(int[] skinLevels, int[] levels, int[] expected)
    {
        var h = Horse();
        h.Skins = skinLevels.Select(l => new HorseSkinData { Level = l }).ToList();
        Assert.Equal(expected, levels.Select(l => h.GetSkinForLevel(l).Level));
    }

    [Fact]
    public void AMissingRecordIsCreatedFromTheAuthoredValuesAndKeptOnDisk()
    {
        var h = Horse(id: "horse7", level: 3);
        h.Name = "Pearl";
        h.Hungry = false;
        h.HatId = 2;
        // No record exists for this id, so the load has to create one from the fields set above
        // and write it out.
        h.TryLoadDataFromSave();

        var record = _t.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse7");
        Assert.NotNull(record);
        Assert.Equal(("Pearl", 3, false, 2, h.Revenue, false), (record!.Name, record.Level, record.Hungry, record.HatId, record.Revenue, record.Unlocked));
        Assert.Equal(3, h.Level);
    }

    [Fact]
    public void LiveFieldsSurviveARestartAndTheStoredRevenueIsNotReadBack()
    {
        var h = Horse(id: "horse2");
        h.TryLoadDataFromSave();
        (h.Name, h.Level, h.Hungry, h.FoodEaten, h.StyleId, h.HairColorId, h.HatId) = ("Pepper", 4, true, 2, 3, 5, 7);
        h.Unlocked = true;
        h.SaveHorseData();
        Assert.Equal(h.Revenue, _t.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse2")!.Revenue);

        _t.Restart();
        // The stored revenue is spoiled on purpose. The restored horse must still report 400,
        // worked out from its level 4.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse2")!.Revenue = 1;
        SaveManager.SaveToDisk();
        var again = Horse(id: "horse2");
        again.TryLoadDataFromSave();
        Assert.Equal(("Pepper", 4, true, 2, 3, 5, 7, true), (again.Name, again.Level, again.Hungry, again.FoodEaten, again.StyleId, again.HairColorId, again.HatId, again.Unlocked));
        Assert.Equal(100 * 4, again.Revenue);
    }

    [Fact]
    public void RestoringReadsTheRecordsInMemoryNotAnOlderFile()
    {
        var h = Horse(id: "horse2");
        h.TryLoadDataFromSave();
        h.SaveHorseData();
        // A change made in play and not written yet must survive another horse being restored.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse2")!.Level = 6;
        SaveManager.SaveData.PlayerSave.Money = 321;
        // Restoring a second horse must not reload the file, which would bring back the older
        // level and drop the 321 coins.
        var again = Horse(id: "horse2");
        again.TryLoadDataFromSave();
        Assert.Equal(6, again.Level);
        Assert.Equal(321, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void BreedsRegisterInTheCollectionAndUnlockOnce()
    {
        var breed = new HorseTypeData { Name = "asset", CustomID = "aurora" };

        // Once Seen has been read, the breed must have a locked, unseen record on disk, filed
        // under its CustomID and not its Name.
        Assert.False(breed.Seen);
        Assert.Contains(_t.OnDisk().HorseDexSave.HorseTypes, r => r.Id == "aurora" && !r.Unlocked && !r.Seen);

        var h = Horse();
        h.TypeData = breed;
        h.Unlock();
        // The second unlock must change nothing. Single, used below, throws if the breed had been
        // recorded twice.
        h.Unlock();
        breed.CardSeen();
        Assert.True(h.Unlocked);
        // The collection book reads the unlock from the saved record.
        Assert.True(_t.OnDisk().HorseDexSave.HorseTypes.Single(r => r.Id == "aurora").Unlocked);
        Assert.Equal((true, true), (breed.Unlocked, breed.Seen));

        breed.ResetSave();
        // A reset clears both flags but keeps the record, since Single must still find it.
        var onDisk = _t.OnDisk().HorseDexSave.HorseTypes.Single(r => r.Id == "aurora");
        Assert.Equal((false, false), (onDisk.Unlocked, onDisk.Seen));
        Assert.Equal("asset", new HorseTypeData { Name = "asset", CustomID = "" }.Id);
    }

    [Fact]
    public void CatalogueListsRanchBreedsOnceButRanchlessOnesAsTheyAre()
    {
        HorseTypeData a = new() { Name = "a" }, b = new() { Name = "b" }, upperB = new() { Name = "B" };
        var data = new HorsesData();
        data.HorseTypesPerRanch.Add(new RanchHorseTypes { Ranch = Ranch.ranch1, HorseTypes = { a, b } });
        data.HorseTypesPerRanch.Add(new RanchHorseTypes { Ranch = Ranch.ranch2, HorseTypes = { b, upperB } });
        data.RanchlessHorses.Add(a);

        // b belongs to two ranches but is listed once. The ranchless a is added at the end
        // although ranch1 already gave it.
        Assert.Equal(new[] { a, b, upperB, a }, data.GetAllHorses());
        // Ids are case-sensitive, so B and b are two breeds.
        Assert.Same(upperB, data.GetTypeFromId("B"));
        Assert.Null(data.GetTypeFromId("c"));
        var copy = data.GetHorseTypesByRanch(Ranch.ranch2);
        // The list handed out is a copy: emptying it leaves the catalogue's two breeds in place.
        copy.Clear();
        Assert.Equal(2, data.GetHorseTypesByRanch(Ranch.ranch2).Count);
        // A ranch with no entry gives an empty list, not null, so callers can loop over it.
        Assert.Empty(data.GetHorseTypesByRanch(Ranch.ranch6));
    }

    [Fact]
    public void AStyleIdPastTheCatalogueShowsTheFirstEntryWithOneWarning()
    {
        var catalog = new HorseStyleCatalog { Hats = new[] { new HorseHat { Hat = Hat.none }, new HorseHat { Hat = Hat.crown } } };
        Assert.Equal(Hat.crown, catalog.GetHat(1).Hat);
        // The id is a position in the list. With two hats, 9 is out of range and falls back to
        // entry 0.
        Assert.Equal(Hat.none, catalog.GetHat(9).Hat);
        Assert.Equal(ManeStyle.defaultMane, catalog.GetStyle(0).ManeStyle);
        Assert.True(_t.Log.Contains("HorseStyleCatalog : no hat with id 9"));
    }

    [Theory]
    [InlineData(PropType.Wings, false)]
    [InlineData(PropType.Horns, true)]
    public void OnlyWingPropsDropAWing(PropType type, bool rightStays)
    {
        var model = new GameObject("model");
        var renderer = model.AddComponent<ModelRenderer>();
        var holder = new GameObject("props");
        // The renderer sits on the parent of the prop, so hiding a part of the model means
        // reaching up the hierarchy.
        holder.Transform.SetParent(model.Transform, false);
        var prop = holder.AddComponent<HorseProp>();
        prop.Type = type;
        var right = new GameObject("wing_R");
        var left = new GameObject("wing_L");
        right.Transform.SetParent(holder.Transform, false);
        left.Transform.SetParent(holder.Transform, false);

        prop.DisableRightWing();

        Assert.Equal(rightStays, right.ActiveSelf);
        Assert.True(left.ActiveSelf);
        // Dropping the wing has two effects: the child object is switched off and its name is
        // added to the renderer's hidden parts. A horn prop must cause neither.
        Assert.Equal(!rightStays, renderer.HiddenParts.Contains("wing_R"));
    }
}
