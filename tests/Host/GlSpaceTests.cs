/*
 * Checks that what is drawn through OpenGL matches what the engine's own camera reports, although
 * the two spaces have opposite z directions. Matrices builds a view and projection,
 * GlSpace.WorldToScreen takes engine points through them, and the results are compared with known
 * positions or with Camera.WorldToScreenPoint. Screen y grows downwards here, which matters again
 * when triangle winding is tested. The last test covers Frustum, which decides whether a sphere is
 * in view.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Rendering;

namespace Hoofhaven.Tests.Host;

public sealed class GlSpaceTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private const float W = 1280, H = 720;

    /// <summary>
    /// The near and far distances, 0.3 and 300, are the ones the depth test expects to land on -1
    /// and 1, so change them together.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) Matrices(Vector3 position, Quaternion rotation, float fov = 45f) =>
        (GlSpace.View(position, rotation), GlSpace.Perspective(fov, W / H, 0.3f, 300f));

    [Fact]
    public void PointsAndMatricesCrossAndComeBackUnchanged()
    {
        var p = new Vector3(1.5f, -2f, 3.25f);
        Assert.Equal(p, GlSpace.FromGl(GlSpace.ToGl(p)));
        // The round trip alone would also pass if neither method did anything; this pins down that
        // z changes sign, 3.25 becoming -3.25.
        Assert.Equal(-p.Z, GlSpace.ToGl(p).Z);

        // Moving in engine space then crossing equals crossing then moving with the converted matrix.
        var model = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(10, 70, -20)) * Matrix4x4.CreateTranslation(4, 1, -6);
        // The model mixes uneven scale, rotation about all three axes and translation, so a wrong
        // multiplication order or a missed sign shows up as a distance between the two results.
        var viaEngine = GlSpace.ToGl(Vector3.Transform(p, model));
        var viaGl = Vector3.Transform(GlSpace.ToGl(p), GlSpace.ModelToGl(model));
        Assert.True(Vector3.Distance(viaEngine, viaGl) < 1e-4f, $"{viaEngine} vs {viaGl}");
    }

    [Fact]
    public void UnderATopDownCameraPlusXIsScreenRightAndPlusZIsUpScreen()
    {
        // A pitch of 90 degrees points the camera straight down from a height of 10, which puts
        // the world origin in the middle of the screen.
        var (view, projection) = Matrices(new Vector3(0, 10, 0), MathX.FromEuler(90, 0, 0));

        var centre = GlSpace.WorldToScreen(Vector3.Zero, view, projection, W, H);
        var right = GlSpace.WorldToScreen(Vector3.UnitX, view, projection, W, H);
        var forward = GlSpace.WorldToScreen(Vector3.UnitZ, view, projection, W, H);

        Assert.Equal(W / 2, centre.X, 0.01f);
        Assert.Equal(H / 2, centre.Y, 0.01f);
        Assert.True(right.X > centre.X + 10 && MathF.Abs(right.Y - centre.Y) < 0.01f, $"+X landed at {right}");
        Assert.True(forward.Y < centre.Y - 10 && MathF.Abs(forward.X - centre.X) < 0.01f, $"+Z landed at {forward}");
    }

    /// <summary>
    /// The cases bring in pitch, yaw and roll. Points must lie in front of the camera, as the test
    /// asserts before it compares pixels.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // camera position, camera euler, world point
        { new Vector3(0, 15.5f, -11.5f), new Vector3(53, 0, 0), new Vector3(3, 0, 2) },
        { new Vector3(0, 15.5f, -11.5f), new Vector3(53, 0, 0), new Vector3(-8, 2, 12) },
        { new Vector3(5, 3, 5), new Vector3(20, 225, 0), new Vector3(0, 1, 0) },
        { new Vector3(-2, 1, 0), new Vector3(0, 90, 15), new Vector3(6, 1.5f, -1) },
    };

    [Theory, MemberData(nameof(Views))]
    public void TheGlPipelinePutsPointsWhereTheEngineCameraSays(Vector3 camPos, Vector3 camEuler, Vector3 point)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The pixel positions can only agree if the world's screen has the same size as the one
        // given to GlSpace.
        _world.Screen.Width = (int)W;
        _world.Screen.Height = (int)H;
        cam.Transform.Position = camPos;
        cam.Transform.Rotation = MathX.FromEuler(camEuler);
        // The camera's own field of view is passed on, so the comparison does not depend on its
        // default matching the 45 degrees in Matrices.
        var (view, projection) = Matrices(camPos, cam.Transform.Rotation, cam.FieldOfView);

        var gl = GlSpace.WorldToScreen(point, view, projection, W, H);
        var engine = cam.WorldToScreenPoint(point);

        Assert.True(engine.Z > 0, "the case should be in front of the camera");
        // The two z values use different scales, so they are checked separately: the engine's must
        // be positive, the GL one inside the clip range.
        Assert.InRange(gl.Z, -1f, 1f);
        Assert.Equal(engine.X, gl.X, 0.05f);
        Assert.Equal(engine.Y, gl.Y, 0.05f);
    }

    [Fact]
    public void DepthRunsFromTheNearToTheFarPlane()
    {
        var (view, projection) = Matrices(Vector3.Zero, Quaternion.Identity);
        // With no rotation the camera looks along engine +Z, so these points sit exactly on the
        // near and far planes.
        Assert.Equal(-1f, GlSpace.WorldToScreen(new Vector3(0, 0, 0.3f), view, projection, W, H).Z, 1e-3f);
        Assert.Equal(1f, GlSpace.WorldToScreen(new Vector3(0, 0, 300f), view, projection, W, H).Z, 1e-3f);
        // Behind the camera is outside the clip volume: clip w goes negative.
        var clip = Vector4.Transform(new Vector4(GlSpace.ToGl(new Vector3(0, 0, -5)), 1), view * projection);
        // Read before the division by w, because dividing by a negative w would hide that the
        // point is behind.
        Assert.True(clip.W < 0);
    }

    /// <summary>A triangle facing the camera, wound counter-clockwise on screen as meshes are authored.</summary>
    private static MeshData FacingTriangle(bool reversed)
    {
        var m = new MeshData();
        // Top-down camera: screen right is +X, up-screen is +Z; the normal points up at the camera.
        var a = m.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, Rgba.White);
        var b = m.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, Rgba.White);
        var c = m.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, Rgba.White);
        // Only the index order differs between the two cases; positions and normals stay the same,
        // so the normal is what tells which side is the front.
        if (reversed) m.AddTriangle(a, c, b); else m.AddTriangle(a, b, c);
        return m;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UploadedTrianglesFaceTheWayTheirNormalsPoint(bool authoredReversed)
    {
        var mesh = FacingTriangle(authoredReversed);
        var order = new ushort[3];
        MeshUpload.FrontFacingIndices(mesh, order);

        // Correct winding must pass through untouched. For the reversed case the starting corner
        // is left open and only the direction on screen is tested, below.
        if (!authoredReversed) Assert.Equal(new ushort[] { 0, 1, 2 }, order);

        // GL culls by winding in window space (y up): a front face must come out counter-clockwise.
        var (view, projection) = Matrices(new Vector3(0.3f, 10, 0.3f), MathX.FromEuler(90, 0, 0));
        Vector2 Window(int i)
        {
            var s = GlSpace.WorldToScreen(mesh.Positions[order[i]], view, projection, W, H);
            // WorldToScreen measures y from the top, and leaving it so would mirror the triangle
            // and reverse its winding.
            return new Vector2(s.X, H - s.Y);
        }
        var (p0, p1, p2) = (Window(0), Window(1), Window(2));
        // Cross product of two edges, twice the signed area. With y up it is positive for
        // counter-clockwise: (0,0), (1,0), (0,1) gives 1.
        var signedArea = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        Assert.True(signedArea > 0, $"triangle is clockwise on screen ({signedArea}) and would be culled");
    }

    [Fact]
    public void TheFrustumKeepsWhatTheCameraSeesAndDropsWhatIsBehindOrAside()
    {
        var f = new Frustum(new Vector3(0, 15.5f, -11.5f), MathX.FromEuler(53, 0, 0), 45f, W / H, 0.3f, 200f);
        Assert.True(f.Sees(Vector3.Zero, 0.5f));
        Assert.True(f.Sees(new Vector3(0, 0, 12), 0.5f));
        // The view reaches 22.5 degrees above the 53 degree pitch. The point at z 12 is about 19.6
        // degrees above it and is seen; this one, at about 29.4, is not.
        Assert.False(f.Sees(new Vector3(0, 0, 24), 0.5f)); // past the top edge of the screen
        Assert.False(f.Sees(new Vector3(0, 15.5f, -30f), 1f));
        Assert.False(f.Sees(new Vector3(60, 0, 0), 1f));
        // A big sphere just off the side still reaches in.
        Assert.True(f.Sees(new Vector3(22, 0, 0), 8f));
    }
}
