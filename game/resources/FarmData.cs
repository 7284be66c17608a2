/*
 * Copies the farm's bought state, unlock flag and money paid between this object and the ranch's
 * save record found by UniqueId. TryLoadDataFromSave reads the record, or creates it from the
 * current fields; WriteRecord copies the fields back in memory, and SaveUnlockableData also writes
 * to disk.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Resources;

/*
 * A farm's purchase data. Its unlock condition is a stored flag (set in the data, or by whatever
 * opens the farm), kept with bought and the money paid so far in the ranch's record.
 */
public sealed class FarmData : UnlockableData
{
    public bool UnlockableFlag;

    public override bool Unlockable => UnlockableFlag;

    /// <summary>
    /// Changes the field only; the record keeps the old flag until WriteRecord runs.
    /// </summary>
    public override void SetUnlockable(bool value) => UnlockableFlag = value;

    public override void TryLoadDataFromSave()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetUnlockableSaveData(UniqueId);
        // Without a record, the data's own values seed one; on later loads the record overrides
        // them.
        if (record == null)
        {
            record = new UnlockableSaveData(UniqueId) { Bought = Bought, Unlockable = UnlockableFlag, MoneyPaid = MoneyPaid };
            ranchSave.AddUnlockableSaveData(record);
            SaveManager.SaveToDisk();
            return;
        }
        Bought = record.Bought;
        UnlockableFlag = record.Unlockable;
        // A negative amount, say -20, becomes 0 in both record and field, but this branch does not
        // write to disk.
        if (record.MoneyPaid < 0)
        {
            Log.Warning($"Farm : the save holds {record.MoneyPaid} paid for {UniqueId}; starting from 0.");
            record.MoneyPaid = 0;
        }
        MoneyPaid = record.MoneyPaid;
    }

    public override void WriteRecord()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetUnlockableSaveData(UniqueId);
        if (record == null)
        {
            record = new UnlockableSaveData(UniqueId);
            ranchSave.AddUnlockableSaveData(record);
        }
        record.Bought = Bought;
        record.MoneyPaid = MoneyPaid;
        record.Unlockable = UnlockableFlag;
    }

    public override void SaveUnlockableData()
    {
        WriteRecord();
        SaveManager.SaveToDisk();
    }
}
