using System.Numerics;
using Hoofhaven.Engine.Timing;

namespace Hoofhaven.Engine.Cameras;

/// <summary>How a shake's strength falls over its duration.</summary>
public enum ShakeDecay
{
    /// <summary>Full strength until the end, then gone.</summary>
    None = 0,
    Linear = 1,
    /// <summary>Strong at first, fading softly: (1 − p)².</summary>
    EaseOut = 2,
}

/*
 * A camera shake added on top of a brain's blended pose. The wobble per axis is two sines of unrelated
 * frequencies with phases from the seed, so it looks irregular yet replays exactly from the same seed.
 * Amplitude is the largest offset in metres along the camera's own axes, RotationAmplitude the largest
 * turn in degrees. A shake with no duration runs until stopped.
 */
public sealed class CameraShake
{
    private const float StopFadeSeconds = 0.5f;

    // Two sines per axis for position and rotation: phases and frequency factors.
    private readonly float[] _phase = new float[12];
    private readonly float[] _freq = new float[12];
    private float _fadeStart = -1f, _fadeLength;

    public float Amplitude { get; }
    public float RotationAmplitude { get; }
    public float Frequency { get; }
    /// <summary>Seconds; zero or less runs until <see cref="Stop"/>.</summary>
    public float Duration { get; }
    public ShakeDecay Decay { get; init; } = ShakeDecay.EaseOut;
    public int Seed { get; }
    public float Elapsed { get; private set; }
    public bool IsDone { get; private set; }

    public CameraShake(float amplitude, float frequency, float duration, int seed, float rotationAmplitude = 0f)
    {
        Amplitude = Sane(amplitude);
        RotationAmplitude = Sane(rotationAmplitude);
        Frequency = Sane(frequency);
        Duration = float.IsFinite(duration) ? duration : 0f;
        Seed = seed;
        var r = new GameRandom(seed);
        for (var i = 0; i < _phase.Length; i++)
        {
            _phase[i] = r.Value * MathF.Tau;
            // The second sine of each axis runs faster so the sum never settles into a plain wave.
            _freq[i] = i % 2 == 0 ? r.Range(0.8f, 1.1f) : r.Range(1.6f, 2.4f);
        }
    }

    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    /// <summary>Current strength 0..1.</summary>
    public float Envelope
    {
        get
        {
            if (IsDone) return 0f;
            var e = 1f;
            if (Duration > 0f)
            {
                var p = Math.Clamp(Elapsed / Duration, 0f, 1f);
                e = Decay switch { ShakeDecay.Linear => 1f - p, ShakeDecay.EaseOut => (1f - p) * (1f - p), _ => 1f };
            }
            if (_fadeStart >= 0f)
                e *= _fadeLength <= 0f ? 0f : Math.Clamp(1f - (Elapsed - _fadeStart) / _fadeLength, 0f, 1f);
            return e;
        }
    }

    /// <summary>Fades the shake out; <paramref name="immediate"/> ends it now.</summary>
    public void Stop(bool immediate = false)
    {
        if (IsDone) return;
        if (immediate) { IsDone = true; return; }
        if (_fadeStart >= 0f) return;
        _fadeStart = Elapsed;
        _fadeLength = StopFadeSeconds;
    }

    internal void Advance(float dt)
    {
        if (IsDone) return;
        Elapsed += MathF.Max(0f, dt);
        if ((Duration > 0f && Elapsed >= Duration) || (_fadeStart >= 0f && Elapsed - _fadeStart >= _fadeLength))
            IsDone = true;
    }

    /// <summary>The offset now: position along the camera's axes and a turn in Euler degrees.</summary>
    public (Vector3 Position, Vector3 EulerDegrees) Sample()
    {
        var e = Envelope;
        if (e <= 0f) return (Vector3.Zero, Vector3.Zero);
        var w = MathF.Tau * Frequency * Elapsed;
        return (Wave(0, w) * (Amplitude * e), Wave(6, w) * (RotationAmplitude * e));
    }

    private Vector3 Wave(int at, float w)
    {
        float Axis(int i) => 0.6f * MathF.Sin(w * _freq[i] + _phase[i]) + 0.4f * MathF.Sin(w * _freq[i + 1] + _phase[i + 1]);
        return new Vector3(Axis(at), Axis(at + 2), Axis(at + 4));
    }
}
