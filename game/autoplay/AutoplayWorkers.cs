using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Workers;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Autoplay;

/*
 * Hiring, as a person would: with money for a worker who can be hired, walk into the worker
 * area's ring; in the menu, open the tab of the cheapest affordable worker and press its button;
 * with nothing left to afford, close the menu.
 */
public sealed class HireWorkerRule : IAutoplayRule
{
    /// <summary>Seconds before walking back after a visit to the menu that hired nobody.</summary>
    public const float RetrySeconds = 30f;
    /// <summary>Seconds between two hires: one worker at a time, so the rentals that pay for them go on.</summary>
    public const float HireGapSeconds = 120f;

    private bool _visiting;
    private long _spentWhenOpened;
    private float _notBefore = float.NegativeInfinity;

    public string Name => "hire";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var menu = MenuManager.Instance?.MenuList.WorkerMenu;
        var now = sight.World.Time.Time;
        if (menu != null && menu.IsDisplayed)
        {
            if (!_visiting) _spentWhenOpened = WorkerHiring.SpentThisSession;
            _visiting = true;
            return false;
        }
        if (_visiting)
        {
            _visiting = false;
            _notBefore = now + (WorkerHiring.SpentThisSession == _spentWhenOpened ? RetrySeconds : HireGapSeconds);
        }
        if (now < _notBefore) return false;
        // Worker areas are purchases too: the sight already lists them.
        foreach (var u in sight.Purchases)
        {
            if (u is not WorkerArea area || area.IsDestroyed || !area.IsUnlocked || area.MenuDetector is not { } zone || !zone.GameObject.ActiveInHierarchy) continue;
            if (Cheapest(area.Workers, sight.Money) == null) continue;
            goal = new AutoplayGoal(Name, area, zone.Transform.Position);
            return true;
        }
        return false;
    }

    /// <summary>The cheapest worker that can be hired now for <paramref name="money"/>; none if there is none.</summary>
    public static WorkerData? Cheapest(WorkerDatas workers, int money)
    {
        WorkerData? best = null;
        var list = workers.WorkerDataList;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.IsUnlocked() || !w.Unlockable || w.Price > money) continue;
            // The washers' page opens with washing.
            if (w.Type == WorkerType.Washer && !WorkerMenu.WashingOpen) continue;
            if (best == null || w.Price < best.Price) best = w;
        }
        return best;
    }
}

/// <summary>In the open hiring menu: press what hires the cheapest affordable worker, or close the menu.</summary>
public sealed class WorkerMenuRule : IAutoplayRule
{
    public string Name => "hire menu";

    public bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var menu = MenuManager.Instance?.MenuList.WorkerMenu;
        if (menu == null || menu.State != Menu.States.Shown || menu.WorkerArea == null) return false;
        var money = menu.PlayerWallet?.Money ?? 0;
        var pick = HireWorkerRule.Cheapest(menu.WorkerArea.Workers, money);
        if (pick != null)
        {
            var tab = (int)pick.Type;
            if (tab < menu.Tabs.Count && menu.CurrentTab != tab && menu.Tabs[tab].Button is { } tabButton && WorkerMenu.TabOpen(menu.Tabs[tab]))
                return ClickOn(tabButton, menu, out goal);
            foreach (var card in menu.InfoUIs.Of(pick.Type))
                if (ReferenceEquals(card.Worker, pick) && card.RecruitButton is { IsInteractableInHierarchy: true } recruit)
                    return ClickOn(recruit, menu, out goal);
        }
        return menu.CloseButton != null && ClickOn(menu.CloseButton, menu, out goal);
    }

    private bool ClickOn(Button button, object subject, out AutoplayGoal goal)
    {
        goal = default;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic == null || !UiSystem.TryGetScreenRect(graphic.RectTransform, out var rect, out _)) return false;
        goal = AutoplayGoal.Click(Name, subject, rect.Center);
        return true;
    }
}
