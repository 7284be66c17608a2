using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Activities;

/// <summary>The activity areas' own props, built from the mesh kit and registered in the world's model library on first use.</summary>
public static class ActivityModels
{
    public const string BowId = "prop.bow", TargetId = "prop.target", RodeoGroundId = "prop.rodeoGround";

    private static readonly Rgba _wood = new(150, 98, 58), _string = new(246, 240, 228), _sand = new(226, 200, 152),
        _targetWhite = new(250, 246, 236), _targetRed = new(222, 70, 62), _targetGold = new(250, 200, 70);

    /// <summary>The id, after registering the model built by <paramref name="build"/> when the library lacks it.</summary>
    internal static string Ensure(string id, Func<MeshData> build)
    {
        var library = World.Current.State<ModelLibrary>();
        if (library.Contains(id)) return id;
        var def = new ModelDefinition { Id = id };
        def.AddPart("body", -1, Vector3.Zero, build());
        library.Add(def);
        return id;
    }

    /// <summary>A short bow held upright: a curved limb and its string, grip at the origin.</summary>
    public static string Bow() => Ensure(BowId, () =>
    {
        const int n = 9;
        Span<Vector3> arc = stackalloc Vector3[n];
        Span<float> radii = stackalloc float[n];
        for (var i = 0; i < n; i++)
        {
            var a = (i / (n - 1f) - 0.5f) * 2.2f;
            arc[i] = new Vector3(0, MathF.Sin(a) * 0.42f, (MathF.Cos(a) - 1f) * -0.42f + 0.05f);
            radii[i] = i is 0 or n - 1 ? 0.012f : 0.022f;
        }
        var mb = new MB().Add(MB.Tube(arc, radii, 5, _wood));
        Span<Vector3> line = stackalloc Vector3[] { arc[0], arc[n - 1] };
        Span<float> thin = stackalloc float[] { 0.005f, 0.005f };
        mb.Add(MB.Tube(line, thin, 3, _string));
        return mb.Build();
    });

    /// <summary>A round straw target on two legs, facing +Z, its centre 1.1 m up.</summary>
    public static string Target() => Ensure(TargetId, () =>
    {
        var mb = new MB();
        var rings = new[] { (0.55f, _targetWhite), (0.44f, _targetRed), (0.32f, _targetWhite), (0.2f, _targetRed), (0.09f, _targetGold) };
        for (var i = 0; i < rings.Length; i++)
        {
            var (r, c) = rings[i];
            // Upright, each ring a hair in front of the one behind.
            mb.Add(i == 0 ? MB.Cylinder(r, 0.12f, 20, c) : MB.Disc(r, 20, c), new Vector3(0, 1.1f, i == 0 ? -0.06f : 0.061f + i * 0.004f), new Vector3(90, 0, 0));
        }
        foreach (var side in new[] { -0.35f, 0.35f })
            mb.Add(MB.Box(new Vector3(0.07f, 1.2f, 0.07f), _wood, 0.01f, 1), new Vector3(side, 0.6f, -0.12f), new Vector3(-10, 0, 0));
        return mb.Build();
    });

    public const float PennantHeight = 3.1f;

    /// <summary>Two white lines across a lane of <paramref name="width"/> metres, lying on the sand.</summary>
    public static string SprintLines(float width) => Ensure($"prop.sprintLines.{width:0.0}", () =>
    {
        var mb = new MB();
        foreach (var z in new[] { -0.3f, 0.3f }) mb.Add(MB.Box(new Vector3(width * 0.9f, 0.01f, 0.16f), _string), new Vector3(0, 0.03f, z));
        return mb.Build();
    });

    /// <summary>A thin white pole, as tall as the pennant it carries at its top.</summary>
    public static string SprintPole() => Ensure("prop.sprintPole", () =>
        new MB().Add(MB.Cylinder(0.04f, PennantHeight + 0.15f, 6, _string)).Add(MB.Sphere(0.07f, _targetGold, 6, 4), new Vector3(0, PennantHeight + 0.17f, 0)).Build());

    /// <summary>A red pennant from its hinge at the origin, pointing along +Z.</summary>
    public static string SprintPennant() => Ensure("prop.sprintPennant", () =>
    {
        Span<Vector2> outline = stackalloc Vector2[] { new(0, 0), new(0, -0.4f), new(0.75f, -0.2f) };
        return new MB().Add(MB.Extrude(outline, 0.03f, _targetRed), Vector3.Zero, new Vector3(0, -90, 0)).Build();
    });

    /// <summary>The sand floor of the rodeo ring, <paramref name="radius"/> metres across from its middle.</summary>
    public static string RodeoGround(float radius) => Ensure($"{RodeoGroundId}.{radius:0.0}", () =>
        new MB().Add(MB.Disc(radius, 40, _sand), new Vector3(0, 0.015f, 0)).Build());
}
