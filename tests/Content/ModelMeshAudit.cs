/*
 * Measures a mesh from its raw indices, positions and normals, with one loop over triangles for
 * winding and volume and one over vertices for normal length and direction.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Content;

/// <summary>Geometry facts about a mesh, worked out independently of the builders under test.</summary>
internal readonly record struct MeshAudit(
    bool IndicesValid, int Triangles, int WindingDisagreements, float SignedVolume, float OutwardScore, bool NormalsUnit)
{
    public static MeshAudit Of(MeshData m)
    {
        var valid = m.Indices.Count % 3 == 0 && m.Normals.Count == m.VertexCount && m.Colors.Count == m.VertexCount;
        foreach (var i in m.Indices) valid &= i >= 0 && i < m.VertexCount;
        // Later loops index the arrays without checks, so a bad mesh leaves here with zeros and
        // both flags false.
        if (!valid) return new MeshAudit(false, 0, 0, 0, 0, false);

        int disagree = 0;
        var volume = 0.0;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            int ia = m.Indices[t], ib = m.Indices[t + 1], ic = m.Indices[t + 2];
            Vector3 a = m.Positions[ia], b = m.Positions[ib], c = m.Positions[ic];
            var g = Vector3.Cross(b - a, c - a);
            // Each triangle spans a signed tetrahedron with the origin. Over a closed mesh these
            // sum to the enclosed volume, positive when triangles wind outward.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            // A sliver has no dependable direction, so it is left out of the winding count.
            if (g.LengthSquared() < 1e-14f) continue;
            if (Vector3.Dot(g, m.Normals[ia] + m.Normals[ib] + m.Normals[ic]) < 0) disagree++;
        }
        var centroid = Vector3.Zero;
        foreach (var p in m.Positions) centroid += p;
        centroid /= Math.Max(1, m.VertexCount);
        var outward = 0f;
        var unit = true;
        for (var i = 0; i < m.VertexCount; i++)
        {
            var n = m.Normals[i];
            unit &= MathF.Abs(n.Length() - 1f) < 1e-3f;
            var d = m.Positions[i] - centroid;
            // A vertex on the centroid has no outward direction and adds nothing, though it still
            // counts in the average.
            if (d.LengthSquared() > 1e-12f) outward += Vector3.Dot(n, Vector3.Normalize(d));
        }
        return new MeshAudit(true, m.TriangleCount, disagree, (float)volume, outward / Math.Max(1, m.VertexCount), unit);
    }
}
