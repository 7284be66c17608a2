using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host.Rendering.Ui;

/// <summary>Glyph widths of a font, in ems (multiples of the font size).</summary>
public interface IGlyphMetrics
{
    float Advance(char c, bool bold);
    /// <summary>Distance between baselines, in ems.</summary>
    float LineHeight { get; }
}

/// <summary>One stretch of a laid-out text: plain text or one inline sprite, placed in pixels from the rectangle's top-left.</summary>
public struct TextPiece
{
    public string Text;
    public string? Sprite;
    public int SpriteIndex;
    public float X, Y, Width;
    public int Line;
}

/*
 * Lays a text out in its rectangle: words (and inline sprites, which are one font size square)
 * flow onto lines, wrapping at spaces when Wrap is on and breaking at every '\n'. Neighbouring
 * words of one run on one line merge into one piece, so a plain label is one draw. Each line is then
 * placed by the horizontal alignment and the block by the vertical one. A word longer than the
 * width stays whole on its own line. Auto-size shrinks the font step by step until the block fits
 * or the smallest size is reached. Pure arithmetic over the glyph metrics: no drawing here.
 */
public sealed class TextLayout
{
    public const float SpriteEm = 1.0f;
    public const float SpriteGapEm = 0.08f;

    private readonly List<TextPiece> _pieces = new();
    private readonly List<float> _lineWidths = new();
    // Per piece while building: the run and character range it covers (text pieces only).
    private readonly List<(int Run, int Start, int End)> _spans = new();

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public int LineCount => _lineWidths.Count;
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The font size in pixels the text was laid out at (smaller than asked when auto-sized).</summary>
    public float FontPixels { get; private set; }
    public float LineHeightPixels { get; private set; }

    public static float SpriteAdvance(float fontPx) => fontPx * (SpriteEm + SpriteGapEm * 2);

    /// <summary>Lays out and aligns <paramref name="runs"/> in a rectangle of <paramref name="rectWidth"/>×<paramref name="rectHeight"/> pixels.</summary>
    public void Build(IReadOnlyList<RichText.Run> runs, IGlyphMetrics metrics, float fontPx, bool bold, bool wrap,
        bool autoSize, float minFontPx, TextAnchor alignment, float rectWidth, float rectHeight)
    {
        if (!(fontPx > 0f)) fontPx = 1f;
        Flow(runs, metrics, fontPx, bold, wrap, rectWidth);
        if (autoSize)
        {
            var min = Math.Clamp(minFontPx, 1f, fontPx);
            // Each step shrinks by a few percent: at most a few dozen tries from any size.
            for (var i = 0; i < 48 && fontPx > min && !Fits(rectWidth, rectHeight); i++)
            {
                fontPx = MathF.Max(min, fontPx * 0.93f);
                Flow(runs, metrics, fontPx, bold, wrap, rectWidth);
            }
        }
        Align(alignment, rectWidth, rectHeight);
    }

    private bool Fits(float w, float h) => Width <= w + 0.5f && Height <= h + 0.5f;

    private void Flow(IReadOnlyList<RichText.Run> runs, IGlyphMetrics m, float fontPx, bool bold, bool wrap, float maxWidth)
    {
        _pieces.Clear();
        _spans.Clear();
        _lineWidths.Clear();
        FontPixels = fontPx;
        LineHeightPixels = m.LineHeight * fontPx;
        var space = m.Advance(' ', bold) * fontPx;
        var line = 0;
        var x = 0f;
        var pendingSpace = false;
        var lineHasContent = false;
        var limit = wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity;

        void NewLine()
        {
            _lineWidths.Add(x);
            line++;
            x = 0f;
            pendingSpace = false;
            lineHasContent = false;
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Sprite != null)
            {
                var w = SpriteAdvance(fontPx);
                var lead = pendingSpace && lineHasContent ? space : 0f;
                if (lineHasContent && x + lead + w > limit) NewLine();
                else x += lead;
                _pieces.Add(new TextPiece { Text = "", Sprite = run.Sprite, SpriteIndex = run.SpriteIndex, X = x, Width = w, Line = line });
                _spans.Add((-1, 0, 0));
                x += w;
                pendingSpace = false;
                lineHasContent = true;
                continue;
            }
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n') { NewLine(); i++; continue; }
                if (c == ' ' || c == '\t') { pendingSpace = true; i++; continue; }
                var start = i;
                var w = 0f;
                while (i < text.Length && text[i] is not (' ' or '\t' or '\n')) w += m.Advance(text[i++], bold) * fontPx;
                var lead = pendingSpace && lineHasContent ? space : 0f;
                if (lineHasContent && x + lead + w > limit) { NewLine(); lead = 0f; }
                // Words of the same run on the same line share one piece, spaces included.
                var last = _pieces.Count - 1;
                if (last >= 0 && _spans[last].Run == r && _pieces[last].Line == line)
                {
                    var p = _pieces[last];
                    p.Width += lead + w;
                    _pieces[last] = p;
                    _spans[last] = (r, _spans[last].Start, i);
                }
                else
                {
                    _pieces.Add(new TextPiece { X = x + lead, Width = w, Line = line });
                    _spans.Add((r, start, i));
                }
                x += lead + w;
                pendingSpace = false;
                lineHasContent = true;
            }
        }
        _lineWidths.Add(x);

        var width = 0f;
        foreach (var lw in _lineWidths) width = MathF.Max(width, lw);
        Width = width;
        Height = _lineWidths.Count * LineHeightPixels;
        for (var p = 0; p < _pieces.Count; p++)
        {
            var (run, s, e) = _spans[p];
            if (run < 0) continue;
            var piece = _pieces[p];
            var text = runs[run].Text;
            piece.Text = s == 0 && e == text.Length ? text : text[s..e];
            _pieces[p] = piece;
        }
    }

    private void Align(TextAnchor a, float rectW, float rectH)
    {
        var column = (int)a % 3; // 0 left, 1 centre, 2 right
        var row = (int)a / 3;    // 0 upper, 1 middle, 2 lower
        var top = row switch { 0 => 0f, 1 => (rectH - Height) * 0.5f, _ => rectH - Height };
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var lw = _lineWidths[p.Line];
            var left = column switch { 0 => 0f, 1 => (rectW - lw) * 0.5f, _ => rectW - lw };
            p.X += left;
            p.Y = top + p.Line * LineHeightPixels;
            _pieces[i] = p;
        }
    }

    /// <summary>
    /// Width and height of a text on one line per '\n', sprite tags counted as sprites; allocates nothing,
    /// so layout groups may ask every frame.
    /// </summary>
    public static (float Width, float Height) MeasureUnwrapped(string text, float fontPx, bool bold, IGlyphMetrics m)
    {
        const string open = "<sprite=";
        var widest = 0f;
        var x = 0f;
        var lines = 1;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && string.CompareOrdinal(text, i, open, 0, open.Length) == 0)
            {
                var end = text.IndexOf('>', i);
                if (end >= 0)
                {
                    x += SpriteAdvance(fontPx);
                    i = end + 1;
                    continue;
                }
            }
            if (c == '\n') { widest = MathF.Max(widest, x); x = 0f; lines++; i++; continue; }
            x += m.Advance(c, bold) * fontPx;
            i++;
        }
        return (MathF.Max(widest, x), lines * m.LineHeight * fontPx);
    }
}
