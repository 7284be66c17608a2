/*
 * Builds the geometry of a horse's interchangeable pieces from primitive shapes, choosing the
 * recipe by a style string. The mane recipes ask HorseProportions.Crest for a point and a
 * direction at fractions along the neck, then push shapes out along that direction, with UpTo
 * turning upright cones and tufts to follow it. Ridge and Forelock add to the builder Mane passes
 * them, while Bow and Flower return finished meshes that the accessory methods place. Nothing is
 * kept between calls. Rotation vectors given to Add are in degrees, but Matrix4x4 rotations are in
 * radians.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Models;

/*
 * Meshes of the horse's changeable pieces, each in the space of the part that carries it:
 * manes along the neck crest (neck space), tails hanging back from the rump (tail space),
 * hats and horns sitting on top of the head (head space, origin between the ears).
 */
public static class HorseStyleParts
{
    /// <summary>
    /// Straight down in the carrying part's own space, not along the crest, so the ends of long
    /// locks hang instead of following the neck's curve.
    /// </summary>
    private static readonly Vector3 _down = -Vector3.UnitY;

    /// <summary>
    /// Styles match by exact, case-sensitive text. "defaultMane" has no case of its own: it reaches
    /// the default branch, as does any unknown name, so a misspelt style still gives a mane. Shapes
    /// in the repeating styles alternate hair with a shade at 0.88 to keep neighbours distinct.
    /// </summary>
    public static MeshData Mane(string style, HorseProportions pr, Rgba hair)
    {
        var mb = new MeshBuilder();
        var darker = ModelKit.Shade(hair, 0.88f);
        switch (style)
        {
            case "longMane":
                // Flowing locks falling down the right side of the neck, plus a forelock.
                for (var i = 0; i < 4; i++)
                {
                    // Four locks at 0.12, 0.38, 0.64 and 0.90 along the crest.
                    var t = 0.12f + i * 0.26f;
                    var (p, o) = pr.Crest(t);
                    var side = new Vector3(pr.NeckBase * 1.1f, 0, 0);
                    // Each lock starts slightly inside the crest so no gap shows at the root,
                    // arches over to +X, then drops 0.18 and 0.42. The sideways reach follows
                    // NeckBase, but the drop is fixed. The radii below pair with these four points
                    // one to one, so change both arrays together; the final 0 closes the lock to a
                    // point.
                    var path = new[] { p - o * 0.02f, p + side * 0.6f + o * 0.04f, p + side + _down * 0.18f, p + side * 1.05f + _down * 0.42f };
                    mb.Add(MB.Tube(path, new[] { 0.07f, 0.08f, 0.065f, 0.0f }, 6, i % 2 == 0 ? hair : darker));
                }
                Forelock(mb, pr, hair, 1.2f);
                break;
            case "miniBuns":
                Ridge(mb, pr, hair, 0.045f, 0.9f);
                for (var i = 0; i < 4; i++)
                {
                    var (p, o) = pr.Crest(0.1f + i * 0.25f);
                    mb.Add(MB.Sphere(0.085f, hair, 7, 4), p + o * 0.07f);
                    // Only buns 0 and 2 get a ring. It sits at 0.03 along o, under the bun's
                    // centre at 0.07, and is turned so its axis follows o.
                    if (i % 2 == 0) mb.Add(MB.Torus(0.06f, 0.018f, Palette.Pink, 8, 3), p + o * 0.03f, UpTo(o));
                }
                Forelock(mb, pr, hair, 0.8f);
                break;
            case "mohawk":
                for (var i = 0; i < 6; i++)
                {
                    var (p, o) = pr.Crest(0.02f + i * 0.19f);
                    // The sine makes the heights uneven but repeatable: 0.22 for i = 0, about 0.27
                    // for i = 1 and about 0.18 for i = 4.
                    var h = 0.22f + 0.05f * MathF.Sin(i * 1.3f);
                    // The scaling happens while the cone is still upright, so it makes a blade
                    // that is thin across the neck and long along it. After UpTo has turned the
                    // spike, the same factors would skew it.
                    var spike = MB.Transformed(MB.Cone(0.07f, h, 6, i % 2 == 0 ? hair : darker), Matrix4x4.CreateScale(0.55f, 1, 1.3f));
                    mb.Add(spike, p - o * 0.03f, UpTo(o));
                }
                break;
            case "braid":
                for (var i = 0; i < 8; i++)
                {
                    var (p, o) = pr.Crest(0.02f + i * 0.135f);
                    // Beads step 0.025 to alternate sides, which reads as plaiting without
                    // modelling any strands.
                    var wobble = new Vector3((i % 2 == 0 ? 1 : -1) * 0.025f, 0, 0);
                    mb.Add(MB.Ellipsoid(new Vector3(0.06f, 0.07f, 0.06f), i % 2 == 0 ? hair : darker, 6, 3), p + o * 0.02f + wobble);
                }
                Forelock(mb, pr, hair, 0.8f);
                break;
            case "punk":
                for (var i = 0; i < 7; i++)
                {
                    var (p, o) = pr.Crest(0.02f + i * 0.16f);
                    // Spikes lean alternately to +X and -X. The sum with o is longer than a unit
                    // vector, hence the Normalize that follows.
                    var lean = new Vector3((i % 2 == 0 ? 1 : -1) * 0.6f, 0, 0);
                    var dir = Vector3.Normalize(o + lean);
                    // The test reads the cone's own coordinates, before placement, so the pink
                    // starts at 0.12 of the 0.2 height whichever way the spike leans.
                    var spike = MB.Paint(MB.Cone(0.07f, 0.2f, 6, hair), (q, _, c) => q.Y > 0.12f ? Palette.Pink : c);
                    mb.Add(spike, p - o * 0.02f, UpTo(dir));
                }
                break;
            case "shortTail":
                // The cropped style: a short neat brush along the crest.
                Ridge(mb, pr, hair, 0.06f, 1.0f);
                break;
            default:
                // Soft tufts leaning back along the crest, and a forelock.
                for (var i = 0; i < 5; i++)
                {
                    var (p, o) = pr.Crest(0.05f + i * 0.22f);
                    var tuft = MB.Ellipsoid(new Vector3(0.07f, 0.14f, 0.1f), i % 2 == 0 ? hair : darker, 7, 4);
                    // Adding -0.6 in Z tips each tuft backwards from the crest direction.
                    mb.Add(tuft, p + o * 0.05f, UpTo(Vector3.Normalize(o + new Vector3(0, 0, -0.6f))));
                }
                Forelock(mb, pr, hair, 1f);
                break;
        }
        return mb.Build();
    }

    /// <summary>
    /// Lays one tube along the crest through five samples, from 0.02 to 1.0. Its centre is raised
    /// by only 0.4 of the radius times heightScale, so the lower part stays sunk in the neck:
    /// radius 0.06 at scale 1 lifts it 0.024.
    /// </summary>
    private static void Ridge(MeshBuilder mb, HorseProportions pr, Rgba hair, float radius, float heightScale)
    {
        var pts = new Vector3[5];
        var radii = new float[5];
        for (var i = 0; i < 5; i++)
        {
            var (p, o) = pr.Crest(0.02f + i * 0.245f);
            pts[i] = p + o * radius * 0.4f * heightScale;
            // The two end rings shrink to 60 percent, rounding the brush off instead of cutting it
            // square.
            radii[i] = i == 0 || i == 4 ? radius * 0.6f : radius;
        }
        mb.Add(MB.Tube(pts, radii, 6, hair));
    }

    /// <summary>
    /// Adds a lock that starts above HeadPivot and falls forward. Everything follows HeadScale;
    /// size further stretches only the last path point and the middle thickness, so the root stays
    /// put. At size 1.2 the middle radius is 0.084 times HeadScale, against 0.056 at 0.8.
    /// </summary>
    private static void Forelock(MeshBuilder mb, HorseProportions pr, Rgba hair, float size)
    {
        var s = pr.HeadScale;
        var top = pr.HeadPivot + new Vector3(0, 0.3f, 0.14f) * s;
        var path = new[] { top, top + new Vector3(0, 0.04f, 0.08f) * s, top + new Vector3(0, -0.05f, 0.16f) * s * size };
        mb.Add(MB.Tube(path, new[] { 0.06f * s, 0.07f * s * size, 0.0f }, 6, hair));
    }

    /// <summary>
    /// No scaling is applied at the end, so every length has to carry k itself: points through P,
    /// radii and primitive sizes by hand. A new measurement without k would look right at k = 1 and
    /// wrong on other sizes. Unknown styles and "defaultTail" take the default branch.
    /// </summary>
    public static MeshData Tail(string style, float k, Rgba hair)
    {
        var mb = new MeshBuilder();
        var darker = ModelKit.Shade(hair, 0.88f);
        // Points lie in the plane X = 0; negative Y hangs down and negative Z goes back from the
        // rump.
        Vector3 P(float y, float z) => new Vector3(0, y, z) * k;
        switch (style)
        {
            case "longTail":
                mb.Add(MB.Tube(new[] { P(0, 0.05f), P(-0.05f, -0.18f), P(-0.4f, -0.32f), P(-0.75f, -0.3f), P(-0.98f, -0.22f) },
                    new[] { 0.08f * k, 0.13f * k, 0.16f * k, 0.14f * k, 0.0f }, 8, hair));
                break;
            case "braid":
                for (var i = 0; i < 7; i++)
                {
                    // Runs from 0 to exactly 1 over the seven beads, while their size falls from
                    // 1.1 to 0.75 of the base.
                    var t = i / 6f;
                    var c = P(-0.05f - t * 0.62f, -0.1f - MathF.Sin(t * 1.4f) * 0.2f);
                    mb.Add(MB.Ellipsoid(new Vector3(0.07f, 0.08f, 0.07f) * k * (1.1f - t * 0.35f), i % 2 == 0 ? hair : darker, 6, 3),
                        c + new Vector3((i % 2 == 0 ? 1 : -1) * 0.02f * k, 0, 0));
                }
                // The last bead lies at about (-0.67, -0.30), so this flipped cone continues the
                // plait as its tassel. Moving the bead curve means moving this point too.
                mb.Add(MB.Cone(0.09f * k, 0.18f * k, 7, hair), P(-0.69f, -0.3f), new Vector3(180, 0, 0));
                break;
            case "punk":
                for (var i = 0; i < 6; i++)
                {
                    // Centres the fan: the angles run from -0.875 to 0.875 radians in steps of
                    // 0.35, with no spike exactly in the middle.
                    var a = (i - 2.5f) * 0.35f;
                    // Odd spikes dip by 0.05 and even ones by 0.3 before normalising, which gives
                    // two staggered rows from one shared root.
                    var dir = Vector3.Normalize(new Vector3(MathF.Sin(a) * 0.6f, -0.3f + 0.25f * (i % 2), -1f));
                    // The colour threshold carries k like the cone height, so the pink share stays
                    // the same at any scale.
                    var spike = MB.Paint(MB.Cone(0.07f * k, 0.32f * k, 6, hair), (q, _, c) => q.Y > 0.2f * k ? Palette.Pink : c);
                    mb.Add(spike, P(0, -0.04f), UpTo(dir));
                }
                break;
            case "shortTail":
                mb.Add(MB.Tube(new[] { P(0, 0.04f), P(-0.06f, -0.14f), P(-0.22f, -0.24f), P(-0.34f, -0.26f) },
                    new[] { 0.08f * k, 0.12f * k, 0.11f * k, 0.0f }, 8, hair));
                break;
            default:
                mb.Add(MB.Tube(new[] { P(0, 0.05f), P(-0.06f, -0.16f), P(-0.32f, -0.28f), P(-0.58f, -0.28f), P(-0.72f, -0.22f) },
                    new[] { 0.08f * k, 0.12f * k, 0.14f * k, 0.11f * k, 0.0f }, 8, hair));
                break;
        }
        return mb.Build();
    }

    /// <summary>
    /// Anything other than "flowers" produces bows, "none" included, so callers must skip "none"
    /// themselves. The three pieces sit at 0.15, 0.47 and 0.79 along the crest, and the 90 degree
    /// turn makes their +Z face look out to the +X side.
    /// </summary>
    public static MeshData ManeAccessory(string accessory, HorseProportions pr)
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 3; i++)
        {
            var (p, o) = pr.Crest(0.15f + i * 0.32f);
            var at = p + o * 0.1f + new Vector3(pr.NeckBase * 0.35f, 0, 0);
            var color = i % 2 == 0 ? Palette.Pink : new Rgba(246, 100, 130);
            mb.Add(accessory == "flowers" ? Flower(0.5f * pr.HeadScale, i) : Bow(0.8f * pr.HeadScale, color), at, new Vector3(0, 90, 0));
        }
        return mb.Build();
    }

    /// <summary>
    /// As with the mane, any value but "flowers" gives a bow. The 180 degree turn faces it
    /// backwards; the two flowers turn 150 and -150 degrees so that each also looks outwards on its
    /// own side.
    /// </summary>
    public static MeshData TailAccessory(string accessory, float k)
    {
        var mb = new MeshBuilder();
        if (accessory == "flowers")
        {
            mb.Add(Flower(0.5f * k, 0), new Vector3(0.06f, 0.05f, -0.12f) * k, new Vector3(0, 150, 0));
            mb.Add(Flower(0.45f * k, 1), new Vector3(-0.06f, 0.02f, -0.18f) * k, new Vector3(0, -150, 0));
        }
        else mb.Add(Bow(0.9f * k, Palette.Pink), new Vector3(0, 0.06f, -0.14f) * k, new Vector3(0, 180, 0));
        return mb.Build();
    }

    /// <summary>A ribbon bow facing +Z: two loops and a knot.</summary>
    public static MeshData Bow(float size, Rgba color)
    {
        var mb = new MeshBuilder();
        // The quarter turn, signed by side, points each cone's tip inwards to the knot and leaves
        // the wide end outside. Halving Z first flattens the loops.
        foreach (var side in new[] { -1f, 1f })
            mb.Add(MB.Transformed(MB.Cone(0.06f, 0.12f, 6, color), Matrix4x4.CreateScale(1, 1, 0.5f)), new Vector3(side * 0.12f, 0, 0) * size, new Vector3(0, 0, side * 90));
        mb.Add(MB.Sphere(0.045f, ModelKit.Shade(color, 0.85f), 6, 4));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(size));
    }

    /// <summary>A small five-petal flower facing +Z: one lobed outline with a button in the middle.</summary>
    public static MeshData Flower(float size, int variant)
    {
        Rgba petal = variant % 2 == 0 ? new(250, 250, 246) : new(250, 170, 210);
        var outline = new Vector2[10];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = i * MathF.Tau / outline.Length;
            // With ten points the angle times five is a multiple of half a turn, so the cosine
            // alternates between 1 and -1. The radius therefore switches between 0.12 and 0.02,
            // giving five petal tips and five notches. Changing the point count breaks this
            // sampling.
            var r = 0.07f + 0.05f * MathF.Cos(a * 5f);
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var mb = new MeshBuilder().Add(MB.Extrude(outline, 0.03f, petal));
        mb.Add(MB.Sphere(0.04f, Palette.Yellow, 5, 3), new Vector3(0, 0, 0.015f));
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(size * 1.6f));
    }

    /// <summary>
    /// Shapes are laid out at unit size and scaled once by s at the end, so measurements inside the
    /// cases must not include s. A name without a case, such as "none", adds no shapes.
    /// </summary>
    public static MeshData Hat(string hat, float s)
    {
        var mb = new MeshBuilder();
        switch (hat)
        {
            case "sunglasses":
                Rgba frame = new(246, 90, 150), lens = new(50, 46, 70);
                foreach (var side in new[] { -1f, 1f })
                {
                    // The cylinder stands upright until the 90 degree turn faces it forward, so
                    // the 0.75 squash in Z ends up as the height of the lens.
                    mb.Add(MB.Transformed(MB.Cylinder(0.075f, 0.03f, 8, lens), Matrix4x4.CreateScale(1.1f, 1, 0.75f)), new Vector3(side * 0.12f, -0.12f, 0.3f), new Vector3(90, 0, 0));
                    mb.Add(MB.Box(new Vector3(0.025f, 0.025f, 0.2f), frame), new Vector3(side * 0.215f, -0.09f, 0.2f));
                }
                mb.Add(MB.Box(new Vector3(0.42f, 0.03f, 0.03f), frame), new Vector3(0, -0.07f, 0.31f));
                break;
            case "crown":
                mb.Add(MB.Cylinder(0.15f, 0.1f, 8, Palette.Gold, 0.17f), Vector3.Zero);
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5;
                    var at = new Vector3(MathF.Cos(a) * 0.145f, 0.08f, MathF.Sin(a) * 0.145f);
                    mb.Add(MB.Cone(0.045f, 0.12f, 5, Palette.Gold), at);
                    // The jewel sits 0.13 above the cone's position, just over its 0.12 height.
                    // With five points the alternation meets itself: points 4 and 0 are both red.
                    mb.Add(MB.Sphere(0.025f, i % 2 == 0 ? Palette.Red : Palette.Cyan, 5, 3), at + new Vector3(0, 0.13f, 0));
                }
                break;
            case "devilHorns":
                foreach (var side in new[] { -1f, 1f })
                {
                    var path = new[] { new Vector3(side * 0.1f, -0.02f, 0.05f), new Vector3(side * 0.16f, 0.09f, 0.06f), new Vector3(side * 0.13f, 0.2f, 0.02f) };
                    mb.Add(MB.Tube(path, new[] { 0.05f, 0.035f, 0f }, 6, new Rgba(220, 54, 60)));
                }
                break;
            case "cowboyHat":
                {
                    Rgba felt = new(176, 116, 70);
                    mb.Add(MB.Transformed(MB.Cylinder(0.34f, 0.035f, 12, felt), Matrix4x4.CreateScale(1, 1, 0.85f)), new Vector3(0, 0.02f, 0));
                    mb.Add(MB.Box(new Vector3(0.26f, 0.18f, 0.24f), felt, 0.08f, 1), new Vector3(0, 0.13f, 0));
                    // Radius 0.14 exceeds the crown's half widths of 0.13 and 0.12, so the band
                    // shows around it.
                    mb.Add(MB.Cylinder(0.14f, 0.035f, 10, Palette.Ink), new Vector3(0, 0.05f, 0));
                    break;
                }
            case "topHat":
                mb.Add(MB.Cylinder(0.25f, 0.03f, 12, new Rgba(60, 54, 66)), Vector3.Zero);
                mb.Add(MB.Cylinder(0.14f, 0.3f, 12, new Rgba(60, 54, 66), 0.15f), new Vector3(0, 0.02f, 0));
                // The band is slightly wider than the 0.14 body; equal radii would make the
                // surfaces coincide and flicker.
                mb.Add(MB.Cylinder(0.145f, 0.05f, 12, Palette.Red), new Vector3(0, 0.04f, 0));
                break;
            case "vikingHat":
                mb.Add(MB.Ellipsoid(new Vector3(0.2f, 0.15f, 0.2f), Palette.Metal, 10, 6), new Vector3(0, 0.02f, 0));
                mb.Add(MB.Torus(0.19f, 0.025f, Palette.Gold, 12, 4), new Vector3(0, 0.02f, 0));
                foreach (var side in new[] { -1f, 1f })
                {
                    var path = new[] { new Vector3(side * 0.16f, 0.06f, 0), new Vector3(side * 0.28f, 0.12f, 0), new Vector3(side * 0.32f, 0.3f, 0) };
                    mb.Add(MB.Tube(path, new[] { 0.05f, 0.04f, 0f }, 6, new Rgba(246, 238, 220)));
                }
                break;
            case "witchHat":
                {
                    Rgba cloth = new(120, 70, 170);
                    mb.Add(MB.Cylinder(0.3f, 0.03f, 12, cloth), Vector3.Zero);
                    // The path drifts backwards as it rises, which bends the tip over.
                    var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0.2f, -0.02f), new Vector3(0, 0.36f, -0.08f), new Vector3(0, 0.46f, -0.2f) };
                    mb.Add(MB.Tube(path, new[] { 0.15f, 0.1f, 0.05f, 0f }, 8, cloth));
                    mb.Add(MB.Cylinder(0.155f, 0.05f, 10, Palette.Yellow, 0.145f), new Vector3(0, 0.02f, 0));
                    break;
                }
            case "pirateHat":
                {
                    Rgba cloth = new(56, 50, 62);
                    var outline = new Vector2[9];
                    for (var i = 0; i < 9; i++)
                    {
                        // Nine angles from 0 to half a turn trace the upper half of an ellipse,
                        // with the top at i = 4 being (0, 0.2). The straight lower edge comes from
                        // joining the last point to the first.
                        var a = MathF.PI * i / 8;
                        outline[i] = new Vector2(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.2f);
                    }
                    mb.Add(MB.Extrude(outline, 0.16f, cloth), Vector3.Zero);
                    mb.Add(MB.Transformed(MB.Cylinder(0.26f, 0.03f, 12, cloth), Matrix4x4.CreateScale(1, 1, 0.6f)), Vector3.Zero);
                    mb.Add(MB.Sphere(0.045f, Palette.Highlight, 6, 4), new Vector3(0, 0.1f, 0.085f));
                    mb.Add(MB.Box(new Vector3(0.6f, 0.02f, 0.02f), Palette.Gold), new Vector3(0, 0.03f, 0.085f));
                    break;
                }
            case "sharkHat":
                {
                    Rgba shark = new(120, 150, 184);
                    mb.Add(MB.Ellipsoid(new Vector3(0.24f, 0.14f, 0.3f), shark, 10, 5), new Vector3(0, 0.0f, 0.02f));
                    var fin = new[] { new Vector2(-0.12f, 0), new Vector2(0.1f, 0), new Vector2(-0.06f, 0.24f) };
                    mb.Add(MB.Extrude(fin, 0.05f, shark), new Vector3(0, 0.11f, -0.02f), new Vector3(0, 90, 0));
                    for (var i = 0; i < 5; i++)
                    {
                        // Angles of 36, 63, 90, 117 and 144 degrees spread the teeth evenly around
                        // the front, symmetric about the middle one. The half turn below points
                        // them down.
                        var a = MathF.PI * (0.2f + 0.15f * i);
                        mb.Add(MB.Cone(0.025f, 0.06f, 4, Palette.Highlight), new Vector3(MathF.Cos(a) * 0.2f, -0.06f, 0.12f + MathF.Sin(a) * 0.18f), new Vector3(180, 0, 0));
                    }
                    break;
                }
            case "jokerHat":
                {
                    Rgba[] colors = { Palette.Red, Palette.Purple, Palette.Yellow };
                    mb.Add(MB.Cylinder(0.17f, 0.07f, 10, Palette.Purple), Vector3.Zero);
                    for (var i = 0; i < 3; i++)
                    {
                        // The outer two prongs lean to the sides, while the middle one leans back
                        // and stands 0.06 taller.
                        var dir = new Vector3((i - 1) * 0.9f, 1f, (i == 1 ? -0.3f : 0f));
                        var tip = new Vector3(dir.X * 0.24f, 0.22f + (i == 1 ? 0.06f : 0f), dir.Z * 0.2f);
                        // The middle point is lifted 0.06 above the line to the tip so the prong
                        // arches. The tube ends at radius 0.015, not 0, and the 0.035 ball covers
                        // that end.
                        var path = new[] { new Vector3(dir.X * 0.05f, 0.05f, 0), tip * 0.6f + new Vector3(0, 0.06f, 0), tip };
                        mb.Add(MB.Tube(path, new[] { 0.08f, 0.05f, 0.015f }, 6, colors[i]));
                        mb.Add(MB.Sphere(0.035f, Palette.Gold, 6, 3), tip);
                    }
                    break;
                }
            case "jockeyCapPink":
                mb.Add(MB.Ellipsoid(new Vector3(0.2f, 0.13f, 0.22f), Palette.Pink, 10, 5), new Vector3(0, 0.0f, 0));
                mb.Add(MB.Box(new Vector3(0.26f, 0.03f, 0.16f), ModelKit.Shade(Palette.Pink, 0.9f), 0.012f, 1), new Vector3(0, -0.02f, 0.24f), new Vector3(-8, 0, 0));
                mb.Add(MB.Sphere(0.03f, Palette.Highlight, 6, 3), new Vector3(0, 0.13f, 0));
                break;
        }
        return MB.Transformed(mb.Build(), Matrix4x4.CreateScale(s));
    }

    /// <summary>A spiral-striped horn pointing up and forward.</summary>
    public static MeshData Horn(float s)
    {
        // Bands are 1/22, or about 0.045, high, and the X term slants them into a spiral look. At
        // X = 0, a height of 0.10 gives 2.2, cut to 2, even and gold; 0.15 gives 3.3, cut to 3,
        // odd and cream. Painting precedes the tilt because it needs Y to run along the horn.
        var horn = MB.Paint(MB.Cone(0.06f, 0.32f, 8, Palette.Gold), (p, _, _) => ((int)(p.Y * 22f + p.X * 10f) & 1) == 0 ? Palette.Gold : new Rgba(252, 240, 200));
        return MB.Transformed(horn, Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateScale(s));
    }

    /// <summary>
    /// Only the widths follow the body; heights and lengths are fixed. The side straps sit at 0.53
    /// of the width, just beyond the blanket's edge at 0.52, so they are not buried in it.
    /// </summary>
    public static MeshData Saddle(HorseProportions pr)
    {
        var w = pr.BodySize.X;
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(w * 1.04f, 0.05f, 0.62f), Palette.Red), new Vector3(0, 0.0f, 0));
        mb.Add(MB.Box(new Vector3(w * 0.74f, 0.12f, 0.52f), Palette.Leather, 0.05f, 1), new Vector3(0, 0.06f, 0));
        mb.Add(MB.Cylinder(0.04f, 0.12f, 6, ModelKit.Shade(Palette.Leather, 0.8f)), new Vector3(0, 0.1f, 0.22f));
        foreach (var side in new[] { -1f, 1f })
            mb.Add(MB.Box(new Vector3(0.03f, 0.36f, 0.06f), ModelKit.Shade(Palette.Leather, 0.8f)), new Vector3(side * w * 0.53f, -0.18f, 0));
        return mb.Build();
    }

    /// <summary>A right wing: feathered outline reaching out along +X and back along -Z.</summary>
    public static MeshData Wing(float scale, HorseCoat coat)
    {
        // The points must go round the perimeter in order, front edge first and then back along
        // the feathers, or the outline crosses itself.
        var outline = new List<Vector2> { new(0, 0.08f), new(0.25f, 0.22f), new(0.55f, 0.32f), new(0.8f, 0.34f) };
        // Feather tips along the trailing edge, from the tip back toward the body.
        for (var i = 0; i < 5; i++)
        {
            var t = i / 4f;
            // The five feathers start at x = 0.78 and step inwards by 0.175 to 0.08. Each adds two
            // points, the second 0.07 nearer the body, which makes the jagged edge.
            var x = 0.78f - t * 0.7f;
            outline.Add(new Vector2(x, 0.2f - 0.44f - t * 0.02f + (1 - t) * 0.22f));
            outline.Add(new Vector2(x - 0.07f, 0.12f - 0.44f * (1 - t * 0.3f) + (1 - t) * 0.24f));
        }
        outline.Add(new Vector2(0, -0.1f));
        var feathers = Rgba.Lerp(coat.Accent, Palette.Highlight, 0.5f);
        var wing = MB.Extrude(outline.ToArray(), 0.05f, feathers);
        // The height test uses outline coordinates, so it belongs before the turn. In the
        // transform below, the wing is laid flat first and then rolled by 0.35 radians, which
        // raises x = 0.8 by about 0.27; rolling first would only spin the outline in its own
        // plane.
        MB.Paint(wing, (p, _, c) => p.Y > 0.2f ? Rgba.Lerp(c, coat.Hair, 0.3f) : c);
        // Lie back along the body and lift the tip a little.
        return MB.Transformed(wing, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateScale(scale));
    }

    /// <summary>The turn that points +Y along <paramref name="dir"/>.</summary>
    internal static Quaternion UpTo(Vector3 dir) => MB.FromToRotation(Vector3.UnitY, Vector3.Normalize(dir));
}
