using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Economy;

/*
 * Description and state of one unlockable. The state (bought, money paid so far) is kept in a
 * record of the ranch's save, found by uniqueId and created when missing. Subclasses give the
 * unlock condition, may price it differently and choose the record's kind; WriteRecord only fills
 * the record in memory (any later write of the file carries it), SaveUnlockableData also writes the
 * file. Money paid so far is kept in the record as well, so a partial payment survives a restart.
 */
public abstract class UnlockableData
{
    public string uniqueId = "";
    public Level ranch = Level.ranch1;
    /// <summary>Bought for free the moment it unlocks (no purchase zone).</summary>
    public bool buyOnUnlock;
    public bool bought;
    public int buyPrice = 100;
    public int moneyPaid;

    public virtual int BuyPrice => buyPrice;

    /// <summary>Whether the unlock condition holds.</summary>
    public abstract bool Unlockable { get; }

    /// <summary>Sets the condition, for kinds that keep it themselves; the others ignore it.</summary>
    public virtual void SetUnlockable(bool value) { }

    /// <summary>1 once the price is paid, else 0; 0 when the price is 0.</summary>
    public int buyProgress => BuyPrice <= 0 ? 0 : Math.Max(0, moneyPaid) / BuyPrice;

    /// <summary>The price is paid (a free one is paid at once).</summary>
    public bool IsFullyPaid => moneyPaid >= BuyPrice;

    /// <summary>The kind of record this unlockable keeps.</summary>
    protected virtual UnlockableSaveData CreateRecord() => new(uniqueId);

    public virtual void TryLoadDataFromSave()
    {
        var ranchSave = RanchRecords.Get(ranch);
        var record = FindRecord(ranchSave);
        if (record == null)
        {
            record = CreateRecord();
            record.bought = bought;
            record.moneyPaid = moneyPaid;
            record.unlockable = Unlockable;
            ranchSave.AddUnlockableSaveData(record);
            AfterRecordChanged(ranchSave);
            SaveManager.SaveToDisk();
            return;
        }
        bought = record.bought;
        if (record.moneyPaid < 0)
        {
            Log.Warning($"Unlockable : the save holds {record.moneyPaid} paid for {uniqueId}; starting from 0.");
            record.moneyPaid = 0;
        }
        moneyPaid = record.moneyPaid;
    }

    public virtual void WriteRecord()
    {
        var ranchSave = RanchRecords.Get(ranch);
        var record = FindRecord(ranchSave);
        if (record == null)
        {
            record = CreateRecord();
            ranchSave.AddUnlockableSaveData(record);
        }
        record.bought = bought;
        record.moneyPaid = moneyPaid;
        record.unlockable = Unlockable;
        AfterRecordChanged(ranchSave);
    }

    public virtual void SaveUnlockableData()
    {
        WriteRecord();
        SaveManager.SaveToDisk();
    }

    /// <summary>Called after the record was created or written, e.g. to recount bought boxes.</summary>
    protected virtual void AfterRecordChanged(RanchSave ranchSave) { }

    // Looked up without a closure: the payment routine writes the record on every step.
    private UnlockableSaveData? FindRecord(RanchSave ranchSave)
    {
        var list = ranchSave.unlockables;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record == null || record.id != uniqueId) continue;
            var wanted = CreateRecordKind();
            if (wanted == null || record.GetType() == wanted) return record;
            // A record of another kind (the file is older than this unlockable): carry its values over.
            var replacement = CreateRecord();
            replacement.bought = record.bought;
            replacement.moneyPaid = record.moneyPaid;
            replacement.unlockable = record.unlockable;
            list[i] = replacement;
            Log.Info($"Unlockable : record {uniqueId} was a {record.GetType().Name}; now a {wanted.Name}.");
            return replacement;
        }
        return null;
    }

    private Type? _recordKind;
    private bool _recordKindKnown;

    private Type? CreateRecordKind()
    {
        if (!_recordKindKnown)
        {
            _recordKind = CreateRecord().GetType();
            _recordKindKnown = true;
        }
        return _recordKind;
    }
}

/// <summary>Unlocks once enough horse boxes are bought on its ranch.</summary>
public class HorseUnlockableData : UnlockableData
{
    public int _horsesNeededForUnlock;

    public virtual int horsesNeededForUnlock => _horsesNeededForUnlock;

    public override bool Unlockable => RanchRecords.Get(ranch).BoxesBought >= horsesNeededForUnlock;
}

/// <summary>The workers' area: the number of boxes comes from the remote tuning.</summary>
public class WorkerAreaUnlockData : HorseUnlockableData
{
    public override int horsesNeededForUnlock => QuillonTools.RemoteConfigs.RemoteConfigsManager.WorkerAreaUnlockAmt;
}

/// <summary>A ranch of the hub: open when it has no dependency, or that one is bought after the first-time experience.</summary>
public class HubRanchData : UnlockableData
{
    public HubRanchData? dependency;

    public override bool Unlockable =>
        dependency == null || (dependency.bought && SaveManager.SaveData.FTUESave.complete);

    // Hub ranch state is not persisted: it lasts until the app is closed.
    public override void TryLoadDataFromSave() { }
    public override void WriteRecord() { }
    public override void SaveUnlockableData() { }
}

public class RemoteConfigPricedHubRanch : HubRanchData
{
}
