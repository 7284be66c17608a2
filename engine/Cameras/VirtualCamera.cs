using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Cameras;

/*
 * A camera position the real camera can be handed to. With a Follow target it stands at the target
 * plus a world-space offset; with a LookAt target it turns to face it; without targets its own
 * transform is the pose. Damping is the time in seconds to close about 99% of the gap; 0 is rigid.
 * The computed pose is written back to its own transform, so others can measure where it stands.
 * The live camera is the enabled one with the highest priority; ties go to the one enabled or
 * prioritised last.
 */
public sealed class VirtualCamera : Component
{
    // ln(100): after one damping time 1% of the gap is left.
    private const float DampingRate = 4.6051702f;

    private int _priority;
    private bool _hasState;

    public Transform? Follow;
    /// <summary>World-space offset from <see cref="Follow"/>.</summary>
    public Vector3 FollowOffset = new(0f, 5f, -8f);
    /// <summary>Per-axis damping of the follow in seconds; zero follows rigidly.</summary>
    public Vector3 FollowDamping;
    public Transform? LookAt;
    /// <summary>World-space offset of the aim point from <see cref="LookAt"/>.</summary>
    public Vector3 LookAtOffset;
    /// <summary>Damping of the aim in seconds; zero aims rigidly.</summary>
    public float LookAtDamping;
    public float FieldOfView = 45f;
    /// <summary>Damp with real time, for views that move while the game is paused.</summary>
    public bool UseUnscaledTime;

    internal long _activationStamp;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            Prioritize();
        }
    }

    /// <summary>The pose computed this frame.</summary>
    public CameraPose State { get; private set; }

    /// <summary>True while this is the live camera of any brain.</summary>
    public bool IsLive => HasWorld && World.Cameras.IsLive(this);

    private bool HasWorld => !IsDestroyed && GameObject.Scene != null;

    /// <summary>Puts this camera ahead of others of equal priority.</summary>
    public void Prioritize()
    {
        if (HasWorld) _activationStamp = World.Cameras.NextStamp();
    }

    /// <summary>Drops damping history: the next update lands exactly on the targets.</summary>
    public void SnapToTargets() => _hasState = false;

    protected internal override void OnEnable()
    {
        _hasState = false;
        World.Cameras.Register(this);
        State = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
    }

    protected internal override void OnDisable() => World.Cameras.Unregister(this);

    internal void UpdateState()
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var snap = !_hasState;
        _hasState = true;

        if (Follow != null && !Follow.GameObject.IsGone)
        {
            var target = Follow.Position + FollowOffset;
            Transform.Position = snap ? target : DampPerAxis(Transform.Position, target, FollowDamping, dt);
        }
        if (LookAt != null && !LookAt.GameObject.IsGone)
        {
            var dir = LookAt.Position + LookAtOffset - Transform.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var aim = MathX.LookRotation(dir);
                Transform.Rotation = snap || LookAtDamping <= 0f
                    ? aim
                    : Quaternion.Slerp(Transform.Rotation, aim, DampFactor(LookAtDamping, dt));
            }
        }
        State = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
    }

    private static Vector3 DampPerAxis(Vector3 current, Vector3 target, Vector3 damping, float dt) => new(
        current.X + (target.X - current.X) * DampFactor(damping.X, dt),
        current.Y + (target.Y - current.Y) * DampFactor(damping.Y, dt),
        current.Z + (target.Z - current.Z) * DampFactor(damping.Z, dt));

    /// <summary>Fraction of the gap closed in <paramref name="dt"/>; frame-rate independent.</summary>
    internal static float DampFactor(float damping, float dt) =>
        damping <= 0f ? 1f : dt <= 0f ? 0f : 1f - MathF.Exp(-DampingRate * dt / damping);
}
