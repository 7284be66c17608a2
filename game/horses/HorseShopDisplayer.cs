using System.Collections;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Horses;

/*
 * The shop trigger in front of a horse box. Standing in it while the box has its horse opens the
 * horse shop; while the shop shows, the cut-scene camera flies in to a close-up of the stall and it
 * flies back once the shop has gone. The camera listeners are added when the shop opens from here
 * and taken off when the player leaves the trigger, so another box's shop never moves this camera.
 */
public sealed class HorseShopDisplayer : Component
{
    public const float CloseUpSeconds = 0.6f;

    public Detector? PlayerTrigger;
    public HorseBox? Box;
    /// <summary>The close-up pose; the shared cut-scene camera flies there.</summary>
    public Transform? CloseUpTarget;
    public ManagedCamera? HorseCamera;

    private Action<GameObject>? _onComplete, _onExit;
    private Action? _enableCamera, _disableCamera;
    private CutsceneUtils.CameraTransitioner? _camera;
    private HorseShop? _listeningTo;
    private Routine? _flight;

    /// <summary>The box's horse, once the box is bought and the horse is in the world.</summary>
    public Horse? Horse => Box?.Horse is { GameObject: { IsGone: false } go } ? go.GetComponent<Horse>() : null;

    /// <summary>Whether standing here opens a shop (the look shows the trigger only then).</summary>
    public bool Available => Box is { IsBought: true } && Horse != null;

    protected override void Awake()
    {
        PlayerTrigger ??= GetComponentInChildren<Detector>(includeInactive: true);
        Box ??= GetComponentInParent<HorseBox>(includeInactive: true);
        _onComplete = DetectorComplete;
        _onExit = DetectorExit;
        _enableCamera = EnableCamera;
        _disableCamera = DisableCamera;
        if (PlayerTrigger == null) return;
        PlayerTrigger.OnDetectorCompleteEvent += _onComplete;
        PlayerTrigger.OnDetectorExitEvent += _onExit;
    }

    protected override void OnDestroy()
    {
        DetectorExit(null);
        if (PlayerTrigger == null || PlayerTrigger.IsDestroyed) return;
        if (_onComplete != null) PlayerTrigger.OnDetectorCompleteEvent -= _onComplete;
        if (_onExit != null) PlayerTrigger.OnDetectorExitEvent -= _onExit;
    }

    public void DetectorComplete(GameObject obj)
    {
        var horse = Horse;
        var shop = MenuManager.Instance?.MenuList.HorseShop;
        if (horse == null || shop == null || !Available || !GameManager.IsPlaying || !GameManager.InputEnabled || shop.State != Menu.States.Hidden) return;
        var wallet = obj.GetComponentInChildren<Wallet>(includeInactive: true);
        if (wallet == null) return;
        Listen(shop);
        shop.Show();
        shop.SetupHorseShop(horse, wallet, true);
        HapticsManager.Haptic(HapticTypes.Selection);
    }

    public void DetectorExit(GameObject? obj)
    {
        if (_listeningTo == null) return;
        if (_enableCamera != null) _listeningTo.OnShowStartEvent.RemoveListener(_enableCamera);
        // A shop still open keeps its way back to the gameplay view.
        if (_listeningTo.IsHiddenOrAlmost && _disableCamera != null) _listeningTo.OnHideEndEvent.RemoveListener(_disableCamera);
        _listeningTo = null;
    }

    private void Listen(HorseShop shop)
    {
        DetectorExit(null);
        _listeningTo = shop;
        shop.OnShowStartEvent.AddListener(_enableCamera!);
        shop.OnHideEndEvent.AddListener(_disableCamera!);
    }

    public void EnableCamera()
    {
        _camera = new CutsceneUtils.CameraTransitioner(HorseCamera, CloseUpTarget);
        _camera.SetTransitionTime(CloseUpSeconds);
        _flight = StartCoroutine(_camera.TransitionToTargetCoroutine());
    }

    public void DisableCamera()
    {
        var shop = _listeningTo ?? MenuManager.Instance?.MenuList.HorseShop;
        if (shop != null && _disableCamera != null) shop.OnHideEndEvent.RemoveListener(_disableCamera);
        if (_camera == null) return;
        _flight = StartCoroutine(Back(_camera, _flight));
        _camera = null;
    }

    // A shop closed quickly lets the flight in land first, so two flights never pull at the camera.
    private IEnumerator Back(CutsceneUtils.CameraTransitioner camera, Routine? flightIn)
    {
        if (flightIn is { IsRunning: true }) yield return flightIn;
        yield return camera.TransitionBackCoroutine(false);
    }
}
