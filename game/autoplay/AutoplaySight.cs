using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Autoplay;

/*
 * What the headless player sees of the world: the player, his wallet and stack, the money piles,
 * the purchase and upgrade zones, the desks, crops, dumpsters, washing, riding and meditation areas, horses and the
 * screens that wait for a click (title, offline income, house ads). It only reads. The object lists are gathered again every half
 * second of game time (objects come and go with scene loads), the rest is read on demand.
 */
public sealed class AutoplaySight
{
    public const float RescanSeconds = 0.5f;

    private float _nextScan = float.NegativeInfinity;

    public World World { get; }
    public Player? Player { get; private set; }
    public Wallet? Wallet { get; private set; }
    public ResourceStack? Stack { get; private set; }
    public TitleScreen? Title { get; private set; }
    public ClaimPassiveIncomePopup? ClaimPopup { get; private set; }

    public readonly List<MoneyRewarder> Piles = new();
    public readonly List<TutorialMoneyPile> StarterPiles = new();
    public readonly List<Unlockable> Purchases = new();
    public readonly List<UpgradableZone> Upgrades = new();
    public readonly List<ClientDesk> Desks = new();
    public readonly List<Crop> Crops = new();
    public readonly List<Dumpster> Dumpsters = new();
    public readonly List<WashingZone> WashingZones = new();
    public readonly List<HorseRidingZone> RidingZones = new();
    public readonly List<MeditationZone> MeditationZones = new();
    public readonly List<IAutoplayHorse> Horses = new();
    public readonly List<AdCard> AdCards = new();

    public AutoplaySight(World world) => World = world;

    public int Money => Wallet?.Money ?? 0;
    public Vector3 PlayerPosition => Player?.Transform.Position ?? Vector3.Zero;
    public bool PlayerCanTakeHorse => Player is { CanTakeHorse: true };

    /// <summary>Gathers the lists again when they are due (or when <paramref name="force"/>).</summary>
    public void Refresh(bool force = false)
    {
        var now = World.Time.Time;
        if (!force && now < _nextScan && Player is { IsDestroyed: false }) return;
        _nextScan = now + RescanSeconds;

        Player = null;
        Title = null;
        ClaimPopup = null;
        Piles.Clear();
        StarterPiles.Clear();
        Purchases.Clear();
        Upgrades.Clear();
        Desks.Clear();
        Crops.Clear();
        Dumpsters.Clear();
        WashingZones.Clear();
        RidingZones.Clear();
        MeditationZones.Clear();
        AdCards.Clear();
        _horses.Clear();
        // One walk over every loaded object fills all the lists, in the order a search per kind would.
        var scenes = World.Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].Roots;
            for (var r = 0; r < roots.Count; r++) Gather(roots[r], active: true);
        }
        Wallet = Player?.GetComponentInChildren<Wallet>(includeInactive: true);
        Stack = Player?.GetComponentInChildren<ResourceStack>(includeInactive: true);
        AutoplayHorses.Fill(World, Horses, _horses);
    }

    private readonly List<Component> _components = new();
    private readonly List<Hoofhaven.Game.Horses.Horse> _horses = new();

    // Player and horses count only on active objects (as the active-only searches did); the rest also on inactive ones.
    private void Gather(GameObject go, bool active)
    {
        active = active && (go.ActiveInHierarchy || go.IsTemplate);
        _components.Clear();
        go.GetComponents(_components);
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            // Areas bought like any other purchase are also zones of their own kind.
            if (component is Unlockable u) Purchases.Add(u);
            switch (component)
            {
                case Player p: if (active) Player ??= p; break;
                case Hoofhaven.Game.Horses.Horse h: if (active) _horses.Add(h); break;
                case TitleScreen title: Title ??= title; break;
                case ClaimPassiveIncomePopup c: ClaimPopup ??= c; break;
                case MoneyRewarder m: Piles.Add(m); break;
                case TutorialMoneyPile starter: StarterPiles.Add(starter); break;
                case UpgradableZone z: Upgrades.Add(z); break;
                case ClientDesk d: Desks.Add(d); break;
                case Crop crop: Crops.Add(crop); break;
                case Dumpster dump: Dumpsters.Add(dump); break;
                case WashingZone w: WashingZones.Add(w); break;
                case HorseRidingZone ride: RidingZones.Add(ride); break;
                case MeditationZone med: MeditationZones.Add(med); break;
                case AdCard a: AdCards.Add(a); break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).GameObject, active);
    }

    // ---- questions the rules ask ----

    public static bool IsLive(Detector? d) => d is { IsDestroyed: false } && d.GameObject.ActiveInHierarchy;
    public static bool IsLive(IZoneDetector? d) => d != null && d.GameObject is { IsDestroyed: false } g && g.ActiveInHierarchy;

    /// <summary>A pile with money waiting and its pick-up zone on.</summary>
    public static bool HasMoney(MoneyRewarder pile) => pile is { IsDestroyed: false } && pile.Money > 0 && IsLive(pile.PlayerDetector);

    public static bool IsWaiting(TutorialMoneyPile pile) =>
        pile is { IsDestroyed: false, Collected: false } && pile.GameObject.ActiveInHierarchy && (pile.MoneyPile == null || pile.MoneyPile.ActiveInHierarchy);

    /// <summary>Unlocked, not bought, its purchase zone on.</summary>
    public static bool IsForSale(Unlockable u) =>
        u is { IsDestroyed: false, IsUnlocked: true, IsBought: false } && u.GameObject.ActiveInHierarchy && IsLive(u.BuyDetector);

    public static bool IsUpgradable(UpgradableZone z) =>
        z is { IsDestroyed: false } && z.Data is { CanUpgrade: true } && z.GameObject.ActiveInHierarchy && IsLive(z.Detector);

    public static bool IsRipe(Crop c) =>
        c is { IsDestroyed: false, IsShown: true, IsHarvested: false } && c.Farm is { IsBought: true } && IsLive(c.Trigger) && c.ResourcePickupAllowed();

    public static Resource.EType KindOf(Crop c) => c.Farm?.Resource?.ResourceTemplate?.Type ?? Resource.EType.None;

    /// <summary>A desk whose head client waits for a horse.</summary>
    public static bool IsTakingHorses(ClientDesk d) =>
        d is { IsDestroyed: false, HandOverInProgress: false } && d.Queue.Count > 0 && IsLive(d.HorseDetector);

    /// <summary>Some bought farm grows <paramref name="kind"/> (ripe now or not).</summary>
    public bool Grows(Resource.EType kind)
    {
        foreach (var c in Crops)
            if (c is { IsDestroyed: false, Farm.IsBought: true } && KindOf(c) == kind) return true;
        return false;
    }

    public int Carried(Resource.EType kind) => Stack?.CountResource(kind) ?? 0;
    public bool StackHasRoom => Stack != null && Stack.CanTakeResource();
    public int StackCount => Stack?.Count ?? 0;

    public IAutoplayHorse? FollowingHorse()
    {
        foreach (var h in Horses)
            if (h.Need == AutoplayHorseNeed.Following) return h;
        return null;
    }

    /// <summary>A washing area that is bought, with a free station and its horse zone on.</summary>
    public WashingZone? OpenWashingZone()
    {
        foreach (var w in WashingZones)
        {
            if (w.IsDestroyed || !w.IsUnlocked || !IsLive(w.HorseDetector)) continue;
            foreach (var s in w.Stations)
                if (s is { IsDestroyed: false, Available: true }) return w;
        }
        return null;
    }

    /// <summary>A riding area that is open, its player zone on.</summary>
    public HorseRidingZone? OpenRidingZone()
    {
        foreach (var r in RidingZones)
            if (r is { IsDestroyed: false, IsUnlocked: true } && IsLive(r.PlayerDetector)) return r;
        return null;
    }

    /// <summary>A meditation area that is open, with a free spot among those its level opens.</summary>
    public MeditationZone? OpenMeditationZone()
    {
        foreach (var m in MeditationZones)
        {
            if (m.IsDestroyed || !m.IsUnlocked || !IsLive(m.Detector)) continue;
            var open = Math.Min(Math.Max(m.Level, 1), m.MeditationSpots.Count);
            for (var i = 0; i < open; i++)
                if (!m.MeditationSpots[i].Occupied) return m;
        }
        return null;
    }

    public static Vector3 ZoneCentre(IZoneDetector zone) => zone.GameObject.Transform.Position;

    /// <summary>The nearest of <paramref name="items"/> passing <paramref name="keep"/>, by flat distance from the player.</summary>
    public T? Nearest<T>(List<T> items, Func<T, bool> keep, Func<T, Vector3> at) where T : class =>
        Nearest(items, keep, static (item, k) => k(item), at);

    /// <summary>As above with a value handed to the test, so a per-frame caller needs no closure.</summary>
    public T? Nearest<T, TArg>(List<T> items, TArg arg, Func<T, TArg, bool> keep, Func<T, Vector3> at) where T : class
    {
        var from = PlayerPosition;
        T? best = null;
        var bestD = float.MaxValue;
        foreach (var item in items)
        {
            if (!keep(item, arg)) continue;
            var d = MathX.DistanceXZ(from, at(item));
            if (d < bestD)
            {
                bestD = d;
                best = item;
            }
        }
        return best;
    }
}
