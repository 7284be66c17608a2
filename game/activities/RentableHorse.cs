using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Activities;

/// <summary>
/// A horse as the renting desk sees it: the activity areas' horse, plus its ranch and the hunger mark
/// it takes home. A worker's currentHorse is cast to this. StopFollowing also takes the horse out of
/// its worker's chain (its following state does that on leaving).
/// </summary>
public interface IRentableHorse : IActivityHorse
{
    Ranch Ranch { get; }
    /// <summary>Marks the horse hungry for when it comes home, without changing its state.</summary>
    void SetHungry();
}
