using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Tweens;

/*
 * Runs pooled tweens and sequences once per frame, after routines. Pools are filled up to
 * Capacity on first use; past that they grow, with one warning. A tween created during a frame
 * is first seen by the next Update, which starts it at time 0; time then counts from there.
 * Killed tweens stay in the running list until the end of Update, where they go back to the
 * pool, so killing from inside a callback never disturbs the walk over the list.
 */
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<TweenCore> _running = new();
    private readonly Stack<ValueTweenCore> _valuePool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private int _prewarmed;
    private int _alive;
    private bool _warnedCapacity;

    public int Capacity { get; set; }
    /// <summary>Ease given to new value tweens; sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public bool DefaultAutoKill { get; set; } = true;

    internal TweenEngine(World world, int capacity)
    {
        _world = world;
        Capacity = Math.Max(0, capacity);
    }

    internal World World => _world;

    /// <summary>Tweens and sequences alive, nested ones included.</summary>
    public int AliveCount => _alive;

    /// <summary>Tweens running on their own (not inside a sequence) and not yet killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _running) if (c._state == CoreState.Alive && c._parent == null) n++;
            return n;
        }
    }

    /// <summary>Fills the pools up to Capacity now rather than on the first tween.</summary>
    public void Prewarm()
    {
        if (_prewarmed >= Capacity) return;
        for (var i = _prewarmed; i < Capacity; i++) _valuePool.Push(new ValueTweenCore(this));
        var sequences = Math.Max(4, Capacity / 8);
        for (var i = _sequencePool.Count; i < sequences; i++) _sequencePool.Push(new SequenceCore(this));
        if (_running.Capacity < Capacity) _running.Capacity = Capacity;
        _prewarmed = Capacity;
    }

    internal ValueTweenCore SpawnValue()
    {
        Prewarm();
        var c = _valuePool.Count > 0 ? _valuePool.Pop() : new ValueTweenCore(this);
        Spawned(c);
        c._ease = DefaultEase;
        return c;
    }

    internal SequenceCore SpawnSequence()
    {
        Prewarm();
        var c = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore(this);
        Spawned(c);
        c._ease = Ease.Linear;
        return c;
    }

    private void Spawned(TweenCore c)
    {
        c._state = CoreState.Alive;
        c._fresh = true;
        c._playing = true;
        c._autoKill = DefaultAutoKill;
        _running.Add(c);
        if (++_alive > Capacity && !_warnedCapacity)
        {
            _warnedCapacity = true;
            Log.Warning($"Tweens : more than {Capacity} tweens alive; the pool grows past its capacity.");
        }
    }

    internal void Update()
    {
        var scaled = _world.Time.DeltaTime;
        var unscaled = _world.Time.UnscaledDeltaTime;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c._state != CoreState.Alive || c._parent != null) continue;
            try { c.Advance(c._unscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Error($"Tweens : a tween failed and was killed: {e}");
                c.Kill();
            }
        }
        Sweep();
    }

    /// <summary>Drops nested and pooled entries from the running list and recycles the killed.</summary>
    private void Sweep()
    {
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c._state == CoreState.Pooled || c._parent != null) continue;
            if (c._state == CoreState.Dead) { Recycle(c); continue; }
            _running[w++] = c;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        if (c._state == CoreState.Pooled) return;
        c.Kill();
        if (c is SequenceCore s)
            for (var i = 0; i < s.ItemCount; i++)
                if (s.ChildAt(i) is { } child) Recycle(child);
        c.ResetForPool();
        _alive--;
        if (c is SequenceCore seq) _sequencePool.Push(seq);
        else _valuePool.Push((ValueTweenCore)c);
    }

    // ---- engine-wide control ----

    /// <summary>Kills every tween; with <paramref name="complete"/> they first jump to their end.</summary>
    public int KillAll(bool complete = false)
    {
        var count = 0;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c._state != CoreState.Alive || c._parent != null) continue;
            if (complete) c.Complete(true);
            c.Kill();
            count++;
        }
        return count;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> (a GameObject also matches tweens on its parts).</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var count = 0;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c._state != CoreState.Alive || c._parent != null || !c.Matches(targetOrId)) continue;
            if (complete) c.Complete(true);
            c.Kill();
            count++;
        }
        return count;
    }

    public int Complete(object targetOrId, bool withCallbacks = true)
    {
        var count = 0;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c._state != CoreState.Alive || c._parent != null || !c.Matches(targetOrId)) continue;
            c.Complete(withCallbacks);
            count++;
        }
        return count;
    }

    public int Pause(object targetOrId) => SetPlaying(targetOrId, false);
    public int Play(object targetOrId) => SetPlaying(targetOrId, true);

    private int SetPlaying(object targetOrId, bool playing)
    {
        var count = 0;
        foreach (var c in _running)
        {
            if (c._state != CoreState.Alive || c._parent != null || !c.Matches(targetOrId)) continue;
            c._playing = playing;
            count++;
        }
        return count;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var c in _running)
            if (c._state == CoreState.Alive && c._parent == null && !c._completed && c.Matches(targetOrId)) return true;
        return false;
    }
}
