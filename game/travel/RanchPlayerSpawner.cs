using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Game.Travel;

/// <summary>An entrance of a ranch: where the player appears when he comes from <see cref="From"/> (none: the default one).</summary>
public sealed class RanchSpawnPoint : Component
{
    public Ranch From = Ranch.none;
}

/*
 * Picks the entrance the player arrives at: the one for the place he came from, else the default
 * one (from none). A ranch without a default keeps the player where the level file puts him and
 * says so once, so a missing entrance never stops the ranch from loading.
 */
public static class RanchPlayerSpawner
{
    /// <summary>The spawn point for an arrival from <paramref name="from"/> among a loaded level's points; null when none fits.</summary>
    public static Transform? Choose(IReadOnlyList<RanchSpawnPoint> points, Ranch from, string levelName)
    {
        RanchSpawnPoint? fallback = null;
        foreach (var p in points)
        {
            if (p == null || p.IsDestroyed) continue;
            if (p.From == from) return p.Transform;
            if (p.From == Ranch.none) fallback ??= p;
        }
        if (fallback != null) return fallback.Transform;
        Log.Error($"RanchPlayerSpawner : {levelName} has no spawn point for {from} nor for none; the player keeps the level's own position.");
        return null;
    }

    /// <summary>The spawn points under a level's root.</summary>
    public static List<RanchSpawnPoint> Find(GameObject levelRoot)
    {
        var list = new List<RanchSpawnPoint>();
        levelRoot.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
