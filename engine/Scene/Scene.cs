namespace Hoofhaven.Engine.Scene;

/// <summary>A loaded (or loading) scene: its root objects and its place in the build list.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; }
    /// <summary>Index in the build list; -1 for the persistent scene and scenes made at run time.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsUnloading { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public int RootCount => _roots.Count;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public List<GameObject> GetRootGameObjects() => new(_roots);

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
