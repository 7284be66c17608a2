using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Levels;

/// <summary>Ground meshes made to a ranch's own size, so nothing on them is stretched.</summary>
public static class GroundMeshes
{
    /// <summary>The id of the meadow model for a ground of this size, registered on first use.</summary>
    public static string Meadow(ModelLibrary library, Vector2 size)
    {
        var id = $"ground.meadow.{size.X:0}x{size.Y:0}";
        if (!library.Contains(id)) library.Add(BuildMeadow(id, size));
        return id;
    }

    /// <summary>A flat field of grass in soft patches, white-based so the level's ground tint colours it.</summary>
    public static ModelDefinition BuildMeadow(string id, Vector2 size)
    {
        var m = new MeshData();
        int cx = (int)MathF.Max(1, MathF.Round(size.X / 1.5f)), cz = (int)MathF.Max(1, MathF.Round(size.Y / 1.5f));
        var light = new Rgba(255, 255, 255);
        var dark = new Rgba(214, 226, 206);
        for (var z = 0; z <= cz; z++)
            for (var x = 0; x <= cx; x++)
            {
                var p = new Vector3(x * size.X / cx - size.X / 2, 0, z * size.Y / cz - size.Y / 2);
                var n = 0.5f + 0.25f * MathF.Sin(p.X * 0.31f + p.Z * 0.17f) + 0.25f * MathF.Sin(p.Z * 0.43f - p.X * 0.11f);
                m.AddVertex(p, Vector3.UnitY, Rgba.Lerp(dark, light, n));
            }
        for (var z = 0; z < cz; z++)
            for (var x = 0; x < cx; x++)
            {
                int a = z * (cx + 1) + x, b = a + 1, c = a + cx + 1, d = c + 1;
                m.AddTriangle(a, d, b);
                m.AddTriangle(a, c, d);
            }
        var def = new ModelDefinition { Id = id };
        def.AddPart("body", -1, Vector3.Zero, m);
        return def;
    }

    /// <summary>The id of a farm's soil bed of this size, registered on first use.</summary>
    public static string Soil(ModelLibrary library, Vector2 size)
    {
        var id = $"ground.soil.{size.X:0.0}x{size.Y:0.0}";
        if (library.Contains(id)) return id;
        var mb = new MeshBuilder();
        mb.Add(MeshBuilder.Box(new Vector3(size.X, 0.12f, size.Y), new Rgba(150, 104, 70), 0.05f, 1), new Vector3(0, 0.03f, 0));
        // Furrows across the bed.
        var rows = Math.Max(1, (int)(size.Y / 0.8f));
        for (var i = 0; i < rows; i++)
            mb.Add(MeshBuilder.Box(new Vector3(size.X - 0.3f, 0.05f, 0.22f), new Rgba(126, 86, 58), 0.02f, 1), new Vector3(0, 0.1f, (i - (rows - 1) / 2f) * size.Y / rows));
        var def = new ModelDefinition { Id = id };
        def.AddPart("body", -1, Vector3.Zero, mb.Build());
        library.Add(def);
        return id;
    }

    /// <summary>A field not yet bought: flat, untilled, greyish earth with a few pebbles and no furrows.</summary>
    public static string FallowSoil(ModelLibrary library, Vector2 size)
    {
        var id = $"ground.fallow.{size.X:0.0}x{size.Y:0.0}";
        if (library.Contains(id)) return id;
        var mb = new MeshBuilder();
        mb.Add(MeshBuilder.Box(new Vector3(size.X, 0.08f, size.Y), new Rgba(164, 148, 128), 0.04f, 1), new Vector3(0, 0.01f, 0));
        // Pebbles on a fixed pattern, so every fallow field of a size looks the same.
        var count = Math.Max(3, (int)(size.X * size.Y / 2.5f));
        for (var i = 0; i < count; i++)
        {
            var x = ((i * 0.618f) % 1f - 0.5f) * (size.X - 0.4f);
            var z = ((i * 0.382f + 0.17f) % 1f - 0.5f) * (size.Y - 0.4f);
            mb.Add(MeshBuilder.Box(new Vector3(0.14f, 0.06f, 0.11f), new Rgba(138, 132, 126), 0.03f, 1), new Vector3(x, 0.07f, z));
        }
        var def = new ModelDefinition { Id = id };
        def.AddPart("body", -1, Vector3.Zero, mb.Build());
        library.Add(def);
        return id;
    }
}
