/*
 * Checks that appending a mesh through a scaling matrix keeps its normals usable: perpendicular to
 * the transformed face and on the side the triangle's winding faces.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class MeshDataTests
{
    // One triangle on the plane x + y = 1, facing away from the origin.
    private static MeshData Slope()
    {
        var m = new MeshData();
        var n = Vector3.Normalize(new Vector3(1, 1, 0));
        var a = m.AddVertex(new Vector3(1, 0, 0), n, Rgba.White);
        var b = m.AddVertex(new Vector3(0, 1, 0), n, Rgba.White);
        var c = m.AddVertex(new Vector3(1, 0, 1), n, Rgba.White);
        m.AddTriangle(a, b, c);
        return m;
    }

    [Theory]
    [InlineData(2f, 1f, 1f)]   // squashed
    [InlineData(-1f, 1f, 1f)]  // mirrored
    [InlineData(1f, 3f, -2f)]  // both
    public void AppendedNormalsStayPerpendicularAndAgreeWithTheWinding(float sx, float sy, float sz)
    {
        var into = new MeshData();
        // Scaling x by 2 turns the edge (-1, 1, 0) into (-2, 1, 0). The normal must then lie along
        // (1, 2, 0); scaled like a position it would be (2, 1, 0) and lean.
        into.Append(Slope(), Matrix4x4.CreateScale(sx, sy, sz));
        var p = into.Positions;
        var i = into.Indices;
        // Mirroring one axis reverses this cross product, so the index order has to be swapped for
        // the face to agree with the normal.
        var face = Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]);
        var n = into.Normals[0];
        Assert.True(MathF.Abs(Vector3.Dot(n, p[1] - p[0])) < 1e-4f, "the normal is not perpendicular to the face");
        Assert.True(Vector3.Dot(face, n) > 0, "the winding points against the normal");
    }
}
