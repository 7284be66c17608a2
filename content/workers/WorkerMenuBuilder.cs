/*
 * Builds the hiring menu's widget tree once and leaves the card texts blank for other code to
 * fill. Build makes the panel, then per worker kind a tab button, a page and a row of cards,
 * handing the cards to the menu's InfoUIs and the tabs to its Tabs. Card wires each widget into a
 * WorkerInfoUI and attaches a WorkerCardView to it. From then on that view reads the card's status
 * text and button state each frame and recolours them when they change.
 */
using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Workers;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.Workers;

/*
 * The hiring menu: a panel with three tabs (feeders, renters, washers; the washers' tab waits for
 * washing), and under each a row of cards, as many as the most workers of that kind any ranch
 * offers. A card shows the worker's portrait in a round frame, its name, its status and its price
 * button.
 */
public static class WorkerMenuBuilder
{
    public static readonly Vector2 PanelSize = new(940, 580);
    public static readonly Vector2 CardSize = new(250, 360);
    public const float CardGap = 30f;
    public const float PortraitSize = 150f;
    public static readonly Rgba HiredColor = new(70, 160, 60);
    public static readonly Rgba FrameColor = new(200, 232, 248);

    /// <summary>
    /// Without a catalog the data file is read here. If that read fails the catalog is empty, and
    /// each tab still gets one card.
    /// </summary>
    public static WorkerMenu Build(Transform parent, WorkerCatalog? catalog = null)
    {
        catalog ??= WorkerCatalog.Load();
        var menu = UiBuilder.Menu<WorkerMenu>(parent, "WorkerMenu", out var body);
        menu.TransitionIn = MenuBuilder.PopIn();
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        Fill(body.Transform, "Dim", UiPalette.Dim);
        var panel = Panel(body.Transform, "Panel", Center, Vector2.Zero, PanelSize);
        Label(panel.Transform, "Heading", "Hire workers", LabelStyle.Heading, new Vector2(600, 56), Top, new Vector2(0, -26));
        menu.CloseButton = ChunkyButton(panel.Transform, "CloseButton", "Close", ButtonRole.Info, TopRight, new Vector2(-20, -20), new Vector2(140, 60));

        var kinds = new[] { (WorkerType.Feeder, "Feeders", false), (WorkerType.Renter, "Renters", false), (WorkerType.Washer, "Washers", true) };
        for (var k = 0; k < kinds.Length; k++)
        {
            var (type, caption, lockedBehindWashing) = kinds[k];
            var button = ChunkyButton(panel.Transform, caption + "Tab", caption, ButtonRole.Info, Top, new Vector2((k - 1) * 230f, -96), new Vector2(210, 64));
            var page = Placed(panel.Transform, caption + "Page", Bottom, new Vector2(0, 34), new Vector2(PanelSize.X - 60, CardSize.Y));
            // Counts the kind's workers per ranch and keeps the largest count, so one row of cards
            // can serve every ranch. With two feeders on one ranch and three on another, n is 3. A
            // kind nobody offers gives 1.
            var n = Math.Max(1, catalog.Workers.Where(w => WorkerCatalog.TryType(w.Type, out var t) && t == type).GroupBy(w => w.Ranch).Select(g => g.Count()).DefaultIfEmpty(1).Max());
            for (var i = 0; i < n; i++)
            {
                // Centres the row on the page: with n = 3 the cards sit at -280, 0 and 280,
                // spanning 810 of the page's 880 width.
                var x = (i - (n - 1) / 2f) * (CardSize.X + CardGap);
                menu.InfoUIs.Of(type).Add(Card(page.Transform, caption + "Card" + i, new Vector2(x, 0)));
            }
            menu.Tabs.Add(new WorkerMenu.Tab { Button = button, Content = page.GameObject, LockedBehindWashing = lockedBehindWashing });
        }
        menu.TabSelected = UiPalette.Honey;
        menu.TabUnselected = UiPalette.Info;
        menu.TabDisabled = UiPalette.Unavailable;
        return menu;
    }

    private static WorkerInfoUI Card(Transform page, string name, Vector2 at)
    {
        var card = Placed(page, name, Center, at, CardSize);
        var face = Fill(card.Transform, "Face", new Rgba(255, 255, 255), UiSprites.PanelRounded);
        face.CornerRadius = 22f;
        var ui = card.GameObject.AddComponent<WorkerInfoUI>();
        // The frame is 12 larger than the portrait and starts 6 higher, which leaves an even rim
        // of 6 around it. Change both offsets together.
        var frame = Icon(card.Transform, "Frame", "", Top, new Vector2(0, -16), new Vector2(PortraitSize + 12, PortraitSize + 12));
        frame.Color = FrameColor;
        frame.CornerRadius = 999f;
        frame.Sprite = UiSprites.PanelRounded;
        ui.Portrait = Icon(card.Transform, "Portrait", "", Top, new Vector2(0, -22), new Vector2(PortraitSize, PortraitSize));
        ui.NameText = Label(card.Transform, "Name", "", LabelStyle.Heading, new Vector2(CardSize.X - 20, 40), Top, new Vector2(0, -184));
        ui.StatusText = Label(card.Transform, "Status", "", LabelStyle.OnPanel, new Vector2(CardSize.X - 20, 34), Top, new Vector2(0, -226));
        ui.RecruitButton = ChunkyButton(card.Transform, "RecruitButton", "", ButtonRole.Buy, Bottom, new Vector2(0, 18), new Vector2(200, 64));
        // The button is made with an empty caption, and its own label becomes the price text.
        // Inactive children are searched too, so the label is found even while hidden.
        ui.PriceText = ui.RecruitButton.GetComponentInChildren<Text>(includeInactive: true);
        card.GameObject.AddComponent<WorkerCardView>().Card = ui;
        return ui;
    }
}

/// <summary>Colours a card by what it says: its status green once hired and grey while locked, its button grey while it can not be pressed.</summary>
public sealed class WorkerCardView : Component
{
    public WorkerInfoUI? Card;
    private string _shown = "";
    /// <summary>
    /// Last painted button state, 1 or 0. The initial -1 matches neither, so the first pass with a
    /// button face always paints.
    /// </summary>
    private int _pressable = -1;

    protected override void LateUpdate()
    {
        if (Card?.RecruitButton is { TargetGraphic: { } face } button && (button.Interactable ? 1 : 0) != _pressable)
        {
            _pressable = button.Interactable ? 1 : 0;
            var color = button.Interactable ? UiPalette.Buy : UiPalette.Unavailable;
            face.Color = color;
            button.DisabledColor = Rgba.White;
            // The edge is found by its child name "Edge"; a child under another name keeps its old
            // colour without any error.
            foreach (var child in button.Transform.Children)
                if (child.GameObject.Name == "Edge" && child.GameObject.GetComponent<Image>() is { } edge) edge.Color = UiPalette.Darker(color);
        }
        // Returns when the status text is unchanged, so anything that must run each frame belongs
        // above this line.
        if (Card?.StatusText is not { } status || status.Value == _shown) return;
        _shown = status.Value;
        status.Color = _shown == WorkerInfoUI.Hired ? WorkerMenuBuilder.HiredColor : _shown == WorkerInfoUI.Locked ? UiPalette.Unavailable : UiPalette.TextDark;
        status.Bold = _shown != WorkerInfoUI.Locked;
    }
}
