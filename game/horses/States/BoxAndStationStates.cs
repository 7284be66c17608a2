/*
 * Takes a horse to a place and keeps it there: its box, or the washing, styling, meditation or
 * breeding spot. Except for styling, entry sends the navigation agent off and UpdateState asks
 * Arrived until it says yes, which it also does after putting a stuck horse at the target. A flag
 * then latches so that the arrival work runs once per visit. Target transforms must be set before
 * entry, which reads them. The return home moves on to nextState by itself; the other stays are
 * ended from outside.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/// <summary>Walking home to the spot in the box (the parent), turning to face out, then the next state.</summary>
public sealed class ReturnToBoxState : HorseStateBehavior
{
    /// <summary>
    /// True while the half-second turn runs, so UpdateState does not build a new sequence every
    /// frame.
    /// </summary>
    public bool _returnToBoxTween;
    /// <summary>Keeps its last value: a ride home ends in whatever state the previous return used.</summary>
    public Horse.HorseState nextState = Horse.HorseState.ready;

    private Sequence _turn;

    public override void EnterStateAbstract()
    {
        _returnToBoxTween = false;
        // Without a parent the horse is sent to where it already stands, so it still turns and
        // goes on to nextState.
        var home = horse.Transform.Parent;
        SendAgent(home?.Position ?? horse.Transform.Position);
    }

    public override void UpdateState()
    {
        if (_returnToBoxTween || !Arrived(SpotTolerance)) return;
        _returnToBoxTween = true;
        _turn = Tweens.Sequence()
            .Append(horse.Transform.TweenRotateLocal(Quaternion.Identity, 0.5f))
            .AppendCallback(() =>
            {
                _returnToBoxTween = false;
                // Leaving the state does not kill the turn, so this can run up to half a second
                // later; the check keeps it from pulling a horse out of a newer state.
                if (horse.currentState == this) horse.state = nextState;
            })
            .SetTarget(horse.Transform);
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        return true;
    }

    protected override void OnDestroy() => _turn.AsTween.Kill();
}

/// <summary>Walking to a washing station and standing there until the station's wash is over.</summary>
public sealed class WashingState : HorseStateBehavior
{
    public const float WashEndSeconds = 1.5f;

    public Transform? washingPosition;
    public Action? onWashingPositionReached;
    public bool _washing;

    public override void EnterStateAbstract()
    {
        if (washingPosition != null) SendAgent(washingPosition.Position);
        HapticForPlayer(HapticTypes.Selection);
        horse.PlayHorseNoisesSFX();
        _washing = false;
    }

    public override void UpdateState()
    {
        // Arrived comes last because it has side effects: it ends the give-up timer and may warp
        // the horse, so it is asked only while the walk is on.
        if (_washing || washingPosition == null || !Arrived(SpotTolerance)) return;
        EnableAgent(false);
        horse.Transform.TweenMove(washingPosition.Position, 0.5f);
        horse.Transform.TweenRotate(washingPosition.Rotation, 0.5f);
        _washing = true;
        onWashingPositionReached?.Invoke();
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        // The callback serves one visit; whoever sends the horse must set it again for the next
        // wash.
        onWashingPositionReached = null;
        _washing = true;
        return true;
    }

    public IEnumerator WashingDoneAnimation()
    {
        horse.animator?.SetTrigger(HorseLookNames.Jump);
        horse.PlayHorseNoisesSFX();
        yield return new WaitForSeconds(WashEndSeconds);
    }

    public void EndWashing() => horse.ReturnToBoxState(Horse.HorseState.ready);
}

/// <summary>Standing on the customization spot; the zone sends the horse home when done.</summary>
public sealed class StylingState : HorseStateBehavior
{
    public const float DoneSeconds = 1.5f;

    public Transform? stylingSpot;

    public override void EnterStateAbstract()
    {
        // No walk here: the horse slides straight to the spot in 0.5 s and then turns for 0.3 s,
        // 0.8 s in all, with the agent off so that it does not move the transform as well.
        EnableAgent(false);
        if (stylingSpot != null)
        {
            var euler = stylingSpot.EulerAngles;
            Tweens.Sequence()
                .Append(horse.Transform.TweenMove(stylingSpot.Position, 0.5f))
                .Append(horse.Transform.TweenRotate(euler, 0.3f))
                .SetTarget(horse.Transform);
        }
        horse.PlayHorseNoisesSFX();
    }

    public override void UpdateState() { }

    public override bool TryExitState() => true;

    public IEnumerator StylingDoneAnimation()
    {
        horse.animator?.SetTrigger(HorseLookNames.Jump);
        yield return new WaitForSeconds(DoneSeconds);
    }
}

/// <summary>Resting on a meditation spot: sadness is gone once seated; the zone stands the horse up when time is over.</summary>
public sealed class MeditationState : HorseStateBehavior
{
    public Transform? RestingSpot;
    public ParticleEffect? HappyFX;
    public bool _resting;

    public override void EnterStateAbstract()
    {
        if (RestingSpot != null) SendAgent(RestingSpot.Position);
        HapticForPlayer(HapticTypes.Selection);
        horse.PlayHorseNoisesSFX();
        _resting = false;
    }

    public override void UpdateState()
    {
        if (_resting || RestingSpot == null || !Arrived(SpotTolerance)) return;
        // Cleared on arrival, a full second before the sit trigger, which waits for the 0.5 s move
        // and the 0.5 s turn.
        horse.SadnessAmount = 0;
        EnableAgent(false);
        Tweens.Sequence()
            .Append(horse.Transform.TweenMove(RestingSpot.Position, 0.5f))
            .Append(horse.Transform.TweenRotate(RestingSpot.Rotation, 0.5f))
            .AppendCallback(() => horse.animator?.SetTrigger(HorseLookNames.Sit))
            .SetTarget(horse.Transform);
        _resting = true;
    }

    public override bool TryExitState() => true;

    public void StopMeditating() => StartCoroutine(StandUp());

    private IEnumerator StandUp()
    {
        horse.animator?.SetTrigger(HorseLookNames.Standup);
        HappyFX?.Play();
        yield return new WaitForSeconds(1f);
        // Something else may have moved the horse on during the one-second wait; only a horse
        // still meditating is sent home.
        if (horse.currentState == this) horse.ReturnToBoxState(Horse.HorseState.ready);
    }
}

/// <summary>Parked on a breeding spot until the breeding zone lets the horses go.</summary>
public sealed class BreedState : HorseStateBehavior
{
    public Transform? breedSpot;
    public event Action? onBreedSpotReached;
    public bool _reachedSpot;

    public override void EnterStateAbstract()
    {
        if (breedSpot != null) SendAgent(breedSpot.Position);
        _reachedSpot = false;
        HapticForPlayer(HapticTypes.Selection);
        horse.PlayHorseNoisesSFX();
    }

    public override void UpdateState()
    {
        if (_reachedSpot || breedSpot == null || !Arrived(SpotTolerance)) return;
        EnableAgent(false);
        // Placed at once instead of tweened, so the subscribers called below find the horse
        // exactly on the spot; only its turn still takes half a second.
        horse.Transform.Position = breedSpot.Position;
        horse.Transform.TweenRotate(breedSpot.Rotation, 0.5f);
        onBreedSpotReached?.Invoke();
        _reachedSpot = true;
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        // Drops the whole subscriber list, so a zone has to subscribe again for each visit.
        onBreedSpotReached = null;
        _reachedSpot = false;
        return true;
    }
}
