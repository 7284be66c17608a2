/*
 * Keeps one node of the object tree, where local values are the stored truth and world values a
 * cache derived through the parent chain. Writes go down: setters store a local value, world
 * setters first converting it with the parent's pose, and MarkDirty flags this node and its
 * descendants. Reads go up: EnsureWorld refreshes the ancestors first, then this node. SetParent
 * changes both ends of the parent link and can recompute the local values so the object stays put
 * in the world.
 */
using System.Numerics;

namespace Hoofhaven.Engine.Scene;

/*
 * Position, rotation and scale of a scene object, local to its parent. World values are cached
 * and recomputed lazily; a change marks the whole subtree dirty and stamps it, so systems such as
 * the physics broad phase can tell cheaply which transforms moved since they last looked.
 * Axes: +Y up, +Z forward, +X right; rotations compose as parent * local.
 */
public sealed class Transform
{
    /// <summary>
    /// Shared by the transforms of the whole process, whichever world they are in; Interlocked
    /// keeps two threads from drawing the same stamp.
    /// </summary>
    private static long _stampCounter;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;
    internal readonly List<Transform> _children = new();

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>Changes whenever this transform's world pose may have changed.</summary>
    public long ChangeStamp { get; private set; }

    internal Transform(GameObject owner) { GameObject = owner; ChangeStamp = Interlocked.Increment(ref _stampCounter); }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.RootIndex;
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on the way in, so repeated small turns don't drift off unit length. The value
    /// must not be all zeros, which has no length to divide by.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.FromEuler(value); }

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to leave the
        // local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.FromEuler(value); }
    public Vector3 LossyScale { get { EnsureWorld(); return _lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        // One call covers both values, where setting the two properties would walk the subtree
        // twice.
        MarkDirty();
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target at this very position gives no direction. Leaving here keeps the current
        // rotation, where LookRotation would return identity.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    /// <summary>
    /// The turn is multiplied on the right, so it goes about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEuler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) { EnsureWorld(); return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation); }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 TransformVector(Vector3 local) { EnsureWorld(); return Vector3.Transform(local * _lossyScale, _worldRotation); }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        // Undoes TransformPoint in reverse order: with this transform unrotated at x 10 and scale
        // 2, world x 14 becomes 4, then 2. An axis scaled to 0 gives 0.
        var p = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return MathX.SafeDivide(p, _lossyScale);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A matrix mapping local points to world points (row-vector convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    /// <summary>Reparents; by default the world pose is kept and the local values adapt.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starting at the new parent itself also catches parenting to self, and throwing before
        // the links change leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Transform : can not parent {GameObject.Name} under its own descendant.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before relinking, since a dirty transform would afterwards resolve against the new
        // parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Both ends of the link are in place by now, but the local values are not yet converted.
        GameObject.OnParentChanged(oldParent);

        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                _localScale = MathX.SafeDivide(ws, parent.LossyScale);
            }
        }
        // Needed even when the local values are left alone, because the new parent gives them
        // another world pose.
        MarkDirty();
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The clamp uses the count after removal: with three children it is 2 here, so index 5
        // lands last.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        _dirty = true;
        ChangeStamp = Interlocked.Increment(ref _stampCounter);
        // Goes on into children that are already dirty, since their stamps must still advance for
        // a watcher that compares stamps without reading the pose.
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        // The node's own flag is enough to check: MarkDirty flags the whole subtree and a refresh
        // starts from the ancestors, so a clean node has clean ancestors.
        if (!_dirty) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.EnsureWorld();
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            // The parent's scale applies first, then its rotation, then its position. With the
            // parent at x 10, scale 2 and yaw 90, local (0, 0, 3) grows to z 6, turns to x 6 and
            // ends at (16, 0, 0).
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._lossyScale, Parent._worldRotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
