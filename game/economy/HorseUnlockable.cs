using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Cameras;

namespace Hoofhaven.Game.Economy;

/*
 * The base of every area unlocked by the number of horse boxes bought on its ranch. While locked
 * its label shows boxes bought over boxes needed; its unlock show takes input away, hides the
 * menus, flies the camera to the area, unlocks it with a burst of particles, and flies back.
 * Subclasses call base.UnlockableUpdate() from theirs.
 */
public abstract class HorseUnlockable : Unlockable
{
    public const float CameraMoveSeconds = 1.5f;
    public const float ShowSeconds = 2f;

    /// <summary>Boxes bought over boxes needed.</summary>
    public Text? ConditionText;
    public int BoxesBoughtCache = -1;
    public ManagedCamera? UnlockAnimationCamera;
    public Transform? UnlockAnimationCameraTarget;
    public ParticleEffect? UnlockFX;

    protected override void UnlockableUpdate()
    {
        if (IsUnlocked || Data is not HorseUnlockableData data) return;
        var boxes = RanchRecords.Get(data.Ranch).BoxesBought;
        if (boxes == BoxesBoughtCache) return;
        BoxesBoughtCache = boxes;
        if (ConditionText != null) ConditionText.Value = $"{boxes}/{data.HorsesNeededForUnlock}";
    }

    protected override IEnumerator AnimatedUnlockCoroutine() =>
        CutsceneUtils.UnlockShow(UnlockAnimationCamera, UnlockAnimationCameraTarget, CameraMoveSeconds, ShowSeconds, () => Unlock(false), UnlockFX);
}

/// <summary>A ranch of the hub: an unlockable with nothing of its own.</summary>
public sealed class HubRanch : Unlockable
{
    protected override void UnlockableStart() { }
    protected override void UnlockableUpdate() { }
    protected override void UnlockableAwake() { }
    protected override void OnUnlock(bool fromSave) { }
    protected override void OnBuy(bool fromSave) { }
    protected override void OnTransferStep() { }
}
