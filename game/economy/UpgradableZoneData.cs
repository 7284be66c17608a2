using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;


namespace Hoofhaven.Game.Economy;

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

    public string Id = "";
    public Ranch Ranch = Ranch.ranch1;
    public int Level = 1;
    public int[] PriceTable = Array.Empty<int>();
    public int MoneySpent;

    private readonly List<int> _scaledPrices = new();

    /// <summary>The price table after the ranch shift, rebuilt on each read (tuning values may have changed).</summary>
    public IReadOnlyList<int> Prices
    {
        get
        {
            _scaledPrices.Clear();
            long shift = (long)PriceShiftPerBox * RanchShift(Ranch);
            foreach (var p in PriceTable ?? Array.Empty<int>()) _scaledPrices.Add((int)Math.Clamp(p + shift, int.MinValue, int.MaxValue));
            return _scaledPrices;
        }
    }

    public bool CanUpgrade => Level < (PriceTable?.Length ?? 0);

    /// <summary>Boxes counted before the ranch, less one; zero for the first ranch and past the fourth.</summary>
    public static int RanchShift(Ranch ranch) => ranch switch
    {
        Ranch.ranch2 => RemoteConfigsManager.Ranch2Unlock - 1,
        Ranch.ranch3 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock - 1,
        Ranch.ranch4 => RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock + 9,
        _ => 0,
    };

    /// <summary>Takes level and partial payment from the save, or creates the record from the data.</summary>
    public void LoadData()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetUpgradableSaveData(Id);
        if (record == null)
        {
            ranchSave.AddUpgradableSaveData(new UpgradableSaveData(Id) { Level = Level, MoneySpent = MoneySpent });
            SaveManager.SaveToDisk();
            return;
        }
        Level = record.Level;
        MoneySpent = record.MoneySpent;
        // A damaged or older save may hold a level the table does not have, or a debt.
        var top = Math.Max(1, PriceTable?.Length ?? 0);
        if (Level < 1 || Level > top)
        {
            var clamped = Math.Clamp(Level, 1, top);
            Log.Warning($"UpgradableZone : {Id} was saved at level {Level}, which its table does not have; using {clamped}.");
            Level = record.Level = clamped;
        }
        if (MoneySpent < 0)
        {
            Log.Warning($"UpgradableZone : {Id} was saved with {MoneySpent} paid; starting from 0.");
            MoneySpent = record.MoneySpent = 0;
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
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetUpgradableSaveData(Id);
        if (record == null)
        {
            record = new UpgradableSaveData(Id);
            ranchSave.AddUpgradableSaveData(record);
        }
        record.Level = Level;
        record.MoneySpent = MoneySpent;
    }
}
