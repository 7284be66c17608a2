using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Core;

/*
 * Reusable copies of often spawned objects, one pool per template. Handing out takes the oldest
 * waiting copy (or makes one under the pool's folder), returning parks it inactive in the folder.
 * Folders hang under the pooler's persistent object so waiting copies survive scene loads.
 * Pools are per world. Bookkeeping stays true to the scene graph: when a scene unloads, copies
 * handed out into it go back to their pool first; copies destroyed by other means are dropped
 * from the pool instead of being handed out again.
 */
public sealed class ObjectPooler : Component
{
    public const string ObjectName = "PoolParty (Singleton)";

    private sealed class Pool
    {
        public readonly GameObject Template;
        public readonly Queue<GameObject> Waiting = new();
        public readonly List<GameObject> InUse = new();
        public GameObject? Folder;
        public Pool(GameObject template) => Template = template;
    }

    private sealed class PoolState
    {
        public readonly Dictionary<GameObject, Pool> Pools = new();
        /// <summary>Every copy the pooler made, waiting or in use, and its pool.</summary>
        public readonly Dictionary<GameObject, Pool> Owners = new();
        public readonly Dictionary<GameObject, Routine> DestroyCoroutineByObject = new();
        public readonly List<GameObject> Scratch = new();
        public ObjectPooler? Instance;
        public World? HookedWorld;
    }

    private static PoolState State
    {
        get
        {
            var world = World.Current;
            var state = world.State<PoolState>();
            if (state.HookedWorld != world)
            {
                state.HookedWorld = world;
                world.Scenes.SceneUnloading += OnSceneUnloading;
                world.ObjectDestroyed += OnObjectDestroyed;
            }
            return state;
        }
    }

    /// <summary>The pooler: the known one, else the first in the loaded scenes, else a new persistent one.</summary>
    public static ObjectPooler Instance
    {
        get
        {
            var state = State;
            if (ObjectLiveness.IsDying(state.Instance))
            {
                state.Instance = null;
                foreach (var p in World.Current.FindObjectsOfType<ObjectPooler>())
                    if (!ObjectLiveness.IsDying(p)) { state.Instance = p; break; }
                state.Instance ??= new GameObject(ObjectName).AddComponent<ObjectPooler>();
                GameObject.DontDestroyOnLoad(state.Instance.GameObject);
            }
            return state.Instance!;
        }
    }

    // ---- pools ----

    /// <summary>Registers an empty pool with its folder; a template that has one keeps it.</summary>
    public static void CreatePool(GameObject template) => GetOrCreatePool(State, template);

    /// <summary>Creates the template's pool with <paramref name="size"/> waiting copies; an existing pool is left unchanged.</summary>
    public static void SetPoolSize(GameObject template, int size)
    {
        ArgumentNullException.ThrowIfNull(template);
        var state = State;
        if (state.Pools.ContainsKey(template)) return;
        var pool = GetOrCreatePool(state, template);
        for (var i = 0; i < size; i++) pool.Waiting.Enqueue(MakeCopy(state, pool));
    }

    public static void SetPoolSize(Component template, int size) => SetPoolSize(template.GameObject, size);

    private static Pool GetOrCreatePool(PoolState state, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!state.Pools.TryGetValue(template, out var pool))
        {
            pool = new Pool(template);
            state.Pools[template] = pool;
        }
        EnsureFolder(pool);
        return pool;
    }

    private static GameObject EnsureFolder(Pool pool)
    {
        if (pool.Folder != null && !ObjectLiveness.IsDying(pool.Folder)) return pool.Folder;
        var folder = new GameObject(pool.Template.Name);
        folder.Transform.SetParent(Instance.Transform, false);
        pool.Folder = folder;
        return folder;
    }

    private static GameObject MakeCopy(PoolState state, Pool pool)
    {
        var folder = EnsureFolder(pool);
        // Built under an inactive folder so the copy does not wake before it is handed out.
        folder.SetActive(false);
        var copy = GameObject.Instantiate(pool.Template, folder.Transform);
        copy.SetActive(false);
        folder.SetActive(true);
        state.Owners[copy] = pool;
        folder.Name = "[" + (pool.Waiting.Count + pool.InUse.Count + 1) + "] " + pool.Template.Name;
        return copy;
    }

    // ---- handing out ----

    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, parent);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var state = State;
        var pool = GetOrCreatePool(state, template);
        GameObject? obj = null;
        while (pool.Waiting.Count > 0 && obj == null)
        {
            var next = pool.Waiting.Dequeue();
            if (ObjectLiveness.IsDying(next)) state.Owners.Remove(next);
            else obj = next;
        }
        obj ??= MakeCopy(state, pool);
        pool.InUse.Add(obj);

        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.Transform.SetParent(parent, worldPositionStays: true);
        // Top-level copies belong to the scene being played, not to the pooler's persistent one.
        if (parent == null && obj.Scene != World.Current.Scenes.CreationScene)
            World.Current.Scenes.MoveGameObjectToScene(obj, World.Current.Scenes.CreationScene);
        obj.SetActive(true);
        return obj;
    }

    public static T Instantiate<T>(T template) where T : Component => Counterpart(template, Instantiate(template.GameObject));

    public static T Instantiate<T>(T template, Transform? parent) where T : Component =>
        Counterpart(template, Instantiate(template.GameObject, parent));

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        Counterpart(template, Instantiate(template.GameObject, position, rotation));

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Counterpart(template, Instantiate(template.GameObject, position, rotation, parent));

    private static T Counterpart<T>(T templateComponent, GameObject copy) where T : Component
    {
        // Same place among the same-typed components of the copied object.
        var index = 0;
        foreach (var c in templateComponent.GameObject.Components)
        {
            if (c == templateComponent) break;
            if (c.GetType() == templateComponent.GetType()) index++;
        }
        foreach (var c in copy.Components)
            if (c.GetType() == templateComponent.GetType() && index-- == 0) return (T)c;
        throw new InvalidOperationException($"ObjectPooler : the copy of {copy.Name} has no {typeof(T).Name}.");
    }

    // ---- returning ----

    /// <summary>Returns a copy to its pool now; an object the pooler never made is destroyed.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null) { Log.Error("The object you want to destroy is null"); return; }
        var state = State;
        CancelDelayed(state, obj);
        state.Owners.TryGetValue(obj, out var pool);

        if (ObjectLiveness.IsDying(obj))
        {
            // Already on its way out: nothing to park, only bookkeeping to drop.
            if (pool != null) Forget(state, pool, obj);
            Log.Info($"ObjectPooler : {obj.Name} is already destroyed; not returned to a pool.");
            return;
        }
        if (pool == null || !pool.InUse.Remove(obj))
        {
            if (pool != null) { Log.Warning($"ObjectPooler : {obj.Name} is already back in its pool."); return; }
            Log.Error(obj.Name + " prefab not found, destroying");
            GameObject.Destroy(obj);
            return;
        }
        Park(pool, obj);
    }

    public static void Destroy(Component? comp)
    {
        if (comp == null) { Log.Error("The object you want to destroy is null"); return; }
        Destroy(comp.GameObject);
    }

    /// <summary>Returns the copy after <paramref name="seconds"/>; an earlier immediate return cancels this.</summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj == null) { Log.Error("The object you want to destroy is null"); return; }
        if (seconds <= 0f) { Destroy(obj); return; }
        var state = State;
        // A second delayed return replaces the pending one.
        CancelDelayed(state, obj);
        var pooler = Instance;
        state.DestroyCoroutineByObject[obj] = pooler.StartCoroutine(DelayedReturn(state, obj, seconds));
    }

    public static void Destroy(Component? comp, float seconds)
    {
        if (comp == null) { Log.Error("The object you want to destroy is null"); return; }
        Destroy(comp.GameObject, seconds);
    }

    private static IEnumerator DelayedReturn(PoolState state, GameObject obj, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        state.DestroyCoroutineByObject.Remove(obj);
        Destroy(obj);
    }

    private static void CancelDelayed(PoolState state, GameObject obj)
    {
        if (!state.DestroyCoroutineByObject.Remove(obj, out var pending)) return;
        pending.Stop();
    }

    /// <summary>Returns every copy of the template that is in use, last handed out first.</summary>
    public static void ReleasePoolObjects(GameObject template)
    {
        var state = State;
        if (!state.Pools.TryGetValue(template, out var pool)) return;
        for (var i = pool.InUse.Count - 1; i >= 0; i--)
            if (i < pool.InUse.Count) Destroy(pool.InUse[i]);
    }

    public static void ReleasePoolObjects(Component template) => ReleasePoolObjects(template.GameObject);

    public static void ReleaseAllPoolsObjects()
    {
        foreach (var template in State.Pools.Keys.ToArray()) ReleasePoolObjects(template);
    }

    /// <summary>Copies waiting in the template's pool (for tools and tests).</summary>
    public static int WaitingCount(GameObject template) => State.Pools.TryGetValue(template, out var p) ? p.Waiting.Count : 0;

    /// <summary>Copies of the template handed out and not yet returned.</summary>
    public static int InUseCount(GameObject template) => State.Pools.TryGetValue(template, out var p) ? p.InUse.Count : 0;

    private static void Park(Pool pool, GameObject obj)
    {
        pool.Waiting.Enqueue(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(EnsureFolder(pool).Transform, worldPositionStays: true);
    }

    private static void Forget(PoolState state, Pool pool, GameObject obj)
    {
        state.Owners.Remove(obj);
        pool.InUse.Remove(obj);
        CancelDelayed(state, obj);
        // Waiting copies that died are skipped (and dropped) when they reach the front of the queue.
    }

    // ---- keeping up with the scene graph ----

    private static void OnObjectDestroyed(GameObject obj)
    {
        var state = obj.World.State<PoolState>();
        if (state.Owners.TryGetValue(obj, out var pool)) Forget(state, pool, obj);
    }

    private static void OnSceneUnloading(Scene scene)
    {
        var world = World.Current;
        var state = world.State<PoolState>();
        var pooler = state.Instance;
        var poolerStays = pooler != null && !ObjectLiveness.IsDying(pooler) && pooler.GameObject.Scene != scene;

        foreach (var pool in state.Pools.Values)
        {
            // A folder inside the unloading scene goes back under the pooler, or its copies are lost.
            if (pool.Folder != null && pool.Folder.Scene == scene)
            {
                if (poolerStays) pool.Folder.Transform.SetParent(pooler!.Transform, false);
                else ForgetFolder(state, pool);
            }

            var scratch = state.Scratch;
            scratch.Clear();
            foreach (var obj in pool.InUse) if (obj.Scene == scene) scratch.Add(obj);
            foreach (var obj in scratch)
            {
                if (ObjectLiveness.IsDying(obj) || !poolerStays) Forget(state, pool, obj);
                else { CancelDelayed(state, obj); pool.InUse.Remove(obj); Park(pool, obj); }
            }
            scratch.Clear();
        }
    }

    private static void ForgetFolder(PoolState state, Pool pool)
    {
        foreach (var obj in pool.Waiting) state.Owners.Remove(obj);
        pool.Waiting.Clear();
        pool.Folder = null;
    }

    protected override void Awake()
    {
        var state = State;
        if (ObjectLiveness.IsDying(state.Instance)) state.Instance = this;
    }
}
