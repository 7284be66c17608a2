using Hoofhaven.Engine.Diagnostics;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Autoplay;

/// <summary>
/// What the headless player wants to do next: walk to <see cref="Target"/> and stand there
/// (within <see cref="Arrive"/>), or click the screen at <see cref="ClickAt"/>.
/// A sticky goal is kept while its rule still picks the same subject, so a payment or a meal is
/// not left half-way because something of higher priority came up.
/// </summary>
public readonly record struct AutoplayGoal(string Rule, object Subject, Vector3 Target, float Arrive = AutoplayGoal.DefaultArrive, bool Sticky = false, Vector2? ClickAt = null)
{
    public const float DefaultArrive = 0.35f;

    public static AutoplayGoal Click(string rule, object subject, Vector2 at) => new(rule, subject, default, 0f, false, at);
}

/// <summary>One decision of the headless player; the player asks its rules in priority order.</summary>
public interface IAutoplayRule
{
    string Name { get; }
    bool TryChoose(AutoplaySight sight, out AutoplayGoal goal);
}

/// <summary>The title waits for a touch anywhere: touch the middle of the screen.</summary>
public sealed class StartFromTitleRule : IAutoplayRule
{
    public string Name => "start";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var title = sight.Title;
        if (title == null || title.IsDestroyed || !title.IsInteractable || title.GameStarted || title.State != Menu.States.Shown) return false;
        goal = AutoplayGoal.Click(Name, title, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        return true;
    }
}

/// <summary>The offline-income popup: press its claim button.</summary>
public sealed class ClaimIncomeRule : IAutoplayRule
{
    public string Name => "claim";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var popup = sight.ClaimPopup;
        if (popup == null || popup.IsDestroyed || popup.State != Menu.States.Shown) return false;
        if (popup.ClaimButton is not { IsInteractableInHierarchy: true } button) return false;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) return false;
        goal = AutoplayGoal.Click(Name, popup, rect.Center);
        return true;
    }
}

/// <summary>A house advertisement that has run its time: press its close button (a rewarded one ends by itself).</summary>
public sealed class CloseAdRule : IAutoplayRule
{
    public string Name => "close ad";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        foreach (var card in sight.AdCards)
        {
            if (card.IsDestroyed || card.Rewarded || card.State != Menu.States.Shown) continue;
            if (card.CloseButton is not { IsInteractableInHierarchy: true } button) continue;
            var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
            if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) continue;
            goal = AutoplayGoal.Click(Name, card, rect.Center);
            return true;
        }
        return false;
    }
}

/// <summary>A service card asking something (such as a rating): answer with its quiet choice, "Not now", and play on.</summary>
public sealed class DeclineDialogRule : IAutoplayRule
{
    public string Name => "not now";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        foreach (var dialog in sight.Dialogs)
        {
            if (dialog.IsDestroyed || dialog.State != Menu.States.Shown) continue;
            if (dialog.Secondary is not { IsInteractableInHierarchy: true } button) continue;
            var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
            if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) continue;
            goal = AutoplayGoal.Click(Name, dialog, rect.Center);
            return true;
        }
        return false;
    }
}

/// <summary>Walk onto the nearest pile with money in it (the starter money counts).</summary>
public sealed class CollectMoneyRule : IAutoplayRule
{
    public string Name => "collect";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var starter = sight.Nearest(sight.StarterPiles, AutoplaySight.IsWaiting, p => p.Transform.Position);
        if (starter != null)
        {
            goal = new AutoplayGoal(Name, starter, starter.Transform.Position);
            return true;
        }
        var pile = sight.Nearest(sight.Piles, AutoplaySight.HasMoney, p => p.PlayerDetector!.Transform.Position);
        if (pile == null) return false;
        goal = new AutoplayGoal(Name, pile, pile.PlayerDetector!.Transform.Position);
        return true;
    }
}

/// <summary>Pay into the cheapest purchase zone (box, farm, area) the wallet can pay in full.</summary>
public sealed class BuyNextRule : IAutoplayRule
{
    /// <summary>Game seconds one purchase may take before the player gives up on it for a while.</summary>
    public const float GiveUpSeconds = 60f, RetrySeconds = 300f;

    // A zone that takes no money (out of reach, or refusing payments) must not hold the player for ever.
    private Unlockable? _target;
    private int _targetRemaining;
    private float _since;
    private readonly Dictionary<Unlockable, float> _skipUntil = new();

    public string Name => "buy";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var now = sight.World.Time.Time;
        Unlockable? best = null;
        foreach (var u in sight.Purchases)
        {
            if (!AutoplaySight.IsForSale(u) || u.RemainingPrice > sight.Money) continue;
            if (_skipUntil.TryGetValue(u, out var until) && now < until) continue;
            if (best == null || u.RemainingPrice < best.RemainingPrice) best = u;
        }
        if (best == null) return false;
        if (best != _target || best.RemainingPrice != _targetRemaining)
        {
            _target = best;
            _targetRemaining = best.RemainingPrice;
            _since = now;
        }
        else if (now - _since > GiveUpSeconds)
        {
            Log.Warning($"Autoplay : {best.GameObject.Name} took no money for {GiveUpSeconds:0} s; trying other things for {RetrySeconds:0} s.");
            _skipUntil[best] = now + RetrySeconds;
            _target = null;
            return false;
        }
        goal = new AutoplayGoal(Name, best, best.BuyDetector!.Transform.Position, Sticky: true);
        return true;
    }
}

/// <summary>Raise a renting desk's level when the wallet pays the whole step.</summary>
public sealed class UpgradeDeskRule : IAutoplayRule
{
    public string Name => "upgrade desk";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        foreach (var desk in sight.Desks)
        {
            var zone = desk.UpgradableZone;
            if (zone == null || !AutoplaySight.IsUpgradable(zone) || zone.RemainingPrice > sight.Money) continue;
            goal = new AutoplayGoal(Name, zone, zone.Detector!.GameObject.Transform.Position, Sticky: true);
            return true;
        }
        return false;
    }
}

/*
 * A horse walking behind the player goes where it is wanted: a dirty one to a free washing
 * station when there is one, otherwise to a desk whose head client waits; with no desk ready the
 * player waits by the nearest desk.
 */
public sealed class DeliverHorseRule : IAutoplayRule
{
    /// <summary>How far past a horse zone's centre the player stands, so the horse behind him ends up in it.</summary>
    public const float PastZone = 1.5f;

    /// <summary>Seconds at a washing zone that does not take the horse before it goes to a desk instead.</summary>
    public const float WashGiveUpSeconds = 20f;

    private IAutoplayHorse? _washTried;
    private float _washSince;

    /// <summary>How much farther than the nearest waiting desk the player walks to spread the horses.</summary>
    public const float DetourMetres = 15f;

    private IAutoplayHorse? _deskFor;
    private ClientDesk? _desk;
    private readonly Dictionary<ClientDesk, float> _lastSent = new();

    public string Name => "deliver";

    /*
     * Each new horse goes to the waiting desk that was sent one longest ago, among those not much
     * farther than the nearest (the nearest among equals), so every open area gets its riders;
     * a desk never sent a horse is worth any walk, so a far area gets its first rider early too.
     * The horse keeps its desk while that one waits.
     */
    private ClientDesk? DeskFor(AutoplaySight sight, IAutoplayHorse horse)
    {
        if (ReferenceEquals(horse, _deskFor) && _desk != null && AutoplaySight.IsTakingHorses(_desk)) return _desk;
        var nearest = float.PositiveInfinity;
        foreach (var d in sight.Desks)
            if (AutoplaySight.IsTakingHorses(d)) nearest = MathF.Min(nearest, MathX.DistanceXZ(sight.PlayerPosition, d.HorseDetector!.GameObject.Transform.Position));
        ClientDesk? best = null;
        float bestSent = float.PositiveInfinity, bestD = float.PositiveInfinity;
        foreach (var d in sight.Desks)
        {
            if (!AutoplaySight.IsTakingHorses(d)) continue;
            var dist = MathX.DistanceXZ(sight.PlayerPosition, d.HorseDetector!.GameObject.Transform.Position);
            var served = _lastSent.TryGetValue(d, out var at);
            // A far desk is not worth the walk while a near one waits, once it has had a horse.
            if (served && dist > nearest + DetourMetres) continue;
            var sent = served ? at : float.NegativeInfinity;
            if (sent < bestSent || sent == bestSent && dist < bestD)
            {
                best = d;
                bestSent = sent;
                bestD = dist;
            }
        }
        _deskFor = horse;
        _desk = best;
        if (best != null) _lastSent[best] = sight.World.Time.Time;
        return best;
    }

    private bool WashGivenUp(AutoplaySight sight, IAutoplayHorse horse)
    {
        var now = sight.World.Time.Time;
        if (!ReferenceEquals(_washTried, horse))
        {
            _washTried = horse;
            _washSince = now;
        }
        return now - _washSince > WashGiveUpSeconds;
    }

    // The washing zone looks for the horse, which stops a body length behind the player.
    public static Vector3 PastCentre(Vector3 centre, Vector3 horse)
    {
        var d = new Vector3(centre.X - horse.X, 0f, centre.Z - horse.Z);
        return d.LengthSquared() < 0.25f ? centre : centre + Vector3.Normalize(d) * PastZone;
    }

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var horse = sight.FollowingHorse();
        if (horse == null)
        {
            _washTried = null;
            return false;
        }
        if (horse.Dirty && sight.OpenWashingZone() is { } wash && !WashGivenUp(sight, horse))
        {
            goal = new AutoplayGoal("wash", horse, PastCentre(wash.HorseDetector!.GameObject.Transform.Position, horse.Position), Sticky: true);
            return true;
        }
        var desk = DeskFor(sight, horse)
                   ?? sight.Nearest(sight.Desks, d => d is { IsDestroyed: false } && d.HorseDetector != null, d => d.HorseDetector!.GameObject.Transform.Position);
        if (desk == null) return false;
        goal = new AutoplayGoal(Name, horse, desk.HorseDetector!.GameObject.Transform.Position, Sticky: true);
        return true;
    }
}

/*
 * Hungry horses first get their food: carrying it, stand in the nearest hungry horse's feed zone;
 * otherwise fill the stack at a ripe crop of that food (as much as the hungry horses of that food
 * still need), and throw unwanted food away when the stack is full of it. Only horses whose food
 * a bought farm grows are fetched for; one whose farm is still for sale waits until it is bought.
 */
public sealed class FeedHorsesRule : IAutoplayRule
{
    private static Crop? RipeCrop(AutoplaySight sight, Hoofhaven.Game.Resources.Resource.EType kind) =>
        sight.Nearest(sight.Crops, kind, static (c, k) => AutoplaySight.IsRipe(c) && AutoplaySight.KindOf(c) == k, static c => c.Trigger!.Transform.Position);

    // The horse whose food is being fetched. Kept until it is fed, so a walker half-way between
    // two farms does not turn back each time another hungry horse becomes the nearest.
    private IAutoplayHorse? _serving;

    public string Name => "feed";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        IAutoplayHorse? nearestFed = null, nearestHungry = null;
        float fedD = float.MaxValue, hungryD = float.MaxValue;
        var from = sight.PlayerPosition;
        var servingStillHungry = false;
        foreach (var h in sight.Horses)
        {
            if (h.Need != AutoplayHorseNeed.Hungry) continue;
            var d = Vector3.DistanceSquared(from, h.FeedSpot);
            if (sight.Carried(h.Food) > 0 && d < fedD) { fedD = d; nearestFed = h; }
            // A horse whose food no bought farm grows can't be served yet; serving it would starve the rest.
            if (!sight.Grows(h.Food)) continue;
            if (ReferenceEquals(h, _serving)) servingStillHungry = true;
            if (d < hungryD) { hungryD = d; nearestHungry = h; }
        }
        if (nearestFed != null)
        {
            goal = new AutoplayGoal(Name, nearestFed, nearestFed.FeedSpot, Sticky: true);
            return true;
        }
        if (servingStillHungry) nearestHungry = _serving;
        _serving = nearestHungry;
        if (nearestHungry == null) return false;

        var kind = nearestHungry.Food;
        if (!sight.StackHasRoom && sight.StackCount > 0)
        {
            var dump = sight.Nearest(sight.Dumpsters, d => AutoplaySight.IsLive(d.Trigger), d => d.Trigger!.Transform.Position);
            if (dump == null) return false;
            goal = new AutoplayGoal("dump", dump, dump.Trigger!.Transform.Position);
            return true;
        }
        var crop = RipeCrop(sight, kind);
        if (crop == null) return false;
        goal = new AutoplayGoal("harvest", crop, crop.Trigger!.Transform.Position);
        return true;
    }
}

/*
 * A farm tutorial shuts every other crop and keeps horses in their boxes until its food has been
 * pulled up once: walk through that field (throwing the stack away first when it is full).
 */
public sealed class FarmTutorialRule : IAutoplayRule
{
    public string Name => "farm tutorial";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        if (!TutorialManager.Active(TutorialFlags.carrots | TutorialFlags.apples | TutorialFlags.candy)) return false;
        if (!sight.StackHasRoom && sight.StackCount > 0)
        {
            var dump = sight.Nearest(sight.Dumpsters, d => AutoplaySight.IsLive(d.Trigger), d => d.Trigger!.Transform.Position);
            if (dump == null) return false;
            goal = new AutoplayGoal("dump", dump, dump.Trigger!.Transform.Position);
            return true;
        }
        // Only the tutorial's food passes IsRipe while it runs.
        var crop = sight.Nearest(sight.Crops, AutoplaySight.IsRipe, static c => c.Trigger!.Transform.Position);
        if (crop == null) return false;
        goal = new AutoplayGoal(Name, crop, crop.Trigger!.Transform.Position);
        return true;
    }
}

/// <summary>Take the nearest ready horse out of its box when there is somewhere to bring it.</summary>
public sealed class LeadReadyHorseRule : IAutoplayRule
{
    public string Name => "lead";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        if (!sight.PlayerCanTakeHorse || sight.Desks.Count == 0 && sight.OpenWashingZone() == null) return false;
        IAutoplayHorse? best = null;
        var bestD = float.MaxValue;
        foreach (var h in sight.Horses)
        {
            if (h.Need != AutoplayHorseNeed.Ready) continue;
            var d = Vector3.DistanceSquared(sight.PlayerPosition, h.FollowSpot);
            if (d < bestD) { bestD = d; best = h; }
        }
        if (best == null) return false;
        goal = new AutoplayGoal(Name, best, best.FollowSpot, Sticky: true);
        return true;
    }
}

/// <summary>With a hungry horse whose crop is still growing, wait by that farm.</summary>
public sealed class WaitForCropRule : IAutoplayRule
{
    public string Name => "wait for crop";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        foreach (var h in sight.Horses)
        {
            if (h.Need != AutoplayHorseNeed.Hungry) continue;
            var crop = sight.Nearest(sight.Crops, h.Food, static (c, k) => c.Farm is { IsBought: true } && AutoplaySight.KindOf(c) == k, static c => c.Transform.Position);
            if (crop == null) continue;
            // Beside the crop, not on it: the zone must be entered anew once the plant is back.
            goal = new AutoplayGoal(Name, crop, crop.Transform.Position + new Vector3(1.5f, 0, 0), Arrive: 1f);
            return true;
        }
        return false;
    }
}

public static class AutoplayRules
{
    /// <summary>The play order: screens first, a ride under way, then money, purchases, outings, horses in hand, meals, horses to lead, and upgrades when no horse waits.</summary>
    public static IAutoplayRule[] Default(bool hireWorkers = true, bool buyUpgrades = true, bool travel = true) => new IAutoplayRule[]
    {
        new StartFromTitleRule(),
        new ClaimIncomeRule(),
        new CloseAdRule(),
        new DeclineDialogRule(),
        new WorkerMenuRule(),
        new UpgradeMenusRule(),
        travel ? new TravelOnRule() : new NeverRule(),
        new RideRule(),
        new StyleHorseRule(),
        new CollectMoneyRule(),
        new BuyNextRule(),
        new UpgradeDeskRule(),
        new UpgradeHorseRule(tutorial: true),
        new MeditateRule(),
        new BreedRule(),
        new DeliverHorseRule(),
        // Upgrades with no horse in hand, one visit at a time (they keep their own pace).
        buyUpgrades ? new UpgradeHorseRule(tutorial: false) : new NeverRule(),
        buyUpgrades ? new UpgradePlayerRule() : new NeverRule(),
        // Hires wait while a horse is in hand: the walk to the worker area must not strand a delivery.
        hireWorkers ? new HireWorkerRule() : new NeverRule(),
        new FarmTutorialRule(),
        new FeedHorsesRule(),
        new LeadReadyHorseRule(),
        // Area levels only when nothing else calls: they must not hold up the rentals that pay for them.
        new UpgradeZoneRule(),
        new WaitForCropRule(),
    };
}

/// <summary>A rule left out of a session.</summary>
public sealed class NeverRule : IAutoplayRule
{
    public string Name => "never";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        return false;
    }
}
