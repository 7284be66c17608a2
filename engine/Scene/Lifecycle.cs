/*
 * Moves components through waking, starting, per-frame hooks and teardown, keeping their progress
 * in flags on the component itself. Activate either collects a component in the open batch or
 * wakes it; Wake runs Awake and passes enabled components to Enable, which puts them in the hook
 * lists and the queue that RunStarts empties. Destroy requests are queued and carried out by
 * ProcessDestroys, while DestroyObjectNow tears a tree down directly. Every BeginBatch needs its
 * EndBatch, or later activations stay collected and nothing wakes.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Engine.Scene;

/*
 * Drives component hooks. Awake/OnEnable of everything created or activated inside a batch
 * (a scene load, an Instantiate, an activation of a tree) run when the outermost batch closes,
 * sorted by ExecutionOrder and otherwise in creation order, so references between the new
 * objects are set before anyone wakes. Per-frame hooks live in three lists that only hold
 * components whose type overrides the hook; lists tolerate changes while they are iterated.
 */
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly HookList _fixed = new(0), _update = new(1), _late = new(2);
    /// <summary>
    /// May hold a component twice if it was disabled and enabled again before RunStarts; the
    /// _started flag keeps Start to one run.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<Component> _batch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(GameObject Obj, double At)> _delayedDestroys = new();
    private int _batchDepth;

    internal Lifecycle(World world) => _world = world;

    public int UpdateCount => _update.Count;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Instantiate opens a batch and its SetActive opens another inside it: depth goes 1, 2, 1,
        // 0, and waking happens at 0.
        if (--_batchDepth > 0) return;
        while (_batch.Count > 0)
        {
            // Stable by (ExecutionOrder, creation order); wakes that add components wake those at once.
            var keyed = new (int Order, int Index, Component C)[_batch.Count];
            for (var i = 0; i < keyed.Length; i++) keyed[i] = (_batch[i].ExecutionOrder, i, _batch[i]);
            // Cleared before waking because an Awake may open and close a batch of its own, which
            // refills and drains this same list.
            _batch.Clear();
            // Array.Sort is not stable, so the index breaks ties: orders 0, -10, 0 wake as second,
            // first, third.
            Array.Sort(keyed, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
            foreach (var (_, _, c) in keyed) Wake(c);
        }
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsTemplate) return;
        if (_batchDepth > 0) { _batch.Add(c); return; }
        Wake(c);
    }

    private void Wake(Component c)
    {
        // Checked again here because a component woken earlier in the same batch may have
        // destroyed or deactivated this one.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c._awoken)
        {
            // Set before the call, so an Awake that switches its own object off and on does not
            // run twice. An Awake that throws still counts as done.
            c._awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    internal void Enable(Component c)
    {
        if (c._enabledInWorld || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c._awoken) return;
        c._enabledInWorld = true;
        Guard(c, "OnEnable", static x => x.OnEnable());
        // OnEnable may have disabled the component again; without this check it would join the
        // lists while disabled.
        if (!c._enabledInWorld) return;
        var mask = Hooks.Of(c.GetType());
        if ((mask & HookMask.Fixed) != 0) _fixed.Add(c);
        if ((mask & HookMask.Update) != 0) _update.Add(c);
        if ((mask & HookMask.Late) != 0) _late.Add(c);
        if (!c._started) _pendingStart.Add(c);
    }

    internal void Disable(Component c)
    {
        if (!c._enabledInWorld) return;
        c._enabledInWorld = false;
        _fixed.Remove(c); _update.Remove(c); _late.Remove(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// Going inactive also stops the component's routines; setting Enabled to false reaches Disable
    /// alone and leaves them to run.
    /// </summary>
    internal void Deactivate(Component c)
    {
        Disable(c);
        _world.Routines.StopAll(c);
    }

    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            // Works on a copy because a Start may enable further components; those land in
            // _pendingStart and start in the next round of this loop.
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                // A component disabled meanwhile drops out here; since it is not started, Enable
                // queues it again later.
                if (c._started || !c._enabledInWorld) continue;
                c._started = true;
                Guard(c, "Start", static x => x.Start());
            }
        }
        _startBuffer.Clear();
    }

    internal void RunFixed() => _fixed.Run(static c => c.FixedUpdate(), "FixedUpdate");
    internal void RunUpdate() => _update.Run(static c => c.Update(), "Update");
    internal void RunLate() => _late.Run(static c => c.LateUpdate(), "LateUpdate");

    // ---- destruction ----

    internal void QueueDestroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        _destroyComponents.Add(c);
        c.IsDestroyed = true;
    }

    /// <summary>
    /// Stores an absolute game time: 2.5 seconds asked for at time 10 falls due in the first
    /// ProcessDestroys at 12.5 or later. The object is not marked destroyed until then.
    /// </summary>
    internal void QueueDelayedDestroy(GameObject obj, float seconds) =>
        _delayedDestroys.Add((obj, _world.Time.TimeAsDouble + seconds));

    internal void ProcessDestroys()
    {
        // Runs backwards so RemoveAt does not shift entries still to be visited. Objects that are
        // due join the queue below and go in this same call.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At > _world.Time.TimeAsDouble) continue;
            var o = _delayedDestroys[i].Obj;
            _delayedDestroys.RemoveAt(i);
            GameObject.Destroy(o);
        }
        // Destroy hooks may destroy more; loop until quiet.
        var guard = 0;
        // Stops after 64 rounds; whatever is still queued waits for the next call.
        while ((_destroyObjects.Count > 0 || _destroyComponents.Count > 0) && guard++ < 64)
        {
            for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            // Objects queued by hooks during this pass land beyond n, survive RemoveRange and are
            // handled in the next round.
            var n = _destroyObjects.Count;
            for (var i = 0; i < n; i++) DestroyObjectNow(_destroyObjects[i]);
            _destroyObjects.RemoveRange(0, n);
        }
        _fixed.Compact(); _update.Compact(); _late.Compact();
    }

    /// <summary>Tears an object tree down at once; scene unloading and the end of frame use it.</summary>
    internal void DestroyObjectNow(GameObject obj)
    {
        // A queued child may already have gone with its parent; this keeps its OnDestroy from
        // running twice.
        if (obj.IsGone) return;
        obj.IsDestroyed = true;
        // Children first go inactive with their parent, then every component gets OnDestroy.
        var all = new List<GameObject>();
        Collect(obj, all);
        foreach (var o in all)
            foreach (var c in o.Components) { c.IsDestroyed = true; Deactivate(c); }
        foreach (var o in all)
        {
            foreach (var c in o.Components) if (c._awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
            o.IsGone = true;
        }
        // Unlinks just the top of the tree; the objects below keep their links to one another.
        obj.Transform.Parent?._children.Remove(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
        _world.RaiseObjectDestroyed(obj);
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.GameObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.GameObject.IsGone) return;
        Deactivate(c);
        if (c._awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.GameObject.DetachComponent(c);
    }

    /// <summary>
    /// Logs a failing hook instead of passing the exception on, so the remaining components still
    /// get theirs.
    /// </summary>
    internal static void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} : {hook} failed on {c.GameObject.Name}: {e}"); }
    }

    /// <summary>
    /// Keeps components by ascending ExecutionOrder and stores each one's index in its _hookSlots
    /// entry, so Remove needs no search; -1 means not listed.
    /// </summary>
    private sealed class HookList
    {
        private readonly int _slot;
        private readonly List<Component?> _items = new();
        private bool _iterating;
        private bool _holes;

        public HookList(int slot) => _slot = slot;
        public int Count => _items.Count;

        /// <summary>
        /// During a pass a component is appended whatever its order, since an insert would shift
        /// items under the running index.
        /// </summary>
        public void Add(Component c)
        {
            if (c._hookSlots[_slot] >= 0) return;
            var order = c.ExecutionOrder;
            // Appending keeps creation order; only a lower order than the tail needs an insert.
            if (_iterating || _items.Count == 0 || (_items[^1]?.ExecutionOrder ?? int.MinValue) <= order)
            {
                c._hookSlots[_slot] = _items.Count;
                _items.Add(c);
                return;
            }
            // Adding order 0 to 0, 0, 5 inserts at index 2, after its equals. A match exists
            // because the tail's order is higher.
            var at = _items.FindIndex(x => x != null && x.ExecutionOrder > order);
            _items.Insert(at, c);
            Reindex();
        }

        public void Remove(Component c)
        {
            var i = c._hookSlots[_slot];
            if (i < 0) return;
            // Leaves a hole rather than removing the item, so the stored indices and a running
            // pass stay valid until Compact.
            _items[i] = null;
            c._hookSlots[_slot] = -1;
            _holes = true;
            if (!_iterating) Compact();
        }

        public void Run(Action<Component> call, string hook)
        {
            _iterating = true;
            // Components added during the pass run from the next frame on.
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { call(c); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} : {hook} failed on {c.GameObject.Name}: {e}"); }
            }
            _iterating = false;
            Compact();
        }

        public void Compact()
        {
            if (!_holes || _iterating) return;
            _items.RemoveAll(static x => x == null);
            Reindex();
            _holes = false;
        }

        /// <summary>
        /// Must run after any shift of items, and with no holes left, or Remove would clear the
        /// wrong entry.
        /// </summary>
        private void Reindex()
        {
            for (var i = 0; i < _items.Count; i++) _items[i]!._hookSlots[_slot] = i;
        }
    }
}

/// <summary>
/// Components and objects cache these bits as an int in which -1 means not looked up yet, so values
/// must stay non-negative.
/// </summary>
[Flags]
internal enum TriggerHookMask { None = 0, Enter = 1, Stay = 2, Exit = 4 }

/// <summary>Which trigger hooks a component type overrides, found once per type.</summary>
internal static class TriggerHooks
{
    private static readonly ConcurrentDictionary<Type, TriggerHookMask> _cache = new();

    public static TriggerHookMask Of(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var mask = TriggerHookMask.None;
        if (Hooks.Overrides(t, nameof(Component.OnTriggerEnter), typeof(Physics.Collider))) mask |= TriggerHookMask.Enter;
        if (Hooks.Overrides(t, nameof(Component.OnTriggerStay), typeof(Physics.Collider))) mask |= TriggerHookMask.Stay;
        if (Hooks.Overrides(t, nameof(Component.OnTriggerExit), typeof(Physics.Collider))) mask |= TriggerHookMask.Exit;
        return mask;
    });
}

[Flags]
internal enum HookMask { None = 0, Fixed = 1, Update = 2, Late = 4 }

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class Hooks
{
    private static readonly ConcurrentDictionary<Type, HookMask> _cache = new();

    public static HookMask Of(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) mask |= HookMask.Fixed;
        if (Overrides(t, nameof(Component.Update))) mask |= HookMask.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) mask |= HookMask.Late;
        return mask;
    });

    internal static bool Overrides(Type t, string name, params Type[] parameters)
    {
        // The base definition must be Component's own, so a method that merely hides the hook with
        // new does not count; nor does a hook left as inherited from Component.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
