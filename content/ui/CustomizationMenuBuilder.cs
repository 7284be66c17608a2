using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/*
 * The styling menu: a panel down the right edge, so the close-up of the horse stays in view on the
 * left, with a row per kind of choice stacked from the top (a row the zone's level does not offer
 * yet folds away), and the done button at the foot. Entries are tiles named after their catalogue
 * entry (styles, hats) or swatches of their colour; a ring marks what the horse wears and a video
 * badge sits on the corner of a locked entry.
 */
public static class CustomizationMenuBuilder
{
    public const float PanelWidth = 480f;
    public const float Inner = PanelWidth - 32f;
    public static readonly Vector2 TileCell = new(84, 48);
    public static readonly Vector2 HatCell = new(70, 48);
    public static readonly Vector2 SwatchCell = new(66, 40);

    public static CustomizationMenu Build(Transform parent)
    {
        var menu = Menu<CustomizationMenu>(parent, "CustomizationMenu", out var body, b =>
        {
            b.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
            b.SizeDelta = new Vector2(PanelWidth + 32f, 0);
        });
        menu.TransitionIn = new Move { Duration = 0.3f, From = new Vector2(1, 0), To = Vector2.Zero };
        menu.TransitionOut = new Move { Duration = 0.25f, From = Vector2.Zero, To = new Vector2(1, 0) };
        // Inside the safe area, so the banner never covers the done button.
        var safe = Stretched(body.Transform, "Safe");
        safe.GameObject.AddComponent<SafeArea>();
        var panel = Stretched(safe.Transform, "Panel", 16f);
        FramePanel(panel, UiPalette.Panel);
        Label(panel.Transform, "Heading", "Style your horse", LabelStyle.Heading, new Vector2(Inner, 52), Top, new Vector2(0, -18));

        var rows = Stretched(panel.Transform, "Rows");
        rows.OffsetMin = new Vector2(16, 112);
        rows.OffsetMax = new Vector2(-16, -72);
        var column = rows.GameObject.AddComponent<LinearLayoutGroup>();
        column.Horizontal = false;
        column.Spacing = 6f;

        (menu.StylePanel, menu.StyleSetGroup) = Row(rows.Transform, "StylePanel", "Mane and tail", 10, 5, TileCell);
        (menu.ColorPanel, menu.ColorGroup) = Row(rows.Transform, "ColorPanel", "Hair colour", 11, 6, SwatchCell);
        (menu.HatPanel, menu.HatGroup) = Row(rows.Transform, "HatPanel", "Hats", 12, 6, HatCell);

        var templates = new GameObject("Templates");
        templates.SetActive(false);
        templates.Transform.SetParent(menu.Transform, false);
        menu.StyleMenuItemTemplate = Tile(templates.Transform, "StyleItem", TileCell, swatch: false);
        menu.HairColorMenuItemTemplate = Tile(templates.Transform, "ColorItem", SwatchCell, swatch: true);
        menu.HatMenuItemTemplate = Tile(templates.Transform, "HatItem", HatCell, swatch: false);

        menu.DoneBtn = ChunkyButton(panel.Transform, "DoneButton", "Done", ButtonRole.Buy, Bottom, new Vector2(0, 24), new Vector2(260, 76));
        return menu;
    }

    // A caption over a grid sized for `count` entries in `columns`.
    private static (GameObject, Transform) Row(Transform parent, string name, string caption, int count, int columns, Vector2 cell)
    {
        const float spacing = 7f, captionHeight = 26f;
        var rowsNeeded = (count + columns - 1) / columns;
        var gridHeight = rowsNeeded * cell.Y + (rowsNeeded - 1) * spacing;
        var row = Placed(parent, name, TopLeft, Vector2.Zero, new Vector2(Inner, captionHeight + 4 + gridHeight));
        var label = Label(row.Transform, "Caption", caption, LabelStyle.OnPanel, new Vector2(Inner, captionHeight), TopLeft, Vector2.Zero);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Bold = true;
        label.FontSize = 24f;
        label.RectTransform.Pivot = new Vector2(0, 1);
        var grid = Placed(row.Transform, "Items", TopLeft, new Vector2(0, -(captionHeight + 4)), new Vector2(Inner, gridHeight));
        grid.Pivot = new Vector2(0, 1);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.CellSpacing = new Vector2((Inner - columns * cell.X) / Math.Max(1, columns - 1), spacing);
        layout.Columns = columns;
        return (row.GameObject, grid.Transform);
    }

    // One entry: a chunky light face, its picture or name, the worn-ring and the video badge.
    private static GameObject Tile(Transform parent, string name, Vector2 size, bool swatch)
    {
        var r = Placed(parent, name, TopLeft, Vector2.Zero, size);
        var selected = Fill(r.Transform, "Selected", UiPalette.Buy, UiSprites.Button);
        selected.CornerRadius = size.Y * 0.3f;
        selected.RectTransform.SizeDelta = new Vector2(8, 8);
        selected.RaycastTarget = false;
        var edge = Fill(r.Transform, "Edge", UiPalette.Darker(_tileFace, 0.8f), UiSprites.Button);
        edge.CornerRadius = size.Y * 0.25f;
        edge.RectTransform.AnchoredPosition = new Vector2(0, -4);
        var face = Fill(r.Transform, "Face", _tileFace, UiSprites.Button);
        face.CornerRadius = size.Y * 0.25f;
        var button = r.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var item = r.GameObject.AddComponent<StyleMenuItem>();
        item.SelectedMark = selected.GameObject;
        if (swatch)
        {
            var dot = Fill(face.Transform, "Swatch", Rgba.White, UiSprites.Button);
            dot.RectTransform.SizeDelta = new Vector2(-12, -12);
            dot.CornerRadius = (size.Y - 12) * 0.3f;
            dot.RaycastTarget = false;
            item.Icon = dot;
        }
        else
        {
            var caption = Label(face.Transform, "Caption", "", LabelStyle.OnPanel, Vector2.Zero);
            caption.RectTransform.Stretch();
            caption.RectTransform.SizeDelta = new Vector2(-8, -6);
            caption.FontSize = 18f;
            caption.MinFontSize = 11f;
            caption.Bold = true;
            caption.RaycastTarget = false;
            item.Caption = caption;
        }
        var badge = IconButtonFree(r.Transform, size);
        item.RVUnlockButton = badge;
        item.BadgeFace = badge.GetComponent<Image>();
        item.BadgeReadyColor = UiPalette.Video;
        item.BadgeWaitingColor = UiPalette.Unavailable;
        badge.SetActive(false);
        return r.GameObject;
    }

    private static readonly Rgba _tileFace = new(255, 236, 205);

    // The orange video badge on the top right corner; the whole tile takes the click.
    private static GameObject IconButtonFree(Transform parent, Vector2 tile)
    {
        var badge = Placed(parent, "VideoBadge", TopRight, new Vector2(6, 6), new Vector2(30, 30));
        var back = badge.GameObject.AddComponent<Image>();
        back.Sprite = UiSprites.Button;
        back.Color = UiPalette.Video;
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        var icon = Icon(badge.Transform, "Icon", UiSprites.IconVideo, Center, Vector2.Zero, new Vector2(20, 20));
        icon.Color = Rgba.White;
        return badge.GameObject;
    }
}
