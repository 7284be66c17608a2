using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/*
 * An upright capsule that walks. Move slides it in the ground plane along solid colliders on its
 * collision mask, then sets its height from the ground below. The horizontal part of a move is cut
 * into pieces no longer than the radius, so a wall can not be skipped; after each piece the capsule
 * is pushed out of whatever it overlaps, a few rounds, along the shortest way in the ground plane
 * (what is left of the motion then runs along the wall). Colliders whose top is within StepOffset
 * of the feet are stepped onto, not pushed against. Controllers neither push nor stand on each other.
 * For triggers the controller is an ordinary solid capsule collider.
 */
public sealed class CharacterController : Collider
{
    /// <summary>Every layer a ray sees; a game narrows it to what its characters walk on.</summary>
    public const int DefaultCollisionMask = PhysicsWorld.DefaultRaycastLayers;
    public const float Gravity = 9.81f;
    private const float Skin = 1e-3f;
    private const float GroundSnap = 1e-2f;
    private const int MaxPieces = 256;
    private const int PushRounds = 4;

    private float _radius = 0.5f;
    private float _height = 2f;
    private float _stepOffset = 0.3f;
    private float _fallSpeed;
    private bool _warnedInactive;

    public float Radius { get => _radius; set { var v = NonNegative(value, "CharacterController", "radius"); if (_radius == v) return; _radius = v; ShapeChanged(); } }
    public float Height { get => _height; set { var v = NonNegative(value, "CharacterController", "height"); if (_height == v) return; _height = v; ShapeChanged(); } }
    public float StepOffset { get => _stepOffset; set => _stepOffset = NonNegative(value, "CharacterController", "step offset"); }
    public int CollisionMask { get; set; } = DefaultCollisionMask;

    public bool IsGrounded { get; private set; }
    /// <summary>The last move divided by the step time it was made in.</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return CapsuleCollider.CapsuleShape(t.TransformPoint(Center), Vector3.UnitY, _radius * MathF.Max(s.X, s.Z), _height * s.Y);
    }

    /// <summary>Whether a move of this controller ignores <paramref name="c"/>: itself, its own parts, other controllers.</summary>
    internal bool Ignores(Collider c) =>
        c == this || c is CharacterController || c.GameObject == GameObject ||
        (c._body != null && c._body == _body) || c.Transform.IsChildOf(Transform);

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along walls and keeping to the ground.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive) Log.Warning($"CharacterController : Move called on {Name} while it is not active.");
            _warnedInactive = true;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Log.Warning($"CharacterController : ignoring move {motion} on {Name}.");
            return CollisionFlags.None;
        }
        var t = Transform;
        var start = t.Position;
        var shape = ComputeShape();
        var r = shape.Radius;
        var half = (shape.P1.Y - shape.P0.Y) * 0.5f + r;
        var c = shape.Center;
        var pivotOffset = c - start;
        var foot = c.Y - half;
        var flags = CollisionFlags.None;

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var length = horizontal.Length();
        var pieces = length > 0 ? (int)MathF.Min(MaxPieces, MathF.Ceiling(length / MathF.Max(r, 0.01f))) : 0;
        var piece = pieces > 0 ? horizontal / pieces : Vector3.Zero;
        for (var i = 0; i < Math.Max(1, pieces); i++)
        {
            c += piece;
            if (PushOut(ref c, foot, half, r, piece)) flags |= CollisionFlags.Sides;
        }

        var ground = World.Physics.TryGroundAt(c.X, c.Z, foot + _stepOffset, CollisionMask, this, out var top) ? MathF.Max(0f, top) : 0f;
        var newFoot = foot + motion.Y;
        if (newFoot <= ground) { newFoot = ground; IsGrounded = true; }
        else IsGrounded = motion.Y <= 0 && newFoot - ground <= GroundSnap;
        if (IsGrounded) flags |= CollisionFlags.Below;
        c.Y += newFoot - foot;

        t.Position = c - pivotOffset;
        var dt = Time.StepDelta;
        Velocity = dt > 0 ? (t.Position - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>Walks at <paramref name="velocity"/> (its height is ignored) for this step and falls under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 velocity)
    {
        var dt = Time.StepDelta;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + Gravity * dt;
        Move(new Vector3(velocity.X * dt, -_fallSpeed * dt, velocity.Z * dt));
        return IsGrounded;
    }

    private bool PushOut(ref Vector3 c, float foot, float half, float r, Vector3 piece)
    {
        var topY = foot + 2f * half;
        var probe = WorldShape.Swept(new Vector3(c.X, foot + r, c.Z), new Vector3(c.X, topY - r, c.Z), r + r);
        // One list for every controller: moves never nest, and a shared list reaches its size once.
        var blockers = World.Physics._moveScratch;
        World.Physics.CollectBlockers(this, probe, CollisionMask, blockers);
        var touched = false;
        for (var round = 0; round < PushRounds; round++)
        {
            var any = false;
            for (var i = 0; i < blockers.Count; i++)
            {
                ref readonly var s = ref blockers[i]._shape;
                if (s.Max.Y <= foot + _stepOffset || s.Min.Y >= topY) continue;
                var p0 = new Vector3(c.X, MathF.Min(foot + r, c.Y), c.Z);
                var p1 = new Vector3(c.X, MathF.Max(topY - r, c.Y), c.Z);
                if (!Push(s, p0, p1, r, piece, out var push)) continue;
                c += push;
                any = touched = true;
            }
            if (!any) break;
        }
        blockers.Clear();
        return touched;
    }

    private static bool Push(in WorldShape s, Vector3 p0, Vector3 p1, float r, Vector3 piece, out Vector3 push)
    {
        push = default;
        if (s.Min.X > p0.X + r || s.Max.X < p0.X - r || s.Min.Z > p0.Z + r || s.Max.Z < p0.Z - r) return false;
        if (s.Kind == ShapeKind.Swept)
        {
            var reach = r + s.Radius;
            if (Geometry.SegmentSegmentDistSq(p0, p1, s.P0, s.P1, out var a, out var b) >= reach * reach) return false;
            return Separate(a - b, reach, piece, out push);
        }
        var d2 = Geometry.SegmentBoxDistSq(s, p0, p1, out var onSegment, out var onBox);
        if (d2 >= r * r) return false;
        if (d2 > 1e-10f) return Separate(onSegment - onBox, r, piece, out push);
        return OutOfBox(s, onSegment, r, piece, out push);
    }

    /// <summary>The ground-plane push that makes the 3D gap <paramref name="reach"/>.</summary>
    private static bool Separate(Vector3 diff, float reach, Vector3 piece, out Vector3 push)
    {
        push = default;
        var need = reach * reach - diff.Y * diff.Y;
        if (need <= 0) return false;
        var flat = new Vector3(diff.X, 0, diff.Z);
        var flatLength = flat.Length();
        var dir = flatLength > 1e-6f ? flat / flatLength : Backwards(piece);
        push = dir * (MathF.Sqrt(need) - flatLength + Skin);
        return true;
    }

    /// <summary>The capsule's axis is inside the box: leave by the nearest side face.</summary>
    private static bool OutOfBox(in WorldShape s, Vector3 point, float r, Vector3 piece, out Vector3 push)
    {
        var local = s.ToLocal(point);
        var best = float.PositiveInfinity;
        push = default;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            var flat = new Vector3(axis.X, 0, axis.Z);
            var l = flat.Length();
            if (l < 0.2f) continue;
            var travel = (s.Half[i] - MathF.Abs(local[i]) + r) / l;
            if (travel >= best) continue;
            best = travel;
            push = flat / l * (local[i] >= 0 ? 1f : -1f) * (travel + Skin);
        }
        if (float.IsPositiveInfinity(best)) push = Backwards(piece) * r;
        return true;
    }

    private static Vector3 Backwards(Vector3 piece)
    {
        var flat = new Vector3(-piece.X, 0, -piece.Z);
        return flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitX;
    }
}
