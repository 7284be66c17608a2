using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering.Ui;

/*
 * The interface font: a rounded one if the system has it (Comfortaa), DejaVu next, raylib's own
 * last; a regular and a bold face. Glyphs are baked once at a large size with mipmaps, so text from
 * small captions to the title stays smooth. Widths come from the baked glyphs, so what the layout
 * measures is exactly what DrawTextEx advances by.
 */
public sealed unsafe class UiFont : IGlyphMetrics, ITextMeasurer, IDisposable
{
    private static readonly (string Regular, string Bold)[] _families =
    {
        ("/usr/share/fonts/truetype/comfortaa/Comfortaa-Regular.ttf", "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf"),
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("C:/Windows/Fonts/arial.ttf", "C:/Windows/Fonts/arialbd.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
    };

    public const int BakeSize = 64;
    private const int TableSize = 0x2200;

    private readonly Face _regular, _bold;

    public string Name { get; }
    public float LineHeight => 1.22f;

    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        public readonly float[] Advances = new float[TableSize];
    }

    public UiFont()
    {
        Name = "raylib default";
        foreach (var (regular, bold) in _families)
        {
            var b = Load(bold);
            if (b == null) continue;
            _bold = b;
            _regular = Load(regular) ?? b;
            Name = Path.GetFileNameWithoutExtension(bold);
            return;
        }
        Log.Warning("UiFont : no rounded or DejaVu font found; using raylib's built-in font (install fonts-comfortaa).");
        _regular = _bold = Wrap(Raylib.GetFontDefault(), owned: false);
    }

    private static Face? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var codepoints = Codepoints();
        var f = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return null;
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return Wrap(f, owned: true);
    }

    // Latin-1 plus the punctuation game texts use; anything else draws as '?'.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2605, 0x2192 });
        return list.ToArray();
    }

    private static Face Wrap(Font font, bool owned)
    {
        var face = new Face { Font = font, Owned = owned };
        var scale = 1f / Math.Max(1, font.BaseSize);
        var fallback = 0.5f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX) * scale;
            if (g.Value >= 0 && g.Value < TableSize) face.Advances[g.Value] = adv;
            if (g.Value == '?') fallback = adv;
        }
        for (var c = 0; c < TableSize; c++) if (face.Advances[c] == 0f && c >= 32) face.Advances[c] = fallback;
        return face;
    }

    public Font Get(bool bold) => bold ? _bold.Font : _regular.Font;

    public float Advance(char c, bool bold)
    {
        var t = bold ? _bold.Advances : _regular.Advances;
        return c < TableSize ? t[c] : t['?'];
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var (w, h) = TextLayout.MeasureUnwrapped(text, fontSize, bold, this);
        return new Vector2(w, h);
    }

    /// <summary>Draws one line of text with its top-left at <paramref name="at"/> (pixels).</summary>
    public void Draw(string text, Vector2 at, float sizePx, bool bold, Color color) =>
        Raylib.DrawTextEx(Get(bold), text, at, sizePx, 0, color);

    /// <summary>Overlay text with a soft drop shadow, its top centre at <paramref name="at"/> when centred.</summary>
    public void DrawShadowed(string text, Vector2 at, float size, Color color, Color shadow, bool centred = false)
    {
        if (centred) at.X -= Measure(text, size, true).X / 2;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        Draw(text, at + new Vector2(1.5f, 2f), size, true, shadow);
        Draw(text, at, size, true, color);
    }

    public void Dispose()
    {
        if (_bold.Owned) Raylib.UnloadFont(_bold.Font);
        if (_regular != _bold && _regular.Owned) Raylib.UnloadFont(_regular.Font);
    }
}
