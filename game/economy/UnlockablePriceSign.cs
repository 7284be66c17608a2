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
            Label.Value = Remaining.ToString(CultureInfo.InvariantCulture);
        }
        if (Visuals != null && Visuals.ActiveSelf != Visible) Visuals.SetActive(Visible);
    }

    /// <summary>A ring on the floor, a sign post and a world-space price panel under <paramref name="parent"/>.</summary>
    public static UnlockablePriceSign Build(Unlockable unlockable, Transform parent, Vector3 localPosition)
    {
        var root = new GameObject("PriceSign");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = localPosition;

        var visuals = new GameObject("Visuals");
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

        var sign = root.AddComponent<UnlockablePriceSign>();
        sign.Unlockable = unlockable;
        sign.Ring = ringImage;
        sign.Label = text;
        sign.Visuals = visuals;
        return sign;
    }
}
