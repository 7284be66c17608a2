using System.Collections;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Timing;

namespace Hoofhaven.Engine.Scene;

/*
 * Base of everything attached to a scene object. Hook order for one component:
 * Awake (once, when its object is first active) → OnEnable → Start (once, before its first
 * Update or FixedUpdate) → FixedUpdate / Update / LateUpdate while enabled and active →
 * OnDisable → OnDestroy (at the end of the frame Destroy was called in).
 * Among components woken together, lower ExecutionOrder wakes first.
 */
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _enabledInWorld;
    internal int[] _hookSlots = { -1, -1, -1 };
    private int _triggerHooks = -1;

    /// <summary>Which trigger hooks this type overrides, looked up once per component.</summary>
    internal TriggerHookMask TriggerHooksHeard
    {
        get
        {
            if (_triggerHooks < 0) _triggerHooks = (int)TriggerHooks.Of(GetType());
            return (TriggerHookMask)_triggerHooks;
        }
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component : not attached to a scene object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameTime Time => GameObject.World.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }
    /// <summary>True when attached, enabled and in an active hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledInWorld;

    /// <summary>Lower runs its creation hook earlier among objects woken together.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || !_awoken) return;
            if (value) World.Lifecycle.Enable(this);
            else World.Lifecycle.Disable(this);
        }
    }

    internal void Bind(GameObject owner)
    {
        if (_gameObject != null) throw new InvalidOperationException("Component : already attached.");
        _gameObject = owner;
    }

    internal void ResetForClone(GameObject owner)
    {
        _gameObject = owner;
        _awoken = false;
        _started = false;
        _enabledInWorld = false;
        IsDestroyed = false;
        _hookSlots = new[] { -1, -1, -1 };
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Called on a fresh copy after Instantiate, before its hooks; deep-copy owned state here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ---- routines ----

    /// <summary>Runs the routine now up to its first wait; it then resumes once per frame after Update.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(routine, this);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override string ToString() => $"{(_gameObject?.Name ?? "?")} ({GetType().Name})";
}
