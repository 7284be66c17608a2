using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Horses;

/// <summary>What the bubble over a horse asks for; None shows no bubble.</summary>
public enum HorseNeed { None, Hungry, Dirty, Sad, Ready, HerdFull }

/// <summary>The sprites of the need bubbles (the host paints them); a hungry horse shows its food's own sprite.</summary>
public static class HorseNeedSprites
{
    public const string Bubble = "bubble";
    public const string Dirty = "icon.need.dirty";
    public const string Sad = "icon.need.sad";
    public const string Follow = "icon.need.follow";
    public const string HerdFullText = "Herd full";

    public static readonly IReadOnlyList<string> All = [Bubble, Dirty, Sad, Follow];
}

/*
 * The floating bubble over a horse: a world canvas facing the camera with a bubble, an icon and a
 * short label under it. HorseView decides what it shows; this only holds the pieces and switches
 * them, touching them only when the shown need, icon or label changes.
 */
public sealed class HorseNeedBadge : Component
{
    public const float Height = 3.0f;
    public static readonly Vector2 IconSize = new(130, 130), TextSize = new(250, 96);

    public Canvas? Canvas;
    public GameObject? Root;
    public Image? Icon;
    public Text? Label;

    public HorseNeed Need { get; private set; }
    public string IconSprite => Icon?.Sprite ?? "";
    public string LabelText => Label?.Value ?? "";
    public bool Shown => Root != null && Root.ActiveSelf;

    /// <summary>Shows <paramref name="need"/> with <paramref name="icon"/> and <paramref name="label"/> (an empty icon: the label alone, wider).</summary>
    public void Show(HorseNeed need, string icon, string label)
    {
        Need = need;
        if (Root == null) return;
        var visible = need != HorseNeed.None;
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
        if (!visible) return;
        if (Icon != null)
        {
            if (Icon.Sprite != icon) Icon.Sprite = icon;
            var hasIcon = icon.Length > 0;
            if (Icon.GameObject.ActiveSelf != hasIcon) Icon.GameObject.SetActive(hasIcon);
            if (Canvas != null) Canvas.WorldCanvasSize = hasIcon ? IconSize : TextSize;
            if (Label != null)
            {
                var r = Label.RectTransform;
                r.SetAnchors(hasIcon ? new Vector2(0f, 0f) : new Vector2(0.08f, 0.12f), hasIcon ? new Vector2(1f, 0.42f) : new Vector2(0.92f, 0.88f));
                r.SizeDelta = Vector2.Zero;
                r.AnchoredPosition = hasIcon ? new Vector2(0, -14) : Vector2.Zero;
            }
        }
        if (Label != null && Label.Value != label) Label.Value = label;
    }

    /// <summary>A hidden bubble <see cref="Height"/> metres over <paramref name="horse"/>.</summary>
    public static HorseNeedBadge Build(GameObject horse)
    {
        var root = new GameObject("NeedBubble");
        root.Transform.SetParent(horse.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = IconSize;
        canvas.UnitsPerMetre = 100f;

        var bubble = Node(root.Transform, "Bubble").AddComponent<Image>();
        bubble.Sprite = HorseNeedSprites.Bubble;
        bubble.RaycastTarget = false;
        bubble.RectTransform.Stretch();

        var icon = Node(root.Transform, "Icon").AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var ir = icon.RectTransform;
        ir.Stretch();
        ir.SizeDelta = new Vector2(-44, -44);
        ir.AnchoredPosition = new Vector2(0, 8);

        var label = Node(root.Transform, "Label").AddComponent<Text>();
        label.Bold = true;
        label.FontSize = 36f;
        label.AutoSize = true;
        label.MinFontSize = 14f;
        label.Color = new Rgba(255, 252, 246);
        label.OutlineColor = new Rgba(44, 34, 60);
        label.OutlineWidth = 3f;
        label.Alignment = TextAnchor.MiddleCenter;

        var badge = horse.AddComponent<HorseNeedBadge>();
        badge.Canvas = canvas;
        badge.Root = root;
        badge.Icon = icon;
        badge.Label = label;
        root.SetActive(false);
        return badge;
    }

    private static GameObject Node(Transform parent, string name)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.AddComponent<RectTransform>();
        return node;
    }
}
