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

    /// <summary>Ring, sign and a world-space panel under <paramref name="parent"/>, reading <paramref name="zone"/>.</summary>
    public static UpgradableZoneSign Build(UpgradableZone zone, Transform parent, Vector3 localPosition)
    {
        // The purchase sign's frame and panel (plate, progress ring round the money icon, price in
        // white with a dark outline), with the level it buys on a tag above, so it reads over snow too.
        var size = UnlockablePriceSign.PanelSize;
        var panel = UnlockablePriceSign.BuildSign("UpgradeSign", parent, localPosition, size + new Vector2(0, 2 * TagHeight), out var root, out var visuals);
        var text = UnlockablePriceSign.BuildPricePanel(panel, out var ringImage);

        var tagAt = new Vector2(0, size.Y / 2 + TagHeight / 2 - 6);
        UnlockablePriceSign.Piece(panel, "Tag", "panel.rounded", tagAt, new Vector2(150, TagHeight), TagColor, 22f);
        var level = new GameObject("Level").AddComponent<Text>();
        level.Transform.SetParent(panel.Transform, worldPositionStays: false);
        level.RectTransform.AnchoredPosition = tagAt;
        level.RectTransform.SizeDelta = new Vector2(150, TagHeight);
        UnlockablePriceSign.StyleFigures(level, 32f);

        var sign = root.AddComponent<UpgradableZoneSign>();
        sign.Zone = zone;
        sign.Ring = ringImage;
        sign.Label = text;
        sign.LevelLabel = level;
        sign.Visuals = visuals;
        return sign;
    }
}
