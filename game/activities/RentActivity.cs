using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Game.Activities;

/// <summary>
/// The activity a renting desk starts once its client sits on the horse; one per activity area, on the
/// desk's object. The desk finds it among its own components and starts it.
/// </summary>
public abstract class RentActivity : Component
{
    public abstract void StartRentActivity(IActivityHorse horse, IActivityClient client);
}

/// <summary>A lap on the obstacle track with a riding client.</summary>
public sealed class ObstacleRentActivity : RentActivity
{
    public Spline? Track;

    public override void StartRentActivity(IActivityHorse horse, IActivityClient client)
    {
        if (Track == null)
        {
            Log.Error($"ObstacleRentActivity : {GameObject.Name} has no track; the horse stays where it is.");
            return;
        }
        client.StartHorseRiding();
        horse.StartObstacleCourse(Track);
    }
}

/// <summary>An obstacle course whose client shoots a bow on the way.</summary>
public sealed class ArcheryRentActivity : RentActivity
{
    public Spline? Track;
    public GameObject? BowTemplate;

    public override void StartRentActivity(IActivityHorse horse, IActivityClient client)
    {
        if (Track == null)
        {
            Log.Error($"ArcheryRentActivity : {GameObject.Name} has no track; the horse stays where it is.");
            return;
        }
        if (BowTemplate != null) client.StartArchery(GameObject.Instantiate(BowTemplate));
        else
        {
            Log.Warning($"ArcheryRentActivity : {GameObject.Name} has no bow; the client rides without one.");
            client.StartHorseRiding();
        }
        horse.StartObstacleCourse(Track);
    }
}

/*
 * Races spread over the area's tracks: each rental takes the least busy track (the first of equals,
 * in the order the tracks were registered) and gives it back when its horse's race ends.
 * Populations live as long as the scene.
 */
public sealed class RaceRentActivity : RentActivity
{
    public List<Spline> Tracks = new();
    private readonly List<Spline> _order = new();
    private readonly Dictionary<Spline, int> _trackPopulations = new();
    private Action<Spline>? _onRaceActivityEnd;

    public IReadOnlyDictionary<Spline, int> TrackPopulations => _trackPopulations;

    protected override void Awake()
    {
        _onRaceActivityEnd = OnRaceActivityEnd;
        foreach (var t in Tracks) Register(t);
    }

    protected override void OnCloned(Component source)
    {
        _order.Clear();
        _trackPopulations.Clear();
    }

    private void Register(Spline? track)
    {
        // A track listed twice counts once.
        if (track == null || _trackPopulations.ContainsKey(track)) return;
        _order.Add(track);
        _trackPopulations[track] = 0;
    }

    public Spline? GetavailableTrack()
    {
        // Tracks set after the area woke are taken in, in list order.
        foreach (var t in Tracks) Register(t);
        Spline? best = null;
        var bestCount = int.MaxValue;
        foreach (var t in _order)
        {
            var n = _trackPopulations[t];
            if (n < bestCount)
            {
                best = t;
                bestCount = n;
            }
        }
        return best ?? (Tracks.Count > 0 ? Tracks[0] : null);
    }

    public void RegisterHorseOnTrack(Spline track)
    {
        Register(track);
        _trackPopulations[track]++;
    }

    public void OnRaceActivityEnd(Spline track)
    {
        if (track != null && _trackPopulations.TryGetValue(track, out var n)) _trackPopulations[track] = Math.Max(0, n - 1);
    }

    public override void StartRentActivity(IActivityHorse horse, IActivityClient client)
    {
        var track = GetavailableTrack();
        if (track == null)
        {
            Log.Error($"RaceRentActivity : {GameObject.Name} has no track; the horse stays where it is.");
            return;
        }
        client.StartHorseRace();
        RegisterHorseOnTrack(track);
        horse.StartRace(track, _onRaceActivityEnd!);
    }
}

/*
 * Rodeos on the area's spots, one horse per spot, drawn at random among the free ones. A rental
 * that finds every spot taken waits in line with its client on the horse and takes the next spot
 * that comes free, so a full arena delays a paid ride instead of losing it.
 */
public sealed class RodeoRentActivity : RentActivity
{
    public List<Transform> RodeoSpots = new();
    public List<Transform> OccupiedSpots = new();
    private readonly Queue<(IActivityHorse Horse, IActivityClient Client)> _waiting = new();
    private readonly List<Transform> _free = new();
    private Action<Vector3>? _onRodeoEnd;

    /// <summary>Rentals waiting for a free spot, first come first served.</summary>
    public int WaitingCount => _waiting.Count;

    protected override void Awake() => _onRodeoEnd = OnRodeoEnd;

    protected override void OnCloned(Component source)
    {
        OccupiedSpots = new List<Transform>();
        _waiting.Clear();
    }

    public override void StartRentActivity(IActivityHorse horse, IActivityClient client)
    {
        if (!TryStart(horse, client))
        {
            if (RodeoSpots.Count == 0) Log.Error($"RodeoRentActivity : {GameObject.Name} has no rodeo spot; the rental waits for ever.");
            _waiting.Enqueue((horse, client));
        }
    }

    private bool TryStart(IActivityHorse horse, IActivityClient client)
    {
        _free.Clear();
        foreach (var s in RodeoSpots)
            if (s != null && !OccupiedSpots.Contains(s)) _free.Add(s);
        if (_free.Count == 0) return false;
        var spot = _free[World.Random.Range(0, _free.Count)];
        OccupiedSpots.Add(spot);
        horse.StartRodeo(spot.Position, _onRodeoEnd!);
        client.StartRodeo();
        return true;
    }

    public void OnRodeoEnd(Vector3 spot)
    {
        for (var i = 0; i < OccupiedSpots.Count; i++)
        {
            if (OccupiedSpots[i].Position != spot) continue;
            OccupiedSpots.RemoveAt(i);
            break;
        }
        while (_waiting.Count > 0)
        {
            var (horse, client) = _waiting.Peek();
            // A horse or client gone meanwhile (the ranch was left) has nobody to ride.
            if (horse.GameObject.IsGone || client.GameObject.IsGone)
            {
                _waiting.Dequeue();
                continue;
            }
            if (!TryStart(horse, client)) break;
            _waiting.Dequeue();
        }
    }
}
