/*
 * Builds ground, box, tree and critter meshes in code and registers them in a ModelLibrary. AddTo
 * is the way in: each builder fills a MeshData through a callback and hangs it on a
 * ModelDefinition as a part. The critter alone has several parts and a poser id, which ties it to
 * WalkPoser. WalkPoser addresses parts by index, so its numbers hold only while BuildCritter adds
 * the parts in the same order.
 */
using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;

namespace Hoofhaven.Host.Scenes;

/*
 * A few throwaway models so the host can be looked at before the real model kit lands: a ground
 * plate, a plain box, a round tree and a four-legged critter with a walk poser. The ids start with
 * "host." so they never collide with the game's own models.
 */
public static class PlaceholderModels
{
    public const string Ground = "host.ground";
    public const string Box = "host.box";
    public const string Tree = "host.tree";
    public const string Critter = "host.critter";
    public const string CritterPoser = "host.walk";

    public static void AddTo(ModelLibrary library)
    {
        library.Add(BuildGround());
        library.Add(Single(Box, m => AddBox(m, new Vector3(0, 0.5f, 0), Vector3.One, Rgba.White)));
        library.Add(BuildTree());
        library.Add(BuildCritter());
        library.AddPoser(CritterPoser, new WalkPoser());
    }

    private static ModelDefinition Single(string id, Action<MeshData> build)
    {
        var mesh = new MeshData();
        build(mesh);
        var def = new ModelDefinition { Id = id };
        def.AddPart("body", -1, Vector3.Zero, mesh);
        return def;
    }

    /// <summary>A 60 m square of grass in gentle patches, 1.5 m cells.</summary>
    private static ModelDefinition BuildGround() => Single(Ground, m =>
    {
        const int cells = 40;
        const float size = 60f;
        var light = new Rgba(124, 192, 98);
        var dark = new Rgba(100, 172, 86);
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                // Steps of 60 / 40 = 1.5 run from -30 at x = 0 to +30 at x = 40, which centres the
                // plate on the origin.
                var p = new Vector3(x * size / cells - size / 2, 0, z * size / cells - size / 2);
                // Two sine waves of weight 0.25 around 0.5 keep n within 0..1, so the blend stays
                // between dark and light.
                var n = 0.5f + 0.25f * MathF.Sin(p.X * 0.31f + p.Z * 0.17f) + 0.25f * MathF.Sin(p.Z * 0.43f - p.X * 0.11f);
                m.AddVertex(p, Vector3.UnitY, Rgba.Lerp(dark, light, n));
            }
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // A row holds cells + 1 = 41 vertices, so the next row's vertex is a + 41: the
                // cell x = 2, z = 1 uses 43, 44, 84 and 85.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Seen from above (+X right, +Z up-screen): a, b, d, c runs counter-clockwise.
                m.AddTriangle(a, b, d);
                m.AddTriangle(a, d, c);
            }
    });

    private static ModelDefinition BuildTree() => Single(Tree, m =>
    {
        AddBox(m, new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), new Rgba(150, 104, 66));
        // This ball reaches down to 1.9 - 1.05 = 0.85, below the trunk's top at 1.2, so no gap
        // shows between them.
        AddBall(m, new Vector3(0, 1.9f, 0), 1.05f, new Rgba(86, 170, 78));
        AddBall(m, new Vector3(0.35f, 2.5f, -0.15f), 0.7f, new Rgba(104, 186, 88));
    });

    private static ModelDefinition BuildCritter()
    {
        var coat = new Rgba(196, 120, 70);
        var dark = new Rgba(96, 60, 44);
        var def = new ModelDefinition { Id = Critter, PoserId = CritterPoser };
        // Parts are numbered as they are added: body 0, head 1, tail 2, legs 3 to 6. A part put in
        // between would make WalkPoser move the wrong limbs.
        var body = def.AddPart("body", -1, new Vector3(0, 1.0f, 0), Mesh(m => AddBox(m, Vector3.Zero, new Vector3(0.75f, 0.7f, 1.5f), coat)));
        def.AddPart("head", body, new Vector3(0, 0.3f, 0.7f), Mesh(m =>
        {
            AddBox(m, new Vector3(0, 0.3f, 0.1f), new Vector3(0.36f, 0.7f, 0.4f), coat);
            AddBox(m, new Vector3(0, 0.55f, 0.4f), new Vector3(0.38f, 0.38f, 0.62f), coat);
            AddBox(m, new Vector3(0, 0.48f, 0.74f), new Vector3(0.34f, 0.3f, 0.12f), new Rgba(236, 214, 186));
            AddBox(m, new Vector3(0, 0.5f, -0.05f), new Vector3(0.12f, 0.75f, 0.2f), dark);
        }));
        def.AddPart("tail", body, new Vector3(0, 0.2f, -0.75f), Mesh(m => AddBox(m, new Vector3(0, -0.3f, -0.08f), new Vector3(0.14f, 0.6f, 0.14f), dark)));
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.24f : 0.24f;
            var z = i < 2 ? 0.5f : -0.5f;
            // The pivot is the top of the leg, at height 1.0 - 0.3 = 0.7, and the 0.7 long box
            // hangs from it to the ground, so a turn about X swings the leg from the hip.
            def.AddPart(LegNames[i], body, new Vector3(x, -0.3f, z), Mesh(m =>
            {
                AddBox(m, new Vector3(0, -0.35f, 0), new Vector3(0.2f, 0.7f, 0.2f), coat);
                AddBox(m, new Vector3(0, -0.66f, 0), new Vector3(0.22f, 0.1f, 0.22f), dark);
            }));
        }
        return def;
    }

    internal static readonly string[] LegNames = { "leg.fl", "leg.fr", "leg.bl", "leg.br" };

    private static MeshData Mesh(Action<MeshData> build)
    {
        var m = new MeshData();
        build(m);
        return m;
    }

    /// <summary>A box with its own normals per face, the top a shade lighter so edges read from above.</summary>
    public static void AddBox(MeshData m, Vector3 center, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        var top = Rgba.Lerp(color, Rgba.White, 0.08f);
        Face(m, center, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, top);
        Face(m, center, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, color);
        Face(m, center, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, color);
        Face(m, center, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, color);
        Face(m, center, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, color);
        Face(m, center, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, color);
    }

    // right and up as a viewer facing the face sees them; in this left-handed space right × up = -n.
    private static void Face(MeshData m, Vector3 c, Vector3 h, Vector3 n, Vector3 right, Vector3 up, Rgba color)
    {
        // The product is taken per component, so only the half extent along n remains: a box of
        // size (2, 4, 6) has its +X face 1 from the middle.
        var o = c + n * h;
        var r = right * h;
        var u = up * h;
        var a = m.AddVertex(o - r - u, n, color);
        var b = m.AddVertex(o + r - u, n, color);
        var d = m.AddVertex(o + r + u, n, color);
        var e = m.AddVertex(o - r + u, n, color);
        m.AddTriangle(a, b, d);
        m.AddTriangle(a, d, e);
    }

    /// <summary>A faceted ball: an octahedron split twice, flat shaded, pushed to a sphere.</summary>
    public static void AddBall(MeshData m, Vector3 center, float radius, Rgba color)
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        Vector3[] v = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[] f = { 2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1 };
        for (var i = 0; i < f.Length; i += 3) tris.Add((v[f[i]], v[f[i + 1]], v[f[i + 2]]));
        for (var level = 0; level < 2; level++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>();
            foreach (var (a, b, c) in tris)
            {
                // Midpoints are pushed out to unit length, so each split rounds the shape, and two
                // splits make 8 × 4 × 4 = 128 triangles. The ends of an edge are never opposite,
                // so the sum is never zero.
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        var shade = Rgba.Lerp(color, new Rgba(40, 70, 40), 0.12f);
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Normalize(a + b + c);
            var col = n.Y < -0.2f ? shade : color;
            // Order each triangle counter-clockwise seen from outside: (b-a)×(c-a) points inward.
            var flip = Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0;
            // Swapping b and c reverses the winding and leaves the shape alone. Each triangle adds
            // three vertices of its own, 384 in all, because a shared vertex could hold only one
            // normal.
            var i0 = m.AddVertex(center + a * radius, n, col);
            var i1 = m.AddVertex(center + (flip ? c : b) * radius, n, col);
            var i2 = m.AddVertex(center + (flip ? b : c) * radius, n, col);
            m.AddTriangle(i0, i1, i2);
        }
    }
}

/// <summary>Walk cycle for the critter: legs swing, head nods and the body bobs with the "Speed" parameter.</summary>
internal sealed class WalkPoser : IModelPoser
{
    /// <summary>
    /// Running values live in pose.State, not in fields, so the poser itself remembers nothing
    /// between calls. With no animator the speed counts as 0 and the critter settles into its idle
    /// sway.
    /// </summary>
    public void Pose(ModelDefinition model, Animator? animator, ModelRenderer renderer, float time, float deltaTime, PoseBuffer pose)
    {
        var speed = animator?.GetFloat("Speed") ?? 0f;
        // State[0] is the walk phase, State[1] the eased amount of walking.
        pose.State[1] += (Math.Clamp(speed / 2f, 0f, 1f) - pose.State[1]) * Math.Min(1f, deltaTime * 6f);
        // The phase advances 2 + 2.5 × speed radians a second, so speed 1.6 gives 6, about one
        // cycle a second. Wrapping at a full turn causes no jump in the sines below.
        pose.State[0] = (pose.State[0] + deltaTime * (2f + speed * 2.5f)) % MathF.Tau;
        var walk = pose.State[1];
        var phase = pose.State[0];
        var swing = MathF.Sin(phase) * 0.55f * walk;
        // Fades out as walk rises; the X position shifts the wave, so critters at different X need
        // not sway in step.
        var idle = MathF.Sin(time * 1.7f + renderer.Transform.Position.X) * (1 - walk);
        pose.Offsets[0] = new Vector3(0, MathF.Abs(MathF.Cos(phase)) * 0.06f * walk + idle * 0.015f, 0);
        pose.Rotations[1] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(phase * 2) * 0.08f * walk + idle * 0.06f);
        pose.Rotations[2] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(time * 3.1f) * 0.25f);
        // Diagonal legs share a sign: 3 (leg.fl) with 6 (leg.br), 4 with 5. The swing peaks at
        // 0.55 radians, about 32 degrees.
        pose.Rotations[3] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        pose.Rotations[4] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        pose.Rotations[5] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        pose.Rotations[6] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
    }
}
