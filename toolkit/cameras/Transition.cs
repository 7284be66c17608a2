using System.Collections;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;

namespace Hoofhaven.Toolkit.Cameras;

/// <summary>Which stretches of a running blend <see cref="Transition.UpdateDuration"/> accepts.</summary>
public enum UpdateDurationTypes
{
    Both = 0,
    Shorter = 1,
    Longer = 2,
}

/*
 * One camera move: the brain's default blend is set to this duration, style and curve, the outgoing
 * camera drops to priority -1 and the incoming one rises to 1, and a timer on real time reports the
 * end of the blend to the callback. Stretching the blend keeps its completed fraction and moves the
 * end (and the callback) with it. Authored
 * transitions are templates; the manager plays a copy each time.
 */
public sealed class Transition
{
    public const int CustomStyle = (int)CameraBlendStyle.Custom;

    public float Duration = 0.5f;
    /// <summary>Blend style as stored: cut 0, ease-in-out 1, ease-in 2, ease-out 3, hard-in 4, hard-out 5, linear 6, custom curve 7.</summary>
    public int Style = (int)CameraBlendStyle.EaseInOut;
    public AnimationCurve? Curve;

    private ManagedCamera? _managedCameraOut;
    private ManagedCamera? _managedCameraIn;
    private Action? _callback;
    private Routine? _callbackEndBlend;
    private float _progression;
    private float _elapsed;
    private bool _isKilled;

    public ManagedCamera? ManagedCameraOut => _managedCameraOut;
    public ManagedCamera? ManagedCameraIn => _managedCameraIn;
    /// <summary>Elapsed fraction of the blend, 0..1.</summary>
    public float Progression => _progression;
    public bool IsKilled => _isKilled;
    public bool IsRunning => _callbackEndBlend is { IsRunning: true };

    public static Transition Create(float duration, int style) => new() { Duration = duration, Style = style };

    public static Transition Create(float duration, AnimationCurve? curve) => new() { Duration = duration, Style = CustomStyle, Curve = curve };

    /// <summary>A fresh copy of the authored settings, with no run state.</summary>
    public Transition Copy() => new() { Duration = Duration, Style = Style, Curve = Curve };

    /// <summary>The engine blend this transition asks for.</summary>
    public CameraBlend ToBlend()
    {
        var s = Style;
        if (s is < 0 or > CustomStyle)
        {
            Log.Warning($"Transition : unknown blend style {s}; easing in and out.");
            s = (int)CameraBlendStyle.EaseInOut;
        }
        var d = float.IsFinite(Duration) ? Duration : 0f;
        var c = Curve;
        return new CameraBlend((CameraBlendStyle)s, d, s == CustomStyle && c != null ? c.Evaluate : null);
    }

    public void Play(ManagedCamera? managedCameraOut, ManagedCamera? managedCameraIn, Action? callback)
    {
        var manager = CameraManager.Instance;
        _managedCameraOut = managedCameraOut != null && !managedCameraOut.IsDestroyed ? managedCameraOut : null;
        _managedCameraIn = managedCameraIn;
        _callback = callback;
        _progression = 0f;
        _elapsed = 0f;
        _isKilled = false;

        var brain = manager?.CameraBrain;
        if (brain != null) brain.DefaultBlend = ToBlend();

        if (_managedCameraOut != null)
        {
            _managedCameraOut.Deactivate();
            SetPriority(_managedCameraOut, -1);
        }
        if (_managedCameraIn != null)
        {
            _managedCameraIn.Activate(false);
            SetPriority(_managedCameraIn, 1);
        }

        if (_managedCameraOut != null && _managedCameraIn != null && manager != null)
        {
            _callbackEndBlend = manager.World.Routines.Start(EndBlendTimer(manager), manager);
        }
        else
        {
            // Nothing to blend from (the first camera of a scene): the move is over at once.
            _progression = 1f;
            _callback?.Invoke();
        }
    }

    /// <summary>Stops a running transition; runs its callback only when asked.</summary>
    public void Kill(bool callback)
    {
        if (_progression >= 1f || _isKilled) return;
        _callbackEndBlend?.Stop();
        _callbackEndBlend = null;
        _isKilled = true;
        if (callback) _callback?.Invoke();
    }

    /// <summary>Stretches or shortens the running blend, keeping its completed fraction.</summary>
    public void UpdateDuration(float newDuration, UpdateDurationTypes type)
    {
        if (!float.IsFinite(newDuration))
        {
            Log.Warning("Transition : a blend duration must be a number; ignored.");
            return;
        }
        newDuration = MathF.Max(0f, newDuration);
        var blend = CameraManager.Instance?.CameraBrain?.ActiveBlend;
        if (blend == null) return;
        var remaining = blend.Duration - blend.TimeInBlend;
        var accepted = type switch
        {
            UpdateDurationTypes.Shorter => newDuration <= remaining,
            UpdateDurationTypes.Longer => newDuration >= remaining,
            _ => true,
        };
        if (!accepted) return;
        blend.Rescale(newDuration);
        _elapsed = _progression * newDuration;
        Duration = newDuration;
    }

    private IEnumerator EndBlendTimer(CameraManager manager)
    {
        // Counted like the brain counts its blend, from the frame after it switched, so both end on
        // the same frame whether the move was asked for before or after this frame's routines ran.
        // Should the brain never switch (another camera outranks), count from the second frame anyway.
        var time = manager.World.Time;
        var brain = manager.CameraBrain;
        var target = _managedCameraIn?.VirtualCamera;
        var playFrame = time.FrameCount;
        while (Duration > 0f && _elapsed < Duration)
        {
            _progression = _elapsed / Duration;
            yield return null;
            var started = brain == null || target == null || brain.ActiveVirtualCamera == target || time.FrameCount > playFrame + 1;
            if (started) _elapsed += time.UnscaledDeltaTime;
        }
        _progression = 1f;
        _callbackEndBlend = null;
        _callback?.Invoke();
    }

    private static void SetPriority(ManagedCamera camera, int priority)
    {
        var vcam = camera.VirtualCamera;
        if (vcam == null || vcam.IsDestroyed) return;
        vcam.Priority = priority;
        // The same priority as before would not count as news; the camera made current must still win ties.
        if (priority > 0) vcam.Prioritize();
    }
}
