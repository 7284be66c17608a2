using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/// <summary>Base of components created once at application start (see <see cref="SingletonBootstrap"/>).</summary>
public abstract class SingletonAutoInitialize : Component
{
    public override int ExecutionOrder => -1100;

    protected override void Awake() { }
}

/// <summary>An auto-created component reachable through <see cref="Instance"/>; the last one to wake wins.</summary>
public abstract class SingletonAutoInitialize<T> : SingletonAutoInitialize where T : SingletonAutoInitialize<T>
{
    private sealed class Registry
    {
        public T? Instance;
    }

    /// <summary>The stored instance; never creates one.</summary>
    public static T? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var i = World.Current.State<Registry>().Instance;
            return ObjectLiveness.IsDying(i) ? null : i;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        World.State<Registry>().Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        var registry = World.State<Registry>();
        if (registry.Instance == this) registry.Instance = null;
    }
}
