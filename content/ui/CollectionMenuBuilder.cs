/*
 * Builds the horse book and the breed menu as object trees in code and hands their parts to the
 * menu components. BuildBook and BuildBreed both start from Shell, which makes the frame, then add
 * a scrolling page, a sample card and, last, a preview layer that lies over the panel. The small
 * helpers for frames, shines and stars are shared, so a change there shows in both menus.
 * WireBookButton is a separate step: it needs the menu BuildBook returned and a HUD button that
 * already exists.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Menus;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/*
 * The collection book and the breed menu, laid out for 1280×720: a framed panel over a dim, a
 * scrolling page of cards, and a big preview card over it all. The cards are hidden samples the
 * menus clone, one per horse type or pair.
 */
public static class CollectionMenuBuilder
{
    /// <summary>
    /// The sample cards and the grid cells both take their size from here, so the two agree. The
    /// 150 wide icon just fits the card's fill: 168 less a 6 border on both sides is 156. A
    /// narrower card needs a smaller icon.
    /// </summary>
    public const float CardWidth = 168f, CardHeight = 206f;
    /// <summary>
    /// Shared by the NEW tag on a book card and the dot on the HUD's book button, so the two keep
    /// one colour.
    /// </summary>
    public static readonly Rgba NewBadge = new(232, 72, 88);

    /// <summary>
    /// Makes the frame, then the two pages, then the samples, and the preview at the end. The
    /// preview hangs on the body after the panel, and later children draw on top, so moving that
    /// step ahead of Shell's panel would put the open card behind the book.
    /// </summary>
    public static HorsedexMenu BuildBook(Transform parent)
    {
        var menu = Shell<HorsedexMenu>(parent, "HorsedexMenu", "Horse book", out var body, out var panel, out var close);
        menu.CloseBtn = close;
        // The two tabs are 200 wide and start 220 apart, which leaves a gap of 20. A wider tab
        // needs the second one moved along with it.
        menu.NormalCategoryBtn = ChunkyButton(panel.Transform, "NormalTab", "Horses", ButtonRole.Info, TopLeft, new Vector2(130, -50), new Vector2(200, 64));
        menu.SpecialCategoryBtn = ChunkyButton(panel.Transform, "SpecialTab", "Special", ButtonRole.Video, TopLeft, new Vector2(350, -50), new Vector2(200, 64));

        var (scroll, normal) = ScrollPage(panel, "NormalPage");
        menu.Scroll = scroll;
        menu.NormalCategoryContainer = normal;
        // The special page lies in the same viewport as the normal one, at the same place, so both
        // are cut by one mask and only one should show at a time. Scroll's content is still the
        // normal page here; showing this one means pointing the scroll at it too. The viewport
        // can't be null, as ScrollPage has just set it.
        var special = Page(scroll.Viewport!, "SpecialPage");
        menu.SpecialCategoryContainer = special;

        // Samples live under the normal page so they take its width; the menu hides them after use.
        var header = Placed(normal.Transform, "SampleCategory", TopLeft, Vector2.Zero, new Vector2(1080, 52));
        var headerBg = Fill(header.Transform, "Bg", UiPalette.Info, UiSprites.PanelRounded);
        headerBg.CornerRadius = 20f;
        var title = Label(header.Transform, "Title", "", LabelStyle.OverWorld, new Vector2(600, 46), Center, Vector2.Zero);
        title.FontSize = 32f;
        var category = header.GameObject.AddComponent<HorsedexCategory>();
        category.CategoryText = title;
        category.BgImg = headerBg;
        // Kept as an object rather than an image, so the category can switch the line on or off.
        category.Separator = Fill(header.Transform, "Separator", UiPalette.Outline.WithAlpha(0.3f)).GameObject;
        category.Separator.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        menu.SampleCategory = header.GameObject;

        var entries = Placed(normal.Transform, "SampleEntries", TopLeft, Vector2.Zero, new Vector2(1080, CardHeight));
        CardGrid(entries.GameObject);
        var container = entries.GameObject.AddComponent<HorsedexEntriesContainer>();
        // The sample card is a child of the sample row, below the row's grid, so it is laid out at
        // the cell size like the cards that will stand beside it.
        container.SampleEntry = BookCard(entries.Transform);
        menu.SampleEntriesContainer = entries.GameObject;

        (menu.PreviewCardBg, menu.PreviewCard) = BookPreview(body.Transform, menu);
        return menu;
    }

    /// <summary>
    /// Returns the scroll together with its first page, already joined as viewport and content. The
    /// viewport is 540 high and sits 44 below the middle of the 660 high panel, so it runs from 226
    /// above the middle to 314 below: 104 stay free at the top for the tabs and the heading, 16 at
    /// the bottom.
    /// </summary>
    private static (ScrollRect, RectTransform) ScrollPage(RectTransform panel, string pageName)
    {
        var viewport = Placed(panel.Transform, "Viewport", Center, new Vector2(0, -44), new Vector2(1100, 540));
        // Cuts off whatever part of a page is scrolled past the viewport; without it cards would
        // draw over the tabs and the panel's edge.
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        var page = Page(viewport, pageName);
        scroll.Content = page;
        return (scroll, page);
    }

    private static RectTransform Page(RectTransform viewport, string name)
    {
        var page = Placed(viewport.Transform, name, Top, Vector2.Zero, new Vector2(1090, 540));
        // With the pivot on the top edge a taller page grows downward only, so its first row stays
        // at the top of the viewport.
        page.Pivot = new Vector2(0.5f, 1f);
        var column = page.GameObject.AddComponent<LinearLayoutGroup>();
        // Stacks the page's children downward: a category header, then its row of cards, and so on
        // in child order.
        column.Horizontal = false;
        column.Spacing = 10f;
        column.Padding = new Padding(4, 4, 6, 6);
        return page;
    }

    // A card's coloured border and, inset by the border's width, its fill.
    private static (Image Border, Image Fill) Framed(Transform card, Rgba borderColor, Rgba fillColor, float corner, float fillCorner, float border)
    {
        // The border is a full rounded plate, not an outline. It must be added before the fill,
        // which then covers its middle and leaves just the rim in view.
        var frame = Fill(card, "Border", borderColor, UiSprites.PanelRounded);
        frame.CornerRadius = corner;
        var fill = Fill(card, "Fill", fillColor, UiSprites.PanelRounded);
        fill.CornerRadius = fillCorner;
        // The fill is stretched over the card, so a negative size shrinks it. A border of 6 gives
        // -12 both ways: on a 168 by 206 card the fill is 156 by 194, with 6 showing on each side.
        fill.RectTransform.SizeDelta = new Vector2(-2 * border, -2 * border);
        return (frame, fill);
    }

    // The two menus' frame: a dim, the panel, its heading and the close button at the top right.
    private static T Shell<T>(Transform parent, string name, string heading, out RectTransform body, out RectTransform panel, out Button close) where T : Hoofhaven.Toolkit.Menus.Menu, new()
    {
        var menu = Menu<T>(parent, name, out body);
        menu.TransitionIn = MenuBuilder.PopIn();
        menu.TransitionOut = MenuBuilder.FadeOut(0.2f);
        // Added before the panel so that it darkens what is behind the menu and not the menu
        // itself.
        Fill(body.Transform, "Dim", UiPalette.Dim);
        // The panel goes back to the caller, which hangs the tabs and the viewport on it; the body
        // goes back as well, for the preview that has to cover the panel.
        panel = Panel(body.Transform, "Panel", Center, Vector2.Zero, new Vector2(1160, 660));
        Label(panel.Transform, "Heading", heading, LabelStyle.Heading, new Vector2(400, 56), Top, new Vector2(0, -24));
        close = ChunkyButton(panel.Transform, "CloseButton", "Close", ButtonRole.Info, TopRight, new Vector2(-110, -50), new Vector2(180, 64));
        return menu;
    }

    /// <summary>
    /// Used for the book's card rows and for the whole breed page. It sets no column count, so the
    /// width decides: five cards take 5 × 168 + 4 × 14 = 896, while six would take 1078, more than
    /// a 1080 or 1090 wide page has left inside its padding.
    /// </summary>
    private static void CardGrid(GameObject page)
    {
        var grid = page.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CardWidth, CardHeight);
        grid.CellSpacing = new Vector2(14, 14);
        grid.Padding = new Padding(12, 12, 10, 10);
    }

    // The soft light over the top half of a card's fill.
    private static Image FillShine(Transform card)
    {
        var shine = Fill(card, "FillShine", Rgba.White.WithAlpha(0.35f), UiSprites.PanelRounded);
        // The anchors are shares of the card, so the shine follows its size. On a 168 by 206 card
        // it is about 141 wide and 82 high, and ends a little below the top edge.
        shine.RectTransform.SetAnchors(new Vector2(0.08f, 0.55f), new Vector2(0.92f, 0.95f));
        // The shine lies over the fill that the card's button uses, so it must not catch the
        // pointer itself.
        shine.RaycastTarget = false;
        return shine;
    }

    // The star in a card's top-left corner with the count of stars on it.
    private static (GameObject Star, Text Count) CornerStar(Transform card)
    {
        var star = Icon(card, "Star", UiSprites.IconStar, TopLeft, new Vector2(26, -24), new Vector2(36, 36));
        star.Color = UiPalette.Honey;
        // The number hangs on the star, so switching the star off hides the count with it.
        var count = Label(star.Transform, "Count", "", LabelStyle.Button, new Vector2(30, 30), Center, new Vector2(0, -1));
        count.FontSize = 18f;
        return (star.GameObject, count);
    }

    // A preview card's row of stars, <paramref name="bottom"/> over its bottom edge.
    private static void StarRow(Transform card, List<GameObject> into, int count, float bottom, float spacing, float size)
    {
        // The row is as wide as its steps together: five stars at a spacing of 60 make 300, twelve
        // at 50 make 600. Keep count × spacing below the card's width when adding stars.
        var stars = Placed(card, "Stars", Bottom, new Vector2(0, bottom), new Vector2(count * spacing, size - 4));
        for (var i = 0; i < count; i++)
        {
            // Each star is set half a step in and then one step on: with a spacing of 60 the
            // offsets are 30, 90, 150, 210 and 270.
            var s = Icon(stars.Transform, "Star" + i, UiSprites.IconStar, Left, new Vector2(spacing / 2 + i * spacing, 0), new Vector2(size, size));
            s.Color = UiPalette.Honey;
            // Stars are appended from left to right, so an index in the list is also the star's
            // place in the row. The list must exist already, and it is not cleared first.
            into.Add(s.GameObject);
        }
    }

    /// <summary>
    /// Builds the book's card from the back to the front: border, fill, shines, icon, name, star
    /// and tag. The order of the calls is the drawing order. What the entry changes per horse is
    /// handed to its fields; the rest stays as built here.
    /// </summary>
    private static HorsedexEntry BookCard(Transform parent)
    {
        var card = Placed(parent, "SampleCard", TopLeft, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var entry = card.GameObject.AddComponent<HorsedexEntry>();
        var (border, fill) = Framed(card.Transform, UiPalette.Info, Rgba.White, 18f, 14f, 6f);
        entry.BorderImg = border;
        entry.FillImg = fill;
        var shine = FillShine(card.Transform);
        entry.FillShine = shine.GameObject;
        var borderShine = Fill(card.Transform, "BorderShine", Rgba.White.WithAlpha(0.5f), UiSprites.PanelRounded);
        // A strip along the top 4 % of the card, about 8 high, so it lights little more than the
        // border's upper edge.
        borderShine.RectTransform.SetAnchors(new Vector2(0, 0.96f), new Vector2(1, 1));
        borderShine.RaycastTarget = false;
        entry.BorderShine = borderShine.GameObject;
        entry.HorseIconRawImg = Icon(card.Transform, "Icon", "", Top, new Vector2(0, -12), new Vector2(150, 150));
        entry.HorseIconRawImg.RaycastTarget = false;
        entry.NameTxt = Label(card.Transform, "Name", "", LabelStyle.OnPanel, new Vector2(CardWidth - 16, 34), Bottom, new Vector2(0, 8));
        entry.NameTxt.FontSize = 20f;
        (entry.Star, entry.StarCountTxt) = CornerStar(card.Transform);
        var badge = Panel(card.Transform, "NewBadge", TopRight, new Vector2(-30, -20), new Vector2(64, 30), NewBadge, 14f);
        Label(badge.Transform, "Text", "NEW", LabelStyle.Button, new Vector2(60, 26)).FontSize = 18f;
        entry.NewNotif = badge.GameObject;
        // The button sits on the card's root, so the whole card is one control; the fill, not the
        // coloured border, is the graphic tied to it.
        entry.Btn = card.GameObject.AddComponent<Button>();
        entry.Btn.TargetGraphic = fill;
        return entry;
    }

    /// <summary>
    /// Returns the full-screen layer and the card inside it. The dim and the card are both children
    /// of that layer, so switching the one object shows or hides them together.
    /// </summary>
    private static (GameObject, HorsedexPreviewCard) BookPreview(Transform parent, HorsedexMenu menu)
    {
        var bg = Stretched(parent, "PreviewCardBg");
        Fill(bg.Transform, "Dim", UiPalette.Dim);
        var card = Placed(bg.Transform, "PreviewCard", Center, Vector2.Zero, new Vector2(560, 660));
        var preview = card.GameObject.AddComponent<HorsedexPreviewCard>();
        var (border, fill) = Framed(card.Transform, UiPalette.Info, UiPalette.Panel, 26f, 20f, 8f);
        preview.BorderImg = border;
        preview.FillImg = fill;
        preview.ModelImg = Icon(card.Transform, "Model", "", Top, new Vector2(0, -70), new Vector2(400, 360));
        preview.ModelImg.CornerRadius = 18f;
        preview.NameTxt = Label(card.Transform, "Name", "", LabelStyle.Heading, new Vector2(500, 52), Top, new Vector2(0, -16));
        preview.DescriptionTxt = Label(card.Transform, "Description", "", LabelStyle.OnPanel, new Vector2(480, 80), Bottom, new Vector2(0, 106));
        preview.DescriptionTxt.FontSize = 22f;
        // The lower half is stacked by hand from the bottom edge: buttons from 30 to 94, the
        // description from 106 to 186, the stars from 200 to 240. Making one of them taller means
        // moving those above it.
        StarRow(card.Transform, preview.Stars, 5, 200, 60, 44);
        preview.InteractButton = ChunkyButton(card.Transform, "Interact", "Pet", ButtonRole.Buy, Bottom, new Vector2(-110, 30), new Vector2(190, 64));
        preview.CloseBtn = ChunkyButton(card.Transform, "Close", "Close", ButtonRole.Info, Bottom, new Vector2(110, 30), new Vector2(190, 64));
        // Closing the preview goes through the menu, which is why the menu is passed in. It hides
        // just the preview; the book stays open.
        preview.CloseBtn.OnClick.AddListener(menu.HidePreviewCard);
        // The layer covers the whole menu with its dim, so it has to start switched off or the
        // book would open behind it.
        bg.GameObject.SetActive(false);
        return (bg.GameObject, preview);
    }

    /// <summary>
    /// Works like BuildBook but with a single page: the grid and the entries container sit on the
    /// page itself, with no categories or tabs between.
    /// </summary>
    public static BreedMenu BuildBreed(Transform parent)
    {
        var menu = Shell<BreedMenu>(parent, "BreedMenu", "Breeds", out var body, out var panel, out var close);
        menu.CloseBtn = close;
        var viewport = Placed(panel.Transform, "Viewport", Center, new Vector2(0, -44), new Vector2(1100, 540));
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        // At this height the page has room for six rows: 6 × 206 + 5 × 14 = 1306 plus the padding.
        // A seventh would bring the rows alone to 1526.
        var page = Placed(viewport.Transform, "Cards", Top, Vector2.Zero, new Vector2(1090, 1400));
        page.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = page;
        CardGrid(page.GameObject);
        var container = page.GameObject.AddComponent<BreedEntriesContainer>();
        container.SampleBreedEntry = BreedCard(page.Transform);
        menu.EntriesContainer = container;
        (menu.PreviewCardBg, menu.PreviewCard) = BreedPreview(body.Transform, menu);
        return menu;
    }

    /// <summary>
    /// Follows the book's card, with the same frame, shine and star, but without the strip on the
    /// border and the NEW tag.
    /// </summary>
    private static BreedEntry BreedCard(Transform parent)
    {
        var card = Placed(parent, "SampleCard", TopLeft, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var entry = card.GameObject.AddComponent<BreedEntry>();
        var (border, fill) = Framed(card.Transform, UiPalette.Unavailable, Rgba.White, 18f, 14f, 6f);
        entry.BorderImg = border;
        entry.FillImg = fill;
        var shine = FillShine(card.Transform);
        entry.FillShine = shine.GameObject;
        // The entry gets the shine twice: the object to switch it on or off, and the image for its
        // colour.
        entry.FillShineImg = shine;
        entry.HorseIconImg = Icon(card.Transform, "Icon", "", Top, new Vector2(0, -12), new Vector2(150, 150));
        entry.HorseIconImg.RaycastTarget = false;
        // Two parents' names: one a line.
        entry.NameTxt = Label(card.Transform, "Name", "", LabelStyle.OnPanel, new Vector2(CardWidth - 14, 44), Bottom, new Vector2(0, 6));
        entry.NameTxt.FontSize = 16f;
        // Lets the text run over two lines; at a size of 16 they fit the 44 high box.
        entry.NameTxt.Wrap = true;
        (entry.Star, entry.StarCountTxt) = CornerStar(card.Transform);
        entry.Btn = card.GameObject.AddComponent<Button>();
        entry.Btn.TargetGraphic = fill;
        return entry;
    }

    private static (GameObject, BreedPreviewCard) BreedPreview(Transform parent, BreedMenu menu)
    {
        var bg = Stretched(parent, "PreviewCardBg");
        Fill(bg.Transform, "Dim", UiPalette.Dim);
        var card = Placed(bg.Transform, "PreviewCard", Center, Vector2.Zero, new Vector2(700, 640));
        var preview = card.GameObject.AddComponent<BreedPreviewCard>();
        var (border, fill) = Framed(card.Transform, UiPalette.Unavailable, UiPalette.Panel, 26f, 20f, 8f);
        preview.BorderImg = border;
        preview.FillImg = fill;
        preview.ModelImg = Icon(card.Transform, "Model", "", Top, new Vector2(0, -76), new Vector2(600, 450));
        preview.NameTxt = Label(card.Transform, "Name", "", LabelStyle.Heading, new Vector2(640, 52), Top, new Vector2(0, -16));
        // Twelve stars need tighter steps than the book's five: 12 × 50 = 600 stays inside the 700
        // wide card. The row starts at 110, above the close button, which ends at 28 + 64 = 92.
        StarRow(card.Transform, preview.Stars, 12, 110, 50, 34);
        preview.CloseBtn = ChunkyButton(card.Transform, "Close", "Close", ButtonRole.Info, Bottom, new Vector2(0, 28), new Vector2(200, 64));
        bg.GameObject.SetActive(false);
        return (bg.GameObject, preview);
    }

    /// <summary>The HUD book button's notification dot, wired to the book.</summary>
    public static HorsedexBtn WireBookButton(GameObject button, HorsedexMenu menu)
    {
        var dot = Panel(button.Transform, "Notif", TopRight, new Vector2(-6, -6), new Vector2(26, 26), NewBadge, 13f);
        Label(dot.Transform, "Mark", "!", LabelStyle.Button, new Vector2(24, 24)).FontSize = 18f;
        // The dot lies over the corner of the button, so its graphics let the pointer through;
        // otherwise a tap on the dot would miss the button.
        foreach (var g in dot.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        var btn = button.AddComponent<HorsedexBtn>();
        btn.Notif = dot.GameObject;
        // The object must carry a Button before this call, as the one BuildHud makes does; this
        // method only looks it up.
        btn.Btn = button.GetComponent<Button>();
        btn.Menu = () => menu;
        // The link goes both ways: the button opens the menu through Menu, and the menu reaches
        // the button, and so its dot, through HudButton.
        menu.HudButton = btn;
        return btn;
    }
}
