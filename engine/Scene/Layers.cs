/*
 * Turns layer names into indices and 32-bit masks, where bit n stands for layer n, and tests a
 * layer against such a mask. The static constructor fills the name table that both lookups read,
 * so a new constant needs an entry there before its name can be found.
 */
namespace Hoofhaven.Engine.Scene;

/// <summary>Named layers 0..31, as cameras' culling masks and physics masks use them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Environment = 8;
    public const int Horse = 9;
    public const int HorseMesh = 10;
    public const int FoalArea = 11;
    public const int RVSpawnZone = 12;
    public const int Character = 13;
    public const int Ground = 14;

    private static readonly string[] _names = new string[32];

    static Layers()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[Environment] = "Environment";
        _names[Horse] = "Horse";
        _names[HorseMesh] = "HorseMesh";
        _names[FoalArea] = "FoalArea";
        _names[RVSpawnZone] = "RVSpawnZone";
        _names[Character] = "Character";
        _names[Ground] = "Ground";
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>
    /// A slot without a name, such as 3, gives the same empty string as an index outside 0..31.
    /// </summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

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

    public const int Everything = ~0;
    /// <summary>
    /// Compared with != 0 because the bit of layer 31 is the sign bit and makes the result
    /// negative.
    /// </summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
