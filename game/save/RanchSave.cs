/*
 * Holds one ranch's saved records and answers questions derived from them. Reading Unlocked or
 * Complete can change state: once its condition holds, the getter sets its flag and saves.
 * Unlocked asks the previous ranch's Complete, which compares BoxesBought, a cached count, with a
 * threshold. The lookups and money sums dereference their records, so InitRanchSave drops null
 * entries first. GetMoneyInLevel adds the tip jars to ComputePassiveIncome, which measures from
 * the stamp LeaveLevel sets.
 */
using System.Text.Json.Serialization;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using QuillonTools.RemoteConfigs;

namespace Hoofhaven.Save;

/*
 * The progress of one ranch and its operations: id lookups for the world objects that own records,
 * the opening chain of ranches (each opens when the one before has enough horse boxes bought),
 * tip-jar money and the offline income earned by hired workers since the leave stamp.
 * Only Unlocked and Complete write the file, and only when their flag first becomes true.
 */
public sealed class RanchSave
{
    public const int Ranch3BoxesToComplete = 10;
    public const int LaterRanchBoxesToComplete = 16;

    [JsonInclude] private Level _level;
    public List<HorseSaveData> horses = new();
    public List<UnlockableSaveData> unlockables = new();
    public List<UpgradableSaveData> upgradables = new();
    public List<TipJarSaveData> tipJars = new();
    public List<WorkerSaveData> workers = new();
    public List<FoalEggSaveData> eggs = new();
    public List<FoalSaveData> foals = new();
    public SerializableDateTime levelLeftTimestamp;
    public bool unlocked;
    public bool complete;
    public bool visited;

    /// <summary>
    /// Not stored: the first read after loading recounts from unlockables, so -1 is replaced before
    /// BoxesBought returns.
    /// </summary>
    [JsonIgnore] private int _boxesBoughtCache = -1;
    [JsonIgnore] private bool _shouldRefresh = true;

    private RanchSave() { }
    public RanchSave(Level level) => _level = level;

    public Level Level => _level;

    /// <summary>
    /// Looks back one ranch only, since Complete does not consult Unlocked: ranch3 (index 2) opens
    /// when ranch2 (index 1) is complete, whether or not ranch2's own flag is set.
    /// </summary>
    public bool Unlocked
    {
        get
        {
            if (unlocked) return true;
            if (_level == Level.ranch1) return MarkAndSave(ref unlocked);
            // The hub's index is -1, so it returns before the lookup below, which would ask for
            // index -2.
            if (_level == Level.hub) return unlocked = false;
            var previous = SaveManager.SaveData.GetRanchSave((Level)((int)_level - 1));
            if (previous.Complete) return MarkAndSave(ref unlocked);
            return unlocked = false;
        }
    }

    /// <summary>
    /// A config threshold is named after the ranch it opens, not the one being finished. With 9
    /// boxes counted ranch3 reads false, with 10 true; after that the flag answers, even if the
    /// count drops.
    /// </summary>
    public bool Complete
    {
        get
        {
            if (complete) return true;
            var needed = _level switch
            {
                Level.ranch1 => RemoteConfigsManager.Ranch2Unlock,
                Level.ranch2 => RemoteConfigsManager.Ranch3Unlock,
                Level.ranch3 => Ranch3BoxesToComplete,
                _ => LaterRanchBoxesToComplete,
            };
            return BoxesBought >= needed && MarkAndSave(ref complete);
        }
    }

    /// <summary>
    /// Sets the flag before saving so the write can include it; the true it returns becomes the
    /// getter's result.
    /// </summary>
    private static bool MarkAndSave(ref bool flag)
    {
        flag = true;
        SaveManager.SaveToDisk();
        return true;
    }

    /// <summary>
    /// AddUnlockableSaveData and RemoveUnlockableSaveData do not mark the count stale; until
    /// RefreshBoughtBoxesCount is called, this keeps returning the old number.
    /// </summary>
    public int BoxesBought
    {
        get
        {
            if (_shouldRefresh)
            {
                _shouldRefresh = false;
                var count = 0;
                foreach (var u in unlockables)
                    if (u is HorseBoxSaveData { bought: true }) count++;
                _boxesBoughtCache = count;
            }
            return _boxesBoughtCache;
        }
    }

    public void RefreshBoughtBoxesCount() => _shouldRefresh = true;

    public bool WashingIsUnlocked => unlockables.Exists(u => u is WashingStallSaveData { bought: true });
    public bool MeditationIsUnlocked => unlockables.Exists(u => u is MeditationZoneSaveData { bought: true });

    /// <summary>Stamps the leave time (universal time) from the world's clock.</summary>
    public void LeaveLevel() => levelLeftTimestamp = World.Current.Clock.UtcNow;

    public void ResetTipJars()
    {
        foreach (var t in tipJars) t.money = 0;
    }

    /// <summary>
    /// Sums in long so the jars do not wrap, then clamps to int. A negative passive income lowers
    /// the result below the jar total.
    /// </summary>
    public int GetMoneyInLevel(bool withPassiveIncome)
    {
        long total = 0;
        foreach (var t in tipJars) total += t.money;
        if (withPassiveIncome) total += ComputePassiveIncome();
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /*
     * Income per hired worker and minute is the bought boxes' horse revenue divided by the income
     * scale. Worked in 128-bit so a very long absence reaches the cap instead of wrapping around;
     * a clock set back before the stamp gives a negative amount.
     */
    public int ComputePassiveIncome()
    {
        var now = World.Current.Clock.UtcNow;
        var seconds = (long)(now - levelLeftTimestamp.DateTime).TotalSeconds;
        var hired = 0;
        foreach (var w in workers)
            if (w.unlocked) hired++;
        long revenue = 0;
        foreach (var u in unlockables)
            if (u is HorseBoxSaveData { bought: true } box) revenue += box.horseRevenue;
        // Integer division drops the remainder here: revenue 250 at a scale of 100 gives 2. Max
        // keeps a scale of zero or less from dividing by zero or flipping the sign.
        long perWorkerMinute = revenue / Math.Max(1, RemoteConfigsManager.PassiveIncomeAttenuator);
        // Dividing by 60 last keeps part minutes: 2 workers for 90 seconds at 2 give 360 / 60 = 6.
        Int128 income = (Int128)hired * seconds * perWorkerMinute / 60;
        income = Int128.Min(income, RemoteConfigsManager.PassiveIncomeMax);
        // The cap limits only the top, so a huge negative amount is held at int.MinValue before
        // the cast.
        return income < int.MinValue ? int.MinValue : (int)income;
    }

    /// <summary>
    /// The flags are read for their side effects, so a condition already met is saved here. The
    /// count is then rebuilt, whatever was cached.
    /// </summary>
    public void InitRanchSave()
    {
        DropMissingEntries();
        _ = Unlocked;
        _ = Complete;
        RefreshBoughtBoxesCount();
        _ = BoxesBought;
    }

    // A hand-edited file may hold null entries; they would break every lookup.
    private void DropMissingEntries()
    {
        var dropped = horses.RemoveAll(x => x is null) + unlockables.RemoveAll(x => x is null) +
                      upgradables.RemoveAll(x => x is null) + tipJars.RemoveAll(x => x is null) +
                      workers.RemoveAll(x => x is null) + eggs.RemoveAll(x => x is null) + foals.RemoveAll(x => x is null);
        if (dropped > 0) Log.Warning($"RanchSave : dropped {dropped} empty entries from the {_level} record.");
    }

    // ---- id lookups ----

    public UnlockableSaveData? GetUnlockableSaveData(string id) => unlockables.Find(x => x.id == id);
    public UpgradableSaveData? GetUpgradableSaveData(string id) => upgradables.Find(x => x.id == id);
    public HorseSaveData? GetHorseSaveData(string id) => horses.Find(x => x.id == id);
    public TipJarSaveData? GetTipJarSaveData(string id) => tipJars.Find(x => x.id == id);
    public WorkerSaveData? GetWorkerSaveData(string id) => workers.Find(x => x.id == id);

    /// <summary>
    /// Ids are not checked: if two records share one, the lookup returns the earlier in the list.
    /// </summary>
    public void AddUnlockableSaveData(UnlockableSaveData data) => unlockables.Add(data);
    public void AddUpgradableSaveData(UpgradableSaveData data) => upgradables.Add(data);
    public void AddHorseSaveData(HorseSaveData data) => horses.Add(data);
    public void AddTipJarSaveData(TipJarSaveData data) => tipJars.Add(data);
    public void AddWorkerSaveData(WorkerSaveData data) => workers.Add(data);
    public void AddEggSaveData(FoalEggSaveData data) => eggs.Add(data);
    public void AddFoalSaveData(FoalSaveData data) => foals.Add(data);

    public void RemoveUnlockableSaveData(UnlockableSaveData data) => unlockables.Remove(data);

    public bool EggsHatching() => eggs.Count > 0;
    public FoalEggSaveData? GetEggSaveData(string parent1, string parent2) => eggs.Find(e => e.HasParents(parent1, parent2));
    public void RemoveEggSave(FoalEggSaveData data) => eggs.Remove(data);
    public FoalSaveData? GetFoalSaveData(string parent1, string parent2) => foals.Find(f => f.HasParents(parent1, parent2));

    /// <summary>
    /// The operation must not add or remove foals: changing a List during foreach makes the next
    /// step throw.
    /// </summary>
    public void ForEachFoalSaveData(Action<FoalSaveData>? operation)
    {
        if (operation == null) return;
        foreach (var f in foals) operation(f);
    }
}
