using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Workers;

/// <summary>The three jobs a hired worker can do.</summary>
public enum WorkerType
{
    Feeder = 0,
    Renter = 1,
    Washer = 2,
}

/*
 * A hired worker: a character walked by its navigation agent, running one small state machine.
 * Work comes from the ranch's control room; horses and food change hands only through the zones
 * the player uses too (a horse's follow and feed zones, the desks, the washing zone, the crops).
 * While it walks its collider is lifted far above the ground so it sets off nothing on the way;
 * it comes down where the worker means to hand something over. Whenever it goes back to idle it
 * lets the control room have its horse back.
 */
public abstract class AIWorker : Worker
{
    public const float CollisionHeight = 100f;
    public static readonly Vector3 WorkingCentre = new(0, 0.9f, 0);
    /// <summary>Seconds between two looks for a free rest spot when every spot is held.</summary>
    public const float RestRetrySeconds = 1f;

    public NavAgent? NavAgent;
    public CapsuleCollider? Collider;
    public ControlRoom? ControlRoom;
    public Horse? HorseCaredFor;
    public int NbOfHorsesWorkerCanTakeOut = 1;
    private bool _collisionEnabled = true;
    private readonly Dictionary<Type, AIWorkerState> _states = new();
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public AIWorkerState? CurrentState { get; private set; }
    public AIWorkerState? PreviousState { get; private set; }
    public bool CollisionEnabled => _collisionEnabled;
    public abstract WorkerType Kind { get; }
    /// <summary>Resting at its spot (the look sits it down).</summary>
    public bool Resting { get; private set; }
    public ResourceStack? ResourceStack { get; private set; }

    /// <summary>The state machine's states of this kind of worker, registered at creation.</summary>
    protected abstract IEnumerable<AIWorkerState> CreateStates();

    protected override void CharacterAwake()
    {
        ControlRoom ??= GetComponentInParent<ControlRoom>();
        if (ControlRoom == null) Log.Error("AIWorker : control room couldn't be found in this scene");
        Collider ??= GetComponent<CapsuleCollider>();
        NavAgent ??= GetComponent<NavAgent>();
        if (NavAgent != null)
        {
            NavAgent.Speed = RemoteConfigsManager.WorkerSpeed;
            // The walk pose is measured against this.
            Speed = NavAgent.Speed;
        }
        base.CharacterAwake();
        MaxHorsesFollowing = NbOfHorsesWorkerCanTakeOut;
        ResourceStack = GetComponentInChildren<ResourceStack>(includeInactive: true);
        foreach (var state in CreateStates())
        {
            state.InitState(this);
            _states[state.GetType()] = state;
        }
        SwitchState<IdleState>();
    }

    public override float MoveSpeed() => NavAgent?.Speed ?? Speed;

    protected override void CharacterUpdate()
    {
        if (CurrentState is IdleState && !TutorialManager.InProgress && ControlRoom != null) ChooseJob();
        base.CharacterUpdate();
        CurrentState?.UpdateState();
    }

    /// <summary>Picks a job while idle: the kind's own question to the control room.</summary>
    protected abstract void ChooseJob();

    public bool Is<T>() where T : AIWorkerState => CurrentState is T;

    public T? State<T>() where T : AIWorkerState => _states.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SwitchState<T>() where T : AIWorkerState
    {
        if (!_states.TryGetValue(typeof(T), out var next))
        {
            Log.Error("AIWorker : Couldn't switch state to " + typeof(T).Name + " state");
            return;
        }
        CurrentState?.ExitState();
        PreviousState = CurrentState;
        CurrentState = next;
        next.EnterState();
    }

    /// <summary>Gives the job's horse back to the control room (see ControlRoom.Release).</summary>
    public void LetGoOfHorse(bool failed = false)
    {
        var horse = HorseCaredFor;
        HorseCaredFor = null;
        if (horse != null) ControlRoom?.Release(this, horse, failed);
    }

    public void StartResting()
    {
        Resting = true;
        Animator?.SetBool("Rest", true);
    }

    public void StopResting()
    {
        Resting = false;
        Animator?.SetBool("Rest", false);
        ControlRoom?.NotifyLeavingRestLocation(this);
    }

    /// <summary>Throws the carried food away: it goes back to the pool, nothing is paid.</summary>
    public void DumpResources()
    {
        var dumped = ResourceStack?.DumpResources();
        if (dumped == null) return;
        foreach (var r in dumped) Core.ObjectPooler.Destroy(r.GameObject);
    }

    public void DisableCollision()
    {
        _collisionEnabled = false;
        if (Collider != null) Collider.Center = new Vector3(0, CollisionHeight, 0);
    }

    public void EnableCollision()
    {
        if (Collider != null) Collider.Center = WorkingCentre;
        _collisionEnabled = true;
    }

    /// <summary>Sends the agent to <paramref name="point"/> (on the ground).</summary>
    public void WalkTo(Vector3 point)
    {
        if (NavAgent == null) return;
        NavAgent.Enabled = true;
        NavAgent.SetDestination(point.ClampToGround());
    }

    public void StopWalking()
    {
        if (NavAgent != null) NavAgent.Enabled = false;
    }

    /// <summary>Within <paramref name="within"/> metres of <paramref name="point"/> on the ground, or arrived as near as the path goes.</summary>
    public bool Reached(Vector3 point, float within)
    {
        var d = MathX.DistanceXZ(Transform.Position, point);
        if (d <= within) return true;
        return NavAgent != null && NavAgent.Enabled && NavAgent.ReachedDestination(0.05f) && d <= within + 1f;
    }

    /// <summary>Logs <paramref name="line"/> the first time <paramref name="key"/> comes up for this worker.</summary>
    public void WarnOnce(string key, string line)
    {
        if (_said.Add(key)) Log.Warning(line);
    }
}

/// <summary>Brings food from the farms to hungry horses; horses never follow it.</summary>
public sealed class FeederAIWorker : AIWorker
{
    public override WorkerType Kind => WorkerType.Feeder;

    public FeederAIWorker() => FeedsHorses = true;

    /// <summary>The food of the horse being served; empty without one.</summary>
    public string FoodNeeded => HorseCaredFor?.HorseData.Food.Id ?? "";

    /// <summary>What the horse still has to eat in its meal.</summary>
    public int QuantityNeeded => HorseCaredFor == null ? 0 : Math.Max(0, HorseCaredFor.HorseData.FoodNeeded - HorseCaredFor.HorseData.FoodEaten);

    // Food ids to kinds, made once: the id of a kind is built text, too dear to make every frame.
    private static readonly Dictionary<string, Resource.EType> _kinds = Enum.GetValues<Resource.EType>()
        .Where(t => t != Resource.EType.None).ToDictionary(ResourceKinds.IdOf, t => t, StringComparer.Ordinal);

    /// <summary>Pieces of <paramref name="food"/> carried.</summary>
    public int Carried(string food)
    {
        var stack = ResourceStack;
        if (stack == null || !_kinds.TryGetValue(food, out var type)) return 0;
        return stack.CountResource(type);
    }

    protected override IEnumerable<AIWorkerState> CreateStates() => new AIWorkerState[] { new IdleState(), new GetFood(), new FeedHorse() };

    protected override void ChooseJob()
    {
        var horse = ControlRoom!.GetHungryHorse(this);
        var carrying = ResourceStack?.Carrying ?? false;
        if (horse == null)
        {
            if (carrying) DumpResources();
            return;
        }
        HorseCaredFor = horse;
        var food = FoodNeeded;
        var farm = ControlRoom.GetFarm(food);
        if (farm == null || !farm.IsBought)
        {
            WarnOnce("farm:" + food, farm == null
                ? $"FeederAIWorker : {GameObject.Name} can not feed {horse.UniqueId}: no farm grows {food} here."
                : $"FeederAIWorker : {GameObject.Name} can not feed {horse.UniqueId}: the {food} farm is not bought.");
            LetGoOfHorse(failed: true);
            return;
        }
        if (Carried(food) >= QuantityNeeded) SwitchState<FeedHorse>();
        else if (carrying)
        {
            // Wrong food, or too little: throw it away and take the next job on a later frame.
            DumpResources();
            LetGoOfHorse();
        }
        else SwitchState<GetFood>();
    }
}

/// <summary>Leads ready horses to a desk whose client waits.</summary>
public sealed class RenterAIWorker : AIWorker
{
    public override WorkerType Kind => WorkerType.Renter;

    protected override IEnumerable<AIWorkerState> CreateStates() => new AIWorkerState[] { new IdleState(), new BringHorseToClient() };

    protected override void ChooseJob()
    {
        if (ControlRoom!.GetRentingDesk(Transform.Position) == null) return;
        var horse = ControlRoom.GetRentableHorse(this);
        if (horse == null) return;
        HorseCaredFor = horse;
        SwitchState<BringHorseToClient>();
    }
}

/// <summary>Leads dirty horses to the washing zone.</summary>
public sealed class WasherAIWorker : AIWorker
{
    public override WorkerType Kind => WorkerType.Washer;

    protected override IEnumerable<AIWorkerState> CreateStates() => new AIWorkerState[] { new IdleState(), new BringHorseToWash() };

    protected override void ChooseJob()
    {
        if (ControlRoom!.GetWashingZone() == null) return;
        var horse = ControlRoom.GetWashableHorse(this);
        if (horse == null) return;
        HorseCaredFor = horse;
        SwitchState<BringHorseToWash>();
    }
}
