using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Resources;

/*
 * What a field looks like, read from its farm every late frame: until it is bought the bed is bare,
 * untilled ground behind a grey fence with a padlock over it; once bought the tilled soil, the white
 * fence and the crops. Renderers are touched only when the bought state changes.
 */
public sealed class FarmLook : Component
{
    /// <summary>The fence's tint while the field is not bought.</summary>
    public static readonly Rgba LockedFenceTint = new(150, 150, 158);

    public Farm? Farm;
    public ModelRenderer? Soil;
    public string BoughtSoilModel = "";
    public string LockedSoilModel = "";
    public List<ModelRenderer> Fences = new();
    public GameObject? LockSign;

    private int _shownBought = -1;

    public bool ShowsLocked => _shownBought == 0;

    protected override void Awake() => Farm ??= GetComponent<Farm>();

    protected override void LateUpdate()
    {
        if (Farm == null) return;
        var bought = Farm.IsBought ? 1 : 0;
        if (bought == _shownBought) return;
        _shownBought = bought;
        var locked = bought == 0;
        if (Soil != null)
        {
            var id = locked && LockedSoilModel.Length > 0 ? LockedSoilModel : BoughtSoilModel;
            if (id.Length > 0 && Soil.ModelId != id) Soil.ModelId = id;
        }
        var tint = locked ? LockedFenceTint : Rgba.White;
        foreach (var fence in Fences) fence.Tint = tint;
        LockSign?.SetActive(locked);
    }
}
