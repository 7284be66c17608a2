/*
 * Loads and unloads levels on request and tracks the runtime copies it created. Both LoadLevel
 * overloads meet in Load, which goes straight to AddLevel or gets there from the old level's
 * unload callback. AddLevel clones the description, lists the clone and calls its Load. Loading is
 * finished by the description itself: it sets ActiveLevelData here once its root component exists,
 * immediately for a template but frames later for a scene.
 */
using Hoofhaven.Engine.Scene;
using QuillonTools.Core;

namespace QuillonTools.Levels;

/// <summary>One load request as the manager remembers it.</summary>
public readonly record struct sLoadingLevelInfos(int _index, Action? _onStartLoad, Action<float>? _onProgressLoad, Action? _onFinishLoad);

/*
 * Turns a level index into a level through the sequence, unloads the active level first when asked,
 * then loads a runtime copy of the new one. The start callback runs only after the old level is gone.
 */
[Singleton(DontDestroyOnLoadMode.Disable, MultipleInstanceMode.Ignore, AutoCreateMode.Disable, DestroyMode.SceneObject)]
public sealed class LevelManager : Singleton<LevelManager>
{
    public LevelSequence? m_levelSequence;
    /// <summary>
    /// Runtime copies, not assets. An entry is added before its load begins, so its Level can still
    /// be null, and it is removed in the unload callback.
    /// </summary>
    private readonly List<LevelData> m_loadedLevels = new();
    private readonly List<sLoadingLevelInfos> m_loadingLevelsInfo = new();

    public LevelSequence? LevelSequence => m_levelSequence;
    public LevelData? ActiveLevelData { get; set; }
    public Level? ActiveLevel => ActiveLevelData?.Level;
    public T? GetActiveLevel<T>() where T : Level => ActiveLevel as T;
    public T? GetActiveLevelData<T>() where T : LevelData => ActiveLevelData as T;
    public IReadOnlyList<LevelData> GetAllLoadedLevelData() => m_loadedLevels;
    public LevelData? GetLoadedLevelDataAt(int index) => index >= 0 && index < m_loadedLevels.Count ? m_loadedLevels[index] : null;
    public int LoadedLevelDataCount => m_loadingLevelsInfo.Count;
    public LevelSequence? GetLevelSequence() => m_levelSequence;

    /// <summary>
    /// The index given here is resolved later in AddLevel through the sequence, after any unload.
    /// </summary>
    public void LoadLevel(int _index, Action? _onStartLoad = null, Action<float>? _onProgressLoad = null, Action? _onFinishLoad = null, bool _autoUnload = true) =>
        Load(_index, null, _onStartLoad, _onProgressLoad, _onFinishLoad, _autoUnload);

    /// <summary>
    /// The -1 is only a filler: a given description takes precedence over the index in AddLevel.
    /// </summary>
    public void LoadLevel(LevelData p_levelData, Action? _onStartLoad = null, Action<float>? _onProgressLoad = null, Action? _onFinishLoad = null, bool _autoUnload = true) =>
        Load(-1, p_levelData, _onStartLoad, _onProgressLoad, _onFinishLoad, _autoUnload);

    private void Load(int index, LevelData? given, Action? onStart, Action<float>? onProgress, Action? onFinish, bool autoUnload)
    {
        m_loadingLevelsInfo.Add(new sLoadingLevelInfos(index, onStart, onProgress, onFinish));
        if (ActiveLevelData != null && autoUnload)
        {
            // Kept in a local because the callback may run frames later, when ActiveLevelData
            // could already point elsewhere.
            var old = ActiveLevelData;
            old.Unload(() =>
            {
                m_loadedLevels.Remove(old);
                AddLevel(index, given, onStart, onProgress, onFinish);
            });
        }
        else AddLevel(index, given, onStart, onProgress, onFinish);
    }

    private void AddLevel(int index, LevelData? given, Action? onStart, Action<float>? onProgress, Action? onFinish)
    {
        onStart?.Invoke();
        if (m_levelSequence == null) return;
        var data = given ?? m_levelSequence.GetLevel(index);
        if (data == null) return;
        var copy = data.CreateRuntimeCopy();
        // Listed before Load because a template level finishes inside that call, and its finish
        // callback may already read the list.
        m_loadedLevels.Add(copy);
        copy.Load(onProgress, onFinish);
    }

    public void Unload(int _index, Action? _onFinishUnload = null)
    {
        // Matching goes by Id because the list holds clones, never the sequence's own object.
        // Different indices that loop to the same level therefore find the same entry, and the
        // first one listed is taken.
        var id = m_levelSequence?.GetLevel(_index)?.Id;
        var loaded = m_loadedLevels.Find(l => l.Id == id);
        if (loaded == null) { _onFinishUnload?.Invoke(); return; }
        loaded.Unload(() =>
        {
            m_loadedLevels.Remove(loaded);
            // Unloading a level other than the active one leaves the active one in place.
            if (ActiveLevelData == loaded) ActiveLevelData = null;
            _onFinishUnload?.Invoke();
        });
    }
}
