/*
 * Provides hand-driven doubles for the horse, client, detector, tip jar and level that activity
 * zones talk to through interfaces. They do next to nothing by themselves: they record what a zone
 * tells them, and the test raises events or invokes stored callbacks when it wants the next step
 * to happen. A typical test creates a horse, has ActivityWorkers put it behind a worker, lets a
 * zone take it over and then reads the horse's Calls.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Tests.Game;

/*
 * A horse standing in for the real one behind the activity seam. It keeps what it is told; the
 * real horse's lap is judged in RentedRaceTests. Meditating it sits at once, which clears its sadness.
 */
public sealed class ActivityTestHorse : Component, IActivityHorse
{
    public string Id = "horse";
    private int _revenue = 10;
    public bool Following = true;
    /// <summary>
    /// Entries stand in the order the calls arrived, so a test can read the latest with Calls[^1].
    /// Some carry the name of the track, spot or station after a colon.
    /// </summary>
    public readonly List<string> Calls = new();
    public Vector3? RodeoSpot;
    public Transform? RestingSpot;
    public WashingStation? Station;
    public Action? PositionReached;
    public bool Hungry;

    public string UniqueId => Id;
    public int Revenue => _revenue;
    public bool CarerIsPlayer { get; set; } = true;
    public bool IsFollowing => Following;
    public int DirtAmount { get; set; }
    public int SadnessAmount { get; set; }
    public Transform? RiderSpot => Transform;
    public Transform? GetDownSpot => Transform;
    public Animator? Animator => GetComponent<Animator>();

    /// <summary>
    /// The collider and the "Horse" tag are put on so that the object can also be met through
    /// physics and by tag. Id and revenue are set after AddComponent, so code that runs while the
    /// component is being added still sees the defaults "horse" and 10.
    /// </summary>
    public static ActivityTestHorse Create(string id = "horse", int revenue = 10, Vector3 at = default)
    {
        var go = new GameObject(id) { Tag = "Horse" };
        go.Transform.Position = at;
        go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var h = go.AddComponent<ActivityTestHorse>();
        h.Id = id;
        h._revenue = revenue;
        return h;
    }

    public void StartFollowing(Worker worker) { Following = true; Calls.Add("follow"); }
    public void StopFollowing() { Following = false; Calls.Add("stopFollowing"); }
    public void StartObstacleCourse(Spline track) { Following = false; Calls.Add("obstacle:" + track.GameObject.Name); }

    /// <summary>
    /// The callback is not kept, so a race started on this horse doesn't report its end; only the
    /// start can be checked.
    /// </summary>
    public void StartRace(Spline track, Action<Spline> callbackOnRaceActivityEnd)
    {
        Following = false;
        Calls.Add("race:" + track.GameObject.Name);
    }

    public void StartRodeo(Vector3 position, Action<Vector3> callbackOnRodeoEnd)
    {
        Following = false;
        RodeoSpot = position;
        // Kept for the test to invoke, which is how a rodeo is brought to its end.
        RodeoEnd = callbackOnRodeoEnd;
        Calls.Add("rodeo");
    }

    public Action<Vector3>? RodeoEnd;

    public void Sprint() { }
    public void StopSprinting() { }

    public void StartMeditating(Transform restingSpot)
    {
        Following = false;
        RestingSpot = restingSpot;
        SadnessAmount = 0;
        Calls.Add("meditate:" + restingSpot.GameObject.Name);
    }

    public void StopMeditating() => Calls.Add("standUp");

    public void SetupWashing(WashingStation washingStation, Action callbackOnPositionReached)
    {
        Following = false;
        Station = washingStation;
        PositionReached = callbackOnPositionReached;
        // Calling an iterator method runs none of its body. "jump" is therefore noted when the
        // station steps through the routine, not during this setup.
        washingStation.HorseEndWashingAnimation = EndOfWash();
        // The horse listens to the station itself, so "washed" appears in Calls at the moment the
        // station raises the event, in order with the other entries.
        washingStation.OnWashingOver += () => Calls.Add("washed");
        Calls.Add("washing:" + washingStation.GameObject.Name);
    }

    private IEnumerator EndOfWash()
    {
        Calls.Add("jump");
        // Holds the routine for 1.5 seconds after the jump, so whoever waits for it to end also
        // waits that long.
        yield return new Hoofhaven.Engine.Routines.WaitForSeconds(1.5f);
    }

    public void StartRiding() => Calls.Add("riding");
    public void StopRiding() => Calls.Add("stopRiding");
}

public sealed class ActivityTestClient : Component, IActivityClient
{
    public string? Pose;
    public GameObject? Bow;

    public static ActivityTestClient Create(string name = "client") => new GameObject(name).AddComponent<ActivityTestClient>();

    public void StartHorseRiding() => Pose = "riding";
    public void StartHorseRace() => Pose = "race";
    public void StartRodeo() => Pose = "rodeo";
    public void StartArchery(GameObject bow) { Pose = "archery"; Bow = bow; }
}

/// <summary>A zone the test completes by hand.</summary>
public sealed class TestZone : Component, IZoneDetector
{
    public bool Active;
    public event Action<GameObject>? OnDetectorEnterEvent;
    public event Action<GameObject>? OnDetectorExitEvent;
    public event Action<GameObject>? OnDetectorCompleteEvent;
    public Func<GameObject, bool>? ValidateDetectorEnterer { get; set; }
    public bool IsComplete { get; private set; }
    /// <summary>
    /// Active only records what the zone asked for. Enter, Exit and Complete work whatever its
    /// value, so a test that cares must check it.
    /// </summary>
    public void Activate() => Active = true;
    public void Deactivate() => Active = false;
    /// <summary>
    /// Entering and leaving skip the validator; only Complete asks it.
    /// </summary>
    public void Enter(GameObject obj) => OnDetectorEnterEvent?.Invoke(obj);
    public void Exit(GameObject obj) => OnDetectorExitEvent?.Invoke(obj);

    /// <summary>
    /// With no validator set, everyone is accepted. A refusal returns before anything changes, so
    /// IsComplete keeps its value and no event is raised. On success IsComplete is set first, so
    /// handlers already see it as true, and it stays true from then on.
    /// </summary>
    public void Complete(GameObject obj)
    {
        if (ValidateDetectorEnterer != null && !ValidateDetectorEnterer(obj)) return;
        IsComplete = true;
        OnDetectorCompleteEvent?.Invoke(obj);
    }
}

public sealed class TestTipJar : Component, ITipJar
{
    public readonly List<int> Adds = new();
    /// <summary>
    /// Summed from the separate payments, so a test can check both the total and how many payments
    /// made it: adds of 3 and 4 give 7 in two entries. The cash origin is dropped.
    /// </summary>
    public int Money => Adds.Sum();
    public void AddMoney(int amount, Vector3? cashOrigin = null) => Adds.Add(amount);
}

public sealed class TestLevel : Component, IActivityLevel
{
    private int _level = 1;
    public int Level => _level;
    public event Action<int>? OnLevelUp;
    /// <summary>
    /// Simple prices that are easy to predict: level 3 costs 300.
    /// </summary>
    public int GetPrice(int level) => 100 * level;

    /// <summary>
    /// The level is stored before the event, so a handler reading Level gets the new value. The
    /// event is raised on each call, also for an equal or lower level.
    /// </summary>
    public void Set(int level)
    {
        _level = level;
        OnLevelUp?.Invoke(level);
    }
}

/// <summary>A worker leading one horse, as the zones see it.</summary>
public static class ActivityWorkers
{
    public static Worker Leading(IHorseFollower horse)
    {
        var w = new GameObject("worker").AddComponent<Worker>();
        // Set before the horse is taken out, so the limit of three is already in force when
        // TakeOutHorse runs.
        w.MaxHorsesFollowing = 3;
        w.TakeOutHorse(horse);
        return w;
    }
}
