/*
 * Packs colours into four bytes and converts them from hex text and floats, with blending and
 * tinting computed per channel, alpha included, and brought back to the 0..255 range.
 */
using System.Globalization;

namespace Hoofhaven.Engine.Rendering;

/// <summary>An 8-bit colour with alpha, as meshes and tints store it.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Rgba FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"Rgba : '{hex}' is not a #RRGGBB colour.");
        // Six digits carry no alpha, so the value moves up a byte and gets full opacity: 112233
        // becomes 112233FF, which the shifts below split as R, G, B, A.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Rgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public Rgba WithAlpha(float a) => this with { A = ToByte(a) };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeping t within 0..1 holds each blended channel between its two ends, so the byte casts
        // cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Multiplies channels as fractions of 255 and truncates: 128 * 128 / 255 gives 64, while White
    /// leaves the other colour unchanged.
    /// </summary>
    public static Rgba operator *(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
