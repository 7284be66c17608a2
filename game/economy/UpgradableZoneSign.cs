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

        var panel = new GameObject("Panel");
        panel.Transform.SetParent(visuals.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = new Vector2(160, 160);

        var ringImage = new GameObject("Progress").AddComponent<Image>();
        ringImage.Transform.SetParent(panel.Transform, worldPositionStays: false);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 0f;

        var text = new GameObject("Price").AddComponent<Text>();
        text.Transform.SetParent(panel.Transform, worldPositionStays: false);
        text.Bold = true;

        var level = new GameObject("Level").AddComponent<Text>();
        level.Transform.SetParent(panel.Transform, worldPositionStays: false);
        level.Bold = true;
        level.RectTransform.AnchoredPosition = new Vector2(0, 56);

        var sign = root.AddComponent<UpgradableZoneSign>();
        sign.Zone = zone;
        sign.Ring = ringImage;
        sign.Label = text;
        sign.LevelLabel = level;
        sign.Visuals = visuals;
        return sign;
    }
}
