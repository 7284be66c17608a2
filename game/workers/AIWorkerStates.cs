using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Workers;

/// <summary>One state of a hired worker's machine; the worker runs the current one every frame.</summary>
public abstract class AIWorkerState
{
    public AIWorker Owner { get; private set; } = null!;
    public ControlRoom? ControlRoom => Owner.ControlRoom;

    public virtual void InitState(AIWorker owner) => Owner = owner;
    public virtual void EnterState() { }
    public virtual void UpdateState() { }
    public virtual void ExitState() { }
}

/*
 * Idle: walk to a free rest spot and rest there. With every spot held the worker stays where it
 * is and asks again each second. Entering lets go of the last job's horse and drops leftover food.
 */
public sealed class IdleState : AIWorkerState
{
    private bool _atCamp;
    private Transform? _restSpot;
    private float _retryIn;

    public Transform? RestSpot => _restSpot;
    public bool AtCamp => _atCamp;

    public override void EnterState()
    {
        Owner.LetGoOfHorse();
        _atCamp = false;
        _restSpot = null;
        _retryIn = 0f;
        Owner.DisableCollision();
        if (Owner.ResourceStack?.Carrying ?? false) Owner.DumpResources();
        TryTakeSpot();
    }

    private void TryTakeSpot()
    {
        _restSpot = ControlRoom?.GetRestPosition(Owner);
        if (_restSpot == null)
        {
            Owner.WarnOnce("rest", $"Control room : Couldn't find empty rest spot for {Owner.GameObject.Name}; it waits where it is.");
            Owner.StopWalking();
            _retryIn = AIWorker.RestRetrySeconds;
            return;
        }
        Owner.WalkTo(_restSpot.Position);
    }

    public override void UpdateState()
    {
        if (_restSpot == null)
        {
            _retryIn -= Owner.Time.DeltaTime;
            if (_retryIn <= 0f) TryTakeSpot();
            return;
        }
        if (_atCamp || !Owner.Reached(_restSpot.Position, 0.3f)) return;
        Owner.StopWalking();
        Owner.Transform.Position = _restSpot.Position;
        Owner.Transform.Rotation = _restSpot.Rotation;
        Owner.StartResting();
        _atCamp = true;
    }

    public override void ExitState()
    {
        Owner.StopResting();
        _restSpot = null;
    }
}

/*
 * Leading a horse (renter to a desk, washer to the washing zone). First the worker walks to the
 * horse's follow zone and waits there until the horse follows; then it walks to where the horse
 * is handed over and comes down into that zone when close. The job ends when it leads no horse:
 * the desk or the washing station has taken it.
 */
public abstract class BringHorseState : AIWorkerState
{
    /// <summary>How close to the hand-over point the worker comes down into the zones.</summary>
    public const float LandingDistance = 2.5f;

    private Horse? _horse;
    private bool _horseFollowing;
    private bool _atHorse;
    private Vector3 _target;

    public Horse? Horse => _horse;
    public bool HorseFollowing => _horseFollowing;

    /// <summary>Where the led horse is handed over; none when there is nowhere to take it now.</summary>
    protected abstract Vector3? HandOverPoint();

    public override void EnterState()
    {
        _horse = Owner.HorseCaredFor;
        _horseFollowing = false;
        _atHorse = false;
        Owner.DisableCollision();
        if (_horse != null) Owner.WalkTo(ControlRoom.GetHorsePosition(_horse));
    }

    public override void UpdateState()
    {
        if (_horse == null) { Owner.SwitchState<IdleState>(); return; }
        if (!_horseFollowing)
        {
            if (!HorseStillAvailable(_horse)) { Owner.SwitchState<IdleState>(); return; }
            if (!_atHorse)
            {
                if (!Owner.Reached(ControlRoom.GetHorsePosition(_horse), 0.3f)) return;
                _atHorse = true;
                Owner.StopWalking();
                Owner.EnableCollision();
            }
            if (!Owner.HasHorse) return;
            Owner.DisableCollision();
            _horseFollowing = true;
            GoToHandOver();
            return;
        }
        if (!Owner.HasHorse)
        {
            _horseFollowing = false;
            Owner.SwitchState<IdleState>();
            return;
        }
        // The place may change on the way (another desk's client is waiting now).
        if (HandOverPoint() is { } point && MathX.DistanceXZ(point, _target) > 0.5f) GoToHandOver();
        if (!Owner.CollisionEnabled && MathX.DistanceXZ(Owner.Transform.Position, _target) <= LandingDistance) Owner.EnableCollision();
    }

    private void GoToHandOver()
    {
        if (HandOverPoint() is not { } point) return;
        _target = point;
        Owner.WalkTo(point);
    }

    /// <summary>Still this worker's to take: no tutorial, and ready in its box or already following this worker.</summary>
    public bool HorseStillAvailable(Horse horse)
    {
        if (TutorialManager.InProgress || horse.IsDestroyed) return false;
        if (horse.State == Horse.HorseState.Ready) return true;
        return horse.State == Horse.HorseState.Following && ReferenceEquals(Owner.CurrentHorse, horse);
    }

    public override void ExitState()
    {
        _horse = null;
        _horseFollowing = false;
    }
}

/// <summary>A renter leading its horse to a desk with a client.</summary>
public sealed class BringHorseToClient : BringHorseState
{
    private ClientDesk? _desk;

    public ClientDesk? Desk => _desk;

    protected override Vector3? HandOverPoint()
    {
        // Keep the chosen desk while its client waits; otherwise the best one now.
        if (_desk == null || !_desk.IsActiveAndEnabled || !_desk.WaitsForHorse && _desk.Queue.Count == 0)
            _desk = ControlRoom?.GetRentingDesk(Owner.Transform.Position) ?? _desk;
        return _desk == null ? null : ControlRoom.DeskPosition(_desk);
    }

    public override void ExitState()
    {
        _desk = null;
        base.ExitState();
    }
}

/// <summary>A washer leading its dirty horse to the washing zone.</summary>
public sealed class BringHorseToWash : BringHorseState
{
    protected override Vector3? HandOverPoint() =>
        ControlRoom?.GetWashingZone() is { HorseDetector: { } zone } ? zone.GameObject.Transform.Position.ClampToGround() : null;
}

/*
 * A feeder at the farm of its horse's food: it walks from ripe plant to ripe plant and stands in
 * each one's harvest zone until the plant is picked into its stack, until it carries what the
 * horse still needs (or all it can carry). With nothing ripe it waits at the farm.
 */
public sealed class GetFood : AIWorkerState
{
    /// <summary>How near a plant's middle the feeder stands.</summary>
    public const float AtPlant = 0.3f;

    private Horse? _horse;
    private string _foodType = "";
    private Farm? _farm;
    private Crop? _crop;
    private bool _onCrop;
    private FeederAIWorker? _feeder;

    public Crop? Crop => _crop;
    public Farm? Farm => _farm;

    public override void InitState(AIWorker owner)
    {
        base.InitState(owner);
        _feeder = owner as FeederAIWorker;
        if (_feeder == null) Log.Error("GetFood : Cannot add GetFood state to worker that isn't a FeederAIWorker");
    }

    public override void EnterState()
    {
        _horse = Owner.HorseCaredFor;
        _foodType = _feeder?.FoodNeeded ?? "";
        _farm = ControlRoom?.GetFarm(_foodType);
        _crop = null;
        _onCrop = false;
        Owner.DisableCollision();
    }

    public override void UpdateState()
    {
        if (_horse == null || _feeder == null || _horse.State != Horse.HorseState.Hungry || TutorialManager.InProgress)
        {
            Owner.SwitchState<IdleState>();
            return;
        }
        if (_farm == null || !_farm.IsBought)
        {
            Owner.WarnOnce("farm:" + _foodType, $"FeederAIWorker : {Owner.GameObject.Name} lost the {_foodType} farm; it lets {_horse.UniqueId} go.");
            Owner.LetGoOfHorse(failed: true);
            Owner.SwitchState<IdleState>();
            return;
        }
        var stack = Owner.ResourceStack;
        var wanted = Math.Min(stack?.MaxSize ?? 0, _feeder.QuantityNeeded);
        if (_feeder.Carried(_foodType) >= wanted || stack == null || !stack.CanTakeResource())
        {
            Owner.DisableCollision();
            Owner.SwitchState<FeedHorse>();
            return;
        }
        if (_crop == null || _crop.IsHarvested || !_crop.IsShown)
        {
            var next = NearestRipe();
            if (next != _crop)
            {
                _crop = next;
                _onCrop = false;
                Owner.DisableCollision();
                Owner.WalkTo(_crop != null ? _crop.Transform.Position : _farm.Transform.Position);
            }
            if (_crop == null) return;
        }
        if (_onCrop) return;
        if (!Owner.Reached(_crop.Transform.Position, AtPlant)) return;
        // Standing in the plant's zone: it picks itself into the stack once the stay completes.
        Owner.StopWalking();
        Owner.EnableCollision();
        _onCrop = true;
    }

    private Crop? NearestRipe()
    {
        Crop? best = null;
        var bestD = float.PositiveInfinity;
        var at = Owner.Transform.Position;
        foreach (var crop in _farm!.Crops)
        {
            if (crop == null || !crop.IsShown || crop.IsHarvested) continue;
            var d = Vector3.DistanceSquared(at, crop.Transform.Position);
            if (d < bestD) { bestD = d; best = crop; }
        }
        return best;
    }

    public override void ExitState()
    {
        _crop = null;
        _onCrop = false;
    }
}

/*
 * A feeder carrying its horse's food walks to the horse's feed zone and stands in it; the zone
 * takes one piece at a time. With its stack eaten empty and the horse still hungry it goes back
 * for more. The job ends when the horse is no longer hungry.
 */
public sealed class FeedHorse : AIWorkerState
{
    /// <summary>Seconds with nothing left to give before going for more (the last piece may still be in the air).</summary>
    public const float RefillDelay = 1f;

    private Horse? _horse;
    private bool _arrived;
    private float _emptyFor;

    public Horse? Horse => _horse;

    public override void EnterState()
    {
        _horse = Owner.HorseCaredFor;
        _arrived = false;
        _emptyFor = 0f;
        Owner.DisableCollision();
        if (_horse != null) Owner.WalkTo(ControlRoom.GetHorsePosition(_horse));
    }

    public override void UpdateState()
    {
        if (_horse == null || _horse.State != Horse.HorseState.Hungry || TutorialManager.InProgress)
        {
            Owner.SwitchState<IdleState>();
            return;
        }
        if (!_arrived)
        {
            if (!Owner.Reached(ControlRoom.GetHorsePosition(_horse), 0.3f)) return;
            _arrived = true;
            Owner.StopWalking();
            Owner.EnableCollision();
        }
        var feeder = (FeederAIWorker)Owner;
        if (feeder.Carried(feeder.FoodNeeded) > 0)
        {
            _emptyFor = 0f;
            return;
        }
        if (Owner.ResourceStack?.Carrying ?? false) Owner.DumpResources();
        _emptyFor += Owner.Time.DeltaTime;
        if (_emptyFor >= RefillDelay) Owner.SwitchState<GetFood>();
    }

    public override void ExitState() => _horse = null;
}
