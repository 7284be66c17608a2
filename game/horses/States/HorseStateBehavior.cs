using System.Numerics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/// <summary>Base of the horse's behaviour states; the horse calls the current one every frame.</summary>
public abstract class HorseStateBehavior : Component
{
    /// <summary>Arrival tolerances: track starts and the rodeo spot, most spots, the drop-off point.</summary>
    public const float TrackTolerance = 0.2f, SpotTolerance = 1f, DropOffTolerance = 3f;

    public Horse horse = null!;

    public void EnterState(Horse owner)
    {
        horse = owner;
        EnterStateAbstract();
    }

    public abstract void EnterStateAbstract();
    public abstract void UpdateState();
    public abstract bool TryExitState();

    /// <summary>The state's name in logs.</summary>
    public virtual string StateName => GetType().Name;

    protected NavAgent? Agent => horse.navAgent;

    protected void EnableAgent(bool on)
    {
        if (horse.navAgent != null) horse.navAgent.Enabled = on;
    }

    protected void SendAgent(Vector3 destination)
    {
        var agent = horse.navAgent;
        if (agent == null) return;
        agent.Enabled = true;
        agent.SetDestination(destination);
    }

    protected bool Arrived(float tolerance) => horse.navAgent != null && horse.navAgent.ReachedDestination(tolerance);

    protected void HapticForPlayer(HapticTypes type)
    {
        if (horse.carerIsPlayer) HapticsManager.Haptic(type);
    }
}
