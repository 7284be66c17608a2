using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Tutorials;

/// <summary>A trigger zone the tutorial helpers switch on and off and listen to.</summary>
public interface ITutorialTrigger
{
    GameObject GameObject { get; }
    /// <summary>Switches the zone's object and the zone on, with a fresh stay timer.</summary>
    void Activate();
    void Deactivate();
    /// <summary>Replaces the handler run when someone's stay completes (null clears it).</summary>
    void SetCompleteHandler(Action<GameObject>? handler);
}

/*
 * The tutorial helpers' trigger: a trigger collider that completes when an object with the tag
 * stays inside for the stay time (fixed steps), once per visit.
 */
public sealed class TutorialTrigger : Component, ITutorialTrigger
{
    public string DetectedTag = "Player";
    public float TimeToComplete = 0.1f;
    private Action<GameObject>? _handler;
    private Collider? _inside;
    private float _timer;
    private bool _complete;

    public bool IsComplete => _complete;

    protected override void Awake()
    {
        var col = GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        Enabled = true;
        ResetStay();
    }

    public void Deactivate()
    {
        Enabled = false;
        GameObject.SetActive(false);
        ResetStay();
    }

    public void SetCompleteHandler(Action<GameObject>? handler) => _handler = handler;

    /// <summary>Completes the stay of <paramref name="obj"/> at once, as a finished timed stay would.</summary>
    public void Complete(GameObject obj)
    {
        _complete = true;
        _handler?.Invoke(obj);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_complete || other.GameObject.Tag != DetectedTag) return;
        if (_inside != other) { _inside = other; _timer = 0f; }
        _timer += Time.FixedDeltaTime;
        if (_timer >= TimeToComplete) Complete(other.GameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == _inside) ResetStay();
    }

    protected override void OnDisable() => ResetStay();

    private void ResetStay()
    {
        _inside = null;
        _timer = 0f;
        _complete = false;
    }
}
