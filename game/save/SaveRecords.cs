/*
 * Holds the plain data that the save file writes and reads back: player progress, tutorial steps,
 * seen horse types, purchases, workers, eggs and foals. SaveFile creates the player, tutorial and
 * horse-dex records directly and replaces them with new ones on reset, so the field initialisers
 * here are the new-game state. They are also what a load leaves in place for a key the file lacks.
 * Records owned by an object derive from SaveData and carry its id, while eggs and foals are
 * matched by their pair of parents instead.
 */
using System.Text.Json.Serialization;

namespace Hoofhaven.Save;

// The saved records. Every stored member is a field named as its key in the file, in file order.

public sealed class PlayerSave
{
    public int money;
    public int activities;
    /// <summary>
    /// SaveFile.GetCurrentRanchSave passes this to GetRanchSave, which adds a missing record, so a
    /// new game gets one for ranch1; Level.hub there logs an error.
    /// </summary>
    public Level lastLevelVisited = Level.ranch1;
    public Level previousLevelVisited = Level.none;
    public int stackSizeLevel = 1;
    public int moveSpeedLevel = 1;
    public int horseFollowLevel = 1;
}

public sealed class FTUESave
{
    public int step;
    public int hubStep;
    public bool complete;
    public bool playerUpgradeHighlightShown;
    public bool firstBreedDone;
}

public sealed class HorseDexSave
{
    /// <summary>
    /// SaveFile.OnAfterLoad removes null entries from this list after a load, so the list itself
    /// must not be null.
    /// </summary>
    public List<HorseTypeSaveData> horseTypes = new();
}

/// <summary>Base of the records owned by one world object or data asset, found by its id.</summary>
public abstract class SaveData
{
    public string id = "";

    protected SaveData() { }
    protected SaveData(string id) => this.id = id;
}

public sealed class HorseSaveData : SaveData
{
    public string? name;
    public int level = 1;
    public bool hungry = true;
    public int foodEaten;
    public int styleId;
    public int hairColorId;
    public int hatId;
    public int revenue;
    public bool unlocked;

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
    public bool unlockable;
    public bool bought;
    public int moneyPaid;

    protected UnlockableSaveData() { }
    public UnlockableSaveData(string id) : base(id) { }
}

public sealed class HorseBoxSaveData : UnlockableSaveData
{
    public int horseRevenue;

    private HorseBoxSaveData() { }
    public HorseBoxSaveData(string id) : base(id) { }
}

/// <summary>
/// Adds no data of its own; the separate type is what lets a list of the base type restore the
/// entry as this kind.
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

public sealed class UpgradableSaveData : SaveData
{
    public int level = 1;
    public int moneySpent;

    private UpgradableSaveData() { }
    public UpgradableSaveData(string id) : base(id) { }
}

public sealed class TipJarSaveData : SaveData
{
    public int money;

    private TipJarSaveData() { }
    public TipJarSaveData(string id) : base(id) { }
}

public sealed class WorkerSaveData : SaveData
{
    public bool unlocked;

    private WorkerSaveData() { }
    public WorkerSaveData(string id) : base(id) { }
}

public sealed class FoalEggSaveData
{
    public SerializableDateTime startTime;
    public string parent1 = "";
    public string parent2 = "";

    public FoalEggSaveData() { }

    public FoalEggSaveData(DateTime startTime, string parent1, string parent2)
    {
        // The implicit conversion keeps the ticks and drops the time-zone kind: 12:00 UTC reads
        // back as 12:00 Unspecified, so elapsed time must be measured against the same clock.
        this.startTime = startTime;
        this.parent1 = parent1;
        this.parent2 = parent2;
    }

    /// <summary>
    /// Parent order does not matter: an egg stored as ("a", "b") also matches ("b", "a"). The
    /// comparison is case-sensitive.
    /// </summary>
    public bool HasParents(string a, string b) =>
        (parent1 == a && parent2 == b) || (parent1 == b && parent2 == a);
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
    /// Count is not set here, so a new record starts at 0 and stays locked until something raises
    /// it.
    /// </summary>
    public FoalSaveData(string parent1, string parent2, int maskId, int parentTextureOrderIndex, int maneAndTailOrderIndex)
    {
        Parent1 = parent1;
        Parent2 = parent2;
        MaskID = maskId;
        ParentTextureOrderIndex = parentTextureOrderIndex;
        ManeAndTailOrderIndex = maneAndTailOrderIndex;
    }

    /// <summary>
    /// Follows Count and has no setter, so the two cannot disagree after a load.
    /// </summary>
    public bool Unlocked => Count > 0;

    public bool HasParents(string a, string b) =>
        (Parent1 == a && Parent2 == b) || (Parent1 == b && Parent2 == a);
}
