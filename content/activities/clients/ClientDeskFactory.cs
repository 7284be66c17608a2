using System.Numerics;
using Hoofhaven.Activities;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Content.Activities.Clients;

/*
 * Builds a renting desk from its tuning. In the desk's own frame (it faces +Z): the desk looks at
 * the origin, the queue runs from 2 m in front of it straight out along +Z to the spawn point
 * (room for the longest queue of any level, plus 2 m), the horse zone is to the right of the queue's
 * head, the tip jar to its left and the upgrade zone behind the desk. Clients leave the way they came.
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

    public const string PlayerTag = "Player";

    /// <summary>A desk for the area's <paramref name="activity"/> (none: the one on the desk's own object).</summary>
    public static ClientDesk Build(DeskTuning tuning, Vector3 position, float yaw, IActivityPartsFactory? parts,
        RentActivity? activity = null, Transform? parent = null)
    {
        var go = new GameObject(tuning.id) { Layer = Layers.Environment };
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        var t = go.Transform;

        var longest = 1;
        foreach (var l in tuning.levels) longest = Math.Max(longest, l.maxClientsInQueue);
        var queueOrigin = Point("QueueOrigin", t, QueueOriginLocal);
        var spawn = Point("SpawnPoint", t, QueueOriginLocal + new Vector3(0, 0, tuning.clientSizeInQueue * longest + 2f));

        var desk = go.AddComponent<ClientDesk>();
        desk.clientSizeInQueue = tuning.clientSizeInQueue;
        desk.queueOrigin = queueOrigin;
        desk.spawnPoint = spawn;
        desk.exitPoint = spawn;
        desk.spawnDataPerLevel = tuning.levels;
        desk.clientTemplate = ClientTemplate(tuning);
        if (activity != null) desk.rentActivity = activity;
        for (var i = 0; i < tuning.looks.Count; i++) desk.meshesPerLevel.Add(Look(t, i + 1, tuning.looks[i]));

        desk.horseDetector = parts?.CreateZone("HorseZone", t, HorseZoneLocal, HorseZoneSize, PlayerTag);
        desk.rewarder = parts?.CreateTipJar(tuning.id + "_tips", tuning.ranch, t, TipJarLocal);

        var upgrade = new GameObject("Upgrade");
        upgrade.Transform.SetParent(t, worldPositionStays: false);
        upgrade.Transform.LocalPosition = UpgradeZoneLocal;
        var zone = upgrade.AddComponent<UpgradableZone>();
        zone.data = new UpgradeZoneData { id = tuning.id + "_upgrade", ranch = tuning.ranch, prices = (int[])tuning.upgradePrices.Clone() };
        zone.Detector = parts?.CreateZone("UpgradeZone", upgrade.Transform, Vector3.Zero, UpgradeZoneSize, PlayerTag);

        go.SetActive(true);
        return desk;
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
        go.Transform.LocalScale = new Vector3(look.scale);
        var r = go.AddComponent<ModelRenderer>();
        r.ModelId = "prop.desk";
        try { r.Tint = Rgba.FromHex(look.tint); }
        catch (FormatException) { Log.Warning($"ClientDeskFactory : desk look {level} has tint '{look.tint}' that is not #RRGGBB."); }
        return go;
    }

    /// <summary>A walking client with one model template per look.</summary>
    public static GameObject ClientTemplate(DeskTuning tuning)
    {
        var template = GameObject.CreateTemplate("Client");
        template.Layer = Layers.Character;
        var agent = template.AddComponent<NavAgent>();
        agent.Speed = 2.5f;
        agent.Radius = 0.4f;
        var mesh = GameObject.CreateTemplate(Client.ModelOriginName);
        mesh.Transform.SetParent(template.Transform, worldPositionStays: false);
        var bow = GameObject.CreateTemplate(Client.BowOriginName);
        bow.Transform.SetParent(mesh.Transform, worldPositionStays: false);
        bow.Transform.LocalPosition = BowOriginLocal;
        var client = template.AddComponent<Client>();
        foreach (var look in tuning.clientLooks)
        {
            var model = GameObject.CreateTemplate("ClientModel." + look);
            model.AddComponent<ModelRenderer>().ModelId = "person.client." + look;
            model.AddComponent<Animator>();
            client.ClientModels.Add(model);
        }
        return template;
    }
}
