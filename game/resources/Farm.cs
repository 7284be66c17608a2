using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;

namespace Hoofhaven.ResourceSystem;

/*
 * A field of one food kind, bought like any other area. Its crops are every Crop among its
 * children; they show their plants once the farm is bought. Buying it during play starts the
 * tutorial of its food (carrot, apple, candy) or shows "… unlocked!" for other kinds but hay.
 */
public sealed class Farm : HorseUnlockable
{
    public const float UnlockedMessageSeconds = 5f;

    public List<Crop> crops = new();
    public ResourceData? resource;
    /// <summary>Sound played on each harvest.</summary>
    public string pop = "Pop";

    protected override void UnlockableAwake()
    {
        if (resource == null) Log.Error($"Farm : {GameObject.Name} has no resource data; its crops give nothing.");
        crops = GetComponentsInChildren<Crop>(includeInactive: true);
        foreach (var crop in crops) crop.SetupCrop(this);
    }

    protected override void UnlockableUpdate() => base.UnlockableUpdate();

    protected override void OnBuy(bool fromSave)
    {
        foreach (var crop in crops) crop.ShowCrop();
        if (fromSave || resource == null) return;
        switch (resource.id)
        {
            case "carrot": ResourceServices.StartTutorial(ResourceServices.CarrotsTutorial); break;
            case "apple": ResourceServices.StartTutorial(ResourceServices.ApplesTutorial); break;
            case "candy": ResourceServices.StartTutorial(ResourceServices.CandyTutorial); break;
            case "hay": break;
            default: ResourceServices.ShowMessage(resource.displayName + " unlocked!", UnlockedMessageSeconds); break;
        }
    }

    public void PlayResourcePickupSFX() => ResourceServices.PlaySound(pop);

    protected override void UnlockableStart() { }
    protected override void OnUnlock(bool fromSave) { }
    protected override void OnTransferStep() { }
}
