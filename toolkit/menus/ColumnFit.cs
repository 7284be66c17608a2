using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Toolkit.Menus;

/*
 * A column of rows pinned to the top of a panel, with a footer (a Close button) pinned to its
 * bottom. When the panel is shorter than the column needs (a wide, short window), the column
 * shrinks evenly, rows and gaps alike, so the last row still ends above the footer.
 */
public sealed class ColumnFit : Component
{
    private readonly List<RectTransform> _rows = new();
    private readonly List<float> _naturalY = new();
    /// <summary>Where the first row starts, measured down from the panel's top (canvas units).</summary>
    public float Top;
    /// <summary>Height kept clear at the bottom of the panel: the footer and its margins.</summary>
    public float Footer;
    /// <summary>The column never shrinks below this share of its natural size.</summary>
    public float MinSqueeze = 0.5f;

    /// <summary>Adds a row anchored at the panel's top; its anchored Y as built is its natural place.</summary>
    public void Add(RectTransform row)
    {
        _rows.Add(row);
        _naturalY.Add(row.AnchoredPosition.Y);
    }

    public float Squeeze { get; private set; } = 1f;

    protected override void LateUpdate()
    {
        var panel = GetComponent<RectTransform>();
        if (panel == null || _rows.Count == 0) return;
        var last = _rows[^1];
        // Natural bottom of the last row below Top (rows hang from their top edge, as the builders place them).
        var naturalSpan = -_naturalY[^1] + last.SizeDelta.Y - Top;
        var available = panel.Size.Y - Footer - Top;
        Squeeze = naturalSpan <= 0 ? 1f : Math.Clamp(available / naturalSpan, MinSqueeze, 1f);
        var scale = new Vector3(Squeeze, Squeeze, 1f);
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var y = -Top + (_naturalY[i] + Top) * Squeeze;
            if (row.AnchoredPosition.Y != y) row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, y);
            if (row.Transform.LocalScale != scale) row.Transform.LocalScale = scale;
        }
    }
}
