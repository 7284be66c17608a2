using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Save;

namespace Hoofhaven.Activities;

// What the renting desk needs from horses, activity areas and money piles, written elsewhere.

/// <summary>A horse as the renting desk sees it. Its worker's currentHorse is cast to this.</summary>
public interface IRentableHorse : IHorseFollower
{
    /// <summary>True while the horse is in its following state.</summary>
    bool IsFollowing { get; }
    /// <summary>The last pick-up or feeding was the player's (not an AI worker's).</summary>
    bool carerIsPlayer { get; }
    /// <summary>Where a rider sits; the horse's own transform when it has none.</summary>
    Transform? RiderSpot { get; }
    /// <summary>The base amount an activity pays for this horse.</summary>
    int Revenue { get; }
    string uniqueId { get; }
    Level ranch { get; }
    /// <summary>Stands still (no state); also takes the horse out of its worker's chain.</summary>
    void StopFollowing();
    /// <summary>Marks the horse hungry for when it comes home, without changing its state.</summary>
    void SetHungry();
}

/// <summary>The activity run by a desk's area, on the desk's own object (race, rodeo, obstacle course, archery, ride).</summary>
public interface IActivityArea
{
    /// <summary>Called once the client sits on the horse: puts the horse into its activity and poses the client.</summary>
    void StartRentActivity(IRentableHorse horse, Client client);
}

/// <summary>A money pile (tip jar) that fees are paid into.</summary>
public interface IMoneyPile
{
    void AddMoney(int amount, Vector3? cashOrigin = null);
}
