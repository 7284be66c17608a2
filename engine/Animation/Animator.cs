using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Animation;

/*
 * Animation state as parameters: floats, bools, ints and triggers, plus layer weights and named
 * events. The simulation only writes parameters and listens for events; how a pose looks is
 * decided by whoever draws (it reads the parameters each frame). Triggers stay set until a view
 * consumes them or ResetTrigger clears them; unconsumed triggers expire after TriggerLifetime.
 */
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _triggers = new(StringComparer.Ordinal);
    private readonly List<float> _layerWeights = new() { 1f };
    private readonly List<string> _expired = new();

    /// <summary>Seconds a trigger waits for a view before it lapses.</summary>
    public float TriggerLifetime { get; set; } = 0.5f;
    /// <summary>Playback speed multiplier views apply.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>A named moment in a pose (a hoof strike, the end of a pickup), raised by the view or by code.</summary>
    public event Action<string>? OnAnimationEvent;
    /// <summary>Raised whenever a trigger is set, so views can start one-shot poses at once.</summary>
    public event Action<string>? OnTriggerSet;

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, bool> Bools => _bools;
    public IReadOnlyDictionary<string, int> Ints => _ints;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetTrigger(string name)
    {
        _triggers[name] = Time.Time;
        OnTriggerSet?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.ContainsKey(name);

    /// <summary>A view takes the trigger: true once, then it is cleared.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public int LayerCount => _layerWeights.Count;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0) { Log.Warning($"Animator : layer {layer} does not exist."); return; }
        while (_layerWeights.Count <= layer) _layerWeights.Add(0f);
        _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layerWeights.Count ? _layerWeights[layer] : 0f;

    public void RaiseEvent(string name) => OnAnimationEvent?.Invoke(name);

    protected internal override void Update()
    {
        if (_triggers.Count == 0) return;
        var now = Time.Time;
        foreach (var (k, at) in _triggers) if (now - at > TriggerLifetime) _expired.Add(k);
        if (_expired.Count == 0) return;
        foreach (var k in _expired) _triggers.Remove(k);
        _expired.Clear();
    }

    protected internal override void OnCloned(Component source)
    {
        // Parameters belong to each copy; the cloner already gave it fresh dictionaries.
    }
}
