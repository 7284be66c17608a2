using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Autoplay;

/*
 * The headless player's upgrades: its own rows at the upgrade spot and its horses' levels at their
 * boxes. Boxes come first: it spends only money to spare, what is left above the cheapest purchase
 * for sale, and of that at most a third; and no further ahead than the ranch has come (a horse level
 * for every three boxes bought, a player upgrade for every two). Rentals come first too: the rules
 * rank below leading and feeding horses, so a visit is made only while no horse waits for the
 * player; the barn tutorial's level-up alone ranks high and is always done. A visit buys one thing:
 * walk into the zone, press the buy button once the menu is up, then close it, and let a while of
 * renting pass before the next visit; a zone it has just used it leaves to the other rules until it
 * has walked out (a zone opens again only when entered again).
 */
public static class AutoplayUpgrades
{
    /// <summary>An upgrade may take at most this share of the wallet.</summary>
    public const float SpareShare = 1f / 3f;

    public const int BoxesPerHorseLevel = 3, BoxesPerPlayerUpgrade = 2;
    /// <summary>Game seconds after one upgrade visit before the next, so rentals go on in between.</summary>
    public const float VisitEverySeconds = 25f;

    private sealed class Pace { public float LastVisit = float.NegativeInfinity; }

    public static void Visited(World world) => world.State<Pace>().LastVisit = world.Time.Time;

    public static bool VisitDue(World world) => world.Time.Time - world.State<Pace>().LastVisit >= VisitEverySeconds;

    /// <summary>Boxes bought before upgrades may also come out of the wallet itself (not only above the next purchase).</summary>
    public const int BoxesBeforeWalletUpgrades = 5;

    // Early on, only what is left above the next purchase; once the ranch is under way, a third of the
    // wallet too — purchases rank first, so otherwise the wallet never holds anything "above" them.
    public static bool Spare(AutoplaySight sight, int price) =>
        price >= 0 && (price <= (sight.Money - CheapestForSale(sight)) * SpareShare
            || Hoofhaven.Game.Flow.SaveManager.SaveData.GetTotalBoxesBought() >= BoxesBeforeWalletUpgrades && price <= sight.Money * SpareShare);

    /// <summary>The remaining price of the cheapest purchase for sale, or 0 when nothing is.</summary>
    public static long CheapestForSale(AutoplaySight sight)
    {
        long cheapest = 0;
        foreach (var u in sight.Purchases)
            if (AutoplaySight.IsForSale(u) && (cheapest == 0 || u.RemainingPrice < cheapest)) cheapest = u.RemainingPrice;
        return cheapest;
    }

    public static int BoxesBought => SaveManager.SaveData.GetTotalBoxesBought();

    /// <summary>The ranch has come far enough for a horse of this level to go one up.</summary>
    public static bool HorseLevelDue(int level) => level < 1 + BoxesBought / BoxesPerHorseLevel;

    /// <summary>The ranch has come far enough for one more player upgrade.</summary>
    public static bool PlayerUpgradeDue() => PlayerUpgradeZone.UpgradeLevel() - 1 < BoxesBought / BoxesPerPlayerUpgrade;

    /// <summary>The screen point of a button that can be pressed now, or none.</summary>
    public static Vector2? Pressable(Button? button)
    {
        if (button is not { IsInteractableInHierarchy: true }) return null;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) return null;
        return rect.Center;
    }

    public static PlayerUpgradeMenu? PlayerMenu => MenuManager.Instance?.MenuList.PlayerUpgradeMenu;
    public static HorseShop? Shop => MenuManager.Instance?.MenuList.HorseShop;

    /// <summary>The cheapest row the player can buy now (its next level, price), or none.</summary>
    public static (PlayerUpgradeItem Row, int Price)? CheapestRow(PlayerUpgradeMenu menu)
    {
        (PlayerUpgradeItem, int)? best = null;
        Cheaper(ref best, menu.StackSizeUpgradeItem);
        Cheaper(ref best, menu.MoveSpeedUpgradeItem);
        Cheaper(ref best, menu.HorseFollowUpgradeItem);
        return best;
    }

    private static void Cheaper(ref (PlayerUpgradeItem, int)? best, PlayerUpgradeItem? row)
    {
        if (row == null || !row.Buyable || row.ShownPrice < 0) return;
        if (best == null || row.ShownPrice < best.Value.Item2) best = (row, row.ShownPrice);
    }

    /// <summary>The price of the player's cheapest next level he has the boxes for, or -1.</summary>
    public static int CheapestPlayerLevel(Player p)
    {
        var best = -1;
        Try(ref best, p.StackSizeUpgradePath, p.StackSizeLevel, true);
        Try(ref best, p.MoveSpeedUpgradePath, p.MoveSpeedLevel, true);
        var follow = p.HorseFollowUpgradePath;
        var boxes = RanchRecords.Get(Save.Ranch.ranch1).BoxesBought;
        Try(ref best, follow, p.HorseFollowLevel, follow != null && follow.CanUpgradeToLevel(p.HorseFollowLevel + 1)
            && LockedPlayerUpgradeItem.NextUpgradeUnlocked(follow, p.HorseFollowLevel, boxes));
        return best;
    }

    private static void Try(ref int best, IStatUpgradePath? path, int level, bool unlocked)
    {
        if (path == null || !unlocked || !path.CanUpgradeToLevel(level + 1)) return;
        var price = path.GetPriceForLevel(level + 1);
        if (best < 0 || price < best) best = price;
    }
}

/*
 * With an upgrade menu up: press the chosen buy button once, then close. Ranks with the other
 * screens, so nothing walks off while a menu holds the input.
 */
public sealed class UpgradeMenusRule : IAutoplayRule
{
    private Menu? _visit;
    private bool _bought;
    private int _levelAtOpen;

    public string Name => "upgrade menu";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var menu = AutoplayUpgrades.PlayerMenu;
        var shop = AutoplayUpgrades.Shop;
        var open = menu is { State: Menu.States.Shown } || shop is { State: Menu.States.Shown };
        // A dialog come up over the menu (the review prompt): "Not now" first.
        if (open && DialogOnTop(sight) is { } dialog && AutoplayUpgrades.Pressable(dialog.Secondary ?? dialog.Primary) is { } dismiss)
        {
            goal = AutoplayGoal.Click(Name, dialog, dismiss);
            return true;
        }
        if (menu is { State: Menu.States.Shown }) return Player(sight, menu, out goal);
        if (shop is { State: Menu.States.Shown } && shop.Horse != null) return Horse(sight, shop, out goal);
        _visit = null;
        return false;
    }

    private ServiceDialog? _dialog;
    private float _nextDialogLook = float.NegativeInfinity;

    private ServiceDialog? DialogOnTop(AutoplaySight sight)
    {
        var now = sight.World.Time.Time;
        if (_dialog is not { IsDestroyed: false } && now >= _nextDialogLook)
        {
            _nextDialogLook = now + AutoplaySight.RescanSeconds;
            _dialog = sight.World.FindObjectOfType<ServiceDialog>();
        }
        return _dialog is { IsDestroyed: false, IsShownOrAlmost: true } d ? d : null;
    }

    private void Begin(AutoplaySight sight, Menu menu, int level)
    {
        AutoplayUpgrades.Visited(sight.World);
        if (ReferenceEquals(_visit, menu)) return;
        _visit = menu;
        _bought = false;
        _levelAtOpen = level;
    }

    private bool Player(AutoplaySight sight, PlayerUpgradeMenu menu, out AutoplayGoal goal)
    {
        goal = default;
        Begin(sight, menu, PlayerUpgradeZone.UpgradeLevel());
        _bought |= PlayerUpgradeZone.UpgradeLevel() > _levelAtOpen;
        Vector2? at = null;
        if (!_bought && AutoplayUpgrades.CheapestRow(menu) is { } row) at = AutoplayUpgrades.Pressable(row.Row.BuyButton);
        at ??= AutoplayUpgrades.Pressable(menu.CloseButton);
        if (at == null) return false;
        goal = AutoplayGoal.Click(Name, menu, at.Value);
        return true;
    }

    private bool Horse(AutoplaySight sight, HorseShop shop, out AutoplayGoal goal)
    {
        goal = default;
        var level = shop.Horse!.HorseData.Level;
        Begin(sight, shop, level);
        _bought |= level > _levelAtOpen;
        // The track slides for a moment after a level-up; the shop's buttons wait for it.
        if (_bought && shop.UpgradeTrack is { Animating: true }) return true;
        var at = _bought ? AutoplayUpgrades.Pressable(shop.CloseButton) : AutoplayUpgrades.Pressable(shop.UpgradeButton) ?? AutoplayUpgrades.Pressable(shop.CloseButton);
        if (at == null) return false;
        goal = AutoplayGoal.Click(Name, shop, at.Value);
        return true;
    }
}

/// <summary>Walk to the player's upgrade spot when the cheapest next level is money to spare.</summary>
public sealed class UpgradePlayerRule : IAutoplayRule
{
    private PlayerUpgradeZone? _zone;
    private float _nextLook = float.NegativeInfinity;

    public string Name => "upgrade player";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var player = sight.Player;
        if (player is not { IsDestroyed: false } || !SaveManager.SaveData.FTUESave.Complete) return false;
        var now = sight.World.Time.Time;
        if (_zone is not { IsDestroyed: false } && now >= _nextLook)
        {
            _nextLook = now + AutoplaySight.RescanSeconds;
            _zone = sight.World.FindObjectOfType<PlayerUpgradeZone>();
        }
        if (_zone?.Detector is not { } detector || !detector.GameObject.ActiveInHierarchy) return false;
        var price = AutoplayUpgrades.CheapestPlayerLevel(player);
        if (price < 0 || !AutoplayUpgrades.Spare(sight, price) || !AutoplayUpgrades.PlayerUpgradeDue() || !AutoplayUpgrades.VisitDue(sight.World)) return false;
        // Just bought here: the zone opens again only when entered again, so leave it to the other rules first.
        if (detector.Count > 0 && detector.IsComplete) return false;
        var at = detector.Transform.Position;
        goal = new AutoplayGoal(Name, _zone, at, Sticky: true);
        return true;
    }
}

/// <summary>Walk to the shop of the horse whose next level is cheapest, when that is money to spare (or, for the tutorial's rule, when the barn tutorial asks).</summary>
public sealed class UpgradeHorseRule : IAutoplayRule
{
    private readonly bool _tutorial;
    private readonly List<HorseShopDisplayer> _shops = new();
    // The price read once per level: the cost curve is a formula, evaluated anew on every read.
    private readonly Dictionary<HorseShopDisplayer, (int Level, int Price)> _prices = new();
    private float _nextScan = float.NegativeInfinity;

    /// <param name="tutorial">Only the barn tutorial's level-up (ranked high), or only levels bought with money to spare (ranked low).</param>
    public UpgradeHorseRule(bool tutorial) => _tutorial = tutorial;

    public string Name => "upgrade horse";

    private int PriceOf(HorseShopDisplayer shop, HorseData data)
    {
        if (_prices.TryGetValue(shop, out var known) && known.Level == data.Level) return known.Price;
        var price = data.UpgradeCost;
        _prices[shop] = (data.Level, price);
        return price;
    }

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        if (sight.Player is not { IsDestroyed: false }) return false;
        var now = sight.World.Time.Time;
        if (now >= _nextScan)
        {
            _nextScan = now + AutoplaySight.RescanSeconds * 4;
            _shops.Clear();
            _shops.AddRange(sight.World.FindObjectsOfType<HorseShopDisplayer>());
        }
        var tutorial = TutorialManager.Active(TutorialFlags.ftue_barn) && TutorialManager.GetCurrentStep()?.Id == TutorialStepIds.HorseUpgrade;
        if (tutorial != _tutorial) return false;
        if (!tutorial && (!SaveManager.SaveData.FTUESave.Complete || !AutoplayUpgrades.VisitDue(sight.World))) return false;
        HorseShopDisplayer? best = null;
        var bestPrice = int.MaxValue;
        foreach (var shop in _shops)
        {
            if (shop.IsDestroyed || !shop.Available || shop.PlayerTrigger == null || shop.Horse is not { } horse) continue;
            // Just bought here: this one opens again only when entered again.
            if (shop.PlayerTrigger.Count > 0 && shop.PlayerTrigger.IsComplete) continue;
            var price = PriceOf(shop, horse.HorseData);
            if (price > sight.Money || !tutorial && (!AutoplayUpgrades.Spare(sight, price) || !AutoplayUpgrades.HorseLevelDue(horse.HorseData.Level))) continue;
            if (price < bestPrice) { best = shop; bestPrice = price; }
        }
        if (best == null) return false;
        var at = best.PlayerTrigger!.Transform.Position;
        goal = new AutoplayGoal(Name, best, at, Sticky: true);
        return true;
    }
}

/*
 * What the upgrades cost, for the money ledger: a level of the player's rows costs its price, a
 * horse level the price of the level it left. Levels are read each frame; horses are looked for
 * again every two seconds (a new horse brings its own level, paid for by nobody).
 */
public sealed class AutoplayUpgradeTally
{
    public const float HorseScanSeconds = 2f;

    private readonly Dictionary<Horse, int> _horseLevels = new();
    private readonly List<Horse> _gone = new();
    private Player? _player;
    private int _stack, _speed, _follow;
    private float _nextScan = float.NegativeInfinity;

    public int PlayerUpgrades { get; private set; }
    public int HorseLevels { get; private set; }
    public long Spent { get; private set; }

    public void AfterStep(AutoplaySight sight)
    {
        var p = sight.Player;
        if (p is { IsDestroyed: false })
        {
            if (!ReferenceEquals(p, _player)) (_player, _stack, _speed, _follow) = (p, p.StackSizeLevel, p.MoveSpeedLevel, p.HorseFollowLevel);
            Count(p.StackSizeUpgradePath, ref _stack, p.StackSizeLevel);
            Count(p.MoveSpeedUpgradePath, ref _speed, p.MoveSpeedLevel);
            Count(p.HorseFollowUpgradePath, ref _follow, p.HorseFollowLevel);
        }

        foreach (var (horse, was) in _horseLevels)
        {
            if (horse.IsDestroyed) { _gone.Add(horse); continue; }
            var data = horse.HorseData;
            if (data.Level == was) continue;
            for (var level = was; level < data.Level; level++)
            {
                Spent += HorseData.ToInt(data.UpgradeCostStat.GetValueAtLevel(level + data.LevelOffset));
                HorseLevels++;
            }
            _gone.Add(horse);
        }
        foreach (var horse in _gone)
        {
            _horseLevels.Remove(horse);
            if (!horse.IsDestroyed) _horseLevels[horse] = horse.HorseData.Level;
        }
        _gone.Clear();

        var now = sight.World.Time.Time;
        if (now < _nextScan) return;
        _nextScan = now + HorseScanSeconds;
        foreach (var horse in sight.World.FindObjectsOfType<Horse>())
            _horseLevels.TryAdd(horse, horse.HorseData.Level);
    }

    private void Count(IStatUpgradePath? path, ref int was, int now)
    {
        for (; was < now; was++)
        {
            if (path != null && path.CanUpgradeToLevel(was + 1)) Spent += path.GetPriceForLevel(was + 1);
            PlayerUpgrades++;
        }
        was = now;
    }
}
