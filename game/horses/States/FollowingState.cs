using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/*
 * Walking behind a worker in a chain: each horse keeps to a point behind what it follows (the
 * worker for the first, the horse ahead for the others), 1.5 units behind a worker and 2 behind a
 * horse. Leaving the chain hands the horse back to the leader, which re-links the rest; a horse
 * re-linked that way is no longer in the leader's list while it re-enters, and must not be
 * released a second time.
 */
public sealed class FollowingState : HorseStateBehavior
{
    public Transform? follow;
    public Worker? leader;
    public float _horseRadius = 1f;
    public float _distanceToPlayer = 0.5f;
    public float _distanceToHorse = 1f;
    public float _distance = 1f;
    public float previousSpeed;

    private Vector3 _lastDestination = new(float.NaN);

    public override void EnterStateAbstract()
    {
        EnableAgent(true);
        horse.animator?.SetTrigger(HorseLookNames.StopEating);
        horse.PlayHorseNoisesSFX();
        HorseServices.CompleteStepIfActive(HorseTutorials.Barn, "horse_follow");
        HorseServices.CompleteStepIfActive(HorseTutorials.Wash, "get_horse");
        HorseServices.CompleteStepIfActive(HorseTutorials.Ride, "get_horse_ride");
        HorseServices.CompleteStepIfActive(HorseTutorials.Style, "get_horse_style");
        HorseServices.CompleteStepIfActive(HorseTutorials.Meditation, "get_horse_meditation");
        HapticForPlayer(HapticTypes.MediumImpact);
        follow = leader?.nextFollowTransform;
        _lastDestination = new Vector3(float.NaN);
        UpdateFollowValues();
    }

    public void UpdateFollowValues()
    {
        if (follow == null) return;
        _distance = follow.GameObject.GetComponent<Worker>() != null ? _distanceToPlayer : _distanceToHorse;
        var agent = Agent;
        if (agent == null || leader == null) return;
        previousSpeed = agent.Speed;
        if (leader is Player { riding: true } rider && rider.mount?.GameObject.GetComponent<RidingState>() is { } mounted)
            agent.Speed = mounted.speed;
        else
            agent.Speed = leader.MoveSpeed() + 1f;
    }

    public override void UpdateState()
    {
        if (follow == null || follow.GameObject.IsGone) return;
        var to = follow.Position - Transform.Position;
        var d = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.Zero;
        var destination = follow.Position - d * (_distance + _horseRadius);
        // Ask for a new path only when the point has moved: one request a frame for every horse adds up.
        if (Vector3.DistanceSquared(destination, _lastDestination) < 0.0025f) return;
        _lastDestination = destination;
        Agent?.SetDestination(destination);
    }

    public override bool TryExitState()
    {
        var l = leader;
        if (l != null && InChain(l)) l.ReleaseHorse(horse);
        follow = null;
        EnableAgent(false);
        if (Agent != null) Agent.Speed = 5f;
        return true;
    }

    private bool InChain(Worker worker)
    {
        foreach (var h in worker.HorsesFollowing)
            if (ReferenceEquals(h, horse)) return true;
        return false;
    }
}
