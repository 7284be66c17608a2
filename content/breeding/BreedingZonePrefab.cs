using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Ads;

using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Breeding;

/*
 * The breeding zone as a level prefab, standing on its reserved ground ("breedingZone", 12 x 13 m, facing -Z where the player comes
 * from): a ring where a led horse is handed over, two breeding mats, a release pad, the breed
 * terminal, the stork on its nest post, the fenced foal paddock with its reroll pad, and the spot
 * where the egg lands. It opens once "horsesNeeded" boxes are bought; until then a sign says how
 * many. Local coordinates: x across, z from the paddock (back, -z) to the entrance (front, +z).
 */
public sealed class BreedingZonePrefab : IPrefabBuilder
{
    public const string PrefabId = "breedingZone";
    public const int DefaultHorsesNeeded = 8;
    public static readonly Vector2 Size = new(12f, 13f);
    private static readonly string[] _keys = { "horsesNeeded" };

    public static readonly Vector3 HorseZoneAt = new(0, 0, 4.2f), ReleaseAt = new(-4.4f, 0, 4.4f), TerminalAt = new(4.4f, 0, 4.4f);
    public static readonly Vector3 SpotLeft = new(-2.2f, 0, 1.4f), SpotRight = new(2.2f, 0, 1.4f), EggAt = new(0, 0, 0.6f);
    public static readonly Vector3 NestAt = new(-5.4f, 0, -6.0f), ShuffleAt = new(4.6f, 0, -0.2f), PaddockCentre = new(0, 0, -4f);
    public static readonly Vector2 PaddockSize = new(10f, 4f);

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        var zone = go.AddComponent<BreedingZone>();
        zone.Data = new HorseUnlockableData
        {
            UniqueId = placed.Id,
            Ranch = LevelBuildContext.Ranch,
            BaseHorsesNeededForUnlock = Math.Max(0, (int)placed.GetFloat("horsesNeeded", DefaultHorsesNeeded)),
            BaseBuyPrice = 0,
            BuyOnUnlock = true,
        };

        // Locked: a sign with the horses owned over the horses needed.
        var sign = PrefabKit.Child(go, "LockedSign", HorseZoneAt);
        PrefabKit.Model(sign, "Mat", ModelIds.ZoneSign, Vector3.Zero);
        zone.ConditionText = ZoneLabels.Add(sign.Transform, "0/" + ((HorseUnlockableData)zone.Data).HorsesNeededForUnlock);
        ZoneLabels.Add(sign.Transform, "Breeding", 3.0f);
        zone.HideOnBuy.Add(sign);

        var open = PrefabKit.Child(go, "Open", Vector3.Zero);
        zone.ShowOnBuy.Add(open);
        BuildOpen(zone, open);
        zone.UnlockAnimationCameraTarget = PrefabKit.CameraTarget(go, 0f, Vector3.Zero, new Vector3(0, 11f, -11f));
        zone.UnlockFX = Effect(go, "UnlockFx", "upgrade");
        // Woken complete, so the zone loads its saved state with its parts in place.
        go.SetActive(true);
        return go;
    }

    private static void BuildOpen(BreedingZone zone, GameObject open)
    {
        // The hand-over ring and the release pad.
        var ring = PrefabKit.Child(open, "HorseZone", HorseZoneAt);
        PrefabKit.Model(ring, "Ring", ModelIds.ZoneRing, Vector3.Zero).GameObject.Transform.LocalScale = new Vector3(1.4f, 1, 1.4f);
        zone.HorseDetector = Detector.CreateZone("HorseDetector", ring.Transform, new Vector3(0, 1f, 0), new Vector3(3f, 2f, 2.6f), "Horse");
        zone.HorseDetector.TimeToDetectorComplete = 0.2f;
        ZoneLabels.Add(ring.Transform, "Bring two horses");
        var release = PrefabKit.Child(open, "ReleaseZone", ReleaseAt);
        PrefabKit.Model(release, "Mat", ModelIds.ZoneSign, Vector3.Zero);
        zone.ReleaseDetector = StandStill(Detector.CreateZone("ReleaseDetector", release.Transform, new Vector3(0, 1f, 0), new Vector3(1.6f, 2f, 1.4f), "Player"));
        ZoneLabels.Add(release.Transform, "Send back");

        // The two mats the parents stand on, facing each other.
        zone.BreedSpots[0] = Spot(open, "BreedSpot0", SpotLeft, 90f);
        zone.BreedSpots[1] = Spot(open, "BreedSpot1", SpotRight, -90f);
        foreach (var s in zone.BreedSpots) PrefabKit.Model(s!.GameObject, "Mat", ModelIds.ZoneRing, Vector3.Zero);
        zone.BreedParticles = Effect(open, "BreedFx", "upgrade");
        zone.EggSpot = PrefabKit.Child(open, "EggSpot", EggAt).Transform;

        // The stork on its nest; it flies to over the egg's spot.
        var nest = PrefabKit.Child(open, "Nest", NestAt);
        PrefabKit.Model(nest, "Post", BreedingModels.Nest, Vector3.Zero);
        PrefabKit.Solid(nest, "Solid", new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f));
        var storkGo = PrefabKit.Child(open, "Stork", NestAt + new Vector3(0, 2.35f, 0));
        storkGo.Transform.LocalRotation = MathX.FromEuler(0, 90, 0);
        var storkModel = PrefabKit.Model(storkGo, "Model", BreedingModels.Stork, Vector3.Zero, isStatic: false, shadow: true);
        storkModel.GameObject.AddComponent<Animator>();
        var stork = storkGo.AddComponent<Stork>();
        stork.EggParent = PrefabKit.Child(storkGo, "EggParent", new Vector3(0, -0.55f, 0.25f)).Transform;
        zone.Stork = stork;
        // It takes off from the nest to a start in the cut-scene camera's view, so the flight is seen.
        zone.StorkStart = PrefabKit.Child(open, "StorkStart", new Vector3(-3f, 4.4f, -3.2f)).Transform;
        zone.StorkEnd = PrefabKit.Child(open, "StorkEnd", EggAt + new Vector3(0, 3.2f, 0)).Transform;
        // From the entrance side, so the nest, the flight and the paddock are in the picture behind the horses.
        zone.HorsesCameraTarget = PrefabKit.CameraTarget(open, 0f, new Vector3(0, 1.2f, -0.8f), new Vector3(0, 7f, 9.5f));

        // The breed terminal.
        var terminal = PrefabKit.Child(open, "BreedTerminal", TerminalAt);
        terminal.Transform.LocalRotation = MathX.FromEuler(0, 180, 0);
        var screen = PrefabKit.Model(terminal, "Model", BreedingModels.Terminal, Vector3.Zero, isStatic: false);
        screen.GameObject.AddComponent<Animator>();
        PrefabKit.Solid(terminal, "Solid", new Vector3(0, 0.6f, 0.1f), new Vector3(1f, 1.2f, 0.6f));
        StandStill(Detector.CreateZone("TerminalZone", terminal.Transform, new Vector3(0, 1f, 1.1f), new Vector3(1.6f, 2f, 1.2f), "Player"));
        var displayer = terminal.AddComponent<BreeddexDisplayer>();
        displayer.Screen = screen;
        ZoneLabels.Add(terminal.Transform, "Breeds", 2.6f);

        // The foal paddock, its reroll pad, and the spawner.
        BuildPaddock(open);
        var spawnerGo = PrefabKit.Child(open, "FoalSpawner", PaddockCentre);
        var spawner = spawnerGo.AddComponent<FoalSpawner>();
        spawner.FoalFactory = parent => BuildFoal(parent);
        var shuffle = PrefabKit.Child(open, "FoalShuffler", ShuffleAt);
        PrefabKit.Model(shuffle, "Mat", ModelIds.ZoneSign, Vector3.Zero);
        StandStill(Detector.CreateZone("ShuffleZone", shuffle.Transform, new Vector3(0, 1f, 0), new Vector3(1.4f, 2f, 1.2f), "Player"));
        shuffle.AddComponent<FoalShufflerButton>().Spawner = spawner;
        ZoneLabels.Add(shuffle.Transform, "New foals");

        zone.EggFactory = parent => BuildEgg(parent, spawner);
    }

    private static void BuildPaddock(GameObject open)
    {
        var paddock = PrefabKit.Child(open, "FoalPaddock", PaddockCentre);
        var area = PrefabKit.Child(paddock, "FoalArea", Vector3.Zero, GameLayers.FoalArea);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(PaddockSize.X - 0.6f, 0.1f, PaddockSize.Y - 0.6f);
        box.IsTrigger = true;
        // A patch of meadow on the first ranch; the snowy and the cloud ranch keep their own ground under the foals.
        if (LevelBuildContext.Ranch == Ranch.ranch1)
            PrefabKit.Model(paddock, "Straw", BreedingModels.Meadow, new Vector3(0, -0.08f, 0)).GameObject.Transform.LocalScale = new Vector3(1.1f, 1, 0.45f);
        var hx = PaddockSize.X / 2;
        var hz = PaddockSize.Y / 2;
        for (var x = -hx + 1; x < hx; x += 2)
        {
            // A gate in the middle of the front, towards the egg: new foals walk in through it.
            if (MathF.Abs(x) > 0.5f) Panel(paddock, new Vector3(x, 0, hz), 0f);
            Panel(paddock, new Vector3(x, 0, -hz), 0f);
        }
        for (var z = -hz + 1; z < hz; z += 2)
        {
            Panel(paddock, new Vector3(hx, 0, z), 90f);
            Panel(paddock, new Vector3(-hx, 0, z), 90f);
        }
    }

    private static void Panel(GameObject parent, Vector3 at, float yaw)
    {
        var panel = PrefabKit.Model(parent, "Fence", "prop.fence", at).GameObject;
        panel.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
        PrefabKit.SolidFencePanel(panel);
    }

    /// <summary>An egg with its timer, bar, ready marker, hatch zone and skip button.</summary>
    public static FoalEgg BuildEgg(Transform parent, FoalSpawner? spawner)
    {
        var world = parent.GameObject.World;
        world.Lifecycle.BeginBatch();
        try
        {
            var go = new GameObject("FoalEgg") { Layer = GameLayers.Environment };
            go.SetActive(false);
            go.Transform.SetParent(parent, false);
            var egg = go.AddComponent<FoalEgg>();
            var mesh = PrefabKit.Child(go, "Mesh", Vector3.Zero);
            var r = mesh.AddComponent<ModelRenderer>();
            r.ModelId = "prop.egg";
            r.CastsBlobShadow = true;
            mesh.Transform.LocalScale = new Vector3(1.5f);
            mesh.AddComponent<Animator>();
            egg.Mesh = mesh;
            egg.PlayerDetector = Detector.CreateZone("HatchZone", go.Transform, new Vector3(0, 1f, 0), new Vector3(1.8f, 2f, 1.8f), "Player");
            egg.PlayerDetector.TimeToDetectorComplete = 0.3f;
            egg.CameraTarget = PrefabKit.CameraTarget(go, 0f, new Vector3(0, 0.6f, 0), new Vector3(0, 3.6f, -5.5f));
            egg.Spawner = spawner;
            egg.FoalFactory = p => BuildFoal(p);

            var look = go.AddComponent<FoalEggLook>();
            look.Egg = egg;
            var canvasGo = PrefabKit.Child(go, "Timer", new Vector3(0, 1.7f, 0), Layers.Default);
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.WorldCanvasSize = new Vector2(260, 90);
            canvas.UnitsPerMetre = 100f;
            var panel = UiBuilder.Panel(canvasGo.Transform, "Panel", UiBuilder.Center, Vector2.Zero, new Vector2(240, 84), UiPalette.Pill, 24f);
            look.TimerText = UiBuilder.Label(panel.Transform, "Time", "00:00", LabelStyle.OverWorld, new Vector2(220, 40), UiBuilder.Top, new Vector2(0, -6));
            look.ProgressBar = UiBuilder.Bar(panel.Transform, "Bar", UiBuilder.Bottom, new Vector2(0, 10), new Vector2(200, 26), UiPalette.Buy);
            look.Canvas = canvasGo;

            var skipGo = PrefabKit.Child(go, "Skip", new Vector3(1.5f, 1.0f, 0), Layers.Default);
            var skipCanvas = skipGo.AddComponent<Canvas>();
            skipCanvas.RenderMode = CanvasRenderMode.WorldSpace;
            skipCanvas.WorldCanvasSize = new Vector2(200, 80);
            skipCanvas.UnitsPerMetre = 100f;
            UiBuilder.ChunkyButton(skipGo.Transform, "SkipButton", "Skip", ButtonRole.Buy, UiBuilder.Center, Vector2.Zero, new Vector2(180, 70));
            var rv = skipGo.AddComponent<BuyWithRVButton>();
            rv.Placement = "egg_skip";
            egg.RVButton = rv;
            skipGo.SetActive(false);

            var arrowGo = PrefabKit.Child(go, "Arrow", new Vector3(0, 2.5f, 0), Layers.Default);
            var arrowCanvas = arrowGo.AddComponent<Canvas>();
            arrowCanvas.RenderMode = CanvasRenderMode.WorldSpace;
            arrowCanvas.WorldCanvasSize = new Vector2(200, 70);
            arrowCanvas.UnitsPerMetre = 100f;
            var ready = UiBuilder.Label(arrowGo.Transform, "Ready", "Hatch me!", LabelStyle.OverWorld, new Vector2(200, 60), UiBuilder.Center, Vector2.Zero);
            ready.Color = UiPalette.Honey;
            look.Arrow = arrowGo.Transform;
            arrowGo.SetActive(false);
            go.SetActive(true);
            return egg;
        }
        finally { world.Lifecycle.EndBatch(); }
    }

    /// <summary>A foal: a walking agent, its mixed-look model, and the zone that tells it the player is near.</summary>
    public static Foal BuildFoal(Transform? parent)
    {
        var go = new GameObject("Foal") { Layer = GameLayers.Horse };
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 1.6f;
        agent.Radius = 0.3f;
        agent.Enabled = false;
        var foal = go.AddComponent<Foal>();
        var model = new GameObject("Model") { Layer = GameLayers.HorseMesh };
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<ModelRenderer>();
        renderer.ModelId = ModelIds.Foal;
        renderer.CastsBlobShadow = true;
        model.AddComponent<Animator>();
        var look = model.AddComponent<FoalLook>();
        look.Foal = foal;
        look.Renderer = renderer;
        foal.PlayerDetector = Detector.CreateZone("PlayerNear", go.Transform, new Vector3(0, 1f, 0), new Vector3(3f, 2f, 3f), "Player");
        go.SetActive(true);
        return foal;
    }

    /// <summary>Pads that open a menu or reroll complete only for a player who stops on them, never one walking past.</summary>
    public static Detector StandStill(Detector d)
    {
        d.TimeToDetectorComplete = StandSeconds;
        d.ResetTimerOnMove = true;
        return d;
    }

    public const float StandSeconds = 0.6f;

    private static Transform Spot(GameObject parent, string name, Vector3 at, float yaw)
    {
        var t = PrefabKit.Child(parent, name, at).Transform;
        t.LocalRotation = MathX.FromEuler(0, yaw, 0);
        return t;
    }

    private static ParticleEffect Effect(GameObject parent, string name, string effectId)
    {
        var fx = PrefabKit.Child(parent, name, new Vector3(0, 0.5f, 0)).AddComponent<ParticleEffect>();
        fx.EffectId = effectId;
        fx.PlayOnAwake = false;
        fx.Looping = false;
        return fx;
    }
}

/// <summary>The book stand ("bookStand"): standing at it opens the collection book; shown when the book is.</summary>
public sealed class BookStandPrefab : IPrefabBuilder
{
    private static readonly string[] _keys = Array.Empty<string>();
    public string Id => "bookStand";
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        var model = PrefabKit.Model(go, "Model", BreedingModels.BookStand, Vector3.Zero, isStatic: false, shadow: true);
        model.GameObject.AddComponent<Animator>();
        PrefabKit.Solid(go, "Solid", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.5f));
        BreedingZonePrefab.StandStill(Detector.CreateZone("BookZone", go.Transform, new Vector3(0, 1f, -1.0f), new Vector3(1.6f, 2f, 1.2f), "Player"));
        go.AddComponent<HorsedexDisplayerZone>().Allowed = static () => Hoofhaven.Game.Tuning.RemoteConfigsManager.ShowHorsedex;
        ZoneLabels.Add(go.Transform, "Horse book", 2.2f);
        return go;
    }
}
