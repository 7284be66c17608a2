using System.Numerics;
using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Models;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;

namespace Hoofhaven.Content.Levels;

/// <summary>Reads a ranch name of a level file ("hub", "ranch2", "none").</summary>
internal static class RanchNames
{
    public static bool TryParse(string name, out Ranch ranch) =>
        Enum.TryParse(name, ignoreCase: false, out ranch) && Enum.IsDefined(ranch) && !char.IsDigit(name[0]);
}

/*
 * A portal to another ranch ("to": its name; "label": the sign's text, the destination's name by
 * default): an arch with a gate leaf hinged on its left post, a walk-through zone under it (off
 * until the destination opens), the sign over it and the pose the unlock show's camera takes.
 */
public sealed class PortalPrefab : IPrefabBuilder, IFootprintPrefab
{
    public const string PrefabId = "portal";
    private static readonly string[] _keys = { "to", "label" };
    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;
    public Vector2? Footprint(PlacedObject placed) => new Vector2(TravelModels.Opening + 0.8f, 0.6f);

    public static string DefaultLabel(Ranch to) => to switch
    {
        Ranch.hub => "Crossroads",
        Ranch.ranch1 => "Meadow Ranch",
        Ranch.ranch2 => "Snowy Ranch",
        Ranch.ranch3 => "Cloud Ranch",
        _ => "Ranch " + ((int)to + 1),
    };

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id);
        go.SetActive(false);
        var to = RanchNames.TryParse(placed.GetString("to", "ranch2"), out var r) ? r : Ranch.ranch2;
        PrefabKit.Model(go, "Arch", TravelModels.PortalArch, Vector3.Zero, shadow: true);
        var half = TravelModels.Opening / 2 + 0.2f;
        foreach (var x in new[] { -half, half })
            PrefabKit.Solid(go, "Post", new Vector3(x, 1.6f, 0), new Vector3(0.45f, 3.2f, 0.45f));
        var hinge = PrefabKit.Child(go, "Gate", new Vector3(-TravelModels.Opening / 2, 0, 0));
        PrefabKit.Model(hinge, "Leaf", TravelModels.PortalGate, Vector3.Zero, isStatic: false);
        var zone = Detector.CreateZone("TravelZone", go.Transform, new Vector3(0, 0.5f, 0f), new Vector3(TravelModels.Opening - 0.4f, 2f, 2.4f));
        zone.TimeToDetectorComplete = 0.4f;
        zone.Deactivate();

        var sign = PrefabKit.Child(go, "Sign", Vector3.Zero);
        // The destination's name over the arch, turned to the camera whichever way the portal faces.
        if (ZoneLabels.Add(sign.Transform, placed.GetString("label", DefaultLabel(to)), 4.1f)?.Transform.Parent is { } label)
        {
            var facer = label.GameObject.AddComponent<Hoofhaven.Game.Cameras.CameraFacer>();
            facer.FacingAxis = Hoofhaven.Game.Characters.Axis.ZNegative;
            facer.LockedAxes = Hoofhaven.Game.Cameras.AxisFlags.Z;
        }
        PrefabKit.Model(sign, "Ring", Hoofhaven.Game.GameModelIds.Current.ZoneRing, new Vector3(0, 0.02f, 0.2f));

        var fx = PrefabKit.Child(go, "UnlockFX", new Vector3(0, 1.5f, 0)).AddComponent<ParticleEffect>();
        fx.EffectId = "sparkle";
        fx.PlayOnAwake = false;
        fx.Looping = false;

        var portal = go.AddComponent<LevelPortal>();
        portal.Level = to;
        portal.Detector = zone;
        portal.GateObject = hinge;
        portal.Canvas = sign;
        portal.UnlockFX = fx;
        portal.UnlockAnimationCameraTarget = PrefabKit.CameraTarget(go, placed.Rotation, new Vector3(0, 2.8f, 0), new Vector3(0, 4.5f, -10f));
        go.SetActive(true);
        return go;
    }
}

/// <summary>An entrance of the ranch: the player appears here coming from "from" (a ranch, "hub", or "none" for the default).</summary>
public sealed class SpawnPointPrefab : IPrefabBuilder
{
    public const string PrefabId = "spawnPoint";
    private static readonly string[] _keys = { "from" };
    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id);
        go.AddComponent<RanchSpawnPoint>().From = RanchNames.TryParse(placed.GetString("from", "none"), out var r) ? r : Ranch.none;
        return go;
    }
}

/// <summary>The first-visit flight: it starts here, looking at "lookAt" (world, x y z), and glides back to the player.</summary>
public sealed class RanchCutscenePrefab : IPrefabBuilder
{
    public const string PrefabId = "ranchCutscene";
    private static readonly string[] _keys = { "lookAt" };
    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id);
        var start = PrefabKit.Child(go, "Start", Vector3.Zero).Transform;
        start.LocalRotation = MathX.LookRotation(placed.GetVector3("lookAt", Vector3.Zero) - placed.PositionVector);
        var cutscene = go.AddComponent<RanchCutscene>();
        cutscene.Level = LevelBuildContext.Ranch;
        cutscene.StartCameraTarget = start;
        return go;
    }
}

/// <summary>The hub's first-visit tour: a flight from here to "end", both looking at "lookAt", over "duration" seconds.</summary>
public sealed class HubFlightPrefab : IPrefabBuilder
{
    public const string PrefabId = "hubFlight";
    private static readonly string[] _keys = { "end", "lookAt", "duration" };
    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id);
        var at = placed.PositionVector;
        var lookAt = placed.GetVector3("lookAt", Vector3.Zero);
        var end = placed.GetVector3("end", at);
        var start = PrefabKit.Child(go, "Start", Vector3.Zero).Transform;
        start.LocalRotation = MathX.LookRotation(lookAt - at);
        var stop = PrefabKit.Child(go, "End", end - at).Transform;
        stop.LocalRotation = MathX.LookRotation(lookAt - end);
        var flight = go.AddComponent<FtueCutscene>();
        flight.StartPoint = start;
        flight.EndPoint = stop;
        flight.Duration = placed.GetFloat("duration", 3f);
        go.AddComponent<HubGuide>().Flight = flight;
        return go;
    }
}
