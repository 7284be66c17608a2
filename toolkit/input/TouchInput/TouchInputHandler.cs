using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Input.TouchInput;

public enum CursorMode { NAV3D = 0, MENU = 1 }

/*
 * Owns the world's shared TouchManager and steps it once per frame while input is active.
 * The newest handler wins: one that wakes while another is INSTANCE destroys the other's object.
 * The shared manager belongs to the world, not to a scene, so it outlives scene changes and keeps
 * the settings it was created with.
 */
[ScriptOrder(-200)]
public class TouchInputHandler : Component
{
    private sealed class Shared
    {
        public TouchInputHandler? Instance;
        public TouchManager? Manager;
        public bool UseCursorMode;
        public bool CursorLocked;
    }

    private static readonly int _order = ScriptOrderAttribute.Of(typeof(TouchInputHandler));

    public TouchManagerSettings Settings = new();
    public bool AutoEnabledOnStart = true;
    public bool IsInputActive { get; private set; }

    private Routine? _pendingActivation;

    public override int ExecutionOrder => _order;

    private static Shared State => World.Current.State<Shared>();

    public static TouchInputHandler? INSTANCE => State.Instance is { IsDestroyed: false } h ? h : null;

    /// <summary>The world's touch manager, made on first use from the handler's settings.</summary>
    public static TouchManager TOUCHMANAGER
    {
        get
        {
            var s = State;
            return s.Manager ??= new TouchManager(s.Instance?.Settings ?? new TouchManagerSettings(), World.Current);
        }
    }

    /// <summary>The world's manager if one was made, without making one.</summary>
    public static TouchManager? TouchManager => State.Manager;

    public static bool USECURSORMODE { get => State.UseCursorMode; set => State.UseCursorMode = value; }

    /// <summary>Whether the pointer should be locked to the window; the host reads it.</summary>
    public static bool CursorLocked => State.CursorLocked;

    public static bool PlayerControllerReady => true;

    protected override void Awake()
    {
        var s = World.State<Shared>();
        if (s.Instance != null && s.Instance != this && !s.Instance.IsDestroyed) GameObject.Destroy(s.Instance.GameObject);
        s.Instance = this;
        if (AutoEnabledOnStart) Initialise();
    }

    protected override void OnDestroy()
    {
        var s = World.State<Shared>();
        if (s.Instance == this) s.Instance = null;
    }

    protected override void Update()
    {
        if (IsInputActive) World.State<Shared>().Manager?.UpdateTouch();
    }

    public virtual void Initialise()
    {
        StopPending();
        IsInputActive = true;
        _ = TOUCHMANAGER;
    }

    public virtual void ResetControls() { }

    public void SetActive(bool value)
    {
        StopPending();
        // Fingers down when input goes off are let go, or their listeners would hold them forever.
        if (IsInputActive && !value) World.State<Shared>().Manager?.ReleaseAll();
        IsInputActive = value;
    }

    public void SetActiveWithDelay(bool value, float delay)
    {
        StopPending();
        _pendingActivation = StartCoroutine(Delayed(value, delay));
    }

    public static void SetCursorMode(CursorMode mode)
    {
        var s = State;
        if (!s.UseCursorMode) return;
        s.CursorLocked = mode == CursorMode.NAV3D;
    }

    private System.Collections.IEnumerator Delayed(bool value, float delay)
    {
        yield return new WaitForSeconds(delay);
        _pendingActivation = null;
        SetActive(value);
    }

    private void StopPending()
    {
        _pendingActivation?.Stop();
        _pendingActivation = null;
    }
}
