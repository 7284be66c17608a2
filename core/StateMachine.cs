using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/*
 * A machine component owns the state components of its own object and keeps at most one current.
 * Switching ends the current state before starting the next; switching to the current state does
 * nothing. The machine forwards Update, FixedUpdate and LateUpdate to the current state only.
 */
public abstract class StateMachineComponent<T> : Component where T : StateMachineComponent<T>
{
    private readonly List<State<T>> _states = new();
    private State<T>? _state;

    public IReadOnlyList<State<T>> States => _states;
    public State<T>? State => _state;

    protected override void Awake()
    {
        foreach (var s in GameObject.GetComponents<State<T>>()) AddState(s);
    }

    protected override void Update() => _state?.UpdateState();
    protected override void FixedUpdate() => _state?.FixedUpdateState();
    protected override void LateUpdate() => _state?.LateUpdateState();

    public void AddState(State<T> state)
    {
        _states.Add(state);
        state.InitializeState((T)this);
    }

    /// <summary>Takes a state off the list; the current state stays current.</summary>
    public void RemoveState(State<T> state) => _states.Remove(state);

    /// <summary>The first state whose exact class is <paramref name="type"/>.</summary>
    public State<T>? GetState(Type type)
    {
        foreach (var s in _states) if (s.GetType() == type) return s;
        return null;
    }

    public TState? GetState<TState>() where TState : State<T> => GetState(typeof(TState)) as TState;

    /// <summary>Switches to the state of that class; without one the current state keeps running.</summary>
    public void SwitchToState(Type type)
    {
        var s = GetState(type);
        if (s != null) SwitchToState(s);
    }

    public void SwitchToState<TState>() where TState : State<T> => SwitchToState(typeof(TState));

    /// <summary>Switches to <paramref name="state"/>, or to no state.</summary>
    public void SwitchToState(State<T>? state)
    {
        if (state == _state) return;
        _state?.EndState();
        _state = state;
        state?.StartState();
    }
}

/// <summary>One state of a <see cref="StateMachineComponent{T}"/>; deriving states call the base StartState and EndState.</summary>
public abstract class State<T> : Component where T : StateMachineComponent<T>
{
    private T? _context;
    private bool _activate;

    public T Context => _context ?? throw new InvalidOperationException($"{GetType().Name} : not added to a state machine.");
    public bool HasContext => _context != null;
    /// <summary>True while this state is current.</summary>
    public bool Activate => _activate;

    public virtual void InitializeState(T stateMachine) => _context = stateMachine;
    public virtual void StartState() => _activate = true;
    public virtual void UpdateState() { }
    public virtual void FixedUpdateState() { }
    public virtual void LateUpdateState() { }
    public virtual void EndState() => _activate = false;

    public void EnableState() => _context?.SwitchToState(this);

    /// <summary>Ends this state if it is current, leaving the machine without one.</summary>
    public void DisableState()
    {
        if (_context != null && _context.State == this) _context.SwitchToState((State<T>?)null);
    }
}
