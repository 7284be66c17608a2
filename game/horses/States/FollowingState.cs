using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Horses.States;

/*
 * Walking behind a worker in a chain: each horse keeps to a point behind what it follows (the
 * worker for the first, the horse ahead for the others), its middle 2.1 m behind a worker and
 * 2.6 m behind a horse, so its nose stays a step clear of his back or the tail ahead. Leaving the chain hands the horse back to the leader, which re-links the rest; a horse
 * re-linked that way is no longer in the leader's list while it re-enters, and must not be
 * released a second time.
 */
public sealed class FollowingState : HorseStateBehavior
{
    public Transform? Follow;
    public Worker? Leader;
    /// <summary>Half the horse's length: from its middle to its nose, and to its tail.</summary>
    public float HorseRadius = HorseObjectBuilder.BodySize.Z / 2;
    /// <summary>From the nose to the middle of the worker it follows: his body and a step of room.</summary>
    public float DistanceToPlayer = 1.1f;
    /// <summary>From the nose to the middle of the horse ahead: that horse's half length and a step of room.</summary>
    public float DistanceToHorse = HorseObjectBuilder.BodySize.Z / 2 + 0.6f;
    public float Distance = 1f;
    public float PreviousSpeed;

    private Vector3 _lastDestination = new(float.NaN);

    public override void EnterStateAbstract()
    {
        EnableAgent(true);
        Horse.Trigger(HorseLookNames.StopEating);
        Horse.Cue(HorseCue.Noise);
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.HorseFollow);
        if (TutorialManager.Active(TutorialFlags.wash)) TutorialManager.CompleteStep(TutorialStepIds.GetHorse);
        if (TutorialManager.Active(TutorialFlags.ride)) TutorialManager.CompleteStep(TutorialStepIds.GetHorseRide);
        if (TutorialManager.Active(TutorialFlags.style)) TutorialManager.CompleteStep(TutorialStepIds.GetHorseStyle);
        if (TutorialManager.Active(TutorialFlags.meditation)) TutorialManager.CompleteStep(TutorialStepIds.GetHorseMeditation);
        HapticForPlayer(HapticTypes.MediumImpact);
        Follow = Leader?.NextFollowTransform;
        _lastDestination = new Vector3(float.NaN);
        UpdateFollowValues();
    }

    public void UpdateFollowValues()
    {
        if (Follow == null) return;
        Distance = Follow.GameObject.GetComponent<Worker>() != null ? DistanceToPlayer : DistanceToHorse;
        var agent = Agent;
        if (agent == null || Leader == null) return;
        PreviousSpeed = agent.Speed;
        if (Leader is Player { Riding: true } rider && rider.Mount?.GameObject.GetComponent<RidingState>() is { } mounted)
            agent.Speed = mounted.Speed;
        else
            agent.Speed = Leader.MoveSpeed() + 1f;
    }

    public override void UpdateState()
    {
        if (Follow == null || Follow.GameObject.IsGone) return;
        var to = Follow.Position - Transform.Position;
        var d = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.Zero;
        var destination = Follow.Position - d * (Distance + HorseRadius);
        // Ask for a new path only when the point has moved: one request a frame for every horse adds up.
        if (Vector3.DistanceSquared(destination, _lastDestination) < 0.0025f) return;
        _lastDestination = destination;
        Agent?.SetDestination(destination);
    }

    public override bool TryExitState()
    {
        var l = Leader;
        if (l != null && InChain(l)) l.ReleaseHorse(Horse);
        Follow = null;
        EnableAgent(false);
        if (Agent != null) Agent.Speed = 5f;
        return true;
    }

    private bool InChain(Worker worker)
    {
        foreach (var h in worker.HorsesFollowing)
            if (ReferenceEquals(h, Horse)) return true;
        return false;
    }
}
