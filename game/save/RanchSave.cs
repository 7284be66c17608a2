using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Save;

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

    [JsonInclude] private Ranch _level;
    [JsonPropertyName("horses")]
    public List<HorseSaveData> Horses = new();
    [JsonPropertyName("unlockables")]
    public List<UnlockableSaveData> Unlockables = new();
    [JsonPropertyName("upgradables")]
    public List<UpgradableSaveData> Upgradables = new();
    [JsonPropertyName("tipJars")]
    public List<TipJarSaveData> TipJars = new();
    [JsonPropertyName("workers")]
    public List<WorkerSaveData> Workers = new();
    [JsonPropertyName("eggs")]
    public List<FoalEggSaveData> Eggs = new();
    [JsonPropertyName("foals")]
    public List<FoalSaveData> Foals = new();
    [JsonPropertyName("levelLeftTimestamp")]
    public SerializableDateTime LevelLeftTimestamp;
    [JsonPropertyName("unlocked")]
    public bool UnlockedFlag;
    [JsonPropertyName("complete")]
    public bool CompleteFlag;
    [JsonPropertyName("visited")]
    public bool Visited;

    /// <summary>
    /// Not stored: the first read after loading recounts from unlockables, so -1 is replaced before
    /// BoxesBought returns.
    /// </summary>
    [JsonIgnore] private int _boxesBoughtCache = -1;
    [JsonIgnore] private bool _shouldRefresh = true;

    private RanchSave() { }
    public RanchSave(Ranch level) => _level = level;

    public Ranch Level => _level;

    public bool Unlocked
    {
        get
        {
            if (UnlockedFlag) return true;
            if (_level == Ranch.ranch1) return MarkAndSave(ref UnlockedFlag);
            if (_level == Ranch.hub) return UnlockedFlag = false;
            var previous = SaveManager.SaveData.GetRanchSave((Ranch)((int)_level - 1));
            if (previous.Complete) return MarkAndSave(ref UnlockedFlag);
            return UnlockedFlag = false;
        }
    }

    public bool Complete
    {
        get
        {
            if (CompleteFlag) return true;
            return BoxesBought >= BoxesToComplete && MarkAndSave(ref CompleteFlag);
        }
    }

    /// <summary>The boxes that complete the ranch (and open the next one).</summary>
    public int BoxesToComplete => _level switch
    {
        Ranch.ranch1 => RemoteConfigsManager.Ranch2Unlock,
        Ranch.ranch2 => RemoteConfigsManager.Ranch3Unlock,
        Ranch.ranch3 => Ranch3BoxesToComplete,
        _ => LaterRanchBoxesToComplete,
    };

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

    public int BoxesBought
    {
        get
        {
            if (_shouldRefresh)
            {
                _shouldRefresh = false;
                var count = 0;
                foreach (var u in Unlockables)
                    if (u is HorseBoxSaveData { Bought: true }) count++;
                _boxesBoughtCache = count;
            }
            return _boxesBoughtCache;
        }
    }

    public void RefreshBoughtBoxesCount() => _shouldRefresh = true;

    public bool WashingIsUnlocked => Unlockables.Exists(u => u is WashingStallSaveData { Bought: true });
    public bool MeditationIsUnlocked => Unlockables.Exists(u => u is MeditationZoneSaveData { Bought: true });

    /// <summary>Stamps the leave time (universal time) from the world's clock.</summary>
    public void LeaveLevel() => LevelLeftTimestamp = World.Current.Clock.UtcNow;

    public void ResetTipJars()
    {
        foreach (var t in TipJars) t.Money = 0;
    }

    public int GetMoneyInLevel(bool withPassiveIncome)
    {
        long total = 0;
        // A jar holding less than nothing (a hand-edited file) holds nothing.
        foreach (var t in TipJars) total += Math.Max(0, t.Money);
        if (withPassiveIncome) total += ComputePassiveIncome();
        return (int)Math.Min(total, int.MaxValue);
    }

    /*
     * Income per hired worker and minute is the bought boxes' horse revenue divided by the income
     * scale. Worked in 128-bit so a very long absence reaches the cap instead of wrapping around;
     * a clock set back before the stamp earns nothing, never a debt.
     */
    public int ComputePassiveIncome()
    {
        var now = World.Current.Clock.UtcNow;
        var seconds = Math.Max(0L, (long)(now - LevelLeftTimestamp.DateTime).TotalSeconds);
        var hired = 0;
        foreach (var w in Workers)
            if (w.Unlocked) hired++;
        long revenue = 0;
        foreach (var u in Unlockables)
            if (u is HorseBoxSaveData { Bought: true } box) revenue += box.HorseRevenue;
        long perWorkerMinute = revenue / Math.Max(1, RemoteConfigsManager.PassiveIncomeAttenuator);
        Int128 income = (Int128)hired * seconds * perWorkerMinute / 60;
        income = Int128.Clamp(income, 0, Math.Max(0, RemoteConfigsManager.PassiveIncomeMax));
        return (int)income;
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
        var dropped = Horses.RemoveAll(x => x is null) + Unlockables.RemoveAll(x => x is null) +
                      Upgradables.RemoveAll(x => x is null) + TipJars.RemoveAll(x => x is null) +
                      Workers.RemoveAll(x => x is null) + Eggs.RemoveAll(x => x is null) + Foals.RemoveAll(x => x is null);
        if (dropped > 0) Log.Warning($"RanchSave : dropped {dropped} empty entries from the {_level} record.");
    }

    // ---- id lookups ----

    public UnlockableSaveData? GetUnlockableSaveData(string id) => Unlockables.Find(x => x.Id == id);
    public UpgradableSaveData? GetUpgradableSaveData(string id) => Upgradables.Find(x => x.Id == id);
    public HorseSaveData? GetHorseSaveData(string id) => Horses.Find(x => x.Id == id);
    public TipJarSaveData? GetTipJarSaveData(string id) => TipJars.Find(x => x.Id == id);
    public WorkerSaveData? GetWorkerSaveData(string id) => Workers.Find(x => x.Id == id);

    public void AddUnlockableSaveData(UnlockableSaveData data) => Unlockables.Add(data);
    public void AddUpgradableSaveData(UpgradableSaveData data) => Upgradables.Add(data);
    public void AddHorseSaveData(HorseSaveData data) => Horses.Add(data);
    public void AddTipJarSaveData(TipJarSaveData data) => TipJars.Add(data);
    public void AddWorkerSaveData(WorkerSaveData data) => Workers.Add(data);
    public void AddEggSaveData(FoalEggSaveData data) => Eggs.Add(data);
    public void AddFoalSaveData(FoalSaveData data) => Foals.Add(data);

    public void RemoveUnlockableSaveData(UnlockableSaveData data) => Unlockables.Remove(data);

    public bool EggsHatching() => Eggs.Count > 0;
    public FoalEggSaveData? GetEggSaveData(string parent1, string parent2) => Eggs.Find(e => e.HasParents(parent1, parent2));
    public void RemoveEggSave(FoalEggSaveData data) => Eggs.Remove(data);
    public FoalSaveData? GetFoalSaveData(string parent1, string parent2) => Foals.Find(f => f.HasParents(parent1, parent2));

    public void ForEachFoalSaveData(Action<FoalSaveData>? operation)
    {
        if (operation == null) return;
        foreach (var f in Foals) operation(f);
    }
}
