using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;


namespace Hoofhaven.Game.Economy;

/*
 * Description and state of one unlockable. The state (bought, money paid so far) is kept in a
 * record of the ranch's save, found by uniqueId and created when missing. Subclasses give the
 * unlock condition, may price it differently and choose the record's kind; WriteRecord only fills
 * the record in memory (any later write of the file carries it), SaveUnlockableData also writes the
 * file. Money paid so far is kept in the record as well, so a partial payment survives a restart.
 */
public abstract class UnlockableData
{
    public string UniqueId = "";
    public Ranch Ranch = Ranch.ranch1;
    /// <summary>Bought for free the moment it unlocks (no purchase zone).</summary>
    public bool BuyOnUnlock;
    public bool Bought;
    public int BaseBuyPrice = 100;
    public int MoneyPaid;

    public virtual int BuyPrice => BaseBuyPrice;

    /// <summary>Whether the unlock condition holds.</summary>
    public abstract bool Unlockable { get; }

    /// <summary>Sets the condition, for kinds that keep it themselves; the others ignore it.</summary>
    public virtual void SetUnlockable(bool value) { }

    /// <summary>1 once the price is paid, else 0; 0 when the price is 0.</summary>
    public int BuyProgress => BuyPrice <= 0 ? 0 : Math.Max(0, MoneyPaid) / BuyPrice;

    /// <summary>The price is paid (a free one is paid at once).</summary>
    public bool IsFullyPaid => MoneyPaid >= BuyPrice;

    /// <summary>The kind of record this unlockable keeps.</summary>
    protected virtual UnlockableSaveData CreateRecord() => new(UniqueId);

    public virtual void TryLoadDataFromSave()
    {
        var ranchSave = RanchRecords.Get(Ranch);
        var record = FindRecord(ranchSave);
        if (record == null)
        {
            record = CreateRecord();
            record.Bought = Bought;
            record.MoneyPaid = MoneyPaid;
            record.Unlockable = Unlockable;
            ranchSave.AddUnlockableSaveData(record);
            AfterRecordChanged(ranchSave);
            SaveManager.SaveToDisk();
            return;
        }
        Bought = record.Bought;
        if (record.MoneyPaid < 0)
        {
            Log.Warning($"Unlockable : the save holds {record.MoneyPaid} paid for {UniqueId}; starting from 0.");
            record.MoneyPaid = 0;
        }
        MoneyPaid = record.MoneyPaid;
    }

    public virtual void WriteRecord()
    {
        var ranchSave = RanchRecords.Get(Ranch);
        var record = FindRecord(ranchSave);
        if (record == null)
        {
            record = CreateRecord();
            ranchSave.AddUnlockableSaveData(record);
        }
        record.Bought = Bought;
        record.MoneyPaid = MoneyPaid;
        record.Unlockable = Unlockable;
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
        var list = ranchSave.Unlockables;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record == null || record.Id != UniqueId) continue;
            var wanted = CreateRecordKind();
            if (wanted == null || record.GetType() == wanted) return record;
            // A record of another kind (the file is older than this unlockable): carry its values over.
            var replacement = CreateRecord();
            replacement.Bought = record.Bought;
            replacement.MoneyPaid = record.MoneyPaid;
            replacement.Unlockable = record.Unlockable;
            list[i] = replacement;
            Log.Info($"Unlockable : record {UniqueId} was a {record.GetType().Name}; now a {wanted.Name}.");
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
    public int BaseHorsesNeededForUnlock;

    public virtual int HorsesNeededForUnlock => BaseHorsesNeededForUnlock;

    public override bool Unlockable => RanchRecords.Get(Ranch).BoxesBought >= HorsesNeededForUnlock;
}

/// <summary>
/// The workers' area: the number of boxes comes from the remote tuning, unless the ranch sets its
/// own (a ranch whose boxes never reach the remote count).
/// </summary>
public class WorkerAreaUnlockData : HorseUnlockableData
{
    /// <summary>The ranch's own box count; 0 takes the remote value.</summary>
    public int OwnBoxesNeeded;

    public override int HorsesNeededForUnlock => OwnBoxesNeeded > 0 ? OwnBoxesNeeded : RemoteConfigsManager.WorkerAreaUnlockAmt;
}

/// <summary>A ranch of the hub: open when it has no dependency, or that one is bought after the first-time experience.</summary>
public class HubRanchData : UnlockableData
{
    public HubRanchData? Dependency;

    public override bool Unlockable => Ranch is >= Ranch.ranch1 and <= Ranch.ranch7
        ? RanchRecords.Get(Ranch).Unlocked
        : Dependency == null || (Dependency.Bought && SaveManager.SaveData.FTUESave.Complete);

    // A hub ranch keeps no record of its own: it is bought exactly when its ranch's record is open,
    // so a restart finds it as it was.
    public override void TryLoadDataFromSave()
    {
        if (Ranch is < Ranch.ranch1 or > Ranch.ranch7) return;
        Bought = RanchRecords.Get(Ranch).Unlocked;
        if (Bought) MoneyPaid = Math.Max(MoneyPaid, BuyPrice);
    }

    public override void WriteRecord() { }
    public override void SaveUnlockableData() { }
}

public class RemoteConfigPricedHubRanch : HubRanchData
{
}
