using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Engine.Tweens;


namespace Hoofhaven.Engine.Scene;

/// <summary>What a world is made with; tests pass their own clock, seed and preferences.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IWallClock? Clock { get; init; }
    public IPreferences? Preferences { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>The built-in resources folder; the one shipped beside the game unless given.</summary>
    public string? ResourcesFolder { get; init; }
    public float FixedDeltaTime { get; init; } = 0.02f;
    public int TweenCapacity { get; init; } = 500;
}

/*
 * One running simulation: its scenes, objects, time, chance and systems. The loop calls Step once
 * per frame with the real seconds that passed; nothing inside reads the OS clock.
 * Frame order: time → fixed steps (FixedUpdate, physics, triggers) → Start → Update → routines →
 * tweens, navigation, animation → LateUpdate → camera brains → scene loading → deferred destroys.
 * World.Current is the world being stepped or last created; statics of the game reach it there.
 */
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    public static World Current => _current ?? throw new InvalidOperationException("World : no world has been created.");
    public static bool HasCurrent => _current != null;

    private readonly Dictionary<Type, object> _state = new();
    private double _fixedAccumulator;

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public IWallClock Clock { get; }
    public IPreferences Preferences { get; }
    /// <summary>The persistent data folder; none for worlds that never touch the disk.</summary>
    public string? DataFolder { get; }
    /// <summary>Where <see cref="Storage.Resources"/> loads this world's built-in data assets.</summary>
    public string ResourcesFolder { get; }
    /// <summary>The window this world is shown in; the host keeps it current.</summary>
    public ScreenMetrics Screen { get; } = new();
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public TweenEngine Tweens { get; }
    public CameraSystem Cameras { get; }
    public EffectsSystem Effects { get; }
    /// <summary>At most this many fixed steps per frame, so a slow frame does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>When set, Step books the time of each of its phases here (for measuring; off by default).</summary>
    public Diagnostics.FrameProfiler? Profiler { get; set; }
    public bool IsQuitting { get; private set; }

    public event Action<GameObject>? ObjectDestroyed;
    public event Action? Quitting;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Random = new GameRandom(options.Seed);
        Clock = options.Clock ?? new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Preferences = options.Preferences ?? new Preferences();
        DataFolder = options.DataFolder;
        ResourcesFolder = options.ResourcesFolder ?? Resources.DefaultRoot;
        Time.FixedDeltaTime = options.FixedDeltaTime;
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Tweens = new TweenEngine(this, options.TweenCapacity);
        Cameras = new CameraSystem(this);
        Effects = new EffectsSystem(this);
    }

    /// <summary>Makes this the world the game's statics see.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Per-world state of a static facade, created on first use; a new world starts clean.</summary>
    public T State<T>() where T : class, new()
    {
        if (_state.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _state[typeof(T)] = created;
        return created;
    }

    /// <summary>Advances one frame by <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        _current = this;
        Time.BeginFrame(realSeconds);

        var p = Profiler;
        p?.Begin();
        Lifecycle.RunStarts();
        p?.End(Diagnostics.FramePhase.Starts);
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        var fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.FixedTimeAsDouble += fixedDt;
            Lifecycle.RunFixed();
            p?.End(Diagnostics.FramePhase.FixedUpdate);
            Physics.FixedStep(fixedDt);
            p?.End(Diagnostics.FramePhase.Physics);
            Time.InFixedStep = false;
            _fixedAccumulator -= fixedDt;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDt);

        Lifecycle.RunStarts();
        p?.End(Diagnostics.FramePhase.Starts);
        Lifecycle.RunUpdate();
        p?.End(Diagnostics.FramePhase.Update);
        Routines.Step();
        p?.End(Diagnostics.FramePhase.Routines);
        Tweens.Update();
        p?.End(Diagnostics.FramePhase.Tweens);
        Navigation.Update(Time.DeltaTime);
        p?.End(Diagnostics.FramePhase.Navigation);
        Effects.Update();
        p?.End(Diagnostics.FramePhase.Effects);
        Lifecycle.RunLate();
        p?.End(Diagnostics.FramePhase.LateUpdate);
        Cameras.LateUpdate();
        p?.End(Diagnostics.FramePhase.Cameras);
        Scenes.Step();
        p?.End(Diagnostics.FramePhase.Scenes);
        Lifecycle.ProcessDestroys();
        p?.End(Diagnostics.FramePhase.Destroys);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    public void RunSeconds(float seconds, float dt = 1f / 60f) => Run((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    // ---- queries over loaded scenes ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var f = FindIn(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    // ---- application events, sent by the host ----

    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    /// <summary>Quitting: every component hears it once, then the world stops creating singletons.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit());
        Quitting?.Invoke();
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in FindObjectsOfType<Component>())
            if (c.IsActiveAndEnabled) Lifecycle.Guard(c, "application event", call);
    }

    internal void RaiseObjectDestroyed(GameObject obj) => ObjectDestroyed?.Invoke(obj);

    public void Dispose()
    {
        if (_current == this) _current = null;
    }

    internal static void LogNoWorld(string who) => Log.Error($"{who} : no world is running.");
}
