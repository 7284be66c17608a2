using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Resources;

/*
 * A field of one food kind, bought like any other area. Its crops are every Crop among its
 * children; they show their plants once the farm is bought. Buying it during play starts the
 * tutorial of its food (carrot, apple, candy) or shows "… unlocked!" for other kinds but hay.
 */
public sealed class Farm : HorseUnlockable
{
    public const float UnlockedMessageSeconds = 5f;

    public List<Crop> Crops = new();
    public ResourceData? Resource;
    /// <summary>Sound played on each harvest.</summary>
    public SFX Pop = SFX.Pop;

    protected override void UnlockableAwake()
    {
        if (Resource == null) Log.Error($"Farm : {GameObject.Name} has no resource data; its crops give nothing.");
        Crops = GetComponentsInChildren<Crop>(includeInactive: true);
        foreach (var crop in Crops) crop.SetupCrop(this);
    }

    protected override void UnlockableUpdate() => base.UnlockableUpdate();

    protected override void OnBuy(bool fromSave)
    {
        foreach (var crop in Crops) crop.ShowCrop();
        if (fromSave || Resource == null) return;
        switch (Resource.Id)
        {
            case "carrot": TutorialManager.StartTutorial(TutorialFlags.carrots); break;
            case "apple": TutorialManager.StartTutorial(TutorialFlags.apples); break;
            case "candy": TutorialManager.StartTutorial(TutorialFlags.candy); break;
            case "hay": break;
            default: TutorialManager.ShowPopupMessage(Resource.DisplayName + " unlocked!", UnlockedMessageSeconds); break;
        }
    }

    protected override void UnlockableStart() { }
    protected override void OnUnlock(bool fromSave) { }
    protected override void OnTransferStep() { }
}
