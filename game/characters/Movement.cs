using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Game.Characters;

/// <summary>Where a character wants to go: x = screen right, y = screen up, length at most 1.</summary>
public interface IPlayerBrain
{
    Vector2 GetMovementDirection();
}

/// <summary>Moves a body (the player's own, or the horse he rides) along a screen direction.</summary>
public interface IPlayerMovement
{
    void Move(Vector2 direction, float speed, float angularSpeed);
}

/*
 * The player's brain. A finger on the joystick steers; with no finger steering, WASD / the arrow
 * keys and a gamepad's left stick do (added, then clamped to length 1; the stick already has its
 * dead zone). Nothing steers while player input is off (PlayerInputGate).
 * The joystick's dead zone gates only its OnInput event, not this direction.
 */
[ScriptOrder(-150)]
public sealed class TouchInputBrain : Component, IPlayerBrain
{
    private sealed class Slot { public TouchInputBrain? Instance; }

    private static readonly int _order = ScriptOrderAttribute.Of(typeof(TouchInputBrain));

    public VirtualJoystick? AssignedJoystick;

    public override int ExecutionOrder => _order;

    public static TouchInputBrain? Instance
    {
        get
        {
            var i = Peek();
            if (i == null) Log.Error("TouchInputCharacterBrain : Trying to get singleton instance but it has not been set.");
            return i;
        }
        set
        {
            var slot = World.Current.State<Slot>();
            if (Peek() != null)
            {
                Log.Error("TouchInputCharacterBrain : Trying to set singleton instance but it has already been set.");
                return;
            }
            slot.Instance = value;
        }
    }

    /// <summary>The instance if set, without complaining.</summary>
    internal static TouchInputBrain? Peek() =>
        World.Current.State<Slot>().Instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        var slot = World.State<Slot>();
        if (slot.Instance == this) slot.Instance = null;
    }

    public VirtualJoystick? Joystick
    {
        get => AssignedJoystick is { IsDestroyed: false } j ? j : AssignedJoystick = World.FindObjectOfType<VirtualJoystick>();
        set => AssignedJoystick = value;
    }

    public Vector2 GetMovementDirection()
    {
        if (!PlayerInputGate.Enabled) return Vector2.Zero;
        var joystick = Joystick;
        if (joystick != null && joystick.IsFingerDriving) return joystick.Input;
        var input = World.State<InputState>();
        var v = input.KeyboardStick + input.GamepadStick;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }
}

/*
 * Walks a body with the character controller: faces the wanted direction, turning at most
 * angularSpeed degrees a second, and moves forward by speed × |direction| each frame plus one unit
 * down (not scaled by time) to stay on the ground. No direction: stop at once, keep the facing.
 * Screen right is world +X and screen up is world +Z (the camera keeps a fixed yaw).
 * A body without a controller is moved in the ground plane as it is, after one warning.
 */
public sealed class CharacterControllerMovement : Component, IPlayerMovement
{
    public Vector3 CurrentDirection;
    public Vector3 TargetDirection;

    private CharacterController? _controller;
    private bool _warnedNoController;

    protected override void Awake() => _controller = GetComponent<CharacterController>();

    public void Move(Vector2 direction, float speed, float angularSpeed)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        var target = new Vector3(direction.X, 0, direction.Y);
        if (target != TargetDirection) TargetDirection = target;
        var dt = Time.DeltaTime;
        CurrentDirection = CurrentDirection == Vector3.Zero
            ? TargetDirection
            : RotateTowardsFlat(CurrentDirection, TargetDirection, dt * angularSpeed, 1f);
        if (CurrentDirection.LengthSquared() > 1e-12f) Transform.Rotation = MathX.LookRotation(CurrentDirection, Vector3.UnitY);
        MoveBody(Transform.Forward * (speed * direction.Length() * dt) + new Vector3(0, -1, 0));
    }

    private void MoveBody(Vector3 motion)
    {
        if (_controller is { IsDestroyed: false } c) { c.Move(motion); return; }
        if (!_warnedNoController) Log.Warning($"CharacterControllerMovement : {Name} has no character controller; moving it without collisions.");
        _warnedNoController = true;
        Transform.Position += new Vector3(motion.X, 0, motion.Z);
    }

    /// <summary>Turns a ground-plane vector about +Y towards another by at most <paramref name="maxDegrees"/>; its length moves by at most <paramref name="maxMagnitudeDelta"/>.</summary>
    public static Vector3 RotateTowardsFlat(Vector3 from, Vector3 to, float maxDegrees, float maxMagnitudeDelta)
    {
        var fromLength = MathF.Sqrt(from.X * from.X + from.Z * from.Z);
        var toLength = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var length = MathX.MoveTowards(fromLength, toLength, maxMagnitudeDelta);
        var fromYaw = MathF.Atan2(from.X, from.Z);
        var toYaw = toLength > 0 ? MathF.Atan2(to.X, to.Z) : fromYaw;
        var turn = toYaw - fromYaw;
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        var max = MathF.Max(0f, maxDegrees) * MathX.Deg2Rad;
        var yaw = fromYaw + Math.Clamp(turn, -max, max);
        return new Vector3(MathF.Sin(yaw) * length, 0, MathF.Cos(yaw) * length);
    }
}
