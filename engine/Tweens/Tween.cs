using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;


namespace Hoofhaven.Engine.Tweens;

/*
 * A handle to a pooled tween. Handles are small values: once the tween is killed (auto-kill at
 * its end included) the handle goes inert — options and controls do nothing, IsActive is false —
 * even after the pooled object is reused for another tween. Options return the same handle so
 * they chain. Callbacks set by On… replace any earlier one of the same kind.
 */
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore? core, int version)
    {
        _core = core;
        _version = version;
    }

    internal Tween(TweenCore core) : this(core, core._version) { }

    internal TweenCore? Live => _core != null && _core._version == _version && _core._state == CoreState.Alive ? _core : null;

    /// <summary>Alive: not killed and not finished with auto-kill.</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && c._playing && !c._completed;
    /// <summary>At its end and still alive (auto-kill off); a killed tween reports false.</summary>
    public bool IsComplete => Live is { _completed: true };
    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => Live is { } c ? (float)c._position : 0f;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?._duration ?? 0f;
    public float Delay => Live?._delay ?? 0f;
    public int Loops => Live?._loops ?? 0;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live is { } c ? (c._completed ? Math.Max(1, c._loops) : c._loop) : 0;
    public object? Target => Live?.Target;
    public object? Id => Live?._id;

    // ---- options ----

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } c) { c._ease = ease; c._overshoot = overshoot; c._curve = null; }
        return this;
    }

    /// <summary>Eases by a curve over progress 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c._curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && CanRetime(c, "SetDelay")) c._delay = Sanitize(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c && CanRetime(c, "SetLoops"))
        {
            c._loops = loops < 0 ? -1 : Math.Max(1, loops);
            c._loopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time: keeps going while the game is paused by TimeScale 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c._unscaled = unscaled;
        return this;
    }

    /// <summary>Treats the end value as an offset from the value at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c)
        {
            if (c._captured) Log.Warning("Tweens : SetRelative ignored; the tween has already started.");
            else c._relative = relative;
        }
        return this;
    }

    /// <summary>The object this tween works on; it dies with the object when that is a scene object.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Live is { } c) c._id = id;
        return this;
    }

    /// <summary>With auto-kill off a finished tween stays alive, to be restarted or rewound.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Live is { } c) c._autoKill = autoKill;
        return this;
    }

    /// <summary>When the tween begins moving, after its delay (again after a restart).</summary>
    public Tween OnStart(Action? callback) { if (Live is { } c) c._onStart = callback; return this; }
    /// <summary>Every time the tween moves.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c._onUpdate = callback; return this; }
    /// <summary>At the end of every loop.</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c._onStepComplete = callback; return this; }
    /// <summary>At the end of the last loop.</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c._onComplete = callback; return this; }
    /// <summary>When the tween is killed, for whatever reason (completion with auto-kill included).</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c._onKill = callback; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete && c._parent == null) c.Complete(true);
        c.Kill();
    }

    /// <summary>Jumps to the end (of the current loop for endless tweens).</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Controllable("Complete") is { } c) c.Complete(withCallbacks);
    }

    public void Pause() { if (Controllable("Pause") is { } c) c._playing = false; }
    public void Play() { if (Controllable("Play") is { } c) c._playing = true; }

    /// <summary>Back to the start values and playing again.</summary>
    public void Restart(bool includeDelay = true) { if (Controllable("Restart") is { } c) c.Restart(includeDelay, play: true); }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind(bool includeDelay = true) { if (Controllable("Rewind") is { } c) c.Restart(includeDelay, play: false); }

    /// <summary>
    /// Jumps, without callbacks, to <paramref name="time"/> seconds past the delay (loops included);
    /// reaching the end completes the tween, which auto-kill then kills.
    /// </summary>
    public void Goto(float time, bool andPlay = false) { if (Controllable("Goto") is { } c) c.Goto(Math.Max(0f, time), andPlay); }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes when it completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => _core == null ? TweenCoreDone._instance : _core.WaitFor(_version);

    private TweenCore? Controllable(string what)
    {
        var c = Live;
        if (c?._parent != null)
        {
            Log.Warning($"Tweens : {what} ignored; a tween inside a sequence is driven by its sequence.");
            return null;
        }
        return c;
    }

    private static bool CanRetime(TweenCore c, string what)
    {
        if (!c._started && c._parent == null) return true;
        Log.Warning($"Tweens : {what} ignored; set delay and loops before the tween starts or joins a sequence.");
        return false;
    }

    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private sealed class TweenCoreDone : IYieldInstruction
    {
        internal static readonly TweenCoreDone _instance = new();
        public bool KeepWaiting => false;
    }
}
