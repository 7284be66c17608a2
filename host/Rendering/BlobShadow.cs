using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/// <summary>A flat disc of radius 1 on the ground, dark in the middle and fading to nothing at the rim.</summary>
internal static class BlobShadow
{
    public const float Lift = 0.03f;
    private static readonly Rgba _shade = new(34, 44, 60);

    public static MeshData Build(int segments = 24)
    {
        var m = new MeshData();
        var centre = m.AddVertex(Vector3.Zero, Vector3.UnitY, _shade.WithAlpha(0.5f));
        var ring = new int[segments];
        var mid = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            mid[i] = m.AddVertex(dir * 0.6f, Vector3.UnitY, _shade.WithAlpha(0.36f));
            ring[i] = m.AddVertex(dir, Vector3.UnitY, _shade.WithAlpha(0f));
        }
        // Angles run clockwise seen from above (+Z up-screen, +X right), so each triangle lists them backwards.
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            m.AddTriangle(centre, mid[j], mid[i]);
            m.AddTriangle(mid[i], ring[j], ring[i]);
            m.AddTriangle(mid[i], mid[j], ring[j]);
        }
        return m;
    }

    /*
     * Under the object, shaped like its footprint: a long thin model (a fence) gets a long thin
     * shadow along it rather than a round puddle; round ones keep the round blob. BlobShadowRadius
     * is the radius across the model's longer side. Turns with the object's heading only.
     */
    public static Matrix4x4 Placement(ModelRenderer r, Vector2 footprintMin, Vector2 footprintMax, out float radius)
    {
        var s = r.Transform.LossyScale;
        var ext = footprintMax - footprintMin;
        var longest = MathF.Max(ext.X, ext.Y);
        var kx = longest > 1e-4f ? Math.Clamp(ext.X / longest, 0.3f, 1f) : 1f;
        var kz = longest > 1e-4f ? Math.Clamp(ext.Y / longest, 0.3f, 1f) : 1f;
        var sx = r.BlobShadowRadius * kx * MathF.Abs(s.X);
        var sz = r.BlobShadowRadius * kz * MathF.Abs(s.Z);
        radius = MathF.Max(sx, sz);
        var f = r.Transform.Forward;
        f.Y = 0;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var right = new Vector3(f.Z, 0, -f.X);
        var centre = (footprintMin + footprintMax) * 0.5f;
        var p = r.Transform.Position + right * (centre.X * s.X) + f * (centre.Y * s.Z);
        var heading = new Matrix4x4(
            right.X, 0, right.Z, 0,
            0, 1, 0, 0,
            f.X, 0, f.Z, 0,
            p.X, p.Y + Lift, p.Z, 1);
        return Matrix4x4.CreateScale(sx, 1, sz) * heading;
    }
}
