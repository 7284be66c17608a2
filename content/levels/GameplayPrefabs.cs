using System.Numerics;
using Hoofhaven.Content.Resources;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Content.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Levels;

/// <summary>Small pieces the level prefabs share.</summary>
internal static class PrefabKit
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, int layer = GameLayers.Environment)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static ModelRenderer Model(GameObject parent, string name, string modelId, Vector3 localPosition, bool isStatic = true, bool shadow = false)
    {
        var r = Child(parent, name, localPosition).AddComponent<ModelRenderer>();
        r.ModelId = modelId;
        r.Static = isStatic;
        r.CastsBlobShadow = shadow;
        return r;
    }

    /// <summary>A solid box the player walks round and navigation carves out.</summary>
    public static void Solid(GameObject parent, string name, Vector3 localCentre, Vector3 size)
    {
        var go = Child(parent, name, localCentre);
        go.AddComponent<BoxCollider>().Size = size;
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = size;
        obstacle.Carve = true;
    }

    /// <summary>Makes one fence panel (a "prop.fence" segment, 2 m along its X) as solid as a wall.</summary>
    public static void SolidFencePanel(GameObject panel)
    {
        var size = new Vector3(FenceLinePrefab.SegmentLength, 1f, 0.2f);
        var centre = new Vector3(0, 0.5f, 0);
        var box = panel.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var obstacle = panel.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = size;
        obstacle.Center = centre;
        obstacle.Carve = true;
    }

    /// <summary>
    /// A pose for a cut-scene camera: <paramref name="worldOffset"/> from the object's
    /// <paramref name="focus"/> (both in world axes, whatever way the object is turned), looking at it.
    /// </summary>
    public static Transform CameraTarget(GameObject parent, float yaw, Vector3 focus, Vector3 worldOffset)
    {
        var unturn = MathX.FromEuler(0, -yaw, 0);
        var t = Child(parent, "CameraTarget", focus + Vector3.Transform(worldOffset, unturn)).Transform;
        t.LocalRotation = unturn * MathX.LookRotation(-worldOffset);
        return t;
    }

    /// <summary>The price sign in front of a purchase zone; its panel turns to the camera.</summary>
    public static void PriceSign(Unlockable unlockable, GameObject parent, Vector3 localPosition)
    {
        var sign = UnlockablePriceSign.Build(unlockable, parent.Transform, localPosition);
        var panel = sign.Label?.Transform.Parent;
        if (panel == null) return;
        var facer = panel.GameObject.AddComponent<CameraFacer>();
        facer.FacingAxis = Hoofhaven.Game.Characters.Axis.ZNegative;
        facer.LockedAxes = AxisFlags.Z;
    }
}

/// <summary>A straight run of fence segments along its X axis: "length" in metres, solid.</summary>
public sealed class FenceLinePrefab : IPrefabBuilder, IFootprintPrefab
{
    private static readonly string[] _keys = { "length" };
    public const float SegmentLength = 2f;
    public string Id => "fence.line";
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public static int Segments(PlacedObject placed) => Math.Max(1, (int)MathF.Round(placed.GetFloat("length", 10f) / SegmentLength));

    public Vector2? Footprint(PlacedObject placed) => new Vector2(Segments(placed) * SegmentLength, 0.2f);

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        var n = Segments(placed);
        for (var i = 0; i < n; i++)
            PrefabKit.Model(go, "segment", "prop.fence", new Vector3((i - (n - 1) / 2f) * SegmentLength, 0, 0), shadow: false);
        PrefabKit.Solid(go, "Solid", new Vector3(0, 0.5f, 0), new Vector3(n * SegmentLength, 1f, 0.2f));
        return go;
    }
}

/*
 * Ground kept free and flat for features placed later (renting desks, activity areas): "size" is
 * the rectangle (x, z) and "for" the ids of the objects that will stand there. Builds an empty
 * marker; the level lint keeps solid scenery out of it and lets tutorials point at its ids.
 */
public sealed class ReservedAreaPrefab : IPrefabBuilder
{
    private static readonly string[] _keys = { "size", "for" };
    public const string PrefabId = "reserved";
    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed) => new(placed.Id);
}

/// <summary>A camera zone: "size" (x, z) on the ground, the camera "offset" on the rig and the rig's "pivot" angles inside it.</summary>
public sealed class CameraZonePrefab : IPrefabBuilder
{
    private static readonly string[] _keys = { "size", "offset", "pivot" };
    public const float Height = 6f;
    public string Id => "cameraZone";
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = Layers.IgnoreRaycast };
        var size = placed.GetVector2("size", new Vector2(10, 10));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, Height, size.Y);
        box.Center = new Vector3(0, Height / 2 - 1f, 0);
        box.IsTrigger = true;
        var zone = go.AddComponent<CameraOperatorZone>();
        zone.Col = box;
        zone.ZoneValues = new CameraValues(
            placed.GetVector3("offset", PlayerRigDefaults.Offset),
            placed.GetVector3("pivot", PlayerRigDefaults.Pivot));
        return go;
    }
}

/// <summary>The framing of the gameplay camera outside every zone.</summary>
public static class PlayerRigDefaults
{
    public const float FieldOfView = 45f;
    public static readonly Vector3 Offset = new(0, 0, -20f);
    public static readonly Vector3 Pivot = new(52f, 0, 0);
}

/*
 * The stable barn: shell and cover models to "size" (x, z), solid walls with a door in each end,
 * and floor triggers that fade the cover away while the player is inside or in a doorway. Its box stalls are
 * placed on their own ("box"), in the rows either side of the aisle.
 */
public sealed class StableBarnPrefab : IPrefabBuilder, IFootprintPrefab
{
    private static readonly string[] _keys = { "size" };
    public string Id => "stableBarn";
    /// <summary>How far (m) a door's roof zone reaches out of the barn, from the wall's inner face.</summary>
    public const float DoorZoneReach = 1.5f;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public static Vector2 Size(PlacedObject placed)
    {
        var s = placed.GetVector2("size", new Vector2(16, 12));
        return new Vector2(MathF.Max(8, s.X), MathF.Max(BarnMeshes.DoorWidth + 2, s.Y));
    }

    public Vector2? Footprint(PlacedObject placed) => Size(placed);

    public GameObject Build(PlacedObject placed)
    {
        var size = Size(placed);
        var library = World.Current.State<ModelLibrary>();
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        PrefabKit.Model(go, "Shell", BarnMeshes.ShellId(library, size), Vector3.Zero);
        var cover = PrefabKit.Model(go, "Roof", BarnMeshes.CoverId(library, size), Vector3.Zero, isStatic: false);

        float hx = size.X / 2, hz = size.Y / 2, t = BarnMeshes.WallThickness, h = BarnMeshes.WallHeight;
        PrefabKit.Solid(go, "WallNorth", new Vector3(0, h / 2, hz - t / 2), new Vector3(size.X, h, t));
        PrefabKit.Solid(go, "WallSouth", new Vector3(0, h / 2, -hz + t / 2), new Vector3(size.X, h, t));
        var piece = (size.Y - BarnMeshes.DoorWidth) / 2;
        foreach (var side in new[] { -1f, 1f })
            foreach (var s in new[] { -1f, 1f })
                PrefabKit.Solid(go, "WallEnd", new Vector3(side * (hx - t / 2), h / 2, s * (BarnMeshes.DoorWidth / 2 + piece / 2)), new Vector3(t, h, piece));

        foreach (var side in new[] { -1f, 1f })
        {
            var zone = PrefabKit.Child(go, side < 0 ? "RoofZoneWest" : "RoofZoneEast", new Vector3(side * hx / 2, 1f, 0), Layers.IgnoreRaycast);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(hx, 2f, size.Y - 2 * t);
            box.IsTrigger = true;
            zone.AddComponent<BarnRoofTogglerCollider>();
            // Out through the doorway, so the roof is already going as the player reaches the door.
            var door = PrefabKit.Child(go, side < 0 ? "RoofZoneDoorWest" : "RoofZoneDoorEast", new Vector3(side * (hx + DoorZoneReach / 2 - t), 1f, 0), Layers.IgnoreRaycast);
            var doorBox = door.AddComponent<BoxCollider>();
            doorBox.Size = new Vector3(DoorZoneReach, 2f, BarnMeshes.DoorWidth);
            doorBox.IsTrigger = true;
            door.AddComponent<BarnRoofTogglerCollider>();
        }
        go.AddComponent<BarnRoofToggler>().BarnRoof = cover.GameObject;
        go.SetActive(true);
        return go;
    }
}

/*
 * One box stall with its horse: the open-fronted stall (walls solid), the purchase zone and price
 * sign in the aisle in front of it, the stall-door zone that tells the horse it is home, and the
 * pose the camera flies to when it is bought. Settings: "horse" (its unique id), "number" (its
 * number on the ranch, for the price) and "firstState" (none, dirty, sad); the first ref is the
 * box bought before it. The stall opens towards its +Z.
 */
public sealed class HorseBoxPrefab : IPrefabBuilder, IFootprintPrefab, IReferencingPrefab
{
    public const string PrefabId = "box";
    private static readonly string[] _keys = { "horse", "number", "firstState" };
    private static readonly string[] _referenced = { PrefabId };
    public const float ZoneSeconds = 0.3f;
    public static readonly Vector3 ZoneAt = new(0, 0, 2.4f);
    public static readonly Vector3 CameraOffset = new(0, 5.5f, -4.6f);

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;
    public IReadOnlyCollection<string> ReferencedPrefabs => _referenced;
    public Vector2? Footprint(PlacedObject placed) => new Vector2(3, 3);

    public static BoxHorseFirstState FirstState(PlacedObject placed) =>
        Enum.TryParse<BoxHorseFirstState>(placed.GetString("firstState", "none"), ignoreCase: true, out var s) ? s : BoxHorseFirstState.None;

    public GameObject Build(PlacedObject placed)
    {
        var ranch = LevelBuildContext.Ranch;
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        PrefabKit.Model(go, "Stall", "prop.stall", Vector3.Zero);
        PrefabKit.Solid(go, "WallBack", new Vector3(0, 0.6f, -1.44f), new Vector3(3f, 1.2f, 0.15f));
        foreach (var side in new[] { -1f, 1f })
            PrefabKit.Solid(go, "WallSide", new Vector3(side * 1.44f, 0.6f, 0), new Vector3(0.15f, 1.2f, 2.9f));
        var spot = PrefabKit.Child(go, "HorseSpot", new Vector3(0, 0, -0.1f), GameLayers.Horse).Transform;

        var buy = Detector.CreateZone("BuyZone", go.Transform, ZoneAt + new Vector3(0, 0.5f, 0), new Vector3(2f, 2f, 1.6f));
        buy.TimeToDetectorComplete = ZoneSeconds;
        var door = Detector.CreateZone("DoorZone", go.Transform, new Vector3(0, 0.5f, 1.2f), new Vector3(2.4f, 2f, 1f));
        door.DetectingMode = DetectingMode.LayerMask;
        door.DetectorLayerMask = 1 << GameLayers.Horse;

        var box = go.AddComponent<HorseBox>();
        var number = placed.GetInt("number", 1);
        box.Data = new BoxData
        {
            UniqueId = placed.Id,
            Ranch = ranch,
            DependencyId = placed.Refs.Length > 0 ? placed.Refs[0] : "",
            Horse = HorseSpawners.Current?.Describe(placed.GetString("horse", placed.Id + "_horse"), ranch, number),
        };
        box.BuyDetector = buy;
        box.ReturnHorseToBoxTrigger = door;
        box.HorseSpot = spot;
        box.UnlockMoneyTarget = spot;
        box.FirstState = FirstState(placed);
        box.BuyAnimationCameraTarget = PrefabKit.CameraTarget(go, placed.Rotation, new Vector3(0, 0.8f, 0), CameraOffset);
        PrefabKit.PriceSign(box, go, ZoneAt + new Vector3(0, 0.02f, 0));
        HorseShopTrigger.Add(go, box);
        go.SetActive(true);
        return go;
    }
}

/*
 * A farm of the tuned layout (farms.json, named by "farm"): a soil bed with its crop spots, a low
 * fence open towards the camera, and — unless it is given on unlock — a purchase zone with its
 * price sign in the gap. "boxesNeeded" above 0 opens it once that many boxes are bought on its
 * ranch; the camera then flies over it for the unlock show.
 */
public sealed class FarmPrefab : IPrefabBuilder, IFootprintPrefab
{
    public const string PrefabId = "farm";
    private static readonly string[] _keys = { "farm", "boxesNeeded" };
    public const float Margin = 1f;
    public static readonly Vector3 CameraOffset = new(0, 9f, -8f);

    private sealed class CatalogSlot { public ResourceCatalog? Catalog; }

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    private static ResourceCatalog Catalog => World.Current.State<CatalogSlot>().Catalog ??= ResourceCatalog.LoadDefault();

    /// <summary>The field's size (x, z) for a tuned farm.</summary>
    public static Vector2 FieldSize(FarmTuning tuning)
    {
        var crops = Math.Max(1, tuning.Crops);
        var columns = Math.Clamp(tuning.Columns, 1, crops);
        var rows = (crops + columns - 1) / columns;
        var spacing = MathF.Max(ResourceCatalog.ZoneSize, tuning.Spacing);
        return new Vector2(columns * spacing, rows * spacing);
    }

    // The field sizes are plain data; reading them needs no world.
    private ResourceTuning? _tuning;

    public Vector2? Footprint(PlacedObject placed)
    {
        var id = placed.GetString("farm", "");
        var tuning = (_tuning ??= ResourceTuning.Load()).Farms.Find(f => f.UniqueId == id);
        return tuning == null ? null : FieldSize(tuning) + new Vector2(2 * Margin, 2 * Margin);
    }

    public GameObject Build(PlacedObject placed)
    {
        var catalog = Catalog;
        var id = placed.GetString("farm", "");
        var tuning = catalog.FarmTuning(id) ?? throw new InvalidOperationException($"no farm '{id}' in the farming tuning");
        var kind = catalog.Kind(tuning.Food) ?? throw new InvalidOperationException($"farm '{id}' grows unknown food '{tuning.Food}'");

        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        var field = FieldSize(tuning);
        var library = World.Current.State<ModelLibrary>();
        var bed = field + new Vector2(0.6f, 0.6f);
        var soil = PrefabKit.Model(go, "Soil", GroundMeshes.Soil(library, bed), Vector3.Zero);

        var crops = Math.Max(1, tuning.Crops);
        var columns = Math.Clamp(tuning.Columns, 1, crops);
        var rows = (crops + columns - 1) / columns;
        var spacing = MathF.Max(ResourceCatalog.ZoneSize, tuning.Spacing);
        for (var i = 0; i < crops; i++)
        {
            var spot = PrefabKit.Child(go, "crop" + i, new Vector3((i % columns - (columns - 1) / 2f) * spacing, 0, (i / columns - (rows - 1) / 2f) * spacing), Layers.Default);
            var meshes = PrefabKit.Child(spot, "meshes", Vector3.Zero, Layers.Default);
            spot.AddComponent<Crop>().MeshesContainer = meshes.Transform;
            spot.AddComponent<CropBounceScale>();
            spot.AddComponent<CropLook>();
            var zone = Detector.CreateZone("harvestZone", spot.Transform, new Vector3(0, 0.5f, 0), new Vector3(ResourceCatalog.ZoneSize, 2f, ResourceCatalog.ZoneSize));
            zone.TimeToDetectorComplete = ResourceCatalog.CropZoneSeconds;
        }
        var fences = Fence(go, field + new Vector2(2 * Margin, 2 * Margin));

        var farm = go.AddComponent<Farm>();
        farm.Resource = kind;
        var look = go.AddComponent<FarmLook>();
        look.Farm = farm;
        look.Soil = soil;
        look.BoughtSoilModel = soil.ModelId;
        look.LockedSoilModel = GroundMeshes.FallowSoil(library, bed);
        look.Fences = fences;
        look.LockSign = LockSign(go);
        farm.Data = new FarmData
        {
            UniqueId = tuning.UniqueId,
            Ranch = Enum.TryParse<Ranch>(tuning.Ranch, out var level) ? level : LevelBuildContext.Ranch,
            BaseBuyPrice = Math.Max(0, tuning.BuyPrice),
            BuyOnUnlock = tuning.BuyOnUnlock,
            UnlockableFlag = tuning.Unlockable,
        };
        farm.UnlockAnimationCameraTarget = PrefabKit.CameraTarget(go, placed.Rotation, Vector3.Zero, CameraOffset);
        if (!tuning.BuyOnUnlock)
        {
            var front = new Vector3(0, 0, -(field.Y / 2 + Margin + 0.9f));
            var buy = Detector.CreateZone("BuyZone", go.Transform, front + new Vector3(0, 0.5f, 0), new Vector3(2f, 2f, 1.6f));
            buy.TimeToDetectorComplete = HorseBoxPrefab.ZoneSeconds;
            farm.BuyDetector = buy;
            farm.UnlockMoneyTarget = go.Transform;
            PrefabKit.PriceSign(farm, go, front + new Vector3(0, 0.02f, 0));
        }
        var boxes = placed.GetInt("boxesNeeded", 0);
        if (boxes > 0)
        {
            var opener = go.AddComponent<HorseBoxCountUnlocker>();
            opener.Target = farm;
            opener.BoxesNeeded = boxes;
        }
        go.SetActive(true);
        return go;
    }

    public const float LockSignHeight = 1.5f;

    // A padlock in a bubble over the middle of the field, facing the camera.
    private static GameObject LockSign(GameObject farm)
    {
        var sign = new GameObject("LockSign");
        sign.Transform.SetParent(farm.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0, LockSignHeight, 0);
        var canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = new Vector2(150, 150);
        canvas.UnitsPerMetre = 100f;
        var bubble = UiBuilder.Fill(sign.Transform, "Bubble", Rgba.White, Hoofhaven.Game.Horses.HorseNeedSprites.Bubble);
        bubble.RaycastTarget = false;
        var icon = UiBuilder.Fill(bubble.Transform, "Lock", Rgba.White, LockIcon);
        icon.RaycastTarget = false;
        icon.RectTransform.SizeDelta = new Vector2(-40, -40);
        icon.RectTransform.AnchoredPosition = new Vector2(0, 8);
        return sign;
    }

    /// <summary>The padlock sprite over a field not yet bought.</summary>
    public const string LockIcon = "icon.lock";

    // A low fence round the field with a gap in the middle of the front (−z) side; solid as the ranch's walls.
    private static List<ModelRenderer> Fence(GameObject farm, Vector2 size)
    {
        var fences = new List<ModelRenderer>();
        var nx = Math.Max(2, (int)MathF.Round(size.X / FenceLinePrefab.SegmentLength));
        var nz = Math.Max(1, (int)MathF.Round(size.Y / FenceLinePrefab.SegmentLength));
        float hx = nx * FenceLinePrefab.SegmentLength / 2, hz = nz * FenceLinePrefab.SegmentLength / 2;
        for (var i = 0; i < nx; i++)
        {
            var x = -hx + (i + 0.5f) * FenceLinePrefab.SegmentLength;
            fences.Add(Panel(farm, new Vector3(x, 0, hz), 0));
            var gap = nx % 2 == 0 ? i == nx / 2 - 1 || i == nx / 2 : i == nx / 2;
            if (!gap) fences.Add(Panel(farm, new Vector3(x, 0, -hz), 0));
        }
        for (var i = 0; i < nz; i++)
        {
            var z = -hz + (i + 0.5f) * FenceLinePrefab.SegmentLength;
            foreach (var side in new[] { -1f, 1f }) fences.Add(Panel(farm, new Vector3(side * hx, 0, z), 90));
        }
        return fences;
    }

    private static ModelRenderer Panel(GameObject farm, Vector3 at, float yaw)
    {
        var model = PrefabKit.Model(farm, "fence", "prop.fence", at);
        model.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
        PrefabKit.SolidFencePanel(model.GameObject);
        return model;
    }
}

/// <summary>The dumpster, where a stack of food is thrown away.</summary>
public sealed class DumpsterPrefab : IPrefabBuilder, IFootprintPrefab
{
    public string Id => "dumpster";
    public IReadOnlyCollection<string> SettingKeys => Array.Empty<string>();
    public Vector2? Footprint(PlacedObject placed) => new Vector2(1.6f, 1f);

    public GameObject Build(PlacedObject placed)
    {
        var dumpster = ResourceCatalog.BuildDumpster(Vector3.Zero);
        dumpster.GameObject.Name = placed.Id;
        return dumpster.GameObject;
    }
}

/// <summary>A money pile (tip jar) of the level: its amount is kept in the ranch's record under the placement's id.</summary>
public sealed class MoneyPilePrefab : IPrefabBuilder
{
    public const float ZoneSize = 2.2f;
    public string Id => "moneyPile";
    public IReadOnlyCollection<string> SettingKeys => Array.Empty<string>();

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id);
        go.SetActive(false);
        var zone = Detector.CreateZone("PickupZone", go.Transform, new Vector3(0, 0.5f, 0), new Vector3(ZoneSize, 2f, ZoneSize));
        var pile = go.AddComponent<MoneyRewarder>();
        pile.Id = placed.Id;
        pile.Ranch = LevelBuildContext.Ranch;
        pile.PlayerDetector = zone;
        go.SetActive(true);
        return go;
    }
}
