using System.Numerics;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Levels;

/// <summary>Builds the objects of one prefab kind from their placement.</summary>
public interface IPrefabBuilder
{
    string Id { get; }
    /// <summary>Setting keys this prefab reads; the lint flags any other.</summary>
    IReadOnlyCollection<string> SettingKeys { get; }
    GameObject Build(PlacedObject placed);
}

/// <summary>A prefab that takes ground room: its footprint (x, z) before the placement's yaw and scale.</summary>
public interface IFootprintPrefab
{
    Vector2? Footprint(PlacedObject placed);
}

/// <summary>A prefab whose references (the placement's refs) must name objects of certain prefabs.</summary>
public interface IReferencingPrefab
{
    IReadOnlyCollection<string> ReferencedPrefabs { get; }
}

/*
 * Every prefab a level file may name. Scenery prefabs are a model plus, where the player must not walk
 * through, a solid box collider and a carving navigation obstacle. Gameplay prefabs (the barn and its
 * boxes, farms, the dumpster, money piles, camera zones) build their feature's objects; areas kept
 * free for features placed later are "reserved" rectangles.
 */
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, IPrefabBuilder> _builders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Ids => _builders.Keys;
    public void Add(IPrefabBuilder builder) => _builders[builder.Id] = builder;
    public IPrefabBuilder? Get(string id) => _builders.TryGetValue(id, out var b) ? b : null;

    /// <summary>The registry with every prefab the shipped levels use.</summary>
    public static PrefabRegistry CreateDefault()
    {
        var r = new PrefabRegistry();
        r.Add(new SceneryPrefab("tree.round", "prop.tree.round", solid: new Vector3(1.0f, 3, 1.0f)));
        r.Add(new SceneryPrefab("tree.pine", "prop.tree.pine", solid: new Vector3(1.0f, 3, 1.0f)));
        r.Add(new SceneryPrefab("tree.blossom", "prop.tree.blossom", solid: new Vector3(1.0f, 3, 1.0f)));
        r.Add(new SceneryPrefab("rock", "prop.rock", solid: new Vector3(1.4f, 1, 1.2f)));
        r.Add(new SceneryPrefab("rock.small", "prop.rock.small", solid: null));
        r.Add(new SceneryPrefab("bush", "prop.bush", solid: null));
        r.Add(new SceneryPrefab("hay", "prop.hay", solid: new Vector3(1.2f, 1, 0.8f)));
        r.Add(new SceneryPrefab("trough", "prop.trough", solid: new Vector3(1.8f, 0.8f, 0.7f)));
        r.Add(new SceneryPrefab("barn", "prop.barn", solid: new Vector3(8f, 6, 6f)));
        r.Add(new SceneryPrefab("fence", "prop.fence", solid: new Vector3(2f, 1, 0.2f)));
        r.Add(new PathPrefab());
        r.Add(new FenceLinePrefab());
        r.Add(new ReservedAreaPrefab());
        r.Add(new CameraZonePrefab());
        r.Add(new StableBarnPrefab());
        r.Add(new HorseBoxPrefab());
        r.Add(new FarmPrefab());
        r.Add(new DumpsterPrefab());
        r.Add(new MoneyPilePrefab());
        r.Add(new TutorialMoneyPilePrefab());
        r.Add(new Workers.WorkerAreaPrefab());
        r.Add(new PlayerUpgradeZonePrefab());
        r.Add(new SceneryPrefab("tree.snowPine", "prop.tree.snowPine", solid: new Vector3(1.0f, 3, 1.0f)));
        r.Add(new SceneryPrefab("tree.cloud", "prop.tree.cloud", solid: new Vector3(1.0f, 3, 1.0f)));
        r.Add(new SceneryPrefab("rock.snow", "prop.rock.snow", solid: new Vector3(1.4f, 1, 1.2f)));
        r.Add(new SceneryPrefab("snowDrift", "prop.snowDrift", solid: null));
        r.Add(new SceneryPrefab("cloud", "prop.cloud", solid: null));
        r.Add(new PortalPrefab());
        r.Add(new SpawnPointPrefab());
        r.Add(new RanchCutscenePrefab());
        r.Add(new HubFlightPrefab());
        r.Add(new Breeding.BreedingZonePrefab());
        r.Add(new Breeding.BookStandPrefab());
        return r;
    }
}

/// <summary>A model on the ground, optionally solid.</summary>
public sealed class SceneryPrefab : IPrefabBuilder, IFootprintPrefab
{
    private static readonly string[] _keys = { "tint" };
    private readonly string _model;
    private readonly Vector3? _solid;

    public string Id { get; }
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public SceneryPrefab(string id, string model, Vector3? solid)
    {
        Id = id;
        _model = model;
        _solid = solid;
    }

    public Vector2? Footprint(PlacedObject placed) => _solid is { } s ? new Vector2(s.X, s.Z) : null;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = _model;
        r.CastsBlobShadow = _solid.HasValue;
        r.Static = true;
        r.BlobShadowRadius = _solid.HasValue ? MathF.Max(_solid.Value.X, _solid.Value.Z) * 0.6f : 0.4f;
        var tint = placed.GetString("tint", "");
        if (tint.Length > 0) r.Tint = Rgba.FromHex(tint);
        if (_solid is { } s)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = s;
            box.Center = new Vector3(0, s.Y / 2, 0);
            var obstacle = go.AddComponent<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Box;
            obstacle.Size = s;
            obstacle.Center = new Vector3(0, s.Y / 2, 0);
            obstacle.Carve = true;
        }
        return go;
    }
}

/// <summary>A flat path strip: length and width in metres, laid as tiles of about 3 m so its stones keep their size.</summary>
public sealed class PathPrefab : IPrefabBuilder
{
    private static readonly string[] _keys = { "size" };
    public const float TileSize = 3f;
    public string Id => "path";
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Ground };
        var size = placed.GetVector2("size", new Vector2(2, 10));
        var nx = Math.Max(1, (int)MathF.Round(size.X / TileSize));
        var nz = Math.Max(1, (int)MathF.Round(size.Y / TileSize));
        var tile = new Vector2(size.X / nx, size.Y / nz);
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
            {
                var t = new GameObject(placed.Id + " tile") { Layer = GameLayers.Ground };
                t.Transform.SetParent(go.Transform, false);
                t.Transform.LocalPosition = new Vector3((x - (nx - 1) / 2f) * tile.X, 0, (z - (nz - 1) / 2f) * tile.Y);
                // The path tile model is 2 m square.
                t.Transform.LocalScale = new Vector3(tile.X / 2, 1, tile.Y / 2);
                var r = t.AddComponent<ModelRenderer>();
                r.ModelId = "prop.path";
                r.CastsBlobShadow = false;
                r.Static = true;
            }
        return go;
    }
}
