using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;


namespace Hoofhaven.Game.Horses;

/// <summary>A level skin: saddle, sparkle and trail effects from a horse level on.</summary>
public sealed class HorseSkinData
{
    public string Name = "";
    public bool ShowSaddle;
    /// <summary>Effect id attached at the model's sparkle origin, or none.</summary>
    public string? Sparkle;
    /// <summary>Effect id attached at the model's trail origin, or none.</summary>
    public string? Trail;
    /// <summary>First horse level at which the skin applies.</summary>
    public int Level = 1;
    public string UpgradeTrackIcon = "";
}

public sealed class HorseStyle
{
    public string Name = "";
    public string Icon = "";
    /// <summary>Offered only after a rewarded video.</summary>
    public bool LockedBehindRv;
    public TailStyle TailStyle;
    public ManeStyle ManeStyle;
    public TailAccessory TailAccessory;
    public ManeAccessory ManeAccessory;
}

public sealed class HorseHairColor
{
    public string Name = "";
    public bool LockedBehindRv;
    /// <summary>Swatch colour in the menu.</summary>
    public Rgba UiColor = Rgba.White;
    public bool UseSprite;
    public string Sprite = "";
    /// <summary>Hair colour name the models know; none keeps the coat's own hair.</summary>
    public string? Material;
}

public sealed class HorseHat
{
    public string Name = "";
    public bool LockedBehindRv;
    public string Icon = "";
    public Hat Hat;
}

/// <summary>The customization choices, indexed by the ids a horse stores.</summary>
public sealed class HorseStyleCatalog
{
    public HorseStyle[] Styles = Array.Empty<HorseStyle>();
    public HorseHairColor[] Colors = Array.Empty<HorseHairColor>();
    public HorseHat[] Hats = Array.Empty<HorseHat>();

    private static readonly HorseStyle _defaultStyle = new() { Name = "Default" };
    private static readonly HorseHairColor _defaultColor = new() { Name = "Default" };
    private static readonly HorseHat _noHat = new() { Name = "None" };

    // A damaged save may hold an id past the end; the first entry (or a plain look) shows instead of a crash.
    public HorseStyle GetStyle(int id) => Pick(Styles, id, "style", _defaultStyle);
    public HorseHairColor GetColor(int id) => Pick(Colors, id, "colour", _defaultColor);
    public HorseHat GetHat(int id) => Pick(Hats, id, "hat", _noHat);

    private static T Pick<T>(T[] list, int id, string what, T fallback)
    {
        if (id >= 0 && id < list.Length && list[id] != null) return list[id];
        Log.Warning($"HorseStyleCatalog : no {what} with id {id}, showing the first one.");
        return list.Length > 0 && list[0] != null ? list[0] : fallback;
    }
}
