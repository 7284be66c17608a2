using System.Text.Json.Serialization;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using QuillonTools.Save;

namespace Hoofhaven.Save;

/*
 * The root of all progress, written as one file. Its own saveConfig is stored too, but the location
 * the game chose stands: a file naming any other place is not allowed to send later writes there.
 */
public sealed class SaveFile : SaveData<SaveFile>
{
    public FileConfiguration saveConfig = new();
    public List<RanchSave> ranches = new();
    public PlayerSave playerSave = new();
    public FTUESave FTUESave = new();
    public HorseDexSave HorseDexSave = new();

    [JsonIgnore] public Dictionary<Level, RanchSave> ranchesCache = new();

    public RanchSave GetRanchSave(Level ranch)
    {
        if (ranch == Level.hub) Log.Error("Cannot get ranch save for Hub. Use GetHubSave method.");
        if (ranchesCache.TryGetValue(ranch, out var cached)) return cached;
        // A plain loop: a capturing lambda here would allocate on every call, cached or not.
        RanchSave? found = null;
        for (var i = ranches.Count - 1; i >= 0 && found == null; i--)
            if (ranches[i].Level == ranch) found = ranches[i];
        if (found == null)
        {
            found = new RanchSave(ranch);
            ranches.Add(found);
        }
        ranchesCache[ranch] = found;
        return found;
    }

    public RanchSave GetCurrentRanchSave() => GetRanchSave(playerSave.lastLevelVisited);

    public int GetTotalBoxesBought()
    {
        var total = 0;
        foreach (var r in ranches) total += r.BoxesBought;
        return total;
    }

    public override void ResetData()
    {
        ranches = new List<RanchSave>();
        playerSave = new PlayerSave();
        FTUESave = new FTUESave();
        HorseDexSave = new HorseDexSave();
        ranchesCache = new Dictionary<Level, RanchSave>();
    }

    public override void OnBeforeSave() => UseSaveConfig();
    public override void OnBeforeLoad() => UseSaveConfig();

    private void UseSaveConfig()
    {
        var root = saveFileConfig.PersistentDataPath;
        // Already there: keeping the same object keeps its cached path (a save writes often).
        if (saveFileConfig != saveConfig && saveFileConfig.SameLocation(saveConfig) &&
            (saveConfig.PersistentDataPath == null || saveConfig.PersistentDataPath == root)) return;
        saveFileConfig = saveConfig.Clone();
        saveFileConfig.PersistentDataPath ??= root;
    }

    public override void OnAfterLoad()
    {
        KeepHomeLocation();
        ranches.RemoveAll(r => r is null);
        HorseDexSave.horseTypes.RemoveAll(t => t is null);
        ranchesCache = new Dictionary<Level, RanchSave>();
        foreach (var r in ranches) ranchesCache[r.Level] = r;
        // Init may append the record of a previous ranch; only the loaded ones are initialised.
        foreach (var r in ranches.ToArray()) r.InitRanchSave();
    }

    // saveFileConfig still holds where this load read from, which is the game's own location.
    private void KeepHomeLocation()
    {
        var home = saveFileConfig;
        if (saveConfig.SameLocation(home)) return;
        Log.Warning($"SaveFile : the save names another location ({saveConfig}{(IsOutsideDataFolder(saveConfig, home) ? ", outside the data folder" : "")}); keeping {home}.");
        saveConfig = new FileConfiguration(home.directoryMode, home.directory, home.fileName, home.fileExtension);
    }

    private static bool IsOutsideDataFolder(FileConfiguration named, FileConfiguration home)
    {
        var root = home.PersistentDataPath ?? (FileConfiguration.HasPersistentDataPath ? FileConfiguration.DefaultPersistentDataPath() : null);
        if (root == null) return false;
        var probe = named.Clone();
        probe.PersistentDataPath = root;
        try { return !DataFolder.IsInside(root, probe.fileDirectory); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return true; }
    }
}
