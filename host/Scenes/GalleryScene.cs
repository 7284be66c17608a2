using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Host.Scenes;

/// <summary>Every model in the library on a turntable in a grid, sized to the largest, for looking at models.</summary>
public static class GalleryScene
{
    public static void Build(World world, ModelLibrary library)
    {
        var models = library.Models.Where(m => m.Id != PlaceholderModels.Ground).OrderBy(m => m.Id, StringComparer.Ordinal).ToList();
        var spacing = 2.5f;
        var tallest = 0f;
        foreach (var m in models)
        {
            var (lo, hi) = Extent(m);
            spacing = MathF.Max(spacing, MathF.Max(hi.X - lo.X, hi.Z - lo.Z) * 1.4f);
            tallest = MathF.Max(tallest, hi.Y);
        }
        // The camera looks down at a slant, so tall models reach up-screen into the row behind.
        var rowSpacing = spacing + tallest * 0.8f;
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(models.Count)));
        var rows = Math.Max(1, (models.Count + cols - 1) / cols);
        for (var i = 0; i < models.Count; i++)
        {
            var go = new GameObject("Gallery " + models[i].Id);
            // First model top-left, reading order left to right; +Z is up-screen.
            go.Transform.Position = new Vector3((i % cols - (cols - 1) / 2f) * spacing, 0, ((rows - 1) / 2f - i / cols) * rowSpacing);
            var r = go.AddComponent<ModelRenderer>();
            r.ModelId = models[i].Id;
            r.BlobShadowRadius = spacing * 0.3f;
            go.AddComponent<Turntable>();
            var label = go.AddComponent<GalleryLabel>();
            label.Text = models[i].Id;
            label.Offset = new Vector3(0, 0, -spacing * 0.42f);
        }

        var ground = new GameObject("Gallery Floor") { Layer = Layers.Ground };
        var gr = ground.AddComponent<ModelRenderer>();
        gr.ModelId = PlaceholderModels.Ground;
        gr.CastsBlobShadow = false;
        gr.Static = true;
        gr.SetPartColor("body", new Rgba(226, 232, 222));
        ground.Transform.LocalScale = new Vector3(MathF.Max(1f, cols * spacing / 40f), 1, MathF.Max(1f, rows * rowSpacing / 40f));

        var camera = new GameObject("Gallery Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = new Rgba(200, 222, 236);
        // Far enough that the grid fits both ways at 16:9, plus the height of the tallest model.
        var tan = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var distance = MathF.Max(rows * rowSpacing * 0.5f / tan, cols * spacing * 0.5f / (tan * 16f / 9f)) * 1.05f + spacing * 0.5f;
        cam.FarClip = distance * 3f;
        camera.Transform.Rotation = MathX.FromEuler(50f, 0, 0);
        camera.Transform.Position = -camera.Transform.Forward * distance + new Vector3(0, 0.8f, 0);
    }

    private static (Vector3 Min, Vector3 Max) Extent(ModelDefinition m)
    {
        var rest = new Matrix4x4[m.Parts.Count];
        var pose = new PoseBuffer();
        pose.EnsureSize(m.Parts.Count);
        pose.ComputeModelMatrices(m, rest);
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        for (var i = 0; i < m.Parts.Count; i++)
            foreach (var p in m.Parts[i].Mesh.Positions)
            {
                var w = Vector3.Transform(p, rest[i]);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        return (min, max);
    }
}

/// <summary>A name the host writes under the object on screen.</summary>
public sealed class GalleryLabel : Engine.Scene.Component
{
    public string Text = "";
    public Vector3 Offset;
}
