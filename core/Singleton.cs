using System.Reflection;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Core;

public enum DontDestroyOnLoadMode { Enable = 0, Disable = 1 }
public enum MultipleInstanceMode { Replace = 0, Ignore = 1 }
public enum AutoCreateMode { Enable = 0, Disable = 1 }
public enum DestroyMode { Component = 0, SceneObject = 1 }

/// <summary>How a <see cref="Singleton{T}"/> class registers, survives loads, treats newcomers and is destroyed.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class SingletonAttribute : Attribute
{
    public static readonly SingletonAttribute Default = new(
        DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component);

    public DontDestroyOnLoadMode DontDestroyOnLoad { get; }
    public MultipleInstanceMode MultipleInstance { get; }
    public AutoCreateMode AutoCreate { get; }
    public DestroyMode Destroy { get; }

    public SingletonAttribute(DontDestroyOnLoadMode dontDestroyOnLoad, MultipleInstanceMode multipleInstance,
        AutoCreateMode autoCreate, DestroyMode destroy)
    {
        DontDestroyOnLoad = dontDestroyOnLoad;
        MultipleInstance = multipleInstance;
        AutoCreate = autoCreate;
        Destroy = destroy;
    }
}

/*
 * One globally reachable component per class T. The first T to wake registers itself; a later
 * one is destroyed (Ignore) or takes over (Replace). Reading Instance with none registered looks
 * in the loaded scenes and, if allowed, creates an object named after T's full name.
 * The registration and the quitting flag live in the current world, so every world starts clean.
 * Components that are destroyed (or whose object is) count as absent at once, not only at the end
 * of the frame, so a lookup never hands out or keeps one that is on its way out.
 */
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private sealed class Registry
    {
        public T? Instance;
        public bool OnApplicationQuit;
    }

    private static readonly SingletonAttribute _settings =
        typeof(T).GetCustomAttribute<SingletonAttribute>(inherit: true) ?? SingletonAttribute.Default;

    private bool _wasRegistered;

    public override int ExecutionOrder => -1000;

    /// <summary>The registered instance, looked up or created on first read; none when absent and not auto-created.</summary>
    public static T? Instance
    {
        get
        {
            var registry = CurrentRegistry();
            if (registry == null) return null;
            if (IsAlive(registry.Instance)) return registry.Instance;
            InstantiateInternal(null, null, forceCreate: false);
            return IsAlive(registry.Instance) ? registry.Instance : null;
        }
    }

    /// <summary>The registered instance without any lookup or creation.</summary>
    protected static T? RegisteredInstance
    {
        get
        {
            var registry = CurrentRegistry();
            return registry != null && IsAlive(registry.Instance) ? registry.Instance : null;
        }
    }

    /// <summary>Registers <paramref name="instance"/> (or a new component on <paramref name="holder"/>), creating one even if auto-create is off.</summary>
    public static void Instantiate(T? instance, GameObject? holder) => InstantiateInternal(instance, holder, forceCreate: true);

    /// <summary>Destroys the registered instance: its whole object, or only the component.</summary>
    public static void Uninstantiate(bool destroyObject)
    {
        var current = RegisteredInstance;
        if (current == null) return;
        if (destroyObject) GameObject.Destroy(current.GameObject);
        else GameObject.Destroy(current);
    }

    private static Registry? CurrentRegistry() => World.HasCurrent ? World.Current.State<Registry>() : null;

    private static bool IsQuitting(Registry registry) => registry.OnApplicationQuit || World.Current.IsQuitting;

    private static void InstantiateInternal(T? candidate, GameObject? holder, bool forceCreate)
    {
        var registry = CurrentRegistry();
        if (registry == null || IsQuitting(registry)) return;
        var settings = _settings;

        if (IsAlive(registry.Instance))
        {
            if (settings.MultipleInstance == MultipleInstanceMode.Ignore)
            {
                if (candidate != null && candidate != registry.Instance)
                {
                    if (settings.Destroy == DestroyMode.SceneObject) GameObject.Destroy(candidate.GameObject);
                    else GameObject.Destroy(candidate);
                }
                return;
            }
            if (candidate == registry.Instance) return;
            Uninstantiate(settings.Destroy == DestroyMode.SceneObject);
        }

        // The waking candidate wins over others that have not woken yet.
        var found = candidate != null && IsAlive(candidate) && candidate.GameObject.ActiveInHierarchy ? candidate : FindLive();
        if (found == null && (forceCreate || settings.AutoCreate == AutoCreateMode.Enable))
        {
            holder ??= new GameObject(typeof(T).FullName ?? typeof(T).Name);
            // Waking may register it already (its creation hook runs the lookup with itself).
            found = (T)holder.AddComponent(typeof(T));
        }
        if (found != null) Register(registry, found);

        if (settings.DontDestroyOnLoad == DontDestroyOnLoadMode.Enable && IsAlive(registry.Instance) && !registry.Instance!.GameObject.IsTemplate)
            GameObject.DontDestroyOnLoad(registry.Instance.GameObject);
    }

    private static void Register(Registry registry, T instance)
    {
        if (registry.Instance == instance) return;
        registry.Instance = instance;
        instance._wasRegistered = true;
        instance.OnInstantiate();
    }

    private static T? FindLive()
    {
        // The common answers (none, or a live one) need no list.
        var first = World.Current.FindObjectOfType<T>();
        if (first == null || IsAlive(first)) return first;
        foreach (var c in World.Current.FindObjectsOfType<T>())
            if (IsAlive(c)) return c;
        return null;
    }

    private static bool IsAlive(T? c) => c != null && !ObjectLiveness.IsDying(c);

    /// <summary>Called on an instance when it becomes the registered one.</summary>
    protected virtual void OnInstantiate() { }
    /// <summary>Called on the registered instance when it is destroyed.</summary>
    protected virtual void OnUninstantiate() { }

    /// <summary>Registers this component or gives way to the registered one; overrides call the base first.</summary>
    protected override void Awake()
    {
        if (World.State<Registry>().Instance == this) return;
        InstantiateInternal((T)this, null, forceCreate: false);
    }

    /// <summary>Clears the registration if this is the instance; overrides call the base.</summary>
    protected override void OnDestroy()
    {
        var registry = World.State<Registry>();
        if (!_wasRegistered) return;
        _wasRegistered = false;
        OnUninstantiate();
        if (registry.Instance == this) registry.Instance = null;
    }

    protected override void OnApplicationQuit() => World.State<Registry>().OnApplicationQuit = true;
}
