using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Content.Models;

/// <summary>
/// The style names as the horse style enums spell their values, indexed by enum value, so
/// <c>ManeStyles[(int)style]</c> and <c>style.ToString()</c> name the same model.
/// </summary>
public static class HorseStyles
{
    public static readonly string[] TailStyles = { "defaultTail", "longTail", "braid", "punk", "shortTail" };
    public static readonly string[] ManeStyles = { "defaultMane", "longMane", "miniBuns", "mohawk", "braid", "punk", "shortTail" };
    public static readonly string[] TailAccessories = { "none", "bows", "flowers" };
    public static readonly string[] ManeAccessories = { "none", "bows", "flowers" };
    public static readonly string[] Hats =
    {
        "none", "sunglasses", "crown", "devilHorns", "cowboyHat", "topHat", "vikingHat", "witchHat", "pirateHat", "sharkHat", "jokerHat", "jockeyCapPink",
    };

    public const string None = "none";

    /// <summary>Hair colours offered for manes and tails; "" keeps the coat's own hair.</summary>
    public static readonly IReadOnlyDictionary<string, Rgba> HairColors = new Dictionary<string, Rgba>(StringComparer.Ordinal)
    {
        ["black"] = new(58, 52, 60),
        ["brown"] = new(120, 76, 48),
        ["blonde"] = new(246, 214, 140),
        ["white"] = new(244, 242, 238),
        ["red"] = new(214, 84, 60),
        ["pink"] = new(246, 150, 200),
        ["purple"] = new(160, 110, 220),
        ["blue"] = new(100, 160, 240),
        ["green"] = new(110, 200, 120),
        ["rainbow"] = new(250, 120, 120),
    };

    public static string Name(string[] names, int index)
    {
        if (index >= 0 && index < names.Length) return names[index];
        Log.Warning($"HorseStyles : no style with index {index}, showing {names[0]}.");
        return names[0];
    }
}

public enum CoatPattern { Solid, Points, Dapple, Pinto, Gradient, Stars }

/// <summary>A coat as colours: body, hair (mane and tail), muzzle, lower legs and hooves, and a pattern.</summary>
public sealed record HorseCoat(string Name, Rgba Body, Rgba Hair, Rgba Muzzle, Rgba Legs, Rgba Hooves, CoatPattern Pattern, Rgba Accent, bool RainbowHair = false);

public static class HorseCoats
{
    public static readonly HorseCoat Bay = new("bay", new(168, 98, 56), new(64, 46, 42), new(120, 72, 46), new(70, 52, 46), Palette.Hoof, CoatPattern.Points, new(70, 52, 46));
    public static readonly HorseCoat Chestnut = new("chestnut", new(196, 108, 60), new(168, 84, 46), new(176, 100, 62), new(196, 108, 60), Palette.Hoof, CoatPattern.Solid, new(240, 230, 220));
    public static readonly HorseCoat Black = new("black", new(66, 62, 72), new(42, 40, 50), new(96, 92, 102), new(66, 62, 72), new(60, 56, 62), CoatPattern.Solid, new(90, 86, 96));
    public static readonly HorseCoat White = new("white", new(242, 238, 232), new(222, 224, 232), new(232, 210, 204), new(242, 238, 232), new(150, 140, 138), CoatPattern.Solid, new(242, 238, 232));
    public static readonly HorseCoat Palomino = new("palomino", new(234, 188, 100), new(250, 240, 214), new(220, 170, 110), new(234, 188, 100), Palette.Hoof, CoatPattern.Solid, new(250, 240, 214));
    public static readonly HorseCoat DappleGrey = new("dappleGrey", new(146, 152, 162), new(86, 88, 98), new(110, 112, 122), new(104, 108, 118), new(78, 76, 82), CoatPattern.Dapple, new(208, 212, 218));
    public static readonly HorseCoat Pinto = new("pinto", new(160, 90, 54), new(70, 52, 46), new(236, 226, 216), new(244, 240, 232), Palette.Hoof, CoatPattern.Pinto, new(246, 242, 236));
    // Fantasy coats of the rare breeds.
    public static readonly HorseCoat Lavender = new("lavender", new(178, 140, 228), new(236, 140, 220), new(210, 180, 240), new(160, 120, 214), new(120, 90, 160), CoatPattern.Stars, new(250, 236, 255));
    public static readonly HorseCoat Golden = new("golden", new(246, 202, 74), new(255, 244, 196), new(250, 222, 140), new(236, 180, 56), new(200, 140, 40), CoatPattern.Gradient, new(255, 236, 150));
    public static readonly HorseCoat Mystic = new("mystic", new(112, 220, 232), new(246, 150, 210), new(200, 240, 246), new(240, 150, 206), new(150, 110, 190), CoatPattern.Gradient, new(242, 140, 204));
    public static readonly HorseCoat Rainbow = new("rainbow", new(250, 204, 230), new(250, 120, 120), new(246, 226, 236), new(200, 220, 250), new(200, 170, 230), CoatPattern.Gradient, new(190, 226, 250), RainbowHair: true);
    public static readonly HorseCoat Galaxy = new("galaxy", new(66, 54, 130), new(110, 220, 240), new(96, 80, 170), new(44, 38, 96), new(40, 34, 80), CoatPattern.Stars, new(250, 236, 150));
    public static readonly HorseCoat Flame = new("flame", new(230, 80, 52), new(252, 206, 70), new(246, 150, 70), new(180, 54, 44), new(120, 40, 36), CoatPattern.Gradient, new(252, 200, 70));

    public static readonly HorseCoat[] All = { Bay, Chestnut, Black, White, Palomino, DappleGrey, Pinto, Lavender, Golden, Mystic, Rainbow, Galaxy, Flame };

    public static HorseCoat? Find(string name) => Array.Find(All, c => c.Name == name);
}

/// <summary>
/// Everything that decides how one horse looks. Style values are the enum value names
/// (see <see cref="HorseStyles"/>); <see cref="Hair"/> names a hair colour or is empty for the coat's own.
/// </summary>
public sealed record HorseLook(
    string Coat = "bay",
    string Mane = "defaultMane",
    string Tail = "defaultTail",
    string ManeAccessory = "none",
    string TailAccessory = "none",
    string Hat = "none",
    string Hair = "",
    bool Saddle = false,
    bool Wings = false,
    bool Horns = false,
    bool Foal = false,
    string MixCoat = "",
    string Mask = "",
    bool MixMane = false,
    string RightWingCoat = "",
    string LeftWingCoat = "",
    bool TwinHorns = false)
{
    /// <summary>Stable text of the look; also the tail of its model id.</summary>
    public string Key => string.Join('.', Coat, Mane, Tail, ManeAccessory, TailAccessory, Hat, Hair.Length == 0 ? "-" : Hair,
        (Saddle ? "s" : "") + (Wings ? "w" : "") + (Horns ? "h" : "") + (Foal ? "f" : "") + "_") + MixKey;

    // Empty for every look but a bred foal's, so the ids of other looks stay as they were.
    private string MixKey => MixCoat.Length == 0 && RightWingCoat.Length == 0 && LeftWingCoat.Length == 0 && !TwinHorns ? ""
        : "." + string.Join('~', MixCoat, Mask, MixMane ? "m" : "t", RightWingCoat, LeftWingCoat, TwinHorns ? "2" : "1");

    /// <summary>A look from the style enums' numeric values (each is the index into its name list).</summary>
    public static HorseLook FromIndices(string coat, int tailStyle, int maneStyle, int tailAccessory, int maneAccessory, int hat, string hair = "") =>
        new(coat, HorseStyles.Name(HorseStyles.ManeStyles, maneStyle), HorseStyles.Name(HorseStyles.TailStyles, tailStyle),
            HorseStyles.Name(HorseStyles.ManeAccessories, maneAccessory), HorseStyles.Name(HorseStyles.TailAccessories, tailAccessory),
            HorseStyles.Name(HorseStyles.Hats, hat), hair);
}
