using System.Numerics;
using Hoofhaven.Engine.Input;

namespace QuillonTools.TouchInput;

/// <summary>Distance and turn changes between two fingers, frame to frame.</summary>
public sealed class PinchDetector
{
    public const float pinchTurnRatio = MathF.PI / 2f;
    public const float minTurnAngle = 0.1f;
    public const float pinchRatio = 1f;
    public const float minPinchDistance = 0.1f;
    public const float panRatio = 1f;
    public const float minPanDistance = 0.1f;
    public const float minSwipeDistance = 0.1f;

    public float turnAngleDelta;
    public float turnAngle;
    public float pinchDistanceDelta;
    public float pinchDistance;

    /// <summary>Measures the first two touches; all values stay 0 unless exactly two are down and one moved.</summary>
    public void Calculate(InputState input)
    {
        turnAngleDelta = turnAngle = pinchDistanceDelta = pinchDistance = 0f;
        if (input.TouchCount != 2) return;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved) return;

        var pa = ScreenPoints.FromWindow(a.Position);
        var pb = ScreenPoints.FromWindow(b.Position);
        var qa = pa - ScreenPoints.DeltaFromWindow(a.DeltaPosition);
        var qb = pb - ScreenPoints.DeltaFromWindow(b.DeltaPosition);

        pinchDistance = Vector2.Distance(pa, pb);
        pinchDistanceDelta = pinchDistance - Vector2.Distance(qa, qb);
        if (MathF.Abs(pinchDistanceDelta) > minPinchDistance) pinchDistanceDelta *= pinchRatio;
        else pinchDistance = pinchDistanceDelta = 0f;

        turnAngle = Angle(pa, pb);
        var previous = Angle(qa, qb);
        turnAngleDelta = DeltaAngle(previous, turnAngle);
        if (MathF.Abs(turnAngleDelta) > minTurnAngle) turnAngleDelta *= pinchTurnRatio;
        else turnAngle = turnAngleDelta = 0f;
    }

    /// <summary>Counter-clockwise angle from +x of the vector a → b, 0..360 degrees.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>The signed smallest turn from <paramref name="from"/> to <paramref name="to"/>, -180..180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
