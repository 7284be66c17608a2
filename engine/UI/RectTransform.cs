using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up (origin bottom-left).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Intersect(UiRect o)
    {
        var x0 = MathF.Max(X, o.X); var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(X + Width, o.X + o.Width); var y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/*
 * A UI rectangle placed by anchors on its parent rectangle. Anchors are fractions of the parent
 * (min and max corners); the pivot is the fraction of this rectangle that AnchoredPosition places,
 * measured from the pivot point between the anchors; SizeDelta is the size beyond the anchors' span.
 * So stretched rectangles (anchors 0..1) with SizeDelta 0 fill their parent exactly.
 * The object's Transform.LocalScale scales the rectangle about its pivot (x, y only).
 */
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public void SetAnchors(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        AnchorMin = min;
        AnchorMax = max;
        if (pivot.HasValue) Pivot = pivot.Value;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>This rectangle in its parent's local rectangle space (before scale).</summary>
    public UiRect LocalRect(UiRect parent)
    {
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotAt = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The size this rectangle has inside a parent of the given size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Width and height in canvas units, scale included.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Width and height in this rectangle's own units (no scale).</summary>
    public Vector2 LocalSize { get { Resolve(out _, out _, out var own); return own.Size; } }

    /// <summary>This rectangle in canvas units (y up), every scale on the way applied.</summary>
    public UiRect Rect
    {
        get
        {
            Resolve(out var offset, out var scale, out var own);
            var min = offset + own.Min * scale;
            return new UiRect(min.X, min.Y, own.Width * scale.X, own.Height * scale.Y);
        }
    }

    /// <summary>A point in this rectangle's own space (origin at its pivot) mapped to canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        Resolve(out var offset, out var scale, out _);
        return offset + local * scale;
    }

    /*
     * Each rectangle has its own space with the origin at its pivot; a root (a canvas, or a
     * parentless rectangle) has its origin at its lower-left corner. Mapping own space to canvas
     * space is offset + scale * p, built from the root down.
     */
    internal void Resolve(out Vector2 offset, out Vector2 scale, out UiRect own)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            var canvas = GetComponent<Canvas>();
            var size = canvas != null ? canvas.CanvasSize : SizeDelta;
            offset = Vector2.Zero;
            scale = Vector2.One;
            own = new UiRect(0, 0, size.X, size.Y);
            return;
        }
        parent.Resolve(out var pOffset, out var pScale, out var pOwn);
        var anchorMin = pOwn.Min + AnchorMin * pOwn.Size;
        var anchorMax = pOwn.Min + AnchorMax * pOwn.Size;
        var mySize = anchorMax - anchorMin + SizeDelta;
        var pivotPos = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var s = Transform.LocalScale;
        offset = pOffset + pivotPos * pScale;
        scale = pScale * new Vector2(s.X, s.Y);
        own = new UiRect(-mySize.X * Pivot.X, -mySize.Y * Pivot.Y, mySize.X, mySize.Y);
    }

    /// <summary>The canvas this rectangle draws on (nearest up the chain).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);
}
