using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/*
 * The walkable ground of one scene: an axis-aligned rectangle on XZ baked into a grid of square cells.
 * It starts fully walkable (FillBounds) or walkable only where NavArea components of its scene say so;
 * non-walkable areas and carving obstacles cut it, and every edge is pulled in by AgentRadius so an
 * agent's centre may stand on any walkable cell. The grid is rebuilt lazily, on the first query after
 * one of its inputs changed. The surface ignores its object's rotation.
 */
public sealed class NavSurface : Component
{
    private Vector3 _center;
    private Vector2 _size = new(20f, 20f);
    private float _cellSize = 0.5f;
    private float _agentRadius = 0.5f;
    private bool _fillBounds = true;

    internal NavGrid _grid = new();
    internal bool _registered;
    internal bool _dirty = true;
    internal long _seenStamp;
    /// <summary>Bumped by every bake; agents repath when the grid under them changed.</summary>
    internal int _version;
    internal int _bakeCount;

    /// <summary>Offset from the object's position to the centre of the area; its Y is the ground height.</summary>
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    /// <summary>Width (X) and depth (Z) in metres.</summary>
    public Vector2 Size { get => _size; set { _size = value; MarkChanged(); } }
    /// <summary>Edge of one grid cell in metres; smaller is finer and slower.</summary>
    public float CellSize { get => _cellSize; set { _cellSize = value; MarkChanged(); } }
    /// <summary>Edges and obstacles keep agents' centres this far away.</summary>
    public float AgentRadius { get => _agentRadius; set { _agentRadius = value; MarkChanged(); } }
    /// <summary>When set the whole rectangle starts walkable; otherwise only the walkable NavAreas are.</summary>
    public bool FillBounds { get => _fillBounds; set { _fillBounds = value; MarkChanged(); } }

    public float GroundHeight => Transform.Position.Y + _center.Y;
    public Vector2 BoundsMin { get { var p = Transform.Position + _center; return new Vector2(p.X - _size.X * 0.5f, p.Z - _size.Y * 0.5f); } }
    public Vector2 BoundsMax { get { var p = Transform.Position + _center; return new Vector2(p.X + _size.X * 0.5f, p.Z + _size.Y * 0.5f); } }

    /// <summary>Rebuilds the grid now if anything changed (for example right after a scene load).</summary>
    public void Bake()
    {
        if (_registered) World.Navigation.EnsureBaked(this);
    }

    /// <summary>Marks the grid stale; the next query rebuilds it.</summary>
    public void MarkChanged() => _dirty = true;

    internal bool ContainsXZ(float x, float z)
    {
        var min = BoundsMin;
        var max = BoundsMax;
        return x >= min.X && x <= max.X && z >= min.Y && z <= max.Y;
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);
    protected internal override void OnDisable() => World.Navigation.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // The grid is owned, never shared with the template.
        _grid = new NavGrid();
        _registered = false;
        _dirty = true;
        _version = 0;
        _bakeCount = 0;
    }
}
