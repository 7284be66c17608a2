using System.Numerics;

namespace Hoofhaven.Engine.Rendering;

/*
 * A triangle mesh as plain arrays: positions, normals, vertex colours and an index list
 * (counter-clockwise front faces seen from outside, in the engine's +Y up, +Z forward space).
 * Built once by content builders; the host uploads it to the GPU and never changes it.
 */
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Rgba> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Rgba color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Empties the mesh and keeps its storage, for a builder that merges again and again.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> (row-vector convention).</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        var offset = Positions.Count;
        // Normals go through the inverse transpose so squashed shapes keep true normals; a mirroring
        // transform turns triangles inside out, so their winding is flipped back.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            Colors.Add(other.Colors[i]);
        }
        for (var i = 0; i + 2 < other.Indices.Count; i += 3)
        {
            Indices.Add(other.Indices[i] + offset);
            Indices.Add(other.Indices[mirrored ? i + 2 : i + 1] + offset);
            Indices.Add(other.Indices[mirrored ? i + 1 : i + 2] + offset);
        }
    }

    public void Append(MeshData other) => Append(other, Matrix4x4.Identity);

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
