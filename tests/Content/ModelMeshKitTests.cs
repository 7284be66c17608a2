/*
 * Tests the mesh builder's shapes against geometry worked out by hand. A named shape goes from the
 * Shapes table through Build into MeshAudit, whose volume must land in the band given for it. The
 * remaining tests cover what the audit can't see: exact normals, vertex counts, placement, surface
 * patches and the budget warning. Adding a shape takes both a row in Shapes and an arm in Build.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Tests.Content;

public sealed class ModelMeshKitTests
{
    private static readonly Rgba _c = new(200, 100, 50);

    // Closed shapes with the volume they should enclose: exact for flat-sided ones, a band for round ones.
    public static TheoryData<string, float, float> Shapes() => new()
    {
        { "box", 1.5f * 0.5f * 2f, 1.5f * 0.5f * 2f },
        { "box.bevelled", 0.8f * 1.5f * 0.5f * 2f, 1.5f * 0.5f * 2f },
        { "box.subdivided", 0.8f * 1.5f * 0.5f * 2f, 1.5f * 0.5f * 2f },
        { "sphere", 0.75f * 4.18879f, 4.18879f },
        { "ellipsoid", 0.75f * 4.18879f * 2f * 0.5f * 1.5f, 4.18879f * 1.5f },
        { "cylinder", 0.9f * MathF.PI * 0.25f * 2f, MathF.PI * 0.25f * 2f },
        { "frustum", 0.85f * MathF.PI * 2f / 3f * (0.25f + 0.5f * 0.25f + 0.0625f), MathF.PI * 2f / 3f * (0.25f + 0.125f + 0.0625f) },
        { "cone", 0.85f * MathF.PI * 0.25f * 2f / 3f, MathF.PI * 0.25f * 2f / 3f },
        { "capsule", 0.8f * (MathF.PI * 0.25f * 1f + 4.18879f * 0.125f), MathF.PI * 0.25f + 4.18879f * 0.125f },
        { "torus", 0.8f * 2 * MathF.PI * MathF.PI * 1f * 0.04f, 2 * MathF.PI * MathF.PI * 0.04f },
        { "lathe.egg", 0.05f, 1f },
        { "extrude.concave", 3f * 0.4f, 3f * 0.4f },
        { "extrude.clockwise", 3f * 0.4f, 3f * 0.4f },
        { "tube.capped", 0.8f * MathF.PI * 0.01f * 2f, MathF.PI * 0.01f * 2.2f },
        { "tube.pointed", 0.001f, MathF.PI * 0.01f * 2f },
        { "mirrored", 0.8f * 1.5f * 0.5f * 2f * 2f, 1.5f * 0.5f * 2f * 2f },
        { "facet.jitter", 0.5f * 4.18879f, 1.4f * 4.18879f },
    };

    // An L shape (area 3) drawn counter-clockwise, and the same outline clockwise.
    private static readonly Vector2[] _lShape = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>
    /// A name without an arm throws, so a row in Shapes can't be skipped silently. The mirrored
    /// case scales by -1, 1 and 2: its volume doubles from about 1.5 to 3, and the flip reverses
    /// the winding unless Transformed turns the triangles back, which would show as a negative
    /// volume.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "box" => MB.Box(new Vector3(1.5f, 0.5f, 2f), _c),
        "box.bevelled" => MB.Box(new Vector3(1.5f, 0.5f, 2f), _c, 0.2f, 3),
        "box.subdivided" => MB.Box(new Vector3(1.5f, 0.5f, 2f), _c, 0.2f, 2, 3),
        "sphere" => MB.Sphere(1f, _c, 10, 6),
        "ellipsoid" => MB.Ellipsoid(new Vector3(2f, 0.5f, 1.5f), _c),
        "cylinder" => MB.Cylinder(0.5f, 2f, 12, _c),
        "frustum" => MB.Cylinder(0.5f, 2f, 12, _c, 0.25f),
        "cone" => MB.Cone(0.5f, 2f, 12, _c),
        "capsule" => MB.Capsule(0.5f, 2f, _c),
        "torus" => MB.Torus(1f, 0.2f, _c),
        "lathe.egg" => MB.Lathe(new[] { new Vector2(0, 0), new Vector2(0.5f, 0.2f), new Vector2(0.4f, 0.8f), new Vector2(0, 1f) }, 8, _c),
        "extrude.concave" => MB.Extrude(_lShape, 0.4f, _c),
        "extrude.clockwise" => MB.Extrude(_lShape.Reverse().ToArray(), 0.4f, _c),
        "tube.capped" => MB.Tube(new[] { Vector3.Zero, new Vector3(0, 1, 0.3f), new Vector3(0, 2, 0) }, new[] { 0.1f, 0.1f, 0.1f }, 8, _c),
        "tube.pointed" => MB.Tube(new[] { Vector3.Zero, new Vector3(0.3f, 1, 0), new Vector3(0, 2, 0) }, new[] { 0f, 0.1f, 0f }, 8, _c),
        "mirrored" => MB.Transformed(MB.Box(new Vector3(1.5f, 0.5f, 2f), _c, 0.2f), Matrix4x4.CreateScale(-1, 1, 2)),
        "facet.jitter" => MB.Facet(MB.Jitter(MB.Sphere(1f, _c), 0.1f, 3)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreClosedWindOutwardAndEncloseTheirVolume(string name, float minVolume, float maxVolume)
    {
        var audit = MeshAudit.Of(Build(name));
        // Has to come before the winding check: for bad indices the audit reports zero
        // disagreements, which would pass.
        Assert.True(audit.IndicesValid);
        Assert.Equal(0, audit.WindingDisagreements);
        Assert.True(audit.NormalsUnit);
        // The score is an average over the vertices, so a shape may have some normals that face
        // its centroid, such as those on the inner side of the torus.
        Assert.True(audit.OutwardScore > 0f, $"outward score {audit.OutwardScore}");
        // A missing face, a flipped triangle or a bad triangulation changes the enclosed volume.
        Assert.InRange(audit.SignedVolume, minVolume - 1e-3f, maxVolume + 1e-3f);
    }

    [Fact]
    public void SquashedShapesKeepTrueSurfaceNormals()
    {
        var radii = new Vector3(2f, 0.5f, 1f);
        var e = MB.Ellipsoid(radii, _c, 12, 8);
        for (var i = 0; i < e.VertexCount; i++)
        {
            var p = e.Positions[i];
            // The true normal follows the gradient of the ellipsoid equation, so each coordinate
            // is divided by its squared radius. At (1.414, 0.354, 0) that gives the direction
            // (0.354, 1.414, 0), far steeper than the position itself. A dot product of 0.999
            // allows about 2.6 degrees of error.
            var expected = Vector3.Normalize(new Vector3(p.X / (radii.X * radii.X), p.Y / (radii.Y * radii.Y), p.Z / (radii.Z * radii.Z)));
            Assert.True(Vector3.Dot(expected, e.Normals[i]) > 0.999f, $"vertex {i} at {p}");
        }
    }

    [Fact]
    public void ShapesStayLowPoly()
    {
        // The lower bounds matter too: a shape that lost its caps or rings would otherwise pass as
        // pleasantly cheap.
        Assert.InRange(MB.Cylinder(0.5f, 1f, 10, _c).VertexCount, 30, 80);
        Assert.InRange(MB.Sphere(1f, _c, 10, 6).VertexCount, 40, 80);
        Assert.InRange(MB.Box(Vector3.One, _c, 0.2f, 2).VertexCount, 100, 220);
    }

    [Fact]
    public void BuilderPlacesShapesAndHandsOverAFreshMesh()
    {
        var mb = new MB();
        // Rotation is given in degrees. The offset is applied after the turn, so the centre stays
        // at x = 5 instead of being swung round to the Z axis.
        mb.Add(MB.Box(Vector3.One, _c), new Vector3(5, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 1, 1));
        var first = mb.Build();
        var (min, max) = first.Bounds();
        // Scaled along X first, then turned a quarter around Y: the long side now runs along Z.
        Assert.Equal(new Vector3(4.5f, -0.5f, -1f), min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(5.5f, 0.5f, 1f), max, new Vector3Comparer(1e-4f));
        // Build empties the builder, so the same instance can start another mesh without carrying
        // over the first one's vertices.
        Assert.Equal(0, mb.VertexCount);
        Assert.Equal(0, mb.Build().VertexCount);
    }

    [Fact]
    public void PatchesLandOnTheSurfaceFacingOut()
    {
        var box = MB.Box(new Vector3(2, 1, 2), _c);
        // The two points give a line straight down at x 0.3 and z 0.2. The box is 1 high, so the
        // line meets its top face at y 0.5.
        var patch = MB.Patch(box, new Vector3(0.3f, 5, 0.2f), new Vector3(0.3f, 0, 0.2f), new Vector2(0.4f, 0.3f), 0.05f, Rgba.White);
        var (min, max) = patch.Bounds();
        // The patch has to reach down to the face or slightly into it, so that no gap shows, while
        // its top rises at most 0.05 above.
        Assert.InRange(min.Y, 0.42f, 0.5f);
        Assert.InRange(max.Y, 0.5f, 0.55f);
        Assert.InRange((min.X + max.X) * 0.5f, 0.29f, 0.31f);
        // This line starts outside the box and heads away from it. Extended backwards it would
        // pass through the origin, so only hits ahead of the start may count, and a miss gives an
        // empty mesh, not an exception.
        Assert.Empty(MB.Patch(box, new Vector3(5, 5, 5), new Vector3(6, 6, 6), Vector2.One, 0.1f, _c).Positions);
    }

    [Fact]
    public void BudgetCheckWarnsOnceWithTheNameOnlyWhenOver()
    {
        var sink = new CaptureLogSink();
        // Removed again in the finally block, so a failed assertion doesn't leave the sink
        // attached for later tests on this thread.
        Log.AddThreadSink(sink);
        try
        {
            var mesh = MB.Sphere(1f, _c);
            // A count equal to the budget is still within it; one vertex less and the check fails.
            // The single captured line also proves that this passing call logs nothing.
            Assert.True(MB.CheckBudget(mesh, mesh.VertexCount, "pebble"));
            Assert.False(MB.CheckBudget(mesh, mesh.VertexCount - 1, "pebble"));
            var line = Assert.Single(sink.Lines);
            Assert.Contains("pebble", line.Message);
        }
        finally { Log.RemoveThreadSink(sink); }
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;
        /// <summary>
        /// Two vectors that count as equal within the tolerance could hash differently, so all
        /// share one hash and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
