/*
 * Supplies further painters for the same name table and registers them in AddUpgradeIcons, which
 * the constructor calls. The painters get the centred square from Draw and build each picture from
 * simple shapes with the shared helpers Rel, At, Mul, Rounded and Tri. Parts are layered back to
 * front, so the order of calls within a painter is part of the picture.
 */
using System.Numerics;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering.Ui;

// The upgrade menus' pictures: the three player rows, the box and lock of the herd row, the level
// marker of the horse track and the badges of the horse skins.
public sealed partial class SpriteAtlas
{
    /// <summary>
    /// Runs after the constructor's assignments above its call, so a name given in both places ends
    /// up with the painter from here. Nothing is added to the stretchy set, as these pictures are
    /// laid out for a square.
    /// </summary>
    private void AddUpgradeIcons()
    {
        _painters["icon.upgrade.stack"] = StackIcon;
        _painters["icon.upgrade.speed"] = SpeedIcon;
        _painters["icon.upgrade.herd"] = HerdIcon;
        _painters["icon.box"] = BoxIcon;
        _painters["icon.lock"] = LockIcon;
        _painters["marker.level"] = Marker;
        _painters["skin.plain"] = Horseshoe;
        _painters["skin.saddled"] = Saddle;
        _painters["skin.sparkling"] = Sparkle;
        _painters["skin.blazing"] = Flame;
    }

    /// <summary>
    /// Multiplying white by the tint gives back the tint unchanged, so shapes in this colour take
    /// on the image's colour fully.
    /// </summary>
    private static readonly Color _white = new(255, 255, 255, 255);

    // Three crates, one on two.
    private static void StackIcon(Rectangle s, Color t, float _)
    {
        var wood = Mul(new Color(233, 176, 84, 255), t);
        var dark = Mul(new Color(170, 112, 50, 255), t);
        // Left and top of each crate. The upper one starts at 0.3 and is 0.4 wide, so its middle
        // at 0.5 sits over the gap between the lower two.
        foreach (var (x, y) in new[] { (0.08f, 0.52f), (0.52f, 0.52f), (0.3f, 0.1f) })
        {
            var r = Rel(s, x, y, 0.4f, 0.38f);
            Rounded(r, s.Width * 0.05f, dark);
            // The lighter face is inset by 4% of the icon, leaving the dark block beneath visible
            // as a frame.
            Rounded(Inset(r, s.Width * 0.04f, s.Width * 0.04f, s.Width * 0.04f, s.Width * 0.04f), s.Width * 0.03f, wood);
            Raylib.DrawLineEx(new Vector2(r.X + r.Width * 0.2f, r.Y + r.Height * 0.5f), new Vector2(r.X + r.Width * 0.8f, r.Y + r.Height * 0.5f), s.Width * 0.035f, dark);
        }
    }

    // A running boot's speed lines: three chevrons.
    private static void SpeedIcon(Rectangle s, Color t, float _)
    {
        var col = Mul(_white, t);
        var w = s.Width * 0.11f;
        for (var i = 0; i < 3; i++)
        {
            // Chevrons start at 0.16, 0.40 and 0.64; the last tip is at 0.84 and its round cap
            // adds 0.055, which stays inside the square.
            var x = 0.16f + i * 0.24f;
            Capsule(At(s, x, 0.22f), At(s, x + 0.2f, 0.5f), w, col);
            Capsule(At(s, x + 0.2f, 0.5f), At(s, x, 0.78f), w, col);
        }
    }

    // Two horse heads side by side: the herd that follows.
    private static void HerdIcon(Rectangle s, Color t, float _)
    {
        HorseHead(Rel(s, 0.0f, 0.12f, 0.62f, 0.8f), Mul(new Color(255, 236, 210, 255), t));
        // The second head overlaps the first and is drawn later, so it stands in front; the cream
        // tone of the rear one keeps them apart.
        HorseHead(Rel(s, 0.36f, 0.08f, 0.62f, 0.84f), Mul(_white, t));
    }

    /// <summary>
    /// Takes a rectangle of any proportion: positions follow both sides, while corner radii and the
    /// eye scale with the width alone. The blocks overlap so that they read as one silhouette.
    /// </summary>
    private static void HorseHead(Rectangle r, Color col)
    {
        // Neck, head and muzzle as rounded blocks, an ear on top.
        Rounded(Rel(r, 0.22f, 0.42f, 0.42f, 0.56f), r.Width * 0.16f, col);
        Rounded(Rel(r, 0.18f, 0.16f, 0.52f, 0.4f), r.Width * 0.18f, col);
        Rounded(Rel(r, 0.5f, 0.3f, 0.44f, 0.26f), r.Width * 0.12f, col);
        Tri(At(r, 0.26f, 0.2f), At(r, 0.4f, 0.2f), At(r, 0.3f, 0.02f), col);
        // The eye keeps its dark colour under any tint and borrows only the alpha, so it fades
        // together with the head.
        Raylib.DrawCircleV(At(r, 0.52f, 0.3f), r.Width * 0.05f, new Color(58, 48, 80, (int)col.A));
    }

    // A little stall: a red roof over a honey box with a door.
    private static void BoxIcon(Rectangle s, Color t, float _)
    {
        var wall = Mul(new Color(233, 176, 84, 255), t);
        var roof = Mul(new Color(214, 72, 60, 255), t);
        var door = Mul(new Color(150, 96, 44, 255), t);
        Rounded(Rel(s, 0.16f, 0.42f, 0.68f, 0.5f), s.Width * 0.05f, wall);
        // The roof's base at 0.46 reaches below the wall's top at 0.42 and covers its rounded
        // upper corners, so it must follow the wall.
        Tri(At(s, 0.06f, 0.46f), At(s, 0.94f, 0.46f), At(s, 0.5f, 0.1f), roof);
        Rounded(Rel(s, 0.38f, 0.58f, 0.24f, 0.34f), s.Width * 0.04f, door);
    }

    private static void LockIcon(Rectangle s, Color t, float _)
    {
        var col = Mul(_white, t);
        // Angles run clockwise from 3 o'clock, so 180 to 360 is the upper half. Its ends meet the
        // body's top edge at 0.4.
        Raylib.DrawRing(At(s, 0.5f, 0.4f), s.Width * 0.17f, s.Width * 0.28f, 180f, 360f, 16, col);
        Rounded(Rel(s, 0.16f, 0.4f, 0.68f, 0.52f), s.Width * 0.1f, col);
        Raylib.DrawCircleV(At(s, 0.5f, 0.62f), s.Width * 0.07f, Mul(new Color(120, 126, 134, 255), t));
    }

    // A fat arrow pointing down at the badge under it.
    private static void Marker(Rectangle s, Color t, float _)
    {
        var edge = Mul(new Color(170, 112, 40, 255), t);
        var col = Mul(new Color(255, 214, 110, 255), t);
        // The darker, larger triangle and block go first; the lighter pair on top is smaller and
        // leaves them showing as a border.
        Tri(At(s, 0.06f, 0.38f), At(s, 0.94f, 0.38f), At(s, 0.5f, 0.98f), edge);
        Rounded(Rel(s, 0.28f, 0.0f, 0.44f, 0.44f), s.Width * 0.08f, edge);
        Tri(At(s, 0.14f, 0.42f), At(s, 0.86f, 0.42f), At(s, 0.5f, 0.88f), col);
        Rounded(Rel(s, 0.34f, 0.06f, 0.32f, 0.4f), s.Width * 0.06f, col);
    }

    private static void Horseshoe(Rectangle s, Color t, float _)
    {
        var col = Mul(new Color(170, 176, 190, 255), t);
        // From -20 to 200 degrees the arc passes through the bottom, leaving a 140 degree opening
        // at the top.
        Raylib.DrawRing(At(s, 0.5f, 0.46f), s.Width * 0.2f, s.Width * 0.36f, -20f, 200f, 24, col);
        // The outer two nail holes sit at height 0.5 and the inner two at 0.78, following the
        // curve. The exact float match works because the array holds the very same literals.
        foreach (var x in new[] { 0.22f, 0.42f, 0.58f, 0.78f })
            Raylib.DrawCircleV(At(s, x, x is 0.22f or 0.78f ? 0.5f : 0.78f), s.Width * 0.03f, Mul(new Color(90, 96, 110, 255), t));
    }

    private static void Saddle(Rectangle s, Color t, float _)
    {
        var leather = Mul(new Color(170, 96, 44, 255), t);
        var light = Mul(new Color(214, 140, 70, 255), t);
        Rounded(Rel(s, 0.1f, 0.3f, 0.8f, 0.36f), s.Width * 0.16f, leather);
        Rounded(Rel(s, 0.2f, 0.22f, 0.22f, 0.2f), s.Width * 0.08f, light);
        Rounded(Rel(s, 0.42f, 0.6f, 0.14f, 0.32f), s.Width * 0.05f, leather);
        // The stirrup is centred at 0.49, the middle of the strap above it, and overlaps the
        // strap's lower end.
        Raylib.DrawRing(At(s, 0.49f, 0.9f), s.Width * 0.05f, s.Width * 0.09f, 0f, 360f, 12, Mul(new Color(200, 200, 210, 255), t));
    }

    private static void Sparkle(Rectangle s, Color t, float _)
    {
        var gold = Mul(new Color(255, 210, 64, 255), t);
        var pink = Mul(new Color(255, 150, 210, 255), t);
        // An inner radius of 0.3 times the outer, against 0.46 in Star, makes the points slimmer.
        StarShape(At(s, 0.44f, 0.5f), s.Width * 0.4f, s.Width * 0.12f, gold);
        StarShape(At(s, 0.8f, 0.2f), s.Width * 0.16f, s.Width * 0.05f, pink);
        StarShape(At(s, 0.82f, 0.8f), s.Width * 0.12f, s.Width * 0.04f, pink);
    }

    private static void Flame(Rectangle s, Color t, float _)
    {
        var outer = Mul(new Color(247, 120, 40, 255), t);
        var inner = Mul(new Color(255, 214, 80, 255), t);
        Raylib.DrawCircleV(At(s, 0.5f, 0.64f), s.Width * 0.3f, outer);
        // The base is slightly narrower than the circle at that height, 0.28 against about 0.297
        // to each side, so the tip grows out of the round part without corners; the inner flame is
        // built alike.
        Tri(At(s, 0.22f, 0.6f), At(s, 0.78f, 0.6f), At(s, 0.5f, 0.04f), outer);
        Raylib.DrawCircleV(At(s, 0.5f, 0.72f), s.Width * 0.16f, inner);
        Tri(At(s, 0.36f, 0.7f), At(s, 0.64f, 0.7f), At(s, 0.5f, 0.34f), inner);
    }
}
