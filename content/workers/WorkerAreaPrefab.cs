using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Workers;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Content.Workers;

/*
 * The worker area of a ranch (8 x 8 m): the control room of the ranch's hired workers, a row of
 * hay bales where idle workers rest, the ring where the player stands to open the hiring menu,
 * and, far under the ground, the little studio whose cameras draw the workers' portraits. It
 * opens at no price once enough boxes are bought (the ranch's own count in workers.json, else the
 * remote one).
 */
public sealed class WorkerAreaPrefab : IPrefabBuilder
{
    public const string PrefabId = "workerArea";
    public const int RestSpots = 7;
    public const float RestSpacing = 1.1f;
    public static readonly Vector3 ZoneAt = new(0, 0, -2.4f);
    public static readonly Vector3 ZoneSize = new(2.2f, 2f, 2.2f);
    public const float ZoneSeconds = 0.3f;
    public static readonly Vector3 CameraOffset = new(0, 7f, -8f);
    public const string Label = "Hire workers";

    private sealed class CatalogSlot { public WorkerCatalog? Catalog; }

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => Array.Empty<string>();

    private static WorkerCatalog Catalog => World.Current.State<CatalogSlot>().Catalog ??= WorkerCatalog.Load();

    public GameObject Build(PlacedObject placed)
    {
        var ranch = LevelBuildContext.Ranch;
        var catalog = Catalog;
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);

        var room = go.AddComponent<ControlRoom>();
        room.Ranch = ranch;
        var shown = PrefabKit.Child(go, "Opened", Vector3.Zero);
        for (var i = 0; i < RestSpots; i++)
        {
            var x = (i - (RestSpots - 1) / 2f) * RestSpacing;
            var spot = PrefabKit.Child(go, "RestSpot" + i, new Vector3(x, 0, 1.6f));
            // Resting workers face the camera.
            spot.Transform.LocalRotation = MathX.FromEuler(0, 180, 0);
            room.RestLocations.Add(spot.Transform);
            PrefabKit.Model(shown, "Bale", "prop.hay", new Vector3(x, 0, 2.3f)).Transform.LocalScale = new Vector3(0.7f);
        }
        var ring = PrefabKit.Model(shown, "Ring", ModelIds.ZoneRing, ZoneAt + new Vector3(0, 0.02f, 0));
        ZoneLabels.Add(ring.Transform, Label);

        var zone = Detector.CreateZone("MenuZone", go.Transform, ZoneAt + new Vector3(0, 0.5f, 0), ZoneSize);
        zone.TimeToDetectorComplete = ZoneSeconds;

        var studio = PortraitStudio.Build(go.Transform, catalog);
        var area = go.AddComponent<WorkerArea>();
        area.Data = new WorkerAreaUnlockData
        {
            UniqueId = placed.Id,
            Ranch = ranch,
            BuyOnUnlock = true,
            BaseBuyPrice = 0,
            OwnBoxesNeeded = catalog.OwnBoxesNeeded(ranch),
        };
        area.MenuDetector = zone;
        area.SpawnPoint = PrefabKit.Child(go, "SpawnPoint", new Vector3(0, 0, 0)).Transform;
        area.ShowOnUnlock.Add(shown);
        area.UnlockAnimationCameraTarget = PrefabKit.CameraTarget(go, placed.Rotation, Vector3.Zero, CameraOffset);
        var templates = new Dictionary<(WorkerType, string), GameObject>();
        area.Workers = catalog.For(ranch,
            (entry, type) =>
            {
                if (!templates.TryGetValue((type, entry.Look), out var t))
                    templates[(type, entry.Look)] = t = WorkerRig.Template(type, entry.Look, catalog.StackSize);
                return t;
            },
            studio.PortraitOf);
        go.SetActive(true);
        return go;
    }
}

/*
 * Portraits drawn from the worker models: one model and one camera per look, 500 m under the
 * ranch where nothing else is, each camera drawing into its own target. The cameras draw only
 * while the hiring menu is up, so the studio costs nothing the rest of the time.
 */
public sealed class PortraitStudio : Component
{
    public const float Depth = -500f;
    public const int Size = 256;
    public static readonly Vector3 CameraAt = new(0, 1.25f, 2.2f);
    public static readonly Vector3 LookAt = new(0, 0.95f, 0);

    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<string, string> _targets = new(StringComparer.Ordinal);
    private readonly List<RenderTarget> _made = new();
    private WorkerMenu? _menu;
    private bool _on = true;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The target the look's portrait is drawn into ("" for a look the studio does not hold).</summary>
    public string PortraitOf(string look) => _targets.TryGetValue(look, out var t) ? t : "";

    public static PortraitStudio Build(Transform parent, WorkerCatalog catalog)
    {
        var root = new GameObject("PortraitStudio") { Layer = GameLayers.Character };
        root.Transform.SetParent(parent, false);
        var studio = root.AddComponent<PortraitStudio>();
        var looks = catalog.Workers.Select(w => w.Look).Distinct().ToList();
        for (var i = 0; i < looks.Count; i++)
        {
            var booth = new GameObject("Booth." + looks[i]) { Layer = GameLayers.Character };
            booth.Transform.SetParent(root.Transform, false);
            booth.Transform.Position = new Vector3(parent.Position.X + i * 20f, Depth, parent.Position.Z);
            var model = new GameObject("Model") { Layer = GameLayers.Character };
            model.Transform.SetParent(booth.Transform, false);
            model.AddComponent<ModelRenderer>().ModelId = ModelIds.Worker(looks[i]);
            model.AddComponent<Hoofhaven.Engine.Animation.Animator>();

            var target = Hoofhaven.Game.Menus.RenderTextureFactory.GetNew(new RenderTargetDescription(Size, Size));
            studio._made.Add(target);
            var eye = new GameObject("Camera") { Layer = GameLayers.Character };
            eye.Transform.SetParent(booth.Transform, false);
            eye.Transform.LocalPosition = CameraAt;
            eye.Transform.LookAt(booth.Transform.TransformPoint(LookAt));
            var cam = eye.AddComponent<Camera>();
            cam.TargetTexture = target.Name;
            cam.TargetWidth = cam.TargetHeight = Size;
            cam.FieldOfView = 30f;
            cam.NearClip = 0.1f;
            cam.FarClip = 10f;
            cam.CullingMask = 1 << GameLayers.Character;
            cam.TransparentBackground = true;
            studio._cameras.Add(cam);
            studio._targets[looks[i]] = target.Name;
        }
        return studio;
    }

    protected override void LateUpdate()
    {
        _menu ??= MenuManager.Instance?.MenuList.WorkerMenu;
        var on = _menu != null && _menu.IsDisplayed;
        if (on == _on) return;
        _on = on;
        foreach (var cam in _cameras) cam.Enabled = on;
    }

    protected override void OnDestroy()
    {
        foreach (var t in _made) Hoofhaven.Game.Menus.RenderTextureFactory.Release(t);
        _made.Clear();
    }
}
