using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.UI;

/// <summary>A list of listeners wired in code or by content; listeners run in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _snapshot = new();

    public int Count => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; run the ones present at the call.
        _snapshot.Clear();
        _snapshot.AddRange(_listeners);
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UiEvent : a listener failed: {e}"); }
        }
        _snapshot.Clear();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UiEvent : a listener failed: {e}"); }
        }
    }
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/*
 * Something the pointer, keyboard or gamepad can press. Its target graphic is tinted by state
 * (normal, highlighted under the pointer or focus, pressed, disabled). Focus moves between
 * selectables by direction: the nearest one whose centre lies that way.
 */
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Rgba NormalColor = Rgba.White;
    public Rgba HighlightedColor = new(245, 245, 245);
    public Rgba PressedColor = new(200, 200, 200);
    public Rgba DisabledColor = new(200, 200, 200, 128);

    public SelectionState State { get; internal set; }
    /// <summary>Pressed down right now (the host draws the button pressed in).</summary>
    public bool IsPressed => State == SelectionState.Pressed;

    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g == null) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }

    public Rgba CurrentTint => !IsInteractableInHierarchy ? DisabledColor : State switch
    {
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted or SelectionState.Selected => HighlightedColor,
        _ => NormalColor,
    };

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.State<UiSystem>().Register(this);
    protected internal override void OnDisable() => World.State<UiSystem>().Unregister(this);

    internal abstract void Press();
}

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    // A copy made from a template gets its own listener list, or every copy would fire them all.
    protected internal override void OnCloned(Component source) => OnClick = new UiEvent();

    internal override void Press()
    {
        if (!IsInteractableInHierarchy) return;
        OnClick.Invoke();
    }

    /// <summary>Presses the button as a click would (tests, keyboard).</summary>
    public void Click() => Press();
}

/// <summary>A horizontal value slider (volume and the like).</summary>
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    private float _value;
    public readonly UiEvent<float> OnValueChanged = new();
    /// <summary>Keyboard and gamepad steps move the value by this fraction of the range.</summary>
    public float Step = 0.1f;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the change event (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float v) => _value = Math.Clamp(v, MinValue, MaxValue);

    internal override void Press() { }
    internal void SetFromPointer(float normalized) { if (IsInteractableInHierarchy) NormalizedValue = normalized; }
    internal void Nudge(int direction) { if (IsInteractableInHierarchy) NormalizedValue += direction * Step; }
}

public sealed class Toggle : Selectable
{
    private bool _isOn;
    public readonly UiEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; OnValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool v) => _isOn = v;
    internal override void Press() { if (IsInteractableInHierarchy) IsOn = !IsOn; }
}
