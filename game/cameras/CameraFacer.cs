using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven;

// The facing axis is the characters' Axis, shared with the zone gauges.

[Flags]
public enum AxisFlags
{
    none = 0,
    x = 1,
    y = 2,
    z = 4,
}

/*
 * Turns an object so one of its axes points at the camera (signs, labels and icons over the
 * ranch), after the frame's movement. Locked axes then have their local Euler angle zeroed, so a
 * sign can turn about its post without tipping over. Without a camera of its own it uses the
 * main camera.
 */
public sealed class CameraFacer : Component
{
    public Transform? _camera;
    public bool faceCamera = true;
    public Axis facingAxis = Axis.zNegative;
    public AxisFlags lockedAxes = AxisFlags.none;

    protected override void LateUpdate()
    {
        if (!faceCamera) return;
        var camera = _camera is { } own && !own.GameObject.IsGone ? own : Camera.Main?.Transform;
        if (camera == null) return;
        var dir = camera.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Face(Vector3.Normalize(dir));
    }

    /// <summary>Points the facing axis along <paramref name="dir"/> (a unit vector), then zeroes the locked axes.</summary>
    public void Face(Vector3 dir)
    {
        Transform.Rotation = facingAxis switch
        {
            Axis.zPositive => MathX.LookRotation(dir),
            Axis.zNegative => MathX.LookRotation(-dir),
            // LookRotation aims +Z; a quarter turn about Y first brings +X (or −X) there.
            Axis.xPositive => MathX.LookRotation(dir) * MathX.FromEuler(0, -90, 0),
            Axis.xNegative => MathX.LookRotation(dir) * MathX.FromEuler(0, 90, 0),
            Axis.yPositive => FromTo(Transform.Up, dir) * Transform.Rotation,
            _ => FromTo(Transform.Up, -dir) * Transform.Rotation,
        };
        if (lockedAxes == AxisFlags.none) return;
        var e = Transform.LocalEulerAngles;
        if ((lockedAxes & AxisFlags.x) != 0) e.X = 0;
        if ((lockedAxes & AxisFlags.y) != 0) e.Y = 0;
        if ((lockedAxes & AxisFlags.z) != 0) e.Z = 0;
        Transform.LocalEulerAngles = e;
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite: any axis square to `from` will do.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
