/*
 * Builds the meshes of the ranch scenery and small items in code, from boxes, cylinders, cones and
 * other simple shapes. The usual path is to make a MeshBuilder, add shapes with an offset and
 * sometimes a rotation in degrees, and return Build(); Rock and ZoneRing instead pass one shape
 * through MeshBuilder's static helpers. The numbers place boxes and balls by their centre but
 * cylinders and cones by their base, so a box of height h rests on the ground at h / 2. Calls
 * share no state, though FenceSegment reuses FencePost and MoneyBundle reuses Banknote. The stall,
 * desk and barn have their front towards +Z.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/*
 * Static ranch props, one part each, standing on y = 0 (ground and path tiles have their top at 0).
 * Sizes in metres: a box stall is 3 x 3, a fence segment is 2 long along X, tiles are 2 x 2.
 */
public static class PropModels
{
    /// <summary>
    /// The third argument of Box is 0.3 of the shortest side, so it stays under half of that side
    /// however thin the plank is: a 0.07 m thick fence rail gets 0.021.
    /// </summary>
    private static MeshData Plank(Vector3 size, Rgba color) => MB.Box(size, color, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f, 1);

    /// <summary>
    /// The floor's top is at 0.08, and the walls (0.7 high, centred at 0.43) start exactly there
    /// and end at 0.78. With a centre at 1.44 and a thickness of 0.12 their outer faces lie at 1.5,
    /// flush with the edge of the 3 m floor.
    /// </summary>
    public static MeshData Stall()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(3f, 0.08f, 3f), new Rgba(222, 190, 130)), new Vector3(0, 0.04f, 0));
        // Walls on the back and both sides; the front stays open for the horse.
        mb.Add(Plank(new Vector3(3f, 0.7f, 0.12f), Palette.Wood), new Vector3(0, 0.43f, -1.44f));
        // One pass per side, mirrored by the sign: low wall, top rail, then front and back corner
        // posts. The posts are 0.2 wide, so they reach 1.54 and stand 0.04 outside the 3 m
        // footprint.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Add(Plank(new Vector3(0.12f, 0.7f, 2.9f), Palette.Wood), new Vector3(side * 1.44f, 0.43f, 0));
            mb.Add(MB.Box(new Vector3(0.1f, 0.1f, 2.9f), Palette.Fence), new Vector3(side * 1.44f, 1.0f, 0));
            mb.Add(Plank(new Vector3(0.2f, 1.2f, 0.2f), Palette.WoodDark), new Vector3(side * 1.44f, 0.6f, 1.44f));
            mb.Add(Plank(new Vector3(0.2f, 1.2f, 0.2f), Palette.WoodDark), new Vector3(side * 1.44f, 0.6f, -1.44f));
        }
        mb.Add(MB.Box(new Vector3(2.9f, 0.1f, 0.1f), Palette.Fence), new Vector3(0, 1.0f, -1.44f));
        // Hay in the corner and a water bucket.
        mb.Add(MB.Ellipsoid(new Vector3(0.45f, 0.16f, 0.35f), Palette.Hay, 8, 4), new Vector3(-0.95f, 0.12f, -1.0f));
        mb.Add(MB.Cylinder(0.18f, 0.3f, 10, Palette.Blue, 0.22f), new Vector3(1.05f, 0.08f, -1.05f));
        mb.Add(MB.Cylinder(0.19f, 0.02f, 10, Palette.Water), new Vector3(1.05f, 0.35f, -1.05f));
        return mb.Build();
    }

    /// <summary>
    /// Both ends carry a post, so segments laid end to end every 2 m put two posts in the same
    /// place at the joint. The rails run from post centre to post centre and therefore meet without
    /// a gap.
    /// </summary>
    public static MeshData FenceSegment()
    {
        var mb = new MeshBuilder();
        foreach (var x in new[] { -1f, 1f }) mb.Add(FencePost(), new Vector3(x, 0, 0));
        mb.Add(Plank(new Vector3(2f, 0.12f, 0.07f), Palette.Fence), new Vector3(0, 0.72f, 0));
        mb.Add(Plank(new Vector3(2f, 0.12f, 0.07f), Palette.Fence), new Vector3(0, 0.38f, 0));
        return mb.Build();
    }

    public static MeshData FencePost()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(0.16f, 0.95f, 0.16f), Palette.Fence, 0.04f, 1), new Vector3(0, 0.475f, 0));
        // The four-sided cone is turned 45 degrees to match the square post. The post's half
        // diagonal is 0.08 x 1.414 = 0.113, so a radius of 0.12 just covers its corners.
        mb.Add(MB.Cone(0.12f, 0.08f, 4, Palette.Fence), new Vector3(0, 0.95f, 0), new Vector3(0, 45, 0));
        return mb.Build();
    }

    /// <summary>
    /// The counter is 0.9 high and its slab spans 0.90 to 0.98. Things standing on the desk are
    /// placed from 0.98: the blue box, 0.2 high, is centred at 1.08.
    /// </summary>
    public static MeshData RentingDesk()
    {
        var mb = new MeshBuilder();
        mb.Add(Plank(new Vector3(1.8f, 0.9f, 0.7f), Palette.Wood), new Vector3(0, 0.45f, 0));
        mb.Add(Plank(new Vector3(1.95f, 0.08f, 0.85f), Palette.WoodDark), new Vector3(0, 0.94f, 0));
        // The front board is centred at z = 0.36 while the desk's face is at 0.35, so it shows
        // 0.03 in front of the wood.
        mb.Add(MB.Box(new Vector3(1.5f, 0.25f, 0.04f), Palette.Fence, 0.02f, 1), new Vector3(0, 0.6f, 0.36f));
        // The poles start inside the slab at 0.95 and end at 2.25, where the awning strips
        // (centred at 2.28) take over. Raising the awning means lengthening the poles too.
        foreach (var side in new[] { -1f, 1f }) mb.Add(MB.Cylinder(0.05f, 1.3f, 6, Palette.Fence), new Vector3(side * 0.85f, 0.95f, -0.3f));
        // Striped awning.
        for (var i = 0; i < 6; i++)
            mb.Add(MB.Box(new Vector3(0.34f, 0.06f, 1.0f), i % 2 == 0 ? Palette.Red : Palette.Fence), new Vector3(-0.85f + i * 0.34f, 2.28f, 0.05f), new Vector3(-12, 0, 0));
        mb.Add(MB.Box(new Vector3(0.3f, 0.2f, 0.25f), Palette.Blue, 0.05f, 1), new Vector3(0.55f, 1.08f, -0.05f));
        mb.Add(MB.Box(new Vector3(0.4f, 0.3f, 0.05f), Palette.Yellow, 0.03f, 1), new Vector3(-0.5f, 1.15f, -0.1f), new Vector3(-15, 0, 0));
        return mb.Build();
    }

    public static MeshData Banknote()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(0.5f, 0.025f, 0.26f), Palette.Money, 0.01f, 1), new Vector3(0, 0.0125f, 0));
        // The discs are centred at 0.024, almost level with the note's top at 0.025, so about half
        // of their thickness rises above the paper.
        mb.Add(MB.Ellipsoid(new Vector3(0.09f, 0.012f, 0.07f), Palette.MoneyDark, 8, 3), new Vector3(0, 0.024f, 0));
        foreach (var x in new[] { -0.19f, 0.19f }) mb.Add(MB.Ellipsoid(new Vector3(0.03f, 0.01f, 0.03f), Palette.Paper, 6, 3), new Vector3(x, 0.024f, 0));
        return mb.Build();
    }

    public static MeshData MoneyBundle()
    {
        var mb = new MeshBuilder();
        var note = Banknote();
        // Notes are 0.025 thick and stacked every 0.028, which keeps their faces apart. Odd ones
        // shift 0.01 along X and turn +2 degrees, even ones turn -2, so the pile looks hand-made.
        for (var i = 0; i < 4; i++) mb.Add(note, new Vector3(0.01f * (i % 2), i * 0.028f, 0), new Vector3(0, (i % 2) * 4f - 2f, 0));
        // The paper band spans -0.007 to 0.123 in height and is 0.28 deep against the note's 0.26,
        // so it encloses the stack. Adding a fifth note means making it taller.
        mb.Add(MB.Box(new Vector3(0.09f, 0.13f, 0.28f), Palette.Paper, 0.02f, 1), new Vector3(0, 0.058f, 0));
        return mb.Build();
    }

    public static MeshData HayBale()
    {
        var mb = new MeshBuilder();
        var bale = MB.Box(new Vector3(1.0f, 0.6f, 0.7f), Palette.Hay, 0.12f, 2, 1);
        // Stripes of 1/12 m by height, painted while the bale is still centred on y = 0. Floor
        // matters below zero: y = 0.05 gives 0 and keeps the colour, y = -0.05 gives -1, which is
        // odd and turns dark. A plain cast would give 0 for both and merge the two middle stripes
        // into one.
        MB.Paint(bale, (p, _, c) => ((int)MathF.Floor(p.Y * 12f) & 1) == 0 ? c : Palette.HayDark);
        mb.Add(bale, new Vector3(0, 0.3f, 0));
        // The straps are 0.02 larger than the bale in height and depth, so they stand 0.01 proud
        // of its faces instead of sharing a plane with them.
        foreach (var x in new[] { -0.25f, 0.25f }) mb.Add(MB.Box(new Vector3(0.05f, 0.62f, 0.72f), new Rgba(190, 120, 70), 0.02f, 1), new Vector3(x, 0.3f, 0));
        for (var i = 0; i < 3; i++) mb.Add(MB.Cone(0.04f, 0.14f, 4, Palette.Hay), new Vector3(-0.3f + i * 0.3f, 0.58f, 0.1f * (i - 1)), new Vector3(20 * (i - 1), 0, 25));
        return mb.Build();
    }

    /// <summary>
    /// Heights build on each other: base slab up to 0.10, darker inlay to 0.12, posts to 2.6, and a
    /// beam from 2.55 to 2.75 that swallows the post tops.
    /// </summary>
    public static MeshData WashingStation()
    {
        var mb = new MeshBuilder();
        Rgba tile = new(200, 230, 246), tileDark = new(160, 206, 236);
        mb.Add(MB.Box(new Vector3(3f, 0.1f, 3f), tile, 0.04f, 1), new Vector3(0, 0.05f, 0));
        mb.Add(MB.Box(new Vector3(2.2f, 0.02f, 2.2f), tileDark), new Vector3(0, 0.11f, 0));
        foreach (var side in new[] { -1f, 1f }) mb.Add(MB.Box(new Vector3(0.18f, 2.6f, 0.18f), Palette.Fence, 0.05f, 1), new Vector3(side * 1.35f, 1.3f, 0));
        mb.Add(MB.Box(new Vector3(2.9f, 0.2f, 0.22f), Palette.Blue, 0.06f, 1), new Vector3(0, 2.65f, 0));
        // Each pipe fills 2.25 to 2.55, ending at the beam's underside, and its head fills 2.17 to
        // 2.25 below. The head narrows from 0.14 at the bottom to 0.06 at the pipe.
        foreach (var x in new[] { -0.6f, 0f, 0.6f })
        {
            mb.Add(MB.Cylinder(0.04f, 0.3f, 6, Palette.Metal), new Vector3(x, 2.25f, 0));
            mb.Add(MB.Cylinder(0.14f, 0.08f, 8, Palette.Metal, 0.06f), new Vector3(x, 2.17f, 0));
        }
        mb.Add(MB.Cylinder(0.28f, 0.4f, 10, Palette.Yellow, 0.34f), new Vector3(1.0f, 0.1f, 1.0f));
        // Four suds on a 2 x 2 grid over the bucket, whose rim is at 0.5: i % 2 steps along X, i /
        // 2 (whole division) along Z, and each one sits 0.04 higher than the last.
        for (var i = 0; i < 4; i++) mb.Add(MB.Sphere(0.12f, Palette.Highlight, 6, 4), new Vector3(0.92f + 0.1f * (i % 2), 0.52f + 0.04f * i, 0.92f + 0.08f * (i / 2)));
        return mb.Build();
    }

    public static MeshData RoundTree()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.22f, 1.4f, 8, Palette.Bark, 0.16f), Vector3.Zero);
        // The crown reaches down to 1.9 - 0.95 = 0.95, well below the trunk's top at 1.4, so no
        // gap opens between them.
        mb.Add(MB.Sphere(0.95f, Palette.Leaf, 10, 6), new Vector3(0, 1.9f, 0));
        mb.Add(MB.Sphere(0.65f, Palette.LeafDark, 8, 5), new Vector3(0.6f, 1.55f, 0.25f));
        mb.Add(MB.Sphere(0.6f, new Rgba(120, 196, 96), 8, 5), new Vector3(-0.5f, 2.3f, -0.2f));
        return mb.Build();
    }

    public static MeshData PineTree()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.18f, 0.8f, 8, Palette.Bark), Vector3.Zero);
        // Each cone starts below the tip of the one under it: 0.6 to 1.9, then 1.3 to 2.4, then
        // 1.95 to 2.85 beside the second tip. The tiers thus overlap and hide the tips.
        mb.Add(MB.Cone(1.0f, 1.3f, 10, Palette.LeafDark), new Vector3(0, 0.6f, 0));
        mb.Add(MB.Cone(0.8f, 1.1f, 10, new Rgba(74, 150, 84)), new Vector3(0, 1.3f, 0));
        mb.Add(MB.Cone(0.55f, 0.9f, 10, new Rgba(90, 168, 92)), new Vector3(0, 1.95f, 0));
        return mb.Build();
    }

    public static MeshData BlossomTree()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Cylinder(0.2f, 1.3f, 8, Palette.Bark, 0.14f), Vector3.Zero);
        mb.Add(MB.Ellipsoid(new Vector3(1.05f, 0.8f, 1.05f), new Rgba(246, 176, 206), 10, 6), new Vector3(0, 1.85f, 0));
        var rand = new ShapeRandom("blossom");
        for (var i = 0; i < 6; i++)
        {
            var a = rand.Range(0, MathF.Tau);
            var y = rand.Range(0.1f, 0.7f);
            // The ring of blossoms tightens as it climbs, following the crown: y = 0.1 gives a
            // radius of 0.855 at height 1.93, y = 0.7 gives 0.585 at 2.41.
            mb.Add(MB.Sphere(0.14f, Palette.Highlight, 6, 3), new Vector3(MathF.Cos(a) * 0.9f * (1 - y * 0.5f), 1.85f + y * 0.8f, MathF.Sin(a) * 0.9f * (1 - y * 0.5f)));
        }
        return mb.Build();
    }

    /// <summary>
    /// The seed goes to Jitter, so different seeds give different rocks from one ellipsoid.
    /// Painting comes after the jitter, which makes the dark border uneven, and before the lift:
    /// the limit of -0.1 is measured from the rock's centre and ends up 0.2 above the ground.
    /// </summary>
    public static MeshData Rock(int seed = 1)
    {
        var rock = MB.Jitter(MB.Ellipsoid(new Vector3(0.6f, 0.4f, 0.5f), Palette.Stone, 8, 5), 0.09f, seed);
        MB.Paint(rock, (p, _, c) => p.Y < -0.1f ? Palette.StoneDark : c);
        return MB.Transformed(MB.Facet(rock), Matrix4x4.CreateTranslation(0, 0.3f, 0));
    }

    /// <summary>
    /// All three balls dip below y = 0, the largest by 0.1, so the bush looks rooted rather than
    /// balanced on the grass.
    /// </summary>
    public static MeshData Bush()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Sphere(0.5f, Palette.Leaf, 10, 6), new Vector3(0, 0.4f, 0));
        mb.Add(MB.Sphere(0.38f, Palette.LeafDark, 8, 5), new Vector3(0.42f, 0.3f, 0.1f));
        mb.Add(MB.Sphere(0.36f, new Rgba(116, 192, 92), 8, 5), new Vector3(-0.38f, 0.3f, -0.12f));
        return mb.Build();
    }

    public static MeshData GroundTile()
    {
        var mb = new MeshBuilder();
        var slab = MB.Box(new Vector3(2f, 0.2f, 2f), Palette.Grass, 0.03f, 1, 2);
        // Done before the slab is lowered: p.Y is still measured from its centre, so the lower 0.1
        // becomes soil. After the move nearly all of it would lie below zero and turn brown.
        MB.Paint(slab, (p, _, c) => p.Y < 0 ? Palette.Soil : c);
        mb.Add(slab, new Vector3(0, -0.1f, 0));
        var rand = new ShapeRandom("grass");
        // Tuft centres stay within 0.85 of the middle, which leaves room for their radius and lean
        // inside the tile's 1 m half width. Each takes four draws in the written order, so an
        // extra draw would rearrange the ones after it.
        for (var i = 0; i < 5; i++)
            mb.Add(MB.Cone(0.05f, 0.16f, 4, Palette.GrassDark), new Vector3(rand.Range(-0.85f, 0.85f), -0.01f, rand.Range(-0.85f, 0.85f)), new Vector3(rand.Range(-15, 15), 0, rand.Range(-15, 15)));
        return mb.Build();
    }

    public static MeshData PathTile()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(2f, 0.1f, 2f), Palette.Path, 0.03f, 1), new Vector3(0, -0.05f, 0));
        var rand = new ShapeRandom("path");
        // A stone reaches at most 0.8 + 0.18 = 0.98 from the middle along either axis, whatever
        // its turn, so none crosses into the next tile. It rises 0.025 above the path.
        for (var i = 0; i < 5; i++)
            mb.Add(MB.Ellipsoid(new Vector3(rand.Range(0.1f, 0.18f), 0.03f, rand.Range(0.08f, 0.14f)), Palette.PathDark, 7, 3),
                new Vector3(rand.Range(-0.8f, 0.8f), -0.005f, rand.Range(-0.8f, 0.8f)), new Vector3(0, rand.Range(0, 180), 0));
        return mb.Build();
    }

    public static MeshData Barn()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(6f, 3.2f, 5f), Palette.BarnRed, 0.1f, 1), new Vector3(0, 1.6f, 0));
        // Gabled roof: a triangle outline extruded along the barn's length, with overhang.
        var roof = new[] { new Vector2(-3.4f, 0), new Vector2(3.4f, 0), new Vector2(0, 2.0f) };
        // The outline is 6.8 wide against the 6 m body and 5.6 long against 5, so the eaves hang
        // over by 0.4 at the sides and 0.3 at the ends. Its base at 3.15 sinks 0.05 into the
        // walls.
        mb.Add(MB.Extrude(roof, 5.6f, Palette.RoofRed), new Vector3(0, 3.15f, 0));
        mb.Add(MB.Extrude(new[] { new Vector2(-3.0f, 0), new Vector2(3.0f, 0), new Vector2(0, 1.75f) }, 5.02f, Palette.BarnRed), new Vector3(0, 3.1f, 0));
        // The door is built in layers that step forward from the wall at z = 2.5: frame to 2.57,
        // panel to 2.61, braces to 2.64. Keep that order, or a layer vanishes behind the one
        // before.
        mb.Add(MB.Box(new Vector3(2.2f, 2.4f, 0.1f), Palette.Fence, 0.03f, 1), new Vector3(0, 1.2f, 2.52f));
        mb.Add(MB.Box(new Vector3(1.9f, 2.1f, 0.1f), Palette.BarnRed), new Vector3(0, 1.15f, 2.56f));
        // At 42 degrees a 2.7 m brace covers about 2.0 up and 1.8 across, nearly corner to corner
        // on the 1.9 x 2.1 panel.
        foreach (var a in new[] { 42f, -42f }) mb.Add(MB.Box(new Vector3(0.14f, 2.7f, 0.06f), Palette.Fence), new Vector3(0, 1.15f, 2.61f), new Vector3(0, 0, a));
        mb.Add(MB.Box(new Vector3(0.9f, 0.7f, 0.1f), Palette.Fence, 0.03f, 1), new Vector3(0, 3.8f, 2.52f));
        mb.Add(MB.Box(new Vector3(0.7f, 0.5f, 0.1f), Palette.WoodDark), new Vector3(0, 3.8f, 2.55f));
        return mb.Build();
    }

    public static MeshData ZoneRing()
    {
        // Flattening must come before the lift. The tube's half height becomes 0.07 x 0.4 = 0.028,
        // so a lift of 0.03 clears the ground by 0.002; scaling afterwards would shrink the lift
        // to 0.012 and bury the lower part.
        var ring = MB.Transformed(MB.Torus(1.0f, 0.07f, Palette.Highlight, 24, 5), Matrix4x4.CreateScale(1, 0.4f, 1));
        return MB.Transformed(ring, Matrix4x4.CreateTranslation(0, 0.03f, 0));
    }

    public static MeshData ZoneSign()
    {
        var mb = new MeshBuilder();
        // A green buy mat under the floating price panel: a darker rim round a lighter face.
        mb.Add(MB.Box(new Vector3(1.3f, 0.06f, 0.85f), Palette.MoneyDark, 0.03f, 1), new Vector3(0, 0.03f, 0));
        // The face ends at 0.075, 0.015 above the rim's top, and is 0.16 smaller both ways,
        // leaving a 0.08 border.
        mb.Add(MB.Box(new Vector3(1.14f, 0.02f, 0.69f), Palette.Money, 0.01f, 1), new Vector3(0, 0.065f, 0));
        return mb.Build();
    }

    /// <summary>
    /// The feet reach 0.12 and the body starts at 0.10, so they join. The hay's top at 0.52 shows
    /// 0.02 above the body.
    /// </summary>
    public static MeshData Trough()
    {
        var mb = new MeshBuilder();
        mb.Add(Plank(new Vector3(1.4f, 0.4f, 0.5f), Palette.Wood), new Vector3(0, 0.3f, 0));
        mb.Add(MB.Box(new Vector3(1.25f, 0.04f, 0.36f), Palette.Hay), new Vector3(0, 0.5f, 0));
        foreach (var x in new[] { -0.6f, 0.6f }) mb.Add(MB.Box(new Vector3(0.1f, 0.12f, 0.5f), Palette.WoodDark), new Vector3(x, 0.06f, 0));
        return mb.Build();
    }

    public static MeshData Dumpster()
    {
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(1.4f, 0.9f, 1.0f), new Rgba(80, 150, 110), 0.1f, 1), new Vector3(0, 0.5f, 0));
        mb.Add(MB.Box(new Vector3(1.5f, 0.08f, 1.1f), new Rgba(60, 120, 90), 0.03f, 1), new Vector3(0, 0.98f, -0.05f), new Vector3(-12, 0, 0));
        // Turned 90 degrees about Z, the cylinders lie along X and read as wheels.
        foreach (var x in new[] { -0.55f, 0.55f }) mb.Add(MB.Cylinder(0.09f, 0.08f, 8, Palette.Ink), new Vector3(x, 0, 0.4f), new Vector3(0, 0, 90));
        return mb.Build();
    }

    public static MeshData Egg()
    {
        // The profile pairs radius with height and begins and ends at radius 0, which closes the
        // shell at both ends. The egg is widest, 0.27, at height 0.22.
        var egg = MB.Lathe(new[] { new Vector2(0, 0), new Vector2(0.2f, 0.05f), new Vector2(0.27f, 0.22f), new Vector2(0.22f, 0.48f), new Vector2(0.1f, 0.6f), new Vector2(0, 0.63f) }, 10, new Rgba(250, 240, 214), 80f);
        var mb = new MeshBuilder().Add(egg);
        var rand = new ShapeRandom("egg");
        for (var i = 0; i < 5; i++)
        {
            var a = rand.Range(0, MathF.Tau);
            var y = rand.Range(0.12f, 0.45f);
            // A point 1 m from the axis, well outside the shell, at the same height as the point
            // on the axis passed next. The patch is taken from the bare egg and not from mb, so
            // overlapping spots do not build on each other.
            var origin = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1f + new Vector3(0, y, 0);
            mb.Add(MB.Patch(egg, origin, new Vector3(0, y, 0), new Vector2(0.1f, 0.08f), 0.02f, Palette.Cyan, 0, 6));
        }
        return mb.Build();
    }
}
