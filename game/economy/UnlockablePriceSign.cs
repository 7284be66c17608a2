using System.Globalization;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Economy;

/*
 * The view of a purchase zone: it only reads its unlockable. Each late frame it takes the paid share
 * (a ring the host draws, or the radial image) and the remaining price (the label), and shows
 * itself only while the unlockable is unlocked and not yet bought. The label text is rebuilt only
 * when the remaining price changes.
 */
public sealed class UnlockablePriceSign : Component
{
    public static string RingModel => GameModelIds.Current.ZoneRing;
    public static string SignModel => GameModelIds.Current.ZoneSign;

    public Unlockable? Unlockable;
    public Image? Ring;
    public Text? Label;
    /// <summary>Shown while unlocked and not bought.</summary>
    public GameObject? Visuals;

    private int _shownRemaining = -1;

    public float Fill { get; private set; }
    public int Remaining { get; private set; }
    public bool Visible { get; private set; }

    protected override void LateUpdate()
    {
        if (Unlockable == null) return;
        Fill = Unlockable.PaidFraction;
        Remaining = Unlockable.RemainingPrice;
        Visible = Unlockable.IsUnlocked && !Unlockable.IsBought;
        if (Ring != null) Ring.FillAmount = Fill;
        if (Label != null && Remaining != _shownRemaining)
        {
            _shownRemaining = Remaining;
            Label.Value = MoneyText.Format(Remaining);
        }
        if (Visuals != null && Visuals.ActiveSelf != Visible) Visuals.SetActive(Visible);
    }

    /// <summary>Canvas units of the floating panel (100 to the metre).</summary>
    public static readonly Vector2 PanelSize = new(230, 110);
    public const float PanelHeight = 1.9f;
    public static readonly Rgba PanelColor = new(52, 62, 86, 235);
    public static readonly Rgba RingTrack = new(24, 30, 44, 200);
    public static readonly Rgba RingFill = new(118, 214, 104);
    public static readonly Rgba PriceOutline = new(30, 36, 52);

    /*
     * A ring on the floor and a tile under it, and above them a panel that faces the camera: a dark
     * rounded plate with a soft shadow, on its left a progress ring (a dark track, the paid share in
     * green over it) round the money icon, on its right the price in large white figures with a dark
     * outline, so it reads from the game camera over grass, paths and roofs alike.
     */
    public static UnlockablePriceSign Build(Unlockable? unlockable, Transform parent, Vector3 localPosition)
    {
        var panel = BuildSign("PriceSign", parent, localPosition, PanelSize, out var root, out var visuals);
        var text = BuildPricePanel(panel, out var ringImage);

        var sign = root.AddComponent<UnlockablePriceSign>();
        sign.Unlockable = unlockable;
        sign.Ring = ringImage;
        sign.Label = text;
        sign.Visuals = visuals;
        return sign;
    }

    /// <summary>
    /// A sign's frame (shared with the upgrade sign): the root, its visuals (the ring on the floor and
    /// the tile under it) and the world-space panel over them, which is returned.
    /// </summary>
    internal static GameObject BuildSign(string name, Transform parent, Vector3 localPosition, Vector2 canvasSize, out GameObject root, out GameObject visuals)
    {
        root = new GameObject(name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = localPosition;

        visuals = new GameObject("Visuals");
        visuals.Transform.SetParent(root.Transform, worldPositionStays: false);
        var ringModel = new GameObject("Ring").AddComponent<ModelRenderer>();
        ringModel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        ringModel.ModelId = RingModel;
        ringModel.CastsBlobShadow = false;
        var signModel = new GameObject("Sign").AddComponent<ModelRenderer>();
        signModel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        signModel.ModelId = SignModel;

        var panel = new GameObject("Panel");
        panel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(0f, PanelHeight, 0f);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = canvasSize;
        return panel;
    }

    /// <summary>The panel's pieces (shared with the upgrade sign): plate, progress ring round the money icon, and the price.</summary>
    internal static Text BuildPricePanel(GameObject panel, out Image progress)
    {
        Piece(panel, "Shadow", "panel.shadow", new Vector2(0, -5), PanelSize + new Vector2(10, 10), new Rgba(0, 0, 0, 90), 40f);
        Piece(panel, "Plate", "panel.rounded", Vector2.Zero, PanelSize, PanelColor, 40f);
        var ringAt = new Vector2(-PanelSize.X / 2 + 56, 0);
        Piece(panel, "Track", "ring", ringAt, new Vector2(90, 90), RingTrack, 0f);
        progress = Piece(panel, "Progress", "ring", ringAt, new Vector2(90, 90), RingFill, 0f);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillAmount = 0f;
        Piece(panel, "Icon", "icon.cash", ringAt, new Vector2(50, 50), Rgba.White, 0f);

        var text = new GameObject("Price").AddComponent<Text>();
        text.Transform.SetParent(panel.Transform, worldPositionStays: false);
        text.RectTransform.AnchoredPosition = new Vector2(46, 2);
        text.RectTransform.SizeDelta = new Vector2(PanelSize.X - 112, PanelSize.Y - 16);
        StyleFigures(text, 62f);
        text.AutoSize = true;
        text.MinFontSize = 30f;
        return text;
    }

    /// <summary>Large white figures with a dark outline and a soft shadow, readable over any ground.</summary>
    internal static void StyleFigures(Text text, float size)
    {
        text.Bold = true;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.OutlineColor = PriceOutline;
        text.OutlineWidth = 4f;
        text.ShadowColor = new Rgba(0, 0, 0, 110);
    }

    /// <summary>One image of a sign's panel (also the upgrade sign's).</summary>
    internal static Image Piece(GameObject panel, string name, string sprite, Vector2 at, Vector2 size, Rgba color, float corner)
    {
        var image = new GameObject(name).AddComponent<Image>();
        image.Transform.SetParent(panel.Transform, worldPositionStays: false);
        image.Sprite = sprite;
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        var rect = image.RectTransform;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return image;
    }
}
