using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/*
 * Opaque things are drawn nearest first so the depth test throws away the fragments hidden
 * behind them before they are shaded: the software rasteriser spends most of a frame shading.
 * Anything wider than LargeRadius (the meadow, a long fence line's chunk) covers much of the
 * screen whatever its centre's distance, so it goes after everything small, by its own distance.
 */
internal sealed class DrawOrder
{
    public const float LargeRadius = 24f;
    private const float LargeBias = 1e6f;

    private float[] _keys = new float[64];
    private int[] _items = new int[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds item <paramref name="id"/> bounded by a sphere, seen from <paramref name="eye"/>.</summary>
    public void Add(int id, Vector3 eye, Vector3 centre, float radius)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _items, Count * 2);
        }
        var d = Vector3.Distance(eye, centre);
        _keys[Count] = radius > LargeRadius ? LargeBias + d : MathF.Max(0f, d - radius);
        _items[Count] = id;
        Count++;
    }

    /// <summary>Sorts what was added, nearest first; read back with <see cref="this[int]"/>.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);

    public int this[int i] => _items[i];
}
