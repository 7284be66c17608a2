using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/// <summary>
/// A walkable rectangle or polygon on the ground of its scene's NavSurface, or, with Walkable off,
/// a hole cut out of it (a pond, a flower bed). Points are local to the object, X and Z.
/// </summary>
public sealed class NavArea : Component
{
    private NavAreaShape _shape;
    private Vector3 _center;
    private Vector2 _size = new(10f, 10f);
    private List<Vector2> _points = new();
    private bool _walkable = true;

    internal NavSourceState _state;

    public NavAreaShape Shape { get => _shape; set { _shape = value; MarkChanged(); } }
    /// <summary>Local offset of the rectangle's centre, or of the polygon's origin.</summary>
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    /// <summary>Rectangle width (X) and depth (Z).</summary>
    public Vector2 Size { get => _size; set { _size = value; MarkChanged(); } }
    public IReadOnlyList<Vector2> Points => _points;
    public bool Walkable { get => _walkable; set { _walkable = value; MarkChanged(); } }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(p);
        MarkChanged();
    }

    /// <summary>Tells the navigation this area changed in a way it can not see.</summary>
    public void MarkChanged()
    {
        if (_state.Registered) World.Navigation.SourceChanged(this);
    }

    /// <summary>Appends this area's outline in world XZ; false when it has none (too few points, no size).</summary>
    internal bool BuildShape(List<Vector2> pool, out NavShape shape)
    {
        shape = default;
        var start = pool.Count;
        if (_shape == NavAreaShape.Rectangle)
        {
            if (!(_size.X > 0f && _size.Y > 0f)) return false;
            var hx = _size.X * 0.5f;
            var hz = _size.Y * 0.5f;
            AddPoint(pool, -hx, -hz);
            AddPoint(pool, hx, -hz);
            AddPoint(pool, hx, hz);
            AddPoint(pool, -hx, hz);
        }
        else
        {
            if (_points.Count < 3) return false;
            for (var i = 0; i < _points.Count; i++) AddPoint(pool, _points[i].X, _points[i].Y);
        }
        shape = NavShape.Polygon(pool, start, pool.Count - start);
        return true;
    }

    private void AddPoint(List<Vector2> pool, float x, float z)
    {
        var w = Transform.TransformPoint(new Vector3(_center.X + x, _center.Y, _center.Z + z));
        pool.Add(new Vector2(w.X, w.Z));
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);
    protected internal override void OnDisable() => World.Navigation.Remove(this);
    protected internal override void OnCloned(Component source) => _state = default;
}
