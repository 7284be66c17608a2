using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Autoplay;

/*
 * Money to spare goes into an area's next level (washing, meditation, styling): a level is paid
 * when the wallet covers it and still covers the cheapest purchase on sale, so boxes and areas
 * keep coming first. Desks have their own rule.
 */
public sealed class UpgradeZoneRule : IAutoplayRule
{
    public string Name => "upgrade zone";
    /// <summary>Zone levels whose payment this rule started.</summary>
    public int Started { get; private set; }

    private UpgradableZone? _current;

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var reserve = 0;
        foreach (var u in sight.Purchases)
            if (AutoplaySight.IsForSale(u) && (reserve == 0 || u.RemainingPrice < reserve)) reserve = u.RemainingPrice;
        UpgradableZone? best = null;
        foreach (var z in sight.Upgrades)
        {
            if (!AutoplaySight.IsUpgradable(z) || z.GetComponentInParent<ClientDesk>() != null) continue;
            // The one being paid stays chosen until paid: its remaining price shrinks as it goes.
            var spare = ReferenceEquals(z, _current) ? sight.Money >= 1 : z.RemainingPrice + reserve <= sight.Money;
            if (!spare) continue;
            if (ReferenceEquals(z, _current) || best == null || z.RemainingPrice < best.RemainingPrice) best = z;
            if (ReferenceEquals(z, _current)) break;
        }
        if (best == null)
        {
            _current = null;
            return false;
        }
        if (!ReferenceEquals(best, _current)) Started++;
        _current = best;
        goal = new AutoplayGoal(Name, best, best.Detector!.GameObject.Transform.Position, Sticky: true);
        return true;
    }
}

/*
 * Now and then a horse is styled: fetch a ready horse, lead it onto the styling stand, and in the
 * menu click a style, a colour and a hat where the stand offers them (picked round the catalogue
 * from one visit to the next), then done. The horse walks home by itself.
 */
public sealed class StyleHorseRule : AutoplayOuting
{
    private enum Step { None, Fetch, Lead, Menu }

    /// <summary>Seconds between two clicks in the menu, longer than the player's own click spacing.</summary>
    public const float ClickSpacing = 0.6f;

    private Step _step;
    private int _picks;
    private int _visit;
    private float _clickAfter;

    // A side pleasure: the first one too waits a full period after the stand is first seen open.
    public StyleHorseRule() : base(everySeconds: 300f) => FirstAfterSeconds = 300f;

    public override string Name => "style";

    /// <summary>A styling is on screen, its menu waiting for picks.</summary>
    public static bool MenuUp() =>
        MenuManager.Instance?.MenuList.CustomizationMenu is { IsDisplayed: true } menu && menu.CustomizationZone is { Customizing: true };

    private static CustomizationZone? OpenStand(AutoplaySight sight)
    {
        foreach (var u in sight.Purchases)
            if (u is CustomizationZone { IsDestroyed: false, IsBought: true, Customizing: false } z && AutoplaySight.IsLive(z.HorseDetector)) return z;
        return null;
    }

    public override bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var menu = MenuManager.Instance?.MenuList.CustomizationMenu;
        // A horse that tagged along onto the stand on the way somewhere opened the menu: finish that styling.
        if (_step == Step.None && MenuUp())
        {
            _step = Step.Menu;
            _picks = 0;
            NextStep(sight);
        }
        if (_step == Step.None)
        {
            var stand = OpenStand(sight);
            if (stand == null || !Due(sight, CustomizationZone.Tutorial)) return false;
            var horse = NearestReady(sight, sadOnly: false);
            if (horse == null) return false;
            Begin(sight, horse);
            _step = Step.Fetch;
            _picks = 0;
        }

        var h = _horse!;
        if (_step == Step.Menu) return Menu(sight, menu, out goal);
        if (menu is { IsDisplayed: true } && menu.CustomizationZone is { Customizing: true })
        {
            _step = Step.Menu;
            NextStep(sight);
            return Menu(sight, menu, out goal);
        }
        var zone = OpenStand(sight);
        if (zone == null || TimedOut(sight)) return GiveUp(sight);
        if (_step == Step.Fetch)
        {
            if (h.Need == AutoplayHorseNeed.Following) { _step = Step.Lead; NextStep(sight); }
            else if (h.Need != AutoplayHorseNeed.Ready) return GiveUp(sight);
            else
            {
                goal = new AutoplayGoal(Name, h, h.FollowSpot, Sticky: true);
                return true;
            }
        }
        if (h.Need != AutoplayHorseNeed.Following) return GiveUp(sight);
        var centre = AutoplaySight.ZoneCentre(zone.HorseDetector!);
        goal = new AutoplayGoal(Name, h, centre, Sticky: true);
        return true;
    }

    // In the menu: one click per row on offer, then done; the clicks wait for the menu to be still.
    private bool Menu(AutoplaySight sight, CustomizationMenu? menu, out AutoplayGoal goal)
    {
        goal = default;
        if (menu == null || !menu.IsDisplayed)
        {
            _step = Step.None;
            _visit++;
            End(sight, done: true);
            return false;
        }
        var now = sight.World.Time.UnscaledTime;
        // A service dialog (the rating prompt) that came up over the menu is answered "not now" first.
        if (now >= _clickAfter && sight.World.FindObjectOfType<Hoofhaven.Toolkit.Ads.ServiceDialog>() is { State: Hoofhaven.Toolkit.Menus.Menu.States.Shown } dialog
            && (dialog.Secondary ?? dialog.Primary) is { } answer && TryClickAt(answer, out var dialogAt))
        {
            _clickAfter = now + ClickSpacing;
            goal = AutoplayGoal.Click("style dialog", dialog, dialogAt);
            return true;
        }
        if (menu.State != Hoofhaven.Toolkit.Menus.Menu.States.Shown || now < _clickAfter) return Wait(menu, out goal);
        while (_picks < Rows && Row(menu, _picks).Count == 0) _picks++;
        Button? target;
        if (_picks < Rows)
        {
            var row = Row(menu, _picks);
            target = Pickable(row, _visit + 1 + _picks * 3);
            _picks++;
        }
        else target = menu.DoneBtn;
        if (target == null || !TryClickAt(target, out var at)) return Wait(menu, out goal);
        _clickAfter = now + ClickSpacing;
        goal = AutoplayGoal.Click(Name, menu, at);
        return true;
    }

    private const int Rows = 3;

    private static IReadOnlyList<StyleMenuItem> Row(CustomizationMenu menu, int i) => i switch
    {
        0 => menu.StyleItems,
        1 => menu.ColorItems,
        _ => menu.HatItems,
    };

    private static bool Wait(CustomizationMenu menu, out AutoplayGoal goal)
    {
        goal = new AutoplayGoal("style wait", menu, default, float.MaxValue);
        return true;
    }

    // The first entry from `from` on that takes a click (a locked one may wait for a video).
    private static Button? Pickable(IReadOnlyList<StyleMenuItem> row, int from)
    {
        for (var k = 0; k < row.Count; k++)
            if (row[(from + k) % row.Count].Button is { IsInteractableInHierarchy: true } b && !row[(from + k) % row.Count].Locked) return b;
        return null;
    }

    private static bool TryClickAt(Button button, out Vector2 at)
    {
        at = default;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) return false;
        at = rect.Center;
        return true;
    }

    private bool GiveUp(AutoplaySight sight)
    {
        _step = Step.None;
        End(sight, done: false);
        return false;
    }
}
