using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Host.Scenes;

/*
 * A stand-in scene until the game boots itself: a paddock on grass with a path, fences, crates,
 * trees and a few critters walking, under the game's usual camera. Laid out lopsided on purpose
 * (the red block stands at +X, the pond at +Z) so a screenshot shows the axes are the right way.
 */
public static class DemoScene
{
    public static readonly Rgba Honey = new(222, 170, 98);
    public static readonly Rgba Fence = new(246, 242, 232);
    public static readonly Rgba Path = new(232, 208, 160);
    public static readonly Rgba Barn = new(206, 70, 62);
    public static readonly Rgba Water = new(92, 170, 226);

    /// <summary>The off-screen texture the preview camera fills: a close look at one critter, as a UI portrait would be.</summary>
    public const string PreviewTarget = "demo.preview";

    public static void Build(World world, int extraCritters = 0)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 200f;
        cam.BackgroundColor = new Rgba(168, 214, 240);
        // Above and behind, looking down about 53° toward +Z.
        camera.Transform.Position = new Vector3(0, 15.5f, -11.5f);
        camera.Transform.Rotation = MathX.FromEuler(53f, 0, 0);

        Prop("Ground", PlaceholderModels.Ground, Vector3.Zero, Vector3.One, Rgba.White, blob: false, layer: Layers.Ground);
        Prop("Path", PlaceholderModels.Box, new Vector3(-1.5f, -0.08f, 2f), new Vector3(2.4f, 0.1f, 40f), Path, blob: false);
        Prop("Pond", PlaceholderModels.Box, new Vector3(1f, -0.07f, 10f), new Vector3(6f, 0.1f, 3.2f), Water, blob: false);
        Prop("Barn", PlaceholderModels.Box, new Vector3(8.5f, 0, 3f), new Vector3(4f, 3f, 5f), Barn);
        Prop("Barn Roof", PlaceholderModels.Box, new Vector3(8.5f, 3f, 3f), new Vector3(4.4f, 0.4f, 5.4f), Fence);

        // Paddock fence: posts and rails, all static, merged into a few meshes.
        var min = new Vector2(-7f, -2f);
        var max = new Vector2(4f, 7f);
        for (var x = min.X; x <= max.X + 0.01f; x += 1.5f)
        {
            Post(new Vector3(x, 0, min.Y));
            Post(new Vector3(x, 0, max.Y));
        }
        for (var z = min.Y + 1.5f; z < max.Y - 0.01f; z += 1.5f)
        {
            Post(new Vector3(min.X, 0, z));
            if (MathF.Abs(z - 2f) > 1f) Post(new Vector3(max.X, 0, z));
        }
        Rail(new Vector3((min.X + max.X) / 2, 0, min.Y), new Vector3(max.X - min.X, 0, 0));
        Rail(new Vector3((min.X + max.X) / 2, 0, max.Y), new Vector3(max.X - min.X, 0, 0));
        Rail(new Vector3(min.X, 0, (min.Y + max.Y) / 2), new Vector3(0, 0, max.Y - min.Y));

        // Crates by the barn; one bobs like something to pick up.
        Prop("Crate", PlaceholderModels.Box, new Vector3(5.6f, 0, -1.2f), new Vector3(0.9f, 0.9f, 0.9f), Honey, dynamic: true);
        Prop("Crate", PlaceholderModels.Box, new Vector3(6.5f, 0, -0.6f), new Vector3(0.9f, 0.9f, 0.9f), Honey, dynamic: true);
        Prop("Crate", PlaceholderModels.Box, new Vector3(6.0f, 0.9f, -0.9f), new Vector3(0.8f, 0.8f, 0.8f), Honey, dynamic: true);
        var prize = Prop("Prize", PlaceholderModels.Box, new Vector3(1.5f, 0.3f, -4f), new Vector3(0.6f, 0.6f, 0.6f), new Rgba(255, 204, 64), dynamic: true);
        prize.AddComponent<Bobber>();

        var rng = world.Random;
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var p = new Vector3(side * rng.Range(11f, 20f), 0, rng.Range(-8f, 24f));
            var s = rng.Range(0.8f, 1.3f);
            Prop("Tree", PlaceholderModels.Tree, p, new Vector3(s), Rgba.White, blobRadius: 1.1f);
        }
        Prop("Tree", PlaceholderModels.Tree, new Vector3(-5f, 0, 12f), Vector3.One, Rgba.White, blobRadius: 1.1f);
        Prop("Tree", PlaceholderModels.Tree, new Vector3(5.5f, 0, 14f), new Vector3(1.2f), Rgba.White, blobRadius: 1.1f);

        Rgba[] coats = { new(196, 120, 70), new(120, 78, 52), new(240, 234, 224), new(226, 186, 110) };
        var first = Critter(new Vector3(-1.5f, 0, 2.5f), 2.2f, 0f, coats[0]);
        for (var i = 1; i < 3; i++) Critter(new Vector3(-1.5f, 0, 2.5f), 2.2f + i * 0.9f, i * 2.1f, coats[i % coats.Length]);

        // A portrait camera riding along with the first critter, seeing only horses, into a texture.
        var preview = new GameObject("Preview Camera");
        preview.Transform.SetParent(first.Transform, false);
        preview.Transform.LocalPosition = new Vector3(2.6f, 2.4f, 2.2f);
        preview.Transform.LookAt(first.Transform.TransformPoint(new Vector3(0, 1.1f, 0.2f)));
        var pc = preview.AddComponent<Camera>();
        pc.TargetTexture = PreviewTarget;
        pc.TargetWidth = 256;
        pc.TargetHeight = 256;
        pc.FieldOfView = 40f;
        pc.CullingMask = Layers.GetMask("Horse");
        pc.TransparentBackground = true;
        for (var i = 0; i < extraCritters; i++)
        {
            var cols = (int)MathF.Ceiling(MathF.Sqrt(extraCritters));
            var center = new Vector3((i % cols - cols / 2f) * 3f, 0, (i / cols) * 3f - 4f);
            Critter(center, 1f, i * 0.7f, coats[i % coats.Length]);
        }
    }

    private static void Post(Vector3 at) =>
        Prop("Fence Post", PlaceholderModels.Box, at, new Vector3(0.22f, 1.1f, 0.22f), Fence, blob: false);

    private static void Rail(Vector3 center, Vector3 span)
    {
        var size = new Vector3(MathF.Max(span.X, 0.1f), 0.12f, MathF.Max(span.Z, 0.1f));
        Prop("Fence Rail", PlaceholderModels.Box, center + new Vector3(0, 0.45f, 0), size, Fence, blob: false);
        Prop("Fence Rail", PlaceholderModels.Box, center + new Vector3(0, 0.8f, 0), size, Fence, blob: false);
    }

    private static GameObject Critter(Vector3 center, float radius, float phase, Rgba coat)
    {
        var go = new GameObject("Critter") { Layer = Layers.Horse };
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = PlaceholderModels.Critter;
        r.BlobShadowRadius = 0.9f;
        r.SetPartColor("body", coat);
        foreach (var leg in PlaceholderModels.LegNames) r.SetPartColor(leg, coat);
        go.AddComponent<Animator>();
        var w = go.AddComponent<Wanderer>();
        w.Center = center;
        w.Radius = radius;
        w.Phase = phase;
        w.Speed = 1.2f + radius * 0.15f;
        return go;
    }

    private static GameObject Prop(string name, string model, Vector3 at, Vector3 scale, Rgba tint,
        bool blob = true, bool dynamic = false, float blobRadius = 0.6f, int layer = Layers.Environment)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = model;
        r.Tint = tint;
        r.Static = !dynamic;
        r.CastsBlobShadow = blob;
        r.BlobShadowRadius = blobRadius;
        return go;
    }
}
