using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/// <summary>Copies engine meshes to the GPU, crossing into GL space on the way (mirror Z).</summary>
internal static unsafe class MeshUpload
{
    /// <summary>16-bit indices: a GPU mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    public static bool TryUpload(MeshData data, string what, out Mesh mesh, ReadOnlySpan<byte> partOfVertex = default)
    {
        mesh = default;
        if (data.VertexCount == 0 || data.Indices.Count < 3) return false;
        if (data.VertexCount > MaxVertices)
        {
            Log.Warning($"Renderer : {what} has {data.VertexCount} vertices, more than one mesh holds ({MaxVertices}); not drawn.");
            return false;
        }
        foreach (var i in data.Indices)
            if ((uint)i >= (uint)data.VertexCount)
            {
                Log.Warning($"Renderer : {what} has an index {i} past its {data.VertexCount} vertices; not drawn.");
                return false;
            }
        mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var idx = mesh.IndicesAs<ushort>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            v[i] = GlSpace.ToGl(data.Positions[i]);
            n[i] = GlSpace.ToGl(i < data.Normals.Count ? data.Normals[i] : Vector3.UnitY);
            var col = i < data.Colors.Count ? data.Colors[i] : Rgba.White;
            c[i] = new Color(col.R, col.G, col.B, col.A);
            uv[i] = new Vector2(i < partOfVertex.Length ? partOfVertex[i] : 0, 0);
        }
        FrontFacingIndices(data, idx);
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }

    /*
     * Index order for GL, triangle by triangle: each triangle is made to face the side its vertex
     * normals point to. Meshes are meant to arrive counter-clockwise on screen from outside, but a
     * builder that followed the other habit would otherwise vanish under back-face culling, so the
     * normals decide. In GL space a front face has (b-a)×(c-a) along its normal.
     */
    internal static void FrontFacingIndices(MeshData data, Span<ushort> into)
    {
        for (var t = 0; t + 2 < data.Indices.Count; t += 3)
        {
            int a = data.Indices[t], b = data.Indices[t + 1], c = data.Indices[t + 2];
            var pa = GlSpace.ToGl(data.Positions[a]);
            var cross = Vector3.Cross(GlSpace.ToGl(data.Positions[b]) - pa, GlSpace.ToGl(data.Positions[c]) - pa);
            var normal = a < data.Normals.Count && b < data.Normals.Count && c < data.Normals.Count
                ? GlSpace.ToGl(data.Normals[a] + data.Normals[b] + data.Normals[c]) : Vector3.Zero;
            var flip = Vector3.Dot(cross, normal) < 0;
            into[t] = (ushort)a;
            into[t + 1] = (ushort)(flip ? c : b);
            into[t + 2] = (ushort)(flip ? b : c);
        }
    }
}
