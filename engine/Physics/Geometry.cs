/*
 * Builds world-space shapes for colliders and answers overlap, closest-point and ray questions
 * about them. A collider's ComputeShape calls WorldShape.Swept or WorldShape.Box, which fill in
 * the bounds along with the shape itself. Overlaps and Ray then choose a routine by Kind, while
 * CharacterController calls the two segment distance functions directly, because it needs the
 * closest points to work out its push. Box work happens in the box's own frame, reached through
 * ToLocal, where the box is just a range of plus or minus Half on each axis. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Hoofhaven.Engine.Physics;

internal enum ShapeKind : byte { Swept, Box }

/*
 * A collider's shape in world space. Spheres and capsules are both "swept spheres": every point
 * within Radius of the segment P0–P1 (a sphere has P0 == P1). Boxes are oriented: a centre, three
 * unit axes and half extents along them. Min/Max is the world bounding box the grid files it under.
 */
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// Center is set for both kinds, but the axes and Half stay zero on a Swept shape, so ToLocal
    /// and FromLocal only make sense for a Box.
    /// </summary>
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;
    public Vector3 Min, Max;

    /// <summary>
    /// The bounds are the segment's own bounds grown by the radius: P0 (0,1,0), P1 (0,3,0) and
    /// radius 0.5 give Min (-0.5,0.5,-0.5) and Max (0.5,3.5,0.5).
    /// </summary>
    public static WorldShape Swept(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Swept, P0 = p0, P1 = p1, Radius = radius, Center = (p0 + p1) * 0.5f,
            Min = Vector3.Min(p0, p1) - r, Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // The absolute values add up each axis's reach whichever way it points. Half (2,1,1)
        // turned 45 degrees about Y reaches 0.707 * 2 + 0.707 * 1, about 2.12, along world X.
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half,
            Min = center - extent, Max = center + extent,
        };
    }

    /// <summary>
    /// Dot products are enough to undo the rotation because the axes are unit length and
    /// perpendicular; this relies on Box being given a unit quaternion.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

/// <summary>Overlap, distance and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths in SegmentSegmentDistSq, where it means about a millimetre per
    /// world metre, but with a plain length in RaySwept.
    /// </summary>
    private const float Eps = 1e-6f;

    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Shapes that merely touch count as overlapping. The cheap bounds test must come first only
    /// for speed; the exact tests below decide the result.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!BoundsOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Swept && b.Kind == ShapeKind.Swept)
        {
            var rr = a.Radius + b.Radius;
            return SegmentSegmentDistSq(a.P0, a.P1, b.P0, b.P1, out _, out _) <= rr * rr;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        // The kinds differ here, so one is the box and the other the swept shape; the refs sort
        // out which without copying these large structs.
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var swept = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        return SegmentBoxDistSq(box, swept.P0, swept.P1, out _, out _) <= swept.Radius * swept.Radius;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A sphere has P0 equal to P1, and dividing by its zero length would give NaN.
        if (len < Eps * Eps) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (after Ericson's real-time collision text).</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than the tolerance are treated as points, which keeps a zero a or e out
        // of the divisions below.
        if (a <= Eps && e <= Eps) { s = 0; t = 0; }
        else if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom is a * e times the squared sine of the angle between the segments. Near
                // zero they are parallel and many pairs are equally close, so s starts at 0 and t
                // follows from it.
                s = denom > Eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For
                // (0,0,0)-(4,0,0) and (6,1,0)-(6,3,0), s clamps to 1, t comes out -0.5 and becomes
                // 0, s stays 1, and the squared distance is 5.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// A point already inside the box comes back unchanged, not moved to the surface.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p) =>
        box.FromLocal(Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half));

    /*
     * Squared distance from a segment to an oriented box. Along the segment the squared distance is
     * convex and piecewise quadratic, with breaks where the segment crosses a face plane; each piece
     * is minimised exactly, so the answer is exact rather than sampled.
     */
    public static float SegmentBoxDistSq(in WorldShape box, Vector3 p0, Vector3 p1, out Vector3 onSegment, out Vector3 onBox)
    {
        var a = box.ToLocal(p0);
        var b = box.ToLocal(p1);
        var d = b - a;
        // Eight slots are just enough: both ends plus at most two face crossings on each of three
        // axes.
        Span<float> ts = stackalloc float[8];
        var n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            var h = box.Half[i];
            var t0 = (-h - a[i]) / di;
            var t1 = (h - a[i]) / di;
            if (t0 > 0 && t0 < 1) ts[n++] = t0;
            if (t1 > 0 && t1 < 1) ts[n++] = t1;
        }
        // Insertion sort, since the loop below takes neighbouring values as the ends of one piece.
        for (var i = 1; i < n; i++)
        {
            var v = ts[i];
            var j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        var best = float.MaxValue;
        var bestT = 0f;
        for (var k = 0; k + 1 < n; k++)
        {
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which side of each slab it is on.
            float lo = ts[k], hi = ts[k + 1], mid = (lo + hi) * 0.5f;
            float qa = 0, qb = 0, qc = 0;
            for (var i = 0; i < 3; i++)
            {
                var h = box.Half[i];
                var v = a[i] + d[i] * mid;
                float o;
                // Outside a slab the gap at t is o + d[i] * t; its square is added to qa, qb and
                // qc. Inside the slab the axis adds nothing.
                if (v > h) o = a[i] - h;
                else if (v < -h) o = a[i] + h;
                else continue;
                qa += d[i] * d[i];
                qb += 2f * d[i] * o;
                qc += o * o;
            }
            // The parabola's lowest point, held within the piece. With Half 1 and a local segment
            // (3,0,0)-(0,3,0), the middle piece has qa 18, qb -18, qc 5, so t is 0.5 and f 0.5,
            // the gap from (1.5,1.5,0) to the corner (1,1,0). Without a square term the lower end
            // wins.
            var t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), lo, hi) : (qb > 0 ? lo : hi);
            var f = (qa * t + qb) * t + qc;
            if (f < best) { best = f; bestT = t; }
        }
        var local = a + d * bestT;
        onSegment = p0 + (p1 - p0) * bestT;
        onBox = box.FromLocal(Vector3.Clamp(local, -box.Half, box.Half));
        return Vector3.DistanceSquared(onSegment, onBox);
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross axes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        // Cross products of nearly parallel edges are close to zero, and rounding could then look
        // like a gap; this margin prevents that at the cost of a slightly generous overlap.
        const float parallelEps = 1e-5f;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between a's axis i and b's axis j, so both
                // boxes can be projected without further vector work.
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + parallelEps;
            }
        var dw = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(dw, aa[0]), Vector3.Dot(dw, aa[1]), Vector3.Dot(dw, aa[2]) };
        var ha = a.Half;
        var hb = b.Half;
        for (var i = 0; i < 3; i++)
        {
            // Half the width of b's shadow on a's axis i. The boxes are apart when the centre
            // distance exceeds both half widths: with halves of 1, centres 2.5 apart separate and
            // 1.5 apart do not.
            var rb = hb.X * ar[i * 3] + hb.Y * ar[i * 3 + 1] + hb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ha.X * ar[j] + ha.Y * ar[3 + j] + ha.Z * ar[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            // The axis tested is a's axis i crossed with b's axis j. It is perpendicular to both,
            // so only the other two axes of each box add to the shadows.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                var rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- rays (direction is unit length; a ray starting inside a shape does not hit it) ----

    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RaySwept(s, origin, dir, maxDistance, out distance, out normal);

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.Half;
        // Starting on a face counts as inside, so it gives no hit either.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            // A ray parallel to this slab never crosses its planes: it misses if it starts outside
            // them, otherwise the other axes decide.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            var inv = 1f / d[i];
            var t0 = (-h[i] - o[i]) * inv;
            var t1 = (h[i] - o[i]) * inv;
            var s = -1f;
            // After the swap t0 is the entry, and sign tells which face it was. From local X -5
            // heading +X at a half extent of 1, t0 is 4, t1 is 6 and the normal is -AxisX.
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > tMin) { tMin = t0; axis = i; sign = s; }
            if (t1 < tMax) tMax = t1;
            if (tMin > tMax) return false;
        }
        // The ray is inside the box only between the latest entry and the earliest exit; a
        // negative entry means the box lies behind the origin.
        if (axis < 0 || tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        return true;
    }

    private static bool RaySwept(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var r2 = s.Radius * s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, s.P0, s.P1)) <= r2) return false;
        var best = float.PositiveInfinity;
        // The surface is two end spheres joined by a cylinder side, and the nearest hit of the
        // three is kept.
        if (RaySphere(origin, dir, s.P0, r2, out var t)) best = t;
        if (RaySphere(origin, dir, s.P1, r2, out t) && t < best) best = t;
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > Eps)
        {
            var u = axis / len;
            var m = origin - s.P0;
            // Removing the part along the axis leaves a ray against a circle, solved as a
            // quadratic. A ray parallel to the axis leaves nothing here and can only hit the end
            // spheres.
            var dd = dir - u * Vector3.Dot(dir, u);
            var mm = m - u * Vector3.Dot(m, u);
            var a = dd.LengthSquared();
            if (a > 1e-12f)
            {
                var b = 2f * Vector3.Dot(dd, mm);
                var c = mm.LengthSquared() - r2;
                var disc = b * b - 4f * a * c;
                if (disc >= 0)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                    var along = Vector3.Dot(m + dir * tc, u);
                    // The side counts only between the two ends; an entry beyond them is left to
                    // the spheres.
                    if (tc >= 0 && along >= 0 && along <= len && tc < best) best = tc;
                }
            }
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        var hit = origin + dir * best;
        var n = hit - ClosestOnSegment(hit, s.P0, s.P1);
        // With a zero radius the hit lies on the segment itself and has no outward direction, so
        // the normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r2, out float t)
    {
        t = 0;
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - r2;
        // Outside the sphere and heading away from its centre, so there is no hit.
        if (c > 0 && b > 0) return false;
        // This short form needs a unit dir. From (-5,0,0) along +X at a unit sphere on the origin,
        // b is -5, c 24, disc 1 and t 4.
        var disc = b * b - c;
        if (disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
