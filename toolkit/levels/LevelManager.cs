/*
 * Loads levels by index or from a description handed in, and keeps a list of the runtime copies it
 * has made. Both LoadLevel overloads meet in Load, which passes control to AddLevel either at once
 * or from the old level's unload callback. Unload is the separate way out for a level named by its
 * index.
 */
using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Levels;

/// <summary>One load request as the manager remembers it.</summary>
public readonly record struct SLoadingLevelInfos(int Index, Action? OnStartLoad, Action<float>? OnProgressLoad, Action? OnFinishLoad);

/*
 * Turns a level index into a level through the sequence, unloads the active level first when asked,
 * then loads a runtime copy of the new one. The start callback runs only after the old level is gone.
 */
[Singleton(DontDestroyOnLoadMode.Disable, MultipleInstanceMode.Ignore, AutoCreateMode.Disable, DestroyMode.SceneObject)]
public sealed class LevelManager : Singleton<LevelManager>
{
    public LevelSequence? LevelSequence;
    private readonly List<LevelData> _loadedLevels = new();
    private readonly List<SLoadingLevelInfos> _loadingLevelsInfo = new();
    /// <summary>
    /// Set from outside: scene and template level data write themselves here during their load,
    /// after linking their Level and before the finish callback.
    /// </summary>
    public LevelData? ActiveLevelData { get; set; }
    public Level? ActiveLevel => ActiveLevelData?.Level;
    public T? GetActiveLevel<T>() where T : Level => ActiveLevel as T;
    public T? GetActiveLevelData<T>() where T : LevelData => ActiveLevelData as T;
    public IReadOnlyList<LevelData> GetAllLoadedLevelData() => _loadedLevels;
    public LevelData? GetLoadedLevelDataAt(int index) => index >= 0 && index < _loadedLevels.Count ? _loadedLevels[index] : null;
    public int LoadedLevelDataCount => _loadingLevelsInfo.Count;
    public LevelSequence? GetLevelSequence() => LevelSequence;

    public void LoadLevel(int index, Action? onStartLoad = null, Action<float>? onProgressLoad = null, Action? onFinishLoad = null, bool autoUnload = true) =>
        Load(index, null, onStartLoad, onProgressLoad, onFinishLoad, autoUnload);

    public void LoadLevel(LevelData p_levelData, Action? onStartLoad = null, Action<float>? onProgressLoad = null, Action? onFinishLoad = null, bool autoUnload = true) =>
        Load(-1, p_levelData, onStartLoad, onProgressLoad, onFinishLoad, autoUnload);

    private void Load(int index, LevelData? given, Action? onStart, Action<float>? onProgress, Action? onFinish, bool autoUnload)
    {
        _loadingLevelsInfo.Add(new SLoadingLevelInfos(index, onStart, onProgress, onFinish));
        if (ActiveLevelData != null && autoUnload)
        {
            var old = ActiveLevelData;
            // A template level runs this callback inside the call, a scene level usually some
            // frames later, so the new load has to continue from here.
            old.Unload(() =>
            {
                _loadedLevels.Remove(old);
                AddLevel(index, given, onStart, onProgress, onFinish);
            });
        }
        else AddLevel(index, given, onStart, onProgress, onFinish);
    }

    private void AddLevel(int index, LevelData? given, Action? onStart, Action<float>? onProgress, Action? onFinish)
    {
        onStart?.Invoke();
        if (LevelSequence == null) return;
        var data = given ?? LevelSequence.GetLevel(index);
        if (data == null) return;
        var copy = data.CreateRuntimeCopy();
        // Listed before loading, because a template level runs the finish callback inside Load and
        // that callback may look the copy up.
        _loadedLevels.Add(copy);
        copy.Load(onProgress, onFinish);
    }

    public void Unload(int index, Action? onFinishUnload = null)
    {
        // Entries are runtime copies, so comparing references with the sequence's data would not
        // match; the copy keeps its Id, and the first entry with that Id is taken.
        var id = LevelSequence?.GetLevel(index)?.Id;
        var loaded = _loadedLevels.Find(l => l.Id == id);
        if (loaded == null) { onFinishUnload?.Invoke(); return; }
        loaded.Unload(() =>
        {
            _loadedLevels.Remove(loaded);
            // Another level may have become active while this one unloaded, and must keep its
            // place.
            if (ActiveLevelData == loaded) ActiveLevelData = null;
            onFinishUnload?.Invoke();
        });
    }
}
