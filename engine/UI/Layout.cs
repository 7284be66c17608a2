/*
 * Sizes and places UI children in rows, columns or grids, and moves scrollable content within its
 * viewport. Each layout group gathers the eligible children, measures the space inside its
 * padding, then writes every child's anchors, size and position through one shared placement step
 * that counts downward from the top left. Results live only in the children's RectTransforms, so
 * nothing updates until the layout is applied again. Scrolling is separate: it compares content
 * size with viewport size and limits the content's anchored position to the difference.
 */
using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.UI;

/// <summary>Overrides what a layout group gives a child.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    /// <summary>
    /// A negative preferred size means unset, axis by axis; 0 is a real size and collapses the
    /// child.
    /// </summary>
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;
    public float FlexibleWidth = -1;
    public float FlexibleHeight = -1;
}

public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float all) { Left = Right = Top = Bottom = all; }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

/// <summary>Places its active children; runs in the UI's layout pass before hit tests and drawing.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    /// <summary>
    /// Used between neighbours by LinearLayoutGroup; GridLayoutGroup reads CellSpacing instead and
    /// ignores ChildAlignment too.
    /// </summary>
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _children = new();

    /// <summary>
    /// Returns the group's own reused list, which the next call clears, so callers must not keep
    /// it. Order follows Transform.Children, and a skipped child leaves no gap.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r == null) continue;
            var le = t.GameObject.GetComponent<LayoutElement>();
            if (le is { IgnoreLayout: true }) continue;
            _children.Add(r);
        }
        return _children;
    }

    /// <summary>
    /// Later sources win: SizeDelta, then the measured text, then whichever LayoutElement axes are
    /// set. Text is measured on its Value without regard to the width available.
    /// </summary>
    protected static Vector2 Preferred(RectTransform r)
    {
        var le = r.GetComponent<LayoutElement>();
        var size = r.SizeDelta;
        var text = r.GetComponent<Text>();
        if (text != null) size = text.PreferredSize;
        if (le != null)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>
    /// Relies on the TextAnchor order, three columns by three rows. MiddleRight is 5, so it gives 5
    /// % 3 * 0.5 = 1 across and 1 - 5 / 3 * 0.5 = 0.5 up. Vertically 1 is the top, so code that
    /// counts down from the top uses 1 minus this.
    /// </summary>
    protected static float Align(TextAnchor a, bool horizontal)
    {
        var i = (int)a;
        return horizontal ? (i % 3) * 0.5f : 1f - (i / 3) * 0.5f;
    }

    /// <summary>Places a child by its top-left corner inside the group's own rectangle.</summary>
    protected static void Place(RectTransform child, Vector2 topLeftFromGroupTopLeft, Vector2 size)
    {
        // Both anchors go to the parent's top-left corner, so SizeDelta is the whole size and y
        // runs negative downward. With a centred pivot, top left (10, 20) and size (100, 40) give
        // the position (60, -40).
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(
            topLeftFromGroupTopLeft.X + size.X * child.Pivot.X,
            -topLeftFromGroupTopLeft.Y - size.Y * (1 - child.Pivot.Y));
    }

    /// <summary>
    /// Reads the group's current size, so a nested group must be applied after the parent group
    /// that sizes it.
    /// </summary>
    public abstract void ApplyLayout();
}

/// <summary>A row (horizontal) or column (vertical) of children.</summary>
public sealed class LinearLayoutGroup : LayoutGroup
{
    public bool Horizontal = true;
    /// <summary>
    /// Without control a child keeps its SizeDelta on that axis. The matching force-expand flag has
    /// effect only when control is on.
    /// </summary>
    public bool ChildControlWidth;
    public bool ChildControlHeight;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    public override void ApplyLayout()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var inner = rect.LocalSize - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var main = Horizontal ? inner.X : inner.Y;
        var controlMain = Horizontal ? ChildControlWidth : ChildControlHeight;
        var controlCross = Horizontal ? ChildControlHeight : ChildControlWidth;
        var expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;

        float total = Spacing * (kids.Count - 1);
        foreach (var k in kids) total += Axis(controlMain ? Preferred(k) : k.SizeDelta, Horizontal);
        // Spare room is shared equally, and never negative. With 400 available, two children of
        // 100 and spacing 20, total is 220 and each child gains 90, filling the row exactly.
        var extra = expandMain && controlMain ? MathF.Max(0, main - total) / kids.Count : 0f;
        if (extra > 0) total = main;
        var start = (main - total) * Align(ChildAlignment, Horizontal) * (Horizontal ? 1 : 1);
        // The cursor runs down from the top, so the upward alignment is inverted: upper starts at
        // 0, lower at the full remainder.
        if (!Horizontal) start = (main - total) * (1 - Align(ChildAlignment, false));

        var cursor = start;
        foreach (var k in kids)
        {
            var size = controlMain ? Preferred(k) : k.SizeDelta;
            var along = Axis(size, Horizontal) + extra;
            var across = controlCross ? (expandCross ? Axis(inner, !Horizontal) : Axis(Preferred(k), !Horizontal)) : Axis(k.SizeDelta, !Horizontal);
            // Goes negative when a child is larger than the inner area, so a centred child then
            // overhangs both sides evenly.
            var crossSpace = Axis(inner, !Horizontal) - across;
            var crossOffset = Horizontal ? crossSpace * (1 - Align(ChildAlignment, false)) : crossSpace * Align(ChildAlignment, true);
            var finalSize = Horizontal ? new Vector2(along, across) : new Vector2(across, along);
            var topLeft = Horizontal
                ? new Vector2(Padding.Left + cursor, Padding.Top + crossOffset)
                : new Vector2(Padding.Left + crossOffset, Padding.Top + cursor);
            Place(k, topLeft, finalSize);
            cursor += along + Spacing;
        }
    }

    private static float Axis(Vector2 v, bool horizontal) => horizontal ? v.X : v.Y;
}

/// <summary>Equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 CellSpacing;
    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns;

    public override void ApplyLayout()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var kids = LayoutChildren();
        var inner = rect.LocalSize.X - Padding.Left - Padding.Right;
        // The last column needs no spacing after it, hence one spacing is added to the width: 320
        // wide with cells of 100 and spacing 10 gives 330 / 110 = 3. At least one column keeps the
        // division below valid.
        var cols = Columns > 0 ? Columns : Math.Max(1, (int)((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        for (var i = 0; i < kids.Count; i++)
        {
            var c = i % cols;
            var r = i / cols;
            Place(kids[i], new Vector2(Padding.Left + c * (CellSize.X + CellSpacing.X), Padding.Top + r * (CellSize.Y + CellSpacing.Y)), CellSize);
        }
    }

    /// <summary>The height the rows need (for sizing a scroll view's content).</summary>
    public float RequiredHeight(int childCount, int cols) =>
        Padding.Top + Padding.Bottom + (cols <= 0 ? 0 : (int)MathF.Ceiling(childCount / (float)cols)) * (CellSize.Y + CellSpacing.Y) - CellSpacing.Y;
}

/// <summary>Clips the drawing of its children to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>
/// A viewport over larger content, moved by dragging, the wheel, or code; the content stays inside
/// the viewport's bounds.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public float WheelSensitivity = 40f;

    /// <summary>0..1 along each scrollable axis (x: left to right, y: top to bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (range, pos) = RangeAndPosition();
            // Content moves left and up to reveal what lies right and below, so x is negated and y
            // is not. With a range of 600, y = 150 reads as 0.25. An axis with nothing to scroll
            // reads 0.
            return new Vector2(range.X > 0 ? -pos.X / range.X : 0, range.Y > 0 ? pos.Y / range.Y : 0);
        }
        set
        {
            if (Content == null) return;
            var (range, _) = RangeAndPosition();
            var p = Content.AnchoredPosition;
            if (Horizontal) p.X = -Math.Clamp(value.X, 0, 1) * range.X;
            if (Vertical) p.Y = Math.Clamp(value.Y, 0, 1) * range.Y;
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>Moves the content by a canvas-unit delta, clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += delta.X;
        if (Vertical) p.Y += delta.Y;
        Content.AnchoredPosition = p;
        Clamp();
    }

    public void Clamp()
    {
        if (Content == null) return;
        var (range, _) = RangeAndPosition();
        var p = Content.AnchoredPosition;
        // Both axes are limited, even one whose scrolling is off, and content that fits its
        // viewport is pinned to 0.
        p.X = Math.Clamp(p.X, -range.X, 0);
        p.Y = Math.Clamp(p.Y, 0, range.Y);
        Content.AnchoredPosition = p;
    }

    private (Vector2 Range, Vector2 Position) RangeAndPosition()
    {
        if (Content == null) return (Vector2.Zero, Vector2.Zero);
        var view = (Viewport ?? GetComponent<RectTransform>())?.LocalSize ?? Vector2.Zero;
        var content = Content.LocalSize;
        // The floor of zero keeps the limits in Clamp ordered, as Math.Clamp throws when min
        // exceeds max.
        return (Vector2.Max(Vector2.Zero, content - view), Content.AnchoredPosition);
    }
}
