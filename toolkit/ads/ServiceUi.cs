/*
 * Builds the toolkit's own screens from code: canvases, panels, labels, buttons and whole card
 * menus. The small builders stack up, Button using Panel and Label, and CardMenu using
 * CreateCanvas, Fill and Panel. CardMenu returns a menu that is not yet initialized; the caller
 * adds its content to the body and then calls Initialize, as ServiceDialog.Create does. A
 * ServiceDialog lives on its own canvas across scene loads until Close destroys it.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Toolkit.Ads;

/// <summary>Small builders for the service screens made in code (ad cards, consent, review).</summary>
internal static class ServiceUi
{
    /// <summary>
    /// The fourth number is the alpha: 170 of 255 lets about a third of the game show through the
    /// backdrop.
    /// </summary>
    public static readonly Rgba Dim = new(20, 24, 36, 170);
    public static readonly Rgba Card = new(252, 248, 238);
    public static readonly Rgba Ink = new(54, 44, 40);
    public static readonly Rgba Accent = new(232, 142, 58);
    public static readonly Rgba Quiet = new(196, 188, 176);

    /// <summary>A screen canvas drawn above the game's menus, kept across scene loads.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        var o = new GameObject(name);
        // Scene loads do not remove the canvas, so whoever creates it must destroy it.
        GameObject.DontDestroyOnLoad(o);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// The image stretches with its parent instead of having a size of its own, which suits a
    /// backdrop on any window size.
    /// </summary>
    public static Image Fill(GameObject parent, string name, Rgba color)
    {
        var o = Child(parent, name);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RectTransform.Stretch();
        return image;
    }

    public static Image Panel(GameObject parent, string name, Vector2 size, Vector2 position, Rgba color, float cornerRadius = 24)
    {
        var o = Child(parent, name);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    public static Text Label(GameObject parent, string name, string value, Vector2 size, Vector2 position, float fontSize, bool bold = false)
    {
        var o = Child(parent, name);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Wrap = true;
        // Labels start in the dark ink meant for light cards; callers on a coloured ground change
        // it afterwards, as Button does.
        text.Color = Ink;
        text.RectTransform.SizeDelta = size;
        text.RectTransform.AnchoredPosition = position;
        return text;
    }

    public static Button Button(GameObject parent, string name, string label, Vector2 size, Vector2 position, Rgba color, Action onClick)
    {
        var image = Panel(parent, name, size, position, color, 18);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The label is a child of the button's panel and takes the same size, so it moves and
        // hides with the button; ShowNote also finds it there to change the wording.
        var text = Label(image.GameObject, "Label", label, size, Vector2.Zero, 28, bold: true);
        text.Color = Rgba.White;
        return button;
    }

    /// <summary>A menu on its own canvas: a dimmed backdrop and a centred card as its body, hidden until shown.</summary>
    public static T CardMenu<T>(string name, int sortingOrder, Vector2 cardSize) where T : Menu, new()
    {
        var canvas = CreateCanvas(name, sortingOrder);
        var root = canvas.GameObject;
        // The backdrop takes the pointer, so clicks beside the card stop here instead of reaching
        // what lies beneath.
        Fill(root, "Backdrop", Dim).RaycastTarget = true;
        // The backdrop is added before the card so that the card is drawn over it.
        var card = Panel(root, "Body", cardSize, Vector2.Zero, Card);
        var menu = root.AddComponent<T>();
        // The menu sits on the canvas root and the body on the card, so the two are separate
        // objects. The body is assigned here because callers read it to add content before they
        // call Initialize.
        menu.AssignedBody = card.GameObject.AddComponent<Body>();
        return menu;
    }
}

/*
 * A short question on a card with up to two buttons, built in code. Shown and hidden at once (it
 * is not one of the game's registered menus, so the game's transitions and menu hiding leave it be).
 */
public sealed class ServiceDialog : Menu
{
    /// <summary>
    /// Create fills these in after the component exists; only _secondary may stay null, which means
    /// a dialog with one button.
    /// </summary>
    private Text? _title;
    private Text? _message;
    private Button? _primary;
    private Button? _secondary;

    public Text Title => _title!;
    public Text Message => _message!;
    public Button Primary => _primary!;
    public Button? Secondary => _secondary;

    internal static ServiceDialog Create(string name, string title, string message,
        string primaryLabel, Action onPrimary, string? secondaryLabel, Action? onSecondary, int sortingOrder = 31500)
    {
        var dialog = ServiceUi.CardMenu<ServiceDialog>(name, sortingOrder, new Vector2(640, 400));
        var card = dialog.Body.GameObject;
        dialog._title = ServiceUi.Label(card, "Title", title, new Vector2(560, 60), new Vector2(0, 130), 40, bold: true);
        dialog._message = ServiceUi.Label(card, "Message", message, new Vector2(560, 150), new Vector2(0, 20), 26);
        // The secondary label alone decides the layout. Two buttons 240 wide sit at 140 and -140,
        // leaving a gap of 280 - 240 = 40; a single one is centred at 0.
        var twoButtons = secondaryLabel != null;
        dialog._primary = ServiceUi.Button(card, "Primary", primaryLabel, new Vector2(240, 76),
            new Vector2(twoButtons ? 140 : 0, -130), ServiceUi.Accent, onPrimary);
        // A label without an action gives a button that does nothing when clicked; an action
        // without a label is dropped. Clicking does not close the dialog by itself, so the actions
        // must call Close where that is wanted.
        if (twoButtons)
            dialog._secondary = ServiceUi.Button(card, "Secondary", secondaryLabel!, new Vector2(240, 76),
                new Vector2(-140, -130), ServiceUi.Quiet, onSecondary ?? (() => { }));
        dialog.Initialize();
        return dialog;
    }

    /// <summary>Changes the card to a closing note with one button.</summary>
    public void ShowNote(string title, string message, string buttonLabel, Action onClose)
    {
        Title.Value = title;
        Message.Value = message;
        // The change is one way: the secondary button stays hidden, and the primary one moves to
        // the middle to take the whole row.
        _secondary?.GameObject.SetActive(false);
        Primary.RectTransform().AnchoredPosition = new Vector2(0, -130);
        Primary.GetComponentInChildren<Text>()!.Value = buttonLabel;
        // The old listeners go first, or the question's primary action would run again when the
        // note is closed.
        Primary.OnClick.RemoveAllListeners();
        Primary.OnClick.AddListener(onClose);
    }

    /// <summary>Hides the dialog and removes it from the world.</summary>
    public void Close()
    {
        HideImmediately();
        GameObject.Destroy(GameObject);
    }
}

internal static class ServiceUiExtensions
{
    /// <summary>
    /// Adds the component when the object has none, so callers get a usable result; merely reading
    /// it can therefore change the object.
    /// </summary>
    public static RectTransform RectTransform(this Component c) =>
        c.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();
}
