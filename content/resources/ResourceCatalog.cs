/*
 * Turns the food and farm tuning into lookup tables, and builds farms and the dumpster as ready
 * scene objects. The constructor fills both tables once: foods become ResourceData with their
 * templates, farms are kept as tuned. BuildFarm then looks up the farm, follows its food to a kind
 * and lays out the crop spots; a farm with an unknown food is reported there, not at loading.
 * BuildDumpster is static and needs no tuning. Both builders keep their root inactive until
 * everything is attached and set, and activate it last.
 */
using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Resources;

/*
 * The food kinds as the game uses them, built from the tuning: per kind a carried-piece template
 * (model "food.<id>" and the kind's class), a growing-plant template ("crop.<id>"), and the empty
 * spot ("crop.harvested", one template for all). Also builds farms (a grid of crop spots, each with
 * a harvest zone) and the dumpster. Made per world; templates never wake.
 */
public sealed class ResourceCatalog
{
    /// <summary>
    /// Side of the square harvest zone in metres, and also the smallest spacing between crops, so
    /// that neighbouring zones never overlap.
    /// </summary>
    public const float ZoneSize = 1.2f;
    public const float CropZoneSeconds = 0.1f;
    public const float DumpsterZoneSeconds = 0.3f;

    /// <summary>
    /// Keys are compared ordinally, so ids are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, ResourceData> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FarmTuning> _farms = new(StringComparer.Ordinal);

    public ResourceTuning Tuning { get; }
    public IReadOnlyDictionary<string, ResourceData> Kinds => _kinds;

    /// <summary>
    /// Foods with an unknown id are logged and left out, and the rest still load. If an id occurs
    /// twice, in foods or in farms, the later entry replaces the earlier one.
    /// </summary>
    public ResourceCatalog(ResourceTuning tuning)
    {
        Tuning = tuning;
        var harvested = Template(ModelIds.CropHarvested);
        foreach (var food in tuning.Foods)
        {
            // Finds the enum value whose id equals the tuned one. With no match FirstOrDefault
            // gives the enum's zero value, which the next test relies on being None.
            var type = Enum.GetValues<Resource.EType>().FirstOrDefault(t => t != Resource.EType.None && ResourceKinds.IdOf(t) == food.Id);
            if (type == Resource.EType.None)
            {
                Log.Warning($"ResourceTuning : '{food.Id}' is not a food kind; skipped.");
                continue;
            }
            _kinds[food.Id] = new ResourceData
            {
                Id = food.Id,
                DisplayName = food.DisplayName,
                Sprite = food.Sprite,
                ResourceTemplate = PieceTemplate(type, food),
                HarvestedModel = harvested,
                UnharvestedModel = Template(ModelIds.Crop(food.Id)),
                RespawnTime = RespawnTime(food),
            };
        }
        foreach (var farm in tuning.Farms) _farms[farm.UniqueId] = farm;
    }

    public static ResourceCatalog LoadDefault() => new(ResourceTuning.Load());

    /// <summary>
    /// Gives null for an unknown id, including foods the constructor skipped, so callers must
    /// check.
    /// </summary>
    public ResourceData? Kind(string id) => _kinds.TryGetValue(id, out var k) ? k : null;
    public FarmTuning? FarmTuning(string uniqueId) => _farms.TryGetValue(uniqueId, out var f) ? f : null;

    /// <summary>
    /// Zero, negative and NaN times fail the first comparison, and infinity fails IsFinite; all of
    /// them are logged and replaced by the default.
    /// </summary>
    private static float RespawnTime(FoodTuning food)
    {
        if (food.RespawnTime > 0f && float.IsFinite(food.RespawnTime)) return food.RespawnTime;
        Log.Warning($"ResourceTuning : '{food.Id}' regrows in {food.RespawnTime} s; using {ResourceData.DefaultRespawnTime}.");
        return ResourceData.DefaultRespawnTime;
    }

    /// <summary>
    /// The model id doubles as the template's name. The blob shadow is turned off here, so this
    /// covers pieces, plants and the empty spot alike.
    /// </summary>
    private static GameObject Template(string modelId)
    {
        var go = GameObject.CreateTemplate(modelId);
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = modelId;
        r.CastsBlobShadow = false;
        return go;
    }

    private static Resource PieceTemplate(Resource.EType type, FoodTuning food)
    {
        var go = Template(ModelIds.Food(food.Id));
        // The class added depends on the food type and has to derive from Resource for the cast.
        // The caller has already ruled out None, hence the assertion that a class exists.
        var piece = (Resource)go.AddComponent(ResourceKinds.ClassOf(type)!);
        piece.HeightInStack = food.HeightInStack;
        return piece;
    }

    /// <summary>A farm of the tuned layout, centred on <paramref name="position"/>; none when its tuning or food is unknown.</summary>
    public Farm? BuildFarm(string uniqueId, Vector3 position, float yaw = 0f)
    {
        var tuning = FarmTuning(uniqueId);
        var kind = tuning == null ? null : Kind(tuning.Food);
        if (tuning == null || kind == null)
        {
            Log.Error($"ResourceCatalog : no farm '{uniqueId}' with a known food; not built.");
            return null;
        }
        var root = new GameObject(uniqueId);
        // Stays off until the crops, zones and farm data are in place. New setup belongs above the
        // SetActive(true) at the end.
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathX.FromEuler(new Vector3(0, yaw, 0));

        // At least one crop, settled before the columns: Clamp throws when its upper limit is
        // below its lower one, which zero crops would cause.
        var crops = Math.Max(1, tuning.Crops);
        var columns = Math.Clamp(tuning.Columns, 1, crops);
        // Division rounded up, so a partly filled last row counts: 10 crops in 4 columns give (10
        // + 3) / 4 = 3 rows.
        var rows = (crops + columns - 1) / columns;
        var spacing = MathF.Max(ZoneSize, tuning.Spacing);
        for (var i = 0; i < crops; i++)
        {
            var spot = new GameObject("crop" + i);
            spot.Transform.SetParent(root.Transform, false);
            // Centres the grid on the root. With 10 crops, 4 columns and a spacing of 1.5, crop 5
            // is in column 1, row 1: x = (1 - 1.5) x 1.5 = -0.75, z = 0. The 2f keeps halves for
            // even counts, while i / columns must stay a whole division. A short last row fills
            // from the -X side and is not centred.
            spot.Transform.LocalPosition = new Vector3((i % columns - (columns - 1) / 2f) * spacing, 0, (i / columns - (rows - 1) / 2f) * spacing);
            var meshes = new GameObject("meshes");
            meshes.Transform.SetParent(spot.Transform, false);
            spot.AddComponent<Crop>().MeshesContainer = meshes.Transform;
            spot.AddComponent<CropBounceScale>();
            spot.AddComponent<CropLook>();
            var zone = Detector.CreateZone("harvestZone", spot.Transform, new Vector3(0, 0.5f, 0), new Vector3(ZoneSize, 2f, ZoneSize));
            zone.TimeToDetectorComplete = CropZoneSeconds;
        }

        var farm = root.AddComponent<Farm>();
        farm.Resource = kind;
        // Bad tuning is softened rather than refused: an unreadable ranch name becomes ranch1 and
        // a negative price becomes 0.
        farm.Data = new FarmData
        {
            UniqueId = tuning.UniqueId,
            Ranch = Enum.TryParse<Ranch>(tuning.Ranch, out var level) ? level : Ranch.ranch1,
            BaseBuyPrice = Math.Max(0, tuning.BuyPrice),
            BuyOnUnlock = tuning.BuyOnUnlock,
            UnlockableFlag = tuning.Unlockable,
        };
        root.SetActive(true);
        return farm;
    }

    /// <summary>The dumpster: the bin model, a zone in front of it and the mouth the food flies into.</summary>
    public static Dumpster BuildDumpster(Vector3 position, float yaw = 0f)
    {
        var root = new GameObject("dumpster") { Layer = GameLayers.Environment };
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathX.FromEuler(new Vector3(0, yaw, 0));
        root.AddComponent<ModelRenderer>().ModelId = "prop.dumpster";
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.6f, 1.4f, 1f);
        body.Center = new Vector3(0, 0.7f, 0);
        // Walkers are routed round the bin, not into it.
        var obstacle = root.AddComponent<Hoofhaven.Engine.Navigation.NavObstacle>();
        // The obstacle copies the collider's size and centre, so walkers avoid the same box they
        // would bump into. Set the collider first.
        obstacle.Shape = Hoofhaven.Engine.Navigation.NavObstacleShape.Box;
        obstacle.Size = body.Size;
        obstacle.Center = body.Center;
        obstacle.Carve = true;
        // Covers z = 0.7 to 2.1, starting 0.2 in front of the collider's face at 0.5, so a player
        // can stand in it without touching the bin.
        var zone = Detector.CreateZone("dumpZone", root.Transform, new Vector3(0, 0.5f, 1.4f), new Vector3(1.8f, 2f, 1.4f));
        zone.TimeToDetectorComplete = DumpsterZoneSeconds;
        // Only a player who stops at the bin throws his stack away, not one walking past it with food.
        zone.ResetTimerOnMove = true;
        // Food flies to a point 1.3 above the ground, a child of the root so that it follows the
        // bin's position and turn.
        var mouth = new GameObject("dumpTarget");
        mouth.Transform.SetParent(root.Transform, false);
        mouth.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var dumpster = root.AddComponent<Dumpster>();
        dumpster.DumpTarget = mouth.Transform;
        root.SetActive(true);
        return dumpster;
    }
}
