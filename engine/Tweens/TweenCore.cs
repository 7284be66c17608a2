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
    internal readonly TweenEngine _engine;
    internal int _version;
    internal CoreState _state;

    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? _curve;
    internal bool _unscaled;
    internal bool _relative;
    internal bool _autoKill = true;
    internal object? _id;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    internal bool _fresh;
    internal bool _playing;
    internal bool _started;
    internal bool _captured;
    internal bool _completed;
    internal double _delayElapsed;
    internal double _position;
    internal int _loop;
    internal SequenceCore? _parent;

    private object? _target;
    private GameObject? _targetObject;
    private Component? _targetComponent;
    protected int _moveSerial;
    private TweenWaiter? _waiter;

    protected TweenCore(TweenEngine engine) => _engine = engine;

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
        ReferenceEquals(_target, key) || (_id != null && _id.Equals(key)) || (_targetObject != null && ReferenceEquals(_targetObject, key));

    internal bool Infinite => _loops < 0 && _duration > 0;
    internal double TotalLength => _duration <= 0 ? 0 : _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;
    /// <summary>Delay plus every loop; what a tween occupies inside a sequence.</summary>
    internal double FullLength => _delay + TotalLength;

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
        _state = CoreState.Pooled;
        _delay = _duration = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.Linear;
        _overshoot = Easing.DefaultOvershoot;
        _curve = null;
        _unscaled = _relative = false;
        _autoKill = true;
        _id = null;
        Target = null;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _fresh = _playing = _started = _captured = _completed = false;
        _delayElapsed = _position = 0;
        _loop = 0;
        _parent = null;
        _waiter = null;
    }

    // ---- driving ----

    /// <summary>One frame for a tween the engine runs directly.</summary>
    internal void Advance(float dt)
    {
        if (TargetDead) { Kill(); return; }
        if (_fresh) { _fresh = false; dt = 0f; }
        if (!_playing || _completed) return;
        var step = (double)dt;
        if (!_started)
        {
            _delayElapsed += step;
            if (_delayElapsed < _delay - 1e-9) return;
            step = Math.Max(0, _delayElapsed - _delay);
            _delayElapsed = _delay;
            var serial = _moveSerial;
            var version = _version;
            Begin(true);
            if (!Still(serial, version) || !_started) return;
        }
        MoveTo(_position + step, true);
    }

    /// <summary>Driven by a parent sequence: <paramref name="local"/> is time since the child's slot began.</summary>
    internal void DriveFromParent(double local, bool callbacks)
    {
        if (_state != CoreState.Alive) return;
        if (local < _delay - 1e-9)
        {
            if (_started) ResetToStart();
            return;
        }
        var pos = Math.Min(local - _delay, TotalLength);
        if (!_started)
        {
            var serial = _moveSerial;
            var version = _version;
            Begin(callbacks);
            if (!Still(serial, version)) return;
        }
        else if (pos == _position && (_completed || pos < TotalLength)) return;
        MoveTo(pos, callbacks);
    }

    internal void Begin(bool callbacks)
    {
        if (!_captured)
        {
            Capture();
            _captured = true;
        }
        _started = true;
        _completed = false;
        _loop = 0;
        _position = 0;
        EnterLoop(0, false);
        if (callbacks) Invoke(_onStart, "OnStart");
    }

    protected bool Still(int serial, int version) => serial == _moveSerial && version == _version && _state == CoreState.Alive;

    internal void MoveTo(double target, bool callbacks)
    {
        var serial = ++_moveSerial;
        var version = _version;
        var d = (double)_duration;
        var total = TotalLength;
        if (target > total) target = total;
        if (!(target >= 0)) target = 0;
        var newLoop = LoopAt(target, d, total);

        if (newLoop > _loop)
        {
            if (!callbacks)
            {
                _loop = newLoop;
                EnterLoop(_loop, true);
            }
            else
            {
                while (_loop < newLoop)
                {
                    ApplyAt(Mirror(_loop, d), true);
                    if (!Still(serial, version)) return;
                    Invoke(_onStepComplete, "OnStepComplete");
                    if (!Still(serial, version)) return;
                    _loop++;
                    EnterLoop(_loop, true);
                }
            }
        }
        else if (newLoop < _loop)
        {
            _loop = newLoop;
            EnterLoop(_loop, false);
        }

        _position = target;
        var local = Math.Clamp(target - _loop * d, 0, d);
        ApplyAt(Mirror(_loop, local), callbacks);
        if (!Still(serial, version)) return;
        if (callbacks)
        {
            Invoke(_onUpdate, "OnUpdate");
            if (!Still(serial, version)) return;
        }

        if (target < total) { _completed = false; return; }
        if (_completed) return;
        _completed = true;
        if (callbacks)
        {
            Invoke(_onStepComplete, "OnStepComplete");
            if (!Still(serial, version)) return;
            Invoke(_onComplete, "OnComplete");
            if (!Still(serial, version)) return;
        }
        if (_autoKill && _parent == null) Kill();
    }

    private int LoopAt(double pos, double d, double total)
    {
        if (d <= 0) return 0;
        if (pos >= total) return _loops - 1;
        return (int)Math.Min(int.MaxValue - 1, Math.Floor(pos / d));
    }

    /// <summary>Yoyo plays odd loops backwards.</summary>
    private double Mirror(int loop, double local) =>
        _loopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - local : local;

    /// <summary>Eased progress 0..1 (may overshoot) for a time inside the loop.</summary>
    protected float EasedAt(double time)
    {
        var r = _duration > 0 ? (float)(time / _duration) : 1f;
        r = Math.Clamp(r, 0f, 1f);
        return _curve != null ? _curve.Evaluate(r) : Easing.Evaluate(_ease, r, _overshoot);
    }

    // ---- control ----

    /// <summary>Silently back to before the start: values rewound, delay and loops counted again.</summary>
    internal void ResetToStart()
    {
        _moveSerial++;
        if (_started) RewindValues();
        _started = false;
        _completed = false;
        _loop = 0;
        _position = 0;
        _delayElapsed = 0;
    }

    internal void Restart(bool includeDelay, bool play)
    {
        ResetToStart();
        if (!includeDelay) _delayElapsed = _delay;
        // Like a new tween, time counts from the next update.
        _fresh = true;
        _playing = play;
    }

    internal void Goto(double time, bool andPlay)
    {
        if (!_started)
        {
            _delayElapsed = _delay;
            var serial = _moveSerial;
            var version = _version;
            Begin(true);
            if (!Still(serial, version)) return;
        }
        _playing = andPlay;
        MoveTo(time, false);
    }

    internal void Complete(bool callbacks)
    {
        if (_completed)
        {
            if (_autoKill && _parent == null) Kill();
            return;
        }
        if (!_started)
        {
            _delayElapsed = _delay;
            var serial = _moveSerial;
            var version = _version;
            Begin(callbacks);
            if (!Still(serial, version)) return;
        }
        // An endless tween completes at the end of the loop it is in.
        if (Infinite) _loops = _loop + 1;
        MoveTo(TotalLength, callbacks);
    }

    internal void Kill()
    {
        if (_state != CoreState.Alive) return;
        _state = CoreState.Dead;
        _version++;
        _playing = false;
        _moveSerial++;
        _waiter = null;
        OnKilled();
        Invoke(_onKill, "OnKill");
    }

    internal IYieldInstruction WaitFor(int version)
    {
        if (version != _version || _state != CoreState.Alive) return TweenWaiter._done;
        return _waiter ??= new TweenWaiter(this, _version);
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
        internal static readonly TweenWaiter _done = new(null, 0);
        private readonly TweenCore? _core;
        private readonly int _version;
        internal TweenWaiter(TweenCore? core, int version) { _core = core; _version = version; }
        public bool KeepWaiting => _core != null && _core._version == _version && _core._state == CoreState.Alive && !_core._completed;
    }
}
