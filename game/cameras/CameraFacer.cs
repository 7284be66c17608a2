using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Game.Cameras;

// The facing axis is the characters' Axis, shared with the zone gauges.

[Flags]
public enum AxisFlags
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}

/*
 * Turns an object so one of its axes points at the camera (signs, labels and icons over the
 * ranch), after the frame's movement. Locked axes then have their local Euler angle zeroed, so a
 * sign can turn about its post without tipping over. Without a camera of its own it uses the
 * main camera.
 */
public sealed class CameraFacer : Component
{
    public Transform? Camera;
    public bool FaceCamera = true;
    public Axis FacingAxis = Axis.ZNegative;
    public AxisFlags LockedAxes = AxisFlags.None;

    protected override void LateUpdate()
    {
        if (!FaceCamera) return;
        var camera = Camera is { } own && !own.GameObject.IsGone ? own : Hoofhaven.Engine.Cameras.Camera.Main?.Transform;
        if (camera == null) return;
        var dir = camera.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Face(Vector3.Normalize(dir));
    }

    /// <summary>Points the facing axis along <paramref name="dir"/> (a unit vector), then zeroes the locked axes.</summary>
    public void Face(Vector3 dir)
    {
        Transform.Rotation = FacingAxis switch
        {
            Axis.ZPositive => MathX.LookRotation(dir),
            Axis.ZNegative => MathX.LookRotation(-dir),
            // LookRotation aims +Z; a quarter turn about Y first brings +X (or −X) there.
            Axis.XPositive => MathX.LookRotation(dir) * MathX.FromEuler(0, -90, 0),
            Axis.XNegative => MathX.LookRotation(dir) * MathX.FromEuler(0, 90, 0),
            Axis.YPositive => FromTo(Transform.Up, dir) * Transform.Rotation,
            _ => FromTo(Transform.Up, -dir) * Transform.Rotation,
        };
        if (LockedAxes == AxisFlags.None) return;
        var e = Transform.LocalEulerAngles;
        if ((LockedAxes & AxisFlags.X) != 0) e.X = 0;
        if ((LockedAxes & AxisFlags.Y) != 0) e.Y = 0;
        if ((LockedAxes & AxisFlags.Z) != 0) e.Z = 0;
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
