/*
 * Runs a rented rodeo and the trip back afterwards. On arrival at RodeoSpot,
 * RodeoState.UpdateState opens the activity record, switches the agent off and starts
 * RodeoAnimation, which moves the transform directly for as long as _rodeoing holds. Later updates
 * only watch the record's progress; at 1 the horse goes to dropOffClient. DropOffClientState then
 * walks it to welcomeDeskPosition, releases the rider and sends the horse to its box.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/*
 * Bucking on a spot for the rent time. Once on the spot the horse turns steadily one way and now
 * and then does a trick (rear, kick or jump), hopping towards a random point within 2 units of the
 * spot during it; between tricks it holds still for 0.15 s and sometimes turns the other way.
 */
public sealed class RodeoState : HorseStateBehavior
{
    public const float Pause = 0.15f;
    /// <summary>
    /// Seconds is how long the horse keeps turning and hopping after the trigger is set.
    /// </summary>
    private static readonly (string Trigger, float Seconds)[] _tricks =
    {
        (HorseLookNames.Lunge, 0.96f), (HorseLookNames.Kick, 0.5f), (HorseLookNames.Jump, 0.83f),
    };

    public Vector3 RodeoSpot;
    public event Action<Vector3>? RodeoEndEvent;
    public bool _reachedSpot;
    public bool _rodeoing;
    public ActivityTracker.Record? _activityRecord;

    public override void EnterStateAbstract()
    {
        horse.SetClientDeskPosition(Transform.Position);
        horse.PlayHorseNoisesSFX();
        _reachedSpot = false;
        _rodeoing = false;
        SendAgent(RodeoSpot);
        HapticForPlayer(HapticTypes.Success);
    }

    public override void UpdateState()
    {
        if (!_reachedSpot)
        {
            if (!Arrived(TrackTolerance)) return;
            _reachedSpot = true;
            _activityRecord = ActivityTracker.StartActivity(horse, ActivityTracker.GetRentTime(horse.horseData.ranch));
            EnableAgent(false);
            _rodeoing = true;
            StartCoroutine(RodeoAnimation());
            return;
        }
        if (_activityRecord == null || _activityRecord.progress < 1f) return;
        _rodeoing = false;
        // Raised before the state changes, because TryExitState clears the subscribers.
        RodeoEndEvent?.Invoke(RodeoSpot);
        horse.state = Horse.HorseState.dropOffClient;
    }

    public override bool TryExitState()
    {
        // Ends the coroutine's loop even when the state is left before the time is up.
        _rodeoing = false;
        ActivityTracker.EndActivity(_activityRecord);
        _activityRecord = null;
        RodeoEndEvent = null;
        ActivityWear.Apply(horse);
        return true;
    }

    public IEnumerator RodeoAnimation()
    {
        var random = World.Random;
        var start = Time.Time;
        var direction = random.Range(-1f, 1f) < 0f ? -1f : 1f;
        var angle = Time.DeltaTime * random.Range(90, 135);
        // The huge negative duration makes the first trick due as soon as the loop starts.
        var duration = float.MinValue;
        var target = RodeoSpot;
        yield return null;
        while (_rodeoing)
        {
            var now = Time.Time;
            // After a kick (0.5 s) the horse moves until 0.5, then neither branch runs until 0.65,
            // when the next trick is drawn.
            if (now >= start + duration + Pause)
            {
                var trick = _tricks[random.Range(0, _tricks.Length)];
                horse.animator?.SetTrigger(trick.Trigger);
                duration = trick.Seconds;
                var p = random.InsideUnitCircle();
                // Measured from RodeoSpot and not from the horse, so the hops do not add up to a
                // drift.
                target = RodeoSpot + new Vector3(2f * p.X, 0f, 2f * p.Y);
                if (random.Range(0, 10) == 0) direction = -direction;
                start = now;
            }
            else if (now < start + duration)
            {
                var t = horse.Transform;
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, direction * angle * MathX.Deg2Rad) * t.Rotation;
                // At one unit per second, a 0.83 s jump covers about 0.83 units, so a far target
                // may not be reached.
                t.Position = MathX.MoveTowards(t.Position, target, Time.DeltaTime);
            }
            yield return null;
        }
    }
}

/// <summary>Bringing the client back to where the activity began, then home hungry.</summary>
public sealed class DropOffClientState : HorseStateBehavior
{
    public bool _droppedOffClient;
    public Vector3 welcomeDeskPosition;

    public override void EnterStateAbstract()
    {
        _droppedOffClient = false;
        SendAgent(welcomeDeskPosition);
    }

    public override void UpdateState()
    {
        if (_droppedOffClient || !Arrived(DropOffTolerance)) return;
        // An inactive rider is found too; with none, the horse still goes home.
        horse.GetComponentInChildren<IHorseRider>(includeInactive: true)?.DropOffAndLeave();
        _droppedOffClient = true;
        horse.ReturnToBoxState(Horse.HorseState.hungry);
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        return true;
    }
}
