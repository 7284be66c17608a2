using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Game.Activities;

// How the activity areas see the things they drive: the horse and its states, the client on its
// back, the trigger zones, the money piles, and the zones' level holders.

/// <summary>A horse as the activity areas drive it.</summary>
public interface IActivityHorse : IHorseFollower
{
    Transform Transform { get; }
    string UniqueId { get; }
    int Revenue { get; }
    bool CarerIsPlayer { get; }
    /// <summary>In state <c>following</c>.</summary>
    bool IsFollowing { get; }
    int DirtAmount { get; set; }
    int SadnessAmount { get; set; }
    /// <summary>Where a rider sits.</summary>
    Transform? RiderSpot { get; }
    /// <summary>Where a rider is put when getting off.</summary>
    Transform? GetDownSpot { get; }
    /// <summary>The model's animator ("Jump" trigger, "IceCream" bool).</summary>
    Animator? Animator { get; }

    void StopFollowing();
    void StartObstacleCourse(Spline track);
    void StartRace(Spline track, Action<Spline> callbackOnRaceActivityEnd);
    void StartRodeo(Vector3 position, Action<Vector3> callbackOnRodeoEnd);
    /// <summary>Spline speed 10 while passing a sprint gate.</summary>
    void Sprint();
    /// <summary>Spline speed back to 3.</summary>
    void StopSprinting();
    void StartMeditating(Transform restingSpot);
    /// <summary>Stands up and goes home ready.</summary>
    void StopMeditating();
    /// <summary>Walks to the station and calls back once in place; hands over its end-of-wash animation and subscribes its end of washing.</summary>
    void SetupWashing(WashingStation washingStation, Action callbackOnPositionReached);
    void StartRiding();
    void StopRiding();
}

/// <summary>A client sitting on a rented horse: the poses of the activities.</summary>
public interface IActivityClient
{
    GameObject GameObject { get; }
    void StartHorseRiding();
    void StartHorseRace();
    void StartRodeo();
    /// <summary>Holds the bow and starts shooting every 1.5 s.</summary>
    void StartArchery(GameObject bow);
}

/// <summary>A trigger zone with enter, stay-complete and exit events (the ranch's detectors).</summary>
public interface IZoneDetector
{
    GameObject GameObject { get; }
    event Action<GameObject>? OnDetectorEnterEvent;
    event Action<GameObject>? OnDetectorExitEvent;
    event Action<GameObject>? OnDetectorCompleteEvent;
    /// <summary>Extra acceptance test asked for objects that pass the zone's tag or layer test.</summary>
    Func<GameObject, bool>? ValidateDetectorEnterer { get; set; }
    bool IsComplete { get; }
    void Activate();
    void Deactivate();
}

/// <summary>A money pile that takes money in.</summary>
public interface ITipJar
{
    Transform Transform { get; }
    /// <summary>Adds money; the cash rises from <paramref name="cashOrigin"/> (the pile itself when none).</summary>
    void AddMoney(int amount, Vector3? cashOrigin = null);
}

/// <summary>The level holder of an upgradable area.</summary>
public interface IActivityLevel
{
    int Level { get; }
    /// <summary>Raised with the new level after a level is bought.</summary>
    event Action<int>? OnLevelUp;
    /// <summary>The price of a level, clamped into the table.</summary>
    int GetPrice(int level);
}

/// <summary>Money rules shared by the areas.</summary>
public static class ActivityMoney
{
    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static int RoundToEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Half the revenue: what a meditation pays.</summary>
    public static int Half(int revenue) => RoundToEven(revenue / 2.0);

    /// <summary>The revenue multiplier of an upgradable area at a level: increment × (level − 1) + 1.</summary>
    public static float LevelMultiplier(float increment, int level) => increment * (level - 1) + 1f;
}
