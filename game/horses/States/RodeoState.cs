/*
 * Runs a rented rodeo and then returns the client. RodeoState walks the horse to RodeoSpot; on
 * arrival UpdateState starts the timed activity, hands movement from the agent to the
 * RodeoAnimation coroutine, and from then on only watches the activity's progress. When the time
 * is up it raises RodeoEndEvent and switches the horse to DropOffClient. DropOffClientState walks
 * to WelcomeDeskPosition, lets the rider off and sends the horse to its box.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Horses.States;

/*
 * Bucking on a spot for the rent time. Once on the spot the horse turns steadily one way and now
 * and then does a trick (rear, kick or jump), hopping towards a random point within 2 units of the
 * spot during it; between tricks it holds still for 0.15 s and sometimes turns the other way.
 */
public sealed class RodeoState : HorseStateBehavior
{
    public const float Pause = 0.15f;
    /// <summary>
    /// Seconds is how long the horse turns and hops after the trigger, so it sets the rhythm of the
    /// loop in RodeoAnimation.
    /// </summary>
    private static readonly (string Trigger, float Seconds)[] _tricks =
    {
        (HorseLookNames.Lunge, 0.96f), (HorseLookNames.Kick, 0.5f), (HorseLookNames.Jump, 0.83f),
    };

    public Vector3 RodeoSpot;
    /// <summary>
    /// TryExitState drops the handlers, so subscribe again for each rodeo; UpdateState raises it
    /// before changing the state for the same reason.
    /// </summary>
    public event Action<Vector3>? RodeoEndEvent;
    public bool ReachedSpot;
    public bool Rodeoing;
    public ActivityTracker.Record? ActivityRecord;

    public override void EnterStateAbstract()
    {
        Horse.SetClientDeskPosition(Transform.Position);
        Horse.Cue(HorseCue.Noise);
        ReachedSpot = false;
        Rodeoing = false;
        SendAgent(RodeoSpot);
        HapticForPlayer(HapticTypes.Success);
    }

    public override void UpdateState()
    {
        if (!ReachedSpot)
        {
            if (!Arrived(TrackTolerance)) return;
            ReachedSpot = true;
            ActivityRecord = ActivityTracker.StartActivity(Horse, ActivityTracker.GetRentTime(Horse.HorseData.Ranch));
            // The coroutine writes the position and rotation directly, so the agent has to let go
            // of the horse first.
            EnableAgent(false);
            Rodeoing = true;
            StartCoroutine(RodeoAnimation());
            return;
        }
        if (ActivityRecord == null || ActivityRecord.Progress < 1f) return;
        Rodeoing = false;
        RodeoEndEvent?.Invoke(RodeoSpot);
        Horse.State = Horse.HorseState.DropOffClient;
    }

    /// <summary>
    /// The cleared flag ends the coroutine's loop. The wear is applied on each exit, whether or not
    /// the rodeo had begun.
    /// </summary>
    public override bool TryExitState()
    {
        Rodeoing = false;
        ActivityTracker.EndActivity(ActivityRecord);
        ActivityRecord = null;
        RodeoEndEvent = null;
        ActivityWear.Apply(Horse);
        return true;
    }

    public IEnumerator RodeoAnimation()
    {
        var random = World.Random;
        var start = Time.Time;
        var direction = random.Range(-1f, 1f) < 0f ? -1f : 1f;
        var angle = Time.DeltaTime * random.Range(90, 135);
        // Puts the end of the previous trick far in the past, so the first pass of the loop picks
        // a trick at once.
        var duration = float.MinValue;
        var target = RodeoSpot;
        yield return null;
        while (Rodeoing)
        {
            var now = Time.Time;
            // Between the end of a trick and the end of Pause neither branch runs, which is the
            // standstill. A 0.5 s kick started at 10 moves the horse until 10.5, and the next
            // trick comes at 10.65.
            if (now >= start + duration + Pause)
            {
                var trick = _tricks[random.Range(0, _tricks.Length)];
                Horse.Trigger(trick.Trigger);
                duration = trick.Seconds;
                var p = random.InsideUnitCircle();
                target = RodeoSpot + new Vector3(2f * p.X, 0f, 2f * p.Y);
                if (random.Range(0, 10) == 0) direction = -direction;
                start = now;
            }
            else if (now < start + duration)
            {
                var t = Horse.Transform;
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, direction * angle * MathX.Deg2Rad) * t.Rotation;
                // One unit per second, so a 0.5 s kick covers at most half a unit and may end
                // short of its target.
                t.Position = MathX.MoveTowards(t.Position, target, Time.DeltaTime);
            }
            yield return null;
        }
    }
}

/// <summary>Bringing the client back to where the activity began, then home hungry.</summary>
public sealed class DropOffClientState : HorseStateBehavior
{
    public bool DroppedOffClient;
    /// <summary>
    /// Read once on entry, so it has to be set before the state is entered.
    /// </summary>
    public Vector3 WelcomeDeskPosition;

    public override void EnterStateAbstract()
    {
        DroppedOffClient = false;
        SendAgent(WelcomeDeskPosition);
    }

    public override void UpdateState()
    {
        if (DroppedOffClient || !Arrived(DropOffTolerance)) return;
        Horse.GetComponentInChildren<IHorseRider>(includeInactive: true)?.DropOffAndLeave();
        // Set before the state change, so that a further update cannot let the rider off twice.
        DroppedOffClient = true;
        Horse.EnterReturnToBoxState(Horse.HorseState.Hungry);
    }

    public override bool TryExitState()
    {
        EnableAgent(false);
        return true;
    }
}
