using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Cameras;

/*
 * Keeps the camera rig over its target on the ground plane: after each frame's movement the rig
 * glides towards the target's position at height 0, critically damped over smoothTime, so the
 * view trails a walking player softly and never overshoots.
 */
public sealed class CameraFollow : Component
{
    private Transform? _target;
    /// <summary>Seconds the rig takes to catch up, roughly.</summary>
    public float SmoothTime = 0.5f;
    public Vector3 CurrentVelocity;

    public Transform? Target { get => _target; set => _target = value; }

    /// <summary>Puts the rig over the target at once (a spawn or a teleport, not a walk).</summary>
    public void Snap()
    {
        CurrentVelocity = Vector3.Zero;
        if (_target is { } t && !t.GameObject.IsGone) Transform.Position = Flat(t.Position);
    }

    protected override void LateUpdate()
    {
        if (_target == null || _target.GameObject.IsGone) return;
        Transform.Position = SmoothDamp(Transform.Position, Flat(_target.Position), ref CurrentVelocity, SmoothTime, Time.DeltaTime);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Critically damped spring towards <paramref name="target"/>; never passes it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        if (!(smoothTime > 1e-4f))
        {
            velocity = Vector3.Zero;
            return target;
        }
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Crossing the target would be an overshoot: stop on it.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
