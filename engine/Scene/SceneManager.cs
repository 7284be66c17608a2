using Hoofhaven.Engine.Diagnostics;


namespace Hoofhaven.Engine.Scene;

/// <summary>Builds a scene's content, a little per frame, reporting progress 0..1 as it goes.</summary>
public interface ISceneSource
{
    string Name { get; }
    IEnumerable<float> Build(Scene scene);
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load or unload in progress; Progress reaches 1 and IsDone on its last frame.</summary>
public sealed class SceneOperation
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Scene Scene { get; }
    /// <summary>While false a load stops at 0.9, built but not woken.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneOperation>? Completed;
    internal IEnumerator<float>? _builder;
    internal bool _isUnload;
    internal int _unloadPhase;
    internal SceneOperation(Scene scene) => Scene = scene;
    internal void Finish() { Progress = 1f; IsDone = true; Completed?.Invoke(this); }
}

/*
 * Scenes and their loading. The persistent scene holds objects marked to survive loads.
 * A load builds its content over frames (one builder step per frame), inside a lifecycle batch
 * so nothing in the new scene wakes before all of it exists; activation wakes it all at once.
 * An unload tells listeners first (pools take their objects back), then destroys the roots.
 */
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _operations = new();
    private Scene? _active;

    public Scene Persistent { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int SceneCount => _loaded.Count;
    public int BuildCount => _buildList.Count;
    public Scene ActiveScene => _active ?? Persistent;
    /// <summary>Where new root objects go: a scene being built, else the active scene.</summary>
    public Scene CreationScene { get; private set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    /// <summary>Raised before an unloading scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        _loaded.Add(Persistent);
        // Until a scene is loaded, objects go to an untitled scene, as a freshly started engine has one.
        var untitled = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(untitled);
        _active = untitled;
        CreationScene = untitled;
    }

    /// <summary>Adds a scene to the build list; its index is its position.</summary>
    public int Register(ISceneSource source)
    {
        _buildList.Add(source);
        return _buildList.Count - 1;
    }

    public int GetBuildIndex(string name) => _buildList.FindIndex(s => s.Name == name);
    public string? GetBuildName(int index) => index >= 0 && index < _buildList.Count ? _buildList[index].Name : null;

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);
    public Scene? GetSceneByBuildIndex(int index) => _loaded.Find(s => s.BuildIndex == index && s.BuildIndex >= 0);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) return false;
        var old = _active;
        _active = scene;
        CreationScene = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>A new empty loaded scene, made at run time.</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(name, -1) { IsLoaded = true };
        _loaded.Add(s);
        return s;
    }

    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var index = GetBuildIndex(name);
        if (index < 0) { Log.Error($"SceneManager : no scene named '{name}' in the build list."); return null; }
        return LoadSceneAsync(index, mode);
    }

    public SceneOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"SceneManager : build index {buildIndex} is out of range (0..{_buildList.Count - 1}).");
            return null;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray())
                if (s != Persistent && !s.IsUnloading) UnloadSceneAsync(s);

        var source = _buildList[buildIndex];
        var scene = new Scene(source.Name, buildIndex);
        var op = new SceneOperation(scene) { _builder = source.Build(scene).GetEnumerator() };
        _operations.Add(op);
        if (mode == LoadSceneMode.Single) op.Completed += o => SetActiveScene(o.Scene);
        op.Completed += o => SceneLoaded?.Invoke(o.Scene, mode);
        return op;
    }

    /// <summary>Loads and activates at once (builders run to the end in this call).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = LoadSceneAsync(name, mode);
        if (op == null) return null;
        while (!op.IsDone) StepOperation(op);
        _operations.Remove(op);
        return op.Scene;
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene == Persistent || !scene.IsLoaded && !_operations.Exists(o => o.Scene == scene && !o._isUnload))
        {
            Log.Warning($"SceneManager : scene {scene.Name} is not loaded and can not be unloaded.");
            return null;
        }
        var existing = _operations.Find(o => o._isUnload && o.Scene == scene);
        if (existing != null) return existing;
        scene.IsUnloading = true;
        var op = new SceneOperation(scene) { _isUnload = true };
        _operations.Add(op);
        return op;
    }

    public SceneOperation? UnloadSceneAsync(int buildIndex)
    {
        var s = GetSceneByBuildIndex(buildIndex);
        if (s == null) { Log.Warning($"SceneManager : no loaded scene has build index {buildIndex}."); return null; }
        return UnloadSceneAsync(s);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
        // An object made while its scene was still building wakes now that it lives in a loaded scene.
        root.RefreshActive();
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent != null) { Log.Warning("SceneManager : only root objects can change scene."); return; }
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
        root.RefreshActive();
    }

    internal void Step()
    {
        if (_operations.Count == 0) return;
        // One step per operation per frame; finished ones leave the list.
        for (var i = 0; i < _operations.Count; i++) StepOperation(_operations[i]);
        _operations.RemoveAll(static o => o.IsDone);
    }

    private void StepOperation(SceneOperation op)
    {
        if (op.IsDone) return;
        if (op._isUnload) { StepUnload(op); return; }

        if (op._builder != null)
        {
            var previous = CreationScene;
            CreationScene = op.Scene;
            bool more;
            try
            {
                more = op._builder.MoveNext();
                if (more) op.Progress = Math.Clamp(op._builder.Current, 0f, 1f) * 0.9f;
            }
            catch (Exception e)
            {
                Log.Error($"SceneManager : building scene {op.Scene.Name} failed: {e}");
                more = false;
            }
            finally
            {
                CreationScene = previous;
            }
            if (more) return;
            op._builder.Dispose();
            op._builder = null;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return;

        op.Scene.IsLoaded = true;
        _loaded.Add(op.Scene);
        // Objects built while the scene was unloaded are inactive; waking them all in one batch.
        _world.Lifecycle.BeginBatch();
        foreach (var root in op.Scene.Roots.ToArray()) root.RefreshActive();
        _world.Lifecycle.EndBatch();
        op.Finish();
    }

    private void StepUnload(SceneOperation op)
    {
        var scene = op.Scene;
        if (op._unloadPhase == 0)
        {
            // A scene still being built is dropped before it wakes.
            var pendingLoad = _operations.Find(o => !o._isUnload && o.Scene == scene && !o.IsDone);
            if (pendingLoad != null) { pendingLoad._builder?.Dispose(); pendingLoad.IsDone = true; }
            SceneUnloading?.Invoke(scene);
            op._unloadPhase = 1;
            op.Progress = 0.5f;
            return;
        }
        foreach (var root in scene.Roots.ToArray()) _world.Lifecycle.DestroyObjectNow(root);
        scene.IsLoaded = false;
        scene.IsUnloading = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            var next = _loaded.FindLast(s => s != Persistent);
            _active = next;
            CreationScene = next ?? CreateScene("Untitled");
            if (next == null) _active = CreationScene;
            ActiveSceneChanged?.Invoke(scene, ActiveScene);
        }
        op.Finish();
        SceneUnloaded?.Invoke(scene);
    }
}
