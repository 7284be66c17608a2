using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Content.UI;

/// <summary>
/// Every sprite name the interface uses. The host draws each of these in code; an image with an
/// empty sprite is a plain rectangle of its colour.
/// </summary>
public static class UiSprites
{
    /// <summary>A rounded rectangle (corner radius from the image).</summary>
    public const string PanelRounded = "panel.rounded";
    /// <summary>A soft blurred rounded rectangle drawn under panels.</summary>
    public const string PanelShadow = "panel.shadow";
    /// <summary>A chunky rounded button face; the same shape in a darker colour is its bottom edge.</summary>
    public const string Button = "button";
    public const string IconCash = "icon.cash";
    public const string IconSettings = "icon.settings";
    public const string IconBook = "icon.book";
    /// <summary>A play triangle on a screen: the badge of what a rewarded video unlocks.</summary>
    public const string IconVideo = "icon.video";
    public const string IconMap = "icon.map";
    public const string IconStar = "icon.star";
    /// <summary>A pointing hand (title screen, tutorials).</summary>
    public const string Hand = "hand";
    /// <summary>The game's emblem: a horseshoe.</summary>
    public const string Logo = "logo";
    public const string BarBack = "bar.back";
    public const string BarFill = "bar.fill";
    public const string ToggleTrack = "toggle.track";
    public const string ToggleKnob = "toggle.knob";
    public const string SliderHandle = "slider.handle";
    public const string IconClose = "icon.close";
    public const string IconStack = "icon.upgrade.stack";
    public const string IconSpeed = "icon.upgrade.speed";
    public const string IconHerd = "icon.upgrade.herd";
    /// <summary>A horse box (what unlocks the herd upgrades).</summary>
    public const string IconBox = "icon.box";
    public const string IconLock = "icon.lock";
    /// <summary>The marker over the current badge of the horse level track.</summary>
    public const string LevelMarker = "marker.level";
    /// <summary>The level skins' badges on the horse level track (economy.json names them).</summary>
    public static readonly string[] SkinIcons = ["skin.plain", "skin.saddled", "skin.sparkling", "skin.blazing"];
    /// <summary>The money sprite inside texts: &lt;sprite="Cash" index=0&gt;.</summary>
    public const string InlineCash = "Cash";

    public static readonly IReadOnlyList<string> All =
    [
        PanelRounded, PanelShadow, Button, IconCash, IconSettings, IconBook, IconMap, IconStar, Hand, Logo,
        BarBack, BarFill, ToggleTrack, ToggleKnob, SliderHandle, InlineCash,
        IconClose, IconVideo, IconStack, IconSpeed, IconHerd, IconBox, IconLock, LevelMarker, .. SkinIcons,
    ];
}

/// <summary>The interface colours. Buttons carry meaning: green buys, orange plays a video, blue informs, grey is unavailable.</summary>
public static class UiPalette
{
    public static readonly Rgba Buy = new(92, 201, 74);
    public static readonly Rgba Video = new(247, 165, 49);
    public static readonly Rgba Info = new(63, 164, 240);
    public static readonly Rgba Unavailable = new(167, 173, 181);
    public static readonly Rgba Panel = new(255, 248, 234);
    public static readonly Rgba PanelShadow = new(30, 22, 40, 90);
    public static readonly Rgba Pill = new(44, 36, 64, 180);
    /// <summary>The money counter's pill: opaque, so the figure reads over any ground.</summary>
    public static readonly Rgba MoneyPill = new(52, 42, 74);
    public static readonly Rgba Dim = new(24, 18, 36, 150);
    public static readonly Rgba TextDark = new(58, 48, 80);
    public static readonly Rgba TextLight = new(255, 252, 246);
    public static readonly Rgba Outline = new(44, 34, 60);
    public static readonly Rgba Sky = new(132, 204, 240);
    public static readonly Rgba Meadow = new(126, 196, 98);
    public static readonly Rgba Honey = new(233, 176, 84);
    public static readonly Rgba Night = new(12, 10, 16);
    /// <summary>A row or badge set into a panel: a shade darker than the panel.</summary>
    public static readonly Rgba Row = new(244, 233, 212);
    public static readonly Rgba TickEmpty = new(221, 208, 186);

    /// <summary>The bottom edge of a chunky button: its face colour, darker.</summary>
    public static Rgba Darker(Rgba c, float k = 0.7f) =>
        new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
