using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Routines;


namespace Hoofhaven.Engine.Tweens;

/*
 * A handle to a pooled sequence: tweens and callbacks laid out on one timeline. Build it in the
 * frame it is made; it locks when it starts (or joins another sequence) and then ignores changes.
 * Tweens added must be new (not yet started, in no other sequence); the sequence then owns them.
 * Options and controls behave as on a Tween; a Sequence converts to a Tween where one is wanted.
 */
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core._version;
    }

    private SequenceCore? Live => _core != null && _core._version == _version && _core._state == CoreState.Alive ? _core : null;

    public static implicit operator Tween(Sequence s) => new(s._core, s._version);
    public Tween AsTween => this;

    // ---- building ----

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween) { if (Pair(tween) is { } p) p.Seq.Append(p.Child); return this; }
    /// <summary>Adds <paramref name="tween"/> starting with the previously added tween.</summary>
    public Sequence Join(Tween tween) { if (Pair(tween) is { } p) p.Seq.Join(p.Child); return this; }
    public Sequence Insert(float at, Tween tween) { if (Pair(tween) is { } p) p.Seq.Insert(at, p.Child); return this; }
    /// <summary>Puts <paramref name="tween"/> at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween tween) { if (Pair(tween) is { } p) p.Seq.Prepend(p.Child); return this; }
    public Sequence AppendInterval(float seconds) { Live?.AppendInterval(seconds); return this; }
    public Sequence PrependInterval(float seconds) { Live?.PrependInterval(seconds); return this; }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Live?.InsertCallback(at, callback);
        return this;
    }

    private (SequenceCore Seq, TweenCore Child)? Pair(Tween tween)
    {
        var s = Live;
        var child = tween.Live;
        return s != null && child != null ? (s, child) : null;
    }

    // ---- as a tween ----

    public bool IsActive => AsTween.IsActive;
    public bool IsPlaying => AsTween.IsPlaying;
    public bool IsComplete => AsTween.IsComplete;
    public float Elapsed => AsTween.Elapsed;
    /// <summary>Seconds of one loop: the end of the last item.</summary>
    public float Duration => AsTween.Duration;
    public int CompletedLoops => AsTween.CompletedLoops;

    public Sequence SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot) { AsTween.SetEase(ease, overshoot); return this; }
    public Sequence SetEase(AnimationCurve curve) { AsTween.SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool unscaled) { AsTween.SetUpdate(unscaled); return this; }
    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }
    public Sequence SetId(object? id) { AsTween.SetId(id); return this; }
    public Sequence SetAutoKill(bool autoKill = true) { AsTween.SetAutoKill(autoKill); return this; }
    public Sequence OnStart(Action? callback) { AsTween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { AsTween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { AsTween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { AsTween.OnComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { AsTween.OnKill(callback); return this; }

    /// <summary>Kills the sequence and every tween in it.</summary>
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    /// <summary>Jumps to the end; with callbacks, the ones not yet fired fire in time order.</summary>
    public void Complete(bool withCallbacks = true) => AsTween.Complete(withCallbacks);
    public void Pause() => AsTween.Pause();
    public void Play() => AsTween.Play();
    public void Restart(bool includeDelay = true) => AsTween.Restart(includeDelay);
    public void Rewind(bool includeDelay = true) => AsTween.Rewind(includeDelay);
    public void Goto(float time, bool andPlay = false) => AsTween.Goto(time, andPlay);
    public IYieldInstruction WaitForCompletion() => AsTween.WaitForCompletion();

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
