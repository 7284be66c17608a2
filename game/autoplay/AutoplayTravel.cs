using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Autoplay;

/*
 * Moving on: once the ranch the player is on is complete and the next one is open, the headless
 * player walks through the portal to it, but only with the next ranch's first purchase in the
 * wallet (its cheapest box not yet bought), since a ranch with no horse earns nothing. Until then
 * it keeps playing here and saves up. A portal is looked for again every half second.
 */
public sealed class TravelOnRule : IAutoplayRule
{
    public const float RescanSeconds = 0.5f;

    private readonly List<LevelPortal> _portals = new();
    private float _nextScan = float.NegativeInfinity;

    public string Name => "travel";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        if (!GameManager.IsPlaying || GameManager.CurrentPlace is not (>= Ranch.ranch1 and < Ranch.ranch7) || CoroutineQueue.PlayingCoroutine) return false;
        var here = GameManager.CurrentPlace;
        var next = here + 1;
        if (!RanchRecords.Get(here).Complete || !RanchRecords.Get(next).Unlocked) return false;
        if (sight.Money < EntryPrice(next)) return false;
        var portal = PortalTo(sight.World, next);
        if (portal?.Detector == null) return false;
        goal = new AutoplayGoal(Name, portal, portal.Detector.Transform.Position, Sticky: true);
        return true;
    }

    /// <summary>What the next box of <paramref name="ranch"/> costs; nothing once it has a horse to earn with.</summary>
    public static int EntryPrice(Ranch ranch)
    {
        var record = RanchRecords.Get(ranch);
        if (record.BoxesBought > 0) return 0;
        var tuning = BoxTuning.Current;
        return tuning.PriceFor(ranch, tuning.RanchBase(ranch) + 1);
    }

    private LevelPortal? PortalTo(World world, Ranch ranch)
    {
        var now = world.Time.Time;
        if (now >= _nextScan)
        {
            _nextScan = now + RescanSeconds;
            _portals.Clear();
            _portals.AddRange(world.FindObjectsOfType<LevelPortal>());
        }
        foreach (var p in _portals)
            if (!p.IsDestroyed && p.IsUnlocked && p.Level == ranch) return p;
        return null;
    }
}
