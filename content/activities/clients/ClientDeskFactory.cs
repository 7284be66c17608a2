using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game;
using Hoofhaven.Content.Models;

namespace Hoofhaven.Content.Activities.Clients;

/*
 * Builds a renting desk from its tuning. In the desk's own frame (it faces +Z): the desk looks at
 * the origin, the queue runs from 2 m in front of it straight out along +Z to the spawn point
 * (room for the longest queue of any level, plus 2 m), the horse zone is to the right of the queue's
 * head, the tip jar to its left and the upgrade zone behind the desk. The desk itself is solid (to its
 * largest look) and carved out of the walkable area. Clients leave along a lane beside the queue, on
 * the horse zone's side, so a leaving client never walks through the clients still waiting.
 * The horse zone shows as a ring on the ground (the "HorseSpot", which tutorials point at): standing
 * in it with a horse hands the horse over, and it is clear of the queue, so nobody waits for the player.
 * Zones and the tip jar come from the ranch's parts factory; without one the desk has neither.
 */
public static class ClientDeskFactory
{
    public static readonly Vector3 QueueOriginLocal = new(0, 0, 2);
    public static readonly Vector3 HorseZoneLocal = new(3, 0, 2);
    public static readonly Vector3 HorseZoneSize = new(2.5f, 2, 2.5f);
    public static readonly Vector3 TipJarLocal = new(-2.5f, 0, 1);
    public static readonly Vector3 UpgradeZoneLocal = new(-3, 0, -2.5f);
    public static readonly Vector3 UpgradeZoneSize = new(2, 2, 2);
    public static readonly Vector3 BowOriginLocal = new(0.3f, 1.2f, 0.2f);
    /// <summary>The desk model's footprint (x, height, z) at look scale 1.</summary>
    public static readonly Vector3 DeskSize = new(1.95f, 1.1f, 0.85f);

    public const string PlayerTag = "Player";
    public const string HorseSpotName = "HorseSpot";

    /// <summary>A desk for the area's <paramref name="activity"/> (none: the one on the desk's own object).</summary>
    public static ClientDesk Build(DeskTuning tuning, Vector3 position, float yaw, IActivityPartsFactory? parts,
        RentActivity? activity = null, Transform? parent = null)
    {
        var go = new GameObject(tuning.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        var t = go.Transform;

        var longest = 1;
        foreach (var l in tuning.Levels) longest = Math.Max(longest, l.MaxClientsInQueue);
        var queueOrigin = Point("QueueOrigin", t, QueueOriginLocal);
        var spawn = Point("SpawnPoint", t, QueueOriginLocal + new Vector3(0, 0, tuning.ClientSizeInQueue * longest + 2f));

        var desk = go.AddComponent<ClientDesk>();
        desk.ClientSizeInQueue = tuning.ClientSizeInQueue;
        desk.QueueOrigin = queueOrigin;
        desk.SpawnPoint = spawn;
        desk.ExitPoint = Point("ExitPoint", t, spawn.LocalPosition + new Vector3(HorseZoneLocal.X, 0, 0));
        desk.SpawnDataPerLevel = tuning.Levels;
        desk.ClientTemplate = ClientTemplate(tuning);
        if (activity != null) desk.RentActivity = activity;
        var scale = 1f;
        for (var i = 0; i < tuning.Looks.Count; i++)
        {
            desk.MeshesPerLevel.Add(Look(t, i + 1, tuning.Looks[i]));
            scale = MathF.Max(scale, tuning.Looks[i].Scale);
        }
        var solid = DeskSize * scale;
        Levels.PrefabKit.Solid(go, "Solid", new Vector3(0, solid.Y / 2, 0), solid);

        desk.HorseDetector = parts?.CreateZone("HorseZone", t, HorseZoneLocal, HorseZoneSize, PlayerTag);
        HorseSpot(t, desk);
        desk.Rewarder = parts?.CreateTipJar(tuning.Id + "_tips", tuning.Ranch, t, TipJarLocal);

        var upgrade = new GameObject("Upgrade");
        upgrade.Transform.SetParent(t, worldPositionStays: false);
        upgrade.Transform.LocalPosition = UpgradeZoneLocal;
        var zone = upgrade.AddComponent<UpgradableZone>();
        zone.Data = new UpgradeZoneData { Id = tuning.Id + "_upgrade", Ranch = tuning.Ranch, PriceTable = (int[])tuning.UpgradePrices.Clone() };
        zone.Detector = parts?.CreateZone("UpgradeZone", upgrade.Transform, Vector3.Zero, UpgradeZoneSize, PlayerTag);

        go.SetActive(true);
        return desk;
    }

    // Its own object, always shown: the zone itself is switched off while no client waits.
    private static void HorseSpot(Transform t, ClientDesk desk)
    {
        var spot = Point(HorseSpotName, t, HorseZoneLocal);
        var ring = new GameObject("Ring") { Layer = GameLayers.Environment };
        ring.Transform.SetParent(spot, worldPositionStays: false);
        var r = ring.AddComponent<ModelRenderer>();
        r.ModelId = ModelIds.ZoneRing;
        r.CastsBlobShadow = false;
        var look = spot.GameObject.AddComponent<DeskRingLook>();
        look.Desk = desk;
        look.Ring = r;
    }

    private static Transform Point(string name, Transform parent, Vector3 local)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, worldPositionStays: false);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    private static GameObject Look(Transform desk, int level, DeskLook look)
    {
        var go = new GameObject("DeskLevel" + level);
        go.Transform.SetParent(desk, worldPositionStays: false);
        go.Transform.LocalScale = new Vector3(look.Scale);
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = "prop.desk";
        try { r.Tint = Rgba.FromHex(look.Tint); }
        catch (FormatException) { Log.Warning($"ClientDeskFactory : desk look {level} has tint '{look.Tint}' that is not #RRGGBB."); }
        return go;
    }

    /// <summary>A walking client with one model template per look.</summary>
    public static GameObject ClientTemplate(DeskTuning tuning)
    {
        var template = GameObject.CreateTemplate("Client");
        template.Layer = GameLayers.Character;
        var agent = template.AddComponent<NavAgent>();
        agent.Speed = 2.5f;
        agent.Radius = 0.4f;
        var mesh = GameObject.CreateTemplate(Client.ModelOriginName);
        mesh.Transform.SetParent(template.Transform, worldPositionStays: false);
        var bow = GameObject.CreateTemplate(Client.BowOriginName);
        bow.Transform.SetParent(mesh.Transform, worldPositionStays: false);
        bow.Transform.LocalPosition = BowOriginLocal;
        var client = template.AddComponent<Client>();
        foreach (var look in tuning.ClientLooks)
        {
            var model = GameObject.CreateTemplate("ClientModel." + look);
            model.AddComponent<ModelRenderer>().ModelId = "person.client." + look;
            model.AddComponent<Animator>();
            client.ClientModels.Add(model);
        }
        return template;
    }
}
