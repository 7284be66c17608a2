using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/*
 * Walkable areas per scene, path queries and the agents that follow them.
 * Surfaces, areas and obstacles register while enabled. A change to one of them (a property, a
 * move seen through its transform's change stamp, enabling or disabling) only marks the surfaces it
 * touches as stale; a stale surface rebakes on the next query that needs it. Queries use the surface
 * whose rectangle holds the point (preferring one where the point is walkable, then the nearest in
 * height). Once per frame Update hands out the paths agents asked for, at most MaxPathsPerUpdate,
 * first asked first served, then moves every agent in the order they were enabled.
 */
public sealed class NavigationWorld
{
    /// <summary>Grids larger than this get coarser cells rather than eat the memory.</summary>
    private const int MaxCells = 4_000_000;

    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavArea> _areas = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavAgent> _requests = new();
    private readonly List<Vector2> _pointPool = new();
    private readonly List<Vector2> _scratchPoints = new();
    private readonly List<NavShape> _walkShapes = new();
    private readonly List<NavShape> _cutShapes = new();

    internal NavigationWorld(World world) => World = world;

    public World World { get; }

    /// <summary>Paths computed for agents per frame; the rest wait (PathPending) for the next frames.</summary>
    public int MaxPathsPerUpdate { get; set; } = 16;

    /// <summary>
    /// How far off the walkable area a path's start or goal, a warp or an agent's position may lie
    /// and still be moved onto it (metres on the ground plane). A goal further off gives a partial path.
    /// </summary>
    public float SnapDistance { get; set; } = 2f;

    public IReadOnlyList<NavSurface> Surfaces => _surfaces;
    public IReadOnlyList<NavAgent> Agents => _agents;
    internal List<NavAgent> AgentList => _agents;
    internal List<NavObstacle> ObstacleList => _obstacles;

    // ---- queries ----

    /// <summary>
    /// Path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/> (its list is reused).
    /// True for complete and partial paths; false (Invalid) when the start is not on or near a walkable area.
    /// Paths stay on the start's surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        Refresh();
        path.Clear();
        if (!Locate(from, SnapDistance, out var surface, out var start)) return false;
        path.Status = surface!._grid.FindPath(start, Flat(to), SnapDistance, path.Corners);
        return path.Status != NavPathStatus.Invalid;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> (3D).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        Refresh();
        hit = default;
        var best = float.MaxValue;
        var p = Flat(point);
        foreach (var s in _surfaces)
        {
            if (!Near(s, p, maxDistance)) continue;
            EnsureBaked(s);
            if (!s._grid.Nearest(p, out var q, out var flat)) continue;
            var dy = point.Y - s._grid.GroundY;
            var d = MathF.Sqrt(flat * flat + dy * dy);
            if (d > maxDistance || d >= best) continue;
            best = d;
            hit = new NavHit { Position = OnGround(q, s), Distance = d, Hit = true };
        }
        return hit.Hit;
    }

    /// <summary>
    /// The boundary of the walkable area nearest to <paramref name="point"/> (first moved onto the area):
    /// where it is, how far, and its normal pointing back into the area.
    /// </summary>
    public bool FindClosestEdge(Vector3 point, out NavHit hit)
    {
        Refresh();
        hit = default;
        if (!Locate(point, SnapDistance, out var surface, out var p)) return false;
        if (!surface!._grid.ClosestEdge(p, out var edge, out var normal, out var distance)) return false;
        hit = new NavHit { Position = OnGround(edge, surface), Normal = new Vector3(normal.X, 0f, normal.Y), Distance = distance, Hit = true };
        return true;
    }

    /// <summary>
    /// Walks the ground from <paramref name="from"/> toward <paramref name="to"/>. True when a boundary
    /// stops it (or the start is off the walkable area); the hit then holds where and the boundary's normal.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        Refresh();
        var a = Flat(from);
        var surface = SurfaceAt(from);
        if (surface == null || !surface._grid.IsOpen(a))
        {
            hit = new NavHit { Position = from, Hit = true };
            return true;
        }
        var b = Flat(to);
        var length = Vector2.Distance(a, b);
        if (surface._grid.Trace(a, b, out var t, out var normal))
        {
            hit = new NavHit { Position = OnGround(b, surface), Distance = length };
            return false;
        }
        hit = new NavHit
        {
            Position = OnGround(a + (b - a) * t, surface),
            Normal = new Vector3(normal.X, 0f, normal.Y),
            Distance = length * t,
            Hit = true,
        };
        return true;
    }

    /// <summary>Whether the point's spot on the ground (X, Z) is walkable.</summary>
    public bool IsWalkable(Vector3 point)
    {
        Refresh();
        var s = SurfaceAt(point);
        return s != null && s._grid.IsOpen(Flat(point));
    }

    /// <summary>The surface whose rectangle holds the point, if any.</summary>
    public NavSurface? SurfaceAt(Vector3 point)
    {
        NavSurface? best = null;
        var bestOpen = false;
        var bestDy = float.MaxValue;
        var p = Flat(point);
        foreach (var s in _surfaces)
        {
            if (!s.ContainsXZ(p.X, p.Y)) continue;
            EnsureBaked(s);
            var open = s._grid.IsOpen(p);
            var dy = MathF.Abs(point.Y - s._grid.GroundY);
            if (best != null && (bestOpen && !open || bestOpen == open && dy >= bestDy)) continue;
            best = s;
            bestOpen = open;
            bestDy = dy;
        }
        return best;
    }

    /// <summary>A walkable spot at or within <paramref name="maxDistance"/> (on XZ) of the point, and its surface.</summary>
    internal bool Locate(Vector3 point, float maxDistance, out NavSurface? surface, out Vector2 onGround)
    {
        var p = Flat(point);
        onGround = p;
        surface = SurfaceAt(point);
        if (surface != null && surface._grid.IsOpen(p)) return true;
        surface = null;
        var best = float.MaxValue;
        foreach (var s in _surfaces)
        {
            if (!Near(s, p, maxDistance)) continue;
            EnsureBaked(s);
            if (!s._grid.Nearest(p, out var q, out var d) || d > maxDistance || d >= best) continue;
            best = d;
            surface = s;
            onGround = q;
        }
        return surface != null;
    }

    // ---- registration ----

    internal void Add(NavSurface s)
    {
        if (s._registered) return;
        s._registered = true;
        s._dirty = true;
        s._seenStamp = s.Transform.ChangeStamp;
        _surfaces.Add(s);
    }

    internal void Remove(NavSurface s)
    {
        if (!s._registered) return;
        s._registered = false;
        _surfaces.Remove(s);
    }

    internal void Add(NavArea a)
    {
        if (a._state.Registered) return;
        a._state.Registered = true;
        _areas.Add(a);
        SourceChanged(a);
    }

    internal void Remove(NavArea a)
    {
        if (!a._state.Registered) return;
        a._state.Registered = false;
        _areas.Remove(a);
        SourceChanged(a);
    }

    internal void Add(NavObstacle o)
    {
        if (o._state.Registered) return;
        o._state.Registered = true;
        _obstacles.Add(o);
        SourceChanged(o);
    }

    internal void Remove(NavObstacle o)
    {
        if (!o._state.Registered) return;
        o._state.Registered = false;
        _obstacles.Remove(o);
        SourceChanged(o);
    }

    internal void Add(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        _agents.Remove(a);
        _requests.Remove(a);
    }

    internal void RequestPath(NavAgent a) => _requests.Add(a);

    /// <summary>Marks stale every surface the area touched before or touches now.</summary>
    internal void SourceChanged(NavArea a)
    {
        ref var st = ref a._state;
        var scene = a.GameObject.Scene;
        if (st.HasBounds) MarkSurfaces(scene, st.Min, st.Max);
        st.HasBounds = false;
        st.SeenStamp = a.Transform.ChangeStamp;
        _scratchPoints.Clear();
        if (!st.Registered || !a.BuildShape(_scratchPoints, out var shape)) return;
        st.HasBounds = true;
        st.Min = shape.Min;
        st.Max = shape.Max;
        MarkSurfaces(scene, st.Min, st.Max);
    }

    internal void SourceChanged(NavObstacle o)
    {
        ref var st = ref o._state;
        if (st.HasBounds) MarkSurfaces(null, st.Min, st.Max);
        st.HasBounds = false;
        st.SeenStamp = o.Transform.ChangeStamp;
        _scratchPoints.Clear();
        if (!st.Registered || !o.Carve || !o.BuildShape(_scratchPoints, out var shape)) return;
        st.HasBounds = true;
        st.Min = shape.Min;
        st.Max = shape.Max;
        MarkSurfaces(null, st.Min, st.Max);
    }

    private void MarkSurfaces(Scene.Scene? scene, Vector2 min, Vector2 max)
    {
        foreach (var s in _surfaces)
        {
            if (scene != null && s.GameObject.Scene != scene) continue;
            var margin = MathF.Max(s.AgentRadius, 0f) + MathF.Max(s.CellSize, 0f) * 2f;
            var sMin = s.BoundsMin;
            var sMax = s.BoundsMax;
            if (max.X + margin < sMin.X || min.X - margin > sMax.X || max.Y + margin < sMin.Y || min.Y - margin > sMax.Y) continue;
            s._dirty = true;
        }
    }

    /// <summary>Notices moved surfaces, areas and obstacles through their transforms' change stamps.</summary>
    private void Refresh()
    {
        foreach (var s in _surfaces)
        {
            var stamp = s.Transform.ChangeStamp;
            if (stamp == s._seenStamp) continue;
            s._seenStamp = stamp;
            s._dirty = true;
        }
        for (var i = 0; i < _areas.Count; i++)
            if (_areas[i].Transform.ChangeStamp != _areas[i]._state.SeenStamp) SourceChanged(_areas[i]);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.Transform.ChangeStamp == o._state.SeenStamp) continue;
            if (o.Carve || o._state.HasBounds) SourceChanged(o);
            else o._state.SeenStamp = o.Transform.ChangeStamp;
        }
    }

    // ---- baking ----

    internal void EnsureBaked(NavSurface s)
    {
        if (!s._dirty) return;
        s._dirty = false;
        s._version++;
        s._bakeCount++;
        var min = s.BoundsMin;
        var max = s.BoundsMax;
        var input = new NavBakeInput
        {
            MinX = min.X, MinZ = min.Y, MaxX = max.X, MaxZ = max.Y,
            CellSize = s.CellSize, Radius = s.AgentRadius, GroundY = s.GroundHeight, FillBounds = s.FillBounds,
        };
        var sizeX = max.X - min.X;
        var sizeZ = max.Y - min.Y;
        if (!(sizeX > 0f && sizeZ > 0f) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ))
        {
            Log.Warning($"NavSurface : {s.GameObject.Name} has no usable size ({s.Size}); nothing on it is walkable.");
            s._grid.MakeEmpty(input);
            return;
        }
        if (!(input.CellSize > 0f) || !float.IsFinite(input.CellSize))
        {
            Log.Warning($"NavSurface : {s.GameObject.Name} has cell size {s.CellSize}; using 0.5.");
            input.CellSize = 0.5f;
        }
        if (!float.IsFinite(input.Radius)) input.Radius = 0f;
        var cells = (double)(sizeX / input.CellSize + 2) * (sizeZ / input.CellSize + 2);
        if (cells > MaxCells)
        {
            var coarser = (float)(input.CellSize * Math.Sqrt(cells / MaxCells) * 1.01);
            Log.Warning($"NavSurface : {s.GameObject.Name} would need {cells:0} cells; using cell size {coarser:0.###} instead of {input.CellSize}.");
            input.CellSize = coarser;
        }

        _pointPool.Clear();
        _walkShapes.Clear();
        _cutShapes.Clear();
        var scene = s.GameObject.Scene;
        foreach (var a in _areas)
        {
            if (a.GameObject.Scene != scene) continue;
            if (a.Walkable && input.FillBounds) continue;
            if (!a.BuildShape(_pointPool, out var shape)) continue;
            (a.Walkable ? _walkShapes : _cutShapes).Add(shape);
        }
        foreach (var o in _obstacles)
            if (o.Carve && o.BuildShape(_pointPool, out var shape)) _cutShapes.Add(shape);
        s._grid.Bake(input, _pointPool, _walkShapes, _cutShapes);
    }

    // ---- per frame ----

    internal void Update(float dt)
    {
        Refresh();
        var served = 0;
        var budget = Math.Max(1, MaxPathsPerUpdate);
        while (served < _requests.Count && served < budget) _requests[served++].ResolvePath(this);
        _requests.RemoveRange(0, served);
        for (var i = 0; i < _agents.Count; i++) _agents[i].Step(this, dt);
    }

    private bool Near(NavSurface s, Vector2 p, float distance)
    {
        var min = s.BoundsMin;
        var max = s.BoundsMax;
        return p.X >= min.X - distance && p.X <= max.X + distance && p.Y >= min.Y - distance && p.Y <= max.Y + distance;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static Vector3 OnGround(Vector2 p, NavSurface s) => new(p.X, s._grid.GroundY, p.Y);
}
