using Hoofhaven.Flow;
using Hoofhaven.Save;
using QuillonTools.RemoteConfigs;
using QuillonTools.StatRamp;

namespace Hoofhaven.Horses;

/// <summary>The food a horse eats: the resource kind's id ("hay", "carrot"...) and its icon.</summary>
public sealed class HorseFood
{
    public string id = "hay";
    public string sprite = "";
}

/*
 * One horse slot of a ranch, and at the same time the horse's live progress while the game runs.
 * The live fields (name, level, hunger, meal, style ids, unlocked) are mirrored into the horse's
 * record in the ranch save whenever they change and read back from it when the horse starts; once
 * the record exists it is the reference copy. Revenue and price climb one curve for every horse of
 * the ranch sequence: later horses start further up it (levelOffset), while the food a meal needs
 * follows the horse's own level only.
 */
public sealed class HorseData
{
    public string name = "Horse";
    public string uniqueId = "debugHorse";
    public Level ranch = Level.ranch1;
    public bool Unlocked { get; set; }
    public int horseNumber = 1;
    public int level = 1;
    public HorseTypeData TypeData = new();
    /// <summary>Name of the dirt overlay the model shows when dirty.</summary>
    public string dirtyMaterial = "dirt";
    public HorseFood food = new();
    /// <summary>Cost curve: food needed per meal; value curve: revenue.</summary>
    public IncrementalStat foodAndRevenue = new() { saveLevelInPrefs = false };
    /// <summary>Value curve: price of the next level.</summary>
    public IncrementalStat upgradeCost = new() { saveLevelInPrefs = false };
    /// <summary>Level skins in ascending order of level; at least one.</summary>
    public List<HorseSkinData> skins = new();
    public int styleId;
    public int hairColorId;
    public int hatId;
    public bool hungry = true;
    public int foodEaten;

    /// <summary>Rank among all horses of the ranch sequence (the box price uses it too).</summary>
    public int globalHorseNumber => horseNumber + RanchBase(ranch);

    public int levelOffset => (globalHorseNumber - 1) * RemoteConfigsManager.HorseLevelIncrement;

    public int Revenue => ToInt(foodAndRevenue.GetValueAtLevel(level + levelOffset));
    public int UpgradeCost => ToInt(upgradeCost.GetValueAtLevel(level + levelOffset));
    /// <summary>Units of food per meal; the horse's own level, without the offset.</summary>
    public int FoodNeeded => ToInt(foodAndRevenue.GetCostAtLevel(level));
    public HorseSkinData CurrentSkin => GetSkinForLevel(level);

    public static int RanchBase(Level ranch) => ranch switch
    {
        Level.ranch1 => 0,
        Level.ranch2 => RemoteConfigsManager.Ranch2Unlock,
        Level.ranch3 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock,
        Level.ranch4 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock + 10,
        _ => 0,
    };

    // Truncates toward zero; a curve that gives no number gives nothing rather than a wild amount.
    internal static int ToInt(float value)
    {
        if (!float.IsFinite(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    public HorseSkinData GetSkinForLevel(int atLevel)
    {
        if (skins.Count == 0) return _noSkin;
        for (var i = skins.Count - 1; i >= 0; i--)
            if (skins[i].level <= atLevel) return skins[i];
        return skins[0];
    }

    private static readonly HorseSkinData _noSkin = new() { name = "plain" };

    private RanchSave RanchRecord => SaveManager.SaveData.GetRanchSave(ranch);

    public void TryLoadDataFromSave()
    {
        HorseSaves.Reload();
        var ranchSave = RanchRecord;
        var record = ranchSave.GetHorseSaveData(uniqueId);
        if (record == null)
        {
            record = new HorseSaveData(uniqueId);
            CopyInto(record);
            ranchSave.AddHorseSaveData(record);
            HorseSaves.Write();
            return;
        }
        name = record.name ?? name;
        level = Math.Max(1, record.level);
        hungry = record.hungry;
        foodEaten = Math.Max(0, record.foodEaten);
        styleId = record.styleId;
        hairColorId = record.hairColorId;
        hatId = record.hatId;
        Unlocked = record.unlocked;
    }

    public void SaveHorseData()
    {
        var ranchSave = RanchRecord;
        var record = ranchSave.GetHorseSaveData(uniqueId);
        if (record == null)
        {
            record = new HorseSaveData(uniqueId);
            ranchSave.AddHorseSaveData(record);
        }
        CopyInto(record);
        HorseSaves.Write();
    }

    private void CopyInto(HorseSaveData record)
    {
        record.name = name;
        record.level = level;
        record.hungry = hungry;
        record.foodEaten = foodEaten;
        record.styleId = styleId;
        record.hairColorId = hairColorId;
        record.hatId = hatId;
        record.revenue = Revenue;
        record.unlocked = Unlocked;
    }

    /// <summary>Marks the horse and its breed unlocked; the caller saves.</summary>
    public void Unlock()
    {
        Unlocked = true;
        if (!TypeData.Unlocked) TypeData.Unlock();
    }

    public override string ToString() => uniqueId;
}
