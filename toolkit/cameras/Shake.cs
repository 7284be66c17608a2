using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Cameras;

public enum SmoothTypes
{
    Constant = 0,
    EaseIn = 1,
    EaseOut = 2,
    EaseInOut = 3,
}

public enum NoiseTypes
{
    Perlin = 0,
    Sin = 1,
}

/*
 * A procedural wobble laid on the view in the camera's own axes. Progress runs 0..1 as
 * sin(elapsed / duration · π/2); the smoothing type scales the extents by it (rising, falling, or a
 * rise then fall). A looping shake eases in over one second and then holds until stopped; stopping
 * fades it out over one second. Offsets come from noise of speed · (now + seed) per axis, so each
 * played copy wobbles its own way. Time is real time: shakes run while the game is paused.
 */
public sealed class Shake
{
    public const float TRANSITIONDURATION = 1f;
    public const float SEEDRANGE = 1000f;

    public SmoothTypes Smooth = SmoothTypes.EaseOut;
    public NoiseTypes NoiseType = NoiseTypes.Perlin;
    /// <summary>Largest offset per axis, in units.</summary>
    public Vector3 MoveExtent;
    /// <summary>Largest turn per axis, in degrees.</summary>
    public Vector3 RotateExtent;
    public float Speed = 1f;
    public bool Loop;
    public float Duration = 1f;
    public Vector3 Seed;
    public float StartTime;

    /// <summary>A looping shake: runs until stopped.</summary>
    public static Shake Create(SmoothTypes smooth, NoiseTypes noise, Vector3 moveExtent, Vector3 rotateExtent, float speed) =>
        Create(smooth, noise, moveExtent, rotateExtent, speed, TRANSITIONDURATION, loop: true);

    /// <summary>A one-shot shake over <paramref name="duration"/> seconds.</summary>
    public static Shake Create(SmoothTypes smooth, NoiseTypes noise, Vector3 moveExtent, Vector3 rotateExtent, float speed, float duration) =>
        Create(smooth, noise, moveExtent, rotateExtent, speed, duration, loop: false);

    public static Shake Create(SmoothTypes smooth, NoiseTypes noise, Vector3 moveExtent, Vector3 rotateExtent, float speed, float duration, bool loop) => new()
    {
        Smooth = smooth,
        NoiseType = noise,
        MoveExtent = moveExtent,
        RotateExtent = rotateExtent,
        Speed = speed,
        Duration = duration,
        Loop = loop,
    };

    public Shake Copy() => (Shake)MemberwiseClone();

    /// <summary>Plays a copy of this shake; returns the copy, which is the one to stop.</summary>
    public Shake Play() => CameraManager.ShakePlay(this);

    /// <summary>Starts the clock and picks the seeds.</summary>
    internal void Initialize(float now, Hoofhaven.Engine.Timing.GameRandom random)
    {
        StartTime = now;
        Seed = new Vector3(random.Range(0f, SEEDRANGE), random.Range(0f, SEEDRANGE), random.Range(0f, SEEDRANGE));
        if (!float.IsFinite(Duration) || Duration < 0f) Duration = 0f;
        if (!float.IsFinite(Speed)) Speed = 0f;
        if (Loop)
        {
            Duration = TRANSITIONDURATION;
            if (Smooth == SmoothTypes.EaseInOut) Smooth = SmoothTypes.EaseIn;
            else if (Smooth == SmoothTypes.EaseOut) Smooth = SmoothTypes.Constant;
        }
    }

    /// <summary>Fades out over one second (at once when <paramref name="immediate"/>); only looping or long shakes.</summary>
    public void Stop(bool immediate) => Stop(immediate, Now);

    internal void Stop(bool immediate, float now)
    {
        if (!Loop && !(Duration > TRANSITIONDURATION)) return;
        Loop = false;
        Smooth = SmoothTypes.EaseOut;
        Duration = TRANSITIONDURATION;
        StartTime = immediate ? now - TRANSITIONDURATION : now;
    }

    public float Progress() => Progress(Now);

    public float Progress(float now)
    {
        if (!(Duration > 0f)) return 1f;
        var t = Math.Clamp((now - StartTime) / Duration, 0f, 1f);
        return t >= 1f ? 1f : MathF.Sin(t * MathF.PI * 0.5f);
    }

    public bool IsDone() => IsDone(Now);

    public bool IsDone(float now) => !Loop && Progress(now) >= 1f;

    /// <summary>The extents scaled for the smoothing type at <paramref name="progress"/>.</summary>
    public static Vector3 CurrentExtents(SmoothTypes smooth, Vector3 extents, float progress) => smooth switch
    {
        SmoothTypes.EaseIn => extents * progress,
        SmoothTypes.EaseOut => extents * (1f - progress),
        SmoothTypes.EaseInOut => progress < 0.5f ? extents * progress : extents * (1f - progress),
        _ => extents,
    };

    /// <summary>The offset now, in the camera's own axes: a move and a turn.</summary>
    public (Vector3 Position, Quaternion Rotation) Offset(float now)
    {
        var p = Progress(now);
        var t = Speed * (new Vector3(now) + Seed);
        var position = MoveExtent == Vector3.Zero ? Vector3.Zero : Noise(t, CurrentExtents(Smooth, MoveExtent, p));
        var rotation = RotateExtent == Vector3.Zero ? Quaternion.Identity : MathX.FromEuler(Noise(t, CurrentExtents(Smooth, RotateExtent, p)));
        return (position, rotation);
    }

    private Vector3 Noise(Vector3 t, Vector3 amplitude) => new(Noise(t.X, amplitude.X), Noise(t.Y, amplitude.Y), Noise(t.Z, amplitude.Z));

    private float Noise(float t, float amplitude) => NoiseType == NoiseTypes.Sin
        ? amplitude * MathF.Sin(t)
        : 2f * amplitude * (PerlinNoise.Sample(t, t) - 0.5f);

    private static float Now => World.Current.Time.UnscaledTime;
}

/// <summary>Smooth 2D gradient noise in about 0..1, 0.5 on whole-number points.</summary>
public static class PerlinNoise
{
    // A fixed permutation, so the same inputs always give the same wobble.
    private static readonly byte[] _perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var r = new Hoofhaven.Engine.Timing.GameRandom(1337);
        var order = new byte[256];
        for (var i = 0; i < 256; i++) order[i] = (byte)i;
        for (var i = 255; i > 0; i--)
        {
            var j = r.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (var i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)((long)fx & 255);
        var yi = (int)((long)fy & 255);
        var xf = x - fx;
        var yf = y - fy;
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = _perm[_perm[xi] + yi];
        var ab = _perm[_perm[xi] + yi + 1];
        var ba = _perm[_perm[xi + 1] + yi];
        var bb = _perm[_perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // Gradient noise spans about ±0.7 in 2D; scale into 0..1.
        return Math.Clamp(0.5f + 0.7f * Lerp(x1, x2, v), 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
