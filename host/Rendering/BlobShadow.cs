using System.Numerics;
using Hoofhaven.Engine.Rendering;

namespace Hoofhaven.Host.Rendering;

/// <summary>A flat disc of radius 1 on the ground, dark in the middle and fading to nothing at the rim.</summary>
internal static class BlobShadow
{
    public const float Lift = 0.03f;
    private static readonly Rgba Shade = new(34, 44, 60);

    public static MeshData Build(int segments = 24)
    {
        var m = new MeshData();
        var centre = m.AddVertex(Vector3.Zero, Vector3.UnitY, Shade.WithAlpha(0.5f));
        var ring = new int[segments];
        var mid = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            mid[i] = m.AddVertex(dir * 0.6f, Vector3.UnitY, Shade.WithAlpha(0.36f));
            ring[i] = m.AddVertex(dir, Vector3.UnitY, Shade.WithAlpha(0f));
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

    public static Matrix4x4 Placement(ModelRenderer r)
    {
        var s = r.Transform.LossyScale;
        var size = r.BlobShadowRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        var p = r.Transform.Position;
        return Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(p.X, p.Y + Lift, p.Z);
    }
}
