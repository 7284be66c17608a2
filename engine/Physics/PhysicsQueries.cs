using System.Numerics;
using System.Runtime.InteropServices;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/*
 * Ray, sphere and ground queries. They see colliders as of the last fixed step (or their
 * registration or last settings change); SyncTransforms brings moved ones up to date first.
 * Rays walk the ground-plane cells they cross, nearest first, and stop once the best hit is
 * nearer than the next cell; each collider is tested once per query thanks to a query mark.
 * Results are ordered by distance, then registration id, so they never depend on bucket order.
 */
public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> _hitScratch = new();
    internal readonly List<Collider> _moveScratch = new(64);
    private int _queryCounter;

    private int NextQueryMark()
    {
        if (++_queryCounter == int.MaxValue)
        {
            foreach (var c in _colliders) c._queryMark = 0;
            _queryCounter = 1;
        }
        return _queryCounter;
    }

    private bool SeesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Passes(Collider c, int layerMask, bool triggers) =>
        (triggers || !c._isTrigger) && (layerMask & (1 << SafeLayer(c.GameObject.Layer))) != 0;

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance >= 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray; a ray starting inside a collider does not hit that one.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance)) return false;
        var v = new NearestVisitor { Origin = origin, Direction = direction, Best = maxDistance, Mask = layerMask, Triggers = SeesTriggers(triggers) };
        WalkRay(origin, direction, maxDistance, v.Triggers, ref v);
        if (v.Hit == null) return false;
        hit = new RaycastHit { Collider = v.Hit, Distance = v.Best, Normal = v.Normal, Point = origin + direction * v.Best };
        return true;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/> (cleared first), nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, maxDistance)) return 0;
        var v = new AllVisitor { Origin = origin, Direction = direction, MaxDistance = maxDistance, Mask = layerMask, Triggers = SeesTriggers(triggers), Into = results };
        WalkRay(origin, direction, maxDistance, v.Triggers, ref v);
        CollectionsMarshal.AsSpan(results).Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider._regId.CompareTo(b.Collider._regId));
        return results.Count;
    }

    /// <summary>The nearest hits that fit into <paramref name="results"/>, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = Math.Min(RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers), results.Length);
        _hitScratch.CopyTo(0, results, 0, n);
        _hitScratch.Clear();
        return n;
    }

    private interface IRayVisitor
    {
        void Visit(Collider c);
        /// <summary>Hits beyond this no longer matter.</summary>
        float Limit { get; }
    }

    private struct NearestVisitor : IRayVisitor
    {
        public Vector3 Origin, Direction, Normal;
        public float Best;
        public int Mask;
        public bool Triggers;
        public Collider? Hit;
        public readonly float Limit => Best;

        public void Visit(Collider c)
        {
            if (!Passes(c, Mask, Triggers)) return;
            if (!Geometry.Ray(c._shape, Origin, Direction, Best, out var t, out var n)) return;
            if (Hit != null && (t > Best || (t == Best && c._regId > Hit._regId))) return;
            Best = t;
            Normal = n;
            Hit = c;
        }
    }

    private struct AllVisitor : IRayVisitor
    {
        public Vector3 Origin, Direction;
        public float MaxDistance;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Into;
        public readonly float Limit => MaxDistance;

        public readonly void Visit(Collider c)
        {
            if (!Passes(c, Mask, Triggers)) return;
            if (!Geometry.Ray(c._shape, Origin, Direction, MaxDistance, out var t, out var n)) return;
            Into.Add(new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Direction * t });
        }
    }

    /// <summary>Visits the oversized colliders, then every collider in the cells the ray crosses, in order.</summary>
    private void WalkRay<TV>(Vector3 o, Vector3 d, float maxDistance, bool triggers, ref TV v) where TV : struct, IRayVisitor
    {
        var mark = NextQueryMark();
        for (var i = 0; i < _oversized.Count; i++)
        {
            _oversized[i]._queryMark = mark;
            v.Visit(_oversized[i]);
        }
        if (_minX > _maxX) return;
        // Clip the ray to the ground-plane box that holds every filed collider.
        float t0 = 0f, t1 = maxDistance;
        if (!ClipSlab(o.X, d.X, _minX, _maxX, ref t0, ref t1) || !ClipSlab(o.Z, d.Z, _minZ, _maxZ, ref t0, ref t1)) return;
        var start = o + d * t0;
        int cx = CellOf(start.X), cz = CellOf(start.Z);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        var nextX = MathF.Abs(d.X) > 1e-9f ? ((cx + (stepX > 0 ? 1 : 0)) * _cellSize - o.X) / d.X : float.PositiveInfinity;
        var nextZ = MathF.Abs(d.Z) > 1e-9f ? ((cz + (stepZ > 0 ? 1 : 0)) * _cellSize - o.Z) / d.Z : float.PositiveInfinity;
        var deltaX = MathF.Abs(d.X) > 1e-9f ? _cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = MathF.Abs(d.Z) > 1e-9f ? _cellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        for (var guard = 0; guard < 1 << 20; guard++)
        {
            for (var n = _heads[Hash(cx, cz)]; n >= 0; n = _pool[n].Next)
            {
                if (!triggers && _pool[n].Trigger) continue;
                var c = _pool[n].Item!;
                if (c._queryMark == mark) continue;
                c._queryMark = mark;
                v.Visit(c);
            }
            var exit = MathF.Min(nextX, nextZ);
            if (exit > t1 || v.Limit <= exit) return;
            if (nextX < nextZ) { cx += stepX; nextX += deltaX; }
            else { cz += stepZ; nextZ += deltaZ; }
        }
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- volumes ----

    /// <summary>Colliders touching the sphere into <paramref name="results"/> (cleared first), in registration order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        var sphere = WorldShape.Swept(center, center, radius);
        var seesTriggers = SeesTriggers(triggers);
        var mark = NextQueryMark();
        ForCandidates(sphere.Min.X, sphere.Min.Z, sphere.Max.X, sphere.Max.Z, seesTriggers, mark, results, (sphere, layerMask, seesTriggers),
            static (c, state, into) =>
            {
                if (Passes(c, state.layerMask, state.seesTriggers) && Geometry.Overlaps(state.sphere, c._shape)) into.Add(c);
            });
        CollectionsMarshal.AsSpan(results).Sort(static (a, b) => a._regId.CompareTo(b._regId));
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = OverlapSphere(center, radius, _checkScratch, layerMask, triggers) > 0;
        _checkScratch.Clear();
        return found;
    }

    private readonly List<Collider> _checkScratch = new();

    /// <summary>Every filed collider whose cells meet the XZ rectangle, each once.</summary>
    private void ForCandidates<TState, TInto>(float minX, float minZ, float maxX, float maxZ, bool triggers, int mark, TInto into, TState state,
        Action<Collider, TState, TInto> visit)
    {
        for (var i = 0; i < _oversized.Count; i++)
        {
            var c = _oversized[i];
            if (c._queryMark == mark) continue;
            c._queryMark = mark;
            visit(c, state, into);
        }
        int x0 = CellOf(minX), z0 = CellOf(minZ), x1 = CellOf(maxX), z1 = CellOf(maxZ);
        // A huge rectangle would visit every bucket many times over; visiting each bucket once is enough.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _heads.Length)
        {
            for (var b = 0; b < _heads.Length; b++) VisitBucket(b, minX, minZ, maxX, maxZ, triggers, mark, into, state, visit);
            return;
        }
        for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1; cz++) VisitBucket(Hash(cx, cz), minX, minZ, maxX, maxZ, triggers, mark, into, state, visit);
    }

    private void VisitBucket<TState, TInto>(int b, float minX, float minZ, float maxX, float maxZ, bool triggers, int mark, TInto into, TState state,
        Action<Collider, TState, TInto> visit)
    {
        for (var n = _heads[b]; n >= 0; n = _pool[n].Next)
        {
            ref readonly var node = ref _pool[n];
            if ((!triggers && node.Trigger) || !node.Meets(minX, minZ, maxX, maxZ)) continue;
            var c = node.Item!;
            if (c._queryMark == mark) continue;
            c._queryMark = mark;
            visit(c, state, into);
        }
    }

    // ---- ground ----

    /// <summary>
    /// Height of the highest non-trigger collider top straight below or above (x, z) on the given
    /// layers; 0 where there is none (the floor of the world lies at height 0).
    /// </summary>
    public float GroundHeightAt(float x, float z, int layerMask = CharacterController.DefaultCollisionMask) =>
        TryGroundAt(x, z, float.PositiveInfinity, layerMask, null, out var top) ? top : 0f;

    /// <summary>The highest non-trigger top at (x, z) not above <paramref name="maxHeight"/>; <paramref name="mover"/>'s own colliders and controllers are skipped.</summary>
    internal bool TryGroundAt(float x, float z, float maxHeight, int layerMask, CharacterController? mover, out float top)
    {
        var probe = new GroundProbe { X = x, Z = z, MaxHeight = maxHeight, Mask = layerMask, Mover = mover, Top = float.NegativeInfinity };
        _groundBox.Probe = probe;
        var mark = NextQueryMark();
        ForCandidates(x, z, x, z, false, mark, _groundBox, 0, static (c, _, box) => box.Visit(c));
        top = _groundBox.Probe.Top;
        var found = _groundBox.Probe.Found;
        _groundBox.Probe = default;
        return found;
    }

    // The probe lives in a reused box so the static visitor can update it without a closure.
    private readonly GroundBox _groundBox = new();

    private sealed class GroundBox
    {
        public GroundProbe Probe;
        public void Visit(Collider c) => Probe.Visit(c);
    }

    private struct GroundProbe
    {
        public float X, Z, MaxHeight, Top;
        public int Mask;
        public bool Found;
        public CharacterController? Mover;

        public void Visit(Collider c)
        {
            ref readonly var s = ref c._shape;
            if (X < s.Min.X || X > s.Max.X || Z < s.Min.Z || Z > s.Max.Z || s.Min.Y > MaxHeight) return;
            if (c._isTrigger || (Mask & (1 << SafeLayer(c.GameObject.Layer))) == 0) return;
            if (Mover != null && Mover.Ignores(c)) return;
            var from = new Vector3(X, s.Max.Y + 1f, Z);
            if (!Geometry.Ray(s, from, -Vector3.UnitY, s.Max.Y - s.Min.Y + 2f, out var t, out _)) return;
            var top = from.Y - t;
            if (top > MaxHeight + 1e-4f || top <= Top) return;
            Top = top;
            Found = true;
        }
    }

    /// <summary>Solid colliders on the mask near a controller, in id order, for its move.</summary>
    internal void CollectBlockers(CharacterController mover, in WorldShape capsule, int layerMask, List<Collider> into)
    {
        into.Clear();
        var mark = NextQueryMark();
        ForCandidates(capsule.Min.X, capsule.Min.Z, capsule.Max.X, capsule.Max.Z, false, mark, into, (mover, layerMask),
            static (c, state, list) =>
            {
                if (c._isTrigger || (state.layerMask & (1 << SafeLayer(c.GameObject.Layer))) == 0) return;
                if (state.mover.Ignores(c)) return;
                list.Add(c);
            });
        CollectionsMarshal.AsSpan(into).Sort(static (a, b) => a._regId.CompareTo(b._regId));
    }
}
