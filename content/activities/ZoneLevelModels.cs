/*
 * Builds low-detail props from primitive shapes, in metres, with y = 0 as the ground. Each method
 * hands its own id and a build lambda to ActivityModels.Ensure and returns the string that comes
 * back, so a mesh is made only when Ensure runs the lambda. Boxes and spheres are placed by their
 * centre and cylinders by their base, which is why a 1 m post sits at y 0.5 but a cylinder on the
 * floor needs no offset.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Activities;

/// <summary>
/// The props that show an area's level: the styling stand's podium, mirror, dye shelf and hat rack,
/// the meditation mats, a barrier over a washing station not open yet, flower tubs and bunting.
/// </summary>
public static class ZoneLevelModels
{
    public const string PodiumId = "prop.stylingPodium", MirrorId = "prop.stylingMirror", DyeShelfId = "prop.dyeShelf",
        HatRackId = "prop.hatRack", MatId = "prop.meditationMat", BarrierId = "prop.stationBarrier",
        FlowersId = "prop.flowerTub", BuntingId = "prop.bunting";

    /// <summary>
    /// Shared palette: changing one colour shows in several props, as _woodDark does in the podium,
    /// mirror, hat rack and barrier.
    /// </summary>
    private static readonly Rgba _wood = new(204, 146, 82), _woodDark = new(150, 100, 60), _cream = new(250, 240, 222),
        _pink = new(244, 140, 184), _mint = new(120, 214, 180), _lilac = new(186, 150, 226), _sky = new(120, 190, 240),
        _sun = new(250, 214, 70), _coral = new(240, 110, 96), _glass = new(200, 230, 246), _leaf = new(92, 172, 80);

    /// <summary>A round pink-topped platform the styled horse stands on, 2.4 m across.</summary>
    public static string Podium() => ActivityModels.Ensure(PodiumId, () => new MB()
        .Add(MB.Cylinder(1.3f, 0.16f, 28, _woodDark))
        .Add(MB.Cylinder(1.2f, 0.05f, 28, _pink), new Vector3(0, 0.16f, 0))
        .Add(MB.Torus(1.2f, 0.05f, _cream, 28, 5), new Vector3(0, 0.2f, 0))
        .Build());

    /// <summary>A tall oval mirror on two feet, facing +Z.</summary>
    public static string Mirror() => ActivityModels.Ensure(MirrorId, () =>
    {
        var mb = new MB();
        // The ring lies flat when made, so it is narrowed along X first and then pitched 90
        // degrees about X. That turn leaves X alone, so the oval ends up narrow across and tall
        // upwards.
        var frame = MB.Transformed(MB.Torus(0.55f, 0.07f, _sun, 24, 6), Matrix4x4.CreateScale(0.75f, 1f, 1f));
        mb.Add(frame, new Vector3(0, 1.5f, 0), new Vector3(90, 0, 0));
        // Takes the same squeeze and turn as the frame to keep the ovals matched. Its 0.52 radius
        // passes the ring's inner edge (0.55 - 0.07 = 0.48), so no gap shows around the glass.
        mb.Add(MB.Transformed(MB.Disc(0.52f, 24, _glass), Matrix4x4.CreateScale(0.75f, 1f, 1f)), new Vector3(0, 1.5f, 0.01f), new Vector3(90, 0, 0));
        foreach (var x in new[] { -0.32f, 0.32f })
        {
            mb.Add(MB.Box(new Vector3(0.08f, 1.0f, 0.08f), _wood, 0.02f, 1), new Vector3(x, 0.5f, 0));
            mb.Add(MB.Box(new Vector3(0.12f, 0.08f, 0.5f), _woodDark, 0.02f, 1), new Vector3(x, 0.04f, 0));
        }
        return mb.Build();
    });

    /// <summary>A low shelf of colourful dye bottles.</summary>
    public static string DyeShelf() => ActivityModels.Ensure(DyeShelfId, () =>
    {
        var mb = new MB();
        mb.Add(MB.Box(new Vector3(1.3f, 0.7f, 0.45f), _cream, 0.05f, 2), new Vector3(0, 0.35f, 0));
        mb.Add(MB.Box(new Vector3(1.36f, 0.06f, 0.5f), _wood, 0.02f, 1), new Vector3(0, 0.72f, 0));
        // The number of colours sets the number of bottles, but the spacing is fixed: a seventh
        // would stand at x 0.74, beyond the board's edge at 0.68.
        var colors = new[] { _pink, _sky, _sun, _lilac, _mint, _coral };
        for (var i = 0; i < colors.Length; i++)
        {
            var x = -0.52f + i * 0.21f;
            // The board's top is at 0.72 + 0.03 = 0.75, where the bottle stands; its cap starts at
            // 0.75 + 0.22 = 0.97.
            mb.Add(MB.Cylinder(0.07f, 0.22f, 10, colors[i]), new Vector3(x, 0.75f, 0));
            mb.Add(MB.Cylinder(0.03f, 0.07f, 8, _cream), new Vector3(x, 0.97f, 0));
        }
        return mb.Build();
    });

    /// <summary>A coat stand hung with three hats.</summary>
    public static string HatRack() => ActivityModels.Ensure(HatRackId, () =>
    {
        var mb = new MB();
        mb.Add(MB.Cylinder(0.3f, 0.06f, 16, _woodDark));
        mb.Add(MB.Cylinder(0.05f, 1.9f, 10, _wood), new Vector3(0, 0.05f, 0));
        mb.Add(MB.Sphere(0.08f, _sun), new Vector3(0, 1.98f, 0));
        // A cowboy hat, a top hat and a party cone on the pegs.
        mb.Add(MB.Cylinder(0.3f, 0.03f, 18, _woodDark), new Vector3(0.22f, 1.55f, 0), new Vector3(0, 0, -12));
        // The crown repeats the brim's tilt and starts 0.02 m higher, inside the brim's 0.03 m
        // thickness, so the two stay joined; move or tilt them together.
        mb.Add(MB.Cylinder(0.14f, 0.16f, 14, _woodDark, 0.11f), new Vector3(0.22f, 1.57f, 0), new Vector3(0, 0, -12));
        mb.Add(MB.Cylinder(0.22f, 0.03f, 16, new Rgba(52, 46, 60)), new Vector3(-0.22f, 1.35f, 0), new Vector3(0, 0, 12));
        mb.Add(MB.Cylinder(0.13f, 0.28f, 14, new Rgba(52, 46, 60)), new Vector3(-0.22f, 1.37f, 0), new Vector3(0, 0, 12));
        mb.Add(MB.Cone(0.13f, 0.32f, 12, _lilac), new Vector3(0, 1.72f, 0.18f), new Vector3(15, 0, 0));
        return mb.Build();
    });

    /// <summary>A soft rounded mat to sit on, 2 × 1.3 m.</summary>
    public static string Mat() => ActivityModels.Ensure(MatId, () => new MB()
        .Add(MB.Box(new Vector3(1.3f, 0.06f, 2.0f), _lilac, 0.03f, 2), new Vector3(0, 0.03f, 0))
        .Add(MB.Box(new Vector3(1.0f, 0.02f, 1.7f), _cream, 0.01f, 1), new Vector3(0, 0.065f, 0))
        .Build());

    /// <summary>A striped barrier on two legs standing in front of a station that is not open yet.</summary>
    public static string Barrier() => ActivityModels.Ensure(BarrierId, () =>
    {
        var mb = new MB();
        // The step equals the box width, so the five boxes join into one bar from -0.9 to 0.9,
        // with coral at both ends.
        for (var i = 0; i < 5; i++)
            mb.Add(MB.Box(new Vector3(0.36f, 0.22f, 0.08f), i % 2 == 0 ? _coral : _cream, 0.02f, 1), new Vector3(-0.72f + i * 0.36f, 0.75f, 0));
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            // Two legs lean 12 degrees opposite ways and cross at y 0.45, which spreads the feet
            // about 0.09 m to the front and back.
            mb.Add(MB.Box(new Vector3(0.07f, 0.9f, 0.07f), _woodDark, 0.02f, 1), new Vector3(x, 0.45f, 0), new Vector3(12, 0, 0));
            mb.Add(MB.Box(new Vector3(0.07f, 0.9f, 0.07f), _woodDark, 0.02f, 1), new Vector3(x, 0.45f, 0), new Vector3(-12, 0, 0));
        }
        return mb.Build();
    });

    /// <summary>A wooden tub of round flowers.</summary>
    public static string Flowers() => ActivityModels.Ensure(FlowersId, () =>
    {
        var mb = new MB();
        mb.Add(MB.Cylinder(0.3f, 0.35f, 14, _wood, 0.36f));
        mb.Add(MB.Sphere(0.3f, _leaf, 10, 6), new Vector3(0, 0.42f, 0));
        var colors = new[] { _pink, _sun, _cream, _coral, _lilac };
        for (var i = 0; i < colors.Length; i++)
        {
            // Shares a full turn among the colours, 72 degrees apart for five, so adding a colour
            // closes up the ring by itself.
            var a = i * MathF.Tau / colors.Length;
            // Each centre is about 0.28 m from the middle of the 0.3 m leaf ball, so the flowers
            // sit half sunk in it rather than floating.
            mb.Add(MB.Sphere(0.1f, colors[i], 8, 5), new Vector3(MathF.Cos(a) * 0.2f, 0.62f, MathF.Sin(a) * 0.2f));
        }
        return mb.Build();
    });

    /// <summary>Two poles with a string of coloured flags between them, 4 m wide.</summary>
    public static string Bunting() => ActivityModels.Ensure(BuntingId, () =>
    {
        var mb = new MB();
        foreach (var x in new[] { -2f, 2f }) mb.Add(MB.Cylinder(0.05f, 2.6f, 8, _wood), new Vector3(x, 0, 0));
        // Ends at 2.5 and a middle at 2.2 give the string its sag; the flag heights below repeat
        // these numbers, so change both together.
        Span<Vector3> line = stackalloc Vector3[] { new(-2f, 2.5f, 0), new(0, 2.2f, 0), new(2f, 2.5f, 0) };
        Span<float> thin = stackalloc float[] { 0.012f, 0.012f, 0.012f };
        mb.Add(MB.Tube(line, thin, 3, _cream));
        var colors = new[] { _pink, _sky, _sun, _mint, _coral, _lilac, _pink, _sky, _sun };
        for (var i = 0; i < colors.Length; i++)
        {
            // Middle of the flag's equal share of the string, which keeps flags off the poles: the
            // first of nine has t = 1/18 and x of about -1.78.
            var t = (i + 0.5f) / colors.Length;
            var x = -2f + 4f * t;
            // A parabola through the string's three points, lowered 0.02 m: the middle flag (t =
            // 0.5) hangs at 2.18 and the first at about 2.42.
            var y = 2.2f + 0.3f * (2f * t - 1f) * (2f * t - 1f) - 0.02f;
            // Three sides make the cone read as a pennant, and the half turn about X points its
            // tip down.
            mb.Add(MB.Cone(0.12f, 0.3f, 3, colors[i]), new Vector3(x, y, 0), new Vector3(180, 0, 0));
        }
        return mb.Build();
    });
}
