using System.Numerics;
using Hoofhaven.Engine.Rendering;

namespace Hoofhaven.Content.Models;

/*
 * The masks a bred foal's coat is split by: where a mask covers the model, the first coat gives
 * way to the second. Coats are vertex colours, so a covered vertex is shifted by the difference of
 * the two body colours (shading and the first coat's markings keep their shape), and a covered leg
 * or muzzle takes the second coat's own leg and muzzle colours.
 */
public static class FoalMasks
{
    public const string Halves = "mask.halves", Saddle = "mask.saddle", Patches = "mask.patches", Socks = "mask.socks";
    public static readonly string[] All = { Halves, Saddle, Patches, Socks };

    public static void Blend(ModelDefinition model, string mask, HorseCoat first, HorseCoat second)
    {
        if (Array.IndexOf(All, mask) < 0) mask = Halves;
        foreach (var part in model.Parts)
        {
            var name = part.Name;
            if (!IsCoat(name)) continue;
            MeshBuilder.Paint(part.Mesh, (p, _, c) => Covers(mask, name, p) ? Shift(c, first, second) : c);
        }
    }

    private static bool IsCoat(string part) => part is HorseParts.Body or HorseParts.Neck or HorseParts.Head or HorseParts.EarLeft or HorseParts.EarRight
        or HorseParts.LegFrontLeft or HorseParts.LegFrontRight or HorseParts.LegBackLeft or HorseParts.LegBackRight
        or HorseParts.ShinFrontLeft or HorseParts.ShinFrontRight or HorseParts.ShinBackLeft or HorseParts.ShinBackRight;

    private static bool IsLeg(string part) => part.StartsWith("leg", StringComparison.Ordinal) || part.StartsWith("shin", StringComparison.Ordinal);
    private static bool IsFront(string part) => part is HorseParts.Neck or HorseParts.Head or HorseParts.EarLeft or HorseParts.EarRight
        or HorseParts.LegFrontLeft or HorseParts.LegFrontRight or HorseParts.ShinFrontLeft or HorseParts.ShinFrontRight;

    /// <summary>Whether the mask gives the second coat at this point of this part (part-local position).</summary>
    public static bool Covers(string mask, string part, Vector3 p) => mask switch
    {
        Halves => part == HorseParts.Body ? p.Z > 0f : IsFront(part),
        Saddle => part == HorseParts.Body ? p.Y > 0.05f : part == HorseParts.Neck,
        Socks => IsLeg(part) || part is HorseParts.Head or HorseParts.EarLeft or HorseParts.EarRight,
        Patches => part is HorseParts.Head or HorseParts.EarLeft or HorseParts.EarRight
            || (part == HorseParts.Body && Blotch(p)) || (part == HorseParts.Neck && p.Y > 0.15f),
        _ => false,
    };

    // Large soft blotches: a few overlapping circles on the body's sides and back.
    private static bool Blotch(Vector3 p)
    {
        var a = new Vector2(p.Z - 0.22f, p.Y - 0.05f).Length() < 0.2f;
        var b = new Vector2(p.Z + 0.25f, p.Y + 0.02f).Length() < 0.17f;
        var c = MathF.Abs(p.X) < 0.12f && p.Y > 0.1f && p.Z < 0.05f && p.Z > -0.3f;
        return a || b || c;
    }

    private static Rgba Shift(Rgba c, HorseCoat first, HorseCoat second)
    {
        if (c == first.Legs) return second.Legs;
        if (c == first.Muzzle) return second.Muzzle;
        if (c == first.Hooves) return c;
        static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
        return new Rgba(Clamp(c.R + second.Body.R - first.Body.R), Clamp(c.G + second.Body.G - first.Body.G), Clamp(c.B + second.Body.B - first.Body.B), c.A);
    }
}
