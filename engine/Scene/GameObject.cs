using System.Numerics;
using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Engine.Scene;

/*
 * A scene object: a named node with a transform, a tag, a layer and components.
 * Objects live in a scene (at its root or under a parent) or, as templates, in no scene at all:
 * a template never runs hooks and is only copied by Instantiate.
 * Active-in-hierarchy is kept as a cached flag and pushed down the tree when it changes, so that
 * the per-frame lists never have to walk parents.
 */
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    /// <summary>The scene this object belongs to; none for templates.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene == null;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>Set once Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True once the end-of-frame destroy has run.</summary>
    public bool IsGone { get; internal set; }
    public IReadOnlyList<Component> Components => _components;
    internal int RootIndex => Scene?.IndexOfRoot(this) ?? -1;

    /// <summary>A new active object at the root of the world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name, World.Current.Scenes.CreationScene) { }

    internal GameObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = scene != null && scene.IsLoaded;
    }

    /// <summary>A template: an object tree outside every scene, copied by Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(World.Current, name, null);

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"GameObject : {type.Name} is not a component type.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component c, bool alreadyBound = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"GameObject : can not add {c.GetType().Name} to destroyed {Name}.");
        if (!alreadyBound) c.Bind(this);
        _components.Add(c);
        _triggerHooks = -1;
        if (ActiveInHierarchy) World.Lifecycle.Activate(c);
        return c;
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        _triggerHooks = -1;
    }

    // Which trigger hooks the components here override; -1 until asked after a change of components.
    private int _triggerHooks = -1;

    /// <summary>Whether some component here overrides the hook <paramref name="mask"/> names (physics skips the rest).</summary>
    internal bool HearsTrigger(TriggerHookMask mask)
    {
        if (_triggerHooks < 0)
        {
            var m = TriggerHookMask.None;
            for (var i = 0; i < _components.Count; i++) m |= TriggerHooks.Of(_components[i].GetType());
            _triggerHooks = (int)m;
        }
        return (_triggerHooks & (int)mask) != 0;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>Self first, then children depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform._children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- activity ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsGone) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Sets the flag without waking anything; the cloner fixes references first.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? (Scene != null && Scene.IsLoaded);
        var now = parentActive && _activeSelf && !IsGone;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Parents wake before children, as a loaded tree would.
            World.Lifecycle.BeginBatch();
            for (var i = 0; i < _components.Count; i++) World.Lifecycle.Activate(_components[i]);
            foreach (var child in Transform._children) child.GameObject.RefreshActive();
            World.Lifecycle.EndBatch();
        }
        else
        {
            for (var i = 0; i < _components.Count; i++) World.Lifecycle.Deactivate(_components[i]);
            foreach (var child in Transform._children) child.GameObject.RefreshActive();
        }
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        if (oldParent == null) Scene?.RemoveRoot(this);
        if (newParent == null)
        {
            Scene?.AddRoot(this);
        }
        else if (newParent.GameObject.Scene != Scene)
        {
            // Children live in their parent's scene.
            Scene?.RemoveRoot(this);
            SetSceneRecursive(newParent.GameObject.Scene);
        }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform._children) c.GameObject.SetSceneRecursive(scene);
    }

    // ---- creation and destruction ----

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Cloner.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(template, parent, position, rotation);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Cloner.Counterpart(template, template.GameObject, Instantiate(template.GameObject, parent));

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Cloner.Counterpart(template, template.GameObject, Instantiate(template.GameObject, position, rotation, parent));

    /// <summary>Marks the object and its subtree for destruction at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj == null) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        obj.World.Lifecycle.QueueDelayedDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.GameObject.World.Lifecycle.QueueDestroy(c);
    }

    /// <summary>Moves a root object into the persistent scene that survives every load.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.IsTemplate) { Log.Warning($"GameObject : {root.Name} is a template and stays one."); return; }
        root.World.Scenes.MoveToPersistent(root);
    }

    public override string ToString() => Name;
}
