using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Economy;

/// <summary>
/// The ranch record for per-frame readers: found in the save's cache first, so a frame that only
/// looks allocates nothing; a ranch not yet cached goes through the save's own lookup.
/// </summary>
public static class RanchRecords
{
    public static RanchSave Get(Ranch ranch)
    {
        var file = SaveManager.SaveData;
        return file.RanchesCache.TryGetValue(ranch, out var cached) ? cached : file.GetRanchSave(ranch);
    }
}
