using System.Numerics;
using Hoofhaven.Content.Activities.Clients;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Activities;

/// <summary>Makes the parts an area needs that live in other folders: trigger zones and money piles.</summary>
public interface IActivityPartsFactory
{
    /// <summary>A zone child of <paramref name="parent"/>, detecting objects with <paramref name="tag"/>.</summary>
    IZoneDetector? CreateZone(string name, Transform parent, Vector3 localPosition, Vector3 size, string tag);
    /// <summary>A money pile child of <paramref name="parent"/>, saved under <paramref name="id"/> in the ranch's record.</summary>
    ITipJar? CreateTipJar(string id, Ranch ranch, Transform parent, Vector3 localPosition);
    /// <summary>The purchase zone and price sign of <paramref name="area"/>, a child of <paramref name="parent"/>.</summary>
    void AddPurchaseZone(Unlockable area, Transform parent, Vector3 localPosition);
}

/// <summary>What was built for one ranch; any area the file leaves out is none.</summary>
public sealed class RanchActivities
{
    public GameObject Root = null!;
    public RaceRentActivity? Race;
    public ObstacleRentActivity? Obstacle;
    public ArcheryRentActivity? Archery;
    public RodeoRentActivity? Rodeo;
    public HorseRidingZone? Riding;
    public MeditationZone? Meditation;
    public WashingZone? Washing;
    /// <summary>The rented activities' areas, each with its desk, in the file's order.</summary>
    public readonly List<RentalArea> RentalAreas = new();
}

/*
 * Builds a ranch's activity areas from their file under one root: the race with its tracks and
 * sprint gates, the obstacle and archery courses with their jumps and targets, the rodeo spots, and
 * the riding, meditation and washing zones. A track object stands on its first knot, which is where
 * horses walk to start a lap. Every component is set up on an inactive object and woken once
 * complete, so zones load their saved state with their settings in place. Zones and money piles
 * come from the parts factory; without one the areas are built without them (one log line).
 * Every area is bought: a rented activity with its desk goes under a rental area that shows both
 * once bought, its purchase zone standing where the desk will; the riding, meditation and washing
 * zones take their purchase zone on their own spot.
 */
public static class RanchActivitiesBuilder
{
    public const string HorseTag = "Horse";
    public const string PlayerTag = "Player";
    /// <summary>Height of the riding zone's trigger, centred on the ground.</summary>
    public const float RidingZoneHeight = 6f;

    /// <summary>Where the unlock show's camera looks from, above and in front of an area.</summary>
    public static readonly Vector3 CameraOffset = new(0, 12f, -10f);

    public static RanchActivities Build(RanchActivitiesFile file, Transform? parent = null, IActivityPartsFactory? parts = null, DeskCatalog? desks = null)
    {
        var ranch = Enum.TryParse<Ranch>(file.Ranch, out var l) ? l : Ranch.ranch1;
        if (parts == null) Log.Warning($"RanchActivitiesBuilder : {file.Ranch} is built without zones or money piles (no parts factory).");
        var root = new GameObject("Activities " + file.Ranch);
        if (parent != null) root.Transform.SetParent(parent, false);
        var built = new RanchActivities { Root = root };
        var rt = root.Transform;

        if (file.Race != null)
            built.Race = Rented(built, file.Race.Area, ranch, rt, parts, ref desks, at => BuildRace(file.Race, at));
        if (file.Obstacle != null)
            built.Obstacle = Rented(built, file.Obstacle.Area, ranch, rt, parts, ref desks, at => BuildObstacle(file.Obstacle, at, parts));
        if (file.Archery != null)
            built.Archery = Rented(built, file.Archery.Area, ranch, rt, parts, ref desks, at => BuildArchery(file.Archery, at));
        if (file.Rodeo != null)
            built.Rodeo = Rented(built, file.Rodeo.Area, ranch, rt, parts, ref desks, at => BuildRodeo(file.Rodeo, at));
        if (file.Riding != null) built.Riding = BuildRiding(file.Riding, ranch, rt, parts);
        if (file.Meditation != null) built.Meditation = BuildMeditation(file.Meditation, ranch, rt, parts);
        if (file.Washing != null) built.Washing = BuildWashing(file.Washing, ranch, rt, parts);
        return built;
    }

    // ---- rented areas ----

    // The activity alone when the file gives it no area (always open, no desk); otherwise under its area.
    private static T Rented<T>(RanchActivities built, RentalEntry? entry, Ranch ranch, Transform parent, IActivityPartsFactory? parts,
        ref DeskCatalog? desks, Func<Transform, T> buildActivity) where T : RentActivity
    {
        if (entry == null) return buildActivity(parent);
        desks ??= DeskCatalog.Load();
        var area = BuildRentalArea(entry, ranch, parent, parts, desks, buildActivity);
        built.RentalAreas.Add(area);
        return (T)area.Activity!;
    }

    /// <summary>A rented activity's area: the activity and its desk, shown once the area is bought.</summary>
    public static RentalArea BuildRentalArea(RentalEntry entry, Ranch ranch, Transform parent, IActivityPartsFactory? parts,
        DeskCatalog desks, Func<Transform, RentActivity> buildActivity)
    {
        var deskAt = RanchActivitiesFile.ToVector(entry.Desk.Position);
        var go = Inactive(entry.Id.Length > 0 ? entry.Id : "rental_area", parent, deskAt);
        var activity = buildActivity(go.Transform);
        var tuning = desks.Get(entry.Desk.Tuning);
        if (tuning.Id != entry.Desk.Tuning) Log.Warning($"RanchActivitiesBuilder : desk tuning '{entry.Desk.Tuning}' of {entry.Id} is not in {DeskCatalog.FileName}; using '{tuning.Id}'.");
        var desk = ClientDeskFactory.Build(tuning, deskAt, entry.Desk.Yaw, parts, activity, go.Transform);
        // The names tutorials and the level's reserved ground use for the desk and its tip jar.
        if (entry.Desk.Name.Length > 0)
        {
            if (desk.Transform.Find(tuning.Id + "_tips") is { } tips) tips.GameObject.Name = entry.Desk.Name + "_money";
            if (desk.Transform.Find(ClientDeskFactory.HorseSpotName) is { } spot) spot.GameObject.Name = entry.Desk.Name + "_horse";
            desk.GameObject.Name = entry.Desk.Name;
        }
        if (desk.Transform.Find(entry.Desk.Name.Length > 0 ? entry.Desk.Name + "_horse" : ClientDeskFactory.HorseSpotName) is { } horseSpot)
            ZoneLabels.Add(horseSpot, entry.Desk.Label);
        // Hidden until bought: no client comes to a locked area.
        desk.GameObject.SetActive(false);

        var area = go.AddComponent<RentalArea>();
        area.Data = new RentalAreaData
        {
            UniqueId = go.Name,
            Ranch = ranch,
            BaseHorsesNeededForUnlock = Math.Max(0, entry.HorsesNeeded),
            BaseBuyPrice = Math.Max(0, entry.Price),
            BuyOnUnlock = entry.BuyOnUnlock,
        };
        area.Activity = activity;
        area.Desk = desk;
        area.ShowOnBuy.Add(activity.GameObject);
        area.ShowOnBuy.Add(desk.GameObject);
        if (!entry.BuyOnUnlock) parts?.AddPurchaseZone(area, go.Transform, Vector3.Zero);
        area.UnlockAnimationCameraTarget = CameraTarget(go, activity.Transform.Position);
        go.SetActive(true);
        return area;
    }

    // ---- tracks ----

    public static Spline BuildTrack(TrackEntry entry, Transform parent)
    {
        var go = new GameObject(entry.Id.Length > 0 ? entry.Id : "track");
        go.Transform.SetParent(parent, false);
        var knots = entry.Knots.Select(RanchActivitiesFile.ToVector).ToList();
        if (knots.Count < 2) Log.Warning($"RanchActivitiesBuilder : track {entry.Id} has {knots.Count} knots; horses will not move on it.");
        var origin = knots.Count > 0 ? knots[0] : Vector3.Zero;
        go.Transform.Position = origin;
        var spline = go.AddComponent<Spline>();
        spline.Closed = entry.Closed;
        foreach (var k in knots) spline.Knots.Add(k - origin);
        if (knots.Count >= 2 && World.HasCurrent) TrackSurface(go, spline, entry.Id);
        return spline;
    }

    public const float TrackWidth = 1.8f;
    public static readonly Rgba TrackSand = new(226, 200, 152), TrackEdge = new(204, 172, 124);

    /*
     * The ground a track runs on: a flat ribbon of sand along the curve, a little above the grass,
     * darker at its edges. Drawn only (no collider), as static scenery merged with the ranch's ground.
     */
    private static void TrackSurface(GameObject track, Spline spline, string id)
    {
        var modelId = ActivityModels.Ensure("track." + (id.Length > 0 ? id : track.Name), () =>
        {
            var m = new MeshData();
            var samples = Math.Clamp((int)(spline.Length / 0.75f), 8, 400);
            var last = spline.Closed ? samples : samples + 1;
            var half = TrackWidth / 2;
            for (var i = 0; i < last; i++)
            {
                var t = (float)i / samples;
                var p = track.Transform.InverseTransformPoint(spline.EvaluatePosition(t));
                var tangent = spline.EvaluateTangent(t);
                var side = Vector3.Normalize(new Vector3(tangent.Z, 0, -tangent.X));
                if (!float.IsFinite(side.X)) side = Vector3.UnitX;
                p.Y = 0.02f;
                m.AddVertex(p - side * half, Vector3.UnitY, TrackEdge);
                m.AddVertex(p - side * (half * 0.6f), Vector3.UnitY, TrackSand);
                m.AddVertex(p + side * (half * 0.6f), Vector3.UnitY, TrackSand);
                m.AddVertex(p + side * half, Vector3.UnitY, TrackEdge);
            }
            for (var i = 0; i < samples; i++)
            {
                int a = i * 4, b = (i + 1) % last * 4;
                for (var k = 0; k < 3; k++)
                {
                    UpTriangle(m, a + k, b + k, b + k + 1);
                    UpTriangle(m, a + k, b + k + 1, a + k + 1);
                }
            }
            return m;
        });
        var surface = new GameObject("Surface") { Layer = GameLayers.Ground };
        surface.Transform.SetParent(track.Transform, false);
        var r = surface.AddComponent<ModelRenderer>();
        r.ModelId = modelId;
        r.CastsBlobShadow = false;
        r.Static = true;
    }

    // Wound to face up whichever way the track runs, as the ground's triangles are.
    private static void UpTriangle(MeshData m, int a, int b, int c)
    {
        var pa = m.Positions[a];
        var up = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa).Y;
        if (up >= 0) m.AddTriangle(a, b, c);
        else m.AddTriangle(a, c, b);
    }

    private static (Vector3 Position, Quaternion Rotation) OnTrack(Spline spline, float at)
    {
        var t = float.IsFinite(at) ? Math.Clamp(at, 0f, 1f) : 0f;
        return (spline.EvaluatePosition(t), spline.EvaluateRotation(t));
    }

    private static RaceRentActivity BuildRace(RaceEntry entry, Transform parent)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Position));
        var race = go.AddComponent<RaceRentActivity>();
        foreach (var ts in entry.Tracks)
        {
            var track = BuildTrack(ts, go.Transform);
            race.Tracks.Add(track);
            var n = 0;
            foreach (var mark in ts.SprintGates) BuildSprintGate(track, mark.At, $"{ts.Id}_sprint{n++}");
        }
        go.SetActive(true);
        return race;
    }

    /*
     * A trigger across the track at a share of its length. Nothing stands across a lane (lanes lie
     * side by side, so a gate across one would stand in its neighbours): the spot is a pair of white
     * lines on the sand, and the swinging part is a pennant on a thin pole in the strip between
     * lanes, folded along the track and swung out over the lane, high above the riders, as a horse
     * sprints through.
     */
    public static HorseRaceSprintZone BuildSprintGate(Spline track, float at, string name)
    {
        var (position, rotation) = OnTrack(track, at);
        var go = new GameObject(name);
        go.Transform.SetParent(track.Transform, true);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(TrackWidth, 2f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        var zone = go.AddComponent<HorseRaceSprintZone>();
        if (!World.HasCurrent) return zone;
        Model("Lines", ActivityModels.SprintLines(TrackWidth), go.Transform, Vector3.Zero).GetComponent<ModelRenderer>()!.CastsBlobShadow = false;
        var pole = Model("Pole", ActivityModels.SprintPole(), go.Transform, new Vector3(-SprintPoleOffset, 0f, 0f));
        pole.GetComponent<ModelRenderer>()!.BlobShadowRadius = 0.12f;
        var hinge = new GameObject("Gate");
        hinge.Transform.SetParent(pole.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(0f, ActivityModels.PennantHeight, 0f);
        Model("Pennant", ActivityModels.SprintPennant(), hinge.Transform, Vector3.Zero).GetComponent<ModelRenderer>()!.CastsBlobShadow = false;
        zone.Gate = hinge;
        return zone;
    }

    /// <summary>The sprint pole's distance from the lane's middle: in the strip between two lanes.</summary>
    public const float SprintPoleOffset = TrackWidth / 2 + 0.1f;

    private static ObstacleRentActivity BuildObstacle(CourseEntry entry, Transform parent, IActivityPartsFactory? parts)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Position));
        var course = go.AddComponent<ObstacleRentActivity>();
        course.Track = BuildTrack(entry.Track, go.Transform);
        var n = 0;
        foreach (var mark in entry.Obstacles)
        {
            var (position, rotation) = OnTrack(course.Track, mark.At);
            var jump = new GameObject($"{entry.Id}_jump{n++}");
            jump.SetActive(false);
            jump.Transform.SetParent(course.Track.Transform, true);
            jump.Transform.Position = position;
            jump.Transform.Rotation = rotation * MathX.FromEuler(0f, 90f, 0f);
            Model("Hay", "prop.hay", jump.Transform, Vector3.Zero);
            parts?.CreateZone("JumpZone", jump.Transform, Vector3.Zero, new Vector3(2f, 2f, 2f), HorseTag);
            jump.AddComponent<JumpableObstacle>();
            jump.SetActive(true);
        }
        go.SetActive(true);
        return course;
    }

    private static ArcheryRentActivity BuildArchery(CourseEntry entry, Transform parent)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Position));
        var course = go.AddComponent<ArcheryRentActivity>();
        course.Track = BuildTrack(entry.Track, go.Transform);
        course.BowTemplate = GameObject.CreateTemplate("Bow");
        if (World.HasCurrent) course.BowTemplate.AddComponent<ModelRenderer>().ModelId = ActivityModels.Bow();
        var n = 0;
        var middle = course.Track.EvaluatePosition(0.5f) * 0.5f + course.Track.EvaluatePosition(0f) * 0.5f;
        foreach (var p in entry.Targets)
        {
            var target = Model($"{entry.Id}_target{n++}", World.HasCurrent ? ActivityModels.Target() : "prop.hay", go.Transform, Vector3.Zero);
            target.Transform.Position = RanchActivitiesFile.ToVector(p);
            // Facing the riders on the course.
            var look = middle - target.Transform.Position;
            if (look.X * look.X + look.Z * look.Z > 0.01f) target.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(look.X, 0, look.Z)), Vector3.UnitY);
        }
        go.SetActive(true);
        return course;
    }

    private static RodeoRentActivity BuildRodeo(RodeoEntry entry, Transform parent)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Position));
        var rodeo = go.AddComponent<RodeoRentActivity>();
        var n = 0;
        foreach (var p in entry.Spots)
        {
            var spot = new GameObject($"RodeoSpot{n++}");
            spot.Transform.SetParent(go.Transform, false);
            spot.Transform.Position = RanchActivitiesFile.ToVector(p);
            rodeo.RodeoSpots.Add(spot.Transform);
        }
        if (World.HasCurrent && rodeo.RodeoSpots.Count > 0) RodeoRing(go, rodeo.RodeoSpots);
        go.SetActive(true);
        return rodeo;
    }

    /*
     * The ring the rodeo horses buck in: a sand floor round the spots' middle, 1.6 m past the
     * farthest spot, and a solid fence round it with a gap to the east, where the rodeo desk stands.
     */
    private static void RodeoRing(GameObject area, List<Transform> spots)
    {
        var centre = Vector3.Zero;
        foreach (var s in spots) centre += s.Position;
        centre /= spots.Count;
        centre.Y = 0;
        var radius = 0f;
        foreach (var s in spots) radius = MathF.Max(radius, MathX.DistanceXZ(s.Position, centre));
        radius += 1.6f;
        var ring = new GameObject("Ring") { Layer = GameLayers.Ground };
        ring.Transform.SetParent(area.Transform, true);
        ring.Transform.Position = centre;
        var floor = ring.AddComponent<ModelRenderer>();
        floor.ModelId = ActivityModels.RodeoGround(radius);
        floor.CastsBlobShadow = false;
        floor.Static = true;
        var segments = Math.Max(8, (int)MathF.Round(2 * MathF.PI * radius / 2f));
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * MathF.PI * (i + 0.5f) / segments;
            var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
            // Two panels left out facing +X.
            if (at.X > 0 && MathF.Abs(at.Z) < 2.2f) continue;
            var panel = Model("Fence", "prop.fence", ring.Transform, at);
            panel.Transform.LocalRotation = MathX.FromEuler(0, a * 180f / MathF.PI, 0);
            panel.GetComponent<ModelRenderer>()!.Static = true;
            Levels.PrefabKit.SolidFencePanel(panel);
        }
    }

    // ---- zones ----

    private static HorseRidingZone BuildRiding(RidingEntry entry, Ranch ranch, Transform parent, IActivityPartsFactory? parts)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Zone.Position));
        var zone = go.AddComponent<HorseRidingZone>();
        zone.Data = new RidingZoneData { UniqueId = entry.Id, Ranch = ranch, BaseHorsesNeededForUnlock = entry.HorsesNeeded, BaseBuyPrice = Math.Max(0, entry.Price) };
        zone.HorsePosition = Spot("HorsePosition", entry.HorsePosition, go.Transform);
        zone.PlayerPosition = Spot("PlayerPosition", entry.PlayerPosition, go.Transform);
        // Tall enough to still hold the player seated on a horse, who rides back in to get down.
        zone.PlayerDetector = parts?.CreateZone("PlayerZone", go.Transform, Vector3.Zero, ZoneSize(entry.Zone) with { Y = RidingZoneHeight }, PlayerTag);
        zone.RideFx = Effect("RideFx", "ride", go.Transform);
        // The area's look comes with the purchase.
        zone.ShowOnBuy.Add(Model("Ring", ModelIds.ZoneRing, go.Transform, Vector3.Zero));
        Label(zone, go, entry.Zone);
        Purchase(zone, go, parts);
        go.SetActive(true);
        return zone;
    }

    private static MeditationZone BuildMeditation(MeditationEntry entry, Ranch ranch, Transform parent, IActivityPartsFactory? parts)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Zone.Position));
        var zone = go.AddComponent<MeditationZone>();
        zone.Data = new MeditationZoneData { UniqueId = entry.Id, Ranch = ranch, BaseHorsesNeededForUnlock = entry.HorsesNeeded, BaseBuyPrice = Math.Max(0, entry.Price) };
        var n = 0;
        foreach (var s in entry.RestingSpots)
        {
            var spot = Spot($"RestingSpot{n++}", s, go.Transform);
            zone.ShowOnBuy.Add(Model("Mat", ModelIds.ZoneRing, spot, Vector3.Zero));
            zone.RestingSpots.Add(spot);
        }
        zone.Detector = parts?.CreateZone("HorseZone", go.Transform, Vector3.Zero, ZoneSize(entry.Zone), PlayerTag);
        zone.Rewarder = parts?.CreateTipJar(entry.Id + "_tips", ranch, go.Transform, RanchActivitiesFile.ToVector(entry.Rewarder) - go.Transform.Position);
        zone.RestingFX = Effect("RestingFx", "resting", go.Transform);
        zone.UpgradeFX = Effect("UpgradeFx", "upgrade", go.Transform);
        Label(zone, go, entry.Zone);
        Purchase(zone, go, parts);
        go.SetActive(true);
        return zone;
    }

    private static WashingZone BuildWashing(WashingEntry entry, Ranch ranch, Transform parent, IActivityPartsFactory? parts)
    {
        var go = Inactive(entry.Id, parent, RanchActivitiesFile.ToVector(entry.Zone.Position));
        var zone = go.AddComponent<WashingZone>();
        go.AddComponent<WashingZoneSounds>();
        zone.Data = new WashingZoneData { UniqueId = entry.Id, Ranch = ranch, BaseHorsesNeededForUnlock = entry.HorsesNeeded, BaseBuyPrice = Math.Max(0, entry.Price) };
        var n = 0;
        foreach (var s in entry.Stations)
        {
            var station = BuildStation(entry.Kind, $"Station{n++}", s, go.Transform);
            if (station == null) continue;
            zone.Stations.Add(station);
            zone.ShowOnBuy.Add(station.GameObject);
        }
        // The zone sees the worker who leads a horse in (the horse stops a body length behind him).
        zone.HorseDetector = parts?.CreateZone("HorseZone", go.Transform, Vector3.Zero, ZoneSize(entry.Zone), PlayerTag);
        zone.TipJar = parts?.CreateTipJar(entry.Id + "_tips", ranch, go.Transform, RanchActivitiesFile.ToVector(entry.TipJar) - go.Transform.Position);
        zone.UpgradeFX = Effect("UpgradeFx", "upgrade", go.Transform);
        Label(zone, go, entry.Zone);
        Purchase(zone, go, parts);
        go.SetActive(true);
        return zone;
    }

    /// <summary>Where the washing stand's posts stand (± x) and their size, as its model has them.</summary>
    public const float StationPostX = 1.35f;
    public static readonly Vector3 StationPostSize = new(0.18f, 2.6f, 0.18f);

    /// <summary>One station of the ranch's kind, with its props and effects.</summary>
    public static WashingStation? BuildStation(string kind, string name, StationEntry entry, Transform parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, true);
        go.Transform.Position = RanchActivitiesFile.ToVector(entry.Position);
        go.Transform.Rotation = MathX.FromEuler(0f, entry.Yaw, 0f);
        Model("Stand", "prop.washStation", go.Transform, Vector3.Zero);
        // The two posts of the stand are solid: horses walk round them into the stall, and so does the player.
        foreach (var side in new[] { -1f, 1f })
            Levels.PrefabKit.Solid(go, "Post", new Vector3(side * StationPostX, StationPostSize.Y / 2, 0f), StationPostSize);
        var station = go.AddComponent<WashingStation>();
        WashingStationLook look;
        switch (kind)
        {
            case "dirt":
                station.Kind = WashKind.Dirt;
                look = go.AddComponent<WashingStationLook>();
                break;
            case "snow":
                station.Kind = WashKind.Snow;
                var snow = go.AddComponent<SnowWashingLook>();
                snow.Heaters.Add(Model("Heater", "prop.heater", go.Transform, new Vector3(1.2f, 0f, 0f)).GetComponent<ModelRenderer>()!);
                snow.SmokeFXs.Add(Effect("Smoke", "smoke", go.Transform));
                snow.FireFXs.Add(Effect("Fire", "fire", go.Transform));
                look = snow;
                break;
            case "cloud":
                station.Kind = WashKind.Cloud;
                var cloud = go.AddComponent<CloudWashingLook>();
                cloud.Bellows.Add(Model("Bellows", "prop.bellows", go.Transform, new Vector3(1.2f, 0f, 0f)).GetComponent<ModelRenderer>()!);
                cloud.BellowFXs.Add(Effect("Puff", "bellows", go.Transform));
                look = cloud;
                break;
            case "iceCream":
                station.Kind = WashKind.IceCream;
                var ice = go.AddComponent<IceCreamWashingLook>();
                ice.IceCream = Model("IceCream", "prop.iceCream", go.Transform, new Vector3(0f, 1.5f, 0.8f));
                ice.IceCream.SetActive(false);
                look = ice;
                break;
            default:
                Log.Warning($"RanchActivitiesBuilder : washing kind '{kind}' is unknown; station {name} is skipped.");
                GameObject.Destroy(go);
                return null;
        }
        station.WashingDuration = float.IsFinite(entry.Duration) && entry.Duration > 0f ? entry.Duration : 10f;
        var water = Effect("Water", "water", go.Transform);
        water.GameObject.SetActive(false);
        look.EnableDuringWashing.Add(water.GameObject);
        go.SetActive(true);
        return station;
    }

    // ---- helpers ----

    // The purchase zone on the area's own spot (its zone opens there once bought) and the unlock show's view.
    private static void Purchase(HorseUnlockable zone, GameObject go, IActivityPartsFactory? parts)
    {
        parts?.AddPurchaseZone(zone, go.Transform, Vector3.Zero);
        zone.UnlockAnimationCameraTarget = CameraTarget(go, go.Transform.Position);
    }

    private static Transform CameraTarget(GameObject area, Vector3 focus) =>
        Levels.PrefabKit.CameraTarget(area, 0f, focus - area.Transform.Position, CameraOffset);

    private static GameObject Inactive(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        return go;
    }

    private static Transform Spot(string name, PlacedSpot spot, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, true);
        go.Transform.Position = RanchActivitiesFile.ToVector(spot.Position);
        go.Transform.Rotation = MathX.FromEuler(0f, spot.Yaw, 0f);
        return go.Transform;
    }

    private static GameObject Model(string name, string model, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = GameLayers.Environment };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<ModelRenderer>().ModelId = model;
        return go;
    }

    // The zone's word over it comes with the purchase, as its look does.
    private static void Label(Unlockable zone, GameObject go, ZoneArea area)
    {
        if (ZoneLabels.Add(go.Transform, area.Label) is { } text && text.Transform.Parent is { } label) zone.ShowOnBuy.Add(label.GameObject);
    }

    private static ParticleEffect Effect(string name, string effectId, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.EffectId = effectId;
        fx.PlayOnAwake = false;
        fx.Looping = false;
        return fx;
    }

    private static Vector3 ZoneSize(ZoneArea zone) =>
        new(zone.Size.ElementAtOrDefault(0) is > 0 and var x ? x : 3f, 2f, zone.Size.ElementAtOrDefault(1) is > 0 and var z ? z : 3f);
}
