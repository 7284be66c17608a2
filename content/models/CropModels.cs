/*
 * Builds low-poly food meshes out of vertex-coloured primitives. Item and Plant each switch on a
 * kind's text and call the same private shape builders, so the carried piece and the crop share
 * shape and colour and differ mainly in size, pose and surroundings. Most builders model their
 * shape standing on y = 0 and scale it about the origin, which keeps the base there at any size;
 * Root and Wrapped have their origin higher up, so their callers lift them. An unknown kind
 * becomes a pink fruit instead of failing. No mesh is kept in this class between calls.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/*
 * The sixteen food kinds twice over: the growing plant on its patch of soil (crop spot, before
 * harvest) and the carried piece that stacks on a back (origin at its bottom, about 0.3 high).
 * Kinds are named by the lower-camel text of their food type, in type order.
 */
public static class CropModels
{
    /// <summary>
    /// The same strings are the case labels in Item and Plant. A kind added here without a case in
    /// both falls through to the pink default fruit, and a change of order breaks the match with
    /// the type order.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "hay", "carrot", "apple", "candy", "pumpkin", "cottonCandy", "pear", "grape",
        "cabbage", "beetroot", "orange", "parsnip", "lychee", "rice", "tomato", "maki",
    };

    /// <summary>
    /// Food colours are named once because Item and Plant both pass them to the builders; a change
    /// here recolours the carried piece and the crop together.
    /// </summary>
    private static readonly Rgba _stem = new(110, 170, 70), _leafGreen = new(96, 180, 84);
    private static readonly Rgba _appleRed = new(226, 64, 64), _pearGreen = new(196, 214, 90), _orangeC = new(250, 150, 40);
    private static readonly Rgba _grape = new(140, 80, 170), _lycheeRed = new(232, 96, 110), _tomatoRed = new(236, 70, 56);
    private static readonly Rgba _carrotC = new(248, 138, 48), _beet = new(170, 40, 90), _parsnipC = new(244, 230, 190);
    private static readonly Rgba _pumpkinC = new(246, 140, 40), _cabbageC = new(150, 210, 110), _riceC = new(236, 226, 170);

    /// <summary>Soil mound and sprout left on a crop spot after harvest.</summary>
    public static MeshData Harvested()
    {
        var mb = new MeshBuilder().Add(Soil());
        // The two sprouts start at y = 0.1 inside the top of the mound and lean opposite ways (12
        // and -20 degrees), so their bases stay hidden in the soil.
        mb.Add(MB.Cone(0.04f, 0.12f, 4, _stem), new Vector3(0, 0.1f, 0), new Vector3(0, 0, 12));
        mb.Add(MB.Cone(0.04f, 0.1f, 4, _stem), new Vector3(0.05f, 0.1f, 0), new Vector3(0, 0, -20));
        return mb.Build();
    }

    private static MeshData Soil() => MB.Ellipsoid(new Vector3(0.42f, 0.12f, 0.42f), Palette.Soil, 10, 4);

    /// <summary>
    /// Makes one flattened cone and adds it count times, tipped by spread degrees and turned evenly
    /// round the vertical: a count of 3 gives turns of 0, 120 and 240 degrees. A larger spread lays
    /// the leaves flatter. With a count of 0 the loop, and so the division, never runs.
    /// </summary>
    private static MeshData Leaves(int count, float length, Rgba color, float spread = 35f)
    {
        var mb = new MeshBuilder();
        var leaf = MB.Transformed(MB.Cone(0.06f, length, 5, color), Matrix4x4.CreateScale(1, 1, 0.4f));
        for (var i = 0; i < count; i++) mb.Add(leaf, Vector3.Zero, new Vector3(spread, i * 360f / count, 0));
        return mb.Build();
    }

    /// <summary>
    /// The sphere is raised by its own radius so it rests on y = 0. The stem starts at 1.85 r, a
    /// little under the top at 2 r, so no gap shows: for r = 0.12 it begins at 0.222 while the
    /// fruit ends at 0.24.
    /// </summary>
    private static MeshData Fruit(float r, Rgba color, bool stem = true)
    {
        var mb = new MeshBuilder().Add(MB.Sphere(r, color, 8, 5), new Vector3(0, r, 0));
        if (stem) mb.Add(MB.Cylinder(r * 0.12f, r * 0.4f, 4, new Rgba(120, 86, 50)), new Vector3(0, r * 1.85f, 0));
        return mb.Build();
    }

    /// <summary>
    /// Takes a finished fruit mesh and repeats it round the bush, so any fruit standing on its own
    /// origin will do.
    /// </summary>
    private static MeshData FruitBush(MeshData fruit, int count)
    {
        var mb = new MeshBuilder().Add(MB.Sphere(0.38f, _leafGreen, 10, 6), new Vector3(0, 0.42f, 0));
        mb.Add(MB.Sphere(0.28f, Palette.LeafDark, 8, 5), new Vector3(0.22f, 0.3f, -0.12f));
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count + 0.4f;
            // Fruit origins alternate between heights 0.32 and 0.50. The ring radius of 0.33 is
            // less than the bush's 0.38, so each fruit is partly sunk in the leaves and looks
            // attached.
            var at = new Vector3(MathF.Cos(a) * 0.33f, 0.32f + 0.18f * (i % 2), MathF.Sin(a) * 0.33f);
            mb.Add(fruit, at);
        }
        return mb.Build();
    }

    private static MeshData Pear(float s)
    {
        // Each pair is a radius and a height, from bottom to top. The profile starts and ends at
        // radius 0, which closes the pear at both ends; the stem starts at 0.28, just under the
        // tip at 0.29.
        var body = MB.Lathe(new[] { new Vector2(0, 0), new Vector2(0.1f, 0.02f), new Vector2(0.13f, 0.1f), new Vector2(0.08f, 0.2f), new Vector2(0.05f, 0.27f), new Vector2(0, 0.29f) }, 8, _pearGreen, 80f);
        var mb = new MeshBuilder().Add(body).Add(MB.Cylinder(0.012f, 0.06f, 4, new Rgba(120, 86, 50)), new Vector3(0, 0.28f, 0));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    /// <summary>
    /// The length runs down from the origin, so the caller decides how much is buried: the carrot
    /// crop is 0.25 long and placed at 0.12, which puts its tip at -0.13, under the ground.
    /// </summary>
    private static MeshData Root(Rgba color, float length, float radius, Rgba leaves)
    {
        // A root pointing down, its top showing, leaves on top; origin at the root's shoulder.
        var mb = new MeshBuilder().Add(MB.Cone(radius, length, 8, color), Vector3.Zero, new Vector3(180, 0, 0));
        mb.Add(MB.Sphere(radius, color, 8, 4));
        mb.Add(Leaves(3, length * 0.9f, leaves, 20f), new Vector3(0, radius * 0.6f, 0));
        return mb.Build();
    }

    /// <summary>
    /// Centred on the middle of the sweet, not on its bottom; Item therefore lifts it by 0.1, the
    /// sphere's radius. The wrapper cones have their wide ends outward at 0.19 and their tips at
    /// 0.09, just inside the sphere.
    /// </summary>
    private static MeshData Wrapped(Rgba color, float size)
    {
        var mb = new MeshBuilder().Add(MB.Sphere(0.1f, color, 8, 5));
        foreach (var side in new[] { -1f, 1f })
            mb.Add(MB.Transformed(MB.Cone(0.07f, 0.1f, 6, Palette.Highlight), Matrix4x4.CreateScale(1, 1, 0.5f)), new Vector3(side * 0.19f, 0, 0), new Vector3(0, 0, side * 90));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(size));
    }

    private static MeshData Pumpkin(float s)
    {
        var p = MB.Sphere(0.2f, _pumpkinC, 12, 6);
        p = MB.Deform(p, q =>
        {
            // The cosine repeats six times round the vertical axis, giving six ribs whose radius
            // swings between 0.92 and 1.08 of the sphere's. Squashing Y by 0.75 leaves a
            // half-height of 0.15, which is the lift used below to rest it on y = 0.
            var ribs = 1f + 0.08f * MathF.Cos(6 * MathF.Atan2(q.Z, q.X));
            return new Vector3(q.X * ribs, q.Y * 0.75f, q.Z * ribs);
        }, 80f);
        var mb = new MeshBuilder().Add(p, new Vector3(0, 0.15f, 0));
        mb.Add(MB.Cylinder(0.025f, 0.09f, 5, new Rgba(120, 140, 60)), new Vector3(0, 0.27f, 0), new Vector3(0, 0, 12));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    private static MeshData Cabbage(float s)
    {
        var mb = new MeshBuilder().Add(MB.Sphere(0.16f, _cabbageC, 10, 6), new Vector3(0, 0.16f, 0));
        // Five outer leaves in a ring. The position uses radians (1.26 is about 72 degrees) and
        // the rotation uses degrees, so the two steps must be changed together or the leaves stop
        // facing outward.
        for (var i = 0; i < 5; i++)
            mb.Add(MB.Ellipsoid(new Vector3(0.15f, 0.03f, 0.11f), ModelKit.Shade(_cabbageC, 0.85f), 8, 3), new Vector3(MathF.Cos(i * 1.26f) * 0.14f, 0.1f, MathF.Sin(i * 1.26f) * 0.14f), new Vector3(20, -i * 72f, 0));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    private static MeshData Grapes(float s)
    {
        var mb = new MeshBuilder();
        // Rows run from top to bottom with 4, 3, 2 and 1 grapes, ten in all. Row 0 sits at y =
        // 0.26 and the last grape at 0.05, its own radius, so the bunch touches y = 0. Half the
        // row's width is subtracted to centre it, and odd rows step forward by 0.03.
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= 3 - row; i++)
                mb.Add(MB.Sphere(0.05f, row % 2 == 0 ? _grape : ModelKit.Shade(_grape, 1.15f), 6, 3),
                    new Vector3((i - (3 - row) * 0.5f) * 0.085f, 0.05f + (3 - row) * 0.07f, (row % 2) * 0.03f));
        mb.Add(MB.Cylinder(0.012f, 0.08f, 4, new Rgba(120, 86, 50)), new Vector3(0, 0.3f, 0));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    /// <summary>
    /// The lift comes before the scale, so it grows with the fruit: at s = 1.1 the radius and the
    /// lift both become 0.11 and the base stays near y = 0.
    /// </summary>
    private static MeshData Lychee(float s) =>
        MB.Transformed(MB.Facet(MB.Jitter(MB.Sphere(0.1f, _lycheeRed, 7, 4), 0.012f, 7)), Matrix4x4.CreateTranslation(0, 0.1f, 0) * Matrix4x4.CreateScale(s));

    private static MeshData CottonCandy(float s)
    {
        var mb = new MeshBuilder().Add(MB.Cylinder(0.02f, 0.32f, 5, Palette.Paper));
        // The main puff reaches down to 0.24 and so swallows the top of the stick, which ends at
        // 0.32.
        mb.Add(MB.Sphere(0.14f, Palette.Pink, 8, 5), new Vector3(0, 0.38f, 0));
        mb.Add(MB.Sphere(0.1f, new Rgba(250, 180, 214), 8, 4), new Vector3(0.09f, 0.45f, 0.03f));
        mb.Add(MB.Sphere(0.1f, new Rgba(200, 170, 246), 8, 4), new Vector3(-0.08f, 0.44f, -0.04f));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    private static MeshData RiceBundle(float s)
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var lean = new Vector3(MathF.Cos(a) * 0.08f, 0.4f, MathF.Sin(a) * 0.08f);
            // Each stalk rises to 0.4, then droops outward: its end lies 2.5 times as far out as
            // the lean, 0.2 from the centre at height 0.38. The ear of grain hangs just beyond and
            // below it. The widths match the path points one for one and taper to nothing.
            var path = new[] { Vector3.Zero, lean * 0.6f, lean + new Vector3(lean.X * 1.5f, -0.02f, lean.Z * 1.5f) };
            mb.Add(MB.Tube(path, new[] { 0.025f, 0.02f, 0.0f }, 4, _stem));
            mb.Add(MB.Ellipsoid(new Vector3(0.03f, 0.07f, 0.03f), _riceC, 5, 3), lean + new Vector3(lean.X * 1.6f, -0.06f, lean.Z * 1.6f));
        }
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    private static MeshData Maki(float s)
    {
        var mb = new MeshBuilder().Add(MB.Cylinder(0.12f, 0.14f, 10, new Rgba(54, 84, 62)));
        // Each disc tops out slightly higher than the one under it (0.14, 0.15, 0.157), so the
        // rice and the filling are not hidden in the roll.
        mb.Add(MB.Cylinder(0.1f, 0.01f, 10, Palette.Paper), new Vector3(0, 0.14f, 0));
        mb.Add(MB.Cylinder(0.04f, 0.012f, 8, new Rgba(246, 120, 90)), new Vector3(0, 0.145f, 0));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    private static MeshData HayTuft(float s)
    {
        var mb = new MeshBuilder();
        // Seven blades turned by 51 degrees each nearly close the circle at 357. The remainder by
        // 3 varies both height (0.45, 0.53, 0.61) and tilt (-18, 0, 18), so the tuft looks uneven
        // yet comes out the same each time.
        for (var i = 0; i < 7; i++)
            mb.Add(MB.Cone(0.05f, 0.45f + 0.08f * (i % 3), 4, i % 2 == 0 ? Palette.Hay : Palette.HayDark), Vector3.Zero, new Vector3(18f * (i % 3 - 1), i * 51f, 10f));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    /// <summary>The carried piece of a food kind, sitting on y = 0.</summary>
    public static MeshData Item(string kind) => kind switch
    {
        "hay" => MB.Transformed(MB.Box(new Vector3(0.45f, 0.24f, 0.3f), Palette.Hay, 0.06f, 1), Matrix4x4.CreateTranslation(0, 0.12f, 0)),
        "carrot" => MB.Transformed(Root(_carrotC, 0.3f, 0.06f, _leafGreen), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.07f, 0)),
        "apple" => Fruit(0.12f, _appleRed),
        "candy" => MB.Transformed(Wrapped(Palette.Pink, 1f), Matrix4x4.CreateTranslation(0, 0.1f, 0)),
        "pumpkin" => Pumpkin(1f),
        "cottonCandy" => CottonCandy(0.7f),
        "pear" => Pear(1f),
        "grape" => Grapes(1f),
        "cabbage" => Cabbage(1f),
        "beetroot" => MB.Transformed(Root(_beet, 0.14f, 0.09f, new Rgba(120, 60, 80)), Matrix4x4.CreateTranslation(0, 0.14f, 0)),
        "orange" => Fruit(0.12f, _orangeC),
        "parsnip" => MB.Transformed(Root(_parsnipC, 0.3f, 0.06f, _leafGreen), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.07f, 0)),
        "lychee" => Lychee(1.1f),
        "rice" => MB.Transformed(RiceBundle(0.8f), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.15f, 0.04f, 0)),
        "tomato" => Fruit(0.12f, _tomatoRed),
        "maki" => Maki(1f),
        _ => Fruit(0.12f, Palette.Pink),
    };

    /// <summary>The growing plant of a food kind on its soil patch.</summary>
    public static MeshData Plant(string kind)
    {
        // The soil goes in first for each kind, including unknown ones; the cases then add the
        // plant in the same space, with y = 0 at the middle of the mound.
        var mb = new MeshBuilder().Add(Soil());
        switch (kind)
        {
            case "hay": mb.Add(HayTuft(1.2f), new Vector3(0, 0.06f, 0)); break;
            case "carrot": mb.Add(Root(_carrotC, 0.25f, 0.08f, _leafGreen), new Vector3(0, 0.12f, 0)); break;
            case "apple": mb.Add(FruitBush(Fruit(0.09f, _appleRed, false), 5)); break;
            case "candy":
                mb.Add(MB.Cylinder(0.025f, 0.4f, 5, Palette.Highlight), new Vector3(0, 0.05f, 0));
                mb.Add(Wrapped(Palette.Pink, 1.1f), new Vector3(0, 0.5f, 0));
                mb.Add(Wrapped(Palette.Cyan, 0.8f), new Vector3(0.1f, 0.3f, 0.05f), new Vector3(0, 40, 30));
                break;
            case "pumpkin": mb.Add(Pumpkin(1.5f), new Vector3(0, 0.02f, 0)).Add(Leaves(3, 0.25f, _leafGreen, 70f), new Vector3(0.2f, 0.1f, 0.1f)); break;
            case "cottonCandy": mb.Add(CottonCandy(1.1f), new Vector3(0, 0.05f, 0)); break;
            case "pear": mb.Add(FruitBush(Pear(0.6f), 4)); break;
            case "grape":
                // The post ends at 0.75, inside the canopy at 0.72, and the bunch hangs from 0.22
                // up to about 0.71, so its stem meets the leaves.
                mb.Add(MB.Cylinder(0.04f, 0.7f, 6, Palette.WoodDark), new Vector3(0, 0.05f, 0));
                mb.Add(MB.Ellipsoid(new Vector3(0.26f, 0.08f, 0.22f), _leafGreen, 8, 4), new Vector3(0, 0.72f, 0));
                mb.Add(Grapes(1.3f), new Vector3(0.12f, 0.22f, 0.08f));
                break;
            case "cabbage": mb.Add(Cabbage(1.5f), new Vector3(0, 0.04f, 0)); break;
            case "beetroot": mb.Add(Root(_beet, 0.15f, 0.12f, new Rgba(120, 60, 80)), new Vector3(0, 0.14f, 0)); break;
            case "orange": mb.Add(FruitBush(Fruit(0.09f, _orangeC, false), 5)); break;
            case "parsnip": mb.Add(Root(_parsnipC, 0.25f, 0.08f, _leafGreen), new Vector3(0, 0.12f, 0)); break;
            case "lychee": mb.Add(FruitBush(Lychee(0.8f), 4)); break;
            case "rice": mb.Add(RiceBundle(1.2f), new Vector3(0, 0.06f, 0)); break;
            case "tomato":
                mb.Add(MB.Cylinder(0.025f, 0.7f, 5, Palette.Wood), new Vector3(0, 0.05f, 0));
                mb.Add(Leaves(4, 0.3f, _leafGreen, 55f), new Vector3(0, 0.4f, 0));
                // The pairs are x and height; the depth is fixed at 0.06, which keeps the three
                // tomatoes on the front of the pole.
                foreach (var (x, y) in new[] { (0.1f, 0.2f), (-0.09f, 0.32f), (0.06f, 0.5f) }) mb.Add(Fruit(0.07f, _tomatoRed, false), new Vector3(x, y, 0.06f));
                break;
            case "maki":
                // The board is centred on its origin and 0.04 thick, so at 0.12 its top is at
                // 0.14, the height at which both rolls stand.
                mb.Add(MB.Box(new Vector3(0.6f, 0.04f, 0.45f), new Rgba(214, 190, 120), 0.01f, 1), new Vector3(0, 0.12f, 0));
                mb.Add(Maki(1f), new Vector3(-0.14f, 0.14f, 0)).Add(Maki(1f), new Vector3(0.14f, 0.14f, 0.02f));
                break;
            default: mb.Add(Fruit(0.12f, Palette.Pink)); break;
        }
        return mb.Build();
    }
}
