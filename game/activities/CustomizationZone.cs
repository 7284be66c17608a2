using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;
using Hoofhaven.Toolkit.RemoteConfig;
using Hoofhaven.Game.Tuning;

namespace Hoofhaven.Game.Activities;

/*
 * The styling stand. A worker leads a horse into the zone: the horse steps onto the styling spot,
 * the view cuts to a close-up and the customization menu opens with the catalogue's styles, hair
 * colours from zone level 2 and hats from level 3. Every pick is put on the horse and saved at
 * once. Done makes the horse jump, brings the view back, sends the horse home ready and tips the
 * jar. One styling at a time: a horse brought while one runs is ignored (it keeps following), and
 * the view to come back to is taken only when no styling runs, so a second arrival can neither
 * strand the first horse on the spot nor leave the camera on the close-up.
 */
public sealed class CustomizationZone : HorseUnlockable
{
    public const string Tutorial = "style";
    public const string UnlockedMessage = "Customization Unlocked!";
    public const float ReturnTransitionSeconds = 0.1f;
    /// <summary>What the close-up draws once it has arrived: everything but the people, so no one stands in front of the horse.</summary>
    public const int CloseUpCullingMask = Layers.Everything & ~(1 << GameLayers.Character);

    /// <summary>One look per zone level; only the current level's is shown.</summary>
    public List<GameObject> Visuals = new();
    public IZoneDetector? HorseDetector;
    public Transform? StylingSpot;
    public ITipJar? TipJar;
    public ParticleEffect? UpgradeFX;
    /// <summary>The close-up; found among the zone's children when not set.</summary>
    public ManagedCamera? CustomizationCamera;
    /// <summary>The level holder; found among the children (inactive ones too) when not set.</summary>
    public IActivityLevel? UpgradeZone;

    private Horse? _horse;
    private Horse? _styled;
    private CustomizationMenu? _menu;
    private ManagedCamera? _gameplayCamera;
    private int _gameplayCullingMask = Layers.Everything;
    private IEnumerator? _horseDoneAnimation;
    private bool _running;
    private Action<GameObject>? _onHorse;
    private Action<int>? _onLevelUp;

    public int Level => UpgradeZone?.Level ?? 1;
    /// <summary>From a horse's arrival to its tip: the menu, the jump, the way back.</summary>
    public bool Customizing => _running;
    /// <summary>The horse on the spot while a styling runs.</summary>
    public Horse? StyledHorse => _styled;
    /// <summary>Last horse the detector reported.</summary>
    public Horse? LastReportedHorse => _horse;
    public ManagedCamera? RememberedGameplayCamera => _gameplayCamera;

    private Ranch Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void UnlockableAwake()
    {
        HorseDetector?.Deactivate();
        _menu = MenuManager.Instance?.MenuList.CustomizationMenu;
        UpgradeZone ??= GetComponentInChildren<IActivityLevel>(includeInactive: true);
        _onLevelUp = OnUpgrade;
        if (UpgradeZone != null) UpgradeZone.OnLevelUp += _onLevelUp;
        foreach (var v in Visuals) v?.SetActive(false);
    }

    protected override void UnlockableStart() { }

    protected override void OnUnlock(bool fromSave) { }

    // Opens to horses once bought; unlocking only puts up its purchase zone.
    protected override void OnBuy(bool fromSave)
    {
        HorseDetector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);
        TipJar ??= GetComponentInChildren<ITipJar>(includeInactive: true);
        CustomizationCamera ??= GetComponentInChildren<ManagedCamera>(includeInactive: true);
        _onHorse ??= HorseDetected;
        ActivityAreaRecords.OpenZone(HorseDetector, _onHorse);
        if (!fromSave)
        {
            if (Ranch == Ranch.ranch1) TutorialManager.StartTutorial(Tutorial, 0);
            else TutorialManager.ShowPopupMessage(UnlockedMessage, 5f);
        }
        ActivityAreaRecords.MarkBought(Data);
        OnUpgrade(Level, fromSave);
    }

    protected override void OnTransferStep() { }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (HorseDetector != null) HorseDetector.OnDetectorCompleteEvent -= _onHorse;
        if (UpgradeZone != null) UpgradeZone.OnLevelUp -= _onLevelUp;
    }

    public void OnUpgrade(int level) => OnUpgrade(level, false);

    public void OnUpgrade(int level, bool fromSave)
    {
        // The look follows the level held, whatever order level-up calls arrive in (one may wait on an advertisement).
        var shown = Math.Max(level, Level);
        for (var i = 0; i < Visuals.Count; i++) Visuals[i]?.SetActive(i == shown - 1);
        if (fromSave) return;
        UpgradeFX?.Play();
        if (level > 1) GameAnalytics.ActivityUpgraded("customization", Ranch.ToString(), level, UpgradeZone?.GetPrice(level - 1) ?? 0);
    }

    /// <summary>The zone sees the worker walking in; the horse is his first follower (or the horse itself).</summary>
    public void HorseDetected(GameObject obj)
    {
        var horse = obj.GetComponent<Horse>() ?? obj.GetComponent<Worker>()?.CurrentHorse as Horse;
        _horse = horse;
        if (horse == null || !horse.IsFollowing) return;
        StartCustomizing(horse);
    }

    /// <summary>Puts <paramref name="horse"/> on the spot and opens the menu; refused while a styling runs.</summary>
    public bool StartCustomizing(Horse horse)
    {
        if (_running || horse == null || horse.IsDestroyed) return false;
        _running = true;
        _styled = horse;
        _menu ??= MenuManager.Instance?.MenuList.CustomizationMenu;
        _menu?.Show();

        // Only here, with no styling running, is the current view the gameplay one.
        var cameras = CameraManager.Instance;
        _gameplayCamera = cameras?.CurrentManagedCamera;
        _gameplayCullingMask = cameras?.Camera?.CullingMask ?? Layers.Everything;
        if (cameras != null && CustomizationCamera != null && !CustomizationCamera.IsDestroyed)
            cameras.Transition(CustomizationCamera, (Hoofhaven.Toolkit.Cameras.Transition?)null, CloseUpArrived);

        var data = horse.HorseData;
        _menu?.SetupCustomizationMenu(this, Level, data.StyleId, data.HairColorId, data.HatId);
        horse.StartCustomizing(StylingSpot ?? Transform, out _horseDoneAnimation);

        AnalyticsManager.ActivityStarted();
        GameAnalytics.HorseCustomized(horse.UniqueId, data.Ranch.ToString(), Tip(horse));
        if (TutorialManager.Active(Tutorial)) TutorialManager.CompleteStep("bring_horse_style");
        HapticsManager.Haptic(HapticTypes.Selection);
        MenuManager.Instance?.MenuList.HUD?.HideSideButtons();
        AudioManager.Instance?.Play(SFX.Ding);
        return true;
    }

    private void CloseUpArrived()
    {
        if (!_running) return;
        var camera = CameraManager.Instance?.Camera;
        if (camera != null) camera.CullingMask = CloseUpCullingMask;
    }

    /// <summary>What a styling tips: (increment × (level − 1) + 1) × revenue × 0.5, halves to even.</summary>
    public int Tip(IActivityHorse horse) =>
        ActivityMoney.RoundToEven(ActivityMoney.LevelMultiplier(RemoteConfigsManager.RevenueMultiplierIncrement, Level) * horse.Revenue * 0.5);

    public void UpdateHorseStyle(int styleId, int colorId, int hatId)
    {
        if (_styled is { IsDestroyed: false } horse) horse.StyleHorse(styleId, colorId, hatId);
    }

    /// <summary>The menu's done: the horse jumps, the view comes back, the horse goes home and tips.</summary>
    public void FinishCustomizing()
    {
        if (!_running) return;
        _menu?.Hide();
        AudioManager.Instance?.Play(SFX.Victory);
        AudioManager.Instance?.Play(SFX.HorseNoises);
        StartCoroutine(FinishCustomizingAnimation());
    }

    public IEnumerator FinishCustomizingAnimation()
    {
        var horse = _styled;
        if (_horseDoneAnimation != null) yield return _horseDoneAnimation;
        _horseDoneAnimation = null;

        var cameras = CameraManager.Instance;
        if (cameras != null)
        {
            if (_gameplayCamera is { IsDestroyed: false } back) cameras.Transition(back, ReturnTransitionSeconds);
            if (cameras.Camera != null) cameras.Camera.CullingMask = _gameplayCullingMask;
        }
        _gameplayCamera = null;

        if (horse is { IsDestroyed: false })
        {
            horse.EnterReturnToBoxState(Horse.HorseState.Ready);
            TipJar?.AddMoney(Tip(horse), TipJar.Transform.Position);
        }
        _styled = null;
        _running = false;
        MenuManager.Instance?.MenuList.HUD?.ShowSideButtons();
        yield return null;
    }
}
