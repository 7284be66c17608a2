/*
 * Copies a farm's bought, unlockable and moneyPaid between this object and its record in the save,
 * found by ranch and uniqueId. On loading, an existing record overrules the fields; WriteRecord
 * copies the fields back into it.
 */
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Flow;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;
using Hoofhaven.Save;

namespace Hoofhaven.ResourceSystem;

/*
 * A farm's purchase data. Its unlock condition is a stored flag (set in the data, or by whatever
 * opens the farm), kept with bought and the money paid so far in the ranch's record.
 */
public sealed class FarmData : UnlockableData
{
    public bool unlockable;

    public override bool Unlockable => unlockable;

    /// <summary>
    /// Changes the field only; the record follows at the next WriteRecord.
    /// </summary>
    public override void SetUnlockable(bool value) => unlockable = value;

    public override void TryLoadDataFromSave()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUnlockableSaveData(uniqueId);
        if (record == null)
        {
            // With no record yet, the values already in this object seed one, and it goes to disk
            // at once.
            record = new UnlockableSaveData(uniqueId) { bought = bought, unlockable = unlockable, moneyPaid = moneyPaid };
            ranchSave.AddUnlockableSaveData(record);
            SaveManager.SaveToDisk();
            return;
        }
        bought = record.bought;
        unlockable = record.unlockable;
        if (record.moneyPaid < 0)
        {
            Log.Warning($"Farm : the save holds {record.moneyPaid} paid for {uniqueId}; starting from 0.");
            // Corrects the record as well as the field, so -50 becomes 0 in both, though only in
            // memory until the next save.
            record.moneyPaid = 0;
        }
        moneyPaid = record.moneyPaid;
    }

    /// <summary>
    /// Updates the record in memory, adding it if missing; SaveUnlockableData follows this with the
    /// disk write.
    /// </summary>
    public override void WriteRecord()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUnlockableSaveData(uniqueId);
        if (record == null)
        {
            record = new UnlockableSaveData(uniqueId);
            ranchSave.AddUnlockableSaveData(record);
        }
        record.bought = bought;
        record.moneyPaid = moneyPaid;
        record.unlockable = unlockable;
    }

    public override void SaveUnlockableData()
    {
        WriteRecord();
        SaveManager.SaveToDisk();
    }
}
