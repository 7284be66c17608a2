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

    internal Tween(TweenCore core) : this(core, core.Version) { }

    internal TweenCore? Live => _core != null && _core.Version == _version && _core.State == CoreState.Alive ? _core : null;

    /// <summary>Alive: not killed and not finished with auto-kill.</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && c.Playing && !c.Completed;
    /// <summary>At its end and still alive (auto-kill off); a killed tween reports false.</summary>
    public bool IsComplete => Live is { Completed: true };
    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => Live is { } c ? (float)c.Position : 0f;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public int Loops => Live?.Loops ?? 0;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live is { } c ? (c.Completed ? Math.Max(1, c.Loops) : c.Loop) : 0;
    public object? Target => Live?.Target;
    public object? Id => Live?.Id;

    // ---- options ----

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } c) { c.Ease = ease; c.Overshoot = overshoot; c.Curve = null; }
        return this;
    }

    /// <summary>Eases by a curve over progress 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && CanRetime(c, "SetDelay")) c.Delay = Sanitize(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c && CanRetime(c, "SetLoops"))
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time: keeps going while the game is paused by TimeScale 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Treats the end value as an offset from the value at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c)
        {
            if (c.Captured) Log.Warning("Tweens : SetRelative ignored; the tween has already started.");
            else c.Relative = relative;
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
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>With auto-kill off a finished tween stays alive, to be restarted or rewound.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>When the tween begins moving, after its delay (again after a restart).</summary>
    public Tween OnStart(Action? callback) { if (Live is { } c) c.OnStart = callback; return this; }
    /// <summary>Every time the tween moves.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.OnUpdate = callback; return this; }
    /// <summary>At the end of every loop.</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c.OnStepComplete = callback; return this; }
    /// <summary>At the end of the last loop.</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.OnComplete = callback; return this; }
    /// <summary>When the tween is killed, for whatever reason (completion with auto-kill included).</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c.OnKill = callback; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete && c.Parent == null) c.Complete(true);
        c.Kill();
    }

    /// <summary>Jumps to the end (of the current loop for endless tweens).</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Controllable("Complete") is { } c) c.Complete(withCallbacks);
    }

    public void Pause() { if (Controllable("Pause") is { } c) c.Playing = false; }
    public void Play() { if (Controllable("Play") is { } c) c.Playing = true; }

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
    public IYieldInstruction WaitForCompletion() => _core == null ? TweenCoreDone.Instance : _core.WaitFor(_version);

    private TweenCore? Controllable(string what)
    {
        var c = Live;
        if (c?.Parent != null)
        {
            Log.Warning($"Tweens : {what} ignored; a tween inside a sequence is driven by its sequence.");
            return null;
        }
        return c;
    }

    private static bool CanRetime(TweenCore c, string what)
    {
        if (!c.Started && c.Parent == null) return true;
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
        internal static readonly TweenCoreDone Instance = new();
        public bool KeepWaiting => false;
    }
}
