using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Content.UI;

public enum ButtonRole { Buy, Video, Info, Unavailable }

public enum LabelStyle
{
    /// <summary>White with a dark outline, over the world.</summary>
    OverWorld,
    /// <summary>Dark, on a light panel.</summary>
    OnPanel,
    /// <summary>A panel's heading: dark and bold.</summary>
    Heading,
    /// <summary>The game's name on the title and splash.</summary>
    Title,
    /// <summary>Big bold money figures.</summary>
    Money,
    /// <summary>Button captions.</summary>
    Button,
}

/*
 * Small helpers that build interface pieces the way an editor would lay them out. Placement is by
 * a single anchor that is also the pivot, so a piece pinned to a corner or edge stays there at any
 * window size. Panels and buttons draw their shadow or bottom edge as the first child, so it lies
 * under the face (children draw after their parent).
 */
public static class UiBuilder
{
    public const float PanelRadius = 24f;
    public const float ButtonEdge = 6f;

    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static RectTransform Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Pins a rectangle at <paramref name="anchor"/> of its parent (anchor = pivot), offset and sized in canvas units.</summary>
    public static RectTransform Place(RectTransform r, Vector2 anchor, Vector2 position, Vector2 size)
    {
        r.SetAnchors(anchor, anchor, anchor);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static RectTransform Placed(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(Node(parent, name), anchor, position, size);

    /// <summary>A rectangle filling its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var r = Node(parent, name);
        r.Stretch();
        r.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return r;
    }

    public static Image Fill(Transform parent, string name, Rgba color, string sprite = "")
    {
        var r = Stretched(parent, name);
        var image = r.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow under it; put its content under the returned rectangle.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba? color = null, float radius = PanelRadius)
    {
        var r = Placed(parent, name, anchor, position, size);
        FramePanel(r, color ?? UiPalette.Panel, radius);
        return r;
    }

    /// <summary>Gives an existing rectangle the panel look (shadow and rounded face).</summary>
    public static void FramePanel(RectTransform r, Rgba color, float radius = PanelRadius)
    {
        var shadow = Fill(r.Transform, "Shadow", UiPalette.PanelShadow, UiSprites.PanelShadow);
        shadow.CornerRadius = radius;
        shadow.RaycastTarget = false;
        var s = shadow.RectTransform;
        s.SizeDelta = new Vector2(8, 8);
        s.AnchoredPosition = new Vector2(0, -6);
        var face = Fill(r.Transform, "Face", color, UiSprites.PanelRounded);
        face.CornerRadius = radius;
    }

    public static Rgba RoleColor(ButtonRole role) => role switch
    {
        ButtonRole.Buy => UiPalette.Buy,
        ButtonRole.Video => UiPalette.Video,
        ButtonRole.Info => UiPalette.Info,
        _ => UiPalette.Unavailable,
    };

    /// <summary>A chunky button: a darker bottom edge, a face in the role's colour, and a caption.</summary>
    public static Button ChunkyButton(Transform parent, string name, string label, ButtonRole role,
        Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = ButtonShell(parent, name, role, anchor, position, size, out var face);
        var caption = Label(face.Transform, "Label", label, LabelStyle.Button, Vector2.Zero);
        caption.RectTransform.Stretch();
        if (role == ButtonRole.Unavailable) button.Interactable = false;
        return button;
    }

    /// <summary>A round-cornered square button holding an icon.</summary>
    public static Button IconButton(Transform parent, string name, string sprite, ButtonRole role,
        Vector2 anchor, Vector2 position, float size)
    {
        var button = ButtonShell(parent, name, role, anchor, position, new Vector2(size, size), out var face);
        Icon(face.Transform, "Icon", sprite, Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return button;
    }

    private static Button ButtonShell(Transform parent, string name, ButtonRole role, Vector2 anchor, Vector2 position,
        Vector2 size, out Image face)
    {
        var r = Placed(parent, name, anchor, position, size);
        var color = RoleColor(role);
        var edge = Fill(r.Transform, "Edge", UiPalette.Darker(color), UiSprites.Button);
        edge.CornerRadius = size.Y * 0.25f;
        edge.RectTransform.AnchoredPosition = new Vector2(0, -ButtonEdge);
        face = Fill(r.Transform, "Face", color, UiSprites.Button);
        face.CornerRadius = size.Y * 0.25f;
        var button = r.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    public static Text Label(Transform parent, string name, string text, LabelStyle style, Vector2 size,
        Vector2? anchor = null, Vector2? position = null)
    {
        var r = Placed(parent, name, anchor ?? Center, position ?? Vector2.Zero, size);
        var label = r.GameObject.AddComponent<Text>();
        label.Value = text;
        Style(label, style);
        return label;
    }

    public static void Style(Text label, LabelStyle style)
    {
        var light = style is LabelStyle.OverWorld or LabelStyle.Title or LabelStyle.Money or LabelStyle.Button;
        label.Color = light ? UiPalette.TextLight : UiPalette.TextDark;
        label.OutlineColor = light ? UiPalette.Outline : UiPalette.Outline.WithAlpha(0);
        (label.FontSize, label.Bold, label.OutlineWidth) = style switch
        {
            LabelStyle.Title => (120f, true, 6f),
            LabelStyle.Money => (46f, true, 3f),
            LabelStyle.Heading => (40f, true, 0f),
            LabelStyle.Button => (32f, true, 2.5f),
            LabelStyle.OverWorld => (40f, true, 3f),
            _ => (28f, false, 0f),
        };
        if (style == LabelStyle.Title) label.ShadowColor = UiPalette.Outline.WithAlpha(0.5f);
        label.AutoSize = true;
        label.MinFontSize = 14f;
    }

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Placed(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A horizontal bar (back and a fill image, filled from the left).</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba fillColor)
    {
        var r = Placed(parent, name, anchor, position, size);
        var back = r.GameObject.AddComponent<Image>();
        back.Sprite = UiSprites.BarBack;
        back.Color = UiPalette.Pill;
        back.CornerRadius = size.Y * 0.5f;
        back.RaycastTarget = false;
        var fill = Fill(r.Transform, "Fill", fillColor, UiSprites.BarFill);
        fill.RectTransform.SizeDelta = new Vector2(-8, -8);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = (size.Y - 8) * 0.5f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>An on/off switch: a track and a knob that slides to the right when on.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 position, bool isOn = true)
    {
        var r = Placed(parent, name, anchor, position, new Vector2(96, 48));
        var track = r.GameObject.AddComponent<Image>();
        track.Sprite = UiSprites.ToggleTrack;
        track.CornerRadius = 24;
        var knob = Icon(r.Transform, "Knob", UiSprites.ToggleKnob, Left, Vector2.Zero, new Vector2(40, 40));
        var toggle = r.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.SetIsOnWithoutNotify(isOn);
        var view = r.GameObject.AddComponent<ToggleView>();
        view.Toggle = toggle;
        view.Track = track;
        view.Knob = knob.RectTransform;
        view.Apply();
        return toggle;
    }

    /// <summary>A 0..1 slider: a bar whose fill and handle follow the value.</summary>
    public static Slider VolumeSlider(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float value = 1f)
    {
        var fill = Bar(parent, name, anchor, position, new Vector2(width, 28), UiPalette.Info);
        var r = fill.RectTransform.ParentRect!;
        var handle = Icon(r.Transform, "Handle", UiSprites.SliderHandle, Left, Vector2.Zero, new Vector2(44, 44));
        var slider = r.GameObject.AddComponent<Slider>();
        // The bar and its handle take the pointer: pressing or dragging anywhere on them sets the value.
        var back = r.GetComponent<Image>()!;
        back.RaycastTarget = true;
        handle.RaycastTarget = true;
        slider.TargetGraphic = back;
        slider.SetValueWithoutNotify(value);
        var view = r.GameObject.AddComponent<SliderView>();
        view.Slider = slider;
        view.Fill = fill;
        view.Handle = handle.RectTransform;
        view.Apply();
        return slider;
    }

    /// <summary>
    /// A menu object filling the canvas with its panel (Body) under it. The body fills the menu too
    /// unless <paramref name="bodyLayout"/> places it.
    /// </summary>
    public static T Menu<T>(Transform parent, string name, out RectTransform body, Action<RectTransform>? bodyLayout = null)
        where T : Menu, new()
    {
        var root = Stretched(parent, name);
        body = Stretched(root.Transform, "Body");
        bodyLayout?.Invoke(body);
        body.GameObject.AddComponent<CanvasGroup>();
        var menu = root.GameObject.AddComponent<T>();
        menu.AssignedBody = body.GameObject.AddComponent<Body>();
        return menu;
    }
}

/// <summary>Shows a switch's state: knob to the right and a green track when on.</summary>
public sealed class ToggleView : Component
{
    public Toggle? Toggle;
    public Image? Track;
    public RectTransform? Knob;
    private bool _shown;
    private bool _any;

    protected override void LateUpdate()
    {
        if (Toggle != null && (!_any || Toggle.IsOn != _shown)) Apply();
    }

    public void Apply()
    {
        if (Toggle == null) return;
        _any = true;
        _shown = Toggle.IsOn;
        if (Track != null) Track.Color = _shown ? UiPalette.Buy : UiPalette.Unavailable;
        if (Knob == null) return;
        var a = _shown ? UiBuilder.Right : UiBuilder.Left;
        Knob.SetAnchors(a, a, a);
        Knob.AnchoredPosition = new Vector2(_shown ? -4 : 4, 0);
    }
}

/// <summary>Shows a slider's value: the fill amount and the handle's place along the bar.</summary>
public sealed class SliderView : Component
{
    public Slider? Slider;
    public Image? Fill;
    public RectTransform? Handle;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Slider == null) return;
        var v = Slider.NormalizedValue;
        if (Fill != null) Fill.FillAmount = v;
        if (Handle == null) return;
        var a = new Vector2(v, 0.5f);
        Handle.SetAnchors(a, a, new Vector2(0.5f, 0.5f));
        Handle.AnchoredPosition = Vector2.Zero;
    }
}
