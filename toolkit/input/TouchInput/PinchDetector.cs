using System.Numerics;
using Hoofhaven.Engine.Input;

namespace Hoofhaven.Toolkit.Input.TouchInput;

/// <summary>Distance and turn changes between two fingers, frame to frame.</summary>
public sealed class PinchDetector
{
    public const float PinchTurnRatio = MathF.PI / 2f;
    public const float MinTurnAngle = 0.1f;
    public const float PinchRatio = 1f;
    public const float MinPinchDistance = 0.1f;
    public const float PanRatio = 1f;
    public const float MinPanDistance = 0.1f;
    public const float MinSwipeDistance = 0.1f;

    public float TurnAngleDelta;
    public float TurnAngle;
    public float PinchDistanceDelta;
    public float PinchDistance;

    /// <summary>Measures the first two touches; all values stay 0 unless exactly two are down and one moved.</summary>
    public void Calculate(InputState input)
    {
        TurnAngleDelta = TurnAngle = PinchDistanceDelta = PinchDistance = 0f;
        if (input.TouchCount != 2) return;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved) return;

        var pa = ScreenPoints.FromWindow(a.Position);
        var pb = ScreenPoints.FromWindow(b.Position);
        var qa = pa - ScreenPoints.DeltaFromWindow(a.DeltaPosition);
        var qb = pb - ScreenPoints.DeltaFromWindow(b.DeltaPosition);

        PinchDistance = Vector2.Distance(pa, pb);
        PinchDistanceDelta = PinchDistance - Vector2.Distance(qa, qb);
        if (MathF.Abs(PinchDistanceDelta) > MinPinchDistance) PinchDistanceDelta *= PinchRatio;
        else PinchDistance = PinchDistanceDelta = 0f;

        TurnAngle = Angle(pa, pb);
        var previous = Angle(qa, qb);
        TurnAngleDelta = DeltaAngle(previous, TurnAngle);
        if (MathF.Abs(TurnAngleDelta) > MinTurnAngle) TurnAngleDelta *= PinchTurnRatio;
        else TurnAngle = TurnAngleDelta = 0f;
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
