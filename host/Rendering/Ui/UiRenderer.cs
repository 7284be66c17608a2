using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Raylib_cs;
using EngineImage = Hoofhaven.Engine.UI.Image;
using Transform = Hoofhaven.Engine.Scene.Transform;

namespace Hoofhaven.Host.Rendering.Ui;

/*
 * Draws a world's interface over the 3D picture: lays the canvases out, takes their draw list
 * (back to front, window pixels) and draws each item, images through the sprite atlas and texts
 * through the cached layouts. Clip rectangles and partial fills become scissor boxes, changed only
 * when they differ, since each change flushes raylib's batch. A pressed button's face sinks onto its
 * darker bottom edge and everything on the face (its caption, its icon) sinks with it.
 * World panels (price signs, labels over zones) are drawn flat at the depth of their anchor, tested
 * against the 3D picture's depth, so a roof or a wall in front hides them as it hides a model; the
 * screen canvases come after them with the depth test off, so the HUD always covers the world.
 */
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Holds a layout with the inputs it was built from. Another input to TextLayout.Build needs a
    /// field here, a comparison and a copy in LayoutFor, or stale layouts would stay in use.
    /// </summary>
    private sealed class CachedText
    {
        public readonly TextLayout Layout = new();
        public string? Value;
        public float FontPx, Width, Height, MinPx;
        public bool Bold, Wrap, AutoSize;
        public TextAnchor Alignment;
        public int LastSeen;
    }

    /// <summary>How far a pressed button face sinks, in canvas units (its bottom edge is a little deeper).</summary>
    public const float PressDepth = 4f;

    private readonly List<UiDrawItem> _items = new();
    private readonly Dictionary<Text, CachedText> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _sweep = new();
    private readonly UiFont _font;
    private readonly World _world;
    private int _frame;
    private bool _scissor;
    private Rectangle _scissorRect;
    private Transform? _pressed;
    private float _pressOffset;
    private float _depth;
    /// <summary>How far a world panel is pulled towards the camera, so its own post or sign never cuts it.</summary>
    public const float PanelDepthBias = 0.3f;

    public SpriteAtlas Sprites { get; } = new();
    /// <summary>Off-screen textures: an image whose sprite names one ("rt.N") shows that texture.</summary>
    public Hoofhaven.Host.Rendering.RenderTargets? Targets { get; set; }
    public UiFont Font => _font;
    public int ItemsDrawn { get; private set; }

    /// <summary>Draws <paramref name="world"/>'s interface, whose labels are measured with <paramref name="font"/> from now on.</summary>
    public UiRenderer(UiFont font, World world)
    {
        _font = font;
        _world = world;
        world.State<UiSystem>().TextMeasurer = font;
    }

    public void Render(World world)
    {
        _frame++;
        var ui = world.State<UiSystem>();
        ui.Refresh();
        ui.BuildDrawList(_items);
        ItemsDrawn = _items.Count;
        _pressed = null;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].ViewDepth != _depth) SetDepth(_items[i].ViewDepth);
            DrawItem(_items[i]);
        }
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        if (_depth != 0f) SetDepth(0f);
        if (_frame % 300 == 0) Sweep();
    }

    private void DrawItem(UiDrawItem item)
    {
        var r = item.ScreenRect;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var source = item.Source;
        if (item.Pressed)
        {
            _pressed = source.Transform;
            // Rounded to whole pixels so that face and caption move by the same step: at 1.5
            // pixels per unit the offset is 6, at 0.6 it is 2.
            _pressOffset = MathF.Round(PressDepth * item.PixelsPerUnit);
        }
        // IsUnder counts the pressed transform itself, so the face moves too. The draw list must
        // hold the face before its caption, because items already drawn are not shifted. The clip
        // rectangle stays where it was.
        if (_pressed != null && IsUnder(source.Transform, _pressed)) rect.Y += _pressOffset;
        var color = ToColor(item.Color);
        // Comes after the pressed state is recorded, so a fully transparent pressed item still
        // sinks its children.
        if (color.A == 0) return;

        if (source is EngineImage image) DrawImage(image, rect, color, item);
        else if (source is Text text) DrawText(text, rect, color, item);
    }

    /// <summary>
    /// Climbs the parents from t and counts t itself, ending with false once there is no parent
    /// left.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private void DrawImage(EngineImage image, Rectangle rect, Color color, in UiDrawItem item)
    {
        var corner = image.CornerRadius * item.PixelsPerUnit;
        if (Targets != null && image.Sprite.StartsWith("rt.", StringComparison.Ordinal))
        {
            SetScissor(item.HasClip, ToRect(item.Clip));
            if (Targets.TryGet(image.Sprite, out var rt))
            {
                // Render textures come out upside down in GL; a negative source height flips them back.
                var tex = rt.Texture;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), rect, Vector2.Zero, 0, color);
            }
            return;
        }
        if (image.Type != ImageType.Filled || image.FillAmount >= 0.999f)
        {
            SetScissor(item.HasClip, ToRect(item.Clip));
            Sprites.Draw(image.Sprite, rect, color, corner);
            return;
        }
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (amount <= 0.001f) return;
        if (image.FillMethod == FillMethod.Radial360)
        {
            SetScissor(item.HasClip, ToRect(item.Clip));
            var (from, to) = RadialSpan(image.FillOrigin, amount, image.FillClockwise);
            Sprites.DrawRadial(image.Sprite, rect, color, from, to);
            return;
        }
        // Horizontal and vertical fills reveal part of the full picture, as a cut-out would.
        var reveal = LinearReveal(rect, image.FillMethod, image.FillOrigin, amount);
        var clip = item.HasClip ? Intersect(ToRect(item.Clip), reveal) : reveal;
        SetScissor(true, clip);
        Sprites.Draw(image.Sprite, rect, color, corner);
    }

    /// <summary>Screen angles (0° at 3 o'clock, growing clockwise) of a radial fill from its origin.</summary>
    public static (float From, float To) RadialSpan(int origin, float amount, bool clockwise)
    {
        // Origins 0 to 3 mean top, right, bottom and left; the mask wraps other values, so 5 acts
        // as 1. A quarter from the top spans -90 to 0 clockwise and -180 to -90 the other way,
        // with From always the smaller angle.
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * Math.Clamp(amount, 0f, 1f);
        return clockwise ? (start, start + sweep) : (start - sweep, start);
    }

    /// <summary>The part of <paramref name="r"/> a linear fill shows: origin 0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public static Rectangle LinearReveal(Rectangle r, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * amount;
            return new Rectangle(origin == 1 ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }
        // Y grows downwards, so a fill from the bottom starts at the lower edge less its height:
        // for Y 100, height 40 and a quarter filled, origin 0 gives Y 130 and origin 1 gives Y
        // 100, both 10 tall.
        var h = r.Height * amount;
        return new Rectangle(r.X, origin == 1 ? r.Y : r.Y + r.Height - h, r.Width, h);
    }

    private void DrawText(Text text, Rectangle rect, Color color, in UiDrawItem item)
    {
        if (text.Value.Length == 0) return;
        var ppu = item.PixelsPerUnit;
        var layout = LayoutFor(text, ppu, rect);
        SetScissor(item.HasClip, ToRect(item.Clip));
        var px = layout.FontPixels;
        var origin = new Vector2(rect.X, rect.Y);
        // The shadow and outline are scaled by the text's alpha, so they fade out together with
        // it.
        var alpha = color.A / 255f;

        if (text.ShadowColor.A > 0)
        {
            // The offset grows with the font size but has a floor: 20 pixel text gets (1.5, 2.25)
            // and 50 pixel text (3, 4.5).
            var off = new Vector2(1f, 1.5f) * MathF.Max(1.5f, px * 0.06f);
            DrawPieces(layout, origin + off, px, text.Bold, Scale(ToColor(text.ShadowColor), alpha), sprites: false);
        }
        if (text.OutlineColor.A > 0 && text.OutlineWidth > 0f)
        {
            var w = MathF.Max(1f, text.OutlineWidth * ppu);
            var outline = Scale(ToColor(text.OutlineColor), alpha);
            // Eight copies round the ring (twelve for thick outlines) make an even border.
            var n = w > 3f ? 12 : 8;
            for (var i = 0; i < n; i++)
            {
                var a = i * MathF.Tau / n;
                DrawPieces(layout, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, px, text.Bold, outline, sprites: false);
            }
        }
        // Drawn last to lie over the shadow and outline copies. Inline sprites appear in this pass
        // alone, in their natural colours.
        DrawPieces(layout, origin, px, text.Bold, color, sprites: true);
    }

    private void DrawPieces(TextLayout layout, Vector2 origin, float px, bool bold, Color color, bool sprites)
    {
        var pieces = layout.Pieces;
        var lineH = layout.LineHeightPixels;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Sprite != null)
            {
                if (!sprites) continue;
                var size = px * TextLayout.SpriteEm;
                // A sprite's advance includes a gap on both sides, so the picture starts one gap
                // in. It is centred in the line: 32 pixels in a 39 pixel line sits 3.5 down.
                var at = origin + new Vector2(p.X + px * TextLayout.SpriteGapEm, p.Y + (lineH - size) * 0.5f);
                Sprites.Draw(p.Sprite, new Rectangle(at.X, at.Y, size, size), new Color(255, 255, 255, (int)color.A), 0f);
                continue;
            }
            // Whole pixels keep small text crisp.
            var pos = new Vector2(MathF.Round(origin.X + p.X), MathF.Round(origin.Y + p.Y + (lineH - px) * 0.5f));
            _font.Draw(p.Text, pos, px, bold, color);
        }
    }

    private TextLayout LayoutFor(Text text, float ppu, Rectangle rect)
    {
        if (!_texts.TryGetValue(text, out var c)) _texts[text] = c = new CachedText();
        c.LastSeen = _frame;
        var fontPx = text.FontSize * ppu;
        var minPx = text.MinFontSize * ppu;
        var value = text.Value;
        // Comparing the string by reference avoids reading its characters each frame; an equal but
        // new string merely costs one rebuild. A new entry's Value is null, so its first use
        // builds. Position is left out because pieces are relative to the rectangle, so a moving
        // or sinking text keeps its layout.
        if (!ReferenceEquals(c.Value, value) || c.FontPx != fontPx || c.Width != rect.Width || c.Height != rect.Height ||
            c.Bold != text.Bold || c.Wrap != text.Wrap || c.AutoSize != text.AutoSize || c.Alignment != text.Alignment || c.MinPx != minPx)
        {
            c.Value = value;
            c.FontPx = fontPx;
            c.MinPx = minPx;
            c.Width = rect.Width;
            c.Height = rect.Height;
            c.Bold = text.Bold;
            c.Wrap = text.Wrap;
            c.AutoSize = text.AutoSize;
            c.Alignment = text.Alignment;
            c.Layout.Build(text.Runs, _font, fontPx, text.Bold, text.Wrap, text.AutoSize, minPx, text.Alignment, rect.Width, rect.Height);
        }
        return c.Layout;
    }

    private void Sweep()
    {
        _sweep.Clear();
        // With a sweep every 300 frames and a limit of 120, an unused layout is dropped at most
        // 420 frames after its last use.
        foreach (var (t, c) in _texts) if (_frame - c.LastSeen > 120) _sweep.Add(t);
        foreach (var t in _sweep) _texts.Remove(t);
    }

    private void SetDepth(float viewDepth)
    {
        Rlgl.DrawRenderBatchActive();
        _depth = viewDepth;
        var cam = Engine.Cameras.Camera.Main;
        if (viewDepth > 0f && cam != null)
        {
            // The panel's near and far are one value: every pixel of it sits at its anchor's depth.
            var d = GlSpace.WindowDepth(MathF.Max(cam.NearClip, viewDepth - PanelDepthBias), cam.NearClip, cam.FarClip);
            if (GlNative.DepthRange(d, d))
            {
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                return;
            }
        }
        GlNative.DepthRange(0, 1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void SetScissor(bool on, Rectangle r)
    {
        if (!on && !_scissor) return;
        if (on && _scissor && r.X == _scissorRect.X && r.Y == _scissorRect.Y && r.Width == _scissorRect.Width && r.Height == _scissorRect.Height) return;
        // The old box is ended before a new one begins, which flushes the shapes batched so far
        // under the clip they were meant for.
        if (_scissor) Raylib.EndScissorMode();
        _scissor = on;
        _scissorRect = r;
        if (on)
        {
            // Edges round outwards so that partly covered pixels stay visible: X 10.4 with width
            // 5.2 becomes 10 to 16.
            int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
            int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not overlap give a negative extent, held at 0 here, so the resulting
        // scissor box lets nothing through.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Color Scale(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    public void Dispose()
    {
        // The font dies with the window; the world's labels must not measure with it after that.
        var ui = _world.State<UiSystem>();
        if (ReferenceEquals(ui.TextMeasurer, _font)) ui.TextMeasurer = new ApproximateTextMeasurer();
    }
}
