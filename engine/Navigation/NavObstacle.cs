using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/// <summary>
/// A box or circle that, with Carve set, cuts its footprint (plus the agent radius) out of every
/// surface it overlaps. Moving, enabling or disabling a carving obstacle rebakes those surfaces,
/// so it suits things that move now and then (a gate, a parked trailer), not every frame.
/// Height is not considered: an obstacle carves the ground below and above it alike.
/// A circle that does not carve is a moving blocker instead: agents that keep apart walk round it,
/// and it may move every frame at no cost.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape _shape;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private bool _carve;

    internal NavSourceState _state;

    public NavObstacleShape Shape { get => _shape; set { _shape = value; MarkChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    /// <summary>Box size, local to the object (scaled and turned with it).</summary>
    public Vector3 Size { get => _size; set { _size = value; MarkChanged(); } }
    /// <summary>Circle radius, scaled by the larger of the object's X and Z scale.</summary>
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }
    public bool Carve { get => _carve; set { _carve = value; MarkChanged(); } }

    public void MarkChanged()
    {
        if (_state.Registered) World.Navigation.SourceChanged(this);
    }

    /// <summary>The ground-plane circle agents that keep apart stay out of; false for a box or a carving obstacle.</summary>
    internal bool BlockingCircle(out Vector2 center, out float radius)
    {
        center = default;
        radius = 0f;
        if (_carve || _shape != NavObstacleShape.Circle || !IsActiveAndEnabled) return false;
        var scale = Transform.LossyScale;
        radius = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        if (!(radius > 0f)) return false;
        var c = Transform.TransformPoint(_center);
        center = new Vector2(c.X, c.Z);
        return true;
    }

    internal bool BuildShape(List<Vector2> pool, out NavShape shape)
    {
        shape = default;
        if (_shape == NavObstacleShape.Circle)
        {
            var scale = Transform.LossyScale;
            var r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            if (!(r > 0f)) return false;
            var c = Transform.TransformPoint(_center);
            shape = NavShape.Circle(new Vector2(c.X, c.Z), r);
            return true;
        }
        if (!(_size.X > 0f && _size.Z > 0f)) return false;
        var start = pool.Count;
        var hx = _size.X * 0.5f;
        var hz = _size.Z * 0.5f;
        AddPoint(pool, -hx, -hz);
        AddPoint(pool, hx, -hz);
        AddPoint(pool, hx, hz);
        AddPoint(pool, -hx, hz);
        shape = NavShape.Polygon(pool, start, 4);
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

/// <summary>What the navigation remembers of an area or obstacle to see when it moved or changed.</summary>
internal struct NavSourceState
{
    public bool Registered;
    public long SeenStamp;
    public bool HasBounds;
    public Vector2 Min, Max;
}
