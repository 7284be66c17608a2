using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Game.Workers;

/*
 * The ranch's blackboard for hired workers. Once a second it looks at the horses of the ranch's
 * boxes and sorts each whose state changed into one of three lists (hungry; ready and dirty; ready
 * and clean), first come first served. A worker takes a horse from the front of a list and holds
 * it until it lets go: only then is the horse sorted again, so no two workers ever serve the same
 * horse however long a job takes. A horse whose job failed (its food has no farm) waits for a
 * change of state or, failing that, for the forced refresh before it is offered again. It also
 * knows where the work is: the desks, the washing zone, the farm of each food, the rest spots;
 * and it opens the tag-checked hand-over zones (desks, washing, crops) to the workers' tag.
 */
public sealed class ControlRoom : Component
{
    public const string WorkerTag = "Worker";

    /// <summary>One watched horse.</summary>
    public sealed class HorseRecord
    {
        public HorseRecord(Horse horse) => Horse = horse;
        public Horse Horse { get; }
        public bool TakenCareOf;
        public float TakenCareOfAt;
        public AIWorker? Holder;
        /// <summary>Let go after its job: sorted again at the next pass.</summary>
        public bool PendingSort;
        public Horse.HorseState PreviousState = Horse.HorseState.None;
    }

    public float UpdateInterval = 1f;
    public float TimeBeforeForceHorseRefresh = 20f;
    public Ranch Ranch = Ranch.ranch1;
    /// <summary>Where idle workers stand; one worker a spot.</summary>
    public List<Transform> RestLocations = new();

    private readonly List<HorseRecord> _horseDataList = new();
    private readonly List<HorseRecord> _hungryHorses = new();
    private readonly List<HorseRecord> _dirtyHorses = new();
    private readonly List<HorseRecord> _readyHorses = new();
    private readonly Dictionary<Horse, HorseRecord> _byHorse = new(ReferenceEqualityComparer.Instance);
    private AIWorker?[] _restHolders = Array.Empty<AIWorker?>();
    private readonly List<HorseBox> _boxes = new();
    private readonly List<ClientDesk> _desks = new();
    private readonly List<WashingZone> _washingZones = new();
    private readonly List<Farm> _farms = new();
    private readonly List<Crop> _crops = new();
    private float _timer;
    private bool _ready;

    public event Action? OnGameStateChange;

    public IReadOnlyList<HorseRecord> Horses => _horseDataList;
    public IReadOnlyList<HorseRecord> HungryHorses => _hungryHorses;
    public IReadOnlyList<HorseRecord> DirtyHorses => _dirtyHorses;
    public IReadOnlyList<HorseRecord> ReadyHorses => _readyHorses;
    public IReadOnlyList<ClientDesk> Desks => _desks;
    public IReadOnlyList<Farm> Farms => _farms;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < UpdateInterval) return;
        _timer = 0f;
        Refresh();
    }

    /// <summary>One pass: the ranch's places and horses looked up again, then every horse sorted by need.</summary>
    public void Refresh()
    {
        FindPlaces();
        UpdateHorseStateData();
        _ready = true;
    }

    private void FindPlaces()
    {
        var scene = GameObject.Scene;
        _boxes.Clear();
        _desks.Clear();
        _washingZones.Clear();
        _farms.Clear();
        if (scene == null) return;
        // The lookups append, so one list gathers every root's.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_boxes);
            roots[i].GetComponentsInChildren(_desks);
            roots[i].GetComponentsInChildren(_washingZones);
            roots[i].GetComponentsInChildren(_farms);
        }
        // New horses (a box bought meanwhile) are watched from the end of the list on.
        foreach (var box in _boxes)
        {
            if (box.Horse?.GameObject.GetComponent<Horse>() is not { } horse || horse.IsDestroyed || _byHorse.ContainsKey(horse)) continue;
            var record = new HorseRecord(horse);
            _byHorse[horse] = record;
            _horseDataList.Add(record);
        }
        foreach (var desk in _desks)
            if (desk.HorseDetector?.GameObject.GetComponent<Detector>() is { } d) d.AlsoDetectedTag = WorkerTag;
        foreach (var zone in _washingZones)
            if (zone.HorseDetector?.GameObject.GetComponent<Detector>() is { } d) d.AlsoDetectedTag = WorkerTag;
        foreach (var farm in _farms)
        {
            _crops.Clear();
            farm.GameObject.GetComponentsInChildren(_crops, includeInactive: true);
            foreach (var crop in _crops)
                if (crop.GameObject.GetComponentInChildren<Detector>(includeInactive: true) is { } d) d.AlsoDetectedTag = WorkerTag;
        }
    }

    /// <summary>Sorts again every horse whose state changed or whose worker let it go.</summary>
    public void UpdateHorseStateData()
    {
        var now = Time.UnscaledTime;
        var sorted = false;
        for (var i = 0; i < _horseDataList.Count; i++)
        {
            var record = _horseDataList[i];
            var horse = record.Horse;
            if (horse.IsDestroyed || horse.GameObject.IsGone)
            {
                Unlist(record);
                continue;
            }
            var state = horse.State;
            bool again;
            if (record.Holder != null) again = !Holds(record.Holder, horse);
            else if (record.PendingSort) again = true;
            else if (record.TakenCareOf) again = state != record.PreviousState || now - record.TakenCareOfAt > TimeBeforeForceHorseRefresh;
            else again = state != record.PreviousState;
            if (again)
            {
                record.Holder = null;
                record.TakenCareOf = false;
                record.PendingSort = false;
                SortHorseAccordingToNeed(record);
                sorted = true;
            }
            record.PreviousState = state;
        }
        if (sorted) OnGameStateChange?.Invoke();
    }

    // A worker holds its horse while that horse is its job; a worker gone holds nothing.
    private static bool Holds(AIWorker worker, Horse horse) =>
        !worker.IsDestroyed && !worker.GameObject.IsGone && ReferenceEquals(worker.HorseCaredFor, horse);

    private void Unlist(HorseRecord record)
    {
        _hungryHorses.Remove(record);
        _dirtyHorses.Remove(record);
        _readyHorses.Remove(record);
    }

    public void SortHorseAccordingToNeed(HorseRecord record)
    {
        Unlist(record);
        var horse = record.Horse;
        if (horse.IsDestroyed) return;
        if (horse.State == Horse.HorseState.Hungry) _hungryHorses.Add(record);
        else if (horse.State == Horse.HorseState.Ready)
        {
            if (horse.DirtAmount >= horse.DirtyThreshold) _dirtyHorses.Add(record);
            else _readyHorses.Add(record);
        }
    }

    // ---- the workers' questions ----

    public Horse? GetHungryHorse(AIWorker? worker = null) => TakeHorseFromList(_hungryHorses, worker);
    public Horse? GetWashableHorse(AIWorker? worker = null) => TakeHorseFromList(_dirtyHorses, worker);
    public Horse? GetRentableHorse(AIWorker? worker = null) => TakeHorseFromList(_readyHorses, worker);

    /// <summary>The front horse of the list, now the caller's until it lets go (or, with no worker named, until the forced refresh).</summary>
    public Horse? TakeHorseFromList(List<HorseRecord> list, AIWorker? worker)
    {
        if (!_ready) return null;
        // A horse whose need changed since the last pass (washed by the player, say) goes where it belongs now.
        while (list.Count > 0 && !Fits(list, list[0].Horse)) SortHorseAccordingToNeed(list[0]);
        if (list.Count == 0) return null;
        var record = list[0];
        list.RemoveAt(0);
        record.TakenCareOf = true;
        record.TakenCareOfAt = Time.UnscaledTime;
        record.Holder = worker;
        record.PendingSort = false;
        return record.Horse;
    }

    private bool Fits(List<HorseRecord> list, Horse horse)
    {
        if (horse.IsDestroyed) return false;
        if (ReferenceEquals(list, _hungryHorses)) return horse.State == Horse.HorseState.Hungry;
        if (horse.State != Horse.HorseState.Ready) return false;
        var dirty = horse.DirtAmount >= horse.DirtyThreshold;
        return ReferenceEquals(list, _dirtyHorses) ? dirty : !dirty;
    }

    /// <summary>
    /// The worker lets go of its horse. After a job that ended or was given up the horse is sorted
    /// again at the next pass; after a job that can not be done (<paramref name="failed"/>) it waits
    /// for a change of state or the forced refresh, so the same worker does not take it straight back.
    /// </summary>
    public void Release(AIWorker worker, Horse? horse, bool failed = false)
    {
        if (horse == null || !_byHorse.TryGetValue(horse, out var record) || !ReferenceEquals(record.Holder, worker)) return;
        record.Holder = null;
        if (failed)
        {
            record.PreviousState = horse.State;
            record.TakenCareOfAt = Time.UnscaledTime;
            return;
        }
        record.PendingSort = true;
    }

    /// <summary>Who holds the horse's job now, if a worker does.</summary>
    public AIWorker? HolderOf(Horse horse) => _byHorse.TryGetValue(horse, out var r) ? r.Holder : null;

    /// <summary>Where a worker stands to feed or lead the horse: the middle of its feed or follow zone, else 1.5 in front of it.</summary>
    public static Vector3 GetHorsePosition(Horse horse)
    {
        var zone = horse.State == Horse.HorseState.Hungry ? horse.HungryState?.FeedPlayerDetector : horse.ReadyState?.FollowPlayerDetector;
        if (zone != null) return zone.Transform.Position.ClampToGround();
        return (horse.Transform.Position + horse.Transform.Forward * 1.5f).ClampToGround();
    }

    /// <summary>The desk a renter brings its horse to: one whose client waits, else the first open one.</summary>
    public ClientDesk? GetRentingDesk(Vector3 from)
    {
        ClientDesk? best = null, open = null;
        var bestD = float.PositiveInfinity;
        foreach (var desk in _desks)
        {
            if (!desk.IsActiveAndEnabled || desk.HorseDetector == null) continue;
            open ??= desk;
            if (!desk.WaitsForHorse && desk.Queue.Count == 0) continue;
            var d = Vector3.DistanceSquared(from, desk.HorseDetector.GameObject.Transform.Position);
            if (d < bestD) { bestD = d; best = desk; }
        }
        return best ?? open;
    }

    public static Vector3 DeskPosition(ClientDesk desk) => desk.HorseDetector!.GameObject.Transform.Position.ClampToGround();

    /// <summary>The bought washing zone, if any.</summary>
    public WashingZone? GetWashingZone()
    {
        foreach (var zone in _washingZones)
            if (zone.IsBought && zone.HorseDetector != null) return zone;
        return null;
    }

    /// <summary>The first farm growing <paramref name="food"/>; none when the ranch has none.</summary>
    public Farm? GetFarm(string food)
    {
        foreach (var farm in _farms)
            if (farm.Resource?.Id == food) return farm;
        return null;
    }

    /// <summary>The first free rest spot, now held by <paramref name="worker"/> (the one it holds already, if any); none when all are held.</summary>
    public Transform? GetRestPosition(AIWorker worker)
    {
        SyncRestSpots();
        for (var i = 0; i < _restHolders.Length; i++)
            if (ReferenceEquals(_restHolders[i], worker)) return RestLocations[i];
        for (var i = 0; i < _restHolders.Length; i++)
        {
            var holder = _restHolders[i];
            if (holder != null && !holder.IsDestroyed) continue;
            _restHolders[i] = worker;
            return RestLocations[i];
        }
        return null;
    }

    // The spots are fixed once the ranch is set up; a list changed by hand keeps whoever still has a spot.
    private void SyncRestSpots()
    {
        if (_restHolders.Length == RestLocations.Count) return;
        var holders = new AIWorker?[RestLocations.Count];
        Array.Copy(_restHolders, holders, Math.Min(holders.Length, _restHolders.Length));
        _restHolders = holders;
    }

    public void NotifyLeavingRestLocation(AIWorker worker)
    {
        for (var i = 0; i < _restHolders.Length; i++)
            if (ReferenceEquals(_restHolders[i], worker)) _restHolders[i] = null;
    }

    /// <summary>The worker holding rest spot <paramref name="index"/>, if any.</summary>
    public AIWorker? RestHolder(int index) => index >= 0 && index < _restHolders.Length ? _restHolders[index] : null;

    /// <summary>The record of a watched horse.</summary>
    public HorseRecord? RecordOf(Horse horse) => _byHorse.TryGetValue(horse, out var r) ? r : null;

    internal static void LogOnce(HashSet<string> said, string key, string line)
    {
        if (said.Add(key)) Log.Warning(line);
    }
}
