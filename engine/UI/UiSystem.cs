using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.UI;

/// <summary>One thing to draw, in window pixels (origin top-left), back to front.</summary>
public struct UiDrawItem
{
    public Graphic Source;
    public UiRect ScreenRect;
    /// <summary>Colour with tint and every group's opacity applied.</summary>
    public Rgba Color;
    /// <summary>Window pixels per canvas unit, for font sizes, outlines and corner radii.</summary>
    public float PixelsPerUnit;
    public bool HasClip;
    public UiRect Clip;
    public bool Pressed;
    /// <summary>The face of the control that has the keyboard or gamepad focus (the host rings it).</summary>
    public bool Focused;
    public int SortKey;
    /// <summary>World panels: their distance in front of the main camera (metres along its view), so the 3D picture can hide them; 0 on screen canvases.</summary>
    public float ViewDepth;
}

/*
 * The UI of one world: canvases, selectables, the pointer and keyboard focus.
 * Each frame the input layer calls Refresh (layout), then ProcessPointer / Navigate / Submit;
 * the host calls BuildDrawList to draw. Hit tests walk canvases front to back, and inside a canvas
 * the tree from the last child up, so what is drawn on top catches the pointer first.
 * Screen rectangles here are window pixels with y down, the way pointers report them.
 */
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<ScrollRect> _scrolls = new();
    private Selectable? _hover, _pressed;
    private ScrollRect? _dragging;
    private Vector2 _pressAt, _lastPointer;
    private bool _wasDown;

    /// <summary>Drag distance in pixels after which a press becomes a scroll.</summary>
    public float DragThreshold = 12f;
    /// <summary>Measures this world's labels for layout: the host's font once it gives one.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public Selectable? Focused { get; private set; }
    public Selectable? Hovered => _hover;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (_hover == s) _hover = null;
        if (_pressed == s) _pressed = null;
        if (Focused == s) Focused = null;
        s.State = SelectionState.Normal;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Runs every layout group, parents before children.</summary>
    public void Refresh()
    {
        foreach (var c in _canvases)
        {
            _groups.Clear();
            c.GameObject.GetComponentsInChildren(_groups);
            foreach (var g in _groups) if (g.IsActiveAndEnabled) g.ApplyLayout();
        }
    }

    // ---- geometry ----

    /// <summary>A rectangle's window-pixel rectangle (y down), or false when it is not on screen.</summary>
    public static bool TryGetScreenRect(RectTransform rect, out UiRect screen, out float pixelsPerUnit)
    {
        screen = default;
        pixelsPerUnit = 1f;
        var canvas = rect.Canvas;
        if (canvas == null) return false;
        var r = rect.Rect;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var f = canvas.ScaleFactor;
            pixelsPerUnit = f;
            screen = new UiRect(r.X * f, Screen.Height - (r.Y + r.Height) * f, r.Width * f, r.Height * f);
            return true;
        }
        var cam = Camera.Main;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(canvas.Transform.Position);
        if (p.Z <= cam.NearClip) return false;
        var pxPerMetre = Screen.Height * 0.5f / (p.Z * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f));
        pixelsPerUnit = pxPerMetre / MathF.Max(1e-3f, canvas.UnitsPerMetre) * canvas.Transform.LossyScale.X;
        var canvasRect = canvas.GetComponent<RectTransform>()!;
        var pivot = canvasRect.Pivot * canvas.WorldCanvasSize;
        var x = p.X + (r.X - pivot.X) * pixelsPerUnit;
        var y = p.Y - (r.Y + r.Height - pivot.Y) * pixelsPerUnit;
        screen = new UiRect(x, y, r.Width * pixelsPerUnit, r.Height * pixelsPerUnit);
        return true;
    }

    private Camera? _sortCamera;
    private bool _focusShown;
    private Comparison<Canvas>? _canvasOrder;

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases) if (c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null) _sorted.Add(c);
        _sortCamera = Camera.Main;
        // One cached comparison: hit tests run every frame a finger is down and must not allocate.
        _canvasOrder ??= CompareCanvases;
        _sorted.Sort(_canvasOrder);
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        // World panels first (far to near), then screen canvases by sorting order.
        var wa = a.RenderMode == CanvasRenderMode.WorldSpace;
        var wb = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (wa != wb) return wa ? -1 : 1;
        if (wa && _sortCamera != null)
        {
            var da = Vector3.DistanceSquared(a.Transform.Position, _sortCamera.Transform.Position);
            var db = Vector3.DistanceSquared(b.Transform.Position, _sortCamera.Transform.Position);
            if (da != db) return db.CompareTo(da);
        }
        return a.SortingOrder.CompareTo(b.SortingOrder);
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="into"/> with everything visible, back to front.</summary>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        // The ring shows only while the focused control is in sight and can be pressed.
        _focusShown = Focused != null && Focused.IsInteractableInHierarchy && TryCenter(Focused, out var fc) && !IsCovered(Focused, fc);
        SortCanvases();
        var key = 0;
        foreach (var c in _sorted)
        {
            var first = into.Count;
            Collect(c.GameObject, 1f, false, default, into, ref key);
            if (c.RenderMode != CanvasRenderMode.WorldSpace || _sortCamera == null || into.Count == first) continue;
            var depth = _sortCamera.WorldToScreenPoint(c.Transform.Position).Z;
            for (var i = first; i < into.Count; i++)
            {
                var item = into[i];
                item.ViewDepth = depth;
                into[i] = item;
            }
        }
    }

    private void Collect(GameObject o, float alpha, bool hasClip, UiRect clip, List<UiDrawItem> into, ref int key)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
        if (alpha <= 0.001f) return;
        var rect = o.GetComponent<RectTransform>();
        UiRect screen = default;
        var ppu = 1f;
        var onScreen = rect != null && TryGetScreenRect(rect, out screen, out ppu);

        var components = o.Components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is not Graphic g || !g.IsActiveAndEnabled || !onScreen) continue;
            var color = g.Color;
            // A control's face may sit on a child of the control (builders make buttons that way).
            var sel = o.GetComponentInParent<Selectable>();
            var pressed = false;
            var focused = false;
            if (sel != null && sel.TargetGraphic == g)
            {
                color *= sel.CurrentTint;
                pressed = sel.IsPressed;
                focused = _focusShown && sel == Focused;
            }
            color = color.WithAlpha(color.Af * alpha);
            into.Add(new UiDrawItem
            {
                Source = g, ScreenRect = screen, Color = color, PixelsPerUnit = ppu,
                HasClip = hasClip, Clip = clip, Pressed = pressed, Focused = focused, SortKey = key++,
            });
        }
        if (onScreen && o.GetComponent<RectMask>() != null)
        {
            clip = hasClip ? clip.Intersect(screen) : screen;
            hasClip = true;
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, alpha, hasClip, clip, into, ref key);
    }

    // ---- hit testing ----

    /// <summary>The top-most raycast target under a window point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(_sorted[i].GameObject, screenPoint, true, false, default);
            if (hit != null) return hit;
        }
        return null;
    }

    private Graphic? RaycastIn(GameObject o, Vector2 p, bool blocks, bool hasClip, UiRect clip)
    {
        if (!o.ActiveInHierarchy) return null;
        // One pass over the components finds what the walk needs; most nodes are neither masks nor
        // targets, and those never need their screen rectangle.
        CanvasGroup? group = null;
        RectTransform? rect = null;
        RectMask? mask = null;
        Graphic? target = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A graphic counts while it is enabled, even when it is to be destroyed at the end of the frame.
            if (target == null && c is Graphic { RaycastTarget: true } t && t.IsActiveAndEnabled) target = t;
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g: group ??= g; break;
                case RectTransform r: rect ??= r; break;
                case RectMask m: mask ??= m; break;
            }
        }
        if (group != null)
        {
            if (group.Alpha <= 0.001f && !group.BlocksRaycasts) return null;
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }
        UiRect screen = default;
        var onScreen = false;
        if (rect != null && (mask != null || (blocks && target != null)))
        {
            onScreen = TryGetScreenRect(rect, out screen, out _);
            if (onScreen && mask != null)
            {
                clip = hasClip ? clip.Intersect(screen) : screen;
                hasClip = true;
            }
        }
        if (hasClip && !clip.Contains(p)) return null;
        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(children[i].GameObject, p, blocks, hasClip, clip);
            if (hit != null) return hit;
        }
        if (!blocks || !onScreen || target == null || !screen.Contains(p)) return null;
        return target;
    }

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    // ---- pointer ----

    /// <summary>Feeds the pointer for this frame: window position and whether the button is down.</summary>
    public void ProcessPointer(Vector2 screenPoint, bool down, float wheel = 0f)
    {
        var target = Raycast(screenPoint);
        var sel = target?.GetComponentInParent<Selectable>();
        if (sel != null && !sel.IsInteractableInHierarchy) sel = null;

        if (wheel != 0 && target != null)
            target.GetComponentInParent<ScrollRect>()?.ScrollBy(new Vector2(0, -wheel * 40f));

        if (down && !_wasDown)
        {
            _pressed = sel;
            _pressAt = screenPoint;
            _dragging = null;
            if (_pressed != null) _pressed.State = SelectionState.Pressed;
            if (_pressed is Slider slider) Slide(slider, screenPoint);
        }
        else if (down && _wasDown)
        {
            // A held slider follows the pointer sideways, even off its bar; it never turns into a scroll.
            if (_pressed is Slider slider) Slide(slider, screenPoint);
            else if (_dragging == null && Vector2.Distance(screenPoint, _pressAt) > DragThreshold)
            {
                _dragging = target?.GetComponentInParent<ScrollRect>();
                if (_dragging != null && _pressed != null) { _pressed.State = SelectionState.Normal; _pressed = null; }
            }
            if (_dragging != null)
            {
                var canvas = _dragging.GetComponentInParent<Canvas>();
                var f = canvas?.ScaleFactor ?? 1f;
                var d = screenPoint - _lastPointer;
                _dragging.ScrollBy(new Vector2(d.X / f, -d.Y / f));
            }
            if (_pressed != null) _pressed.State = sel == _pressed ? SelectionState.Pressed : SelectionState.Normal;
        }
        else if (!down && _wasDown)
        {
            var released = _pressed;
            _pressed = null;
            _dragging = null;
            if (released != null)
            {
                released.State = SelectionState.Normal;
                if (sel == released) released.Press();
            }
        }

        if (!down)
        {
            if (_hover != null && _hover != sel && _hover != Focused) _hover.State = SelectionState.Normal;
            _hover = sel;
            if (_hover != null && _hover.State == SelectionState.Normal) _hover.State = SelectionState.Highlighted;
        }
        _wasDown = down;
        _lastPointer = screenPoint;
    }

    private static void Slide(Slider slider, Vector2 screenPoint)
    {
        var rect = slider.GetComponent<RectTransform>();
        if (rect == null || !TryGetScreenRect(rect, out var screen, out _) || screen.Width <= 0f) return;
        slider.SetFromPointer((screenPoint.X - screen.X) / screen.Width);
    }

    /// <summary>Ends a press without clicking (focus lost, pointer left the window).</summary>
    public void CancelPointer()
    {
        if (_pressed != null) _pressed.State = SelectionState.Normal;
        _pressed = null;
        _dragging = null;
        _wasDown = false;
    }

    // ---- keyboard and gamepad focus ----

    /// <summary>Moves focus toward a direction on screen (x right, y down); with no focus, takes the top-left selectable.</summary>
    public void Navigate(Vector2 direction)
    {
        DropHiddenFocus();
        if (Focused is Slider s && MathF.Abs(direction.X) > MathF.Abs(direction.Y)) { s.Nudge(MathF.Sign(direction.X)); return; }
        var from = Focused != null && TryCenter(Focused, out var c) ? c : (Vector2?)null;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var cand in _selectables)
        {
            if (cand == Focused || !cand.IsInteractableInHierarchy || !TryCenter(cand, out var cc)) continue;
            if (IsCovered(cand, cc)) continue;
            float score;
            if (from == null) score = cc.X + cc.Y * 2f;
            else
            {
                var d = cc - from.Value;
                var along = Vector2.Dot(d, Vector2.Normalize(direction));
                if (along <= 1f) continue;
                var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X) / direction.Length();
                score = along + across * 2f;
            }
            if (score < bestScore) { bestScore = score; best = cand; }
        }
        if (best != null) SetFocus(best);
    }

    /// <summary>
    /// Tab order: the next control in reading order (rows top to bottom, then left to right), wrapping
    /// round at the end; backwards for Shift+Tab. Controls under another canvas's panel are skipped.
    /// </summary>
    public void FocusNext(bool backwards = false)
    {
        DropHiddenFocus();
        var from = Focused != null && TryCenter(Focused, out var c) ? ReadingKey(c) : (Vector2?)null;
        Selectable? next = null, wrap = null;
        Vector2 nextKey = default, wrapKey = default;
        foreach (var cand in _selectables)
        {
            if (cand == Focused || !cand.IsInteractableInHierarchy || !TryCenter(cand, out var cc) || IsCovered(cand, cc)) continue;
            var k = ReadingKey(cc);
            if (wrap == null || Before(k, wrapKey) != backwards) { wrap = cand; wrapKey = k; }
            if (from == null || Before(from.Value, k) == backwards || k == from.Value) continue;
            if (next == null || Before(k, nextKey) != backwards) { next = cand; nextKey = k; }
        }
        if ((next ?? wrap) is { } target) SetFocus(target);
    }

    // A panel opened over the focused control (the settings drawer over the pause menu): start again on top.
    private void DropHiddenFocus()
    {
        if (Focused != null && (!Focused.IsInteractableInHierarchy || !TryCenter(Focused, out var c) || IsCovered(Focused, c))) SetFocus(null);
    }

    // Centres within half a row of each other read as one row.
    private const float RowPixels = 24f;
    private static Vector2 ReadingKey(Vector2 centre) => new(centre.X, MathF.Round(centre.Y / RowPixels));
    private static bool Before(Vector2 a, Vector2 b) => a.Y != b.Y ? a.Y < b.Y : a.X < b.X;

    public void SetFocus(Selectable? s)
    {
        if (Focused != null && Focused != s) Focused.State = SelectionState.Normal;
        Focused = s;
        if (s != null) s.State = SelectionState.Selected;
    }

    /// <summary>Presses the focused selectable (Enter, Space, the gamepad's A).</summary>
    public bool Submit()
    {
        if (Focused == null || !Focused.IsInteractableInHierarchy) return false;
        Focused.Press();
        return true;
    }

    private static bool TryCenter(Selectable s, out Vector2 center)
    {
        center = default;
        var rect = s.GetComponent<RectTransform>();
        if (rect == null || !TryGetScreenRect(rect, out var r, out _)) return false;
        center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return true;
    }

    // A selectable under a panel drawn over it (a popup over the HUD) can not take focus, as it can not be clicked.
    private bool IsCovered(Selectable s, Vector2 center)
    {
        var top = Raycast(center);
        return top != null && top.GetComponentInParent<Selectable>() != s;
    }
}
