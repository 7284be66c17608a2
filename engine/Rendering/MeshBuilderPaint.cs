using System.Numerics;

namespace Hoofhaven.Engine.Rendering;

/*
 * Colouring and reshaping after a shape is built: per-vertex paint (coat patterns, socks, gradients),
 * bending and tapering with normals worked out again, faceting for a crisp low-poly look, and
 * ray casts used to stick patches (spots, dirt) onto a surface.
 */
public sealed partial class MeshBuilder
{
    public static MeshData Paint(MeshData mesh, Func<Vector3, Vector3, Rgba, Rgba> colorAt)
    {
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Colors[i] = colorAt(mesh.Positions[i], mesh.Normals[i], mesh.Colors[i]);
        return mesh;
    }

    public static MeshData SetColor(MeshData mesh, Rgba color)
    {
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Colors[i] = color;
        return mesh;
    }

    /// <summary>Moves every vertex through <paramref name="warp"/> and works the normals out again.</summary>
    public static MeshData Deform(MeshData mesh, Func<Vector3, Vector3> warp, float hardAngleDegrees = 60f)
    {
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Positions[i] = warp(mesh.Positions[i]);
        return RecomputeNormals(mesh, hardAngleDegrees);
    }

    /// <summary>Narrows the shape along Y: x and z are scaled from <paramref name="bottom"/> at minY to <paramref name="top"/> at maxY.</summary>
    public static MeshData TaperY(MeshData mesh, float bottom, float top)
    {
        var (min, max) = mesh.Bounds();
        var span = MathF.Max(max.Y - min.Y, 1e-5f);
        return Deform(mesh, p =>
        {
            var k = bottom + (top - bottom) * (p.Y - min.Y) / span;
            return new Vector3(p.X * k, p.Y, p.Z * k);
        });
    }

    /// <summary>Narrows the shape along Z, from <paramref name="back"/> at minZ to <paramref name="front"/> at maxZ (x and y scaled).</summary>
    public static MeshData TaperZ(MeshData mesh, float back, float front, float yBack = 1f, float yFront = 1f)
    {
        var (min, max) = mesh.Bounds();
        var span = MathF.Max(max.Z - min.Z, 1e-5f);
        return Deform(mesh, p =>
        {
            var t = (p.Z - min.Z) / span;
            return new Vector3(p.X * (back + (front - back) * t), p.Y * (yBack + (yFront - yBack) * t), p.Z);
        });
    }

    /// <summary>
    /// Area-weighted face normals per vertex, shared between vertices at the same place whose old
    /// normals lie within the hard angle (so seams stay smooth and crisp edges stay crisp).
    /// </summary>
    public static MeshData RecomputeNormals(MeshData mesh, float hardAngleDegrees = 60f)
    {
        var sums = new Vector3[mesh.VertexCount];
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            var fn = Vector3.Cross(mesh.Positions[idx[t + 1]] - mesh.Positions[idx[t]], mesh.Positions[idx[t + 2]] - mesh.Positions[idx[t]]);
            sums[idx[t]] += fn; sums[idx[t + 1]] += fn; sums[idx[t + 2]] += fn;
        }
        var groups = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var key = Quantize(mesh.Positions[i]);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var cosHard = MathF.Cos(hardAngleDegrees * MathF.PI / 180f);
        var old = mesh.Normals.ToArray();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var sum = Vector3.Zero;
            foreach (var m in groups[Quantize(mesh.Positions[i])])
                if (m == i || Vector3.Dot(old[i], old[m]) >= cosHard) sum += sums[m];
            if (sum.LengthSquared() > 1e-16f) mesh.Normals[i] = Vector3.Normalize(sum);
        }
        return mesh;
    }

    private static (int, int, int) Quantize(Vector3 p) =>
        ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>Gives every triangle its own vertices and face normal: the crisp low-poly look (rocks, crops).</summary>
    public static MeshData Facet(MeshData mesh)
    {
        var result = new MeshData();
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-16f) continue;
            n = Vector3.Normalize(n);
            var color = mesh.Colors[idx[t]];
            var i0 = result.AddVertex(a, n, color);
            result.AddVertex(b, n, color);
            result.AddVertex(c, n, color);
            result.AddTriangle(i0, i0 + 1, i0 + 2);
        }
        return result;
    }

    /// <summary>Pushes vertices in or out along their normals by a repeatable amount; vertices that share a place move together.</summary>
    public static MeshData Jitter(MeshData mesh, float amount, int seed)
    {
        var (min, max) = mesh.Bounds();
        var centre = (min + max) * 0.5f;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var (x, y, z) = Quantize(p);
            var h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791 ^ seed * 2654435761u);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            var k = (h & 0xFFFF) / 65535f * 2f - 1f;
            var dir = p - centre;
            if (dir.LengthSquared() > 1e-10f) mesh.Positions[i] = p + Vector3.Normalize(dir) * (k * amount);
        }
        return RecomputeNormals(mesh, 80f);
    }

    /// <summary>The nearest hit of a ray on the mesh, with the face normal there.</summary>
    public static bool Raycast(MeshData mesh, Vector3 origin, Vector3 direction, out Vector3 hit, out Vector3 normal)
    {
        hit = normal = Vector3.Zero;
        var best = float.MaxValue;
        var dir = Vector3.Normalize(direction);
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            Vector3 e1 = b - a, e2 = c - a, pv = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-10f) continue;
            var inv = 1f / det;
            var tv = origin - a;
            var u = Vector3.Dot(tv, pv) * inv;
            if (u < 0 || u > 1) continue;
            var qv = Vector3.Cross(tv, e1);
            var v = Vector3.Dot(dir, qv) * inv;
            if (v < 0 || u + v > 1) continue;
            var dist = Vector3.Dot(e2, qv) * inv;
            if (dist <= 0 || dist >= best) continue;
            best = dist;
            hit = origin + dir * dist;
            normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// A flat round patch (squashed ellipsoid) stuck where a ray from <paramref name="from"/> toward
    /// <paramref name="toward"/> meets <paramref name="surface"/>, lying along the surface and slightly
    /// sunk into it; empty when the ray misses.
    /// </summary>
    public static MeshData Patch(MeshData surface, Vector3 from, Vector3 toward, Vector2 size, float thickness, Rgba color, float spinDegrees = 0f, int segments = 8)
    {
        if (!Raycast(surface, from, toward - from, out var hit, out var n)) return new MeshData();
        var up = Vector3.UnitY;
        var rot = Quaternion.Normalize(FromToRotation(up, n) * Quaternion.CreateFromAxisAngle(up, spinDegrees * MathF.PI / 180f));
        var patch = Ellipsoid(new Vector3(size.X * 0.5f, thickness, size.Y * 0.5f), color, segments, 4);
        return Transformed(patch, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(hit - n * thickness * 0.35f));
    }

    /// <summary>The shortest turn taking direction <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
