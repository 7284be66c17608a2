/*
 * Builds the breeding zone's props and the book's backdrops in code, out of primitive shapes, and
 * hands them to the model library. Register is the entry point: it calls each mesh method once and
 * stores the result under its constant id. The mesh methods share no state; each fills a new
 * MeshBuilder and returns its Build result. Parts are shaped and turned about their own origin
 * first, then placed by the offset given to Add. By the numbers used here, boxes sit by their
 * centre and cylinders stand on their base.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/// <summary>The breeding zone's pieces: the stork and its nest, the breed terminal, the book stand and the book's meadow backdrop.</summary>
public static class BreedingModels
{
    /// <summary>
    /// Renderers find a model by its id string, so a changed value must also change wherever the id
    /// is written out.
    /// </summary>
    public const string Stork = "prop.stork", Nest = "prop.nest", Terminal = "prop.breedTerminal", BookStand = "prop.bookStand";
    public const string Meadow = "scenery.meadow", Sunset = "scenery.sunset", Starfield = "scenery.starfield";

    public static void Register(ModelLibrary lib)
    {
        lib.Add(ModelKit.Prop(Stork, StorkMesh()));
        lib.Add(ModelKit.Prop(Nest, NestMesh()));
        lib.Add(ModelKit.Prop(Terminal, TerminalMesh()));
        lib.Add(ModelKit.Prop(BookStand, BookStandMesh()));
        lib.Add(ModelKit.Prop(Meadow, MeadowMesh()));
        lib.Add(ModelKit.Prop(Sunset, SunsetMesh()));
        lib.Add(ModelKit.Prop(Starfield, StarfieldMesh()));
    }

    // Faces +Z: a white body, black wing tips spread for flight, an orange beak and trailing legs.
    public static MeshData StorkMesh()
    {
        // The origin is the middle of the body, not the ground, so the legs and other low parts
        // have negative heights.
        var white = new Rgba(248, 248, 244);
        var black = new Rgba(40, 38, 46);
        var mb = new MeshBuilder();
        mb.Add(MB.Ellipsoid(new Vector3(0.26f, 0.24f, 0.5f), white, 12, 8));
        // Tilted 0.9 rad towards +Z, the 0.5 long neck ends near y 0.41, z 0.77, inside the head
        // added next.
        mb.Add(MB.Transformed(MB.Cylinder(0.08f, 0.5f, 8, white), Matrix4x4.CreateRotationX(0.9f)), new Vector3(0, 0.1f, 0.38f));
        mb.Add(MB.Sphere(0.14f, white, 10, 6), new Vector3(0, 0.42f, 0.66f));
        mb.Add(MB.Transformed(MB.Cone(0.05f, 0.42f, 8, Palette.Orange), Matrix4x4.CreateRotationX(MathF.PI / 2f)), new Vector3(0, 0.4f, 0.76f));
        mb.Add(MB.Sphere(0.03f, black, 6, 4), new Vector3(0.09f, 0.47f, 0.73f));
        mb.Add(MB.Sphere(0.03f, black, 6, 4), new Vector3(-0.09f, 0.47f, 0.73f));
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = MB.Box(new Vector3(0.9f, 0.05f, 0.42f), white, 0.02f, 1);
            // Painted while the wing is still centred on its own origin: after the 0.62 offset the
            // same x test would no longer match its ends.
            wing = MB.Paint(wing, (p, _, c) => MathF.Abs(p.X) > 0.25f ? black : c);
            // The angle takes the sign of the side so that both outer ends rise, by about 0.08;
            // one shared angle would dip one wing.
            mb.Add(MB.Transformed(wing, Matrix4x4.CreateRotationZ(side * 0.18f)), new Vector3(side * 0.62f, 0.12f, -0.02f));
            // At -1.3 rad the legs point almost straight back and slightly up.
            mb.Add(MB.Transformed(MB.Cylinder(0.025f, 0.6f, 6, Palette.Orange), Matrix4x4.CreateRotationX(-1.3f)), new Vector3(side * 0.08f, -0.1f, -0.35f));
        }
        mb.Add(MB.Transformed(MB.Cone(0.16f, 0.3f, 6, black), Matrix4x4.CreateRotationX(-MathF.PI / 2f)), new Vector3(0, 0.02f, -0.45f));
        return mb.Build();
    }

    // A twig nest on a tall post.
    public static MeshData NestMesh()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.12f, 2.2f, 8, Palette.WoodDark));
        mb.Add(MB.Transformed(MB.Torus(0.42f, 0.16f, Palette.Hay, 14, 6), Matrix4x4.CreateScale(1, 0.6f, 1)), new Vector3(0, 2.25f, 0));
        // Closes the hole of the ring; it starts at 2.15, just below the post's top at 2.2, so no
        // gap shows between them.
        mb.Add(MB.Cylinder(0.4f, 0.12f, 12, Palette.HayDark), new Vector3(0, 2.15f, 0));
        return mb.Build();
    }

    // A small kiosk with a screen that faces -Z (towards the player coming up).
    public static MeshData TerminalMesh()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(0.9f, 1.0f, 0.6f), new Rgba(120, 170, 220), 0.08f, 2), new Vector3(0, 0.5f, 0));
        mb.Add(MB.Box(new Vector3(1.0f, 0.7f, 0.16f), new Rgba(80, 110, 160), 0.05f, 1), new Vector3(0, 1.35f, 0.1f));
        // The screen's back, at z 0.02, meets the front of the frame (0.1 - 0.08), so it stands
        // out towards -Z; moved to a larger z it would sink into the frame.
        mb.Add(MB.Box(new Vector3(0.82f, 0.52f, 0.04f), new Rgba(160, 232, 255), 0f, 0), new Vector3(0, 1.35f, -0.0f));
        mb.Add(MB.Sphere(0.1f, Palette.Pink, 8, 5), new Vector3(0, 1.8f, 0.1f));
        return mb.Build();
    }

    // A wooden lectern holding an open book with a golden horseshoe on its page.
    public static MeshData BookStandMesh()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.1f, 1.0f, 8, Palette.WoodDark));
        mb.Add(MB.Box(new Vector3(0.7f, 0.06f, 0.5f), Palette.Wood, 0.02f, 1), new Vector3(0, 0.02f, 0));
        // The desk and book get their own builder so they tilt as one piece; their offsets are in
        // the untilted frame.
        var top = new MeshBuilder();
        top.Add(MB.Box(new Vector3(0.8f, 0.06f, 0.6f), Palette.Wood, 0.02f, 1));
        top.Add(MB.Box(new Vector3(0.36f, 0.04f, 0.5f), Palette.Paper, 0.01f, 1), new Vector3(-0.19f, 0.05f, 0));
        top.Add(MB.Box(new Vector3(0.36f, 0.04f, 0.5f), Palette.Paper, 0.01f, 1), new Vector3(0.19f, 0.05f, 0));
        top.Add(MB.Box(new Vector3(0.8f, 0.03f, 0.62f), Palette.RoofRed, 0.01f, 1), new Vector3(0, 0.02f, 0));
        top.Add(MB.Transformed(MB.Torus(0.08f, 0.025f, Palette.Gold, 10, 4), Matrix4x4.CreateScale(1, 0.3f, 1)), new Vector3(0.19f, 0.08f, 0));
        // The negative angle lowers the -Z edge, which turns the pages towards a reader on that
        // side.
        mb.Add(MB.Transformed(top.Build(), Matrix4x4.CreateRotationX(-0.45f)), new Vector3(0, 1.05f, 0));
        return mb.Build();
    }

    // The book's backdrop: a grassy round with two trees and a fence behind the horse.
    public static MeshData MeadowMesh()
    {
        var mb = new MeshBuilder();
        // Lowered by its own height so that the top of the ground lies at y 0, where the horse and
        // props stand.
        mb.Add(MB.Cylinder(4.5f, 0.1f, 24, Palette.Grass), new Vector3(0, -0.1f, 0));
        mb.Add(MB.Box(new Vector3(6f, 0.08f, 0.08f), Palette.Fence), new Vector3(0, 0.55f, -2.2f));
        mb.Add(MB.Box(new Vector3(6f, 0.08f, 0.08f), Palette.Fence), new Vector3(0, 0.85f, -2.2f));
        // Gives five posts, at -3, -1.5, 0, 1.5 and 3, matching the ends of the 6 m rails. The
        // step of 1.5 is exact in floating point; one such as 0.1 could miss the last post.
        for (var x = -3f; x <= 3f; x += 1.5f) mb.Add(MB.Box(new Vector3(0.12f, 1f, 0.12f), Palette.Fence), new Vector3(x, 0.5f, -2.2f));
        foreach (var x in new[] { -2.6f, 2.8f })
        {
            mb.Add(MB.Cylinder(0.14f, 1.4f, 8, Palette.Bark), new Vector3(x, 0, -3f));
            mb.Add(MB.Sphere(0.9f, Palette.Leaf, 10, 6), new Vector3(x, 1.9f, -3f));
        }
        return mb.Build();
    }

    // Warm grass under a low sun with a pink sky behind the horse.
    public static MeshData SunsetMesh()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(4.5f, 0.1f, 24, new Rgba(196, 178, 96)), new Vector3(0, -0.1f, 0));
        mb.Add(MB.Box(new Vector3(14f, 6f, 0.1f), new Rgba(248, 170, 150)), new Vector3(0, 2.4f, -4.2f));
        // The layers step towards the viewer so they don't share a plane: the sky's front is at z
        // -4.15, this glow's at -4.04, the sun at -4.0.
        mb.Add(MB.Box(new Vector3(14f, 1.4f, 0.12f), new Rgba(250, 206, 140)), new Vector3(0, 0.5f, -4.1f));
        // A quarter turn stands the flat disc up to face +Z, the side the backdrop is seen from.
        mb.Add(MB.Transformed(MB.Disc(1.2f, 24, new Rgba(255, 226, 120)), Matrix4x4.CreateRotationX(MathF.PI / 2f)), new Vector3(1.6f, 1.6f, -4.0f));
        foreach (var x in new[] { -2.8f, 3.2f })
        {
            mb.Add(MB.Cylinder(0.12f, 1.2f, 8, Palette.Bark), new Vector3(x, 0, -2.8f));
            mb.Add(MB.Sphere(0.8f, new Rgba(214, 120, 84), 10, 6), new Vector3(x, 1.7f, -2.8f));
        }
        return mb.Build();
    }

    // A night round: dark ground, a deep blue sky wall and gold stars.
    public static MeshData StarfieldMesh()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(4.5f, 0.1f, 24, new Rgba(58, 64, 120)), new Vector3(0, -0.1f, 0));
        mb.Add(MB.Box(new Vector3(14f, 7f, 0.1f), new Rgba(40, 36, 96)), new Vector3(0, 2.8f, -4.2f));
        var rand = new ShapeRandom("stars");
        // Every third star is gold, 9 of the 26. Each takes its radius, x and y from one generator
        // in that order, so an added or moved draw changes the stars after it. The ranges keep
        // them within the wall, whose front is at z -4.15.
        for (var i = 0; i < 26; i++)
            mb.Add(MB.Sphere(rand.Range(0.05f, 0.11f), i % 3 == 0 ? Palette.Gold : new Rgba(250, 246, 220), 6, 4), new Vector3(rand.Range(-5f, 5f), rand.Range(0.8f, 5f), -4.05f));
        return mb.Build();
    }
}
