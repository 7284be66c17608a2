using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Cameras;

/// <summary>The helpers of scripted moments: hiding the menus and flying a cut-scene camera.</summary>
public static class CutsceneUtils
{
    /// <summary>The name of the shared cut-scene camera, used when a sequence is given none.</summary>
    public const string SharedCameraName = "Cutscene Camera";

    /// <summary>
    /// The unlock show of an area or a portal: input off and menus away, the camera flies to the
    /// target, <paramref name="unlock"/> runs with a pulse and the effect, and after the show the
    /// camera flies back and the menus return.
    /// </summary>
    public static IEnumerator UnlockShow(ManagedCamera? camera, Transform? target, float moveSeconds, float showSeconds, Action unlock, ParticleEffect? fx)
    {
        GameManager.DisableInput();
        var menus = new MenuHider();
        menus.CloseShownMenus();
        var flight = new CameraTransitioner(camera, target);
        flight.SetCullingMask(Layers.Everything);
        flight.ToggleTransitionFov(false);
        flight.SetTransitionTime(moveSeconds);
        yield return flight.TransitionToTargetCoroutine();
        unlock();
        HapticsManager.Haptic(HapticTypes.Success);
        fx?.Play();
        yield return new WaitForSeconds(showSeconds);
        yield return flight.TransitionBackCoroutine(true);
        menus.ShowClosedMenus();
    }

    /// <summary>The shared cut-scene camera, if the scene has one.</summary>
    public static ManagedCamera? SharedCamera()
    {
        var manager = World.Current.FindObjectOfType<CameraManager>();
        if (manager == null) return null;
        foreach (var c in manager.ManagedCamera)
            if (c != null && !c.IsDestroyed && c.Name == SharedCameraName) return c;
        return null;
    }

    /*
     * Hides every displayed menu for a scripted moment and shows exactly those again afterwards;
     * a menu destroyed in between is skipped.
     */
    public sealed class MenuHider
    {
        private readonly List<Menu> _menus = new();

        public IReadOnlyList<Menu> HiddenMenus => _menus;

        public void CloseShownMenus()
        {
            _menus.Clear();
            var manager = World.Current.FindObjectOfType<MenuManager>();
            if (manager != null)
            {
                _menus.AddRange(manager.DisplayedMenus);
                manager.HideAllMenusImmediately();
            }
            else
            {
                foreach (var menu in World.Current.FindObjectsOfType<Menu>())
                    if (menu.IsDisplayed) _menus.Add(menu);
            }
            // Menus still fading out count as shown, and go at once too.
            foreach (var menu in _menus)
                if (menu.IsDisplayed) menu.HideImmediately();
        }

        public void ShowClosedMenus()
        {
            foreach (var menu in _menus)
                if (menu != null && !menu.IsDestroyed) menu.ShowImmediately();
            _menus.Clear();
        }
    }

    /*
     * Flies a cut-scene camera from the current view to a target pose and back. On the way out the
     * cut-scene camera takes the gameplay view's exact pose and lens and is cut to, so the switch
     * can not be seen; it then eases (out-quart) to the target while rendering only the chosen
     * layers. On the way back it eases to where the gameplay camera is now, gives input back half a
     * second in when asked, and the gameplay camera is cut to again. With the field-of-view easing
     * on, the lens eases to the cut-scene camera's own on the way out and back to the gameplay one.
     * Without a camera manager, a cut-scene camera or a target the flights only take their time.
     */
    public sealed class CameraTransitioner
    {
        public const float DefaultTime = 0.7f;
        public const float InputReturnDelay = 0.5f;
        public static readonly int DefaultCullingMask = GameLayers.CutsceneCulling;

        private readonly ManagedCamera? _managedCamera;
        private readonly Transform? _cameraTarget;
        private VirtualCamera? _animatedVCam;
        private int _prevCullingMask = Layers.Everything;
        private Vector3 _originalPos;
        private Vector3 _originalRot;
        private float _prevFov = 45f;
        private float _time = DefaultTime;
        private ManagedCamera? _playerManagedCam;
        private int _newCullingMask = DefaultCullingMask;
        private bool _transitionFov = true;
        private float _cutsceneFov;
        private bool _flying;

        public CameraTransitioner(ManagedCamera? camera, Transform? target)
        {
            _managedCamera = camera ?? SharedCamera();
            _cameraTarget = target;
        }

        public ManagedCamera? CutsceneCamera => _managedCamera;
        public ManagedCamera? GameplayCamera => _playerManagedCam;
        public float TransitionTime => _time;
        public int CullingMask => _newCullingMask;

        public void SetCullingMask(int mask) => _newCullingMask = mask;
        public void ToggleTransitionFov(bool transition) => _transitionFov = transition;

        public void SetTransitionTime(float seconds)
        {
            if (!(seconds >= 0f) || !float.IsFinite(seconds))
            {
                Log.Warning($"CameraTransitioner : a flight of {seconds} s is not usable; keeping {_time} s.");
                return;
            }
            _time = seconds;
        }

        private static CameraManager? Manager() => World.Current.FindObjectOfType<CameraManager>();

        public IEnumerator TransitionToTargetCoroutine()
        {
            var manager = Manager();
            _animatedVCam = _managedCamera?.VirtualCamera;
            if (manager == null || _animatedVCam == null || _cameraTarget == null || _cameraTarget.GameObject.IsGone)
            {
                Log.Warning("CameraTransitioner : no camera manager, cut-scene camera or target; the camera stays.");
                _flying = false;
                yield return new WaitForSeconds(_time);
                yield break;
            }
            _flying = true;
            _playerManagedCam = manager.CurrentManagedCamera;
            var render = manager.Camera;
            _prevCullingMask = render?.CullingMask ?? Layers.Everything;
            var (position, rotation, fov) = GameplayPose(manager);
            _originalPos = position;
            _originalRot = MathX.ToEuler(rotation);
            _prevFov = fov;

            var vcam = _animatedVCam;
            if (_cutsceneFov <= 0f) _cutsceneFov = vcam.FieldOfView;
            vcam.Follow = null;
            vcam.LookAt = null;
            vcam.Transform.SetPositionAndRotation(position, rotation);
            vcam.FieldOfView = fov;
            vcam.SnapToTargets();
            manager.Transition(_managedCamera!, 0f);
            if (render != null) render.CullingMask = _newCullingMask;

            var t = vcam.Transform;
            var seq = Tweens.Sequence();
            seq.Join(t.TweenMove(_cameraTarget.Position, _time).SetEase(Ease.OutQuart));
            seq.Join(t.TweenRotate(_cameraTarget.Rotation, _time).SetEase(Ease.OutQuart));
            if (_transitionFov)
                seq.Join(Tweens.To(vcam, static v => ((VirtualCamera)v).FieldOfView, static (v, f) => ((VirtualCamera)v).FieldOfView = f, _cutsceneFov, _time).SetEase(Ease.OutQuart));
            yield return seq.WaitForCompletion();
        }

        public IEnumerator TransitionBackCoroutine(bool enableInput)
        {
            var manager = Manager();
            var vcam = _animatedVCam;
            if (!_flying || manager == null || vcam == null || vcam.IsDestroyed)
            {
                yield return GiveInputBack(enableInput, null);
                yield break;
            }
            if (manager.Camera != null) manager.Camera.CullingMask = _prevCullingMask;

            // The gameplay camera may have settled a little meanwhile; land where it is now.
            var back = _playerManagedCam?.VirtualCamera is { IsDestroyed: false } gameplay
                ? (gameplay.Transform.Position, gameplay.Transform.Rotation)
                : (_originalPos, MathX.FromEuler(_originalRot));
            var t = vcam.Transform;
            var seq = Tweens.Sequence();
            seq.Join(t.TweenMove(back.Item1, _time).SetEase(Ease.OutQuart));
            seq.Join(t.TweenRotate(back.Item2, _time).SetEase(Ease.OutQuart));
            if (_transitionFov)
                seq.Join(Tweens.To(vcam, static v => ((VirtualCamera)v).FieldOfView, static (v, f) => ((VirtualCamera)v).FieldOfView = f, _prevFov, _time).SetEase(Ease.OutQuart));
            yield return GiveInputBack(enableInput, seq);

            if (_playerManagedCam != null && !_playerManagedCam.IsDestroyed) manager.Transition(_playerManagedCam, 0f);
            if (_cutsceneFov > 0f) vcam.FieldOfView = _cutsceneFov;
            _flying = false;
        }

        private IEnumerator GiveInputBack(bool enableInput, Sequence? flight)
        {
            yield return new WaitForSeconds(InputReturnDelay);
            if (enableInput) GameManager.EnableInput();
            if (flight is { } f) yield return f.WaitForCompletion();
            else if (_time > InputReturnDelay) yield return new WaitForSeconds(_time - InputReturnDelay);
        }

        // What the player saw when the moment began: the brain's blended view, else the camera itself.
        private static (Vector3, Quaternion, float) GameplayPose(CameraManager manager)
        {
            var brain = manager.CameraBrain;
            if (brain != null && !brain.IsDestroyed && brain.ActiveVirtualCamera != null)
            {
                var p = brain.BlendedPose;
                return (p.Position, p.Rotation, p.FieldOfView);
            }
            var cam = manager.Camera;
            if (cam != null) return (cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView);
            return (manager.Transform.Position, manager.Transform.Rotation, 45f);
        }
    }
}
