namespace Hoofhaven.Engine.Scene;

/*
 * Numbered layers 0..31, as cameras' culling masks and physics masks use them. The engine names only
 * its own few (the first five); the game registers the names of the rest at start. A name lookup of a
 * layer nobody registered answers -1 (an empty mask), so code that needs a layer at all times keeps
 * its number, not its name. Registering is idempotent; giving a number or a name a second meaning is
 * a mistake of the caller and throws.
 */
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int Count = 32;
    public const int Everything = ~0;

    private static readonly string?[] _names = new string?[Count];
    private static readonly object _gate = new();

    static Layers()
    {
        Register(Default, "Default");
        Register(TransparentFX, "TransparentFX");
        Register(IgnoreRaycast, "Ignore Raycast");
        Register(Water, "Water");
        Register(UI, "UI");
    }

    /// <summary>Names <paramref name="layer"/>; the same pair again is a no-op.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0..31");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (_gate)
        {
            var existing = _names[layer];
            if (existing == name) return;
            if (existing != null) throw new InvalidOperationException($"layer {layer} is already \"{existing}\"; it can not also be \"{name}\"");
            var other = Array.IndexOf(_names, name);
            if (other >= 0) throw new InvalidOperationException($"the layer name \"{name}\" is already layer {other}; it can not also be layer {layer}");
            _names[layer] = name;
        }
    }

    /// <summary>The layer's index, or -1 for a name nobody registered.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    public static string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        // Water (4) and UI (5) give 16 | 32 = 48.
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Compared with != 0 because the bit of layer 31 is the sign bit and makes the result
    /// negative.
    /// </summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
