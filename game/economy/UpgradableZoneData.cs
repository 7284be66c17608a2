using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using QuillonTools.RemoteConfigs;

namespace Hoofhaven.Economy;

/*
 * Tuning and saved progress of one upgradable zone. The base price table is shifted up by 50 per
 * horse box that comes before the zone's ranch in the ranch sequence (minus one), so later ranches
 * charge more. Level L is raised to L + 1 for Prices[L]; entry 0 is never charged, so a table of n
 * prices holds levels 1 to n. Level and partial payment live in an UpgradableSaveData record of the
 * zone's ranch, keyed by id.
 */
public sealed class UpgradeZoneData
{
    public const int PriceShiftPerBox = 50;

    public string id = "";
    public Level ranch = Level.ranch1;
    public int level = 1;
    public int[] prices = Array.Empty<int>();
    public int moneySpent;

    private readonly List<int> _scaledPrices = new();

    /// <summary>The price table after the ranch shift, rebuilt on each read (tuning values may have changed).</summary>
    public IReadOnlyList<int> Prices
    {
        get
        {
            _scaledPrices.Clear();
            long shift = (long)PriceShiftPerBox * RanchShift(ranch);
            foreach (var p in prices ?? Array.Empty<int>()) _scaledPrices.Add((int)Math.Clamp(p + shift, int.MinValue, int.MaxValue));
            return _scaledPrices;
        }
    }

    public bool canUpgrade => level < (prices?.Length ?? 0);

    /// <summary>Boxes counted before the ranch, less one; zero for the first ranch and past the fourth.</summary>
    public static int RanchShift(Level ranch) => ranch switch
    {
        Level.ranch2 => RemoteConfigsManager.Ranch2Unlock - 1,
        Level.ranch3 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock - 1,
        Level.ranch4 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock + 9,
        _ => 0,
    };

    /// <summary>Takes level and partial payment from the save, or creates the record from the data.</summary>
    public void LoadData()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUpgradableSaveData(id);
        if (record == null)
        {
            ranchSave.AddUpgradableSaveData(new UpgradableSaveData(id) { level = level, moneySpent = moneySpent });
            SaveManager.SaveToDisk();
            return;
        }
        level = record.level;
        moneySpent = record.moneySpent;
        // A damaged or older save may hold a level the table does not have, or a debt.
        var top = Math.Max(1, prices?.Length ?? 0);
        if (level < 1 || level > top)
        {
            var clamped = Math.Clamp(level, 1, top);
            Log.Warning($"UpgradableZone : {id} was saved at level {level}, which its table does not have; using {clamped}.");
            level = record.level = clamped;
        }
        if (moneySpent < 0)
        {
            Log.Warning($"UpgradableZone : {id} was saved with {moneySpent} paid; starting from 0.");
            moneySpent = record.moneySpent = 0;
        }
    }

    /// <summary>Writes level and partial payment into the record and the save file.</summary>
    public void SaveData()
    {
        WriteRecord();
        SaveManager.SaveToDisk();
    }

    /// <summary>Writes level and partial payment into the record (memory only).</summary>
    public void WriteRecord()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUpgradableSaveData(id);
        if (record == null)
        {
            record = new UpgradableSaveData(id);
            ranchSave.AddUpgradableSaveData(record);
        }
        record.level = level;
        record.moneySpent = moneySpent;
    }
}
