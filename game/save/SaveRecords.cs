/*
 * Holds the progress that is stored as JSON, as plain records with almost no logic of their own.
 * SaveFile owns the player, tutorial and horse-dex records, while RanchSave keeps the others in
 * lists and finds them by id or, for eggs and foals, by their pair of parents. The fields accept
 * whatever is assigned; limits such as no negative money are restored by SaveRepairs, which also
 * merges ranch records that share an id.
 */
using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Save;

// The saved records. Every stored member is a field named as its key in the file, in file order.

public sealed class PlayerSave
{
    [JsonPropertyName("money")]
    public int Money;
    [JsonPropertyName("activities")]
    public int Activities;
    /// <summary>
    /// Selects the record SaveFile.GetCurrentRanchSave returns. SaveRepairs puts ranch1 in place of
    /// none or an undefined value, but lets hub stand.
    /// </summary>
    [JsonPropertyName("lastLevelVisited")]
    public Ranch LastLevelVisited = Ranch.ranch1;
    /// <summary>
    /// Unlike the last level, none is valid here, and an undefined value is repaired to it.
    /// </summary>
    [JsonPropertyName("previousLevelVisited")]
    public Ranch PreviousLevelVisited = Ranch.none;
    [JsonPropertyName("stackSizeLevel")]
    public int StackSizeLevel = 1;
    [JsonPropertyName("moveSpeedLevel")]
    public int MoveSpeedLevel = 1;
    [JsonPropertyName("horseFollowLevel")]
    public int HorseFollowLevel = 1;
}

public sealed class FTUESave
{
    [JsonPropertyName("step")]
    public int Step;
    [JsonPropertyName("hubStep")]
    public int HubStep;
    [JsonPropertyName("complete")]
    public bool Complete;
    [JsonPropertyName("playerUpgradeHighlightShown")]
    public bool PlayerUpgradeHighlightShown;
    [JsonPropertyName("firstBreedDone")]
    public bool FirstBreedDone;
}

public sealed class HorseDexSave
{
    [JsonPropertyName("horseTypes")]
    public List<HorseTypeSaveData> HorseTypes = new();

    /// <summary>
    /// Null entries are skipped because a loaded list can hold them until SaveFile.OnAfterLoad
    /// removes them. Gives null when no record has the id.
    /// </summary>
    public HorseTypeSaveData? GetData(string id) => HorseTypes.Find(t => t != null && t.Id == id);
    /// <summary>
    /// Does not look for an existing id; GetData returns the first match, so a second record with
    /// the same id stays hidden behind it.
    /// </summary>
    public void AddData(HorseTypeSaveData data) => HorseTypes.Add(data);
}

/// <summary>Base of the records owned by one world object or data asset, found by its id.</summary>
public abstract class SaveData
{
    /// <summary>
    /// Compared exactly, case included. It needs to be unique only within its own list, since
    /// lookups and merges work on one list at a time.
    /// </summary>
    [JsonPropertyName("id")]
    public string Id = "";

    protected SaveData() { }
    protected SaveData(string id) => this.Id = id;
}

public sealed class HorseSaveData : SaveData
{
    [JsonPropertyName("name")]
    public string? Name;
    /// <summary>
    /// Kept within 1 to SaveRepairs.MaxHorseLevel on repair: 0 becomes 1, and 20000 becomes 10000.
    /// </summary>
    [JsonPropertyName("level")]
    public int Level = 1;
    [JsonPropertyName("hungry")]
    public bool Hungry = true;
    [JsonPropertyName("foodEaten")]
    public int FoodEaten;
    [JsonPropertyName("styleId")]
    public int StyleId;
    [JsonPropertyName("hairColorId")]
    public int HairColorId;
    [JsonPropertyName("hatId")]
    public int HatId;
    [JsonPropertyName("revenue")]
    public int Revenue;
    [JsonPropertyName("unlocked")]
    public bool Unlocked;

    private HorseSaveData() { }
    public HorseSaveData(string id) : base(id) { }
}

public sealed class HorseTypeSaveData : SaveData
{
    public bool Unlocked;
    public bool Seen;

    private HorseTypeSaveData() { }
    public HorseTypeSaveData(string id) : base(id) { }
}

/// <summary>A purchase zone. Entries keep their kind in the file under "$type".</summary>
[JsonPolymorphic]
[JsonDerivedType(typeof(UnlockableSaveData), "UnlockableSaveData")]
[JsonDerivedType(typeof(HorseBoxSaveData), "HorseBoxSaveData")]
[JsonDerivedType(typeof(MeditationZoneSaveData), "MeditationZoneSaveData")]
[JsonDerivedType(typeof(WashingStallSaveData), "WashingStallSaveData")]
public class UnlockableSaveData : SaveData
{
    /// <summary>Whether it could be bought when last saved; written only.</summary>
    [JsonPropertyName("unlockable")]
    public bool Unlockable;
    /// <summary>
    /// RanchSave caches its count of bought boxes, so call RefreshBoughtBoxesCount after changing
    /// this on a horse box, or ranch completion goes on using the old count.
    /// </summary>
    [JsonPropertyName("bought")]
    public bool Bought;
    /// <summary>
    /// Merging copies keeps the larger amount, not the sum: 40 and 70 give 70.
    /// </summary>
    [JsonPropertyName("moneyPaid")]
    public int MoneyPaid;

    protected UnlockableSaveData() { }
    public UnlockableSaveData(string id) : base(id) { }
}

public sealed class HorseBoxSaveData : UnlockableSaveData
{
    /// <summary>
    /// Feeds offline income once the box is bought. Two boxes at 300 with an income scale of 100
    /// give 6 per worker and minute, so two workers away for 90 seconds earn 2 * 90 * 6 / 60 = 18,
    /// before the cap.
    /// </summary>
    [JsonPropertyName("horseRevenue")]
    public int HorseRevenue;

    private HorseBoxSaveData() { }
    public HorseBoxSaveData(string id) : base(id) { }
}

/// <summary>
/// Adds no data; RanchSave tells the meditation zone from other purchases by this type alone.
/// </summary>
public sealed class MeditationZoneSaveData : UnlockableSaveData
{
    private MeditationZoneSaveData() { }
    public MeditationZoneSaveData(string id) : base(id) { }
}

public sealed class WashingStallSaveData : UnlockableSaveData
{
    private WashingStallSaveData() { }
    public WashingStallSaveData(string id) : base(id) { }
}

/// <summary>
/// When ids repeat, the first record is kept whole and the level and money of later copies are
/// dropped.
/// </summary>
public sealed class UpgradableSaveData : SaveData
{
    [JsonPropertyName("level")]
    public int Level = 1;
    [JsonPropertyName("moneySpent")]
    public int MoneySpent;

    private UpgradableSaveData() { }
    public UpgradableSaveData(string id) : base(id) { }
}

public sealed class TipJarSaveData : SaveData
{
    [JsonPropertyName("money")]
    public int Money;

    private TipJarSaveData() { }
    public TipJarSaveData(string id) : base(id) { }
}

public sealed class WorkerSaveData : SaveData
{
    /// <summary>
    /// Only workers with this set count towards offline income.
    /// </summary>
    [JsonPropertyName("unlocked")]
    public bool Unlocked;

    private WorkerSaveData() { }
    public WorkerSaveData(string id) : base(id) { }
}

public sealed class FoalEggSaveData
{
    [JsonPropertyName("startTime")]
    public SerializableDateTime StartTime;
    [JsonPropertyName("parent1")]
    public string Parent1 = "";
    [JsonPropertyName("parent2")]
    public string Parent2 = "";
    /// <summary>Incubation seconds fixed when the egg was laid; 0 in older saves, which use the formula.</summary>
    [JsonPropertyName("duration")]
    public float Duration;

    public FoalEggSaveData() { }

    public FoalEggSaveData(DateTime startTime, string parent1, string parent2)
    {
        this.StartTime = startTime;
        this.Parent1 = parent1;
        this.Parent2 = parent2;
    }

    /// <summary>
    /// Parent order does not matter: an egg laid for (a, b) is also found as (b, a).
    /// </summary>
    public bool HasParents(string a, string b) =>
        (Parent1 == a && Parent2 == b) || (Parent1 == b && Parent2 == a);
}

public sealed class FoalSaveData
{
    public string Parent1 = "";
    public string Parent2 = "";
    public int Count;
    public int MaskID;
    public int ParentTextureOrderIndex = 1;
    public int ManeAndTailOrderIndex = 1;

    public FoalSaveData() { }

    /// <summary>
    /// Count is left at 0, so a new record stays locked until it is raised.
    /// </summary>
    public FoalSaveData(string parent1, string parent2, int maskId, int parentTextureOrderIndex, int maneAndTailOrderIndex)
    {
        Parent1 = parent1;
        Parent2 = parent2;
        MaskID = maskId;
        ParentTextureOrderIndex = parentTextureOrderIndex;
        ManeAndTailOrderIndex = maneAndTailOrderIndex;
    }

    public bool Unlocked => Count > 0;

    public bool HasParents(string a, string b) =>
        (Parent1 == a && Parent2 == b) || (Parent1 == b && Parent2 == a);
}
