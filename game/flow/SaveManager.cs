using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Save;


namespace Hoofhaven.Game.Flow;

/*
 * The game's one door to the save file. The current SaveFile belongs to the world; the first read of
 * SaveData loads it from the disk, so nothing is ever written before the file has been read.
 * A world without a data folder keeps its progress in memory only.
 */
public static class SaveManager
{
    private sealed class State
    {
        public SaveFile? File;
        public bool WarnedNoFolder;
    }

    private static State Current => World.Current.State<State>();

    /// <summary>The progress; loaded from the disk on first use.</summary>
    public static SaveFile SaveData
    {
        get
        {
            var s = Current;
            if (s.File == null)
            {
                s.File = NewSaveFile(null);
                LoadFromDisk();
            }
            return s.File;
        }
    }

    /// <summary>Starts over with a save file at the given configuration (a folder given explicitly, tests).</summary>
    public static SaveFile Setup(FileConfiguration? config = null, string? dataFolder = null)
    {
        var s = Current;
        s.File = NewSaveFile(config, dataFolder);
        s.WarnedNoFolder = false;
        LoadFromDisk();
        return s.File;
    }

    private static SaveFile NewSaveFile(FileConfiguration? config, string? dataFolder = null)
    {
        var file = new SaveFile { SaveConfig = config?.Clone() ?? new FileConfiguration() };
        file.SaveFileConfig = file.SaveConfig.Clone();
        file.SaveFileConfig.PersistentDataPath = dataFolder;
        return file;
    }

    public static bool LoadFromDisk()
    {
        var file = Current.File ??= NewSaveFile(null);
        if (!CanUseDisk(file))
        {
            file.ResetData();
            file.OnAfterLoad();
            return false;
        }
        if (file.Load()) return true;
        Log.Info("SaveManager : Data not found, creating new save data");
        SaveToDisk();
        return false;
    }

    /// <summary>Why the last write of the save failed, in a few words for the player; null while saves work.</summary>
    public static string? WriteProblem => Current.File?.WriteProblem;

    /// <summary>Writes the whole save; false if it could not be written (play goes on from memory).</summary>
    public static bool SaveToDisk()
    {
        var file = SaveData;
        return CanUseDisk(file) && file.Save();
    }

    public static void SaveFtueBarnStep(int stepNb)
    {
        SaveData.FTUESave.Step = stepNb;
        SaveToDisk();
    }

    public static void SaveFtueHubStep(int stepNb)
    {
        SaveData.FTUESave.HubStep = stepNb;
        SaveToDisk();
    }

    public static void SaveFtueComplete()
    {
        SaveData.FTUESave.Complete = true;
        SaveToDisk();
    }

    private static bool CanUseDisk(SaveFile file)
    {
        if (file.SaveConfig.DirectoryMode == DirectoryMode.FullPath || file.SaveFileConfig.PersistentDataPath != null || FileConfiguration.HasPersistentDataPath)
            return true;
        var s = Current;
        if (!s.WarnedNoFolder) Log.Warning("SaveManager : the world has no data folder; progress stays in memory.");
        s.WarnedNoFolder = true;
        return false;
    }
}
