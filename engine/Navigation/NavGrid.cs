using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hoofhaven.Engine.Navigation;

/// <summary>A baked outline in world XZ: a circle, or a polygon whose points sit in a shared pool.</summary>
internal struct NavShape
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public int Start, Count;
    public Vector2 Min, Max;

    public static NavShape Circle(Vector2 center, float radius) => new()
    {
        IsCircle = true, Center = center, Radius = radius,
        Min = center - new Vector2(radius), Max = center + new Vector2(radius),
    };

    public static NavShape Polygon(List<Vector2> pool, int start, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            min = Vector2.Min(min, pool[i]);
            max = Vector2.Max(max, pool[i]);
        }
        return new NavShape { Start = start, Count = count, Min = min, Max = max, Center = (min + max) * 0.5f };
    }

    public bool Contains(ReadOnlySpan<Vector2> pool, Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        var inside = false;
        for (int i = 0, j = Count - 1; i < Count; j = i++)
        {
            var a = pool[Start + i];
            var b = pool[Start + j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance from <paramref name="p"/> to the shape; 0 inside it.</summary>
    public float Distance(ReadOnlySpan<Vector2> pool, Vector2 p)
    {
        if (IsCircle) return MathF.Max(0f, Vector2.Distance(p, Center) - Radius);
        if (Contains(pool, p)) return 0f;
        var best = float.MaxValue;
        for (int i = 0, j = Count - 1; i < Count; j = i++)
        {
            var a = pool[Start + j];
            var ab = pool[Start + i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }
}

internal struct NavBakeInput
{
    public float MinX, MinZ, MaxX, MaxZ;
    public float CellSize, Radius, GroundY;
    public bool FillBounds;
}

/*
 * The baked walkable grid of one surface and the searches on it.
 * Cells are square; a cell is walkable when its centre is. A ring of blocked cells surrounds the
 * surface so neighbour lookups never leave the arrays. Walkable areas are sampled at cell centres
 * and shrunk by the agent radius with a distance transform (their union is shrunk, so two touching
 * rectangles leave no seam); holes and obstacles grow by the radius, at least half a cell, so no
 * thin wall slips between two cell centres. After the cut come connected regions (so an unreachable
 * goal is known without a search) and two nearest-cell maps, one to the nearest walkable cell and one
 * to the nearest blocked cell, which answer sampling and edge queries in constant time.
 * Paths: A* over 8 neighbours, diagonals only when both side cells are open, then the cell chain is
 * pulled taut by line of sight and each corner is slid to the cell corner that shortens it most.
 * Search buffers are stamped rather than cleared and kept between queries.
 */
internal sealed class NavGrid
{
    private const byte Blocked = 0, Open = 1;
    private const float Sqrt2 = 1.41421356f;
    // A hair of weight on the heuristic breaks ties toward the goal and saves most of the expansions.
    private const float HeuristicWeight = 1.001f;

    public float CellSize, InvCell, OriginX, OriginZ, GroundY;
    public float MinX, MinZ, MaxX, MaxZ;
    public int Width, Height, Count, OpenCount;

    private byte[] _walk = Array.Empty<byte>();
    private int[] _region = Array.Empty<int>();
    private int[] _nearestOpen = Array.Empty<int>();
    private int[] _nearestBlocked = Array.Empty<int>();

    private readonly int[] _dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private readonly int[] _dz = { 0, 0, 1, -1, 1, 1, -1, -1 };
    private readonly int[] _offset = new int[8];

    private int[] _columnSite = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int[] _envelope = Array.Empty<int>();
    private double[] _bounds = Array.Empty<double>();
    private double[] _rowCost = Array.Empty<double>();

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _mark = Array.Empty<int>();
    private int _stamp;
    private HeapEntry[] _heap = new HeapEntry[256];
    private int _heapCount;
    private readonly List<int> _cells = new(256);

    public bool IsBaked { get; private set; }

    // ---- baking ----

    public void Bake(in NavBakeInput input, List<Vector2> pointPool, List<NavShape> walkShapes, List<NavShape> cutShapes)
    {
        var cs = input.CellSize;
        CellSize = cs;
        InvCell = 1f / cs;
        MinX = input.MinX; MinZ = input.MinZ; MaxX = input.MaxX; MaxZ = input.MaxZ;
        GroundY = input.GroundY;
        var nx = Math.Max(1, (int)MathF.Ceiling((MaxX - MinX) * InvCell - 1e-4f));
        var nz = Math.Max(1, (int)MathF.Ceiling((MaxZ - MinZ) * InvCell - 1e-4f));
        Width = nx + 2;
        Height = nz + 2;
        OriginX = MinX - cs;
        OriginZ = MinZ - cs;
        Count = Width * Height;
        for (var k = 0; k < 8; k++) _offset[k] = _dz[k] * Width + _dx[k];
        EnsureArrays();
        Array.Clear(_walk, 0, Count);

        var pool = CollectionsMarshal.AsSpan(pointPool);
        var r = MathF.Max(0f, input.Radius);
        if (input.FillBounds)
        {
            for (var z = 1; z <= nz; z++)
                for (var x = 1; x <= nx; x++)
                {
                    var c = CellCenter(x, z);
                    if (c.X - MinX >= r && MaxX - c.X >= r && c.Y - MinZ >= r && MaxZ - c.Y >= r) _walk[z * Width + x] = Open;
                }
        }
        else
        {
            foreach (var s in CollectionsMarshal.AsSpan(walkShapes)) FillShape(s, pool);
            // Cells are sampled at their centres, so the true edge lies half a cell past the last open centre.
            if (r > cs * 0.5f)
            {
                NearestSite(Blocked, _nearestBlocked);
                for (var i = 0; i < Count; i++)
                {
                    if (_walk[i] == Open && _nearestBlocked[i] >= 0 && CellDistance(i, _nearestBlocked[i]) * cs - cs * 0.5f < r)
                        _walk[i] = Blocked;
                }
            }
        }
        var grow = MathF.Max(r, cs * 0.5f);
        foreach (var s in CollectionsMarshal.AsSpan(cutShapes)) CutShape(s, pool, grow);

        LabelRegions();
        NearestSite(Open, _nearestOpen);
        NearestSite(Blocked, _nearestBlocked);
        Array.Clear(_mark, 0, Count);
        _stamp = 0;
        IsBaked = true;
    }

    /// <summary>Drops the grid; every query answers "nothing walkable".</summary>
    public void MakeEmpty(in NavBakeInput input)
    {
        MinX = input.MinX; MinZ = input.MinZ; MaxX = input.MaxX; MaxZ = input.MaxZ;
        GroundY = input.GroundY;
        Width = Height = Count = OpenCount = 0;
        IsBaked = true;
    }

    private void EnsureArrays()
    {
        if (_walk.Length >= Count) return;
        _walk = new byte[Count];
        _region = new int[Count];
        _nearestOpen = new int[Count];
        _nearestBlocked = new int[Count];
        _columnSite = new int[Count];
        _queue = new int[Count];
        _g = new float[Count];
        _parent = new int[Count];
        _mark = new int[Count];
    }

    private void EnsureLineBuffers()
    {
        var line = Math.Max(Width, Height) + 1;
        if (_envelope.Length >= line) return;
        _envelope = new int[line];
        _bounds = new double[line + 1];
        _rowCost = new double[line];
    }

    private void FillShape(in NavShape s, ReadOnlySpan<Vector2> pool)
    {
        CellRange(s.Min, s.Max, 0f, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                if (c.X < MinX || c.X > MaxX || c.Y < MinZ || c.Y > MaxZ) continue;
                if (s.Contains(pool, c)) _walk[z * Width + x] = Open;
            }
    }

    private void CutShape(in NavShape s, ReadOnlySpan<Vector2> pool, float grow)
    {
        CellRange(s.Min, s.Max, grow, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (s.Distance(pool, CellCenter(x, z)) <= grow) _walk[z * Width + x] = Blocked;
        // A post smaller than a cell still blocks the cell it stands in.
        if (s.Contains(pool, s.Center) && TryCell(s.Center, out var cell)) _walk[cell] = Blocked;
    }

    private void CellRange(Vector2 min, Vector2 max, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - grow - OriginX) * InvCell), 1, Width - 2);
        z0 = Math.Clamp((int)MathF.Floor((min.Y - grow - OriginZ) * InvCell), 1, Height - 2);
        x1 = Math.Clamp((int)MathF.Floor((max.X + grow - OriginX) * InvCell), 1, Width - 2);
        z1 = Math.Clamp((int)MathF.Floor((max.Y + grow - OriginZ) * InvCell), 1, Height - 2);
        if (max.X + grow < MinX - CellSize || min.X - grow > MaxX + CellSize || max.Y + grow < MinZ - CellSize || min.Y - grow > MaxZ + CellSize)
        {
            x0 = 1; x1 = 0;
        }
    }

    private void LabelRegions()
    {
        Array.Clear(_region, 0, Count);
        OpenCount = 0;
        var label = 0;
        for (var i = 0; i < Count; i++)
        {
            if (_walk[i] != Open || _region[i] != 0) continue;
            label++;
            int head = 0, tail = 0;
            _queue[tail++] = i;
            _region[i] = label;
            while (head < tail)
            {
                var c = _queue[head++];
                OpenCount++;
                for (var k = 0; k < 8; k++)
                {
                    if (!CanStep(c, k)) continue;
                    var n = c + _offset[k];
                    if (_region[n] != 0) continue;
                    _region[n] = label;
                    _queue[tail++] = n;
                }
            }
        }
    }

    /*
     * Nearest cell whose state is `site`, for every cell (-1 when there is none), by Euclidean
     * distance between centres: per column the nearest site row, then per row the lower envelope
     * of the parabolas (x - x')² + dz(x')², which picks the best column (Felzenszwalb & Huttenlocher).
     */
    private void NearestSite(byte site, int[] result)
    {
        EnsureLineBuffers();
        int w = Width, h = Height;
        for (var x = 0; x < w; x++)
        {
            var last = -1;
            for (var z = 0; z < h; z++)
            {
                if (_walk[z * w + x] == site) last = z;
                _columnSite[z * w + x] = last;
            }
            last = -1;
            for (var z = h - 1; z >= 0; z--)
            {
                var i = z * w + x;
                if (_walk[i] == site) last = z;
                var up = _columnSite[i];
                if (last >= 0 && (up < 0 || last - z < z - up)) _columnSite[i] = last;
            }
        }
        for (var z = 0; z < h; z++)
        {
            var row = z * w;
            var k = -1;
            for (var q = 0; q < w; q++)
            {
                var sz = _columnSite[row + q];
                if (sz < 0) continue;
                var f = (double)(sz - z) * (sz - z);
                _rowCost[q] = f;
                if (k < 0)
                {
                    k = 0;
                    _envelope[0] = q;
                    _bounds[0] = double.NegativeInfinity;
                    _bounds[1] = double.PositiveInfinity;
                    continue;
                }
                var s = Intersect(q, f, _envelope[k]);
                while (s <= _bounds[k]) { k--; s = Intersect(q, f, _envelope[k]); }
                k++;
                _envelope[k] = q;
                _bounds[k] = s;
                _bounds[k + 1] = double.PositiveInfinity;
            }
            if (k < 0)
            {
                for (var x = 0; x < w; x++) result[row + x] = -1;
                continue;
            }
            var j = 0;
            for (var x = 0; x < w; x++)
            {
                while (_bounds[j + 1] < x) j++;
                var bestX = _envelope[j];
                result[row + x] = _columnSite[row + bestX] * w + bestX;
            }
        }
    }

    private double Intersect(int q, double fq, int v) =>
        (fq + (double)q * q - (_rowCost[v] + (double)v * v)) / (2.0 * q - 2.0 * v);

    private float CellDistance(int a, int b)
    {
        var dx = a % Width - b % Width;
        var dz = a / Width - b / Width;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- cells ----

    public Vector2 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);
    public Vector2 CellCenter(int cell) => CellCenter(cell % Width, cell / Width);

    public bool TryCell(Vector2 p, out int cell)
    {
        cell = -1;
        if (Count == 0) return false;
        var x = (int)MathF.Floor((p.X - OriginX) * InvCell);
        var z = (int)MathF.Floor((p.Y - OriginZ) * InvCell);
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height) return false;
        cell = z * Width + x;
        return true;
    }

    private int ClampedCell(Vector2 p, int ox, int oz)
    {
        var x = Math.Clamp((int)MathF.Floor((p.X - OriginX) * InvCell) + ox, 0, Width - 1);
        var z = Math.Clamp((int)MathF.Floor((p.Y - OriginZ) * InvCell) + oz, 0, Height - 1);
        return z * Width + x;
    }

    public bool IsOpen(Vector2 p) => TryCell(p, out var c) && _walk[c] == Open;
    public int RegionAt(int cell) => _region[cell];

    private bool CanStep(int c, int k)
    {
        var n = c + _offset[k];
        if (_walk[n] != Open) return false;
        return k < 4 || (_walk[c + _dx[k]] == Open && _walk[c + _dz[k] * Width] == Open);
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a hair inside it.</summary>
    private Vector2 ClosestInCell(int cell, Vector2 p, float inset)
    {
        var x0 = OriginX + cell % Width * CellSize;
        var z0 = OriginZ + cell / Width * CellSize;
        return new Vector2(Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset), Math.Clamp(p.Y, z0 + inset, z0 + CellSize - inset));
    }

    // ---- point queries ----

    /// <summary>The walkable point nearest to <paramref name="p"/> on XZ.</summary>
    public bool Nearest(Vector2 p, out Vector2 nearest, out float distance)
    {
        nearest = p;
        distance = 0f;
        if (OpenCount == 0) return false;
        if (IsOpen(p)) return true;
        var best = float.MaxValue;
        var inset = CellSize * 1e-3f;
        for (var oz = -1; oz <= 1; oz++)
            for (var ox = -1; ox <= 1; ox++)
            {
                var site = _nearestOpen[ClampedCell(p, ox, oz)];
                if (site < 0) continue;
                var q = ClosestInCell(site, p, inset);
                var d = Vector2.DistanceSquared(p, q);
                if (d < best) { best = d; nearest = q; }
            }
        distance = MathF.Sqrt(best);
        return best < float.MaxValue;
    }

    /// <summary>The boundary point nearest to walkable <paramref name="p"/> and the normal pointing back at it.</summary>
    public bool ClosestEdge(Vector2 p, out Vector2 edge, out Vector2 normal, out float distance)
    {
        edge = p; normal = Vector2.Zero; distance = 0f;
        if (!TryCell(p, out var own) || _walk[own] != Open) return false;
        var best = float.MaxValue;
        var bestSite = -1;
        for (var oz = -1; oz <= 1; oz++)
            for (var ox = -1; ox <= 1; ox++)
            {
                var site = _nearestBlocked[ClampedCell(p, ox, oz)];
                if (site < 0) continue;
                var q = ClosestInCell(site, p, 0f);
                var d = Vector2.DistanceSquared(p, q);
                if (d < best) { best = d; edge = q; bestSite = site; }
            }
        if (bestSite < 0) return false;
        distance = MathF.Sqrt(best);
        var away = p - edge;
        if (distance < 1e-6f)
        {
            // On the edge itself: face away from the blocked cell along its dominant axis.
            away = CellCenter(own) - CellCenter(bestSite);
            away = MathF.Abs(away.X) >= MathF.Abs(away.Y) ? new Vector2(MathF.Sign(away.X), 0f) : new Vector2(0f, MathF.Sign(away.Y));
        }
        normal = Vector2.Normalize(away);
        return true;
    }

    /*
     * Walks the cells the segment a→b passes through (Amanatides & Woo). Where it crosses a grid
     * corner exactly, both side cells count, so a line can not slip between two diagonal blocks.
     * Returns true when the whole segment stays on walkable cells; otherwise t is where it left them
     * and normal the face it crossed.
     */
    public bool Trace(Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = Vector2.Zero;
        if (!TryCell(a, out var start) || _walk[start] != Open) return false;
        double fx = (a.X - OriginX) * InvCell, fz = (a.Y - OriginZ) * InvCell;
        double dx = (b.X - OriginX) * InvCell - fx, dz = (b.Y - OriginZ) * InvCell - fz;
        int ix = start % Width, iz = start / Width;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        var tdx = sx != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        var tdz = sz != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        var tmx = sx > 0 ? (ix + 1 - fx) * tdx : sx < 0 ? (fx - ix) * tdx : double.PositiveInfinity;
        var tmz = sz > 0 ? (iz + 1 - fz) * tdz : sz < 0 ? (fz - iz) * tdz : double.PositiveInfinity;
        const double tie = 1e-9;
        while (true)
        {
            if (tmx < tmz - tie)
            {
                if (tmx > 1.0) break;
                ix += sx;
                if (BlockedAt(ix, iz)) { t = (float)tmx; normal = new Vector2(-sx, 0f); return false; }
                tmx += tdx;
            }
            else if (tmz < tmx - tie)
            {
                if (tmz > 1.0) break;
                iz += sz;
                if (BlockedAt(ix, iz)) { t = (float)tmz; normal = new Vector2(0f, -sz); return false; }
                tmz += tdz;
            }
            else
            {
                if (tmx > 1.0) break;
                var bx = BlockedAt(ix + sx, iz);
                var bz = BlockedAt(ix, iz + sz);
                ix += sx; iz += sz;
                if (bx || bz || BlockedAt(ix, iz))
                {
                    t = (float)tmx;
                    normal = bx == bz ? Vector2.Normalize(new Vector2(-sx, -sz)) : bx ? new Vector2(-sx, 0f) : new Vector2(0f, -sz);
                    return false;
                }
                tmx += tdx; tmz += tdz;
            }
        }
        t = 1f;
        return true;
    }

    private bool BlockedAt(int x, int z) => (uint)x >= (uint)Width || (uint)z >= (uint)Height || _walk[z * Width + x] != Open;

    private bool Visible(Vector2 a, Vector2 b) => Trace(a, b, out _, out _);

    // ---- paths ----

    /// <summary>
    /// Path from walkable <paramref name="start"/> toward <paramref name="goal"/>. The goal counts as
    /// reached when a walkable point lies within <paramref name="snap"/> of it and in the start's region;
    /// otherwise the path ends at the reachable point nearest the goal and is partial.
    /// </summary>
    public NavPathStatus FindPath(Vector2 start, Vector2 goal, float snap, List<Vector3> corners)
    {
        corners.Clear();
        if (!TryCell(start, out var startCell) || _walk[startCell] != Open) return NavPathStatus.Invalid;
        var region = _region[startCell];
        var complete = Nearest(goal, out var end, out var gap) && gap <= snap
            && TryCell(end, out var goalCell) && _region[goalCell] == region;
        if (!complete)
        {
            goalCell = NearestInRegion(goal, region);
            end = ClosestInCell(goalCell, goal, CellSize * 1e-3f);
        }
        else
        {
            TryCell(end, out goalCell);
        }
        if (Visible(start, end))
        {
            // Open ground between them: the straight line is the shortest path, no search needed.
            corners.Add(new Vector3(start.X, GroundY, start.Y));
            corners.Add(new Vector3(end.X, GroundY, end.Y));
        }
        else
        {
            if (!Search(startCell, goalCell)) return NavPathStatus.Invalid;
            Smooth(start, end, corners);
        }
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private int NearestInRegion(Vector2 goal, int region)
    {
        var center = ClampedCell(goal, 0, 0);
        int gx = center % Width, gz = center / Width;
        var slack = Vector2.Distance(goal, CellCenter(center)) + CellSize;
        var best = -1;
        var bestD = float.MaxValue;
        var inset = CellSize * 1e-3f;
        var maxRing = Math.Max(Width, Height);
        for (var r = 0; r <= maxRing; r++)
        {
            if (best >= 0 && r * CellSize - slack > bestD) break;
            for (var z = gz - r; z <= gz + r; z++)
            {
                if ((uint)z >= (uint)Height) continue;
                var edgeRow = z == gz - r || z == gz + r;
                var stepX = edgeRow || r == 0 ? 1 : 2 * r;
                for (var x = gx - r; x <= gx + r; x += stepX)
                {
                    if ((uint)x >= (uint)Width) continue;
                    var i = z * Width + x;
                    if (_region[i] != region) continue;
                    var d = Vector2.Distance(goal, ClosestInCell(i, goal, inset));
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    private bool Search(int start, int goal)
    {
        // One mark per cell: 2·stamp = seen, 2·stamp + 1 = closed; older values mean untouched.
        if (_stamp >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_mark, 0, Count);
            _stamp = 0;
        }
        _stamp++;
        int seen = _stamp * 2, closed = seen + 1;
        _heapCount = 0;
        int w = Width, gx = goal % w, gz = goal / w;
        ref var walk = ref MemoryMarshal.GetArrayDataReference(_walk);
        ref var mark = ref MemoryMarshal.GetArrayDataReference(_mark);
        ref var g = ref MemoryMarshal.GetArrayDataReference(_g);
        ref var parent = ref MemoryMarshal.GetArrayDataReference(_parent);
        Unsafe.Add(ref g, start) = 0f;
        Unsafe.Add(ref parent, start) = -1;
        Unsafe.Add(ref mark, start) = seen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        while (_heapCount > 0)
        {
            var c = Pop();
            ref var mc = ref Unsafe.Add(ref mark, c);
            if (mc == closed) continue;
            mc = closed;
            if (c == goal)
            {
                _cells.Clear();
                for (var i = goal; i >= 0; i = _parent[i]) _cells.Add(i);
                _cells.Reverse();
                return true;
            }
            int cx = c % w, cz = c / w;
            var gc = Unsafe.Add(ref g, c);
            // Unchecked reads are safe: the blocked border ring keeps every neighbour inside the arrays.
            var east = Unsafe.Add(ref walk, c + 1) == Open;
            var west = Unsafe.Add(ref walk, c - 1) == Open;
            var north = Unsafe.Add(ref walk, c + w) == Open;
            var south = Unsafe.Add(ref walk, c - w) == Open;
            if (east) Relax(c + 1, cx + 1, cz, gc + 1f, c, seen, gx, gz);
            if (west) Relax(c - 1, cx - 1, cz, gc + 1f, c, seen, gx, gz);
            if (north) Relax(c + w, cx, cz + 1, gc + 1f, c, seen, gx, gz);
            if (south) Relax(c - w, cx, cz - 1, gc + 1f, c, seen, gx, gz);
            if (east && north && Unsafe.Add(ref walk, c + w + 1) == Open) Relax(c + w + 1, cx + 1, cz + 1, gc + Sqrt2, c, seen, gx, gz);
            if (west && north && Unsafe.Add(ref walk, c + w - 1) == Open) Relax(c + w - 1, cx - 1, cz + 1, gc + Sqrt2, c, seen, gx, gz);
            if (east && south && Unsafe.Add(ref walk, c - w + 1) == Open) Relax(c - w + 1, cx + 1, cz - 1, gc + Sqrt2, c, seen, gx, gz);
            if (west && south && Unsafe.Add(ref walk, c - w - 1) == Open) Relax(c - w - 1, cx - 1, cz - 1, gc + Sqrt2, c, seen, gx, gz);
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int n, int nx, int nz, float ng, int from, int seen, int gx, int gz)
    {
        ref var mn = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_mark), n);
        if (mn == seen + 1) return;
        ref var gn = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_g), n);
        if (mn == seen && ng >= gn) return;
        mn = seen;
        gn = ng;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_parent), n) = from;
        Push(n, ng + Heuristic(nx, nz, gx, gz));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return (dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz)) * HeuristicWeight;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        var heap = _heap;
        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].Key <= key) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new HeapEntry(key, cell);
    }

    private int Pop()
    {
        var heap = _heap;
        var top = heap[0].Cell;
        var n = --_heapCount;
        if (n == 0) return top;
        var last = heap[n];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }

    private readonly record struct HeapEntry(float Key, int Cell);

    private void Smooth(Vector2 start, Vector2 end, List<Vector3> corners)
    {
        var y = GroundY;
        corners.Add(new Vector3(start.X, y, start.Y));
        var anchor = start;
        var last = start;
        var n = _cells.Count;
        for (var k = 1; k < n; k++)
        {
            var p = k == n - 1 ? end : CellCenter(_cells[k]);
            // Neighbouring cells always see each other, so the new anchor needs no check.
            if (!Visible(anchor, p))
            {
                corners.Add(new Vector3(last.X, y, last.Y));
                anchor = last;
            }
            last = p;
        }
        corners.Add(new Vector3(end.X, y, end.Y));
        for (var pass = 0; pass < 2; pass++) Tighten(corners);
    }

    /// <summary>Drops corners the neighbours see past, and slides the rest into their cell's best corner.</summary>
    private void Tighten(List<Vector3> corners)
    {
        var inset = CellSize * 0.02f;
        for (var j = 1; j < corners.Count - 1; j++)
        {
            var a = Flat(corners[j - 1]);
            var b = Flat(corners[j + 1]);
            if (Visible(a, b)) { corners.RemoveAt(j); j--; continue; }
            var cur = Flat(corners[j]);
            if (!TryCell(cur, out var cell)) continue;
            var best = cur;
            var bestLen = Vector2.Distance(a, cur) + Vector2.Distance(cur, b);
            var x0 = OriginX + cell % Width * CellSize;
            var z0 = OriginZ + cell / Width * CellSize;
            for (var q = 0; q < 4; q++)
            {
                var cand = new Vector2((q & 1) == 0 ? x0 + inset : x0 + CellSize - inset, (q & 2) == 0 ? z0 + inset : z0 + CellSize - inset);
                var len = Vector2.Distance(a, cand) + Vector2.Distance(cand, b);
                if (len < bestLen - 1e-5f && Visible(a, cand) && Visible(cand, b)) { best = cand; bestLen = len; }
            }
            corners[j] = new Vector3(best.X, GroundY, best.Y);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
