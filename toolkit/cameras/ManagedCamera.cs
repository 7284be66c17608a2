using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Cameras;

/*
 * A virtual camera the manager can make current. On waking it registers, switches its object off
 * (unless it stays active) and drops its priority to -1, so only the current camera outranks the
 * rest. Subclasses hook OnActivate/OnDeactivate; the kinds below are plain virtual cameras that
 * carry the name of the rig a scene asks for.
 */
public class ManagedCamera : Component
{
    public Transition? DefaultTransition;
    public bool StayActivate;
    public bool SetCurrentAtAwake;
    public VirtualCamera? VirtualCamera;

    private bool _activate = true;
    private bool _registered;

    /// <summary>True while this camera is switched on for use.</summary>
    public bool IsActivated => _activate;

    protected override void Awake()
    {
        if (VirtualCamera == null) Reset();
        var manager = CameraManager.Instance;
        if (manager != null)
        {
            manager.AddManagedCamera(this);
            _registered = true;
        }
        if (StayActivate) Activate(true);
        else Deactivate();
        if (VirtualCamera != null) VirtualCamera.Priority = -1;
        else Log.Warning($"ManagedCamera : {Name} has no virtual camera.");
        if (SetCurrentAtAwake) Transition((Action?)null);
    }

    protected override void OnDestroy()
    {
        if (_registered) CameraManager.Existing?.RemoveManagedCamera(this);
        _registered = false;
    }

    /// <summary>Takes the virtual camera of the same object.</summary>
    public virtual void Reset() => VirtualCamera = GetComponent<VirtualCamera>();

    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }

    /// <summary>Switches the camera on; <paramref name="awake"/> runs the activation even when already on.</summary>
    public void Activate(bool awake)
    {
        if (!_activate || awake)
        {
            OnActivate();
            GameObject.SetActive(true);
        }
        _activate = true;
    }

    public void Deactivate()
    {
        if (_activate)
        {
            OnDeactivate();
            if (!StayActivate) GameObject.SetActive(false);
        }
        _activate = false;
    }

    /// <summary>Becomes current with its own transition, else the manager's default.</summary>
    public void Transition(Action? callback = null)
    {
        var manager = CameraManager.Instance;
        manager?.Transition(this, DefaultTransition ?? manager.DefaultTransition, callback);
    }

    public void Transition(Transition transition, Action? callback = null) => CameraManager.Instance?.Transition(this, transition, callback);
    public void Transition(float duration, Action? callback = null) => CameraManager.Instance?.Transition(this, duration, callback);
    public void Transition(float duration, CameraBlendStyle style, Action? callback = null) => CameraManager.Instance?.Transition(this, duration, style, callback);
    public void Transition(float duration, AnimationCurve curve, Action? callback = null) => CameraManager.Instance?.Transition(this, duration, curve, callback);

    public void TransitionBySpeed(float speed, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, callback);
    public void TransitionBySpeed(float speed, float maxDuration, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, maxDuration, callback);
    public void TransitionBySpeed(float speed, CameraBlendStyle style, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, style, callback);
    public void TransitionBySpeed(float speed, AnimationCurve curve, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, curve, callback);
    public void TransitionBySpeed(float speed, float maxDuration, CameraBlendStyle style, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, maxDuration, style, callback);
    public void TransitionBySpeed(float speed, float maxDuration, AnimationCurve curve, Action? callback = null) => CameraManager.Instance?.TransitionBySpeed(this, speed, maxDuration, curve, callback);
}

/// <summary>A plain virtual camera.</summary>
public sealed class ManagedVirtualCamera : ManagedCamera
{
}
