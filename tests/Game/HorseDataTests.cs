using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Horses;
using Hoofhaven.Save;
using QuillonTools.RemoteConfigs;
using QuillonTools.StatRamp;

namespace Hoofhaven.Tests.Game;

public sealed class HorseDataTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class FixedValues(Dictionary<string, string> values) : IRemoteConfigService
    {
        public bool IsReady => true;
        public event Action? Updated { add { } remove { } }
        public string GetValue(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);
        public string AbTestingId => "";
        public string AbTestingVariantId => "";
    }

    private static void Tune(params (string Key, string Value)[] values)
    {
        var master = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        master.Service = new FixedValues(values.ToDictionary(v => v.Key, v => v.Value));
        master.Initialize();
    }

    // Revenue = 100 × curve level, food = curve level, price = 1000 × curve level: each result names the level it was read at.
    private static HorseData Horse(Level ranch = Level.ranch1, int number = 1, int level = 1, string id = "h") => new()
    {
        uniqueId = id,
        ranch = ranch,
        horseNumber = number,
        level = level,
        foodAndRevenue = new IncrementalStat { saveLevelInPrefs = false, valueFormula = "100 * Level", costFormula = "Level" },
        upgradeCost = new IncrementalStat { saveLevelInPrefs = false, valueFormula = "1000 * Level + 0.9" },
        TypeData = new HorseTypeData { name = "breed" },
    };

    [Theory]
    [InlineData(Level.ranch1, 3, 3)]
    [InlineData(Level.ranch2, 3, 13)]
    [InlineData(Level.ranch3, 1, 21)]
    [InlineData(Level.ranch4, 2, 32)]
    [InlineData(Level.ranch5, 4, 4)]
    [InlineData(Level.ranch7, 4, 4)]
    public void Global_number_adds_the_ranch_base(Level ranch, int number, int global)
    {
        var h = Horse(ranch, number);
        Assert.Equal(global, h.globalHorseNumber);
        Assert.Equal((global - 1) * 4, h.levelOffset);
        Assert.Equal(100 * (1 + (global - 1) * 4), h.Revenue);
        Assert.Equal(1, h.FoodNeeded);
    }

    [Fact]
    public void Remote_values_move_revenue_and_price_but_not_the_food_need()
    {
        Tune(("Ranch2Unlock", "5"), ("HorseLvlInc", "2"));
        var h = Horse(Level.ranch2, number: 3, level: 2);
        Assert.Equal(8, h.globalHorseNumber);
        Assert.Equal(100 * (2 + 14), h.Revenue);
        Assert.Equal(1000 * 16, h.UpgradeCost);
        Assert.Equal(2, h.FoodNeeded);
    }

    [Theory]
    [InlineData(new[] { 1, 5, 10 }, new[] { 1, 4, 5, 9, 10, 40 }, new[] { 1, 1, 5, 5, 10, 10 })]
    [InlineData(new[] { 3, 6 }, new[] { 1, 2, 3, 7 }, new[] { 3, 3, 3, 6 })]
    public void Skin_for_a_level_is_the_last_one_reached(int[] skinLevels, int[] levels, int[] expected)
    {
        var h = Horse();
        h.skins = skinLevels.Select(l => new HorseSkinData { level = l }).ToList();
        Assert.Equal(expected, levels.Select(l => h.GetSkinForLevel(l).level));
    }

    [Fact]
    public void A_missing_record_is_created_from_the_authored_values_and_kept_on_disk()
    {
        var h = Horse(id: "horse7", level: 3);
        h.name = "Pearl";
        h.hungry = false;
        h.hatId = 2;
        h.TryLoadDataFromSave();

        var record = _t.OnDisk().GetRanchSave(Level.ranch1).GetHorseSaveData("horse7");
        Assert.NotNull(record);
        Assert.Equal(("Pearl", 3, false, 2, h.Revenue, false), (record!.name, record.level, record.hungry, record.hatId, record.revenue, record.unlocked));
        Assert.Equal(3, h.level);
    }

    [Fact]
    public void Live_fields_survive_a_restart_and_the_stored_revenue_is_not_read_back()
    {
        var h = Horse(id: "horse2");
        h.TryLoadDataFromSave();
        (h.name, h.level, h.hungry, h.foodEaten, h.styleId, h.hairColorId, h.hatId) = ("Pepper", 4, true, 2, 3, 5, 7);
        h.Unlocked = true;
        h.SaveHorseData();
        Assert.Equal(h.Revenue, _t.OnDisk().GetRanchSave(Level.ranch1).GetHorseSaveData("horse2")!.revenue);

        _t.Restart();
        SaveManager.SaveData.GetRanchSave(Level.ranch1).GetHorseSaveData("horse2")!.revenue = 1;
        SaveManager.SaveToDisk();
        var again = Horse(id: "horse2");
        again.TryLoadDataFromSave();
        Assert.Equal(("Pepper", 4, true, 2, 3, 5, 7, true), (again.name, again.level, again.hungry, again.foodEaten, again.styleId, again.hairColorId, again.hatId, again.Unlocked));
        Assert.Equal(100 * 4, again.Revenue);
    }

    [Fact]
    public void Restoring_reads_the_records_in_memory_not_an_older_file()
    {
        var h = Horse(id: "horse2");
        h.TryLoadDataFromSave();
        h.SaveHorseData();
        // A change made in play and not written yet must survive another horse being restored.
        SaveManager.SaveData.GetRanchSave(Level.ranch1).GetHorseSaveData("horse2")!.level = 6;
        SaveManager.SaveData.playerSave.money = 321;
        var again = Horse(id: "horse2");
        again.TryLoadDataFromSave();
        Assert.Equal(6, again.level);
        Assert.Equal(321, SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void Breeds_register_in_the_collection_and_unlock_once()
    {
        var unlocked = new List<string>();
        HorseServices.Configure(breedUnlocked: t => unlocked.Add(t.Id));
        var breed = new HorseTypeData { name = "asset", CustomID = "aurora" };

        Assert.False(breed.Seen);
        Assert.Contains(_t.OnDisk().HorseDexSave.horseTypes, r => r.id == "aurora" && !r.Unlocked && !r.Seen);

        var h = Horse();
        h.TypeData = breed;
        h.Unlock();
        h.Unlock();
        breed.CardSeen();
        Assert.True(h.Unlocked);
        Assert.Equal(new[] { "aurora" }, unlocked);
        Assert.Equal((true, true), (breed.Unlocked, breed.Seen));

        breed.ResetSave();
        var onDisk = _t.OnDisk().HorseDexSave.horseTypes.Single(r => r.id == "aurora");
        Assert.Equal((false, false), (onDisk.Unlocked, onDisk.Seen));
        Assert.Equal("asset", new HorseTypeData { name = "asset", CustomID = "" }.Id);
    }

    [Fact]
    public void Catalogue_lists_ranch_breeds_once_but_ranchless_ones_as_they_are()
    {
        HorseTypeData a = new() { name = "a" }, b = new() { name = "b" }, upperB = new() { name = "B" };
        var data = new HorsesData();
        data.HorseTypesPerRanch.Add(new RanchHorseTypes { Ranch = Level.ranch1, HorseTypes = { a, b } });
        data.HorseTypesPerRanch.Add(new RanchHorseTypes { Ranch = Level.ranch2, HorseTypes = { b, upperB } });
        data.RanchlessHorses.Add(a);

        Assert.Equal(new[] { a, b, upperB, a }, data.GetAllHorses());
        Assert.Same(upperB, data.GetTypeFromId("upperB"));
        Assert.Null(data.GetTypeFromId("c"));
        var copy = data.GetHorseTypesByRanch(Level.ranch2);
        copy.Clear();
        Assert.Equal(2, data.GetHorseTypesByRanch(Level.ranch2).Count);
        Assert.Empty(data.GetHorseTypesByRanch(Level.ranch6));
    }

    [Fact]
    public void A_style_id_past_the_catalogue_shows_the_first_entry_with_one_warning()
    {
        var catalog = new HorseStyleCatalog { hats = new[] { new HorseHat { hat = Hat.none }, new HorseHat { hat = Hat.crown } } };
        Assert.Equal(Hat.crown, catalog.GetHat(1).hat);
        Assert.Equal(Hat.none, catalog.GetHat(9).hat);
        Assert.Equal(ManeStyle.defaultMane, catalog.GetStyle(0).maneStyle);
        Assert.True(_t.Log.Contains("HorseStyleCatalog : no hat with id 9"));
    }

    [Theory]
    [InlineData(PropType.Wings, false)]
    [InlineData(PropType.Horns, true)]
    public void Only_wing_props_drop_a_wing(PropType type, bool rightStays)
    {
        var model = new GameObject("model");
        var renderer = model.AddComponent<ModelRenderer>();
        var holder = new GameObject("props");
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
        Assert.Equal(!rightStays, renderer.HiddenParts.Contains("wing_R"));
    }
}
