using System.Numerics;

namespace Hoofhaven.Engine.Cameras;

/// <summary>Where a camera stands, where it looks and how wide it sees: what virtual cameras produce and brains blend.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Straight between the two poses; <paramref name="t"/> is not clamped so custom curves may overshoot.</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        if (t <= 0f) return a;
        if (t == 1f) return b;
        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
