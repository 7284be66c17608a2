using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;


namespace Hoofhaven.Game.Horses;

/// <summary>The horse data's door to the save file.</summary>
internal static class HorseSaves
{
    public static void Reload()
    {
        // Reading the records already in memory: the file is read once at start (and after a reset),
        // so a reload mid-play can not drop changes that were not written yet.
        _ = SaveManager.SaveData;
    }

    public static void Write() => SaveManager.SaveToDisk();
}
