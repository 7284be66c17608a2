using System.Text.Json.Serialization;
using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Game.Save;

/*
 * The root of all progress, written as one file. Its own saveConfig is stored too, but the location
 * the game chose stands: a file naming any other place is not allowed to send later writes there.
 * A read starts the sections out empty (null) so a section missing from the file is seen and
 * repaired (SaveRepairs) rather than silently defaulted.
 */
public sealed class SaveFile : SaveData<SaveFile>, IJsonOnDeserializing
{
    [JsonPropertyName("saveConfig")]
    public FileConfiguration SaveConfig = new();
    [JsonPropertyName("ranches")]
    public List<RanchSave> Ranches = new();
    [JsonPropertyName("playerSave")]
    public PlayerSave PlayerSave = new();
    public FTUESave FTUESave = new();
    public HorseDexSave HorseDexSave = new();

    [JsonPropertyName("ranchesCache")]
    [JsonIgnore] public Dictionary<Ranch, RanchSave> RanchesCache = new();

    public RanchSave GetRanchSave(Ranch ranch)
    {
        if (ranch == Ranch.hub) Log.Error("Cannot get ranch save for Hub. Use GetHubSave method.");
        if (RanchesCache.TryGetValue(ranch, out var cached)) return cached;
        // A plain loop: a capturing lambda here would allocate on every call, cached or not.
        RanchSave? found = null;
        for (var i = Ranches.Count - 1; i >= 0 && found == null; i--)
            if (Ranches[i].Level == ranch) found = Ranches[i];
        if (found == null)
        {
            found = new RanchSave(ranch);
            Ranches.Add(found);
        }
        RanchesCache[ranch] = found;
        return found;
    }

    public RanchSave GetCurrentRanchSave() => GetRanchSave(PlayerSave.LastLevelVisited);

    public int GetTotalBoxesBought()
    {
        var total = 0;
        foreach (var r in Ranches) total += r.BoxesBought;
        return total;
    }

    public override void ResetData()
    {
        Ranches = new List<RanchSave>();
        PlayerSave = new PlayerSave();
        FTUESave = new FTUESave();
        HorseDexSave = new HorseDexSave();
        RanchesCache = new Dictionary<Ranch, RanchSave>();
    }

    void IJsonOnDeserializing.OnDeserializing()
    {
        Ranches = null!;
        PlayerSave = null!;
        FTUESave = null!;
        HorseDexSave = null!;
    }

    protected override void Repair(List<string> repairs) => SaveRepairs.Apply(this, repairs);

    public override void OnBeforeSave() => UseSaveConfig();
    public override void OnBeforeLoad() => UseSaveConfig();

    private void UseSaveConfig()
    {
        var root = SaveFileConfig.PersistentDataPath;
        // Already there: keeping the same object keeps its cached path (a save writes often).
        if (SaveFileConfig != SaveConfig && SaveFileConfig.SameLocation(SaveConfig) &&
            (SaveConfig.PersistentDataPath == null || SaveConfig.PersistentDataPath == root)) return;
        SaveFileConfig = SaveConfig.Clone();
        SaveFileConfig.PersistentDataPath ??= root;
    }

    public override void OnAfterLoad()
    {
        KeepHomeLocation();
        Ranches.RemoveAll(r => r is null);
        HorseDexSave.HorseTypes.RemoveAll(t => t is null);
        RanchesCache = new Dictionary<Ranch, RanchSave>();
        foreach (var r in Ranches) RanchesCache[r.Level] = r;
        // Init may append the record of a previous ranch; only the loaded ones are initialised.
        foreach (var r in Ranches.ToArray()) r.InitRanchSave();
    }

    // saveFileConfig still holds where this load read from, which is the game's own location.
    private void KeepHomeLocation()
    {
        var home = SaveFileConfig;
        if (SaveConfig.SameLocation(home)) return;
        Log.Warning($"SaveFile : the save names another location ({SaveConfig}{(IsOutsideDataFolder(SaveConfig, home) ? ", outside the data folder" : "")}); keeping {home}.");
        SaveConfig = new FileConfiguration(home.DirectoryMode, home.Directory, home.FileName, home.FileExtension);
    }

    private static bool IsOutsideDataFolder(FileConfiguration named, FileConfiguration home)
    {
        var root = home.PersistentDataPath ?? (FileConfiguration.HasPersistentDataPath ? FileConfiguration.DefaultPersistentDataPath() : null);
        if (root == null) return false;
        var probe = named.Clone();
        probe.PersistentDataPath = root;
        try { return !DataFolder.IsInside(root, probe.FileDirectory); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return true; }
    }
}
