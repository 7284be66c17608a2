using System.Numerics;

namespace Hoofhaven.Engine.Rendering;

/*
 * Shape generators. Every shape is closed (watertight) unless its name says it is flat (Disc, Quad),
 * has no texture coordinates, and winds outward as described in MeshBuilder.cs.
 * Round shapes come from one lathe: a profile of (radius, height) points, bottom to top, revolved
 * around +Y. A corner sharper than the hard angle gets two vertex rings (crisp edge); gentler
 * corners share one ring (smooth).
 */
public sealed partial class MeshBuilder
{
    private const float Eps = 1e-5f;

    /// <summary>
    /// A box centred on the origin with rounded edges of radius <paramref name="bevel"/> made of
    /// <paramref name="bevelSegments"/> steps; <paramref name="subdivisions"/> adds inner grid lines
    /// so colour patterns and reshaping have vertices to work with.
    /// </summary>
    public static MeshData Box(Vector3 size, Rgba color, float bevel = 0f, int bevelSegments = 2, int subdivisions = 0)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var minHalf = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        var r = Math.Clamp(bevel, 0f, minHalf * 0.9f);
        var s = r > 0 ? Math.Max(1, bevelSegments) : 0;
        var inner = half - new Vector3(r);
        var mesh = new MeshData();
        // Face normal, then two tangents with Cross(u, v) = normal.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            var us = AxisSamples(Vector3.Dot(half, u), Vector3.Dot(inner, u), r, s, subdivisions);
            var vs = AxisSamples(Vector3.Dot(half, v), Vector3.Dot(inner, v), r, s, subdivisions);
            var start = mesh.VertexCount;
            foreach (var a in us)
                foreach (var b in vs)
                {
                    var c = n * Vector3.Dot(half, Vector3.Abs(n)) + u * a + v * b;
                    var q = Vector3.Clamp(c, -inner, inner);
                    var d = c - q;
                    var normal = r > 0 && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    mesh.AddVertex(r > 0 ? q + normal * r : c, normal, color);
                }
            var cols = vs.Length;
            for (var i = 0; i + 1 < us.Length; i++)
                for (var j = 0; j + 1 < cols; j++)
                {
                    int a = start + i * cols + j, b = start + (i + 1) * cols + j, c = b + 1, d = a + 1;
                    mesh.AddTriangle(a, b, c);
                    mesh.AddTriangle(a, c, d);
                }
        }
        return mesh;
    }

    private static float[] AxisSamples(float half, float inner, float r, int s, int subdivisions)
    {
        var list = new List<float>();
        // Bevel steps placed so their normals turn in even angles (each face holds half of the bevel).
        for (var k = s; k >= 1; k--) list.Add(-(inner + r * MathF.Tan(MathF.PI / 4 * k / s)));
        list.Add(-inner);
        for (var k = 1; k <= subdivisions; k++) list.Add(-inner + 2 * inner * k / (subdivisions + 1));
        list.Add(inner);
        for (var k = 1; k <= s; k++) list.Add(inner + r * MathF.Tan(MathF.PI / 4 * k / s));
        if (s == 0) { list[0] = -half; list[^1] = half; }
        return list.ToArray();
    }

    /// <summary>Revolves a (radius, height) profile, listed bottom to top, around +Y.</summary>
    public static MeshData Lathe(ReadOnlySpan<Vector2> profile, int segments, Rgba color, float hardAngleDegrees = 50f)
    {
        segments = Math.Max(3, segments);
        var mesh = new MeshData();
        var count = profile.Length;
        if (count < 2) return mesh;
        var segNormals = new Vector2[count - 1];
        for (var k = 0; k + 1 < count; k++)
        {
            var d = profile[k + 1] - profile[k];
            var n = new Vector2(d.Y, -d.X);
            segNormals[k] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        var cosHard = MathF.Cos(hardAngleDegrees * MathF.PI / 180f);
        // For each profile point: the ring that ends the segment below it and the ring that starts the one above.
        var endRing = new int[count];
        var startRing = new int[count];
        var ringIsPole = new List<bool>();
        var rings = 0;
        int AddRing(Vector2 p, Vector2 n2)
        {
            var pole = p.X < Eps;
            for (var j = 0; j < segments; j++)
            {
                var a = 2 * MathF.PI * (j + (pole ? 0.5f : 0f)) / segments;
                var (sin, cos) = MathF.SinCos(a);
                mesh.AddVertex(new Vector3(p.X * cos, p.Y, p.X * sin), Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin)), color);
            }
            ringIsPole.Add(pole);
            return rings++;
        }
        for (var i = 0; i < count; i++)
        {
            var p = profile[i];
            var hasBelow = i > 0;
            var hasAbove = i + 1 < count;
            if (hasBelow && hasAbove && Vector2.Dot(segNormals[i - 1], segNormals[i]) >= cosHard)
            {
                endRing[i] = startRing[i] = AddRing(p, Vector2.Normalize(segNormals[i - 1] + segNormals[i]));
                continue;
            }
            if (hasBelow) endRing[i] = AddRing(p, PoleNormal(p, segNormals[i - 1], cosHard));
            if (hasAbove) startRing[i] = AddRing(p, PoleNormal(p, segNormals[i], cosHard));
        }
        for (var k = 0; k + 1 < count; k++)
        {
            int lo = startRing[k], hi = endRing[k + 1];
            bool loPole = ringIsPole[lo], hiPole = ringIsPole[hi];
            if (loPole && hiPole) continue;
            for (var j = 0; j < segments; j++)
            {
                var jn = (j + 1) % segments;
                int a = lo * segments + j, b = hi * segments + j, c = lo * segments + jn, d = hi * segments + jn;
                if (!loPole) mesh.AddTriangle(a, b, c);
                if (!hiPole) mesh.AddTriangle(c, b, d);
            }
        }
        return mesh;
    }

    // A point on the axis of a smooth end (a sphere's pole) faces straight up or down; a cone's tip keeps its slope.
    private static Vector2 PoleNormal(Vector2 p, Vector2 segmentNormal, float cosHard)
    {
        if (p.X >= Eps || MathF.Abs(segmentNormal.Y) < 1e-4f) return segmentNormal;
        var axis = new Vector2(0, MathF.Sign(segmentNormal.Y));
        return Vector2.Dot(axis, segmentNormal) >= cosHard ? axis : segmentNormal;
    }

    /// <summary>A capped cylinder standing on the origin, height along +Y; a top radius makes a frustum.</summary>
    public static MeshData Cylinder(float radius, float height, int segments, Rgba color, float? topRadius = null) =>
        Lathe(new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(topRadius ?? radius, height), new Vector2(0, height) }, segments, color, 30f);

    /// <summary>A cone standing on the origin with its tip at (0, height, 0).</summary>
    public static MeshData Cone(float radius, float height, int segments, Rgba color) =>
        Lathe(new[] { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(0, height) }, segments, color, 30f);

    /// <summary>A sphere centred on the origin with smooth normals.</summary>
    public static MeshData Sphere(float radius, Rgba color, int segments = 10, int rings = 6)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / rings);
            profile[i] = new Vector2(i == 0 || i == rings ? 0 : radius * sin, -radius * cos);
        }
        return Lathe(profile, segments, color, 80f);
    }

    /// <summary>An ellipsoid centred on the origin; normals stay true to the squashed surface.</summary>
    public static MeshData Ellipsoid(Vector3 radii, Rgba color, int segments = 10, int rings = 6) =>
        Transformed(Sphere(1f, color, segments, rings), Matrix4x4.CreateScale(radii));

    /// <summary>A capsule standing on the origin, total height <paramref name="height"/> including its round ends.</summary>
    public static MeshData Capsule(float radius, float height, Rgba color, int segments = 10, int capRings = 3)
    {
        radius = MathF.Min(radius, height * 0.5f);
        capRings = Math.Max(1, capRings);
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2 * i / capRings);
            profile.Add(new Vector2(i == 0 ? 0 : radius * sin, radius - radius * cos));
        }
        var top = height - radius;
        if (top - radius > Eps) profile.Add(new Vector2(radius, top));
        for (var i = 1; i <= capRings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2 * i / capRings);
            profile.Add(new Vector2(i == capRings ? 0 : radius * cos, top + radius * sin));
        }
        return Lathe(profile.ToArray(), segments, color, 80f);
    }

    /// <summary>A ring lying in the XZ plane around the origin.</summary>
    public static MeshData Torus(float ringRadius, float tubeRadius, Rgba color, int segments = 16, int sides = 6)
    {
        var mesh = new MeshData();
        for (var i = 0; i < segments; i++)
        {
            var (st, ct) = MathF.SinCos(2 * MathF.PI * i / segments);
            var radial = new Vector3(ct, 0, st);
            for (var k = 0; k < sides; k++)
            {
                var (sp, cp) = MathF.SinCos(2 * MathF.PI * k / sides);
                var n = radial * cp + Vector3.UnitY * sp;
                mesh.AddVertex(radial * ringRadius + n * tubeRadius, n, color);
            }
        }
        for (var i = 0; i < segments; i++)
            for (var k = 0; k < sides; k++)
            {
                int inext = (i + 1) % segments, knext = (k + 1) % sides;
                int a = i * sides + k, b = i * sides + knext, c = inext * sides + k, d = inext * sides + knext;
                mesh.AddTriangle(a, b, c);
                mesh.AddTriangle(c, b, d);
            }
        return mesh;
    }

    /// <summary>A flat one-sided disc facing +Y.</summary>
    public static MeshData Disc(float radius, int segments, Rgba color)
    {
        var mesh = new MeshData();
        mesh.AddVertex(Vector3.Zero, Vector3.UnitY, color);
        for (var j = 0; j < segments; j++)
        {
            var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
            mesh.AddVertex(new Vector3(radius * c, 0, radius * s), Vector3.UnitY, color);
        }
        for (var j = 0; j < segments; j++) mesh.AddTriangle(0, 1 + (j + 1) % segments, 1 + j);
        return mesh;
    }

    /// <summary>A flat one-sided rectangle facing +Y, centred on the origin.</summary>
    public static MeshData Quad(float width, float depth, Rgba color)
    {
        var mesh = new MeshData();
        float x = width * 0.5f, z = depth * 0.5f;
        mesh.AddVertex(new Vector3(-x, 0, -z), Vector3.UnitY, color);
        mesh.AddVertex(new Vector3(-x, 0, z), Vector3.UnitY, color);
        mesh.AddVertex(new Vector3(x, 0, z), Vector3.UnitY, color);
        mesh.AddVertex(new Vector3(x, 0, -z), Vector3.UnitY, color);
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(0, 2, 3);
        return mesh;
    }

    /// <summary>
    /// A flat polygon in the XY plane (any simple outline, concave allowed, either direction)
    /// given thickness along Z, centred on z = 0. Sides are flat-shaded.
    /// </summary>
    public static MeshData Extrude(ReadOnlySpan<Vector2> outline, float depth, Rgba color)
    {
        var mesh = new MeshData();
        var pts = outline.ToArray();
        if (pts.Length < 3) return mesh;
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        var tris = Triangulate(pts);
        var hz = depth * 0.5f;
        var front = mesh.VertexCount;
        foreach (var p in pts) mesh.AddVertex(new Vector3(p, hz), Vector3.UnitZ, color);
        var back = mesh.VertexCount;
        foreach (var p in pts) mesh.AddVertex(new Vector3(p, -hz), -Vector3.UnitZ, color);
        for (var t = 0; t < tris.Count; t += 3)
        {
            mesh.AddTriangle(front + tris[t], front + tris[t + 1], front + tris[t + 2]);
            mesh.AddTriangle(back + tris[t], back + tris[t + 2], back + tris[t + 1]);
        }
        for (var k = 0; k < pts.Length; k++)
        {
            Vector2 p = pts[k], q = pts[(k + 1) % pts.Length];
            var d = q - p;
            if (d.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
            var a = mesh.AddVertex(new Vector3(p, -hz), n, color);
            var b = mesh.AddVertex(new Vector3(q, -hz), n, color);
            var c = mesh.AddVertex(new Vector3(q, hz), n, color);
            var e = mesh.AddVertex(new Vector3(p, hz), n, color);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, e);
        }
        return mesh;
    }

    private static float SignedArea(Vector2[] pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    // Ear clipping for a counter-clockwise simple polygon; a few dozen points at most, so O(n^2) is fine.
    private static List<int> Triangulate(Vector2[] pts)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, pts.Length).ToList();
        var guard = 0;
        while (remaining.Count > 3 && guard++ < pts.Length * pts.Length)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                var inside = false;
                foreach (var other in remaining)
                {
                    if (other == ia || other == ib || other == ic) continue;
                    if (InTriangle(pts[other], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (remaining.Count == 3) { result.Add(remaining[0]); result.Add(remaining[1]); result.Add(remaining[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>
    /// A tube swept along a path with a radius per point (tails, horns, braids, arms). Ends with a
    /// radius of zero close to a point; others get flat caps.
    /// </summary>
    public static MeshData Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides, Rgba color)
    {
        var mesh = new MeshData();
        var count = Math.Min(path.Length, radii.Length);
        if (count < 2) return mesh;
        sides = Math.Max(3, sides);
        var tangents = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var d = path[Math.Min(i + 1, count - 1)] - path[Math.Max(i - 1, 0)];
            tangents[i] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        // Parallel transport keeps the rings from twisting along the path.
        var normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(Vector3.Cross(normal, tangents[0]));
        var ringStart = new int[count];
        for (var i = 0; i < count; i++)
        {
            var t = tangents[i];
            normal = Vector3.Normalize(normal - t * Vector3.Dot(normal, t));
            var binormal = Vector3.Cross(t, normal);
            var seg = i + 1 < count ? path[i + 1] - path[i] : path[i] - path[i - 1];
            var slope = (i + 1 < count ? radii[i + 1] - radii[i] : radii[i] - radii[i - 1]) / MathF.Max(seg.Length(), 1e-5f);
            ringStart[i] = mesh.VertexCount;
            for (var j = 0; j < sides; j++)
            {
                var (s, c) = MathF.SinCos(2 * MathF.PI * j / sides);
                var radial = normal * c + binormal * s;
                mesh.AddVertex(path[i] + radial * radii[i], Vector3.Normalize(radial - t * slope), color);
            }
        }
        for (var i = 0; i + 1 < count; i++)
        {
            bool loPole = radii[i] < Eps, hiPole = radii[i + 1] < Eps;
            for (var j = 0; j < sides; j++)
            {
                var jn = (j + 1) % sides;
                int a = ringStart[i] + j, b = ringStart[i] + jn, c = ringStart[i + 1] + j, d = ringStart[i + 1] + jn;
                if (!loPole) mesh.AddTriangle(a, b, c);
                if (!hiPole) mesh.AddTriangle(c, b, d);
            }
        }
        Cap(mesh, ringStart[0], sides, path[0], -tangents[0], radii[0], true);
        Cap(mesh, ringStart[count - 1], sides, path[count - 1], tangents[count - 1], radii[count - 1], false);
        return mesh;
    }

    private static void Cap(MeshData mesh, int ring, int sides, Vector3 centre, Vector3 n, float radius, bool start)
    {
        if (radius < Eps) return;
        var c = mesh.AddVertex(centre, n, mesh.Colors[ring]);
        var first = mesh.VertexCount;
        for (var j = 0; j < sides; j++) mesh.AddVertex(mesh.Positions[ring + j], n, mesh.Colors[ring + j]);
        for (var j = 0; j < sides; j++)
        {
            int a = first + j, b = first + (j + 1) % sides;
            if (start) mesh.AddTriangle(c, b, a);
            else mesh.AddTriangle(c, a, b);
        }
    }
}
