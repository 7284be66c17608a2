using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Horses.States;

/// <summary>Walking home to the spot in the box (the parent), stepping onto it, turning to face out, then the next state.</summary>
public sealed class ReturnToBoxState : HorseStateBehavior
{
    public bool ReturnToBoxTween;
    /// <summary>Keeps its last value: a ride home ends in whatever state the previous return used.</summary>
    public Horse.HorseState NextState = Horse.HorseState.Ready;
    /// <summary>Metres per second of the last step onto the spot.</summary>
    public const float StepInSpeed = 2.5f;

    private Sequence _turn;
    private bool _steppingIn;

    public override void EnterStateAbstract()
    {
        ReturnToBoxTween = false;
        _steppingIn = false;
        var home = Horse.Transform.Parent;
        SendAgent(home?.Position ?? Horse.Transform.Position);
    }

    public override void UpdateState()
    {
        if (ReturnToBoxTween || (!_steppingIn && !Arrived(SpotTolerance))) return;
        _steppingIn = true;
        // The agent stops up to a metre short: step onto the spot itself, so the whole body is in the stall.
        var home = Horse.Transform.Parent?.Position ?? Horse.Transform.Position;
        if (MathX.DistanceXZ(Horse.Transform.Position, home) > 1e-3f)
        {
            EnableAgent(false);
            Horse.Transform.Position = MathX.MoveTowards(Horse.Transform.Position, home, StepInSpeed * Horse.Time.DeltaTime);
            return;
        }
        _steppingIn = false;
        ReturnToBoxTween = true;
        _turn = Tweens.Sequence()
            .Append(Horse.Transform.TweenRotateLocal(Quaternion.Identity, 0.5f))
            .AppendCallback(() =>
            {
                ReturnToBoxTween = false;
                if (Horse.CurrentState == this) Horse.State = NextState;
            })
            .SetTarget(Horse.Transform);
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
    public const float StationTolerance = 0.6f;

    public IHorseWashingStation? Station;
    public Transform? WashingPosition;
    public Action? OnWashingPositionReached;
    public bool Washing;

    public override void EnterStateAbstract()
    {
        if (WashingPosition != null) SendAgent(WashingPosition.Position);
        HapticForPlayer(HapticTypes.Selection);
        Horse.Cue(HorseCue.Noise);
        Washing = false;
    }

    public override void UpdateState()
    {
        // Close in before the last straight step, which would otherwise cut through the station's posts.
        if (Washing || WashingPosition == null || !Arrived(StationTolerance)) return;
        EnableAgent(false);
        Horse.Transform.TweenMove(WashingPosition.Position, 0.5f);
        Horse.Transform.TweenRotate(WashingPosition.Rotation, 0.5f);
        Washing = true;
        OnWashingPositionReached?.Invoke();
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        OnWashingPositionReached = null;
        Washing = true;
        return true;
    }

    public IEnumerator WashingDoneAnimation()
    {
        Horse.Trigger(HorseLookNames.Jump);
        Horse.Cue(HorseCue.Noise);
        yield return new WaitForSeconds(WashEndSeconds);
    }

    public void EndWashing() => Horse.EnterReturnToBoxState(Horse.HorseState.Ready);
}

/// <summary>Standing on the customization spot; the zone sends the horse home when done.</summary>
public sealed class StylingState : HorseStateBehavior
{
    public const float DoneSeconds = 1.5f;

    public Transform? StylingSpot;

    public override void EnterStateAbstract()
    {
        EnableAgent(false);
        if (StylingSpot != null)
        {
            var euler = StylingSpot.EulerAngles;
            Tweens.Sequence()
                .Append(Horse.Transform.TweenMove(StylingSpot.Position, 0.5f))
                .Append(Horse.Transform.TweenRotate(euler, 0.3f))
                .SetTarget(Horse.Transform);
        }
        Horse.Cue(HorseCue.Noise);
    }

    public override void UpdateState() { }

    public override bool TryExitState() => true;

    public IEnumerator StylingDoneAnimation()
    {
        Horse.Trigger(HorseLookNames.Jump);
        yield return new WaitForSeconds(DoneSeconds);
    }
}

/// <summary>Resting on a meditation spot: sadness is gone once seated; the zone stands the horse up when time is over.</summary>
public sealed class MeditationState : HorseStateBehavior
{
    public Transform? RestingSpot;
    public bool Resting;

    public override void EnterStateAbstract()
    {
        if (RestingSpot != null) SendAgent(RestingSpot.Position);
        HapticForPlayer(HapticTypes.Selection);
        Horse.Cue(HorseCue.Noise);
        Resting = false;
    }

    public override void UpdateState()
    {
        if (Resting || RestingSpot == null || !Arrived(SpotTolerance)) return;
        Horse.SadnessAmount = 0;
        EnableAgent(false);
        Tweens.Sequence()
            .Append(Horse.Transform.TweenMove(RestingSpot.Position, 0.5f))
            .Append(Horse.Transform.TweenRotate(RestingSpot.Rotation, 0.5f))
            .AppendCallback(() => Horse.Trigger(HorseLookNames.Sit))
            .SetTarget(Horse.Transform);
        Resting = true;
    }

    public override bool TryExitState() => true;

    public void StopMeditating() => StartCoroutine(StandUp());

    private IEnumerator StandUp()
    {
        Horse.Trigger(HorseLookNames.Standup);
        Horse.Cue(HorseCue.Happy);
        yield return new WaitForSeconds(1f);
        if (Horse.CurrentState == this) Horse.EnterReturnToBoxState(Horse.HorseState.Ready);
    }
}

/// <summary>Parked on a breeding spot until the breeding zone lets the horses go.</summary>
public sealed class BreedState : HorseStateBehavior
{
    public Transform? BreedSpot;
    public event Action? OnBreedSpotReached;
    public bool ReachedSpot;

    public override void EnterStateAbstract()
    {
        if (BreedSpot != null) SendAgent(BreedSpot.Position);
        ReachedSpot = false;
        HapticForPlayer(HapticTypes.Selection);
        Horse.Cue(HorseCue.Noise);
    }

    public override void UpdateState()
    {
        if (ReachedSpot || BreedSpot == null || !Arrived(SpotTolerance)) return;
        EnableAgent(false);
        Horse.Transform.Position = BreedSpot.Position;
        Horse.Transform.TweenRotate(BreedSpot.Rotation, 0.5f);
        OnBreedSpotReached?.Invoke();
        ReachedSpot = true;
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        OnBreedSpotReached = null;
        ReachedSpot = false;
        return true;
    }
}
