using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Characters;

public enum DetectingMode
{
    LayerMask = 0,
    Tag = 1,
}

/*
 * An interaction zone on the ranch floor. A collider that passes the acceptance test (tag or layer,
 * then the owner's validator) counts as inside; stays advance one shared timer by the fixed step,
 * and the first stay after the timer has passed the needed time completes the zone. Exits reset
 * the timer; with waitTilEmpty the zone stays complete until the last one has left.
 *
 * The zone remembers which colliders it accepted, and an exit counts only for those, whatever the
 * acceptance test says by then. A stay that passes the test from a collider it does not know (it
 * was refused on entering, or the zone was switched off meanwhile) adopts it, so its exit will be
 * counted too. While the zone is off the engine tells it nothing, so switching it off forgets
 * everyone: whoever still stands inside is met again when it comes back.
 */
public sealed class Detector : Component
{
    private Collider? _col;
    private Rigidbody? _rb;
    private float _currentTimer;
    private bool _detectorComplete;
    private Vector3 _characterPosition;
    private float _moveThreshold = 0.1f;
    private DetectingMode _detectingMode = DetectingMode.LayerMask;
    private string _tag = "Player";
    private string? _alsoTag;
    private int _detectorLayerMask;
    private float _timeToDetectorComplete = 0.1f;
    private bool _resetTimerOnMove;
    private readonly HashSet<Collider> _accepted = new();

    /// <summary>After someone leaves, the stay stays completed until the zone is empty.</summary>
    public bool WaitTilEmpty;
    /// <summary>Completion needs a timed stay; without it every accepted entry completes.</summary>
    public bool UseTimer = true;

    public UiEvent OnDetectorEnterSceneEvent { get; private set; } = new();
    public UiEvent OnDetectorExitSceneEvent { get; private set; } = new();
    public UiEvent OnDetectorCompleteSceneEvent { get; private set; } = new();
    public UiEvent OnDetectorStaySceneEvent { get; private set; } = new();

    public event Action<GameObject>? OnDetectorEnterEvent;
    public event Action<GameObject>? OnDetectorExitEvent;
    public event Action<GameObject>? OnDetectorCompleteEvent;
    /// <summary>The object whose stay advanced the timer, and the timer's progress 0..1.</summary>
    public event Action<GameObject, float>? OnDetectorProgressEvent;
    public event Action? OnDetectorActivateEvent;
    public event Action? OnDetectorDeactivateEvent;

    /// <summary>Optional extra acceptance test, asked only for objects that pass the tag or layer test.</summary>
    public Func<GameObject, bool>? ValidateDetectorEnterer;

    // ---- settings (scene values) ----

    public DetectingMode DetectingMode { get => _detectingMode; set => _detectingMode = value; }
    /// <summary>The accepted tag in Tag mode.</summary>
    public string DetectedTag { get => _tag; set => _tag = value ?? ""; }
    /// <summary>A second tag accepted in Tag mode (hired workers at the zones they hand over through); none by default.</summary>
    public string? AlsoDetectedTag { get => _alsoTag; set => _alsoTag = string.IsNullOrEmpty(value) ? null : value; }
    public int DetectorLayerMask { get => _detectorLayerMask; set => _detectorLayerMask = value; }
    public float TimeToDetectorComplete { get => _timeToDetectorComplete; set => _timeToDetectorComplete = value; }
    public bool ResetTimerOnMove { get => _resetTimerOnMove; set => _resetTimerOnMove = value; }
    public float MoveThreshold { get => _moveThreshold; set => _moveThreshold = value; }

    // ---- state ----

    public bool IsComplete => _detectorComplete;
    /// <summary>Accepted colliders inside.</summary>
    public int Count => _accepted.Count;
    public float CurrentTimer => _currentTimer;
    public Collider? Collider => _col;

    /// <summary>A zone object with a box trigger, detecting by tag.</summary>
    public static Detector CreateZone(string name, Transform? parent, Vector3 localPosition, Vector3 size, string tag = "Player")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<BoxCollider>().Size = size;
        var detector = go.AddComponent<Detector>();
        detector.DetectingMode = DetectingMode.Tag;
        detector.DetectedTag = tag;
        go.SetActive(true);
        return detector;
    }

    protected override void Awake()
    {
        _col = GetComponent<Collider>();
        _rb = GetComponent<Rigidbody>();
        if (_col != null) _col.IsTrigger = true;
        else Log.Warning($"Detector : {GameObject.Name} has no collider; it detects nothing.");
        if (_rb != null) _rb.IsKinematic = true;
    }

    protected override void OnDisable() => _accepted.Clear();

    protected override void OnCloned(Component source)
    {
        // A copy made from a template must not share the template's listener lists.
        OnDetectorEnterSceneEvent = new UiEvent();
        OnDetectorExitSceneEvent = new UiEvent();
        OnDetectorCompleteSceneEvent = new UiEvent();
        OnDetectorStaySceneEvent = new UiEvent();
        _accepted.Clear();
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        _currentTimer = 0f;
        _detectorComplete = false;
        _characterPosition = Vector3.Zero;
        OnDetectorActivateEvent?.Invoke();
    }

    public void Deactivate()
    {
        GameObject.SetActive(false);
        OnDetectorDeactivateEvent?.Invoke();
    }

    public bool CheckDetectorEnterer(GameObject obj)
    {
        var passes = _detectingMode switch
        {
            DetectingMode.Tag => obj.Tag == _tag || (_alsoTag != null && obj.Tag == _alsoTag),
            DetectingMode.LayerMask => (uint)obj.Layer < 32 && (_detectorLayerMask & (1 << obj.Layer)) != 0,
            _ => false,
        };
        if (!passes) return false;
        return ValidateDetectorEnterer == null || ValidateDetectorEnterer(obj);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (!CheckDetectorEnterer(obj)) return;
        // Already known (met again without having left): not a second person inside.
        if (!_accepted.Add(other)) return;
        _characterPosition = other.Transform.Position;
        OnDetectorEnterEvent?.Invoke(obj);
        OnDetectorEnterSceneEvent.Invoke();
        if (UseTimer) _currentTimer = 0f;
        else Complete(obj);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.GameObject;
        if (!CheckDetectorEnterer(obj)) return;
        _accepted.Add(other);
        if (_detectorComplete) return;
        OnDetectorStaySceneEvent.Invoke();
        if (_resetTimerOnMove)
        {
            var at = other.Transform.Position;
            if (Vector3.Distance(at, _characterPosition) > _moveThreshold)
            {
                _characterPosition = at;
                _currentTimer = 0f;
            }
        }
        if (!UseTimer) return;
        var progress = MathX.InverseLerp(0f, _timeToDetectorComplete, _currentTimer);
        OnDetectorProgressEvent?.Invoke(obj, progress);
        if (_currentTimer > _timeToDetectorComplete) Complete(obj);
        _currentTimer += Time.FixedDeltaTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_accepted.Remove(other)) return;
        _currentTimer = 0f;
        _detectorComplete = WaitTilEmpty && _accepted.Count != 0;
        var obj = other.GameObject;
        OnDetectorExitEvent?.Invoke(obj);
        OnDetectorExitSceneEvent.Invoke();
    }

    private void Complete(GameObject obj)
    {
        _detectorComplete = true;
        OnDetectorCompleteEvent?.Invoke(obj);
        OnDetectorCompleteSceneEvent.Invoke();
    }
}
