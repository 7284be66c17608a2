using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Rendering;

/*
 * A small kit for chunky low-poly meshes built in code: shapes (MeshBuilderShapes.cs), colouring and
 * reshaping (MeshBuilderPaint.cs) and this accumulating builder that places shapes and merges them.
 *
 * Space: +Y up, +Z forward, +X right; one unit is about a metre.
 * Winding: for every triangle (a, b, c), Cross(b - a, c - a) points out of the shape, the same way
 * as its vertex normals (counter-clockwise seen from outside, by the right-hand rule). Every shape
 * is built that way, and placing a shape with a mirroring transform flips its triangles to keep it.
 * A view that shows +X to the right while looking along +Z mirrors the picture, so it must cull
 * by this rule in world space (or flip its front-face setting), not by screen order.
 */
public sealed partial class MeshBuilder
{
    private MeshData _mesh = new();

    public int VertexCount => _mesh.VertexCount;

    public MeshBuilder Add(MeshData shape) => Add(shape, Matrix4x4.Identity);

    public MeshBuilder Add(MeshData shape, Matrix4x4 transform)
    {
        AppendTransformed(_mesh, shape, transform);
        return this;
    }

    /// <summary>Places a shape: scaled, then turned by Euler degrees, then moved.</summary>
    public MeshBuilder Add(MeshData shape, Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Add(shape, Trs(position, eulerDegrees, scale ?? Vector3.One));

    public MeshBuilder Add(MeshData shape, Vector3 position, Quaternion rotation, float scale = 1f) =>
        Add(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>Hands over the mesh built so far and starts a fresh one.</summary>
    public MeshData Build()
    {
        var done = _mesh;
        _mesh = new MeshData();
        return done;
    }

    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees) => Trs(position, eulerDegrees, Vector3.One);

    public static MeshData Transformed(MeshData mesh, Matrix4x4 transform)
    {
        var result = new MeshData();
        AppendTransformed(result, mesh, transform);
        return result;
    }

    public static MeshData Merge(params MeshData[] meshes)
    {
        var result = new MeshData();
        foreach (var m in meshes) AppendTransformed(result, m, Matrix4x4.Identity);
        return result;
    }

    /// <summary>
    /// Appends a moved copy. Normals go through the inverse transpose so squashed shapes keep true
    /// normals, and a mirroring transform reverses each triangle so the winding stays outward.
    /// </summary>
    internal static void AppendTransformed(MeshData into, MeshData src, Matrix4x4 transform)
    {
        var linear = transform with { M41 = 0, M42 = 0, M43 = 0 };
        var normalMatrix = Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
        var mirrored = linear.GetDeterminant() < 0;
        var offset = into.Positions.Count;
        for (var i = 0; i < src.Positions.Count; i++)
        {
            var n = Vector3.TransformNormal(src.Normals[i], normalMatrix);
            into.AddVertex(Vector3.Transform(src.Positions[i], transform),
                n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY, src.Colors[i]);
        }
        var idx = src.Indices;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            if (mirrored) into.AddTriangle(idx[t] + offset, idx[t + 2] + offset, idx[t + 1] + offset);
            else into.AddTriangle(idx[t] + offset, idx[t + 1] + offset, idx[t + 2] + offset);
        }
    }

    /// <summary>True when the mesh fits the budget; otherwise one warning names it and false.</summary>
    public static bool CheckBudget(MeshData mesh, int maxVertices, string what)
    {
        if (mesh.VertexCount <= maxVertices) return true;
        Log.Warning($"MeshBuilder : {what} has {mesh.VertexCount} vertices, over its budget of {maxVertices}.");
        return false;
    }
}
