using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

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

    public static GameObject Horse(string name, string coatOrModel, Vector3 center, float radius, float phase, float speed, bool foal = false)
    {
        var go = new GameObject(name) { Layer = GameLayers.Horse };
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = coatOrModel.Contains('.') ? coatOrModel : ModelIds.HorseCoat(coatOrModel);
        r.BlobShadowRadius = foal ? 0.7f : 1.05f;
        go.AddComponent<Animator>();
        Walk(go, center, radius, phase, speed);
        return go;
    }

    public static GameObject Person(string name, string model, Vector3 center, float radius, float phase, float speed)
    {
        var go = new GameObject(name) { Layer = GameLayers.Character };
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
        pc.CullingMask = 1 << GameLayers.Horse;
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
        if (Tree?.List.HUD is not { } hud) return;
        Tree.List.SplashScreen?.HideImmediately();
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
