using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace QuillonTools.Menus;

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

    public static IReadOnlyList<SafeArea> safeAreas => State.SafeAreas;
    public static float adsHeight => State.AdsHeight;

    public static event Action? OnSafeAreaChanged
    {
        add => State.OnSafeAreaChanged += value;
        remove => State.OnSafeAreaChanged -= value;
    }

    private bool destroyed;
    private bool updateRectThisFrame;
    private RectTransform? rectTransform;
    private RectTransform? rectTransformParent;
    public bool usingAdsHeight = true;
    private Vector2 _lastParentSize;

    public static void AdsHeightChanged(float height)
    {
        State.AdsHeight = height;
        foreach (var s in State.SafeAreas) s.updateRectThisFrame = true;
    }

    protected override void OnEnable()
    {
        State.SafeAreas.Add(this);
        updateRectThisFrame = true;
    }

    protected override void OnDisable() => State.SafeAreas.Remove(this);
    protected override void OnDestroy() => destroyed = true;

    protected override void LateUpdate()
    {
        rectTransformParent ??= GetComponent<RectTransform>()?.ParentRect;
        var parentSize = rectTransformParent?.LocalSize ?? Vector2.Zero;
        if (parentSize != _lastParentSize) { _lastParentSize = parentSize; updateRectThisFrame = true; }
        if (!updateRectThisFrame) return;
        updateRectThisFrame = false;
        UpdateRect();
        State.OnSafeAreaChanged?.Invoke();
    }

    /// <summary>Fits the rectangle to the safe area now.</summary>
    public void UpdateRect()
    {
        if (destroyed) return;
        rectTransform ??= GetComponent<RectTransform>();
        rectTransformParent ??= rectTransform?.ParentRect;
        if (rectTransform == null || rectTransformParent == null) return;
        var safe = Screen.SafeArea;
        float x = safe.X, y = safe.Y, w = safe.Width, h = safe.Height;
        if (usingAdsHeight)
        {
            h -= State.AdsHeight;
            y += State.AdsHeight;
        }
        var parent = rectTransformParent.LocalSize;
        var sw = (float)Screen.Width;
        var sh = (float)Screen.Height;
        var x2 = parent.X * x / sw;
        var y2 = parent.Y * y / sh;
        var w2 = parent.X * w / sw;
        var h2 = parent.Y * h / sh;
        // Expected to stretch over the parent; lower-left offset (x', y'), size delta (w' − W, h' − H).
        rectTransform.SizeDelta = new Vector2(w2 - parent.X, h2 - parent.Y);
        rectTransform.AnchoredPosition = new Vector2(x2, y2) + rectTransform.SizeDelta * rectTransform.Pivot;
    }
}
