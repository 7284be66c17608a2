/*
 * Builds the upgrade menu of the player and the shop menu of a horse as trees of scene objects,
 * and hands the live pieces to the menu components through their fields. BuildPlayerUpgradeMenu
 * and BuildHorseShop are the entry points: both get a root and body from Menu, put their panel
 * under Safe and take their buy and video buttons from ButtonShell. The code here only gives
 * placeholder texts and a starting visibility; it reads no price, level or name. After building,
 * RoleButtonLook is what keeps running, recolouring each shell button as its Interactable flag
 * changes.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Ads;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/*
 * The two upgrade menus. The player's is a centred panel with a row per stat: icon, name, the
 * value now and next, level ticks, and on the right the green buy button with the price, the
 * orange watch-a-video button in its place when the player is short, or a grey lock with the
 * boxes still needed. The horse shop sits on the right so the close-up of the horse stays in view
 * on the left: name, level, revenue, the level track and the level-up buttons.
 */
public static class UpgradeMenusBuilder
{
    /// <summary>
    /// The player's panel is sized from RowWidth: 720 + 60 = 780, which leaves 30 units on either
    /// side of a row.
    /// </summary>
    public const float RowWidth = 720f, RowHeight = 118f;
    public const float BadgeWidth = 78f, BadgeHeight = 96f, BadgeSpacing = 10f;

    /// <summary>
    /// Builds the panel first, then three rows, then the lock that only the third row has. Every
    /// reference the menu needs is assigned before it is returned, so a new row needs both a Row
    /// call and a field on the menu.
    /// </summary>
    public static PlayerUpgradeMenu BuildPlayerUpgradeMenu(Transform parent)
    {
        var menu = Menu<PlayerUpgradeMenu>(parent, "PlayerUpgradeMenu", out var body);
        menu.TransitionIn = MenuBuilder.PopIn();
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        // The dim goes straight under the body, not under Safe, so it covers the whole menu while
        // the panel keeps to the safe area. It is added before the panel so that it lies beneath
        // it.
        Fill(body.Transform, "Dim", UiPalette.Dim with { A = 110 });
        var panel = Panel(Safe(body), "Panel", Center, new Vector2(0, -10), new Vector2(RowWidth + 60, 520));
        Label(panel.Transform, "Heading", "Upgrades", LabelStyle.Heading, new Vector2(500, 56), Top, new Vector2(0, -22));
        menu.CloseButton = IconButton(panel.Transform, "CloseButton", UiSprites.IconClose, ButtonRole.Info, TopRight, new Vector2(-18, -18), 64);

        // Offsets run down from the panel's top edge in steps of 136, a row of 118 and a gap of
        // 18. The third row ends at 372 + 118 = 490, leaving 30 of the panel's 520, so another row
        // needs a taller panel.
        menu.StackSizeUpgradeItem = Row<PlayerUpgradeItem>(panel.Transform, "StackSizeRow", -100, out _);
        menu.MoveSpeedUpgradeItem = Row<PlayerUpgradeItem>(panel.Transform, "MoveSpeedRow", -236, out _);
        var follow = Row<LockedPlayerUpgradeItem>(panel.Transform, "HorseFollowRow", -372, out var buyArea);
        // The lock is parented to the row, beside the buy area and not inside it, because the two
        // are switched separately: a lock inside would vanish when the buy area is hidden. It has
        // the same anchor and offset as the buy area, so it takes its place.
        var lockPanel = Panel(buyArea.Transform.Parent!, "LockPanel", Right, new Vector2(-16, 0), new Vector2(200, 80), UiPalette.Unavailable, 20f);
        follow.DependencyIcon = Icon(lockPanel.Transform, "BoxIcon", UiSprites.IconBox, Left, new Vector2(14, 0), new Vector2(52, 52));
        Icon(lockPanel.Transform, "LockIcon", UiSprites.IconLock, Right, new Vector2(-12, 0), new Vector2(40, 40));
        follow.LockText = Label(lockPanel.Transform, "LockText", "0/0", LabelStyle.Button, new Vector2(90, 56), Center, new Vector2(4, 0));
        follow.LockPanel = lockPanel.GameObject;
        // This is the whole buy area, so hiding it takes away the price button and the video
        // button together.
        follow.BuyPanel = buyArea.GameObject;
        follow.LockedTickColor = UiPalette.Unavailable;
        // The row starts unlocked in looks: buy area showing, lock hidden.
        lockPanel.GameObject.SetActive(false);
        menu.HorseFollowUpgradeItem = follow;
        return menu;
    }

    /// <summary>
    /// Lays out one stat row and fills the item's fields. The type parameter lets the lockable row
    /// share this layout with a derived item, and buyArea is handed out so that the caller can put
    /// a lock in its place.
    /// </summary>
    private static T Row<T>(Transform panel, string name, float y, out RectTransform buyArea) where T : PlayerUpgradeItem, new()
    {
        var row = Panel(panel, name, Top, new Vector2(0, y), new Vector2(RowWidth, RowHeight), UiPalette.Row, 20f);
        var item = row.GameObject.AddComponent<T>();
        var badge = Panel(row.Transform, "IconBadge", Left, new Vector2(14, 0), new Vector2(90, 90), UiPalette.Info, 22f);
        item.Icon = Icon(badge.Transform, "Icon", "", Center, Vector2.Zero, new Vector2(66, 66));
        // The badge ends at 14 + 90 = 104, so name, value and ticks all start at 122 to form one
        // column.
        item.UpgradeName = Label(row.Transform, "Name", "", LabelStyle.Heading, new Vector2(260, 44), TopLeft, new Vector2(122, -8));
        item.UpgradeName.Alignment = TextAnchor.MiddleLeft;
        // Label has already applied the Heading style, which sets the size to 40, so this override
        // must come after it.
        item.UpgradeName.FontSize = 34f;
        item.ValueText = Label(row.Transform, "Value", "", LabelStyle.OnPanel, new Vector2(300, 34), TopLeft, new Vector2(122, -50));
        item.ValueText.Alignment = TextAnchor.MiddleLeft;
        item.ValueText.Bold = true;
        // Only the empty holder is made here; the item receives the holder, sprite and two colours
        // it needs for the ticks.
        var ticks = Placed(row.Transform, "Ticks", BottomLeft, new Vector2(122, 12), new Vector2(300, 18));
        var layout = ticks.GameObject.AddComponent<LinearLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        item.TickLayoutGroup = ticks;
        item.TickSprite = UiSprites.BarFill;
        item.TickColor = UiPalette.Buy;
        item.EmptyTickColor = UiPalette.TickEmpty;

        // Both buttons sit at the centre of this area with the same size, so they cover each other
        // and only one should be active at a time.
        buyArea = Placed(row.Transform, "BuyArea", Right, new Vector2(-16, 0), new Vector2(200, 84));
        var buy = ButtonShell(buyArea.Transform, "BuyButton", ButtonRole.Buy, Center, Vector2.Zero, new Vector2(200, 80));
        Icon(buy.Face.Transform, "Cash", UiSprites.IconCash, Left, new Vector2(14, 0), new Vector2(44, 44));
        item.Price = Label(buy.Face.Transform, "Price", "0", LabelStyle.Button, new Vector2(130, 60), Right, new Vector2(-12, 0));
        item.BuyButton = buy.Button;

        var rv = ButtonShell(buyArea.Transform, "VideoButton", ButtonRole.Video, Center, Vector2.Zero, new Vector2(200, 80));
        Icon(rv.Face.Transform, "Video", UiSprites.IconVideo, Left, new Vector2(14, 0), new Vector2(48, 48));
        Label(rv.Face.Transform, "Caption", "Free", LabelStyle.Button, new Vector2(120, 60), Right, new Vector2(-14, 0));
        item.RvButton = rv.Button.GameObject.AddComponent<BuyWithRVButton>();
        // The rows of this menu share one placement name; the horse shop uses its own.
        item.RvButton.Placement = "upgrade:player";
        // Starts hidden so that the buy button is the one seen first.
        rv.Button.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Unlike the player's menu this one adds no dim, so the world beside the panel keeps its full
    /// brightness. Its buy and video buttons have separate places and can both be shown.
    /// </summary>
    public static HorseShop BuildHorseShop(Transform parent)
    {
        var menu = Menu<HorseShop>(parent, "HorseShop", out var body);
        menu.TransitionIn = new Hoofhaven.Toolkit.Menus.Move { Duration = 0.3f, From = new Vector2(0.5f, 0), To = Vector2.Zero };
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        var panel = Panel(Safe(body), "Panel", Right, new Vector2(-20, -40), new Vector2(470, 540));
        menu.HorseNameText = Label(panel.Transform, "Name", "", LabelStyle.Heading, new Vector2(380, 60), Top, new Vector2(-20, -22));
        menu.HorseNameText.FontSize = 44f;
        menu.CloseButton = IconButton(panel.Transform, "CloseButton", UiSprites.IconClose, ButtonRole.Info, TopRight, new Vector2(-18, -18), 64);

        // With a top-centre pivot, x is the middle of a pill: this one spans -203 to -13 and the
        // revenue pill -5 to 205, a gap of 8. Changing one width means moving its centre too.
        var level = Panel(panel.Transform, "LevelPill", Top, new Vector2(-108, -96), new Vector2(190, 56), UiPalette.Info, 28f);
        menu.HorseLevelText = Label(level.Transform, "Level", "", LabelStyle.Button, new Vector2(170, 48));
        menu.HorseLevelText.FontSize = 26f;
        var revenue = Panel(panel.Transform, "RevenuePill", Top, new Vector2(100, -96), new Vector2(210, 56), UiPalette.Row, 28f);
        menu.HorseRevenueText = Label(revenue.Transform, "Revenue", "", LabelStyle.OnPanel, new Vector2(190, 48));
        menu.HorseRevenueText.Bold = true;
        menu.HorseRevenueText.FontSize = 24f;
        // Read back from the label after styling, so the resting colour follows the OnPanel style
        // if that changes.
        menu.RevenueTextColor = menu.HorseRevenueText.Color;
        menu.RevenueTextTweenColor = UiPalette.Buy;

        Label(panel.Transform, "TrackCaption", "Next levels", LabelStyle.OnPanel, new Vector2(420, 34), Top, new Vector2(0, -166)).FontSize = 24f;
        menu.UpgradeTrack = BuildTrack(panel.Transform);

        var buy = ButtonShell(panel.Transform, "UpgradeButton", ButtonRole.Buy, Bottom, new Vector2(0, 32), new Vector2(340, 92));
        Label(buy.Face.Transform, "Caption", "Level up", LabelStyle.Button, new Vector2(190, 60), Left, new Vector2(18, 0));
        Icon(buy.Face.Transform, "Cash", UiSprites.IconCash, Right, new Vector2(-104, 0), new Vector2(40, 40));
        menu.UpgradePriceText = Label(buy.Face.Transform, "Price", "0", LabelStyle.Button, new Vector2(96, 60), Right, new Vector2(-10, 0));
        // Left alignment keeps the figure next to the cash icon however few digits it has.
        menu.UpgradePriceText.Alignment = TextAnchor.MiddleLeft;
        menu.UpgradeButton = buy.Button;

        // The buy button reaches from 32 to 124 above the panel's bottom, so 136 leaves 12 units
        // between the two faces.
        var rv = ButtonShell(panel.Transform, "VideoButton", ButtonRole.Video, Bottom, new Vector2(0, 136), new Vector2(340, 80));
        Icon(rv.Face.Transform, "Video", UiSprites.IconVideo, Left, new Vector2(20, 0), new Vector2(52, 52));
        Label(rv.Face.Transform, "Caption", "Free level up", LabelStyle.Button, new Vector2(240, 60), Right, new Vector2(-16, 0));
        menu.RvButton = rv.Button.GameObject.AddComponent<BuyWithRVButton>();
        menu.RvButton.Placement = "upgrade:horse";
        rv.Button.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds the strip with three children: the container for the badges, the hidden template and
    /// the marker. Sizes and spacing come from the same constants that the track receives, so the
    /// layout and the component agree.
    /// </summary>
    private static UpgradeTrack BuildTrack(Transform panel)
    {
        const int count = 5;
        // Five badges and the four gaps between them: 5 * 78 + 4 * 10 = 430, which fits the shop's
        // 470 wide panel with 20 to spare on each side.
        var width = count * BadgeWidth + (count - 1) * BadgeSpacing;
        var strip = Placed(panel, "UpgradeTrack", Top, new Vector2(0, -204), new Vector2(width, BadgeHeight + 70));
        strip.GameObject.AddComponent<RectMask>();
        var track = strip.GameObject.AddComponent<UpgradeTrack>();
        track.NumberOfItems = count;
        track.Spacing = BadgeSpacing;

        var container = Placed(strip.Transform, "Container", BottomLeft, new Vector2(0, 6), new Vector2(width, BadgeHeight));
        container.Pivot = Vector2.Zero;
        track.UpgradeTrackContainer = container;

        // The badge template: built once, copied per level.
        var template = Node(strip.Transform, "BadgeTemplate");
        // Anchors and pivot at the bottom left make a badge's position the offset of its lower
        // left corner, so neighbours lie 78 + 10 = 88 apart.
        template.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        template.SizeDelta = new Vector2(BadgeWidth, BadgeHeight);
        var face = Fill(template.Transform, "Face", Rgba.White, UiSprites.PanelRounded);
        face.CornerRadius = 18f;
        face.RaycastTarget = false;
        var item = template.GameObject.AddComponent<UpgradeTrackItem>();
        item.Face = face;
        item.CurrentColor = UiPalette.Buy;
        item.OtherColor = UiPalette.Row;
        item.Icon = Icon(template.Transform, "Icon", "", Top, new Vector2(0, -6), new Vector2(52, 52));
        item.LevelText = Label(template.Transform, "LevelText", "", LabelStyle.OnPanel, new Vector2(BadgeWidth - 8, 30), Bottom, new Vector2(0, 6));
        item.LevelText.Bold = true;
        item.LevelText.FontSize = 18f;
        // Hidden because it is only a pattern and must not show up as a badge itself.
        template.GameObject.SetActive(false);
        track.UpgradeTrackItemTemplate = item;

        // The marker rides over the first badge (the current level).
        var marker = Icon(strip.Transform, "LevelMarker", UiSprites.LevelMarker, BottomLeft, new Vector2(BadgeWidth * 0.5f - 22, BadgeHeight + 10), new Vector2(44, 44));
        marker.Color = UiPalette.Honey;
        // Its x of 78 * 0.5 - 22 = 17 centres the 44 wide marker on the first badge. Badges end at
        // 6 + 96 = 102, so its y of 106 floats it 4 units above them.
        track.CurrentLevelIndicator = marker.RectTransform;
        return track;
    }

    // Inside the safe area, so an advertising banner never covers the buttons.
    private static Transform Safe(RectTransform body)
    {
        var safe = Stretched(body.Transform, "Safe");
        safe.GameObject.AddComponent<Hoofhaven.Toolkit.Menus.SafeArea>();
        return safe.Transform;
    }

    /// <summary>
    /// The button is for wiring up, the face is the parent for icons and captions, which then draw
    /// on top of it.
    /// </summary>
    private readonly record struct Shell(Button Button, Image Face);

    /// <summary>
    /// Reuses ChunkyButton for edge, face and click target, then strips its caption and attaches
    /// the look that handles greying.
    /// </summary>
    private static Shell ButtonShell(Transform parent, string name, ButtonRole role, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = ChunkyButton(parent, name, "", role, anchor, position, size);
        // ChunkyButton makes its face the target graphic, so the cast yields the face.
        var face = button.TargetGraphic as Image ?? button.GetComponentInChildren<Image>()!;
        // The empty caption of the chunky button is not wanted; the shell gets its own content.
        var caption = face.Transform.Find("Label");
        if (caption != null) GameObject.Destroy(caption.GameObject);
        // The look greys it out itself; the default half-transparent tint would wash the grey out.
        button.DisabledColor = Rgba.White;
        var look = button.GameObject.AddComponent<RoleButtonLook>();
        look.Button = button;
        look.Face = face;
        // "Edge" here and "Label" above are the child names UiBuilder gives. Both lookups tolerate
        // a miss, so renaming a child there raises no error: the edge would just stop changing
        // colour, or the empty caption would stay.
        look.Edge = button.Transform.Find("Edge")?.GameObject.GetComponent<Image>();
        look.RoleColor = RoleColor(role);
        return new Shell(button, face);
    }
}

/// <summary>A role button turns grey while it can not be pressed, and back to its colour when it can.</summary>
public sealed class RoleButtonLook : Component
{
    public Button? Button;
    public Image? Face;
    public Image? Edge;
    public Rgba RoleColor;
    /// <summary>
    /// The state last painted, and whether anything has been painted yet.
    /// </summary>
    private bool _applied, _shownActive;

    protected override void LateUpdate()
    {
        if (Button == null) return;
        var active = Button.Interactable;
        // Repaints only on a change. The _applied flag matters for a button that starts disabled:
        // _shownActive is false by default and would match at once, leaving the button in its role
        // colour.
        if (_applied && active == _shownActive) return;
        _applied = true;
        _shownActive = active;
        var c = active ? RoleColor : UiPalette.Unavailable;
        if (Face != null) Face.Color = c;
        // The edge is derived from the colour just chosen, so it greys along with the face: 167,
        // 173, 181 becomes 116, 121, 126.
        if (Edge != null) Edge.Color = UiPalette.Darker(c);
    }
}
