using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Flow;

/*
 * A developer start for looking at and measuring a finished ranch. Before boot the first-time
 * tutorial is marked done, as is the flight that points out the upgrade spot (a finished ranch's
 * player saw it long ago), and the wallet filled. Whenever a scene loads (its objects awake but not
 * yet started), every unlockable in it (boxes, farms, activity areas) that belongs to the ranch is written into
 * the save as bought, so their Start restores them exactly as from an old save: boxes bring their
 * horses in, areas open. Nothing here names an object; whatever the ranch holds is bought.
 */
public static class FullRanchPreset
{
    public const int Money = 1_000_000;

    /// <summary>Prepares the save and marks the ranch's purchases as its scenes load. Call before the game boots.</summary>
    public static void Apply(World world, Ranch ranch = Ranch.ranch1)
    {
        world.MakeCurrent();
        var save = SaveManager.SaveData;
        save.FTUESave.Complete = true;
        save.FTUESave.PlayerUpgradeHighlightShown = true;
        save.PlayerSave.Money = Math.Max(save.PlayerSave.Money, Money);
        save.PlayerSave.LastLevelVisited = ranch;
        SaveManager.SaveToDisk();
        world.Scenes.SceneLoaded += (scene, _) =>
        {
            world.MakeCurrent();
            var n = MarkBought(scene, ranch);
            if (n > 0) Log.Info($"FullRanchPreset : {n} purchases of {ranch} marked bought.");
        };
    }

    /// <summary>Writes every purchase of <paramref name="ranch"/> in <paramref name="scene"/> as bought; returns how many were not yet.</summary>
    public static int MarkBought(Scene scene, Ranch ranch)
    {
        var unlockables = new List<Unlockable>();
        // The lookup appends, so one list gathers every root's.
        foreach (var root in scene.Roots) root.GetComponentsInChildren(unlockables, includeInactive: true);
        var marked = 0;
        foreach (var u in unlockables)
        {
            // Hub ranches keep no record; only the ranch's own purchases are bought.
            if (u.Data is not { } data || data is HubRanchData || data.Ranch != ranch) continue;
            if (!data.Bought) marked++;
            // Kinds that keep their unlock condition as a flag need it set, or a bought item stays shut.
            data.SetUnlockable(true);
            data.Bought = true;
            data.MoneyPaid = Math.Max(data.MoneyPaid, data.BuyPrice);
            data.WriteRecord();
        }
        SaveManager.SaveData.GetRanchSave(ranch).RefreshBoughtBoxesCount();
        SaveManager.SaveToDisk();
        return marked;
    }
}
