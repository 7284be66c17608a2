using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/*
 * Base of box, sphere and capsule colliders. An enabled collider in an active object is registered
 * with its world's PhysicsWorld (and gets a fresh registration id each time, which orders events);
 * disabling, deactivating or destroying it unregisters it. The fields after "physics world state"
 * belong to PhysicsWorld. A copy made by Instantiate carries stale values of them, so PhysicsWorld
 * trusts a collider as registered only when its slot really points back at it.
 */
public abstract class Collider : Component
{
    private Vector3 _center;
    internal bool _isTrigger;

    private protected Collider() { }

    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }

    /// <summary>The rigidbody this collider reports to: on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounding box as of the last physics sync.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (_shape.Min, _shape.Max);

    public bool IsRegistered => World.Physics.Owns(this);

    // ---- physics world state ----
    internal int _regId;
    internal int _slot = -1;
    internal WorldShape _shape;
    internal long _stamp;
    internal int _layer;
    internal bool _changed;
    internal bool _moved;
    internal Rigidbody? _body;
    // Looked up at registration: the step reads them for every collider.
    internal GameObject? _object;
    internal Transform? _transform;
    internal int _queryMark;
    internal int _cellMinX, _cellMinZ, _cellMaxX, _cellMaxZ;
    internal int[] _buckets = Array.Empty<int>();
    internal int[] _nodes = Array.Empty<int>();
    internal int _bucketCount;
    internal int _reserved;
    internal int _oversizedSlot = -1;

    protected internal sealed override void OnEnable() => World.Physics.Register(this);
    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Shape settings changed: refresh now if registered, so queries see it at once.</summary>
    private protected void ShapeChanged()
    {
        if (IsActiveAndEnabled) World.Physics.Refresh(this);
    }

    private protected static float NonNegative(float value, string owner, string what)
    {
        if (value >= 0 && float.IsFinite(value)) return value;
        Log.Warning($"{owner} : {what} {value} is not a size, using {(float.IsFinite(value) ? MathF.Abs(value) : 0f)}.");
        return float.IsFinite(value) ? MathF.Abs(value) : 0f;
    }

    internal abstract WorldShape ComputeShape();

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>An oriented box; Size is its full extent in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = new Vector3(NonNegative(value.X, "BoxCollider", "size"), NonNegative(value.Y, "BoxCollider", "size"), NonNegative(value.Z, "BoxCollider", "size"));
            if (_size == v) return;
            _size = v;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Abs(_size * t.LossyScale) * 0.5f);
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { var v = NonNegative(value, "SphereCollider", "radius"); if (_radius == v) return; _radius = v; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        return WorldShape.Swept(c, c, _radius * MaxAbs(t.LossyScale));
    }
}

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { var v = NonNegative(value, "CapsuleCollider", "radius"); if (_radius == v) return; _radius = v; ShapeChanged(); } }
    public float Height { get => _height; set { var v = NonNegative(value, "CapsuleCollider", "height"); if (_height == v) return; _height = v; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warning($"CapsuleCollider : direction {value} is not an axis, keeping {_direction}."); return; }
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var along = s[_direction];
        var across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        return CapsuleShape(t.TransformPoint(Center), Vector3.Transform(axis, t.Rotation), _radius * across, _height * along);
    }

    internal static WorldShape CapsuleShape(Vector3 center, Vector3 axis, float radius, float height)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        return WorldShape.Swept(center - axis * half, center + axis * half, radius);
    }
}
