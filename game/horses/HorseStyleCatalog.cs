using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;

namespace Hoofhaven.Horses;

/// <summary>A level skin: saddle, sparkle and trail effects from a horse level on.</summary>
public sealed class HorseSkinData
{
    public string name = "";
    public bool showSaddle;
    /// <summary>Effect id attached at the model's sparkle origin, or none.</summary>
    public string? sparkle;
    /// <summary>Effect id attached at the model's trail origin, or none.</summary>
    public string? trail;
    /// <summary>First horse level at which the skin applies.</summary>
    public int level = 1;
    public string upgradeTrackIcon = "";
}

public sealed class HorseStyle
{
    public string name = "";
    public string icon = "";
    /// <summary>Offered only after a rewarded video.</summary>
    public bool lockedBehindRv;
    public TailStyle tailStyle;
    public ManeStyle maneStyle;
    public TailAccessory tailAccessory;
    public ManeAccessory maneAccessory;
}

public sealed class HorseHairColor
{
    public string name = "";
    public bool lockedBehindRv;
    /// <summary>Swatch colour in the menu.</summary>
    public Rgba uiColor = Rgba.White;
    public bool useSprite;
    public string sprite = "";
    /// <summary>Hair colour name the models know; none keeps the coat's own hair.</summary>
    public string? material;
}

public sealed class HorseHat
{
    public string name = "";
    public bool lockedBehindRv;
    public string icon = "";
    public Hat hat;
}

/// <summary>The customization choices, indexed by the ids a horse stores.</summary>
public sealed class HorseStyleCatalog
{
    public HorseStyle[] styles = Array.Empty<HorseStyle>();
    public HorseHairColor[] colors = Array.Empty<HorseHairColor>();
    public HorseHat[] hats = Array.Empty<HorseHat>();

    private static readonly HorseStyle _defaultStyle = new() { name = "Default" };
    private static readonly HorseHairColor _defaultColor = new() { name = "Default" };
    private static readonly HorseHat _noHat = new() { name = "None" };

    // A damaged save may hold an id past the end; the first entry (or a plain look) shows instead of a crash.
    public HorseStyle GetStyle(int id) => Pick(styles, id, "style", _defaultStyle);
    public HorseHairColor GetColor(int id) => Pick(colors, id, "colour", _defaultColor);
    public HorseHat GetHat(int id) => Pick(hats, id, "hat", _noHat);

    private static T Pick<T>(T[] list, int id, string what, T fallback)
    {
        if (id >= 0 && id < list.Length && list[id] != null) return list[id];
        Log.Warning($"HorseStyleCatalog : no {what} with id {id}, showing the first one.");
        return list.Length > 0 && list[0] != null ? list[0] : fallback;
    }
}
