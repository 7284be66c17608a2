using System.Runtime.InteropServices;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/*
 * Trigger physics. Registered colliders are filed in a spatial hash of ground-plane (XZ) cells.
 * Each fixed step:
 *  1. sync: colliders whose transform stamp, shape, layer or body changed are recomputed and
 *     refiled (only when their cell range changed) and count as "moved" for this step;
 *  2. pairs: only moved colliders look for partners in their cells. A pair of two resting
 *     colliders keeps last step's verdict, so a field of static zones costs nothing per step;
 *  3. merge: the sorted contact list of last step and the sorted new finds are merged; contacts
 *     whose collider left (its registration id no longer matches) or stopped overlapping become
 *     Exit events;
 *  4. the optional pair filter is asked for every contact; a contact it accepts gets Enter on the
 *     first step and Stay on each later one;
 *  5. dispatch: exits first, then enters and stays, each in (lower id, higher id) order.
 * Contacts are keyed by the two registration ids, so everything runs in id order whatever the
 * hash buckets hold, and the two contact lists are swapped, not reallocated: a steady step
 * allocates nothing. A collider that is disabled, deactivated or destroyed gets a new id when it
 * comes back, so its old contacts always end with Exit (at the next fixed step).
 */
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast", as ray casts default to.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>A collider covering more cells than this is kept on a short list every query checks.</summary>
    private const int OversizedCells = 64;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _oversized = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private List<Contact> _contacts = new();
    private List<Contact> _next = new();
    private readonly List<Contact> _found = new();
    private readonly List<Contact> _exits = new();
    private readonly List<Staged> _staged = new();
    private bool _filtered;
    private int[] _heads = Array.Empty<int>();
    private int _bucketMask;
    private Node[] _pool = Array.Empty<Node>();
    private int _nodeUsed, _freeNode = -1;
    private long _reserved;
    private float _cellSize = 4f;
    private float _inverseCell = 0.25f;
    private int _nextId = 1;
    private int _matrixVersion, _seenMatrixVersion;
    private int _bodyEpoch, _seenBodyEpoch;
    private float _minX = float.PositiveInfinity, _minZ = float.PositiveInfinity, _maxX = float.NegativeInfinity, _maxZ = float.NegativeInfinity;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Rebuild(256);
    }

    /// <summary>
    /// Asked every fixed step for each overlapping trigger pair; false keeps the pair from
    /// touching (no Enter, or Exit when it was touching). Must not enable or disable colliders.
    /// </summary>
    public Func<Collider, Collider, bool>? TriggerFilter { get; set; }

    /// <summary>Whether queries with QueryTriggerInteraction.UseGlobal see triggers.</summary>
    public bool QueriesHitTriggers { get; set; }

    public int ColliderCount => _colliders.Count;
    /// <summary>Overlapping trigger pairs found at the last fixed step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Edge of a ground-plane cell of the broad phase, in metres.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.01f) || !float.IsFinite(value))
            {
                Log.Warning($"PhysicsWorld : cell size {value} is not usable, keeping {_cellSize}.");
                return;
            }
            _cellSize = value;
            _inverseCell = 1f / value;
            Rebuild(_heads.Length);
        }
    }

    // ---- layer collision matrix ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            Log.Warning($"PhysicsWorld : layers {layerA} and {layerB} must be between 0 and 31.");
            return;
        }
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
        _matrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    internal static int SafeLayer(int layer) => (uint)layer < 32 ? layer : 0;

    // ---- registration ----

    internal bool Owns(Collider c) => c._slot >= 0 && c._slot < _colliders.Count && ReferenceEquals(_colliders[c._slot], c);

    internal void Register(Collider c)
    {
        if (Owns(c)) return;
        c._regId = _nextId++;
        c._slot = _colliders.Count;
        _colliders.Add(c);
        c._bucketCount = 0;
        c._reserved = 0;
        c._oversizedSlot = -1;
        c._queryMark = 0;
        c._object = c.GameObject;
        c._transform = c._object.Transform;
        c._layer = SafeLayer(c._object.Layer);
        c._body = c._object.GetComponentInParent<Rigidbody>();
        c._shape = c.ComputeShape();
        c._stamp = c.Transform.ChangeStamp;
        c._changed = true;
        if (_colliders.Count > _heads.Length) Rebuild(_heads.Length * 2);
        else Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (!Owns(c)) return;
        Remove(c);
        _reserved -= c._reserved;
        c._reserved = 0;
        var last = _colliders[^1];
        _colliders[c._slot] = last;
        last._slot = c._slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c._slot = -1;
        c._regId = 0;
    }

    internal void BodiesChanged() => _bodyEpoch++;

    /// <summary>Recomputes one collider at once (its settings changed).</summary>
    internal void Refresh(Collider c)
    {
        if (!Owns(c)) return;
        c._shape = c.ComputeShape();
        c._stamp = c.Transform.ChangeStamp;
        c._changed = true;
        Refile(c);
    }

    /// <summary>Brings every moved collider's shape up to date for queries; the fixed step does this itself.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Transform.ChangeStamp == c._stamp) continue;
            c._shape = c.ComputeShape();
            c._stamp = c.Transform.ChangeStamp;
            c._changed = true;
            Refile(c);
        }
    }

    // ---- the fixed step ----

    internal void FixedStep(float dt)
    {
        _ = dt;
        SyncForStep();
        FindPairs();
        MergeContacts();
        Evaluate();
        Dispatch();
    }

    private void SyncForStep()
    {
        var everything = _matrixVersion != _seenMatrixVersion;
        _seenMatrixVersion = _matrixVersion;
        var bodies = _bodyEpoch != _seenBodyEpoch;
        _seenBodyEpoch = _bodyEpoch;
        _minX = _minZ = float.PositiveInfinity;
        _maxX = _maxZ = float.NegativeInfinity;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var stamp = c._transform!.ChangeStamp;
            var moved = c._changed || everything;
            if (stamp != c._stamp)
            {
                c._shape = c.ComputeShape();
                c._stamp = stamp;
                Refile(c);
                moved = true;
            }
            // A new parent shows as a changed stamp, so the body is looked up again only then.
            if (moved || bodies)
            {
                var body = c._object!.GetComponentInParent<Rigidbody>();
                if (body != c._body) { c._body = body; moved = true; }
            }
            var layer = SafeLayer(c._object!.Layer);
            if (layer != c._layer)
            {
                c._layer = layer;
                moved = true;
                for (var k = 0; k < c._bucketCount; k++) _pool[c._nodes[k]].Layer = layer;
            }
            c._changed = false;
            c._moved = moved;
            if (c._oversizedSlot < 0) GrowBounds(c);
        }
    }

    private void FindPairs()
    {
        _found.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var x = _colliders[i];
            if (!x._moved) continue;
            if (x._oversizedSlot >= 0)
            {
                for (var j = 0; j < _colliders.Count; j++)
                {
                    var y = _colliders[j];
                    if (y == x || (y._moved && y._regId < x._regId)) continue;
                    if (Geometry.BoundsOverlap(x._shape, y._shape)) TryPair(x, y);
                }
                continue;
            }
            for (var cx = x._cellMinX; cx <= x._cellMaxX; cx++)
                for (var cz = x._cellMinZ; cz <= x._cellMaxZ; cz++)
                {
                    for (var n = _heads[Hash(cx, cz)]; n >= 0; n = _pool[n].Next)
                    {
                        // Reject on the node's copy of the bounds before touching the collider itself.
                        ref readonly var node = ref _pool[n];
                        if (!(x._isTrigger || node.Trigger) || !node.Overlaps(x._shape)) continue;
                        var y = node.Item!;
                        if (y == x || (y._moved && y._regId < x._regId)) continue;
                        // Each pair is taken only in the cell holding the low corner of the two boxes' overlap.
                        if (CellOf(MathF.Max(x._shape.Min.X, y._shape.Min.X)) != cx || CellOf(MathF.Max(x._shape.Min.Z, y._shape.Min.Z)) != cz) continue;
                        TryPair(x, y);
                    }
                }
            for (var j = 0; j < _oversized.Count; j++)
            {
                var y = _oversized[j];
                if (y == x || (y._moved && y._regId < x._regId)) continue;
                if (Geometry.BoundsOverlap(x._shape, y._shape)) TryPair(x, y);
            }
        }
        CollectionsMarshal.AsSpan(_found).Sort();
    }

    private void TryPair(Collider x, Collider y)
    {
        if (!x._isTrigger && !y._isTrigger) return;
        if ((_ignoredLayers[x._layer] & (1u << y._layer)) != 0) return;
        if (x.GameObject == y.GameObject || (x._body != null && x._body == y._body)) return;
        if (!Geometry.Overlaps(x._shape, y._shape)) return;
        _found.Add(x._regId < y._regId ? new Contact(x, y) : new Contact(y, x));
    }

    private void MergeContacts()
    {
        _next.Clear();
        _exits.Clear();
        var old = _contacts;
        int i = 0, j = 0;
        while (i < old.Count || j < _found.Count)
        {
            if (j == _found.Count || (i < old.Count && old[i].Key < _found[j].Key))
            {
                var p = old[i++];
                if (p.IsLive && !p.A._moved && !p.B._moved) _next.Add(p);
                else if (p.Touching) _exits.Add(p);
            }
            else if (i < old.Count && old[i].Key == _found[j].Key)
            {
                var f = _found[j++];
                f.Touching = old[i++].Touching;
                _next.Add(f);
            }
            else _next.Add(_found[j++]);
        }
    }

    private void Evaluate()
    {
        _staged.Clear();
        var filter = TriggerFilter;
        _filtered = filter != null;
        if (filter == null)
        {
            // Every contact is staged as it stands; Dispatch walks the contact list itself.
            (_contacts, _next) = (_next, _contacts);
            CollectionsMarshal.AsSpan(_exits).Sort();
            return;
        }
        var next = CollectionsMarshal.AsSpan(_next);
        for (var k = 0; k < next.Length; k++)
        {
            ref var p = ref next[k];
            if (filter == null || Accepts(filter, p.A, p.B)) _staged.Add(new Staged(p.Key, !p.Touching));
            else if (p.Touching)
            {
                p.Touching = false;
                _exits.Add(p);
            }
        }
        (_contacts, _next) = (_next, _contacts);
        CollectionsMarshal.AsSpan(_exits).Sort();
    }

    private static bool Accepts(Func<Collider, Collider, bool> filter, Collider a, Collider b)
    {
        try { return filter(a, b); }
        catch (Exception e)
        {
            Log.Error($"PhysicsWorld : trigger filter failed on {a.GameObject.Name} and {b.GameObject.Name}: {e}");
            return false;
        }
    }

    private void Dispatch()
    {
        for (var k = 0; k < _exits.Count; k++) Send(TriggerEvent.Exit, _exits[k].A, _exits[k].B);
        if (!_filtered)
        {
            // Unfiltered, every contact was staged: an Enter exactly when it was not touching yet.
            for (var k = 0; k < _contacts.Count; k++)
            {
                ref var p = ref CollectionsMarshal.AsSpan(_contacts)[k];
                // A callback may have disabled one of the two since; its Exit comes next step.
                if (!p.IsLive) continue;
                if (!p.Touching)
                {
                    p.Touching = true;
                    Send(TriggerEvent.Enter, p.A, p.B);
                }
                else Send(TriggerEvent.Stay, p.A, p.B);
            }
            _exits.Clear();
            return;
        }
        // Both lists are in key order, so one forward walk finds each staged contact.
        var at = 0;
        for (var k = 0; k < _staged.Count; k++)
        {
            var s = _staged[k];
            while (at < _contacts.Count && _contacts[at].Key < s.Key) at++;
            if (at == _contacts.Count) break;
            var span = CollectionsMarshal.AsSpan(_contacts);
            ref var p = ref span[at];
            // A callback may have disabled one of the two since; its Exit comes next step.
            if (p.Key != s.Key || !p.IsLive) continue;
            if (s.Enter)
            {
                if (p.Touching) continue;
                p.Touching = true;
                Send(TriggerEvent.Enter, p.A, p.B);
            }
            else if (p.Touching) Send(TriggerEvent.Stay, p.A, p.B);
        }
        _exits.Clear();
        _staged.Clear();
    }

    private static void Send(TriggerEvent kind, Collider a, Collider b)
    {
        SendTo(kind, a, b);
        SendTo(kind, b, a);
    }

    private static void SendTo(TriggerEvent kind, Collider self, Collider other)
    {
        // Most objects in a contact (zones, walls, walkers) have nobody listening for stays.
        var hook = kind switch { TriggerEvent.Enter => TriggerHookMask.Enter, TriggerEvent.Stay => TriggerHookMask.Stay, _ => TriggerHookMask.Exit };
        var obj = self.GameObject;
        if (obj.HearsTrigger(hook)) Deliver(kind, hook, obj, other);
        var body = self._body;
        if (body != null && body.GameObject != obj && !body.IsDestroyed && body.GameObject.HearsTrigger(hook)) Deliver(kind, hook, body.GameObject, other);
    }

    private static void Deliver(TriggerEvent kind, TriggerHookMask hook, GameObject obj, Collider other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A type that does not override the hook would only get an empty call.
            if (!c.IsActiveAndEnabled || (c.TriggerHooksHeard & hook) == 0) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: c.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} : OnTrigger{kind} failed on {obj.Name}: {e}");
            }
        }
    }

    // ---- spatial hash ----
    /*
     * Buckets are linked lists threaded through one shared node pool. Each collider reserves the
     * most cells a box of its size can ever cover, and the pool is kept at least as large as all
     * reservations, so moving around never needs a new node: only registering or growing does.
     */

    private int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * _inverseCell), -1e8f, 1e8f);

    private int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _bucketMask;

    private void Rebuild(int bucketCount)
    {
        var n = 256;
        while (n < bucketCount || n < _colliders.Count) n *= 2;
        _heads = new int[n];
        Array.Fill(_heads, -1);
        _bucketMask = n - 1;
        Array.Clear(_pool);
        _nodeUsed = 0;
        _freeNode = -1;
        _oversized.Clear();
        foreach (var c in _colliders)
        {
            c._bucketCount = 0;
            c._oversizedSlot = -1;
            Insert(c);
        }
    }

    private int AllocNode()
    {
        if (_freeNode >= 0)
        {
            var f = _freeNode;
            _freeNode = _pool[f].Next;
            return f;
        }
        if (_nodeUsed == _pool.Length) GrowNodes(_nodeUsed + 1);
        return _nodeUsed++;
    }

    private void GrowNodes(long needed)
    {
        if (needed <= _pool.Length) return;
        var size = (int)Math.Min(int.MaxValue / 2, Math.Max(needed, Math.Max(256L, _pool.Length * 2L)));
        Array.Resize(ref _pool, size);
    }

    private void Reserve(Collider c)
    {
        ref readonly var s = ref c._shape;
        var w = Math.Min(OversizedCells, MathF.Floor((s.Max.X - s.Min.X) * _inverseCell) + 2);
        var d = Math.Min(OversizedCells, MathF.Floor((s.Max.Z - s.Min.Z) * _inverseCell) + 2);
        var worst = float.IsFinite(w * d) ? (int)Math.Min(OversizedCells, w * d) : OversizedCells;
        if (worst <= c._reserved) return;
        _reserved += worst - c._reserved;
        c._reserved = worst;
        GrowNodes(_reserved);
        if (c._buckets.Length < worst)
        {
            c._buckets = new int[worst];
            c._nodes = new int[worst];
        }
    }

    private void Insert(Collider c)
    {
        ref readonly var s = ref c._shape;
        c._cellMinX = CellOf(s.Min.X);
        c._cellMinZ = CellOf(s.Min.Z);
        c._cellMaxX = CellOf(s.Max.X);
        c._cellMaxZ = CellOf(s.Max.Z);
        var cells = (long)(c._cellMaxX - c._cellMinX + 1) * (c._cellMaxZ - c._cellMinZ + 1);
        if (cells > OversizedCells || !float.IsFinite(s.Min.X + s.Max.X + s.Min.Z + s.Max.Z))
        {
            c._oversizedSlot = _oversized.Count;
            _oversized.Add(c);
            return;
        }
        GrowBounds(c);
        Reserve(c);
        for (var cx = c._cellMinX; cx <= c._cellMaxX; cx++)
            for (var cz = c._cellMinZ; cz <= c._cellMaxZ; cz++)
            {
                var b = Hash(cx, cz);
                // Two cells of one collider may share a bucket; it is filed there once.
                if (Array.IndexOf(c._buckets, b, 0, c._bucketCount) >= 0) continue;
                var n = AllocNode();
                var head = _heads[b];
                ref var node = ref _pool[n];
                node.Item = c;
                node.Prev = -1;
                node.Next = head;
                node.Copy(c);
                if (head >= 0) _pool[head].Prev = n;
                _heads[b] = n;
                c._buckets[c._bucketCount] = b;
                c._nodes[c._bucketCount++] = n;
            }
    }

    private void Remove(Collider c)
    {
        if (c._oversizedSlot >= 0)
        {
            var last = _oversized[^1];
            _oversized[c._oversizedSlot] = last;
            last._oversizedSlot = c._oversizedSlot;
            _oversized.RemoveAt(_oversized.Count - 1);
            c._oversizedSlot = -1;
            return;
        }
        for (var i = 0; i < c._bucketCount; i++)
        {
            var n = c._nodes[i];
            int prev = _pool[n].Prev, next = _pool[n].Next;
            if (prev >= 0) _pool[prev].Next = next;
            else _heads[c._buckets[i]] = next;
            if (next >= 0) _pool[next].Prev = prev;
            _pool[n] = default;
            _pool[n].Next = _freeNode;
            _freeNode = n;
        }
        c._bucketCount = 0;
    }

    /// <summary>Files a moved collider again, but only when it crossed into other cells.</summary>
    private void Refile(Collider c)
    {
        ref readonly var s = ref c._shape;
        if (c._oversizedSlot < 0 && CellOf(s.Min.X) == c._cellMinX && CellOf(s.Min.Z) == c._cellMinZ &&
            CellOf(s.Max.X) == c._cellMaxX && CellOf(s.Max.Z) == c._cellMaxZ)
        {
            for (var i = 0; i < c._bucketCount; i++) _pool[c._nodes[i]].Copy(c);
            GrowBounds(c);
            return;
        }
        Remove(c);
        Insert(c);
    }

    private void GrowBounds(Collider c)
    {
        ref readonly var s = ref c._shape;
        if (s.Min.X < _minX) _minX = s.Min.X;
        if (s.Min.Z < _minZ) _minZ = s.Min.Z;
        if (s.Max.X > _maxX) _maxX = s.Max.X;
        if (s.Max.Z > _maxZ) _maxZ = s.Max.Z;
    }

    /// <summary>One filing of a collider in a bucket, with a copy of what cheap rejections need.</summary>
    private struct Node
    {
        public Collider? Item;
        public int Next, Prev;
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public int Layer;
        public bool Trigger;

        public void Copy(Collider c)
        {
            ref readonly var s = ref c._shape;
            MinX = s.Min.X; MinY = s.Min.Y; MinZ = s.Min.Z;
            MaxX = s.Max.X; MaxY = s.Max.Y; MaxZ = s.Max.Z;
            Layer = c._layer;
            Trigger = c._isTrigger;
        }

        public readonly bool Overlaps(in WorldShape s) =>
            MinX <= s.Max.X && MaxX >= s.Min.X && MinY <= s.Max.Y && MaxY >= s.Min.Y && MinZ <= s.Max.Z && MaxZ >= s.Min.Z;

        public readonly bool Meets(float minX, float minZ, float maxX, float maxZ) =>
            MinX <= maxX && MaxX >= minX && MinZ <= maxZ && MaxZ >= minZ;
    }

    // ---- contact records ----

    private enum TriggerEvent : byte { Enter, Stay, Exit }

    private struct Contact : IComparable<Contact>
    {
        public readonly ulong Key;
        public readonly Collider A, B;
        public bool Touching;

        public Contact(Collider lower, Collider higher)
        {
            A = lower;
            B = higher;
            Key = ((ulong)(uint)lower._regId << 32) | (uint)higher._regId;
            Touching = false;
        }

        /// <summary>False once either collider unregistered (its id changed).</summary>
        public readonly bool IsLive => (uint)A._regId == (uint)(Key >> 32) && (uint)B._regId == (uint)Key;

        public readonly int CompareTo(Contact other) => Key.CompareTo(other.Key);
    }

    private readonly record struct Staged(ulong Key, bool Enter);
}
