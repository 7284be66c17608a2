/*
 * Maps sprite names to painter delegates and draws them on request. The constructor fills the
 * table, partly through WorldIconSprites and AddUpgradeIcons, and Add can extend or replace
 * entries later. Draw looks the name up, shrinks the rectangle to a square unless the name is in
 * the stretchy set, and calls the painter; DrawRadial bypasses the table. Painters place their
 * parts as fractions of the rectangle through Rel and At, colour them through Mul, and rely on
 * call order, since later shapes cover earlier ones.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering.Ui;

/*
 * The interface's pictures, drawn in code with raylib's 2D shapes: no image files. Each sprite is
 * drawn in its own colours multiplied by the image's colour (so a white image shows the natural
 * look and a tinted one takes the tint), fitted into the centred square of its rectangle unless it
 * is a stretchable shape (panels, buttons, bars). raylib batches the shapes, so drawing them each
 * frame costs about as little as sampling a cached atlas would, and they stay sharp at any size.
 * An unknown name draws a rounded rectangle and is logged once.
 */
public sealed partial class SpriteAtlas
{
    /// <summary>
    /// The contract of a painter: r is already the centred square unless the name is stretchy, tint
    /// must be multiplied in by the painter itself, and cornerPx matters only to shapes that take a
    /// corner radius, so the icons ignore it.
    /// </summary>
    public delegate void Painter(Rectangle r, Color tint, float cornerPx);

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, which is why "Cash" and "cash" need entries
    /// of their own.
    /// </summary>
    private readonly Dictionary<string, Painter> _painters = new(StringComparer.Ordinal);
    /// <summary>
    /// Unknown names already logged by this atlas; without it a missing sprite would write a
    /// warning on each frame it is drawn.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Names drawn in their rectangle's whole size rather than a centred square.</summary>
    private static readonly HashSet<string> _stretchy = new(StringComparer.Ordinal)
    {
        "", "panel.rounded", "panel.shadow", "button", "bar.back", "bar.fill", "toggle.track",
    };

    /// <summary>
    /// Entries are assigned through the indexer, so a later assignment to the same name replaces
    /// the earlier one instead of throwing. The order of these lines and of the two helper calls
    /// therefore decides which picture a name shows.
    /// </summary>
    public SpriteAtlas()
    {
        _painters[""] = Plain;
        _painters["panel.rounded"] = Panel;
        _painters["panel.shadow"] = Shadow;
        _painters["button"] = ButtonFace;
        _painters["bar.back"] = Pill;
        _painters["bar.fill"] = BarFill;
        _painters["toggle.track"] = Pill;
        _painters["toggle.knob"] = Knob;
        _painters["slider.handle"] = Handle;
        // The full ring is the 0 to 360 degree case of the arc that DrawRadial draws for the same
        // name, so both share one thickness.
        _painters["ring"] = (r, t, _) => Ring(r, t, 0f, 360f);
        _painters["icon.cash"] = Cash;
        _painters["Cash"] = Cash;
        _painters["cash"] = Cash;
        _painters["icon.coin"] = Coin;
        _painters["Coin"] = Coin;
        _painters["icon.settings"] = Gear;
        _painters["icon.book"] = Book;
        _painters["icon.star"] = (r, t, _) => StarShape(Center(r), r.Width * 0.48f, r.Width * 0.2f, t);
        _painters["icon.lock"] = Lock;
        _painters["hand"] = Hand;
        _painters["logo"] = Logo;
        _painters["icon.play"] = Play;
        _painters["icon.close"] = Close;
        _painters["icon.star"] = Star;
        _painters["Star"] = Star;
        _painters["icon.video"] = Video;
        WorldIconSprites.AddTo(this);
        AddUpgradeIcons();
        _painters["icon.map"] = Map;
    }

    /// <summary>Adds a painter for <paramref name="name"/>; a stretchy one fills its whole rectangle.</summary>
    public void Add(string name, Painter painter, bool stretchy = false)
    {
        // Replaces an existing painter of that name. The stretchy set is static and shared between
        // atlases, and passing false here only skips adding the name; it does not take it out.
        _painters[name] = painter;
        if (stretchy) _stretchy.Add(name);
    }

    public bool Has(string name) => _painters.ContainsKey(name);
    /// <summary>
    /// A live view of the table's keys, not a copy: adding a new name while enumerating it makes
    /// the enumeration throw.
    /// </summary>
    public IEnumerable<string> Names => _painters.Keys;

    /// <summary>Draws <paramref name="name"/> into <paramref name="r"/> (window pixels).</summary>
    public void Draw(string name, Rectangle r, Color tint, float cornerPx)
    {
        // Invisible or empty images leave before the lookup, so an unknown name is not logged
        // until it would really show.
        if (tint.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (!_painters.TryGetValue(name, out var painter))
        {
            // HashSet.Add returns true only the first time, which limits the log to one line per
            // name.
            if (_warned.Add(name)) Log.Warning($"SpriteAtlas : no sprite '{name}'; drawn as a rounded rectangle.");
            // The fallback fills the whole rectangle, not the square, with a radius of at least a
            // fifth of the shorter side: a 100×40 image gets 8 px even when cornerPx is 0.
            Rounded(r, MathF.Max(cornerPx, MathF.Min(r.Width, r.Height) * 0.2f), tint);
            return;
        }
        painter(_stretchy.Contains(name) ? r : Square(r), tint, cornerPx);
    }

    /// <summary>A radial fill: a pie (or, for "ring", an arc of the ring) from <paramref name="startDeg"/> to <paramref name="endDeg"/>, clockwise on screen, 0° at 3 o'clock.</summary>
    public void DrawRadial(string name, Rectangle r, Color tint, float startDeg, float endDeg)
    {
        // Only "ring" is told apart by name. Any other name gives a pie in the plain tint, without
        // using its painter or logging it as unknown.
        var s = Square(r);
        if (name == "ring") { Ring(s, tint, startDeg, endDeg); return; }
        var c = Center(s);
        Raylib.DrawCircleSector(c, s.Width * 0.5f, startDeg, endDeg, Segments(s.Width * 0.5f), tint);
    }

    // ---- helpers ----

    private static Rectangle Square(Rectangle r)
    {
        // The shorter side becomes the square's side and the spare length is split evenly: 100×40
        // at (0, 0) gives a 40 px square at (30, 0).
        var s = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    /// <summary>
    /// Curve smoothness grows with size within fixed bounds: radius 20 gives 12 segments, tiny
    /// shapes keep 8, and from radius 80 up it stays at 48.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 8, 48);

    /// <summary>
    /// Channel by channel product in integer arithmetic, rounded down: 200 under a tint of 128
    /// gives 200 * 128 / 255 = 100. A white tint returns the natural colour, and alpha multiplies
    /// too, so fading the tint fades the whole sprite.
    /// </summary>
    public static Color Mul(Color natural, Color tint) => new(
        (byte)(natural.R * tint.R / 255), (byte)(natural.G * tint.G / 255), (byte)(natural.B * tint.B / 255), (byte)(natural.A * tint.A / 255));

    /// <summary>
    /// Darkens by scaling the colour channels and keeps alpha. There is no clamp, so k must stay
    /// between 0 and 1 for the byte casts to hold.
    /// </summary>
    private static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    /// <summary>
    /// Moves each channel the fraction t of the way to white, alpha unchanged: 100 with t = 0.5
    /// becomes 177. Expects t between 0 and 1.
    /// </summary>
    private static Color Lighten(Color c, float t) => new(
        (byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    /// <summary>
    /// Scales the existing alpha rather than setting it, so a half-transparent tint stays
    /// proportionally fainter; the result is clamped to the byte range.
    /// </summary>
    private static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * a, 0, 255));

    public static void Rounded(Rectangle r, float radiusPx, Color c)
    {
        // Callers rely on this check: Inset returns zero sizes when its margins use up the
        // rectangle, and such a part is then simply not drawn. It also keeps the division by min
        // below from meeting zero.
        if (r.Width <= 0 || r.Height <= 0) return;
        var min = MathF.Min(r.Width, r.Height);
        if (radiusPx <= 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        // raylib takes the radius as a fraction of half the shorter side, not in pixels. On a
        // 100×40 rectangle 10 px becomes 10 * 2 / 40 = 0.5, and 20 px or more clamps to 1, fully
        // round ends.
        var roundness = Math.Clamp(radiusPx * 2f / min, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, Segments(radiusPx), c);
    }

    /// <summary>
    /// Margins are left, top, right, bottom. Negative ones grow the rectangle, which Shadow and
    /// Hand use; oversized ones stop at zero size instead of turning negative.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float l, float t, float rr, float b) =>
        new(r.X + l, r.Y + t, MathF.Max(0, r.Width - l - rr), MathF.Max(0, r.Height - t - b));

    /// <summary>
    /// Position and size as fractions of s, so a drawing keeps its proportions at any size: x = 0.5
    /// with w = 0.25 on a 40 px square starts 20 px in and is 10 px wide.
    /// </summary>
    private static Rectangle Rel(Rectangle s, float x, float y, float w, float h) =>
        new(s.X + x * s.Width, s.Y + y * s.Height, w * s.Width, h * s.Height);

    private static Vector2 At(Rectangle s, float x, float y) => new(s.X + x * s.Width, s.Y + y * s.Height);

    /// <summary>raylib fills only counter-clockwise triangles (as seen on screen); either order works here.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // With y growing downwards, a positive cross product means a, b, c run clockwise on
        // screen. For (0,0), (10,0), (0,10) it is 100, so b and c are swapped before drawing;
        // unswapped, raylib would leave the triangle out.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    private static void Capsule(Vector2 a, Vector2 b, float thick, Color c)
    {
        // The circles round off the line's square ends, so the shape reaches half a thickness
        // beyond a and b; leave room for that when placing end points near the border.
        Raylib.DrawLineEx(a, b, thick, c);
        Raylib.DrawCircleV(a, thick * 0.5f, c);
        Raylib.DrawCircleV(b, thick * 0.5f, c);
    }

    // ---- stretchable shapes ----

    private static void Plain(Rectangle r, Color t, float corner) => Rounded(r, corner, t);

    private static void Panel(Rectangle r, Color t, float corner)
    {
        Rounded(r, corner, t);
        // A faint lighter rim along the top reads as a soft bevel.
        var band = MathF.Max(2f, MathF.Min(r.Height * 0.04f, 6f));
        // The bottom margin is worked out so that exactly band pixels of height remain, starting 1
        // px below the top. Half the corner radius is left free at both sides to keep the strip
        // off the rounded corners.
        Rounded(Inset(r, corner * 0.5f, 1f, corner * 0.5f, r.Height - band - 1f), band * 0.5f, Alpha(new Color(255, 255, 255, 255), t.A / 255f * 0.35f));
    }

    private static void Shadow(Rectangle r, Color t, float corner)
    {
        // Stacked, growing, faint copies: dark in the middle, fading out over the rim.
        const int layers = 6;
        var spread = MathF.Max(4f, MathF.Min(r.Width, r.Height) * 0.04f);
        // One layer carries about 27% of the tint's alpha. Where the six overlap they add up to
        // roughly 84% for an opaque tint, since each covers part of what still shows through.
        var each = Alpha(t, 1f / layers * 1.6f);
        for (var i = 0; i < layers; i++)
        {
            // Runs from -spread at i = 0 to two thirds of spread at i = 5, so with spread 4 the
            // copies go from 4 px inside the rectangle to about 2.7 px outside it. The corner
            // radius changes by the same amount to keep the curves parallel.
            var grow = (i - layers * 0.5f) * spread / layers * 2f;
            Rounded(Inset(r, -grow, -grow, -grow, -grow), MathF.Max(0, corner + grow), each);
        }
    }

    private static void ButtonFace(Rectangle r, Color t, float corner)
    {
        Rounded(r, corner, t);
        // A lighter band over the upper part: the toy-like gloss of a chunky button.
        var inset = MathF.Max(3f, r.Height * 0.08f);
        // For a 50 px high button the inset is 4, so the band starts 2.8 px down and, with 27.5 px
        // kept free below, is 19.7 px high.
        var gloss = Inset(r, inset, inset * 0.7f, inset, r.Height * 0.55f);
        Rounded(gloss, MathF.Max(0, corner - inset), Alpha(Lighten(t, 0.28f), 0.55f));
    }

    /// <summary>
    /// A corner of 0 means fully round ends here, unlike Plain, where it means square corners.
    /// </summary>
    private static void Pill(Rectangle r, Color t, float corner) =>
        Rounded(r, corner > 0 ? corner : MathF.Min(r.Width, r.Height) * 0.5f, t);

    private static void BarFill(Rectangle r, Color t, float corner)
    {
        var radius = corner > 0 ? corner : MathF.Min(r.Width, r.Height) * 0.5f;
        Rounded(r, radius, t);
        var h = r.Height * 0.3f;
        // The gloss lies between 14% and 44% of the height. On a nearly empty bar with a large
        // corner the side margins can exceed the width; Inset then gives zero and the gloss
        // disappears.
        Rounded(Inset(r, radius * 0.6f, r.Height * 0.14f, radius * 0.6f, r.Height - r.Height * 0.14f - h), h * 0.5f, Alpha(Lighten(t, 0.5f), 0.5f));
    }

    // ---- round things ----

    private static void Knob(Rectangle s, Color t, float _)
    {
        var c = Center(s);
        var rad = s.Width * 0.5f;
        // The drop shadow takes only the tint's alpha, so it stays dark under any tint yet fades
        // with the knob. It is drawn first and 12% of the radius lower, leaving a rim below the
        // face.
        Raylib.DrawCircleV(c + new Vector2(0, rad * 0.12f), rad, new Color(30, 22, 40, (int)(70 * t.A / 255)));
        Raylib.DrawCircleV(c, rad * 0.94f, Mul(new Color(255, 255, 255, 255), t));
    }

    private static void Handle(Rectangle s, Color t, float _)
    {
        var c = Center(s);
        var rad = s.Width * 0.5f;
        Raylib.DrawCircleV(c + new Vector2(0, rad * 0.12f), rad, new Color(30, 22, 40, (int)(70 * t.A / 255)));
        Raylib.DrawCircleV(c, rad * 0.94f, Mul(new Color(255, 255, 255, 255), t));
        Raylib.DrawRing(c, rad * 0.34f, rad * 0.5f, 0, 360, 24, Mul(new Color(63, 164, 240, 255), t));
    }

    /// <summary>
    /// The band covers the outer 26% of the radius. The tint is used directly, as the ring has no
    /// colour of its own.
    /// </summary>
    private static void Ring(Rectangle s, Color t, float from, float to)
    {
        var c = Center(s);
        var rad = s.Width * 0.5f;
        Raylib.DrawRing(c, rad * 0.74f, rad, from, to, Segments(rad) * 2, t);
    }

    // ---- icons ----

    private static void Cash(Rectangle s, Color t, float _)
    {
        var back = Mul(new Color(58, 140, 72, 255), t);
        var face = Mul(new Color(104, 200, 98, 255), t);
        var light = Mul(new Color(196, 240, 170, 255), t);
        var dark = Mul(new Color(46, 120, 60, 255), t);
        var k = s.Width * 0.08f;
        // The back note must come first: the front one is shifted down and left over it, leaving
        // only its upper and right edges visible.
        Rounded(Rel(s, 0.14f, 0.16f, 0.8f, 0.52f), k, back);
        var note = Rel(s, 0.04f, 0.3f, 0.82f, 0.52f);
        Rounded(note, k, face);
        Raylib.DrawRectangleRoundedLinesEx(Inset(note, k * 0.7f, k * 0.7f, k * 0.7f, k * 0.7f), 0.3f, 6, MathF.Max(1f, s.Width * 0.025f), light);
        var c = Center(note);
        Raylib.DrawCircleV(c, note.Height * 0.27f, light);
        Raylib.DrawCircleV(c, note.Height * 0.13f, dark);
        Raylib.DrawCircleV(new Vector2(note.X + note.Width * 0.17f, c.Y), note.Height * 0.07f, light);
        Raylib.DrawCircleV(new Vector2(note.X + note.Width * 0.83f, c.Y), note.Height * 0.07f, light);
    }

    private static void Coin(Rectangle s, Color t, float _)
    {
        var c = Center(s);
        var rad = s.Width * 0.46f;
        // A darker disc 10% of the radius lower shows as the coin's thick edge once the bright
        // face covers the rest.
        Raylib.DrawCircleV(c + new Vector2(0, rad * 0.1f), rad, Mul(new Color(196, 128, 36, 255), t));
        Raylib.DrawCircleV(c, rad, Mul(new Color(252, 200, 64, 255), t));
        Raylib.DrawRing(c, rad * 0.68f, rad * 0.8f, 0, 360, 32, Mul(new Color(226, 158, 40, 255), t));
        StarShape(c, rad * 0.5f, rad * 0.22f, Mul(new Color(255, 236, 150, 255), t));
    }

    private static void Lock(Rectangle s, Color t, float _)
    {
        var c = Center(s);
        var w = s.Width;
        Raylib.DrawRing(c - new Vector2(0, w * 0.12f), w * 0.16f, w * 0.24f, 180, 360, 20, t);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - w * 0.3f, c.Y - w * 0.12f, w * 0.6f, w * 0.46f), 0.25f, 6, t);
        Raylib.DrawCircleV(c + new Vector2(0, w * 0.08f), w * 0.06f, new Color(40, 30, 50, (int)t.A));
    }

    private static void Gear(Rectangle s, Color t, float _)
    {
        var c = Center(s);
        var rad = s.Width * 0.47f;
        var col = Mul(new Color(255, 255, 255, 255), t);
        var tooth = rad * 0.44f;
        // DrawRectanglePro turns the bar around its origin, set to the middle of the bar's lower
        // end, which sits on the gear's centre. Eight turns of 45 degrees close the circle, and as
        // the ring stops at 0.78 of the radius the outer 22% stand out as teeth.
        for (var i = 0; i < 8; i++)
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, tooth, rad), new Vector2(tooth * 0.5f, rad), i * 45f, col);
        Raylib.DrawRing(c, rad * 0.3f, rad * 0.78f, 0, 360, 40, col);
    }

    private static void Book(Rectangle s, Color t, float _)
    {
        var k = s.Width * 0.06f;
        Rounded(Rel(s, 0.14f, 0.1f, 0.72f, 0.82f), k, Mul(new Color(214, 84, 76, 255), t));
        Rounded(Rel(s, 0.3f, 0.16f, 0.5f, 0.7f), k * 0.5f, Mul(new Color(255, 248, 234, 255), t));
        Raylib.DrawRectangleRec(Rel(s, 0.14f, 0.1f, 0.12f, 0.82f), Mul(new Color(170, 60, 58, 255), t));
        var line = Mul(new Color(210, 200, 190, 255), t);
        for (var i = 0; i < 3; i++) Raylib.DrawRectangleRec(Rel(s, 0.38f, 0.32f + i * 0.14f, 0.34f, 0.035f), line);
        var ribbon = Mul(new Color(250, 200, 60, 255), t);
        Raylib.DrawRectangleRec(Rel(s, 0.62f, 0.1f, 0.08f, 0.3f), ribbon);
        // The ribbon's notch is no cut-out but a triangle in the page colour, so it has to follow
        // the ribbon and match the pages.
        Tri(At(s, 0.62f, 0.4f), At(s, 0.7f, 0.4f), At(s, 0.66f, 0.35f), Mul(new Color(255, 248, 234, 255), t));
    }

    // A folded map of three panels with a red pin.
    private static void Map(Rectangle s, Color t, float _)
    {
        var k = s.Width * 0.04f;
        var panels = new[] { new Color(246, 232, 190, 255), new Color(222, 206, 160, 255), new Color(246, 232, 190, 255) };
        for (var i = 0; i < 3; i++)
            Rounded(Rel(s, 0.1f + i * 0.27f, i % 2 == 0 ? 0.18f : 0.24f, 0.27f, 0.62f), k, Mul(panels[i], t));
        var green = Mul(new Color(120, 190, 100, 255), t);
        Rounded(Rel(s, 0.16f, 0.5f, 0.2f, 0.16f), k, green);
        Rounded(Rel(s, 0.6f, 0.34f, 0.18f, 0.14f), k, green);
        var road = Mul(new Color(200, 150, 90, 255), t);
        Raylib.DrawRectangleRec(Rel(s, 0.18f, 0.42f, 0.64f, 0.04f), road);
        var pin = Mul(new Color(224, 70, 70, 255), t);
        Raylib.DrawCircleV(At(s, 0.62f, 0.3f), s.Width * 0.11f, pin);
        // The triangle's top edge lies inside the circle, which is about 0.106 wide to each side
        // at that height against the triangle's 0.09, so head and tip join without corners
        // sticking out.
        Tri(At(s, 0.53f, 0.33f), At(s, 0.71f, 0.33f), At(s, 0.62f, 0.52f), pin);
        Raylib.DrawCircleV(At(s, 0.62f, 0.3f), s.Width * 0.045f, Mul(new Color(255, 248, 234, 255), t));
    }

    private static void Hand(Rectangle s, Color t, float _)
    {
        var skin = Mul(new Color(255, 226, 196, 255), t);
        var edge = Mul(new Color(176, 112, 84, 255), t);
        var o = MathF.Max(1.5f, s.Width * 0.035f);
        // Draws a part grown by o on all sides in the edge colour. All parts go down before any
        // Fill, so the skin hides the inner borders and just the outline of the joined shape
        // remains.
        void Part(Rectangle r, float rad)
        {
            Rounded(Inset(r, -o, -o, -o, -o), rad + o, edge);
        }
        void Fill(Rectangle r, float rad) => Rounded(r, rad, skin);
        var finger = Rel(s, 0.38f, 0.04f, 0.17f, 0.56f);
        var palm = Rel(s, 0.3f, 0.42f, 0.46f, 0.5f);
        var thumb = Rel(s, 0.16f, 0.5f, 0.2f, 0.3f);
        var knuckles = new[] { Rel(s, 0.53f, 0.38f, 0.14f, 0.24f), Rel(s, 0.64f, 0.42f, 0.13f, 0.22f), Rel(s, 0.73f, 0.48f, 0.11f, 0.2f) };
        var w = s.Width;
        Part(finger, w * 0.085f); Part(palm, w * 0.14f); Part(thumb, w * 0.1f);
        foreach (var k in knuckles) Part(k, w * 0.06f);
        Fill(thumb, w * 0.1f); Fill(palm, w * 0.14f);
        foreach (var k in knuckles) Fill(k, w * 0.06f);
        // The finger is filled last so that it lies unbroken over the palm and the first knuckle.
        Fill(finger, w * 0.085f);
        // A cuff so the hand reads as a hand, not a blob.
        Rounded(Rel(s, 0.32f, 0.86f, 0.42f, 0.12f), w * 0.04f, Mul(new Color(120, 170, 240, 255), t));
    }

    private static void Logo(Rectangle s, Color t, float _)
    {
        var c = Center(s) + new Vector2(0, -s.Height * 0.03f);
        var rad = s.Width * 0.44f;
        var shoe = Mul(new Color(255, 255, 255, 255), t);
        var shade = Shade(shoe, 0.72f);
        // Open at the bottom: the arc runs from lower right, over the top, to lower left.
        const float from = 125f, to = 415f;
        Raylib.DrawRing(c + new Vector2(0, rad * 0.08f), rad * 0.56f, rad, from, to, 48, Alpha(shade, 0.7f));
        Raylib.DrawRing(c, rad * 0.56f, rad, from, to, 48, shoe);
        foreach (var deg in new[] { from, to })
        {
            var a = deg * MathF.PI / 180f;
            // 0.78 is the middle of the band between 0.56 and 1, and the cap radius of 0.22 is
            // half its width, so the discs round off the two ends exactly.
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.78f;
            Raylib.DrawCircleV(p, rad * 0.22f, shoe);
        }
        for (var i = 0; i < 6; i++)
        {
            // Six nail holes from 150 to 390 degrees, 48 apart, which leaves 25 degrees free at
            // each end of the arc.
            var deg = 150f + i * 48f;
            var a = deg * MathF.PI / 180f;
            Raylib.DrawCircleV(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.78f, rad * 0.065f, shade);
        }
    }

    private static void Play(Rectangle s, Color t, float _)
    {
        var col = Mul(new Color(255, 255, 255, 255), t);
        Tri(At(s, 0.3f, 0.18f), At(s, 0.3f, 0.82f), At(s, 0.84f, 0.5f), col);
        // A stroke along the left edge rounds its two corners and widens the triangle a little to
        // the left.
        Capsule(At(s, 0.3f, 0.18f), At(s, 0.3f, 0.82f), s.Width * 0.08f, col);
    }

    private static void Close(Rectangle s, Color t, float _)
    {
        var col = Mul(new Color(255, 255, 255, 255), t);
        var w = s.Width * 0.16f;
        Capsule(At(s, 0.24f, 0.24f), At(s, 0.76f, 0.76f), w, col);
        Capsule(At(s, 0.76f, 0.24f), At(s, 0.24f, 0.76f), w, col);
    }

    private static void Star(Rectangle s, Color t, float _)
    {
        var c = Center(s) + new Vector2(0, s.Height * 0.04f);
        // The darker copy is drawn first and lower, showing as a lower edge. Both stars fit the
        // square, as the lower points reach only about 0.81 of the outer radius below the centre.
        StarShape(c + new Vector2(0, s.Height * 0.04f), s.Width * 0.5f, s.Width * 0.23f, Mul(new Color(214, 150, 30, 255), t));
        StarShape(c, s.Width * 0.5f, s.Width * 0.23f, Mul(new Color(255, 210, 64, 255), t));
    }

    private static void StarShape(Vector2 c, float outer, float inner, Color col)
    {
        for (var i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart starting straight up, even ones on the outer radius and
            // odd ones on the inner. The tenth triangle ends at P(10), at 270 degrees, the same
            // direction as P(0), which closes the star.
            float A(int k) => (-90f + k * 36f) * MathF.PI / 180f;
            Vector2 P(int k) => c + new Vector2(MathF.Cos(A(k)), MathF.Sin(A(k))) * (k % 2 == 0 ? outer : inner);
            Tri(c, P(i), P(i + 1), col);
        }
    }

    private static void Video(Rectangle s, Color t, float _)
    {
        var col = Mul(new Color(255, 255, 255, 255), t);
        Rounded(Rel(s, 0.06f, 0.26f, 0.6f, 0.48f), s.Width * 0.1f, col);
        // The lens triangle's tip at 0.62 lies inside the body, which ends at 0.66, so the two
        // shapes connect.
        Tri(At(s, 0.62f, 0.5f), At(s, 0.94f, 0.28f), At(s, 0.94f, 0.72f), col);
    }
}
