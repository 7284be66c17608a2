namespace Hoofhaven.Core;

/*
 * A small state machine over an enumeration for plain objects: each value may have enter, update
 * and exit actions. Switching to the current value does nothing; Update runs the current value's
 * update action. Tick it from a component's Update or from StateMachineUpdater.OnUpdate.
 */
public sealed class StateMachineLite<T> where T : struct, Enum
{
    private readonly struct Handlers
    {
        public readonly Action? Enter, Update, Exit;
        public Handlers(Action? enter, Action? update, Action? exit) { Enter = enter; Update = update; Exit = exit; }
    }

    private readonly Dictionary<T, Handlers> _handlers = new();

    public T Current { get; private set; }
    public T Previous { get; private set; }

    /// <summary>Raised after a switch with the previous and the new value.</summary>
    public event Action<T, T>? OnStateChanged;

    public StateMachineLite(T initial = default) => Current = Previous = initial;

    public StateMachineLite<T> On(T state, Action? enter = null, Action? update = null, Action? exit = null)
    {
        _handlers[state] = new Handlers(enter, update, exit);
        return this;
    }

    public bool SwitchTo(T state)
    {
        if (EqualityComparer<T>.Default.Equals(state, Current)) return false;
        if (_handlers.TryGetValue(Current, out var old)) old.Exit?.Invoke();
        Previous = Current;
        Current = state;
        if (_handlers.TryGetValue(state, out var next)) next.Enter?.Invoke();
        OnStateChanged?.Invoke(Previous, Current);
        return true;
    }

    public void Update()
    {
        if (_handlers.TryGetValue(Current, out var h)) h.Update?.Invoke();
    }
}
