using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Activities;

/*
 * The areas a ranch opens once enough horse boxes are bought (riding, meditation, washing). This
 * base stands in for the horse-gated unlockable and keeps its hook names and order, so the areas
 * move onto it by changing their base class: UnlockableAwake on creation, UnlockableStart when the
 * scene starts, then OnUnlock (from the save when the area was bought before), UnlockableUpdate
 * every frame. Here a saved purchase unlocks at start; play unlocks through Unlock(false).
 */
public abstract class ActivityZone : Component
{
    private bool _unlocked;

    public ActivityZoneData? Data { get; set; }
    public bool IsUnlocked => _unlocked;

    protected override void Awake()
    {
        Data?.TryLoadDataFromSave();
        UnlockableAwake();
    }

    protected override void Start()
    {
        UnlockableStart();
        if (Data is { bought: true }) Unlock(true);
    }

    protected override void Update() => UnlockableUpdate();

    public void Unlock(bool fromSave)
    {
        if (_unlocked) return;
        _unlocked = true;
        OnUnlock(fromSave);
    }

    protected virtual void UnlockableAwake() { }
    protected virtual void UnlockableStart() { }
    protected virtual void UnlockableUpdate() { }
    protected virtual void OnUnlock(bool fromSave) { }

    /// <summary>The ranch the area belongs to (its data's).</summary>
    protected Level Ranch => Data?.ranch ?? Level.ranch1;

    protected void MarkBought()
    {
        if (Data == null) return;
        Data.bought = true;
        Data.SaveUnlockableData();
    }
}

/// <summary>The saved state of an area opened by horse boxes; the kinds choose their record.</summary>
public abstract class ActivityZoneData
{
    public string uniqueId = "";
    public Level ranch = Level.ranch1;
    public bool bought;
    public int moneyPaid;
    public int _horsesNeededForUnlock;

    public virtual int horsesNeededForUnlock => _horsesNeededForUnlock;

    /// <summary>Enough boxes are bought on the ranch.</summary>
    public virtual bool Unlockable => SaveManager.SaveData.GetRanchSave(ranch).BoxesBought >= horsesNeededForUnlock;

    /// <summary>A fresh record of this area's kind.</summary>
    protected abstract UnlockableSaveData CreateRecord();

    /// <summary>Whether a stored record under this id is this area's; one that is not is replaced.</summary>
    protected virtual bool Accepts(UnlockableSaveData record) => true;

    public void TryLoadDataFromSave()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUnlockableSaveData(uniqueId);
        if (record != null && Accepts(record))
        {
            bought = record.bought;
            return;
        }
        if (record != null) ranchSave.RemoveUnlockableSaveData(record);
        var fresh = CreateRecord();
        fresh.bought = bought;
        fresh.unlockable = Unlockable;
        ranchSave.AddUnlockableSaveData(fresh);
        SaveManager.SaveToDisk();
    }

    public void SaveUnlockableData()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUnlockableSaveData(uniqueId);
        if (record == null || !Accepts(record))
        {
            if (record != null) ranchSave.RemoveUnlockableSaveData(record);
            record = CreateRecord();
            ranchSave.AddUnlockableSaveData(record);
        }
        record.bought = bought;
        record.unlockable = Unlockable;
        SaveManager.SaveToDisk();
    }
}

/// <summary>The meditation zone's record: a kind of its own, by which the ranch knows meditation is open.</summary>
public sealed class MeditationZoneData : ActivityZoneData
{
    protected override UnlockableSaveData CreateRecord() => new MeditationZoneSaveData(uniqueId);
    // A record of another kind under this id would hide meditation from the ranch.
    protected override bool Accepts(UnlockableSaveData record) => record is MeditationZoneSaveData;
}

/// <summary>The washing zone's record, by which the ranch knows washing is open (and activities dirty horses).</summary>
public class WashingZoneData : ActivityZoneData
{
    protected override UnlockableSaveData CreateRecord() => new WashingStallSaveData(uniqueId);
}

/// <summary>A washing zone whose tuning comes from the remote values; nothing of its own.</summary>
public sealed class RemoteConfigWashingZoneData : WashingZoneData
{
}

/// <summary>The riding zone keeps a plain unlockable record.</summary>
public sealed class RidingZoneData : ActivityZoneData
{
    protected override UnlockableSaveData CreateRecord() => new UnlockableSaveData(uniqueId);
}
