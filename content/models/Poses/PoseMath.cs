using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Models.Poses;

/// <summary>Easing helpers shared by the posers; all pure arithmetic, nothing allocates.</summary>
internal static class PoseMath
{
    public const float Deg = MathF.PI / 180f;

    /// <summary>Moves toward a target at a rate that does not depend on the frame rate.</summary>
    public static float Ease(float current, float target, float rate, float dt) =>
        current + (target - current) * (1f - MathF.Exp(-rate * dt));

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0 at both ends of a one-shot, 1 in the middle, with flat starts so nothing jerks.</summary>
    public static float Bell(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var s = MathF.Sin(MathF.PI * t);
        return s * s;
    }

    public static float Wave(float phase) => MathF.Sin(MathF.Tau * phase);

    public static Quaternion Rot(float xDeg, float yDeg = 0f, float zDeg = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yDeg * Deg, xDeg * Deg, zDeg * Deg);

    public static float Wrap01(float x) => x - MathF.Floor(x);

    /// <summary>Advances a one-shot timer held in state; below zero means idle.</summary>
    public static float Advance(float timer, float duration, float dt)
    {
        if (timer < 0f) return timer;
        timer += dt;
        return timer >= duration ? -1f : timer;
    }
}
