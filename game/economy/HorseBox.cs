using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Ads;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Economy;

/*
 * A box stall's purchase data. It opens when it has no box before it, or once that one is bought
 * and the first-time tutorial is over. Its price follows its horse's global number. Its record is
 * a HorseBoxSaveData that also carries what the horse earns (the offline income reads it); every
 * load and write of the record recounts the ranch's bought boxes.
 */
public sealed class BoxData : UnlockableData
{
    /// <summary>The box that must be bought first; none for the first box.</summary>
    public BoxData? Dependency;
    /// <summary>The record id of the box before, when that box's data is not at hand (it may be built later).</summary>
    public string DependencyId = "";
    public IBoxHorseData? Horse;

    public override int BuyPrice => PriceFor(Horse?.Ranch ?? Ranch, Horse?.GlobalHorseNumber ?? 1);

    public bool HasDependency => Dependency != null || DependencyId.Length > 0;

    public override bool Unlockable =>
        !HasDependency || (DependencyBought && SaveManager.SaveData.FTUESave.Complete);

    private bool DependencyBought => Dependency?.IsBought ?? RecordOf(RanchRecords.Get(Ranch), DependencyId) is { Bought: true };

    /// <summary>Bought here or in the save (a box built before its dependency still reads it right).</summary>
    public bool IsBought => Bought || RecordOf(RanchRecords.Get(Ranch), UniqueId) is { Bought: true };

    /// <summary>The price of the box of horse number <paramref name="n"/> (global) on <paramref name="ranch"/>; never below 0.</summary>
    public static int PriceFor(Ranch ranch, int n) => BoxTuning.Current.PriceFor(ranch, n);

    protected override UnlockableSaveData CreateRecord() => new HorseBoxSaveData(UniqueId);

    public override void TryLoadDataFromSave()
    {
        base.TryLoadDataFromSave();
        var ranchSave = RanchRecords.Get(Ranch);
        if (RecordOf(ranchSave, UniqueId) is { } record && Horse != null && record.HorseRevenue != Horse.Revenue)
        {
            record.HorseRevenue = Horse.Revenue;
            SaveManager.SaveToDisk();
        }
        ranchSave.RefreshBoughtBoxesCount();
    }

    protected override void AfterRecordChanged(RanchSave ranchSave)
    {
        if (RecordOf(ranchSave, UniqueId) is { } record && Horse != null) record.HorseRevenue = Horse.Revenue;
        ranchSave.RefreshBoughtBoxesCount();
    }

    // Looked up without a closure: the payment routine writes the record on every step.
    private static HorseBoxSaveData? RecordOf(RanchSave ranchSave, string id)
    {
        var list = ranchSave.Unlockables;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is HorseBoxSaveData box && box.Id == id) return box;
        return null;
    }
}

/*
 * The stall of one horse. Buying it plays the purchase show, queued with the other shows: input
 * off and menus away, the cut-scene camera flies to the box, the box is bought and its horse is
 * brought in, the camera flies back (input returns half-way), the menus come back and the horse
 * takes its first state. A box restored as bought brings its horse in at once, fully set up.
 * The stall door zone tells the horse when it is home or has left.
 */
public sealed class HorseBox : Unlockable
{
    public const float ShowSeconds = 2f;
    public const string BuyStep = "box_buy";
    public const string NewRanchMessage = "New ranch unlocked!";
    public const float NewRanchMessageSeconds = 5f;
    public const string ReviewHorse = "horse18";

    public IBoxHorse? Horse;
    public Detector? ReturnHorseToBoxTrigger;
    public Image? SkinPreviewImage;
    public ManagedCamera? ManagedCamera;
    public Transform? BuyAnimationCameraTarget;
    /// <summary>Where the horse stands in the stall (the box itself when unset).</summary>
    public Transform? HorseSpot;
    /// <summary>The state its horse starts in when first bought.</summary>
    public BoxHorseFirstState FirstState;

    private Action<GameObject>? _onDoorComplete, _onDoorExit;

    public BoxData? BoxData => Data as BoxData;

    protected override void UnlockableAwake()
    {
        Horse ??= GetComponentInChildren<IBoxHorse>(includeInactive: true);
        if (Horse == null && BoxData?.Horse == null)
            Log.Error("HorseBox : Couldn't find a Horse component in this object's children.");
        if (ReturnHorseToBoxTrigger != null)
        {
            _onDoorComplete = _ => Horse?.ReturnToBox();
            _onDoorExit = _ => Horse?.LeaveBox();
            ReturnHorseToBoxTrigger.OnDetectorCompleteEvent += _onDoorComplete;
            ReturnHorseToBoxTrigger.OnDetectorExitEvent += _onDoorExit;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReturnHorseToBoxTrigger == null) return;
        if (_onDoorComplete != null) ReturnHorseToBoxTrigger.OnDetectorCompleteEvent -= _onDoorComplete;
        if (_onDoorExit != null) ReturnHorseToBoxTrigger.OnDetectorExitEvent -= _onDoorExit;
    }

    protected override void UnlockableStart() { }
    protected override void UnlockableUpdate()
    {
        // A box bought before the tutorial asked for it (during the welcome) has done the step already.
        if (IsBought && TutorialManager.GetCurrentStep()?.Id == BuyStep && TutorialManager.Active(TutorialFlags.ftue_barn))
            TutorialManager.CompleteStep(BuyStep);
    }
    protected override void OnUnlock(bool fromSave) { }
    protected override void OnTransferStep() { }

    protected override IEnumerator AnimatedBuyCoroutine()
    {
        GameManager.DisableInput();
        var menus = new CutsceneUtils.MenuHider();
        menus.CloseShownMenus();
        var camera = new CutsceneUtils.CameraTransitioner(ManagedCamera, BuyAnimationCameraTarget);
        yield return camera.TransitionToTargetCoroutine();
        Buy(false);
        HapticsManager.Haptic(HapticTypes.Success);
        yield return new WaitForSeconds(ShowSeconds);
        yield return camera.TransitionBackCoroutine(true);
        menus.ShowClosedMenus();
        Horse?.FinishSetup();
        if (FirstState != BoxHorseFirstState.None) Horse?.ApplyFirstState(FirstState);
        if (Horse?.Data.UniqueId == ReviewHorse && RemoteConfigsManager.ReviewTimer == -1) EasyReview.Instance?.Show();
    }

    protected override void OnBuy(bool fromSave)
    {
        BringHorseIn();
        Horse?.BeginSetup(fromSave);
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(BuyStep);
        if (fromSave) return;

        BoxAdPacing.FirstRanchBoxBought(RanchRecords.Get(Ranch.ranch1).BoxesBought, PlayBoughtSounds);
        var current = SaveManager.SaveData.PlayerSave.LastLevelVisited;
        if (current == Ranch.ranch2 && RanchRecords.Get(Ranch.ranch2).BoxesBought == RemoteConfigsManager.Ranch3Unlock)
            TutorialManager.ShowPopupMessage(NewRanchMessage, NewRanchMessageSeconds);
        var data = BoxData;
        if (data != null) GameAnalytics.HorseBought(Horse?.Data.UniqueId ?? data.UniqueId, (Horse?.Data.Ranch ?? data.Ranch).ToString(), data.BuyPrice);
    }

    private static void PlayBoughtSounds()
    {
        AudioManager.Instance?.Play(SFX.Unlock);
        AudioManager.Instance?.Play(SFX.HorseNoises);
    }

    private void BringHorseIn()
    {
        if (Horse != null && !Horse.GameObject.IsGone) return;
        var described = BoxData?.Horse;
        if (described == null) return;
        var spawner = HorseSpawners.Current;
        if (spawner == null)
        {
            Log.Error($"HorseBox : no horse spawner is set; {described.UniqueId} stays out of its box.");
            return;
        }
        Horse = spawner.Spawn(described, HorseSpot ?? Transform);
    }
}
