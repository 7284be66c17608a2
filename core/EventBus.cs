/*
 * Lets senders and listeners meet by naming a channel class instead of holding references to each
 * other. EventBus asks the current world's hub, which looks the class up and creates the channel
 * through Bind if it is missing. Listeners and senders then work on that shared channel, which
 * keeps its handlers in one delegate.
 */
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/// <summary>Type-keyed event channels, one instance per channel class and world, made on first request.</summary>
public static class EventBus
{
    public static EventBusHub Hub => World.Current.State<EventBusHub>();

    public static T Get<T>() where T : BaseEventBusAction, new() => Hub.Get<T>();
}

public sealed class EventBusHub
{
    private readonly Dictionary<Type, BaseEventBusAction> _eventBusActions = new();

    public T Get<T>() where T : BaseEventBusAction, new() =>
        _eventBusActions.TryGetValue(typeof(T), out var action) ? (T)action : Bind<T>();

    /// <summary>
    /// Null cannot come back here, because the constraints on T already demand what the other
    /// overload checks.
    /// </summary>
    public T Bind<T>() where T : BaseEventBusAction, new() => (T)Bind(typeof(T))!;

    /// <summary>Creates and registers the channel of that class; an already registered one is logged and returned.</summary>
    public BaseEventBusAction? Bind(Type eventBusActionType)
    {
        if (_eventBusActions.TryGetValue(eventBusActionType, out var existing))
        {
            Log.Error($"EventBusAction already registered for type {eventBusActionType.Name}");
            return existing;
        }
        // Checked first so that an unsuitable runtime type ends in a log entry and null, not an
        // exception from CreateInstance or the cast.
        if (!typeof(BaseEventBusAction).IsAssignableFrom(eventBusActionType) || eventBusActionType.IsAbstract
            || eventBusActionType.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error($"EventBus : {eventBusActionType.Name} is not a channel class that can be created.");
            return null;
        }
        var created = (BaseEventBusAction)Activator.CreateInstance(eventBusActionType)!;
        _eventBusActions[eventBusActionType] = created;
        return created;
    }
}

/// <summary>Base of every channel class.</summary>
public abstract class BaseEventBusAction { }

/// <summary>A channel without argument.</summary>
public class EventBusAction : BaseEventBusAction
{
    private Action? _callback;

    /// <summary>
    /// A handler added twice is called twice, and one RemoveListener takes off only the later
    /// entry.
    /// </summary>
    public void AddListener(Action handler) => _callback += handler;
    public void RemoveListener(Action handler) => _callback -= handler;
    public void RemoveAllListener() => _callback = null;
    public void Invoke() => _callback?.Invoke();
}

/// <summary>A channel with one argument.</summary>
public class EventBusAction<T1> : BaseEventBusAction
{
    private Action<T1>? _callback;

    public void AddListener(Action<T1> handler) => _callback += handler;
    public void RemoveListener(Action<T1> handler) => _callback -= handler;
    public void RemoveAllListener() => _callback = null;
    /// <summary>
    /// Handlers run in the order added; changes made meanwhile count from the next Invoke, and a
    /// throwing handler stops the later ones.
    /// </summary>
    public void Invoke(T1 value) => _callback?.Invoke(value);
}
