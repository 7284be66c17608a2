using Hoofhaven.Flow;
using QuillonTools.Save;

namespace Hoofhaven.Horses;

/// <summary>The horse data's door to the save file.</summary>
internal static class HorseSaves
{
    /*
     * Reloading re-reads the file so the asset follows the reference copy on disk. A world without a
     * data folder has no file to read, and the save manager's reload would then reset the progress
     * kept in memory, so there the in-memory records already are the reference copy.
     */
    public static void Reload()
    {
        var file = SaveManager.SaveData;
        if (file.saveConfig.directoryMode == DirectoryMode.FullPath || file.saveFileConfig.PersistentDataPath != null || FileConfiguration.HasPersistentDataPath)
            SaveManager.LoadFromDisk();
    }

    public static void Write() => SaveManager.SaveToDisk();
}
