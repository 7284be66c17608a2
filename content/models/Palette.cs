/*
 * Holds the fixed colours that the model builders share, so that a material looks the same
 * wherever it is used. Each is an Rgba built once from red, green and blue on a 0 to 255 scale,
 * and being static readonly it can't be reassigned later. PersonModels, for instance, takes Ink
 * for eyes, Red for a hat given no colour and Highlight for a beanie's bobble.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Content.Models;

/// <summary>The ranch's colours: saturated but soft, never pure black or pure white.</summary>
public static class Palette
{
    public static readonly Rgba Grass = new(118, 190, 92);
    /// <summary>
    /// Dark partners are written out, not computed: this one sits 30, 30 and 18 below Grass, so a
    /// change to Grass must be repeated here by hand.
    /// </summary>
    public static readonly Rgba GrassDark = new(88, 160, 74);
    public static readonly Rgba Leaf = new(92, 172, 80);
    public static readonly Rgba LeafDark = new(64, 138, 70);
    public static readonly Rgba Path = new(226, 196, 148);
    public static readonly Rgba PathDark = new(204, 172, 124);
    public static readonly Rgba Wood = new(204, 146, 82);
    public static readonly Rgba WoodDark = new(150, 100, 60);
    public static readonly Rgba Bark = new(132, 92, 64);
    public static readonly Rgba Fence = new(246, 244, 238);
    public static readonly Rgba RoofRed = new(214, 72, 66);
    public static readonly Rgba BarnRed = new(196, 64, 58);
    public static readonly Rgba Water = new(90, 170, 230);
    public static readonly Rgba Stone = new(168, 166, 170);
    public static readonly Rgba StoneDark = new(128, 126, 134);
    public static readonly Rgba Soil = new(150, 102, 70);
    public static readonly Rgba SoilDark = new(118, 80, 56);
    public static readonly Rgba Hay = new(238, 204, 102);
    public static readonly Rgba HayDark = new(212, 172, 72);
    public static readonly Rgba Money = new(112, 196, 110);
    public static readonly Rgba MoneyDark = new(70, 150, 84);
    public static readonly Rgba Paper = new(248, 244, 230);
    public static readonly Rgba Gold = new(246, 196, 64);
    public static readonly Rgba Metal = new(178, 186, 198);
    /// <summary>
    /// The darkest entry, with channels still clear of 0.
    /// </summary>
    public static readonly Rgba Ink = new(44, 38, 48);
    /// <summary>
    /// The lightest entry, just short of 255 in each channel.
    /// </summary>
    public static readonly Rgba Highlight = new(252, 252, 250);
    public static readonly Rgba Pink = new(244, 140, 184);
    public static readonly Rgba Red = new(224, 70, 70);
    public static readonly Rgba Orange = new(246, 146, 52);
    public static readonly Rgba Yellow = new(250, 214, 70);
    public static readonly Rgba Purple = new(150, 96, 200);
    public static readonly Rgba Blue = new(80, 130, 220);
    public static readonly Rgba Cyan = new(96, 214, 226);
    public static readonly Rgba Leather = new(140, 84, 52);
    public static readonly Rgba Hoof = new(86, 72, 70);
}
