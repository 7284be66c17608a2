using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Carries on from where the last loop ended (value tweens; sequences restart).</summary>
    Incremental,
}

internal enum CoreState : byte { Pooled, Alive, Dead }

/*
 * The pooled state behind a Tween handle, shared by value tweens and sequences.
 * Timeline: an optional delay, then Loops loops of Duration each. Position is the time past the
 * delay over all loops; Loop is the loop it lies in. At a loop boundary the tween counts as being
 * at the start of the next loop, except at the very end. MoveTo is absolute and works in both
 * directions; moving forward with callbacks finishes every crossed loop in turn so step callbacks
 * fire once per loop. Callbacks may kill, complete or restart the tween: _moveSerial and Version
 * let the running move notice that and stop touching state it no longer owns.
 * Kill bumps Version at once so stale handles and waiters go inert; the object itself returns to
 * the pool only when the engine (or its parent sequence) recycles it.
 */
internal abstract class TweenCore
{
    internal readonly TweenEngine Engine;
    internal int Version;
    internal CoreState State;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal bool Relative;
    internal bool AutoKill = true;
    internal object? Id;
    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    internal bool Fresh;
    internal bool Playing;
    internal bool Started;
    internal bool Captured;
    internal bool Completed;
    internal double DelayElapsed;
    internal double Position;
    internal int Loop;
    internal SequenceCore? Parent;

    private object? _target;
    private GameObject? _targetObject;
    private Component? _targetComponent;
    protected int _moveSerial;
    private TweenWaiter? _waiter;

    protected TweenCore(TweenEngine engine) => Engine = engine;

    internal object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _targetComponent = value as Component;
            _targetObject = value switch
            {
                GameObject go => go,
                Component c => c.GameObject,
                Transform t => t.GameObject,
                _ => null,
            };
        }
    }

    internal bool TargetDead =>
        _targetObject != null && (_targetObject.IsDestroyed || (_targetComponent != null && _targetComponent.IsDestroyed));

    /// <summary>Does <paramref name="key"/> name this tween: its target, its id, or the target's object.</summary>
    internal bool Matches(object key) =>
        ReferenceEquals(_target, key) || (Id != null && Id.Equals(key)) || (_targetObject != null && ReferenceEquals(_targetObject, key));

    internal bool Infinite => Loops < 0 && Duration > 0;
    internal double TotalLength => Duration <= 0 ? 0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
    /// <summary>Delay plus every loop; what a tween occupies inside a sequence.</summary>
    internal double FullLength => Delay + TotalLength;

    // ---- the parts a kind of tween fills in ----

    /// <summary>Reads start values (once per life; restarts reuse them).</summary>
    protected abstract void Capture();
    /// <summary>Sets up loop <paramref name="loop"/>; <paramref name="replay"/> when a loop was just crossed going forward.</summary>
    protected abstract void EnterLoop(int loop, bool replay);
    /// <summary>Shows the state at <paramref name="time"/> inside the current loop (already mirrored for yoyo).</summary>
    protected abstract void ApplyAt(double time, bool callbacks);
    /// <summary>Puts every value back to where it was before the tween began, silently.</summary>
    protected abstract void RewindValues();
    protected virtual void OnKilled() { }

    internal virtual void ResetForPool()
    {
        State = CoreState.Pooled;
        Delay = Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Overshoot = Easing.DefaultOvershoot;
        Curve = null;
        Unscaled = Relative = false;
        AutoKill = true;
        Id = null;
        Target = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Fresh = Playing = Started = Captured = Completed = false;
        DelayElapsed = Position = 0;
        Loop = 0;
        Parent = null;
        _waiter = null;
    }

    // ---- driving ----

    /// <summary>One frame for a tween the engine runs directly.</summary>
    internal void Advance(float dt)
    {
        if (TargetDead) { Kill(); return; }
        if (Fresh) { Fresh = false; dt = 0f; }
        if (!Playing || Completed) return;
        var step = (double)dt;
        if (!Started)
        {
            DelayElapsed += step;
            if (DelayElapsed < Delay - 1e-9) return;
            step = Math.Max(0, DelayElapsed - Delay);
            DelayElapsed = Delay;
            var serial = _moveSerial;
            var version = Version;
            Begin(true);
            if (!Still(serial, version) || !Started) return;
        }
        MoveTo(Position + step, true);
    }

    /// <summary>Driven by a parent sequence: <paramref name="local"/> is time since the child's slot began.</summary>
    internal void DriveFromParent(double local, bool callbacks)
    {
        if (State != CoreState.Alive) return;
        if (local < Delay - 1e-9)
        {
            if (Started) ResetToStart();
            return;
        }
        var pos = Math.Min(local - Delay, TotalLength);
        if (!Started)
        {
            var serial = _moveSerial;
            var version = Version;
            Begin(callbacks);
            if (!Still(serial, version)) return;
        }
        else if (pos == Position && (Completed || pos < TotalLength)) return;
        MoveTo(pos, callbacks);
    }

    internal void Begin(bool callbacks)
    {
        if (!Captured)
        {
            Capture();
            Captured = true;
        }
        Started = true;
        Completed = false;
        Loop = 0;
        Position = 0;
        EnterLoop(0, false);
        if (callbacks) Invoke(OnStart, "OnStart");
    }

    protected bool Still(int serial, int version) => serial == _moveSerial && version == Version && State == CoreState.Alive;

    internal void MoveTo(double target, bool callbacks)
    {
        var serial = ++_moveSerial;
        var version = Version;
        var d = (double)Duration;
        var total = TotalLength;
        if (target > total) target = total;
        if (!(target >= 0)) target = 0;
        var newLoop = LoopAt(target, d, total);

        if (newLoop > Loop)
        {
            if (!callbacks)
            {
                Loop = newLoop;
                EnterLoop(Loop, true);
            }
            else
            {
                while (Loop < newLoop)
                {
                    ApplyAt(Mirror(Loop, d), true);
                    if (!Still(serial, version)) return;
                    Invoke(OnStepComplete, "OnStepComplete");
                    if (!Still(serial, version)) return;
                    Loop++;
                    EnterLoop(Loop, true);
                }
            }
        }
        else if (newLoop < Loop)
        {
            Loop = newLoop;
            EnterLoop(Loop, false);
        }

        Position = target;
        var local = Math.Clamp(target - Loop * d, 0, d);
        ApplyAt(Mirror(Loop, local), callbacks);
        if (!Still(serial, version)) return;
        if (callbacks)
        {
            Invoke(OnUpdate, "OnUpdate");
            if (!Still(serial, version)) return;
        }

        if (target < total) { Completed = false; return; }
        if (Completed) return;
        Completed = true;
        if (callbacks)
        {
            Invoke(OnStepComplete, "OnStepComplete");
            if (!Still(serial, version)) return;
            Invoke(OnComplete, "OnComplete");
            if (!Still(serial, version)) return;
        }
        if (AutoKill && Parent == null) Kill();
    }

    private int LoopAt(double pos, double d, double total)
    {
        if (d <= 0) return 0;
        if (pos >= total) return Loops - 1;
        return (int)Math.Min(int.MaxValue - 1, Math.Floor(pos / d));
    }

    /// <summary>Yoyo plays odd loops backwards.</summary>
    private double Mirror(int loop, double local) =>
        LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - local : local;

    /// <summary>Eased progress 0..1 (may overshoot) for a time inside the loop.</summary>
    protected float EasedAt(double time)
    {
        var r = Duration > 0 ? (float)(time / Duration) : 1f;
        r = Math.Clamp(r, 0f, 1f);
        return Curve != null ? Curve.Evaluate(r) : Easing.Evaluate(Ease, r, Overshoot);
    }

    // ---- control ----

    /// <summary>Silently back to before the start: values rewound, delay and loops counted again.</summary>
    internal void ResetToStart()
    {
        _moveSerial++;
        if (Started) RewindValues();
        Started = false;
        Completed = false;
        Loop = 0;
        Position = 0;
        DelayElapsed = 0;
    }

    internal void Restart(bool includeDelay, bool play)
    {
        ResetToStart();
        if (!includeDelay) DelayElapsed = Delay;
        // Like a new tween, time counts from the next update.
        Fresh = true;
        Playing = play;
    }

    internal void Goto(double time, bool andPlay)
    {
        if (!Started)
        {
            DelayElapsed = Delay;
            var serial = _moveSerial;
            var version = Version;
            Begin(true);
            if (!Still(serial, version)) return;
        }
        Playing = andPlay;
        MoveTo(time, false);
    }

    internal void Complete(bool callbacks)
    {
        if (Completed)
        {
            if (AutoKill && Parent == null) Kill();
            return;
        }
        if (!Started)
        {
            DelayElapsed = Delay;
            var serial = _moveSerial;
            var version = Version;
            Begin(callbacks);
            if (!Still(serial, version)) return;
        }
        // An endless tween completes at the end of the loop it is in.
        if (Infinite) Loops = Loop + 1;
        MoveTo(TotalLength, callbacks);
    }

    internal void Kill()
    {
        if (State != CoreState.Alive) return;
        State = CoreState.Dead;
        Version++;
        Playing = false;
        _moveSerial++;
        _waiter = null;
        OnKilled();
        Invoke(OnKill, "OnKill");
    }

    internal IYieldInstruction WaitFor(int version)
    {
        if (version != Version || State != CoreState.Alive) return TweenWaiter.Done;
        return _waiter ??= new TweenWaiter(this, Version);
    }

    protected void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tweens : {what} callback failed: {e}"); }
    }

    /// <summary>Lets a routine wait until the tween completes or is killed; inert once the tween is recycled.</summary>
    private sealed class TweenWaiter : IYieldInstruction
    {
        internal static readonly TweenWaiter Done = new(null, 0);
        private readonly TweenCore? _core;
        private readonly int _version;
        internal TweenWaiter(TweenCore? core, int version) { _core = core; _version = version; }
        public bool KeepWaiting => _core != null && _core.Version == _version && _core.State == CoreState.Alive && !_core.Completed;
    }
}
