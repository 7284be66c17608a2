using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Host.Scenes;

/*
 * What the window shows until the game boots itself: the first ranch loaded from its level file,
 * horses of several coats grazing and walking in the paddock, the player and a few clients and
 * workers on the paths, a sparkling money bundle, the HUD over it all, and the game's camera
 * above and behind at a fixed yaw. The bench field reuses the same pieces, many times over.
 */
public static class DemoScene
{
    public const string Level = "ranch1";

    /// <summary>The off-screen texture the preview camera fills: a close look at one horse, as a UI portrait would be.</summary>
    public const string PreviewTarget = "demo.preview";

    public static readonly string[] Coats = { "bay", "palomino", "dappleGrey", "pinto", "chestnut", "white", "black", "golden", "lavender", "mystic" };

    /// <summary>Where the camera looks: the paddock and the crossroads beside it.</summary>
    public static readonly Vector3 Focus = new(9f, 0, -8.5f);

    public static void Build(World world, int extraHorses = 0, bool withInterface = true)
    {
        LoadRanch(world);
        var camera = GameCamera(Focus, distance: 21f);

        // The paddock fence runs x 8..22, z -15..-5; horses keep inside it.
        var first = Horse("Horse bay", "bay", new Vector3(12f, 0, -10f), radius: 2.2f, phase: 0f, speed: 1.5f);
        Horse("Horse palomino", "palomino", new Vector3(17f, 0, -9f), radius: 2.5f, phase: 2.1f, speed: 2.6f);
        Horse("Horse dapple", "dappleGrey", new Vector3(15f, 0, -12f), radius: 1.2f, phase: 4f, speed: 0.9f);
        var pinto = Horse("Horse pinto", "pinto", new Vector3(19.5f, 0, -7f), radius: 0f, phase: 1f, speed: 0f);
        pinto.GetComponent<ModelRenderer>()!.SetOverlay("dirt", 1f);
        pinto.Transform.Rotation = MathX.FromEuler(0, 215f, 0);
        Horse("Foal", ModelIds.FoalCoat("golden"), new Vector3(10f, 0, -7f), radius: 1.1f, phase: 3f, speed: 1.2f, foal: true);

        Person("Player", ModelIds.Player, new Vector3(3f, 0, -6f), radius: 2.5f, phase: 0.5f, speed: 2.2f);
        var clients = PersonModels.Clients;
        for (var i = 0; i < Math.Min(3, clients.Count); i++)
            Person("Client " + clients[i].Name, ModelIds.Client(clients[i].Name), new Vector3(-0.5f + i * 0.2f, 0, -2f - i * 2.5f), radius: 1.4f + i * 0.6f, phase: i * 2f, speed: 1.3f);
        var workers = PersonModels.Workers;
        if (workers.Count > 0) Person("Worker", ModelIds.Worker(workers[0].Name), new Vector3(-6f, 0, 2f), radius: 1.8f, phase: 1f, speed: 1.6f);

        Money(new Vector3(4.5f, 0, -10.5f));

        for (var i = 0; i < extraHorses; i++)
        {
            var cols = (int)MathF.Ceiling(MathF.Sqrt(extraHorses));
            var at = new Vector3((i % cols - cols / 2f) * 3.2f, 0, (i / cols) * 3.2f - 12f);
            Horse("Extra horse", Coats[i % Coats.Length], at, radius: 1f, phase: i * 0.7f, speed: 1.4f);
        }

        PreviewCamera(first);
        if (withInterface) Interface();
        _ = camera;
    }

    /// <summary>Registers the level files and loads the first ranch, making it the scene new objects go into.</summary>
    public static void LoadRanch(World world)
    {
        LevelCatalog.Register(world);
        var scene = world.Scenes.LoadScene(Level);
        if (scene == null) { Log.Error($"Demo : the level {Level} did not load; showing an empty field."); return; }
        world.Scenes.SetActiveScene(scene);
        Retile(world);
    }

    /*
     * The level stretches one 2 m ground or path tile over the whole ranch, which blows the tile's
     * grass tufts and pebbles up into big dark patches. Until the level builder tiles them itself,
     * the demo lays a smooth meadow under the ranch and the path tile out at about TileSize.
     */
    public const float TileSize = 3f;
    public const string MeadowModel = "demo.meadow";

    private static void Retile(World world)
    {
        var library = world.State<ModelLibrary>();
        foreach (var r in world.FindObjectsOfType<ModelRenderer>())
        {
            if (r.ModelId == "prop.ground" && r.Transform.LocalScale.X > 1.5f)
            {
                var size = new Vector2(r.Transform.LocalScale.X, r.Transform.LocalScale.Z) * 2f;
                var id = $"{MeadowModel}.{size.X:0}x{size.Y:0}";
                if (!library.Contains(id)) library.Add(Meadow(id, size));
                r.ModelId = id;
                r.Transform.LocalScale = Vector3.One;
                r.Static = true;
                continue;
            }
            if (r.ModelId != "prop.path") continue;
            var scale = r.Transform.LocalScale;
            var nx = Math.Max(1, (int)MathF.Round(scale.X * 2f / TileSize));
            var nz = Math.Max(1, (int)MathF.Round(scale.Z * 2f / TileSize));
            if (nx == 1 && nz == 1) continue;
            r.Visible = false;
            var tile = new Vector3(scale.X / nx, scale.Y, scale.Z / nz);
            for (var z = 0; z < nz; z++)
                for (var x = 0; x < nx; x++)
                {
                    var go = new GameObject(r.GameObject.Name + " tile") { Layer = r.GameObject.Layer };
                    go.Transform.SetParent(r.Transform.Parent, false);
                    go.Transform.LocalRotation = r.Transform.LocalRotation;
                    // Tiles are 2 m across at scale 1; step in the original's own axes.
                    var local = new Vector3((x - (nx - 1) / 2f) * tile.X * 2f, 0, (z - (nz - 1) / 2f) * tile.Z * 2f);
                    go.Transform.LocalPosition = r.Transform.LocalPosition + Vector3.Transform(local, r.Transform.LocalRotation);
                    go.Transform.LocalScale = tile;
                    var t = go.AddComponent<ModelRenderer>();
                    t.ModelId = r.ModelId;
                    t.Tint = r.Tint;
                    t.Static = true;
                    t.CastsBlobShadow = false;
                }
        }
    }

    /// <summary>The game's camera: 45° wide, looking down 52° toward +Z from behind and above <paramref name="target"/>.</summary>
    public static Camera GameCamera(Vector3 target, float distance)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 200f;
        cam.BackgroundColor = new Rgba(170, 216, 240);
        go.Transform.Rotation = MathX.FromEuler(52f, 0, 0);
        go.Transform.Position = target - go.Transform.Forward * distance;
        // A brain with no virtual camera keeps this pose and lays haptic shakes over it.
        go.AddComponent<CameraBrain>();
        return cam;
    }

    /// <summary>A flat field of grass in soft patches, white-based so the level's ground tint colours it.</summary>
    internal static ModelDefinition Meadow(string id, Vector2 size)
    {
        var m = new MeshData();
        var cells = new Vector2(MathF.Max(1, MathF.Round(size.X / 1.5f)), MathF.Max(1, MathF.Round(size.Y / 1.5f)));
        int cx = (int)cells.X, cz = (int)cells.Y;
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

    public static GameObject Horse(string name, string coatOrModel, Vector3 center, float radius, float phase, float speed, bool foal = false)
    {
        var go = new GameObject(name) { Layer = Layers.Horse };
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = coatOrModel.Contains('.') ? coatOrModel : ModelIds.HorseCoat(coatOrModel);
        r.BlobShadowRadius = foal ? 0.7f : 1.05f;
        go.AddComponent<Animator>();
        Walk(go, center, radius, phase, speed);
        return go;
    }

    public static GameObject Person(string name, string model, Vector3 center, float radius, float phase, float speed)
    {
        var go = new GameObject(name) { Layer = Layers.Character };
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = model;
        r.BlobShadowRadius = 0.45f;
        go.AddComponent<Animator>();
        Walk(go, center, radius, phase, speed);
        return go;
    }

    private static void Walk(GameObject go, Vector3 center, float radius, float phase, float speed)
    {
        var w = go.AddComponent<Wanderer>();
        w.Center = center;
        w.Radius = radius;
        w.Phase = phase;
        w.Speed = speed;
        go.Transform.Position = center + new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
    }

    /// <summary>A bobbing money bundle with gold sparkles rising from it.</summary>
    public static GameObject Money(Vector3 at)
    {
        var go = new GameObject("Money");
        go.Transform.Position = at + new Vector3(0, 0.2f, 0);
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = "prop.money";
        r.BlobShadowRadius = 0.45f;
        go.AddComponent<Bobber>();
        var sparkle = new GameObject("Sparkles");
        sparkle.Transform.Position = at + new Vector3(0, 0.5f, 0);
        var fx = sparkle.AddComponent<ParticleEffect>();
        fx.EffectId = "sparkle";
        fx.EmissionRate = 14f;
        fx.MaxParticles = 60;
        fx.StartSpeed = new FloatRange(0.6f, 1.4f);
        fx.StartSize = new FloatRange(0.12f, 0.24f);
        fx.StartLifetime = new FloatRange(0.8f, 1.4f);
        fx.StartColor = new ColorRange(new Rgba(255, 226, 110), new Rgba(255, 250, 200));
        fx.EndColor = new Rgba(255, 240, 160, 0);
        fx.EndSizeMultiplier = 0.4f;
        fx.Gravity = new Vector3(0, -0.6f, 0);
        fx.SpreadAngle = 35f;
        fx.ShapeRadius = 0.3f;
        return go;
    }

    // A portrait camera riding along with a horse, seeing only horses, into a texture.
    private static void PreviewCamera(GameObject horse)
    {
        var preview = new GameObject("Preview Camera");
        preview.Transform.SetParent(horse.Transform, false);
        preview.Transform.LocalPosition = new Vector3(2.4f, 2.3f, 3.2f);
        preview.Transform.LookAt(horse.Transform.TransformPoint(new Vector3(0, 1.3f, 0.5f)));
        var pc = preview.AddComponent<Camera>();
        pc.TargetTexture = PreviewTarget;
        pc.TargetWidth = 256;
        pc.TargetHeight = 256;
        pc.FieldOfView = 40f;
        pc.CullingMask = Layers.GetMask("Horse");
        pc.TransparentBackground = true;
    }

    // The game's screens, with the HUD up; the settings button opens the pause menu.
    private static void Interface()
    {
        var tree = MenuBuilder.BuildAll();
        tree.Root.AddComponent<DemoHud>().Tree = tree;
    }
}

/// <summary>Puts the demo's HUD up once the menus have woken, with a money figure that grows.</summary>
public sealed class DemoHud : Component
{
    public MenuTree? Tree;
    private int _money = 1250;
    private float _next;

    protected override void Start()
    {
        if (Tree?.List.hUD is not { } hud) return;
        Tree.List.splashScreen?.HideImmediately();
        hud.MoneySource = () => _money;
        hud.ShowImmediately();
    }

    protected override void Update()
    {
        if (Time.Time < _next) return;
        _next = Time.Time + 2f;
        _money += 35;
    }
}
