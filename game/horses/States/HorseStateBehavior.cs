using Hoofhaven.Engine.Diagnostics;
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

    /// <summary>A horse that has not reached its target in this long is put there, as clients are.</summary>
    public const float GiveUpSeconds = 15f;

    private Vector3 _sentTo;
    private double _sentAt = double.NaN;

    protected void SendAgent(Vector3 destination)
    {
        var agent = horse.navAgent;
        if (agent == null) return;
        agent.Enabled = true;
        agent.SetDestination(destination);
        _sentTo = destination;
        _sentAt = horse.Time.TimeAsDouble;
    }

    protected bool Arrived(float tolerance)
    {
        var agent = horse.navAgent;
        if (agent == null) return false;
        if (agent.ReachedDestination(tolerance)) { _sentAt = double.NaN; return true; }
        if (double.IsNaN(_sentAt) || horse.Time.TimeAsDouble - _sentAt < GiveUpSeconds) return false;
        // Stuck behind something or with no way there: warp rather than keep the rental waiting.
        Log.Info($"Horse : {horse.Name} could not reach its target in {GiveUpSeconds} s; put there.");
        if (!agent.Warp(_sentTo)) horse.Transform.Position = _sentTo;
        _sentAt = double.NaN;
        return true;
    }

    protected void HapticForPlayer(HapticTypes type)
    {
        if (horse.carerIsPlayer) HapticsManager.Haptic(type);
    }
}
