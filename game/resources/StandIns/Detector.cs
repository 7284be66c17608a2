using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.ResourceSystem.StandIns;

/*
 * Stand-in for the interaction zone until the detectors land on main; it keeps the same member
 * names, so swapping the using for the real one is the whole change. A collider with the wanted
 * tag that stays inside for the needed time (counted in fixed steps) completes the zone once;
 * leaving resets it, so a second harvest needs a fresh stay.
 */
public sealed class Detector : Component
{
    private readonly HashSet<Collider> _inside = new();
    private float _currentTimer;
    private bool _detectorComplete;

    public string DetectedTag { get; set; } = "Player";
    public float TimeToDetectorComplete { get; set; } = 0.1f;

    public event Action<GameObject>? OnDetectorEnterEvent;
    public event Action<GameObject>? OnDetectorExitEvent;
    public event Action<GameObject>? OnDetectorCompleteEvent;

    public bool isComplete => _detectorComplete;
    public int count => _inside.Count;

    /// <summary>A zone object with a box trigger, detecting by tag.</summary>
    public static Detector CreateZone(string name, Transform? parent, System.Numerics.Vector3 localPosition, System.Numerics.Vector3 size, string tag = "Player")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<BoxCollider>().Size = size;
        var detector = go.AddComponent<Detector>();
        detector.DetectedTag = tag;
        go.SetActive(true);
        return detector;
    }

    protected override void Awake()
    {
        var col = GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
        else Log.Warning($"Detector : {GameObject.Name} has no collider; it detects nothing.");
    }

    protected override void OnDisable()
    {
        _inside.Clear();
        _currentTimer = 0f;
        _detectorComplete = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != DetectedTag || !_inside.Add(other)) return;
        _currentTimer = 0f;
        OnDetectorEnterEvent?.Invoke(other.GameObject);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != DetectedTag) return;
        _inside.Add(other);
        if (_detectorComplete) return;
        if (_currentTimer > TimeToDetectorComplete)
        {
            _detectorComplete = true;
            OnDetectorCompleteEvent?.Invoke(other.GameObject);
        }
        _currentTimer += Time.FixedDeltaTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other)) return;
        _currentTimer = 0f;
        _detectorComplete = false;
        OnDetectorExitEvent?.Invoke(other.GameObject);
    }
}
