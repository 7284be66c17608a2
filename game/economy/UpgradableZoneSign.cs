using System.Globalization;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Economy;

/*
 * The view of an upgrade zone: a ring on the ground, a sign and a floating panel with the next
 * level and what is left to pay, its progress ring filling as money goes in. It only reads its
 * zone, and shows while the zone can still go up and its object is out (an area's zone comes with
 * the area). Texts are rebuilt only when their figure changes.
 */
public sealed class UpgradableZoneSign : Component
{
    public UpgradableZone? Zone;
    public Image? Ring;
    public Text? Label;
    /// <summary>"Level N" of the level the next payment buys.</summary>
    public Text? LevelLabel;
    public GameObject? Visuals;

    private int _shownRemaining = -1, _shownLevel = -1;

    public float Fill { get; private set; }
    public int Remaining { get; private set; }
    public bool Visible { get; private set; }

    protected override void LateUpdate()
    {
        if (Zone == null || Zone.IsDestroyed || Zone.Data is not { } data) return;
        Visible = data.CanUpgrade;
        var price = Zone.GetPrice(Zone.Level);
        Remaining = Zone.RemainingPrice;
        Fill = price > 0 ? Math.Clamp((float)data.MoneySpent / price, 0f, 1f) : 0f;
        if (Ring != null) Ring.FillAmount = Fill;
        if (Label != null && Remaining != _shownRemaining)
        {
            _shownRemaining = Remaining;
            Label.Value = Remaining.ToString(CultureInfo.InvariantCulture);
        }
        if (LevelLabel != null && Zone.Level != _shownLevel)
        {
            _shownLevel = Zone.Level;
            LevelLabel.Value = "Level " + (Zone.Level + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (Visuals != null && Visuals.ActiveSelf != Visible) Visuals.SetActive(Visible);
    }

    public const float TagHeight = 46f;
    public static readonly Rgba TagColor = new(63, 164, 240, 240);

    private static void Style(Text text, float size)
    {
        text.Bold = true;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.OutlineColor = UnlockablePriceSign.PriceOutline;
        text.OutlineWidth = 4f;
        text.ShadowColor = new Rgba(0, 0, 0, 110);
    }

    /// <summary>Ring, sign and a world-space panel under <paramref name="parent"/>, reading <paramref name="zone"/>.</summary>
    public static UpgradableZoneSign Build(UpgradableZone zone, Transform parent, Vector3 localPosition)
    {
        var root = new GameObject("UpgradeSign");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = localPosition;

        var visuals = new GameObject("Visuals");
        visuals.Transform.SetParent(root.Transform, worldPositionStays: false);
        var ringModel = new GameObject("Ring").AddComponent<ModelRenderer>();
        ringModel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        ringModel.ModelId = UnlockablePriceSign.RingModel;
        ringModel.CastsBlobShadow = false;
        var signModel = new GameObject("Sign").AddComponent<ModelRenderer>();
        signModel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        signModel.ModelId = UnlockablePriceSign.SignModel;

        // The purchase sign's panel (plate, progress ring round the money icon, price in white with
        // a dark outline), with the level it buys on a tag above, so it reads over snow and clouds too.
        var size = UnlockablePriceSign.PanelSize;
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(0f, UnlockablePriceSign.PanelHeight, 0f);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = size + new Vector2(0, 2 * TagHeight);

        UnlockablePriceSign.Piece(panel, "Shadow", "panel.shadow", new Vector2(0, -5), size + new Vector2(10, 10), new Rgba(0, 0, 0, 90), 40f);
        UnlockablePriceSign.Piece(panel, "Plate", "panel.rounded", Vector2.Zero, size, UnlockablePriceSign.PanelColor, 40f);
        var ringAt = new Vector2(-size.X / 2 + 56, 0);
        UnlockablePriceSign.Piece(panel, "Track", "ring", ringAt, new Vector2(90, 90), UnlockablePriceSign.RingTrack, 0f);
        var ringImage = UnlockablePriceSign.Piece(panel, "Progress", "ring", ringAt, new Vector2(90, 90), UnlockablePriceSign.RingFill, 0f);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 0f;
        UnlockablePriceSign.Piece(panel, "Icon", "icon.cash", ringAt, new Vector2(50, 50), Rgba.White, 0f);

        var text = new GameObject("Price").AddComponent<Text>();
        text.Transform.SetParent(panel.Transform, worldPositionStays: false);
        text.RectTransform.AnchoredPosition = new Vector2(46, 2);
        text.RectTransform.SizeDelta = new Vector2(size.X - 112, size.Y - 16);
        Style(text, 62f);
        text.AutoSize = true;
        text.MinFontSize = 30f;

        var tagAt = new Vector2(0, size.Y / 2 + TagHeight / 2 - 6);
        UnlockablePriceSign.Piece(panel, "Tag", "panel.rounded", tagAt, new Vector2(150, TagHeight), TagColor, 22f);
        var level = new GameObject("Level").AddComponent<Text>();
        level.Transform.SetParent(panel.Transform, worldPositionStays: false);
        level.RectTransform.AnchoredPosition = tagAt;
        level.RectTransform.SizeDelta = new Vector2(150, TagHeight);
        Style(level, 32f);

        var sign = root.AddComponent<UpgradableZoneSign>();
        sign.Zone = zone;
        sign.Ring = ringImage;
        sign.Label = text;
        sign.LevelLabel = level;
        sign.Visuals = visuals;
        return sign;
    }
}
