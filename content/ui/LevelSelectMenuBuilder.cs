/*
 * Builds the ranch select menu, its row templates and the map button on the HUD. Build makes the
 * empty list, the two templates and one data record per entry of the Ranches table, from which the
 * menu later fills its rows. The same table gives the badge colours, which LevelIconTint looks up
 * when a copied row starts. BuildHudButton stands apart from Build and needs a HUD whose body is
 * already built.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/*
 * The ranch select menu and the HUD's map button. The menu is a panel of rows, one per ranch in
 * order: the row templates (open ranch, locked ranch) live inactive under the menu and are copied
 * into the list each time it opens. The map button sits under the book button on the left.
 */
public static class LevelSelectMenuBuilder
{
    public const string MapIcon = UiSprites.IconMap;
    /// <summary>
    /// Shared by the list, both templates and their holder, so an open and a locked row take the
    /// same room.
    /// </summary>
    public static readonly Vector2 RowSize = new(660, 112);

    /// <summary>The ranches the menu lists, in order, with their names and badge colours.</summary>
    public static readonly (Ranch Level, string Name, Rgba Badge)[] Ranches =
    {
        (Ranch.ranch1, "Meadow Ranch", new Rgba(118, 190, 92)),
        (Ranch.ranch2, "Snowy Ranch", new Rgba(190, 222, 246)),
        (Ranch.ranch3, "Cloud Ranch", new Rgba(200, 176, 240)),
    };

    public static LevelSelectMenu Build(Transform parent)
    {
        var menu = Menu<LevelSelectMenu>(parent, "LevelSelectMenu", out var body);
        menu.TransitionIn = MenuBuilder.PopIn();
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        Fill(body.Transform, "Dim", UiPalette.Dim);
        var panel = Panel(body.Transform, "Panel", Center, new Vector2(0, 14), new Vector2(740, 580));
        Label(panel.Transform, "Heading", "Your ranches", LabelStyle.Heading, new Vector2(600, 56), Top, new Vector2(0, -26));

        // The height is worked out for three rows: 3 × 112 + 2 × 14 = 364. The list then ends 460
        // below the panel's top and leaves 32 above the close button. A fourth ranch needs a
        // taller list and panel.
        var list = Placed(panel.Transform, "Items", Top, new Vector2(0, -96), new Vector2(RowSize.X, 3 * RowSize.Y + 2 * 14));
        var layout = list.GameObject.AddComponent<LinearLayoutGroup>();
        layout.Horizontal = false;
        layout.Spacing = 14f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        menu.LevelMenuItemsContainer = list.Transform;

        var templates = Placed(panel.Transform, "Templates", Center, Vector2.Zero, RowSize);
        menu.LevelMenuItemTemplate = BuildItem(templates.Transform);
        menu.LockedLevelMenuItem = BuildLocked(templates.Transform);
        // Only the holder is switched off. The templates keep their own active state, so they stay
        // hidden here while a copy put under the list shows at once.
        templates.GameObject.SetActive(false);

        // The table's order becomes the order of the rows. The colour is left out here because
        // LevelIconTint reads it from the table by itself.
        foreach (var (level, name, _) in Ranches)
            menu.LevelMenuItemsData.Add(new LevelMenuData { Level = level, Name = name, Icon = "" });
        menu.CloseButton = ChunkyButton(panel.Transform, "CloseButton", "Close", ButtonRole.Info, Bottom, new Vector2(0, 22), new Vector2(220, 66));
        return menu;
    }

    /// <summary>
    /// The row carries two sets of texts, one for a ranch the player can go to and one for the
    /// ranch they are in. Both fill the same space, so only one of them may be visible at a time.
    /// </summary>
    private static LevelSelectMenuItem BuildItem(Transform parent)
    {
        var row = Placed(parent, "LevelItem", Center, Vector2.Zero, RowSize);
        var bg = Fill(row.Transform, "Background", new Rgba(40, 112, 224), UiSprites.PanelRounded);
        bg.CornerRadius = 26f;
        var item = row.GameObject.AddComponent<LevelSelectMenuItem>();
        item.Background = bg;
        var badge = Icon(row.Transform, "Icon", "", Left, new Vector2(20, 0), new Vector2(80, 80));
        badge.CornerRadius = 20f;
        item.LevelIcon = badge;
        item.LevelAvailablePanel = Half(row.Transform, "Available", withGo: true);
        item.PlayerAlreadyInLevelPanel = Half(row.Transform, "YouAreHere", withGo: false);
        // The button hangs on the row and not on the Available half, so hiding that half does not
        // hide the button; it has to be switched separately.
        item.GoButton = ChunkyButton(row.Transform, "GoButton", "Go", ButtonRole.Buy, Right, new Vector2(-20, 0), new Vector2(130, 74));
        // Copied along with the row, so each copy colours its own badge.
        row.GameObject.AddComponent<LevelIconTint>().Item = item;
        return item;
    }

    private static MenuItemPanelReferences Half(Transform row, string name, bool withGo)
    {
        var holder = Stretched(row, name);
        // The name starts at 118, right of the badge, which ends at 100. With a Go button it may
        // run to 498, as the button begins at 660 - 20 - 130 = 510; without one it can go on to
        // 638.
        var width = withGo ? 380f : 520f;
        var refs = holder.GameObject.AddComponent<MenuItemPanelReferences>();
        refs.PanelObject = holder.GameObject;
        refs.LevelNameText = Label(holder.Transform, "Name", "", LabelStyle.OverWorld, new Vector2(width, 44), TopLeft, new Vector2(118, -10));
        refs.LevelNameText.Alignment = TextAnchor.MiddleLeft;
        refs.HorsesUnlockedText = Label(holder.Transform, "Horses", "", LabelStyle.OverWorld, new Vector2(150, 40), BottomLeft, new Vector2(118, 12));
        refs.HorsesUnlockedText.Alignment = TextAnchor.MiddleLeft;
        refs.HorsesUnlockedText.FontSize = 26f;
        // The bottom line is placed by hand: the horse count ends at 268, the icon runs from 270
        // to 306 and the money starts at 312. Widening one pushes into the next.
        Icon(holder.Transform, "CashIcon", UiSprites.IconCash, BottomLeft, new Vector2(270, 14), new Vector2(36, 36));
        refs.MoneyInLevelText = Label(holder.Transform, "Money", "", LabelStyle.Money, new Vector2(160, 40), BottomLeft, new Vector2(312, 12));
        refs.MoneyInLevelText.Alignment = TextAnchor.MiddleLeft;
        refs.MoneyInLevelText.FontSize = 28f;
        if (!withGo)
        {
            var here = Label(holder.Transform, "Here", "You are here", LabelStyle.OverWorld, new Vector2(200, 40), Right, new Vector2(-24, 0));
            here.FontSize = 26f;
        }
        return refs;
    }

    /// <summary>
    /// A locked row has a fixed text and no item component, so it is handed over as a bare object
    /// with nothing to fill in or press.
    /// </summary>
    private static GameObject BuildLocked(Transform parent)
    {
        var row = Placed(parent, "LockedItem", Center, Vector2.Zero, RowSize);
        var bg = Fill(row.Transform, "Background", UiPalette.Unavailable, UiSprites.PanelRounded);
        bg.CornerRadius = 26f;
        var label = Label(row.Transform, "Locked", "Opens when the ranch before it is full", LabelStyle.OverWorld, new Vector2(560, 50), Center, Vector2.Zero);
        label.FontSize = 30f;
        return row.GameObject;
    }

    /// <summary>The HUD's map button, under the book button; hidden until the second ranch opens.</summary>
    public static LevelSelectButton BuildHudButton(HUD hud)
    {
        // The button belongs in the HUD's safe area, found by the object name BuildHud gives it.
        // If no such child is found it falls back to the body, where the safe area no longer holds
        // it.
        var safe = hud.Body.Transform.Find("Safe") ?? hud.Body.Transform;
        // The book button starts 16 down and is 84 high, so 16 + 84 + 16 = 116 puts this one below
        // it with the same gap. Move both together.
        var holder = Placed(safe, "LevelSelect", TopLeft, new Vector2(16, -116), new Vector2(84, 84));
        var button = IconButton(holder.Transform, "LevelSelectButton", MapIcon, ButtonRole.Info, Center, Vector2.Zero, 84);
        // The component sits on the holder, so the button below it can be switched off without
        // stopping the component.
        var selector = holder.GameObject.AddComponent<LevelSelectButton>();
        selector.Button = button;
        return selector;
    }
}

/// <summary>Colours a row's badge after its ranch.</summary>
public sealed class LevelIconTint : Component
{
    public LevelSelectMenuItem? Item;

    /// <summary>
    /// Reads the level once, when the row starts, so the level must be set on a copy before then; a
    /// later change does not recolour the badge. A level missing from the table leaves the colour
    /// as it was.
    /// </summary>
    protected override void Start()
    {
        if (Item?.LevelIcon is not { } icon) return;
        foreach (var (level, _, badge) in LevelSelectMenuBuilder.Ranches)
            if (level == Item.Level) icon.Color = badge;
    }
}
