using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Tests.Game;

/// <summary>A desk's zone that completes when told to, and only while it is on.</summary>
public sealed class DeskZone : Component, IZoneDetector
{
    public int Activations;
    public bool IsOn;
    public event Action<GameObject>? OnDetectorEnterEvent;
    public event Action<GameObject>? OnDetectorExitEvent;
    public event Action<GameObject>? OnDetectorCompleteEvent;
    public Func<GameObject, bool>? ValidateDetectorEnterer { get; set; }
    /// <summary>
    /// Constantly false: a stay here is a single event raised by Complete, not a state that lasts.
    /// </summary>
    public bool IsComplete => false;
    /// <summary>
    /// Counts each call, even when the zone is already on, so a test can tell a repeated activation
    /// from a single one.
    /// </summary>
    public void Activate() { Activations++; IsOn = true; }
    public void Deactivate() => IsOn = false;
    public bool HasListeners => OnDetectorCompleteEvent != null;
    /// <summary>
    /// Dropped silently while the zone is off, whereas Enter and Exit are passed on regardless.
    /// None of the three consults ValidateDetectorEnterer.
    /// </summary>
    public void Complete(GameObject who) { if (IsOn) OnDetectorCompleteEvent?.Invoke(who); }
    public void Enter(GameObject who) => OnDetectorEnterEvent?.Invoke(who);
    public void Exit(GameObject who) => OnDetectorExitEvent?.Invoke(who);
}

public sealed class DeskPile : Component, ITipJar
{
    /// <summary>
    /// Keeps each payment apart with its origin, so tests can check how often and from where money
    /// came as well as the total.
    /// </summary>
    public readonly List<(int Amount, Vector3? Origin)> Added = new();
    public int Money => Added.Sum(a => a.Amount);
    public void AddMoney(int amount, Vector3? cashOrigin = null) => Added.Add((amount, cashOrigin));
}

/// <summary>A horse that follows its worker until it is stopped; StopFollowing leaves the worker's chain.</summary>
public sealed class RentHorse : Component, IRentableHorse
{
    public Worker? Leader;
    public bool Following, Hungry;
    private int _revenue = 100;
    public bool Carer = true;
    public string Id = "h1";
    public Transform? Seat;

    public bool IsFollowing => Following;
    public bool CarerIsPlayer => Carer;
    /// <summary>
    /// Mounting and getting down share one spot. It is null unless Seat is set, as Horse does.
    /// </summary>
    public Transform? RiderSpot => Seat;
    public Transform? GetDownSpot => Seat;
    public int Revenue { get => _revenue; set => _revenue = value; }
    public string UniqueId => Id;
    public Ranch Ranch => Ranch.ranch1;
    public int DirtAmount { get; set; }
    public int SadnessAmount { get; set; }
    public Animator? Animator => null;

    public void StartFollowing(Worker worker) { Leader = worker; Following = true; }
    /// <summary>
    /// Clears its own state before telling the worker. If the release leads back into this method,
    /// Leader is already null and the second call ends there.
    /// </summary>
    public void StopFollowing()
    {
        Following = false;
        var w = Leader;
        Leader = null;
        w?.ReleaseHorse(this);
    }
    public void SetHungry() => Hungry = true;

    // The activities themselves are not the desk's business; which one started is noted.
    public readonly List<string> Activities = new();
    /// <summary>
    /// Notes the activity with the track's object name, so a track on an object called "loop" gives
    /// "obstacleCourse:loop".
    /// </summary>
    public void StartObstacleCourse(Spline track) => Activities.Add("obstacleCourse:" + track.GameObject.Name);
    /// <summary>
    /// The end callback is not kept or called, so a race started on this horse never reports its
    /// end.
    /// </summary>
    public void StartRace(Spline track, Action<Spline> callbackOnRaceActivityEnd) => Activities.Add("race:" + track.GameObject.Name);
    public void StartRodeo(Vector3 position, Action<Vector3> callbackOnRodeoEnd) => Activities.Add("rodeo");
    public void Sprint() { }
    public void StopSprinting() { }
    public void StartMeditating(Transform restingSpot) { }
    public void StopMeditating() { }
    public void SetupWashing(WashingStation washingStation, Action callbackOnPositionReached) { }
    public void StartRiding() { }
    public void StopRiding() { }
}

public sealed class TestActivity : RentActivity
{
    public readonly List<(IActivityHorse Horse, IActivityClient Client)> Started = new();
    /// <summary>
    /// Records the pair first, then moves the client on to riding at once; nothing here ends the
    /// activity.
    /// </summary>
    public override void StartRentActivity(IActivityHorse horse, IActivityClient client)
    {
        Started.Add((horse, client));
        client.StartHorseRiding();
    }
}

/// <summary>Zones and tip jars the tests drive by hand, for built desks.</summary>
public sealed class DeskTestParts : Hoofhaven.Content.Activities.IActivityPartsFactory
{
    /// <summary>
    /// The size and tag are ignored, since this zone reacts to calls and not to bodies entering it.
    /// </summary>
    public IZoneDetector? CreateZone(string name, Transform parent, Vector3 localPosition, Vector3 size, string tag)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<DeskZone>();
    }

    public ITipJar? CreateTipJar(string id, Ranch ranch, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(id);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<DeskPile>();
    }

    /// <summary>
    /// Unlike the two above, this makes a real detector, 2 units along each side, so buying the
    /// area needs a body that actually stands in it.
    /// </summary>
    public void AddPurchaseZone(Hoofhaven.Game.Economy.Unlockable area, Transform parent, Vector3 localPosition) =>
        area.BuyDetector = Hoofhaven.Game.Characters.Detector.CreateZone("BuyZone", parent, localPosition, new Vector3(2, 2, 2));
}

/*
 * A ranch floor (walkable 60 × 60 at a given height) in a world with a data folder, with helpers
 * to set tuning values, make desks, workers with horses and a paying player. The desk's queue runs
 * from (0, h, 0) straight out to (0, h, 10).
 */
public sealed class DeskRig : IDisposable
{
    public readonly SaveTestWorld T = new();
    public readonly RecordingAnalyticsSink Analytics = new();
    public World World => T.World;

    /// <summary>
    /// With floor false there is nothing to walk on until AddFloor is called.
    /// </summary>
    public DeskRig(float floorHeight = 0f, bool floor = true)
    {
        if (floor) AddFloor(floorHeight);
        var services = AnalyticsServices.Current;
        services.AddGameSink(Analytics);
        services.SetCollectionEnabled(true);
    }

    public void AddFloor(float height)
    {
        var ground = new GameObject("floor");
        ground.Transform.Position = new Vector3(0, height, 0);
        var s = ground.AddComponent<NavSurface>();
        s.Size = new Vector2(60, 60);
        // 60 units at 0.5 per cell make 120 cells along each side.
        s.CellSize = 0.5f;
        s.AgentRadius = 0.3f;
        s.FillBounds = true;
    }

    /// <summary>Tuning values as the remote file gives them, read by a master on the next frame.</summary>
    public void Tune(string json)
    {
        // The file has to be there before the master is added, as the step below is when the
        // values are read.
        File.WriteAllText(T.PathOf(LocalRemoteConfigService.FileName), json);
        RemoteConfigsManager.AddTo(new GameObject("remote").AddComponent<RemoteConfigMaster>());
        World.Step(1f / 60f);
    }

    /// <summary>
    /// The position in the list is the level: Rules((5f, 2), (3f, 4)) gives a first level with a
    /// client every 5 seconds and room for 2, then one every 3 seconds with room for 4.
    /// </summary>
    public static List<ClientSpawnData> Rules(params (float interval, int max)[] levels) =>
        levels.Select(l => new ClientSpawnData { Interval = l.interval, MaxClientsInQueue = l.max }).ToList();

    public static GameObject ClientTemplate()
    {
        var template = GameObject.CreateTemplate("client");
        // At speed 4 the 10 units from the spawn point to the head of the queue take at least 2.5
        // seconds, which any wait for a client has to allow for.
        template.AddComponent<NavAgent>().Speed = 4f;
        template.AddComponent<Client>();
        return template;
    }

    /// <summary>Saves the desk's level before it is made, as an earlier session would have.</summary>
    public void SaveDeskLevel(string id, int level) =>
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUpgradableSaveData(new UpgradableSaveData(id) { Level = level });

    /// <summary>
    /// The desk is assembled while off and switched on last, so its components start with their
    /// references set. Passing exit as false leaves ExitPoint unset, and looks may differ from the
    /// number of rules to try mismatched setups.
    /// </summary>
    public ClientDesk MakeDesk(List<ClientSpawnData> rules, int[]? prices = null, int looks = 3, bool exit = true)
    {
        var go = new GameObject("desk");
        go.SetActive(false);
        var desk = go.AddComponent<ClientDesk>();
        desk.SpawnDataPerLevel = rules;
        desk.ClientTemplate = ClientTemplate();
        desk.QueueOrigin = Child(go, "origin", new Vector3(0, 0, 0)).Transform;
        desk.SpawnPoint = Child(go, "spawn", new Vector3(0, 0, 10)).Transform;
        if (exit) desk.ExitPoint = Child(go, "exit", new Vector3(-8, 0, 10)).Transform;
        desk.HorseDetector = Child(go, "horseZone", new Vector3(3, 0, 0)).AddComponent<DeskZone>();
        desk.Rewarder = Child(go, "jar", new Vector3(-2, 0, 0)).AddComponent<DeskPile>();
        for (var i = 0; i < looks; i++) desk.MeshesPerLevel.Add(Child(go, "look" + (i + 1), Vector3.Zero));
        go.AddComponent<TestActivity>();

        var upgrade = Child(go, "upgrade", new Vector3(-3, 0, -3));
        upgrade.SetActive(false);
        upgrade.AddComponent<DeskZone>();
        upgrade.AddComponent<UpgradableZone>().Data = new UpgradeZoneData { Id = "desk_upgrade", Ranch = Ranch.ranch1, PriceTable = prices ?? new[] { 0, 300, 800 } };
        // Switched on under a desk that is still off, so the upgrade zone only becomes active
        // together with the desk on the next line.
        upgrade.SetActive(true);
        go.SetActive(true);
        return desk;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var c = new GameObject(name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = local;
        return c;
    }

    /// <summary>
    /// The casts hold for desks whose parts come from this file; a desk with another kind of
    /// detector or jar would throw here. TestActivity is found only on desks from MakeDesk.
    /// </summary>
    public static DeskZone ZoneOf(ClientDesk desk) => (DeskZone)desk.HorseDetector!;
    public static DeskPile PileOf(ClientDesk desk) => (DeskPile)desk.Rewarder!;
    public static TestActivity ActivityOf(ClientDesk desk) => desk.GetComponent<TestActivity>()!;

    /// <summary>A worker at <paramref name="at"/> leading the given horses, in order, standing next to it.</summary>
    public static Worker WorkerWith(Vector3 at, params RentHorse[] horses)
    {
        var w = new GameObject("worker").AddComponent<Worker>();
        w.Transform.Position = at;
        foreach (var h in horses)
        {
            // Links both sides: the horse learns its leader, then the worker takes it into the
            // chain. With only one of the two, horse and worker would disagree about who follows
            // whom.
            h.StartFollowing(w);
            w.TakeOutHorse(h);
        }
        return w;
    }

    /// <summary>
    /// The id defaults to "h1", so give each horse its own id when a test uses several.
    /// </summary>
    public static RentHorse Horse(Vector3 at, int revenue = 100, bool carer = true, string id = "h1")
    {
        var go = new GameObject("horse " + id);
        go.Transform.Position = at;
        var seat = new GameObject("seat");
        seat.Transform.SetParent(go.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var h = go.AddComponent<RentHorse>();
        h.Revenue = revenue;
        h.Carer = carer;
        h.Id = id;
        h.Seat = seat.Transform;
        return h;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 20f)
    {
        // Tests the condition before each step, so one that already holds costs no frame. The
        // default 20 seconds allow about 1200 frames, and the check after the loop still catches a
        // condition met by the last of them.
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            World.Step(1f / 60f);
        }
        return done();
    }

    public void Dispose() => T.Dispose();
}
