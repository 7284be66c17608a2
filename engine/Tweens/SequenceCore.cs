using Hoofhaven.Engine.Diagnostics;


namespace Hoofhaven.Engine.Tweens;

/*
 * A timeline of child tweens and callbacks, each placed at a time. The sequence owns its children:
 * they are driven only from here, killed with it and recycled with it.
 * Order: items are kept sorted by start time (insertion order among equals). Moving forward visits
 * them in that order, backward (yoyo) in reverse, so tweens on the same value hand over cleanly.
 * A frame's move is cut at every boundary it crosses (child start, loop and end times, callback
 * times, and those of nested sequences), so events inside one long frame still happen in time order.
 * A callback at time t fires when the playhead passes t going forward — (prev, now] — or going
 * back — [now, prev) — so each fires once per loop. _time is -1 before the first step so that
 * items at 0 fire on it.
 */
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public double At;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private const int MaxBoundaries = 4096;

    private readonly List<Item> _items = new();
    private readonly List<double> _bounds = new();
    private double _cursor;
    private double _lastTweenAt;
    private double _time = -1;
    internal bool _locked;

    internal SequenceCore(TweenEngine engine) : base(engine) { }

    internal int ItemCount => _items.Count;
    internal TweenCore? ChildAt(int i) => _items[i].Tween;

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _items.Clear();
        _bounds.Clear();
        _cursor = 0;
        _lastTweenAt = 0;
        _time = -1;
        _locked = false;
    }

    // ---- building ----

    internal void Append(TweenCore t)
    {
        if (!Adopt(t, "Append")) return;
        Place(_cursor, t);
    }

    internal void Join(TweenCore t)
    {
        if (!Adopt(t, "Join")) return;
        Place(_lastTweenAt, t);
    }

    internal void Insert(double at, TweenCore t)
    {
        if (!Adopt(t, "Insert")) return;
        Place(Math.Max(0, at), t);
    }

    internal void Prepend(TweenCore t)
    {
        if (!Adopt(t, "Prepend")) return;
        Shift(t.FullLength);
        AddItem(new Item { At = 0, Tween = t }, first: true);
        _lastTweenAt = 0;
    }

    internal void AppendInterval(double seconds)
    {
        if (!CanBuild("AppendInterval")) return;
        _cursor += Math.Max(0, seconds);
        _duration = (float)_cursor;
    }

    internal void PrependInterval(double seconds)
    {
        if (!CanBuild("PrependInterval")) return;
        Shift(Math.Max(0, seconds));
    }

    internal void InsertCallback(double at, Action callback)
    {
        if (!CanBuild("InsertCallback")) return;
        at = Math.Max(0, at);
        AddItem(new Item { At = at, Callback = callback }, first: false);
        if (at > _cursor) { _cursor = at; _duration = (float)_cursor; }
    }

    internal void AppendCallback(Action callback) => InsertCallback(_cursor, callback);

    private void Place(double at, TweenCore t)
    {
        AddItem(new Item { At = at, Tween = t }, first: false);
        _lastTweenAt = at;
        _cursor = Math.Max(_cursor, at + t.FullLength);
        _duration = (float)_cursor;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.At += by;
            _items[i] = it;
        }
        _lastTweenAt += by;
        _cursor += by;
        _duration = (float)_cursor;
    }

    private void AddItem(Item item, bool first)
    {
        var i = first ? 0 : _items.Count;
        if (!first) while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private bool CanBuild(string what)
    {
        if (_state != CoreState.Alive) return false;
        if (!_locked) return true;
        Log.Warning($"Tweens : {what} ignored; a sequence can't change once it has started or joined another sequence.");
        return false;
    }

    private bool Adopt(TweenCore t, string what)
    {
        if (!CanBuild(what)) return false;
        if (t._state != CoreState.Alive) return false;
        if (t == this || IsAncestor(t))
        {
            Log.Warning($"Tweens : {what} ignored; a sequence can't contain itself.");
            return false;
        }
        if (t._parent != null || t._started)
        {
            Log.Warning($"Tweens : {what} ignored; that tween is already running or in a sequence.");
            return false;
        }
        if (t.Infinite)
        {
            Log.Warning("Tweens : an endlessly looping tween can't go in a sequence; it plays once.");
            t._loops = 1;
        }
        t._parent = this;
        t._fresh = false;
        t._playing = true;
        if (t is SequenceCore s) s.Lock();
        return true;
    }

    private bool IsAncestor(TweenCore t)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == t) return true;
        return false;
    }

    /// <summary>No more building: the length is fixed and the boundaries are gathered.</summary>
    internal void Lock()
    {
        if (_locked) return;
        _locked = true;
        _duration = (float)_cursor;
        _bounds.Clear();
        CollectBoundaries(_bounds, 0);
        _bounds.Sort();
        var w = 0;
        for (var i = 0; i < _bounds.Count; i++)
            if (w == 0 || _bounds[i] - _bounds[w - 1] > 1e-9) _bounds[w++] = _bounds[i];
        _bounds.RemoveRange(w, _bounds.Count - w);
    }

    /// <summary>This sequence's own inner boundary times shifted by <paramref name="offset"/>.</summary>
    private void CollectBoundaries(List<double> into, double offset)
    {
        foreach (var it in _items)
        {
            if (into.Count >= MaxBoundaries) return;
            var at = offset + it.At;
            into.Add(at);
            if (it.Tween is not { } t) continue;
            var begin = at + t._delay;
            into.Add(begin);
            var loops = t._duration > 0 ? Math.Max(1, t._loops) : 1;
            for (var k = 1; k <= loops && into.Count < MaxBoundaries; k++) into.Add(begin + (double)t._duration * k);
            if (t is SequenceCore s && s._curve == null && s._ease == Ease.Linear && s._duration > 0)
            {
                for (var k = 0; k < loops && into.Count < MaxBoundaries; k++)
                {
                    if (s._loopType == LoopType.Yoyo && (k & 1) == 1)
                    {
                        var start = into.Count;
                        s.CollectBoundaries(into, 0);
                        for (var j = start; j < into.Count; j++) into[j] = begin + (double)s._duration * (k + 1) - into[j];
                    }
                    else s.CollectBoundaries(into, begin + (double)s._duration * k);
                }
            }
        }
    }

    // ---- playing ----

    protected override void Capture()
    {
        Lock();
        _time = -1;
    }

    protected override void EnterLoop(int loop, bool replay)
    {
        // Restart (and Incremental, which a sequence treats the same) replays from a clean start;
        // yoyo simply turns round. Nothing to undo before the first step.
        if (_loopType != LoopType.Yoyo && _time >= 0) RewindValues();
    }

    protected override void RewindValues()
    {
        for (var i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.ResetToStart();
        _time = -1;
    }

    protected override void ApplyAt(double time, bool callbacks)
    {
        var d = (double)_duration;
        var x = d > 0 ? d * EasedAt(time) : 0;
        if (x > d) x = d;
        if (x < 0) x = 0;
        var serial = _moveSerial;
        var version = _version;
        if (callbacks && _bounds.Count > 0)
        {
            if (x > _time)
            {
                for (var i = FirstAbove(_time); i < _bounds.Count && _bounds[i] < x; i++)
                {
                    StepTo(_bounds[i], true);
                    if (!Still(serial, version)) return;
                }
            }
            else if (x < _time)
            {
                for (var i = FirstAbove(_time) - 1; i >= 0 && _bounds[i] > x; i--)
                {
                    if (_bounds[i] >= _time) continue;
                    StepTo(_bounds[i], true);
                    if (!Still(serial, version)) return;
                }
            }
        }
        StepTo(x, callbacks);
    }

    /// <summary>Index of the first boundary strictly after <paramref name="t"/>.</summary>
    private int FirstAbove(double t)
    {
        int lo = 0, hi = _bounds.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_bounds[mid] <= t) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void StepTo(double t, bool callbacks)
    {
        var p = _time;
        var forward = t >= p;
        var serial = _moveSerial;
        var version = _version;
        var n = _items.Count;
        for (var k = 0; k < n; k++)
        {
            var it = _items[forward ? k : n - 1 - k];
            if (it.Callback != null)
            {
                var crossed = forward ? p < it.At && it.At <= t : t <= it.At && it.At < p;
                if (crossed && callbacks) Invoke(it.Callback, "sequence");
            }
            else it.Tween!.DriveFromParent(t - it.At, callbacks);
            if (!Still(serial, version)) return;
        }
        _time = t;
    }

    protected override void OnKilled()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.Kill();
    }
}
