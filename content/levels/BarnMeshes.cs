using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Levels;

/*
 * The stable barn to the level's size: the shell (floor, the north wall and both gable ends with a
 * wide door on the aisle) and the cover (the south wall facing the camera, the roof and its
 * gables), which fades away while the player is inside. X is the barn's length, the aisle runs
 * along it at z = 0, the doors are in the ends at ±x. Sizes in metres.
 */
public static class BarnMeshes
{
    public const float WallHeight = 3.2f;
    public const float WallThickness = 0.25f;
    public const float RoofRise = 2.4f;
    public const float DoorWidth = 4f;
    public const float DoorHeight = 2.7f;

    private static readonly Rgba _floor = new(222, 196, 140);
    private static readonly Rgba _trim = Palette.Fence;

    public static string ShellId(ModelLibrary library, Vector2 size) => Ensure(library, $"level.barn.shell.{size.X:0}x{size.Y:0}", () => Shell(size));
    public static string CoverId(ModelLibrary library, Vector2 size) => Ensure(library, $"level.barn.cover.{size.X:0}x{size.Y:0}", () => Cover(size));

    private static string Ensure(ModelLibrary library, string id, Func<MeshData> build)
    {
        if (library.Contains(id)) return id;
        var def = new ModelDefinition { Id = id };
        def.AddPart("main", -1, Vector3.Zero, build());
        library.Add(def);
        return id;
    }

    public static MeshData Shell(Vector2 size)
    {
        float hx = size.X / 2, hz = size.Y / 2, t = WallThickness, h = WallHeight;
        var mb = new MeshBuilder();
        mb.Add(MB.Box(new Vector3(size.X - t, 0.04f, size.Y - t), _floor), new Vector3(0, 0.02f, 0));
        // Straw scattered along the aisle.
        for (var i = 0; i < 9; i++)
        {
            var x = (i - 4) * size.X / 10f + (i % 3 - 1) * 0.4f;
            mb.Add(MB.Ellipsoid(new Vector3(0.5f, 0.05f, 0.3f), Palette.Hay, 8, 3), new Vector3(x, 0.05f, (i % 2 == 0 ? 0.6f : -0.8f)), new Vector3(0, i * 37f, 0));
        }
        mb.Add(Wall(new Vector3(size.X, h, t)), new Vector3(0, h / 2, hz - t / 2));
        foreach (var side in new[] { -1f, 1f })
        {
            // An end wall: two pieces beside the door and a lintel over it.
            var piece = (size.Y - DoorWidth) / 2;
            foreach (var s in new[] { -1f, 1f })
                mb.Add(Wall(new Vector3(t, h, piece)), new Vector3(side * (hx - t / 2), h / 2, s * (DoorWidth / 2 + piece / 2)));
            mb.Add(Wall(new Vector3(t, h - DoorHeight, DoorWidth)), new Vector3(side * (hx - t / 2), (h + DoorHeight) / 2, 0));
            // White trim round the door, the barn's friendly face.
            foreach (var s in new[] { -1f, 1f })
                mb.Add(MB.Box(new Vector3(t + 0.06f, DoorHeight, 0.18f), _trim, 0.03f, 1), new Vector3(side * (hx - t / 2), DoorHeight / 2, s * DoorWidth / 2));
            mb.Add(MB.Box(new Vector3(t + 0.06f, 0.18f, DoorWidth + 0.18f), _trim, 0.03f, 1), new Vector3(side * (hx - t / 2), DoorHeight, 0));
        }
        // Corner posts.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                mb.Add(MB.Box(new Vector3(0.32f, h + 0.05f, 0.32f), _trim, 0.05f, 1), new Vector3(sx * (hx - 0.1f), (h + 0.05f) / 2, sz * (hz - 0.1f)));
        return mb.Build();
    }

    public static MeshData Cover(Vector2 size)
    {
        float hx = size.X / 2, hz = size.Y / 2, t = WallThickness, h = WallHeight;
        var mb = new MeshBuilder();
        mb.Add(Wall(new Vector3(size.X, h, t)), new Vector3(0, h / 2, -hz + t / 2));
        // Windows with white frames along the south wall.
        var windows = Math.Max(1, (int)(size.X / 4f));
        for (var i = 0; i < windows; i++)
        {
            var x = (i - (windows - 1) / 2f) * size.X / windows;
            mb.Add(MB.Box(new Vector3(1.2f, 0.9f, 0.08f), _trim, 0.03f, 1), new Vector3(x, 1.9f, -hz - 0.02f));
            mb.Add(MB.Box(new Vector3(1.0f, 0.7f, 0.08f), new Rgba(120, 84, 60)), new Vector3(x, 1.9f, -hz - 0.05f));
        }
        // Gabled roof over the length, overhanging all round; its gables close the ends.
        const float overhang = 0.5f;
        var halfSpan = hz + overhang;
        var slope = MathF.Sqrt(halfSpan * halfSpan + RoofRise * RoofRise);
        var angle = MathF.Atan2(RoofRise, halfSpan) * 180f / MathF.PI;
        foreach (var s in new[] { -1f, 1f })
        {
            var panel = MB.Box(new Vector3(size.X + overhang * 2, 0.22f, slope), Palette.RoofRed, 0.05f, 1);
            mb.Add(panel, new Vector3(0, h + RoofRise / 2 + 0.05f, s * halfSpan / 2), new Vector3(s * angle, 0, 0));
        }
        mb.Add(MB.Box(new Vector3(size.X + overhang * 2 + 0.1f, 0.26f, 0.4f), Palette.WoodDark, 0.06f, 1), new Vector3(0, h + RoofRise + 0.12f, 0));
        var gable = new[] { new Vector2(-hz, 0), new Vector2(hz, 0), new Vector2(0, RoofRise) };
        foreach (var side in new[] { -1f, 1f })
        {
            var g = MB.Transformed(MB.Extrude(gable, t, Palette.BarnRed), Matrix4x4.CreateRotationY(MathF.PI / 2));
            mb.Add(g, new Vector3(side * (hx - t / 2), h, 0));
            mb.Add(MB.Box(new Vector3(0.1f, 0.9f, 0.9f), _trim, 0.03f, 1), new Vector3(side * (hx + 0.02f), h + 0.9f, 0));
            mb.Add(MB.Box(new Vector3(0.1f, 0.7f, 0.7f), Palette.WoodDark), new Vector3(side * (hx + 0.05f), h + 0.9f, 0));
        }
        return mb.Build();
    }

    private static MeshData Wall(Vector3 size) => MB.Box(size, Palette.BarnRed, 0.05f, 1);
}
