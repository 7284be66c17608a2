using System.Collections;
using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Travel;

/*
 * The first visit of every ranch after the first opens on an overview: the camera cuts to the
 * start point and glides back to the player's view over five seconds, input coming back while it
 * still glides. The record's visited flag is written when the flight is queued, so a ranch shows
 * it once however the visit ends.
 */
public sealed class RanchCutscene : Component
{
    public const float HoldSeconds = 1f;
    public const float GlideSeconds = 5f;
    public const float InputAfterSeconds = 1.2f;

    public Ranch Level = Ranch.ranch2;
    public ManagedCamera? ManagedCamera;
    public Transform? StartCameraTarget;

    /// <summary>Flights played in this world, for the looks and the checks of a run.</summary>
    public static int Played => World.HasCurrent ? World.Current.State<Counter>().Count : 0;

    private sealed class Counter { public int Count; }

    protected override void Start()
    {
        var record = RanchRecords.Get(Level);
        if (Level == Ranch.ranch1)
        {
            record.Visited = true;
            return;
        }
        if (record.Visited) return;
        CoroutineQueue.Enqueue(CutsceneCoroutine(), this);
        record.Visited = true;
        SaveManager.SaveToDisk();
    }

    private IEnumerator CutsceneCoroutine()
    {
        // The flight opens on the ranch, not on the loading screen going away, and waits for any
        // money offered on arrival to be claimed.
        while (GameManager.IsLoading || GameManager.IsClaimPending) yield return null;
        World.Current.State<Counter>().Count++;
        GameManager.DisableInput();
        var shown = HideMenus();

        var cameras = CameraManager.Instance;
        var cam = ManagedCamera ?? CutsceneUtils.SharedCamera();
        var vcam = cam?.VirtualCamera;
        var previous = cameras?.CurrentManagedCamera;
        if (cameras == null || cam == null || vcam == null || StartCameraTarget == null)
        {
            Log.Warning($"RanchCutscene : {Level} has no camera manager, flight camera or start point; the flight is skipped.");
            GameManager.EnableInput();
            ShowAgain(shown);
            yield break;
        }
        var (position, rotation) = CurrentPose(cameras);
        vcam.Follow = null;
        vcam.LookAt = null;
        vcam.Transform.SetPositionAndRotation(position, rotation);
        cameras.Transition(cam, 0f);
        vcam.Transform.SetPositionAndRotation(StartCameraTarget.Position, StartCameraTarget.Rotation);
        vcam.SnapToTargets();
        yield return new WaitForSeconds(HoldSeconds);

        var seq = Tweens.Sequence();
        seq.Join(vcam.Transform.TweenMove(position, GlideSeconds).SetEase(Ease.InOutSine));
        seq.Join(vcam.Transform.TweenRotate(rotation, GlideSeconds).SetEase(Ease.InOutSine));
        yield return new WaitForSeconds(InputAfterSeconds);
        GameManager.EnableInput();
        yield return seq.WaitForCompletion();

        if (previous != null && !previous.IsDestroyed) cameras.Transition(previous, 0f);
        ShowAgain(shown);
        yield return null;
    }

    /// <summary>Hides every menu at once; returns those that were up, leaving out any already on its way out (the claim popup just closed, the loading screen fading).</summary>
    internal static List<Menu> HideMenus()
    {
        var manager = MenuManager.Instance;
        var shown = manager != null ? manager.ShownOrAlmostMenus : new List<Menu>();
        manager?.HideAllMenusImmediately();
        return shown;
    }

    /// <summary>Shows the menus again, never a loading screen.</summary>
    internal static void ShowAgain(List<Menu> menus)
    {
        foreach (var menu in menus)
            if (menu != null && !menu.IsDestroyed && menu is not LoadingScreen) menu.ShowImmediately();
    }

    /// <summary>What the player sees now: the brain's blended view, else the render camera.</summary>
    internal static (Vector3, Quaternion) CurrentPose(CameraManager manager)
    {
        var brain = manager.CameraBrain;
        if (brain != null && !brain.IsDestroyed && brain.ActiveVirtualCamera != null)
            return (brain.BlendedPose.Position, brain.BlendedPose.Rotation);
        if (manager.Camera is { } c) return (c.Transform.Position, c.Transform.Rotation);
        return (manager.Transform.Position, manager.Transform.Rotation);
    }
}

/*
 * The hub's scripted flight for its first-time tour: set up at start while the hub tour has not
 * begun (the camera waits at the start pose), then Play glides it to the end pose and hands back
 * to the camera before it. Complete jumps to the end, still handing back.
 */
public sealed class FtueCutscene : Component
{
    public Transform? StartPoint;
    public Transform? EndPoint;
    public float Duration = 3f;
    public Ease Easing = Ease.InOutSine;
    public ManagedCamera? Camera;

    private ManagedCamera? _prevCam;
    private Sequence _seq;
    private bool _setup;

    public bool IsPlaying => _seq.IsActive;
    public bool IsSetUp => _setup;

    protected override void Start()
    {
        var ftue = SaveManager.SaveData.FTUESave;
        if (ftue.HubStep == 0 && !ftue.Complete) Setup();
    }

    public void Setup()
    {
        if (_setup) return;
        var cameras = CameraManager.Instance;
        Camera ??= GetComponentInChildren<ManagedCamera>(includeInactive: true) ?? CutsceneUtils.SharedCamera();
        if (cameras == null || Camera?.VirtualCamera is not { } vcam || StartPoint == null) return;
        _setup = true;
        _prevCam = cameras.CurrentManagedCamera;
        Camera.GameObject.SetActive(true);
        vcam.Follow = null;
        vcam.LookAt = null;
        vcam.Transform.SetPositionAndRotation(StartPoint.Position, StartPoint.Rotation);
        cameras.Transition(Camera, 0f);
    }

    public void Play()
    {
        Setup();
        if (!_setup || Camera?.VirtualCamera is not { } vcam || EndPoint == null) return;
        var cam = Camera;
        var prev = _prevCam;
        var seq = Tweens.Sequence();
        seq.Append(vcam.Transform.TweenMove(EndPoint.Position, Duration).SetEase(Easing));
        seq.Append(vcam.Transform.TweenRotate(EndPoint.Rotation, Duration).SetEase(Easing));
        seq.AppendCallback(() =>
        {
            // The shared cut-scene camera stays for the other scripted moments.
            if (cam != CutsceneUtils.SharedCamera()) cam.GameObject.SetActive(false);
            if (prev != null && !prev.IsDestroyed) CameraManager.Instance?.Transition(prev, 0.2f);
        });
        _seq = seq;
    }

    public void Complete()
    {
        if (_seq.IsActive) _seq.Complete(withCallbacks: true);
    }
}
