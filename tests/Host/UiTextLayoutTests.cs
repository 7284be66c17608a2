/*
 * Checks the sums behind the host's interface drawing without opening a window. Lay parses rich
 * text into runs and builds a TextLayout from them with Mono's fixed glyph sizes, so wrapping,
 * alignment, sprites and auto-sizing can be compared with figures worked out by hand. Further
 * tests call the measuring and fill functions directly, and SpriteAtlasTests checks that each
 * sprite name the interface uses has a painter.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Rendering.Ui;


namespace Hoofhaven.Tests.Host;

public sealed class UiTextLayoutTests
{
    /// <summary>Every glyph half an em wide, lines one em apart: positions are easy to reckon by hand.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(char c, bool bold) => 0.5f;
        public float LineHeight => 1f;
    }

    private static readonly Mono _metrics = new();

    private static TextLayout Lay(string text, float px = 20f, bool wrap = false, float width = 1000f, float height = 100f,
        TextAnchor align = TextAnchor.UpperLeft, bool autoSize = false, float minPx = 4f)
    {
        var runs = new List<RichText.Run>();
        RichText.Parse(text, runs);
        var layout = new TextLayout();
        layout.Build(runs, _metrics, px, bold: false, wrap, autoSize, minPx, align, width, height);
        return layout;
    }

    /// <summary>
    /// Writes the layout as one string, with "|" between lines and sprites in brackets. A gap
    /// beside a sprite shows only in the positions, hence "pay[Cash]".
    /// </summary>
    private static string Lines(TextLayout l) =>
        string.Join("|", l.Pieces.GroupBy(p => p.Line).Select(g => string.Concat(g.Select(p => p.Sprite != null ? "[" + p.Sprite + "]" : p.Text))));

    [Theory]
    // text | box width in px (10 px a glyph at 20 px) | expected lines
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("one two three", 75f, "one two|three")]
    [InlineData("one two three", 35f, "one|two|three")]
    [InlineData("a\nb c", 1000f, "a|b c")]
    [InlineData("supercalifragilistic ok", 50f, "supercalifragilistic|ok")]
    [InlineData("pay <sprite=\"Cash\" index=0> now", 70f, "pay[Cash]|now")]
    public void WrapsAtSpacesWithinTheWidthAndBreaksAtNewlines(string text, float width, string expected)
    {
        // At 75 px "one two" takes 70 and fits, while adding " three" would need 130. A word wider
        // than the box is not split but gets a line of its own.
        Assert.Equal(expected, Lines(Lay(text, wrap: true, width: width)));
    }

    [Fact]
    public void WithoutWrapALongTextStaysOnOneLineAndMergesIntoOnePiece()
    {
        var l = Lay("one two three", width: 30f);
        Assert.Single(l.Pieces);
        // 13 glyphs of 10 px; the 30 px box does not limit the width when wrapping is off.
        Assert.Equal(130f, l.Width);
    }

    [Theory]
    // A 40-px-wide word ("abcd") in a 100×60 box: x by column, y by row (line height 20).
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 30f, 0f)]
    [InlineData(TextAnchor.UpperRight, 60f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 20f)]
    [InlineData(TextAnchor.LowerRight, 60f, 40f)]
    public void PlacesTheBlockByItsAlignment(TextAnchor align, float x, float y)
    {
        // The free space is 100 - 40 = 60 across and 60 - 20 = 40 down: none of it goes before the
        // text at left or top, half in the middle, and the whole at right or bottom.
        var p = Lay("abcd", width: 100f, height: 60f, align: align).Pieces.Single();
        Assert.Equal((x, y), (p.X, p.Y));
    }

    [Fact]
    public void CentresEachWrappedLineOnItsOwnWidth()
    {
        // The full text needs 70 px and wraps at 60. "aaaa" is 40 wide and starts at (60 - 40) / 2
        // = 10, "bb" is 20 wide and starts at 20.
        var l = Lay("aaaa bb", wrap: true, width: 60f, height: 40f, align: TextAnchor.UpperCenter);
        Assert.Equal(new[] { 10f, 20f }, l.Pieces.Select(p => p.X));
        Assert.Equal(new[] { 0f, 20f }, l.Pieces.Select(p => p.Y));
    }

    [Fact]
    public void AnInlineSpriteTakesASquareOfTheFontSizeBetweenWords()
    {
        var l = Lay("pay <sprite=\"Cash\" index=0> now");
        var sprite = l.Pieces.Single(p => p.Sprite != null);
        var after = l.Pieces.Last();
        Assert.Equal("Cash", sprite.Sprite);
        Assert.Equal(40f, sprite.X);                                // "pay" 30 px and a space
        Assert.Equal(TextLayout.SpriteAdvance(20f), sprite.Width);
        Assert.Equal(sprite.X + sprite.Width + 10f, after.X);      // then a space and "now"
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFitsAndNeverBelowTheSmallestSize()
    {
        // Ten glyphs at 40 px need 200 px, twice the box, so the size must drop to about 20; the
        // extra 0.5 in the range allows for rounding.
        var fits = Lay("abcdefghij", px: 40f, width: 100f, height: 50f, autoSize: true);
        Assert.InRange(fits.Width, 1f, 100.5f);
        Assert.True(fits.FontPixels < 40f);

        // Even at 12 px the 20 glyphs need 120 px in a box of 10, so the smallest size wins and
        // the text may overflow.
        var floor = Lay("abcdefghijabcdefghij", px: 40f, width: 10f, height: 50f, autoSize: true, minPx: 12f);
        Assert.Equal(12f, floor.FontPixels);
    }

    [Fact]
    public void MeasuringCountsSpriteTagsAsSpritesAndAllocatesNothing()
    {
        const string text = "ab <sprite=\"Cash\" index=0>\nabcdef";
        // A first call gets one-time work, such as static set-up, out of the way before the
        // thread's allocations are counted.
        TextLayout.MeasureUnwrapped(text, 20f, false, _metrics);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (w, h) = TextLayout.MeasureUnwrapped(text, 20f, false, _metrics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(60f, w);                                    // the second line, "abcdef"
        Assert.Equal(40f, h);
        // Three glyphs, the space included, and one sprite; the tag also works without quotes or
        // an index.
        Assert.Equal(30f + TextLayout.SpriteAdvance(20f), TextLayout.MeasureUnwrapped("ab <sprite=Cash>", 20f, false, _metrics).Width);
    }

    [Theory]
    // origin, amount, clockwise → screen angles (0° at 3 o'clock, clockwise)
    [InlineData(0, 0.25f, true, -90f, 0f)]
    [InlineData(0, 0.25f, false, -180f, -90f)]
    [InlineData(1, 0.5f, true, 0f, 180f)]
    [InlineData(3, 1f, true, 180f, 540f)]
    public void RadialFillsStartAtTheirOriginAndRunEitherWay(int origin, float amount, bool clockwise, float from, float to)
    {
        // Each origin step turns the start by 90°, from -90° at origin 0. A counter-clockwise fill
        // ends at that start, so a quarter from origin 0 runs from -180° to -90° and the smaller
        // angle still comes first.
        Assert.Equal((from, to), UiRenderer.RadialSpan(origin, amount, clockwise));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 10f, 20f, 25f, 40f)]   // from the left
    [InlineData(FillMethod.Horizontal, 1, 85f, 20f, 25f, 40f)]   // from the right
    [InlineData(FillMethod.Vertical, 0, 10f, 50f, 100f, 10f)]    // from the bottom (y grows down)
    [InlineData(FillMethod.Vertical, 1, 10f, 20f, 100f, 10f)]    // from the top
    public void LinearFillsRevealThePartNextToTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        // A quarter of the 100×40 box is 25 wide or 10 high. From the right it starts at 10 + 100
        // - 25 = 85, from the bottom at 20 + 40 - 10 = 50.
        var r = UiRenderer.LinearReveal(new Raylib_cs.Rectangle(10, 20, 100, 40), method, origin, 0.25f);
        Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height));
    }
}

public sealed class SpriteAtlasTests
{
    [Fact]
    public void DrawsEverySpriteTheInterfaceNamesAndTheHostsOwnIcons()
    {
        var atlas = new SpriteAtlas();
        var wanted = Hoofhaven.Content.UI.UiSprites.All
            .Concat(new[] { "icon.coin", "ring", "icon.play", "icon.close", "icon.star", "icon.video" });
        // Collects the missing names first, so one failure lists them all.
        var missing = wanted.Where(n => !atlas.Has(n)).ToList();
        Assert.True(missing.Count == 0, "no painter for: " + string.Join(", ", missing));
    }
}
