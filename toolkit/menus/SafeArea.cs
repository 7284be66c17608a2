using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Toolkit.Menus;

/// <summary>
/// Keeps a stretched panel inside the screen's safe area and above the advertising banner, which
/// sits at the bottom of the screen. On the desktop the safe area is the whole window.
/// </summary>
public sealed class SafeArea : Component
{
    private sealed class Shared
    {
        public readonly List<SafeArea> SafeAreas = new();
        public float AdsHeight;
        public Action? OnSafeAreaChanged;
    }

    private static Shared State => World.Current.State<Shared>();

    public static IReadOnlyList<SafeArea> SafeAreas => State.SafeAreas;
    public static float AdsHeight => State.AdsHeight;

    public static event Action? OnSafeAreaChanged
    {
        add => State.OnSafeAreaChanged += value;
        remove => State.OnSafeAreaChanged -= value;
    }

    private bool _destroyed;
    private bool _updateRectThisFrame;
    private RectTransform? _rectTransform;
    private RectTransform? _rectTransformParent;
    public bool UsingAdsHeight = true;
    private Vector2 _lastParentSize;

    public static void AdsHeightChanged(float height)
    {
        State.AdsHeight = height;
        foreach (var s in State.SafeAreas) s._updateRectThisFrame = true;
    }

    protected override void OnEnable()
    {
        State.SafeAreas.Add(this);
        _updateRectThisFrame = true;
    }

    protected override void OnDisable() => State.SafeAreas.Remove(this);
    protected override void OnDestroy() => _destroyed = true;

    protected override void LateUpdate()
    {
        _rectTransformParent ??= GetComponent<RectTransform>()?.ParentRect;
        var parentSize = _rectTransformParent?.LocalSize ?? Vector2.Zero;
        if (parentSize != _lastParentSize) { _lastParentSize = parentSize; _updateRectThisFrame = true; }
        if (!_updateRectThisFrame) return;
        _updateRectThisFrame = false;
        UpdateRect();
        State.OnSafeAreaChanged?.Invoke();
    }

    /// <summary>Fits the rectangle to the safe area now.</summary>
    public void UpdateRect()
    {
        if (_destroyed) return;
        _rectTransform ??= GetComponent<RectTransform>();
        _rectTransformParent ??= _rectTransform?.ParentRect;
        if (_rectTransform == null || _rectTransformParent == null) return;
        var safe = Screen.SafeArea;
        float x = safe.X, y = safe.Y, w = safe.Width, h = safe.Height;
        if (UsingAdsHeight)
        {
            h -= State.AdsHeight;
            y += State.AdsHeight;
        }
        var parent = _rectTransformParent.LocalSize;
        var sw = (float)Screen.Width;
        var sh = (float)Screen.Height;
        var x2 = parent.X * x / sw;
        var y2 = parent.Y * y / sh;
        var w2 = parent.X * w / sw;
        var h2 = parent.Y * h / sh;
        // Expected to stretch over the parent; lower-left offset (x', y'), size delta (w' − W, h' − H).
        _rectTransform.SizeDelta = new Vector2(w2 - parent.X, h2 - parent.Y);
        _rectTransform.AnchoredPosition = new Vector2(x2, y2) + _rectTransform.SizeDelta * _rectTransform.Pivot;
    }
}
