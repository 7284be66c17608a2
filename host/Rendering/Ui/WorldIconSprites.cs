/*
 * Supplies painter callbacks for a set of code-drawn icons and registers them with a sprite atlas
 * under string keys. AddTo is the way in: it issues no drawing call itself, only hands over one
 * painter per key, and each painter later receives a target rectangle, a tint and a float that
 * goes unused here. The food keys share DrawFood, which picks its drawing from a table row's shape
 * and colours. Painters turn fractions of the rectangle into pixels and paint back to front, so
 * the order of calls decides what covers what. The fixed data is static and read-only, so painters
 * keep nothing between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering.Ui;

/*
 * The pictures floating over the ranch: the need bubble over a horse and what it holds (each food,
 * dirt, a rain cloud, a horseshoe for "ready to follow") and the padlock over a field not yet
 * bought. Drawn in code like the rest of the atlas, in their own colours times the image's tint.
 * The foods share a few shapes (round fruit, root, bundle) told apart by colour and a detail.
 */
internal static class WorldIconSprites
{
    /// <summary>
    /// Each value has its own case in DrawFood. That switch has no default, so a value added here
    /// without a case would draw nothing and raise no error.
    /// </summary>
    private enum Shape { Round, Root, Bale, Bowl, Wrapped, Cloud, Pear, Bunch, Cabbage, Pumpkin, Roll }

    /// <summary>
    /// What Detail colours depends on the shape: the leaves of a Round or Root, the straps of a
    /// Bale, the bowl under the rice, the outer leaves of a Cabbage.
    /// </summary>
    private readonly record struct Food(Shape Shape, Color Main, Color Detail);

    /// <summary>
    /// These are untinted base colours; painters pass them through M when drawing, so a faded or
    /// coloured image affects them too.
    /// </summary>
    private static readonly Color _outline = new(44, 34, 60, 255), _face = new(255, 252, 246, 255);
    /// <summary>
    /// Must stay above _foods: static initializers run in textual order, so a table built first
    /// would copy a still-default, fully transparent _leaf.
    /// </summary>
    private static readonly Color _leaf = new(86, 176, 76, 255), _stem = new(120, 86, 50, 255);

    /// <summary>
    /// Kind becomes the end of the atlas key, so its spelling, capitals included ("cottonCandy"),
    /// is what an image has to ask for.
    /// </summary>
    private static readonly (string Kind, Food Food)[] _foods =
    {
        ("hay", new(Shape.Bale, new Color(236, 196, 92, 255), new Color(196, 150, 60, 255))),
        ("carrot", new(Shape.Root, new Color(248, 138, 48, 255), _leaf)),
        ("apple", new(Shape.Round, new Color(226, 64, 64, 255), _leaf)),
        ("candy", new(Shape.Wrapped, new Color(244, 110, 170, 255), new Color(255, 236, 246, 255))),
        ("pumpkin", new(Shape.Pumpkin, new Color(246, 140, 40, 255), new Color(214, 108, 26, 255))),
        ("cottonCandy", new(Shape.Cloud, new Color(250, 170, 214, 255), new Color(170, 220, 250, 255))),
        ("pear", new(Shape.Pear, new Color(196, 214, 90, 255), _leaf)),
        ("grape", new(Shape.Bunch, new Color(140, 80, 170, 255), _leaf)),
        ("cabbage", new(Shape.Cabbage, new Color(150, 210, 110, 255), new Color(110, 176, 84, 255))),
        ("beetroot", new(Shape.Root, new Color(170, 40, 90, 255), _leaf)),
        ("orange", new(Shape.Round, new Color(250, 150, 40, 255), _leaf)),
        ("parsnip", new(Shape.Root, new Color(244, 230, 190, 255), _leaf)),
        ("lychee", new(Shape.Round, new Color(232, 96, 110, 255), new Color(180, 60, 76, 255))),
        ("rice", new(Shape.Bowl, new Color(248, 246, 236, 255), new Color(88, 150, 214, 255))),
        ("tomato", new(Shape.Round, new Color(236, 70, 56, 255), _leaf)),
        ("maki", new(Shape.Roll, new Color(44, 70, 52, 255), new Color(250, 130, 90, 255))),
    };

    public static void AddTo(SpriteAtlas atlas)
    {
        // Bubble is the entry marked stretchy. Its painter takes rim, corners and tail width from
        // the shorter side, so they keep their proportions when the rectangle is not square.
        atlas.Add("bubble", Bubble, stretchy: true);
        atlas.Add("icon.need.dirty", Dirty);
        atlas.Add("icon.need.sad", Sad);
        atlas.Add("icon.need.follow", Follow);
        atlas.Add("icon.lock", Padlock);
        foreach (var (kind, food) in _foods)
        {
            // The lambda below captures this per-iteration local, so each key keeps its own food
            // after the loop moves on.
            var f = food;
            // Builds keys such as "icon.food.hay" and drops the third argument, which DrawFood has
            // no use for.
            atlas.Add("icon.food." + kind, (r, t, _) => DrawFood(f, r, t));
        }
    }

    /// <summary>
    /// Each colour drawn here goes through this once; a raw colour handed to raylib would ignore
    /// the image's tint and fade.
    /// </summary>
    private static Color M(Color c, Color t) => SpriteAtlas.Mul(c, t);
    /// <summary>
    /// Maps fractions to pixels, with y growing downwards: in a rectangle at X 100 and 40 wide, x
    /// 0.5 gives 120.
    /// </summary>
    private static Vector2 At(Rectangle s, float x, float y) => new(s.X + x * s.Width, s.Y + y * s.Height);
    /// <summary>
    /// Width and height scale separately here, while circle radii elsewhere use the width alone, so
    /// the icons only fit together properly in a roughly square rectangle.
    /// </summary>
    private static Rectangle Rel(Rectangle s, float x, float y, float w, float h) => new(s.X + x * s.Width, s.Y + y * s.Height, w * s.Width, h * s.Height);

    /// <summary>
    /// Takes the corners in either order. raylib culls triangles that are not counter-clockwise on
    /// screen, so the sign of the cross product decides whether b and c are swapped. With y down,
    /// (0,0), (0,1), (1,0) gives -1 and is drawn as passed.
    /// </summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    /// <summary>
    /// A kite of two triangles sharing the from-to line, widest at the middle, where it spans twice
    /// the width. From (0,0) to (10,0) with width 2, the side corners are (5,2) and (5,-2). The two
    /// ends must differ, as normalizing a zero vector gives NaN.
    /// </summary>
    private static void Leaf(Vector2 from, Vector2 to, float width, Color col)
    {
        var d = to - from;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * width;
        var mid = from + d * 0.5f;
        // The halves mirror each other and so wind in opposite directions; Tri sorts that out.
        Tri(from, mid + n, to, col);
        Tri(from, mid - n, to, col);
    }

    // ---- the bubble: a white rounded face with a dark rim and a tail pointing down at the horse ----

    private static void Bubble(Rectangle r, Color t, float _)
    {
        // At least two pixels, so the rim stays visible on small bubbles. In a 100 by 100
        // rectangle the rim is 5, the body 86 high and the tail's tip at the bottom edge, 100.
        var rim = MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.05f);
        var body = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.86f);
        var rad = MathF.Min(body.Width, body.Height) * 0.42f;
        var tailW = MathF.Min(r.Width, r.Height) * 0.14f;
        var c = r.X + r.Width * 0.5f;
        var tip = new Vector2(c, r.Y + r.Height);
        var shadow = M(new Color(30, 22, 40, 80), t);
        // Drawn first and one rim lower, so only a strip below the body shows.
        SpriteAtlas.Rounded(new Rectangle(body.X, body.Y + rim, body.Width, body.Height), rad, shadow);
        SpriteAtlas.Rounded(body, rad, M(_outline, t));
        // The tail's base starts one rim inside the body, so no gap can open where they join.
        Tri(new Vector2(c - tailW - rim, body.Y + body.Height - rim), new Vector2(c + tailW + rim, body.Y + body.Height - rim), tip, M(_outline, t));
        var inner = new Rectangle(body.X + rim, body.Y + rim, body.Width - 2 * rim, body.Height - 2 * rim);
        // Taking the rim off the radius keeps the inner corner parallel to the outer one; the
        // clamp stops it going negative.
        SpriteAtlas.Rounded(inner, MathF.Max(0f, rad - rim), M(_face, t));
        // Drawn last, it paints over the rim at the tail's base so the face runs into the tail.
        // Lifting the tip by 1.8 rims (from 100 to 91 in the example above) leaves a dark border
        // round the point.
        Tri(new Vector2(c - tailW, inner.Y + inner.Height - 1f), new Vector2(c + tailW, inner.Y + inner.Height - 1f), tip - new Vector2(0, rim * 1.8f), M(_face, t));
    }

    // ---- needs ----

    private static void Dirty(Rectangle s, Color t, float _)
    {
        // The splat is overlapping circles of one colour, which merge into a single outline-free
        // blob; the dark spot goes on last to stay visible.
        var mud = M(new Color(140, 92, 56, 255), t);
        var dark = M(new Color(104, 66, 40, 255), t);
        var c = At(s, 0.5f, 0.58f);
        var w = s.Width;
        Raylib.DrawCircleV(c, w * 0.26f, mud);
        Raylib.DrawCircleV(c + new Vector2(-w * 0.2f, w * 0.1f), w * 0.13f, mud);
        Raylib.DrawCircleV(c + new Vector2(w * 0.22f, w * 0.06f), w * 0.12f, mud);
        Raylib.DrawCircleV(c + new Vector2(w * 0.05f, -w * 0.2f), w * 0.12f, mud);
        Raylib.DrawCircleV(c + new Vector2(w * 0.34f, -w * 0.12f), w * 0.05f, mud);
        Raylib.DrawCircleV(c + new Vector2(-w * 0.33f, -w * 0.1f), w * 0.045f, mud);
        Raylib.DrawCircleV(c + new Vector2(-w * 0.06f, w * 0.04f), w * 0.09f, dark);
        // Two flies buzzing over it.
        Fly(At(s, 0.26f, 0.2f), w * 0.05f, t);
        Fly(At(s, 0.74f, 0.26f), w * 0.045f, t);
    }

    /// <summary>
    /// The radius is the body's; the wings reach 1.6 times that to each side, and the body is drawn
    /// over their inner edges.
    /// </summary>
    private static void Fly(Vector2 at, float r, Color t)
    {
        var wing = M(new Color(200, 226, 240, 255), t);
        Raylib.DrawCircleV(at + new Vector2(-r * 0.8f, -r * 0.9f), r * 0.8f, wing);
        Raylib.DrawCircleV(at + new Vector2(r * 0.8f, -r * 0.9f), r * 0.8f, wing);
        Raylib.DrawCircleV(at, r, M(_outline, t));
    }

    private static void Sad(Rectangle s, Color t, float _)
    {
        var cloud = M(new Color(150, 160, 178, 255), t);
        var light = M(new Color(182, 190, 206, 255), t);
        var drop = M(new Color(80, 150, 230, 255), t);
        var w = s.Width;
        Raylib.DrawCircleV(At(s, 0.34f, 0.42f), w * 0.17f, cloud);
        Raylib.DrawCircleV(At(s, 0.56f, 0.34f), w * 0.22f, cloud);
        Raylib.DrawCircleV(At(s, 0.74f, 0.46f), w * 0.15f, cloud);
        // Fills the hollows between the three puffs and gives the cloud a flat base.
        SpriteAtlas.Rounded(Rel(s, 0.2f, 0.42f, 0.66f, 0.17f), w * 0.08f, cloud);
        Raylib.DrawCircleV(At(s, 0.5f, 0.3f), w * 0.1f, light);
        for (var i = 0; i < 3; i++)
        {
            // The drops stand at x 0.34, 0.50 and 0.66; i % 2 lowers only the middle one, from
            // 0.68 to 0.74.
            var top = At(s, 0.34f + i * 0.16f, 0.68f + (i % 2) * 0.06f);
            Tri(top, top + new Vector2(-w * 0.045f, w * 0.09f), top + new Vector2(w * 0.045f, w * 0.09f), drop);
            // The circle is slightly wider than the triangle's base and covers it, which rounds
            // off the drop.
            Raylib.DrawCircleV(top + new Vector2(0, w * 0.1f), w * 0.048f, drop);
        }
    }

    private static void Follow(Rectangle s, Color t, float _)
    {
        var c = At(s, 0.5f, 0.5f);
        var rad = s.Width * 0.46f;
        // The darker disc sits 8% of the radius lower, so it shows as a thin edge under the badge.
        Raylib.DrawCircleV(c + new Vector2(0, rad * 0.08f), rad, M(new Color(60, 150, 50, 255), t));
        Raylib.DrawCircleV(c, rad, M(new Color(92, 201, 74, 255), t));
        // A horseshoe, open at the bottom, with its nail holes.
        var shoe = M(new Color(255, 252, 246, 255), t);
        var sc = c + new Vector2(0, -rad * 0.04f);
        var sr = rad * 0.6f;
        // Angles grow clockwise from 3 o'clock, so 125 to 415 sweeps 290 degrees over the top and
        // leaves a 70-degree gap centred straight down.
        Raylib.DrawRing(sc, sr * 0.58f, sr, 125f, 415f, 40, shoe);
        for (var k = 0; k < 2; k++)
        {
            var a = (k == 0 ? 125f : 415f) * MathF.PI / 180f;
            // Rounds the two ends. The ring runs from 0.58 to 1 of sr, so its middle is at 0.79
            // and half its thickness is 0.21; change these together with the ring.
            Raylib.DrawCircleV(sc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * sr * 0.79f, sr * 0.21f, shoe);
        }
        var hole = M(new Color(70, 160, 60, 255), t);
        for (var i = 0; i < 6; i++)
        {
            // Holes fall at 150, 198 and so on to 390 degrees, leaving 25 degrees free at each end
            // of the shoe.
            var a = (150f + i * 48f) * MathF.PI / 180f;
            Raylib.DrawCircleV(sc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * sr * 0.79f, sr * 0.06f, hole);
        }
    }

    private static void Padlock(Rectangle s, Color t, float _)
    {
        var w = s.Width;
        var metal = M(new Color(150, 156, 170, 255), t);
        // 180 to 360 degrees is the upper half of the ring; the straight legs below carry it down
        // to the body.
        Raylib.DrawRing(At(s, 0.5f, 0.42f), w * 0.15f, w * 0.24f, 180f, 360f, 24, M(_outline, t));
        Raylib.DrawRing(At(s, 0.5f, 0.42f), w * 0.17f, w * 0.22f, 180f, 360f, 24, metal);
        // The legs match the ring's edges: 0.5 - 0.24 = 0.26 and 0.5 - 0.15 = 0.35. Moving or
        // resizing the ring means moving all four rectangles.
        Raylib.DrawRectangleRec(Rel(s, 0.26f, 0.4f, 0.09f, 0.1f), M(_outline, t));
        Raylib.DrawRectangleRec(Rel(s, 0.65f, 0.4f, 0.09f, 0.1f), M(_outline, t));
        Raylib.DrawRectangleRec(Rel(s, 0.28f, 0.4f, 0.05f, 0.1f), metal);
        Raylib.DrawRectangleRec(Rel(s, 0.67f, 0.4f, 0.05f, 0.1f), metal);
        // Painted after the shackle, so the body hides the legs' lower ends.
        SpriteAtlas.Rounded(Rel(s, 0.16f, 0.44f, 0.68f, 0.5f), w * 0.1f, M(_outline, t));
        SpriteAtlas.Rounded(Rel(s, 0.19f, 0.47f, 0.62f, 0.44f), w * 0.08f, M(new Color(244, 190, 70, 255), t));
        Raylib.DrawCircleV(At(s, 0.5f, 0.63f), w * 0.07f, M(_outline, t));
        Tri(At(s, 0.46f, 0.65f), At(s, 0.54f, 0.65f), At(s, 0.5f, 0.8f), M(_outline, t));
    }

    // ---- foods ----

    private static void DrawFood(Food f, Rectangle s, Color t)
    {
        var main = M(f.Main, t);
        var detail = M(f.Detail, t);
        var shine = M(new Color(255, 255, 255, 120), t);
        var w = s.Width;
        switch (f.Shape)
        {
            case Shape.Round:
                // Most outlines in these shapes are a larger copy drawn underneath; here radii
                // 0.33 and 0.30 leave a rim of 0.03 of the width.
                Raylib.DrawCircleV(At(s, 0.5f, 0.58f), w * 0.33f, M(_outline, t));
                Raylib.DrawCircleV(At(s, 0.5f, 0.58f), w * 0.3f, main);
                Raylib.DrawCircleV(At(s, 0.38f, 0.47f), w * 0.08f, shine);
                Raylib.DrawLineEx(At(s, 0.5f, 0.3f), At(s, 0.53f, 0.16f), w * 0.05f, M(_stem, t));
                Leaf(At(s, 0.53f, 0.24f), At(s, 0.76f, 0.16f), w * 0.07f, detail);
                break;
            case Shape.Root:
                Tri(At(s, 0.28f, 0.36f), At(s, 0.72f, 0.36f), At(s, 0.5f, 0.95f), M(_outline, t));
                Tri(At(s, 0.32f, 0.38f), At(s, 0.68f, 0.38f), At(s, 0.5f, 0.9f), main);
                // Rounds the shoulders: the circle spans 0.32 to 0.68, just the width of the inner
                // triangle's top, and the leaves start inside it.
                Raylib.DrawCircleV(At(s, 0.5f, 0.4f), w * 0.18f, main);
                Raylib.DrawLineEx(At(s, 0.4f, 0.55f), At(s, 0.5f, 0.55f), w * 0.025f, M(new Color(0, 0, 0, 60), t));
                Raylib.DrawLineEx(At(s, 0.5f, 0.68f), At(s, 0.58f, 0.68f), w * 0.025f, M(new Color(0, 0, 0, 60), t));
                Leaf(At(s, 0.5f, 0.26f), At(s, 0.34f, 0.04f), w * 0.06f, detail);
                Leaf(At(s, 0.5f, 0.26f), At(s, 0.5f, 0.02f), w * 0.06f, detail);
                Leaf(At(s, 0.5f, 0.26f), At(s, 0.66f, 0.04f), w * 0.06f, detail);
                break;
            case Shape.Bale:
                SpriteAtlas.Rounded(Rel(s, 0.1f, 0.26f, 0.8f, 0.56f), w * 0.1f, M(_outline, t));
                SpriteAtlas.Rounded(Rel(s, 0.13f, 0.29f, 0.74f, 0.5f), w * 0.08f, main);
                Raylib.DrawRectangleRec(Rel(s, 0.3f, 0.29f, 0.07f, 0.5f), detail);
                Raylib.DrawRectangleRec(Rel(s, 0.63f, 0.29f, 0.07f, 0.5f), detail);
                for (var i = 0; i < 3; i++) Raylib.DrawLineEx(At(s, 0.17f, 0.4f + i * 0.12f), At(s, 0.27f, 0.38f + i * 0.12f), w * 0.02f, detail);
                break;
            case Shape.Bowl:
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.3f, main);
                Raylib.DrawCircleV(At(s, 0.36f, 0.44f), w * 0.05f, M(new Color(230, 226, 210, 255), t));
                // 0 to 180 degrees is the lower half, so the bowl covers the bottom of the rice
                // circle and leaves a heap above the edge.
                Raylib.DrawCircleSector(At(s, 0.5f, 0.52f), w * 0.38f, 0f, 180f, 24, M(_outline, t));
                Raylib.DrawCircleSector(At(s, 0.5f, 0.52f), w * 0.35f, 0f, 180f, 24, detail);
                Raylib.DrawRectangleRec(Rel(s, 0.38f, 0.86f, 0.24f, 0.06f), detail);
                break;
            case Shape.Wrapped:
                // The wrapper ends come first because their inner points lie under the sweet's
                // circle.
                Tri(At(s, 0.34f, 0.5f), At(s, 0.08f, 0.32f), At(s, 0.08f, 0.68f), main);
                Tri(At(s, 0.66f, 0.5f), At(s, 0.92f, 0.32f), At(s, 0.92f, 0.68f), main);
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.25f, M(_outline, t));
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.22f, main);
                Raylib.DrawRing(At(s, 0.5f, 0.5f), w * 0.1f, w * 0.15f, 30f, 250f, 20, detail);
                break;
            case Shape.Cloud:
                // The stick is drawn first, so the puffs hide its upper end.
                Raylib.DrawLineEx(At(s, 0.5f, 0.55f), At(s, 0.5f, 0.95f), w * 0.06f, M(new Color(240, 226, 200, 255), t));
                Raylib.DrawCircleV(At(s, 0.32f, 0.44f), w * 0.18f, main);
                Raylib.DrawCircleV(At(s, 0.68f, 0.44f), w * 0.18f, main);
                Raylib.DrawCircleV(At(s, 0.5f, 0.3f), w * 0.22f, main);
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.18f, main);
                Raylib.DrawCircleV(At(s, 0.62f, 0.3f), w * 0.09f, detail);
                break;
            case Shape.Pear:
                // Both outline circles go down before either fill; outlining and filling one at a
                // time would leave a dark line across the waist.
                Raylib.DrawCircleV(At(s, 0.5f, 0.66f), w * 0.27f, M(_outline, t));
                Raylib.DrawCircleV(At(s, 0.5f, 0.4f), w * 0.18f, M(_outline, t));
                Raylib.DrawCircleV(At(s, 0.5f, 0.66f), w * 0.24f, main);
                Raylib.DrawCircleV(At(s, 0.5f, 0.4f), w * 0.15f, main);
                Raylib.DrawLineEx(At(s, 0.5f, 0.26f), At(s, 0.54f, 0.1f), w * 0.05f, M(_stem, t));
                Leaf(At(s, 0.53f, 0.18f), At(s, 0.74f, 0.12f), w * 0.06f, detail);
                break;
            case Shape.Bunch:
                for (var row = 0; row < 3; row++)
                for (var i = 0; i <= 2 - row; i++)
                {
                    // Centres each row: row 0 has grapes at x 0.3, 0.5 and 0.7, row 1 at 0.4 and
                    // 0.6, row 2 at 0.5.
                    var at = At(s, 0.5f + (i - (2 - row) * 0.5f) * 0.2f, 0.42f + row * 0.17f);
                    // Outlined one by one, so neighbours that overlap still read as separate
                    // grapes.
                    Raylib.DrawCircleV(at, w * 0.12f, M(_outline, t));
                    Raylib.DrawCircleV(at, w * 0.1f, main);
                }
                Raylib.DrawLineEx(At(s, 0.5f, 0.3f), At(s, 0.52f, 0.12f), w * 0.05f, M(_stem, t));
                Leaf(At(s, 0.52f, 0.22f), At(s, 0.8f, 0.16f), w * 0.08f, detail);
                break;
            case Shape.Cabbage:
                Raylib.DrawCircleV(At(s, 0.5f, 0.55f), w * 0.36f, M(_outline, t));
                // The roles are swapped here: Detail fills the outer leaves and Main the paler
                // heart.
                Raylib.DrawCircleV(At(s, 0.5f, 0.55f), w * 0.33f, detail);
                Raylib.DrawCircleV(At(s, 0.5f, 0.52f), w * 0.24f, main);
                Raylib.DrawRing(At(s, 0.5f, 0.52f), w * 0.13f, w * 0.16f, 200f, 340f, 16, detail);
                break;
            case Shape.Pumpkin:
                // DrawEllipse takes a whole-pixel centre, so the cast drops the fraction; all four
                // ellipses use the same centre and stay aligned.
                Raylib.DrawEllipse((int)At(s, 0.5f, 0.6f).X, (int)At(s, 0.5f, 0.6f).Y, w * 0.4f, w * 0.3f, M(_outline, t));
                Raylib.DrawEllipse((int)At(s, 0.5f, 0.6f).X, (int)At(s, 0.5f, 0.6f).Y, w * 0.37f, w * 0.27f, main);
                Raylib.DrawEllipse((int)At(s, 0.5f, 0.6f).X, (int)At(s, 0.5f, 0.6f).Y, w * 0.14f, w * 0.27f, detail);
                // Covers the middle of the Detail ellipse, leaving a curved rib on each side,
                // between 0.08 and 0.14 of the width from the centre.
                Raylib.DrawEllipse((int)At(s, 0.5f, 0.6f).X, (int)At(s, 0.5f, 0.6f).Y, w * 0.08f, w * 0.26f, main);
                Raylib.DrawLineEx(At(s, 0.5f, 0.36f), At(s, 0.56f, 0.18f), w * 0.07f, M(new Color(96, 140, 60, 255), t));
                break;
            case Shape.Roll:
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.36f, M(_outline, t));
                // Only the band between 0.26 and 0.33 stays visible as the wrapping once the pale
                // disc is drawn over it.
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.33f, main);
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.26f, M(new Color(250, 248, 240, 255), t));
                Raylib.DrawCircleV(At(s, 0.5f, 0.5f), w * 0.12f, detail);
                Raylib.DrawCircleV(At(s, 0.56f, 0.46f), w * 0.05f, M(new Color(120, 190, 90, 255), t));
                break;
        }
    }
}
