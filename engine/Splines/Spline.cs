using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Splines;

public enum SplineKind
{
    /// <summary>Catmull-Rom with alpha 0.5: no loops or cusps where knots bunch up.</summary>
    Centripetal = 0,
    Uniform = 1,
}

/*
 * A Catmull-Rom curve through local knots on this object's transform. Positions along it are
 * normalised by arc length: t = 0.5 is half the way along, whatever the knot spacing. A table of
 * world-space samples maps distance to (segment, u); it is rebuilt when the knots, the kind, the
 * Closed flag or the transform change, found by comparing against the last built copy.
 * Open ends get mirrored phantom knots so the curve starts and ends on the first and last knot.
 */
public sealed class Spline : Component
{
    private const int SamplesPerSegment = 32;

    public List<Vector3> Knots = new();
    public bool Closed;
    public SplineKind Kind = SplineKind.Centripetal;

    private Vector3[] _builtKnots = Array.Empty<Vector3>();
    private bool _builtClosed;
    private SplineKind _builtKind;
    private long _builtStamp = -1;
    private bool _built;
    // Per sample i: cumulative world distance and world position; sample i sits at segment i / S, u = (i % S) / S.
    private float[] _distance = Array.Empty<float>();
    private Vector3[] _point = Array.Empty<Vector3>();
    private int _segments;

    public float Length { get { EnsureTable(); return _distance.Length == 0 ? 0f : _distance[^1]; } }

    public int SegmentCount { get { EnsureTable(); return _segments; } }

    /// <summary>World position at normalised arc-length <paramref name="t"/>; wraps when closed, clamps when open.</summary>
    public Vector3 EvaluatePosition(float t)
    {
        EnsureTable();
        if (Knots.Count == 0) return Transform.Position;
        if (_segments == 0) return Transform.TransformPoint(Knots[0]);
        var (seg, u) = Locate(t);
        return Transform.TransformPoint(LocalPoint(seg, u));
    }

    /// <summary>Unit world direction of travel at <paramref name="t"/>; the object's forward when the curve has no length.</summary>
    public Vector3 EvaluateTangent(float t)
    {
        EnsureTable();
        if (_segments == 0 || Length <= 1e-6f) return Transform.Forward;
        var (seg, u) = Locate(t);
        const float h = 1e-3f;
        var a = LocalPoint(seg, MathF.Max(0f, u - h));
        var b = LocalPoint(seg, MathF.Min(1f, u + h));
        var d = Transform.TransformVector(b - a);
        if (d.LengthSquared() < 1e-14f) d = Transform.TransformVector(Knot(seg + 2) - Knot(seg + 1));
        return d.LengthSquared() < 1e-14f ? Transform.Forward : Vector3.Normalize(d);
    }

    public Quaternion EvaluateRotation(float t) => MathX.LookRotation(EvaluateTangent(t));

    /// <summary>The t of the point on the curve nearest to a world point.</summary>
    public float GetNearestT(Vector3 worldPoint)
    {
        EnsureTable();
        var total = Length;
        if (_point.Length < 2 || total <= 1e-6f) return 0f;
        var bestDistSq = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 0; i + 1 < _point.Length; i++)
        {
            var a = _point[i];
            var ab = _point[i + 1] - a;
            var lenSq = ab.LengthSquared();
            var f = lenSq < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lenSq, 0f, 1f);
            var dSq = Vector3.DistanceSquared(worldPoint, a + ab * f);
            if (dSq < bestDistSq)
            {
                bestDistSq = dSq;
                bestAlong = _distance[i] + (_distance[i + 1] - _distance[i]) * f;
            }
        }
        var t = bestAlong / total;
        return Closed && t >= 1f ? 0f : Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Forces a rebuild on next use, e.g. after editing knots in place in a way a copy compare cannot see.</summary>
    public void MarkDirty() => _built = false;

    private (int Segment, float U) Locate(float t)
    {
        if (!float.IsFinite(t)) t = 0f;
        t = Closed ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        var total = _distance[^1];
        if (total <= 1e-6f) return (0, t);
        var target = t * total;
        // Largest sample whose distance is at or below the target.
        int lo = 0, hi = _distance.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distance[mid] <= target) lo = mid; else hi = mid;
        }
        var span = _distance[hi] - _distance[lo];
        var frac = span <= 1e-9f ? 0f : (target - _distance[lo]) / span;
        var s = (lo + frac) / SamplesPerSegment;
        var seg = Math.Min((int)s, _segments - 1);
        return (seg, Math.Clamp(s - seg, 0f, 1f));
    }

    private void EnsureTable()
    {
        if (_built && _builtClosed == Closed && _builtKind == Kind && _builtStamp == Transform.ChangeStamp && SameKnots()) return;
        _built = true;
        _builtClosed = Closed;
        _builtKind = Kind;
        _builtStamp = Transform.ChangeStamp;
        if (_builtKnots.Length != Knots.Count) _builtKnots = new Vector3[Knots.Count];
        Knots.CopyTo(_builtKnots);

        var n = Knots.Count;
        _segments = n < 2 ? 0 : Closed && n > 2 ? n : n - 1;
        var samples = _segments * SamplesPerSegment + 1;
        if (_distance.Length != samples) { _distance = new float[samples]; _point = new Vector3[samples]; }
        if (_segments == 0)
        {
            if (samples == 1) { _distance[0] = 0f; _point[0] = n > 0 ? Transform.TransformPoint(Knots[0]) : Transform.Position; }
            return;
        }
        var total = 0f;
        for (var i = 0; i < samples; i++)
        {
            var seg = Math.Min(i / SamplesPerSegment, _segments - 1);
            var u = (i - seg * SamplesPerSegment) / (float)SamplesPerSegment;
            var p = Transform.TransformPoint(LocalPoint(seg, u));
            if (i > 0) total += Vector3.Distance(p, _point[i - 1]);
            _point[i] = p;
            _distance[i] = total;
        }
    }

    private bool SameKnots()
    {
        if (_builtKnots.Length != Knots.Count) return false;
        for (var i = 0; i < _builtKnots.Length; i++)
            if (_builtKnots[i] != Knots[i]) return false;
        return true;
    }

    // Knot(i) with i relative to the segment's own start: segment s runs from Knot(s + 1) to Knot(s + 2).
    private Vector3 Knot(int i)
    {
        var n = _builtKnots.Length;
        var k = i - 1;
        if (Closed && n > 2) return _builtKnots[((k % n) + n) % n];
        if (k < 0) return 2f * _builtKnots[0] - _builtKnots[Math.Min(1, n - 1)];
        if (k >= n) return 2f * _builtKnots[n - 1] - _builtKnots[Math.Max(0, n - 2)];
        return _builtKnots[k];
    }

    private Vector3 LocalPoint(int seg, float u)
    {
        var p0 = Knot(seg);
        var p1 = Knot(seg + 1);
        var p2 = Knot(seg + 2);
        var p3 = Knot(seg + 3);
        if (Kind == SplineKind.Uniform)
        {
            var u2 = u * u;
            var u3 = u2 * u;
            return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        }
        // Barry–Goldman pyramid with knot spacing |Δp|^0.5.
        var t0 = 0f;
        var t1 = t0 + Spacing(p0, p1);
        var t2 = t1 + Spacing(p1, p2);
        var t3 = t2 + Spacing(p2, p3);
        var t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    // Coincident knots would divide by zero; a tiny spacing keeps the curve defined and continuous.
    private static float Spacing(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => (a * (tb - t) + b * (t - ta)) / (tb - ta);
}
