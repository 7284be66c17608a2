using System.Numerics;

namespace Hoofhaven.Engine.Timing;

/*
 * The simulation's one source of chance. A small xorshift generator so a seed gives the same
 * sequence on every machine and .NET version (System.Random's algorithm is not promised).
 */
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix64 spreads small seeds over the whole state.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    public ulong NextULong()
    {
        var x = _state;
        x ^= x << 13; x ^= x >> 7; x ^= x << 17;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>An int in [minInclusive, maxExclusive); the lower bound when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public Vector2 InsideUnitCircle()
    {
        var a = Value * MathF.Tau;
        var r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Value * MathF.Tau;
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
