using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Levels;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Levels;

/*
 * Builds a level scene from its file a few objects per frame, so the loading screen shows real
 * progress: first the level root, ground and walkable area, then the placed objects in file order.
 * A placement naming an unknown prefab is logged and skipped; the rest of the ranch still loads.
 */
public sealed class LevelSource : ISceneSource
{
    private readonly Func<LevelFile?> _load;
    private readonly PrefabRegistry _prefabs;

    public string Name { get; }
    /// <summary>Objects built per frame while loading.</summary>
    public int ObjectsPerStep { get; set; } = 8;

    public LevelSource(string name, Func<LevelFile?> load, PrefabRegistry prefabs)
    {
        Name = name;
        _load = load;
        _prefabs = prefabs;
    }

    public IEnumerable<float> Build(Scene scene)
    {
        var file = _load();
        if (file == null)
        {
            Log.Error($"LevelSource : level {Name} has no readable file; an empty ranch is loaded.");
            file = new LevelFile { Name = Name };
        }

        var root = new GameObject("Level " + Name);
        root.AddComponent<SceneLevel>();
        BuildGround(file, root);
        yield return 0.05f;

        var total = Math.Max(1, file.Objects.Count);
        for (var i = 0; i < file.Objects.Count; i++)
        {
            var placed = file.Objects[i];
            var builder = _prefabs.Get(placed.Prefab);
            if (builder == null) Log.Warning($"LevelSource : {Name} places '{placed.Id}' with unknown prefab '{placed.Prefab}'; skipped.");
            else
            {
                // Set per object: another level may build in the frames between.
                LevelBuildContext.Set(file);
                Place(builder, placed, root);
                LevelBuildContext.Set(null);
            }
            if ((i + 1) % ObjectsPerStep == 0) yield return 0.05f + 0.95f * (i + 1) / total;
        }
        BuildActivities(root);
        yield return 1f;
    }

    /// <summary>The ranch's activity areas with their renting desks, from their own file.</summary>
    private void BuildActivities(GameObject root)
    {
        // Ranches whose activities are not authored yet simply have none.
        if (!File.Exists(Path.Combine(Activities.RanchActivitiesFile.DefaultFolder, Name + "-activities.json"))) return;
        var areas = Activities.RanchActivitiesFile.Read(Name);
        if (areas == null) return;
        try
        {
            Activities.RanchActivitiesBuilder.Build(areas, root.Transform, new Activities.RanchActivityParts());
        }
        catch (Exception e)
        {
            Log.Error($"LevelSource : the activity areas of {Name} failed to build: {e.Message}");
        }
    }

    private static void Place(IPrefabBuilder builder, PlacedObject placed, GameObject root)
    {
        try
        {
            var go = builder.Build(placed);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = placed.PositionVector;
            go.Transform.LocalRotation = MathX.FromEuler(0, placed.Rotation, 0);
            go.Transform.LocalScale *= placed.Scale;
        }
        catch (Exception e)
        {
            Log.Error($"LevelSource : building '{placed.Id}' ({placed.Prefab}) failed: {e.Message}");
        }
    }

    private static void BuildGround(LevelFile file, GameObject root)
    {
        var size = new Vector2(file.GroundSize.ElementAtOrDefault(0), file.GroundSize.ElementAtOrDefault(1));
        if (size.X <= 0 || size.Y <= 0) size = new Vector2(60, 60);
        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.SetParent(root.Transform, false);
        var r = ground.AddComponent<ModelRenderer>();
        r.ModelId = GroundMeshes.Meadow(root.World.State<ModelLibrary>(), size);
        r.CastsBlobShadow = false;
        r.Static = true;
        try { r.Tint = Rgba.FromHex(file.GroundColor); }
        catch (FormatException) { Log.Warning($"LevelSource : {file.Name} has ground colour '{file.GroundColor}' that is not #RRGGBB."); }
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(size.X, 0.2f, size.Y);
        floor.Center = new Vector3(0, -0.1f, 0);

        var surface = root.AddComponent<NavSurface>();
        surface.Size = size - new Vector2(2, 2);
        surface.CellSize = 0.5f;
        surface.AgentRadius = 0.4f;
        surface.FillBounds = true;

        var spawn = new GameObject("PlayerSpawn");
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(file.PlayerSpawn.ElementAtOrDefault(0), file.PlayerSpawn.ElementAtOrDefault(1), file.PlayerSpawn.ElementAtOrDefault(2));
        spawn.Tag = "Respawn";
    }
}

/// <summary>The level whose objects are being built, for prefabs that need its ranch.</summary>
public static class LevelBuildContext
{
    private sealed class Slot { public LevelFile? File; }

    public static LevelFile? File => World.HasCurrent ? World.Current.State<Slot>().File : null;

    /// <summary>The ranch of the level being built; ranch1 outside a level build.</summary>
    public static Hoofhaven.Game.Save.Ranch Ranch => File is { } f && Enum.IsDefined(typeof(Hoofhaven.Game.Save.Ranch), f.Level) ? (Hoofhaven.Game.Save.Ranch)f.Level : Hoofhaven.Game.Save.Ranch.ranch1;

    internal static void Set(LevelFile? file) => World.Current.State<Slot>().File = file;
}

/// <summary>The shipped levels: file loading, registration in the build list and the level sequence.</summary>
public static class LevelCatalog
{
    /// <summary>Scene names in build order: the hub, then the seven ranches.</summary>
    public static readonly string[] SceneNames = { "hub", "ranch1", "ranch2", "ranch3", "ranch4", "ranch5", "ranch6", "ranch7" };

    public static LevelFile? Read(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".json");
        try { return LevelFile.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"LevelCatalog : can not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Registers every level scene with the world and returns the hub-and-loop sequence over them.</summary>
    public static LevelSequenceByLoopAndHub Register(World world, string? folder = null, PrefabRegistry? prefabs = null)
    {
        folder ??= LevelFile.DefaultFolder;
        prefabs ??= PrefabRegistry.CreateDefault();
        var data = new List<LevelData>();
        LevelData? hub = null;
        foreach (var name in SceneNames)
        {
            var n = name;
            var index = world.Scenes.Register(new LevelSource(n, () => Read(folder, n), prefabs));
            var d = new SceneLevelData { Id = n, SceneReference = new SceneReference(n) { SceneBuildIndex = index } };
            if (n == "hub") hub = d;
            else data.Add(d);
        }
        return new LevelSequenceByLoopAndHub { HubData = hub, LevelsData = data.ToArray(), ResetIndex = 0 };
    }
}
