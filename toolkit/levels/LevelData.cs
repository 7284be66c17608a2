using System.Collections;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Levels;

/// <summary>A description of a level; the level manager loads runtime copies of it, never the asset itself.</summary>
public abstract class LevelData
{
    public string Id = "";
    /// <summary>The level's root component once loaded.</summary>
    public Level? Level { get; set; }

    public virtual void Load(Action<float>? onProgressLoadCallback, Action? onFinishLoadCallback) { }
    public virtual void Unload(Action? onFinishUnloadCallback) { }

    public void LoadLevel(Action<float>? onProgress, Action? onFinish) => Load(onProgress, onFinish);
    public void UnloadLevel(Action? onFinish) => Unload(onFinish);

    /// <summary>A runtime copy; the asset stays untouched.</summary>
    public virtual LevelData CreateRuntimeCopy()
    {
        var copy = (LevelData)MemberwiseClone();
        copy.Level = null;
        return copy;
    }
}

/// <summary>A reference to a scene of the build list by index and name.</summary>
public sealed class SceneReference
{
    public int SceneBuildIndex = -1;
    public string SceneName = "";
    public string ScenePath = "";

    public SceneReference() { }
    public SceneReference(string name) { SceneName = name; ScenePath = name; }

    /// <summary>The build index, looked up by name when it was not set.</summary>
    public int ResolveIndex(World world) => SceneBuildIndex >= 0 ? SceneBuildIndex : world.Scenes.GetBuildIndex(SceneName);

    public SceneOperation? LoadAsync(World world) => world.Scenes.LoadSceneAsync(ResolveIndex(world), LoadSceneMode.Additive);
    public SceneOperation? UnloadAsync(World world) => world.Scenes.UnloadSceneAsync(ResolveIndex(world));
    public Scene? LoadNow(World world) => world.Scenes.LoadScene(SceneName);

    public static implicit operator string(SceneReference r) => r.ScenePath;
}

/*
 * A level that is a scene of the build: loaded additively while the progress callback hears the load's
 * progress once per frame; one frame after the load is done the scene becomes active, its SceneLevel
 * is found and linked, and the finish callback runs. Unloading waits one frame after the engine is done.
 */
public class SceneLevelData : LevelData
{
    public SceneReference SceneReference = new();
    protected SceneOperation? _asyncOperation;

    /// <summary>A hidden host that runs the polling routines of scene levels.</summary>
    [Singleton(DontDestroyOnLoadMode.Disable, MultipleInstanceMode.Replace, AutoCreateMode.Enable, DestroyMode.SceneObject)]
    public sealed class RoutineRunner : Singleton<RoutineRunner> { }

    protected virtual void OnLevelCreated(Level level) { }

    public override void Load(Action<float>? onProgressLoadCallback, Action? onFinishLoadCallback)
    {
        var world = World.Current;
        _asyncOperation = SceneReference.LoadAsync(world);
        if (_asyncOperation == null) return;
        var runner = RoutineRunner.Instance;
        if (runner == null) { Log.Error("SceneLevelData : no routine runner; the level never finishes loading."); return; }
        runner.StartCoroutine(CheckLoadProgression(world, _asyncOperation, onProgressLoadCallback, onFinishLoadCallback));
    }

    private IEnumerator CheckLoadProgression(World world, SceneOperation op, Action<float>? onProgress, Action? onFinish)
    {
        while (!op.IsDone)
        {
            onProgress?.Invoke(op.Progress);
            yield return null;
        }
        yield return null;
        world.Scenes.SetActiveScene(op.Scene);
        SceneLevel? level = null;
        foreach (var root in op.Scene.Roots)
        {
            level = root.GetComponentInChildren<SceneLevel>(includeInactive: true);
            if (level != null) break;
        }
        if (level == null)
        {
            Log.Error($"SceneLevelData : scene {op.Scene.Name} holds no level root; its load never ends.");
            yield break;
        }
        level.LevelData = this;
        level.RootObjects = op.Scene.GetRootGameObjects().ToArray();
        Level = level;
        var manager = LevelManager.Instance;
        if (manager != null) manager.ActiveLevelData = this;
        OnLevelCreated(level);
        Log.Info("CheckLoadProgression Ended ");
        onFinish?.Invoke();
    }

    public override void Unload(Action? onFinishUnloadCallback)
    {
        var world = World.Current;
        var scene = Level?.GameObject.Scene ?? world.Scenes.GetSceneByBuildIndex(SceneReference.ResolveIndex(world));
        _asyncOperation = scene != null ? world.Scenes.UnloadSceneAsync(scene) : null;
        var runner = RoutineRunner.Instance;
        if (_asyncOperation == null || runner == null) { onFinishUnloadCallback?.Invoke(); return; }
        runner.StartCoroutine(CheckUnload(_asyncOperation, onFinishUnloadCallback));
    }

    private static IEnumerator CheckUnload(SceneOperation op, Action? onFinish)
    {
        while (!op.IsDone) yield return null;
        yield return null;
        onFinish?.Invoke();
    }
}

/// <summary>A level made from an object template instantiated under the level manager.</summary>
public sealed class TemplateLevelData : LevelData
{
    public TemplateLevel? LevelRef;

    public override void Load(Action<float>? onProgressLoadCallback, Action? onFinishLoadCallback)
    {
        var manager = LevelManager.Instance;
        if (LevelRef == null || manager == null) { Log.Error("TemplateLevelData : no template or no level manager."); return; }
        var level = GameObject.Instantiate(LevelRef, manager.Transform);
        level.LevelData = this;
        level.RootObjects = new[] { level.GameObject };
        Level = level;
        manager.ActiveLevelData = this;
        onFinishLoadCallback?.Invoke();
    }

    public override void Unload(Action? onFinishUnloadCallback)
    {
        if (Level != null)
        {
            Level.GameObject.SetActive(false);
            GameObject.Destroy(Level.GameObject);
            Level = null;
        }
        onFinishUnloadCallback?.Invoke();
    }
}

/// <summary>The root component of a loaded level.</summary>
public class Level : Component
{
    public LevelData? LevelData { get; set; }
    public GameObject[] RootObjects { get; set; } = Array.Empty<GameObject>();
    public bool IsActivated { get; private set; } = true;

    public void SetActive(bool value)
    {
        foreach (var o in RootObjects) o.SetActive(value);
        IsActivated = value;
    }
}

public class SceneLevel : Level { }
public class TemplateLevel : Level { }
