using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Horses.States;

/// <summary>Base of the horse's behaviour states; the horse calls the current one every frame.</summary>
public abstract class HorseStateBehavior : Component
{
    /// <summary>Arrival tolerances: track starts and the rodeo spot, most spots, the drop-off point.</summary>
    public const float TrackTolerance = 0.2f, SpotTolerance = 1f, DropOffTolerance = 3f;

    public Horse Horse = null!;

    public void EnterState(Horse owner)
    {
        Horse = owner;
        EnterStateAbstract();
    }

    public abstract void EnterStateAbstract();
    public abstract void UpdateState();
    public abstract bool TryExitState();

    /// <summary>The state's name in logs.</summary>
    public virtual string StateName => GetType().Name;

    protected NavAgent? Agent => Horse.NavAgent;

    protected void EnableAgent(bool on)
    {
        if (Horse.NavAgent != null) Horse.NavAgent.Enabled = on;
    }

    /// <summary>A horse that has not reached its target in this long is put there, as clients are.</summary>
    public const float GiveUpSeconds = 15f;

    private Vector3 _sentTo;
    private double _sentAt = double.NaN;

    protected void SendAgent(Vector3 destination)
    {
        var agent = Horse.NavAgent;
        if (agent == null) return;
        agent.Enabled = true;
        agent.SetDestination(destination);
        _sentTo = destination;
        _sentAt = Horse.Time.TimeAsDouble;
    }

    protected bool Arrived(float tolerance)
    {
        var agent = Horse.NavAgent;
        if (agent == null) return false;
        if (agent.ReachedDestination(tolerance)) { _sentAt = double.NaN; return true; }
        if (double.IsNaN(_sentAt) || Horse.Time.TimeAsDouble - _sentAt < GiveUpSeconds) return false;
        // Stuck behind something or with no way there: warp rather than keep the rental waiting.
        Log.Info($"Horse : {Horse.Name} could not reach its target in {GiveUpSeconds} s; put there.");
        if (!agent.Warp(_sentTo)) Horse.Transform.Position = _sentTo;
        _sentAt = double.NaN;
        return true;
    }

    protected void HapticForPlayer(HapticTypes type)
    {
        if (Horse.CarerIsPlayer) HapticsManager.Haptic(type);
    }
}
