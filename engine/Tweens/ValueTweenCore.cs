/*
 * Drives one value from a captured start toward an end, with every kind packed in a Vector4.
 * Capture reads the start through the getter and works out the end; EnterLoop turns that pair into
 * the bounds of the current loop; ApplyAt eases the time, builds a value for the path mode and
 * hands it to Write. RewindValues puts the captured start back. Read and Write cast the stored
 * delegates according to the kind and the host, so those fields must agree before a value is
 * captured.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;

namespace Hoofhaven.Engine.Tweens;

/// <summary>
/// None is the state a pooled tween returns to; ApplyAt and RewindValues do nothing while it is
/// set.
/// </summary>
internal enum ValueKind : byte { None, Float, Vector2, Vector3, Quaternion, Rgba }

internal enum PathMode : byte { Line, Jump, Punch, Shake, AlphaOnly }

/*
 * A tween of one value read and written through delegates. Every kind is carried as a Vector4
 * (a quaternion as x, y, z, w; a colour as 0..255 channels) so one pooled class serves them all.
 * Accessors come in two shapes: plain Func/Action from callers, or static host delegates taking
 * the host object, which the built-in shortcuts use so that creating one allocates nothing.
 * Paths: Line goes start → end; Jump adds hops over the line; Punch and Shake wobble around the
 * start and settle back on it; AlphaOnly rewrites only the alpha of the current colour.
 */
internal sealed class ValueTweenCore : TweenCore
{
    internal ValueKind _kind;
    internal PathMode _mode;
    internal object? _host;
    internal Delegate? _getter;
    /// <summary>
    /// The runtime type must match both _kind and _host: a Vector2 with a host needs
    /// Action&lt;object, Vector2&gt;, without one Action&lt;Vector2&gt;. A mismatch fails at the
    /// cast in Read or Write.
    /// </summary>
    internal Delegate? _setter;
    /// <summary>The end as given: absolute, or an offset when relative; the punch or shake strength.</summary>
    internal Vector4 _endValue;
    internal float _jumpHeight;
    internal int _jumpCount = 1;
    /// <summary>
    /// Half-swings for Punch, random segments for Shake, where values below 1 count as 1.
    /// </summary>
    internal int _vibrato = 10;
    internal float _elasticity = 1f;

    private Vector4 _start, _end, _loopStart, _loopEnd;
    /// <summary>
    /// Index of the segment whose ends are in _shakeFrom and _shakeTo; -1 means none has been drawn
    /// yet.
    /// </summary>
    private int _shakeSegment;
    private Vector3 _shakeFrom, _shakeTo;

    internal ValueTweenCore(TweenEngine engine) : base(engine) { }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _kind = ValueKind.None;
        _mode = PathMode.Line;
        // Dropping the host and delegates keeps a pooled tween from holding its last target alive.
        _host = null;
        _getter = _setter = null;
        _endValue = _start = _end = _loopStart = _loopEnd = default;
        _jumpHeight = 0f;
        _jumpCount = 1;
        _vibrato = 10;
        _elasticity = 1f;
        _shakeSegment = 0;
        _shakeFrom = _shakeTo = default;
    }

    protected override void Capture()
    {
        _start = Read();
        switch (_mode)
        {
            case PathMode.Punch:
            case PathMode.Shake:
                _end = _start;
                // Forces ShakeOffset to draw its first segment; left at 0, that segment would run
                // between stale or zero points.
                _shakeSegment = -1;
                break;
            case PathMode.AlphaOnly:
                _end = _start;
                // Only W of the end value counts here: a start alpha of 200 with a relative -50
                // ends at 150.
                _end.W = _relative ? _start.W + _endValue.W : _endValue.W;
                break;
            default:
                _end = _relative ? Offset(_start, _endValue, 1) : _endValue;
                break;
        }
    }

    protected override void EnterLoop(int loop, bool replay)
    {
        // Incremental loops carry on from where the last one ended. Punch and Shake end where they
        // start, so they have nothing to add up.
        if (_loopType != LoopType.Incremental || loop == 0 || _mode is PathMode.Punch or PathMode.Shake)
        {
            _loopStart = _start;
            _loopEnd = _end;
            return;
        }
        if (_kind == ValueKind.Quaternion)
        {
            // The turn in the start's own frame, so that start * delta gives the end; the
            // multiplication order matters.
            var delta = Quaternion.Inverse(AsQ(_start)) * AsQ(_end);
            _loopStart = FromQ(AsQ(_start) * Power(delta, loop));
            _loopEnd = FromQ(AsQ(_loopStart) * delta);
        }
        else
        {
            var change = _end - _start;
            // From 2 to 5, loop 2 runs from 8 to 11.
            _loopStart = _start + change * loop;
            _loopEnd = _loopStart + change;
        }
    }

    protected override void ApplyAt(double time, bool callbacks)
    {
        if (TargetDead)
        {
            // Never touch a destroyed object; a tween on its own goes away with it.
            if (_parent == null) Kill();
            return;
        }
        if (_kind == ValueKind.None) return;
        var e = EasedAt(time);
        switch (_mode)
        {
            case PathMode.Line:
                Write(Lerp(_loopStart, _loopEnd, e));
                break;
            case PathMode.Jump:
                {
                    // Hops are evenly spaced in time; each is a parabola peaking at JumpHeight mid-hop.
                    var v = _loopStart + (_loopEnd - _loopStart) * e;
                    // Hops follow raw time while the line beneath follows the eased value. A zero
                    // duration counts as finished and avoids dividing by zero.
                    var raw = _duration > 0 ? Math.Clamp((float)(time / _duration), 0f, 1f) : 1f;
                    var phase = raw * _jumpCount;
                    var u = raw >= 1f ? 0f : phase - MathF.Floor(phase);
                    // 4u(1 - u) is 0 at both ends of a hop and 1 at its middle. With two hops, raw
                    // 0.25 gives phase 0.5 and the full height.
                    v.Y += _jumpHeight * 4f * u * (1f - u);
                    Write(v);
                    break;
                }
            case PathMode.Punch:
                {
                    // A decaying sine: Vibrato half-swings; back-swings scaled by Elasticity; ends at rest.
                    var s = MathF.Sin(MathF.PI * _vibrato * e);
                    if (s < 0f) s *= _elasticity;
                    Write(_start + _endValue * (s * (1f - e)));
                    break;
                }
            case PathMode.Shake:
                Write(_start + ShakeOffset(e));
                break;
            case PathMode.AlphaOnly:
                {
                    // Read afresh on each step so that changes made elsewhere to the red, green
                    // and blue survive.
                    var c = Read();
                    c.W = _loopStart.W + (_loopEnd.W - _loopStart.W) * e;
                    Write(c);
                    break;
                }
        }
    }

    protected override void RewindValues()
    {
        if (_kind == ValueKind.None || TargetDead) return;
        if (_mode == PathMode.AlphaOnly)
        {
            var c = Read();
            c.W = _start.W;
            Write(c);
        }
        else Write(_start);
    }

    private Vector4 ShakeOffset(float e)
    {
        var segments = Math.Max(1, _vibrato);
        var at = e * segments;
        // The cap keeps e = 1 in the last segment, at its far end. With 10 segments, e = 0.37 is
        // 0.7 of the way through segment 3.
        var seg = Math.Min((int)at, segments - 1);
        // Moving backwards starts the chain again with new random points, so a shake does not
        // retrace its path.
        if (seg < _shakeSegment) _shakeSegment = -1;
        // Skipped segments are drawn too, each starting where the one before ended, which keeps
        // the motion continuous.
        while (_shakeSegment < seg)
        {
            _shakeFrom = _shakeSegment < 0 ? Vector3.Zero : _shakeTo;
            var r = _engine.World.Random;
            _shakeTo = r.OnUnitSphere() * r.Value * new Vector3(_endValue.X, _endValue.Y, _endValue.Z);
            _shakeSegment++;
        }
        var o = Vector3.Lerp(_shakeFrom, _shakeTo, Math.Clamp(at - seg, 0f, 1f)) * (1f - e);
        return new Vector4(o, 0f);
    }

    /// <summary>
    /// The fraction is not clamped, so an ease that overshoots carries past the end: 10 to 20 at
    /// 1.1 gives 21. Slerp takes the shorter arc.
    /// </summary>
    private Vector4 Lerp(Vector4 a, Vector4 b, float t) =>
        _kind == ValueKind.Quaternion ? FromQ(Quaternion.Slerp(AsQ(a), AsQ(b), t)) : a + (b - a) * t;

    private Vector4 Offset(Vector4 start, Vector4 by, int times) =>
        _kind == ValueKind.Quaternion ? FromQ(AsQ(start) * Power(AsQ(by), times)) : start + by * times;

    private static Quaternion AsQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 FromQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="n"/> times.</summary>
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same rotation; a non-negative W picks the turn of at most 180 degrees,
        // so 270 degrees is repeated as -90.
        if (q.W < 0) q = -q;
        // Rounding can push W just past 1, where Acos would return NaN.
        var half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        var s = MathF.Sin(half);
        // With almost no turn the axis is undefined, and dividing by s would blow up.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }

    // ---- reading and writing through the typed accessors ----

    private Vector4 Read()
    {
        var h = _host;
        switch (_kind)
        {
            case ValueKind.Float:
                return new Vector4(h != null ? ((Func<object, float>)_getter!)(h) : ((Func<float>)_getter!)(), 0, 0, 0);
            case ValueKind.Vector2:
                {
                    var v = h != null ? ((Func<object, Vector2>)_getter!)(h) : ((Func<Vector2>)_getter!)();
                    return new Vector4(v, 0, 0);
                }
            case ValueKind.Vector3:
                {
                    var v = h != null ? ((Func<object, Vector3>)_getter!)(h) : ((Func<Vector3>)_getter!)();
                    return new Vector4(v, 0);
                }
            case ValueKind.Quaternion:
                return FromQ(h != null ? ((Func<object, Quaternion>)_getter!)(h) : ((Func<Quaternion>)_getter!)());
            case ValueKind.Rgba:
                {
                    var c = h != null ? ((Func<object, Rgba>)_getter!)(h) : ((Func<Rgba>)_getter!)();
                    return new Vector4(c.R, c.G, c.B, c.A);
                }
            default:
                return default;
        }
    }

    private void Write(Vector4 v)
    {
        var h = _host;
        switch (_kind)
        {
            case ValueKind.Float:
                if (h != null) ((Action<object, float>)_setter!)(h, v.X); else ((Action<float>)_setter!)(v.X);
                break;
            case ValueKind.Vector2:
                {
                    var x = new Vector2(v.X, v.Y);
                    if (h != null) ((Action<object, Vector2>)_setter!)(h, x); else ((Action<Vector2>)_setter!)(x);
                    break;
                }
            case ValueKind.Vector3:
                {
                    var x = new Vector3(v.X, v.Y, v.Z);
                    if (h != null) ((Action<object, Vector3>)_setter!)(h, x); else ((Action<Vector3>)_setter!)(x);
                    break;
                }
            case ValueKind.Quaternion:
                {
                    // Component-wise sums, as in Punch and Shake, do not stay unit length.
                    var q = Quaternion.Normalize(AsQ(v));
                    if (h != null) ((Action<object, Quaternion>)_setter!)(h, q); else ((Action<Quaternion>)_setter!)(q);
                    break;
                }
            case ValueKind.Rgba:
                {
                    var c = new Rgba(Channel(v.X), Channel(v.Y), Channel(v.Z), Channel(v.W));
                    if (h != null) ((Action<object, Rgba>)_setter!)(h, c); else ((Action<Rgba>)_setter!)(c);
                    break;
                }
        }
    }

    /// <summary>
    /// Clamping before the cast stops an overshooting ease from wrapping: 263.4 becomes 255 and -4
    /// becomes 0.
    /// </summary>
    private static byte Channel(float f) => (byte)Math.Clamp(MathF.Round(f), 0f, 255f);
}
