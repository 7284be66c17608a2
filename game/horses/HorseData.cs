using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;
using Hoofhaven.Toolkit.Stats;


namespace Hoofhaven.Game.Horses;

/// <summary>The food a horse eats: the resource kind's id ("hay", "carrot"...) and its icon.</summary>
public sealed class HorseFood
{
    public string Id = "hay";
    public string Sprite = "";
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
    public string Name = "Horse";
    public string UniqueId = "debugHorse";
    public Ranch Ranch = Ranch.ranch1;
    public bool Unlocked { get; set; }
    public int HorseNumber = 1;
    public int Level = 1;
    public HorseTypeData TypeData = new();
    /// <summary>Name of the dirt overlay the model shows when dirty.</summary>
    public string DirtyMaterial = "dirt";
    public HorseFood Food = new();
    /// <summary>Cost curve: food needed per meal; value curve: revenue.</summary>
    public IncrementalStat FoodAndRevenue = new() { SaveLevelInPrefs = false };
    /// <summary>Value curve: price of the next level.</summary>
    public IncrementalStat UpgradeCostStat = new() { SaveLevelInPrefs = false };
    /// <summary>Level skins in ascending order of level; at least one.</summary>
    public List<HorseSkinData> Skins = new();
    public int StyleId;
    public int HairColorId;
    public int HatId;
    public bool Hungry = true;
    public int FoodEaten;

    /// <summary>Rank among all horses of the ranch sequence (the box price uses it too).</summary>
    public int GlobalHorseNumber => HorseNumber + RanchBase(Ranch);

    public int LevelOffset => (GlobalHorseNumber - 1) * RemoteConfigsManager.HorseLevelIncrement;

    public int Revenue => ToInt(FoodAndRevenue.GetValueAtLevel(Level + LevelOffset));
    public int UpgradeCost => ToInt(UpgradeCostStat.GetValueAtLevel(Level + LevelOffset));
    /// <summary>Units of food per meal; the horse's own level, without the offset.</summary>
    public int FoodNeeded => ToInt(FoodAndRevenue.GetCostAtLevel(Level));
    public HorseSkinData CurrentSkin => GetSkinForLevel(Level);

    public static int RanchBase(Ranch ranch) => BoxTuning.Current.RanchBase(ranch);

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
        if (Skins.Count == 0) return _noSkin;
        for (var i = Skins.Count - 1; i >= 0; i--)
            if (Skins[i].Level <= atLevel) return Skins[i];
        return Skins[0];
    }

    private static readonly HorseSkinData _noSkin = new() { Name = "plain" };

    private RanchSave RanchRecord => SaveManager.SaveData.GetRanchSave(Ranch);

    public void TryLoadDataFromSave()
    {
        HorseSaves.Reload();
        var ranchSave = RanchRecord;
        var record = ranchSave.GetHorseSaveData(UniqueId);
        if (record == null)
        {
            record = new HorseSaveData(UniqueId);
            CopyInto(record);
            ranchSave.AddHorseSaveData(record);
            HorseSaves.Write();
            return;
        }
        Name = record.Name ?? Name;
        Level = Math.Max(1, record.Level);
        Hungry = record.Hungry;
        FoodEaten = Math.Max(0, record.FoodEaten);
        StyleId = record.StyleId;
        HairColorId = record.HairColorId;
        HatId = record.HatId;
        Unlocked = record.Unlocked;
    }

    public void SaveHorseData()
    {
        var ranchSave = RanchRecord;
        var record = ranchSave.GetHorseSaveData(UniqueId);
        if (record == null)
        {
            record = new HorseSaveData(UniqueId);
            ranchSave.AddHorseSaveData(record);
        }
        CopyInto(record);
        HorseSaves.Write();
    }

    private void CopyInto(HorseSaveData record)
    {
        record.Name = Name;
        record.Level = Level;
        record.Hungry = Hungry;
        record.FoodEaten = FoodEaten;
        record.StyleId = StyleId;
        record.HairColorId = HairColorId;
        record.HatId = HatId;
        record.Revenue = Revenue;
        record.Unlocked = Unlocked;
    }

    /// <summary>Marks the horse and its breed unlocked; the caller saves.</summary>
    public void Unlock()
    {
        Unlocked = true;
        if (!TypeData.Unlocked) TypeData.Unlock();
    }

    public override string ToString() => UniqueId;
}
