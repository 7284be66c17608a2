using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Timing;

namespace Hoofhaven.Engine.Effects;

/// <summary>A value picked evenly between Min and Max for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour picked between two for each particle.</summary>
public readonly record struct ColorRange(Rgba A, Rgba B)
{
    public ColorRange(Rgba color) : this(color, color) { }
    public Rgba Pick(GameRandom random) => A == B ? A : Rgba.Lerp(A, B, random.Value);
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space, as the host draws it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Rgba StartColor;
    public Rgba Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
