/*
 * Lays out a fixed sheet of interface samples under one canvas, so that drawing faults can be seen
 * in a single picture. Build creates the camera and canvas, then adds the sections as children
 * with hand-picked offsets from the canvas corners: the sprite grid, fills, alignments, text
 * samples, clip and buttons. Nothing reflows, so resizing one section means checking its
 * neighbours. Once built, the only thing here that acts each frame is HoldPointer, which keeps one
 * button pressed.
 */
using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Host.Scenes;

/// <summary>One screen with every interface sprite, the fill kinds, text alignments, wrapping, outlines, a clip and a pressed button, for checking the interface drawing.</summary>
public static class UiSheetScene
{
    /// <summary>Sprites the host draws beyond the interface's own list, and one it does not know.</summary>
    public static readonly string[] HostSprites = { "icon.coin", "ring", "icon.play", "icon.close", "icon.star", "icon.video", "no.such.sprite" };

    public static void Build()
    {
        // The camera's background colour is the sky seen wherever the canvas draws nothing,
        // chiefly above the meadow fill, which covers the lower 45% of the height.
        var camera = new GameObject("Sheet Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = new Rgba(132, 204, 240);

        var root = new GameObject("Sheet");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var t = root.Transform;
        Fill(t, "Meadow", UiPalette.Meadow).RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0.45f));

        // Distinct keeps the first of equal names, so a host sprite that is also in the
        // interface's list gets one cell, not two.
        var names = UiSprites.All.Concat(HostSprites).Distinct().ToList();
        for (var i = 0; i < names.Count; i++)
        {
            // Eleven cells to a row, filled left to right and then downwards; y is negative
            // because it is measured from the top. Index 13 is column 2, row 1, which gives (252,
            // -152). Two rows end 270 below the top, just clear of the fills at 300, so a 23rd
            // name would start a third row at 284 and run into them.
            var at = new Vector2(24 + (i % 11) * 114, -20 - (i / 11) * 132);
            // White icons are drawn for coloured buttons; show them on one.
            var white = names[i] is UiSprites.IconSettings or "icon.play" or "icon.close" or "icon.video" or UiSprites.ToggleKnob or UiSprites.SliderHandle;
            var cell = Panel(t, "Cell " + names[i], TopLeft, at, new Vector2(104, 118), white ? UiPalette.Info : null, radius: 16f);
            // Bars and tracks get a wide, low box and button or panel shapes a wider one than
            // tall, so they are seen stretched; the rest are drawn in a 70 by 70 square.
            var size = names[i] is UiSprites.BarBack or UiSprites.BarFill or UiSprites.ToggleTrack ? new Vector2(84, 34)
                : names[i] is UiSprites.Button or UiSprites.PanelRounded or UiSprites.PanelShadow ? new Vector2(84, 56) : new Vector2(70, 70);
            var image = Icon(cell.Transform, "Sprite", names[i], Top, new Vector2(0, -10), size);
            image.CornerRadius = 14f;
            image.Color = names[i] switch
            {
                UiSprites.Button or UiSprites.BarFill or UiSprites.ToggleTrack => UiPalette.Buy,
                UiSprites.BarBack => UiPalette.Pill,
                UiSprites.PanelShadow => UiPalette.PanelShadow,
                UiSprites.PanelRounded => UiPalette.Info,
                UiSprites.Logo => UiPalette.Honey,
                "ring" => UiPalette.Video,
                _ => Rgba.White,
            };
            // The tallest sprite ends 80 below the cell's top and this label starts at 88, so the
            // name stays clear of the picture.
            var label = Label(cell.Transform, "Name", names[i], LabelStyle.OnPanel, new Vector2(100, 26), Bottom, new Vector2(0, 4));
            label.FontSize = 15f;
        }

        // Fills: horizontal, vertical, radial both ways, and a pie from a plain image.
        var fills = Placed(t, "Fills", TopLeft, new Vector2(24, -300), new Vector2(1230, 120));
        Bar(fills.Transform, "Bar35", Left, new Vector2(0, 20), new Vector2(300, 40), UiPalette.Buy).FillAmount = 0.35f;
        var fromRight = Bar(fills.Transform, "Bar80", Left, new Vector2(0, -34), new Vector2(300, 40), UiPalette.Video);
        fromRight.FillAmount = 0.8f;
        // Origin 1 starts the fill at the right end, so the empty fifth of this bar is on the
        // left.
        fromRight.FillOrigin = 1;
        Filled(fills.Transform, "Up60", "", UiPalette.Info, new Vector2(330, 0), new Vector2(50, 100), FillMethod.Vertical, 0.6f, true, 0);
        Filled(fills.Transform, "Ring25", "ring", UiPalette.Buy, new Vector2(410, 0), new Vector2(100, 100), FillMethod.Radial360, 0.25f, true, 0);
        Filled(fills.Transform, "Ring60", "ring", UiPalette.Video, new Vector2(530, 0), new Vector2(100, 100), FillMethod.Radial360, 0.6f, true, 0);
        // The only ring with clockwise off: its 324 degrees of fill run the other way round,
        // leaving the gap on the opposite side of the start.
        Filled(fills.Transform, "Ring90ccw", "ring", UiPalette.Info, new Vector2(650, 0), new Vector2(100, 100), FillMethod.Radial360, 0.9f, false, 0);
        Filled(fills.Transform, "Pie70", "", new Rgba(236, 110, 160), new Vector2(770, 0), new Vector2(100, 100), FillMethod.Radial360, 0.7f, true, 1);

        // The nine alignments.
        var anchors = Enum.GetValues<TextAnchor>();
        for (var i = 0; i < anchors.Length; i++)
        {
            // Enum order alone decides the cell, three to a row. Index 5 is column 2, row 1, so it
            // sits at (324, 136).
            var box = Placed(t, "Align " + anchors[i], BottomLeft, new Vector2(24 + (i % 3) * 150, 200 - (i / 3) * 64), new Vector2(140, 56));
            box.GameObject.AddComponent<Image>().Color = UiPalette.Panel.WithAlpha(0.85f);
            var label = Label(box.Transform, "Text", anchors[i].ToString(), LabelStyle.OnPanel, Vector2.Zero);
            // The label is made with zero size and takes its area from the box here; without that
            // there would be no edges to align against.
            label.RectTransform.Stretch();
            label.FontSize = 15f;
            label.AutoSize = false;
            label.Alignment = anchors[i];
        }

        // Wrapping with an inline sprite; a money figure with outline; a shadowed title word.
        var para = Panel(t, "Paragraph", BottomLeft, new Vector2(490, 16), new Vector2(330, 240));
        var wrapped = Label(para.Transform, "Wrapped", "Ranch income: 120 <sprite=\"Cash\" index=0> a minute while you are away. Long words wrap onto new lines, centred.",
            LabelStyle.OnPanel, new Vector2(300, 210));
        wrapped.Wrap = true;
        wrapped.AutoSize = false;
        wrapped.FontSize = 24f;
        var money = Label(t, "Money", "<sprite=\"Cash\" index=0> 12,500", LabelStyle.Money, new Vector2(330, 64), BottomLeft, new Vector2(840, 226));
        money.AutoSize = false;
        var title = Label(t, "Title", "Hoofhaven", LabelStyle.Title, new Vector2(420, 90), BottomLeft, new Vector2(840, 124));
        title.FontSize = 64f;

        // A clip: the text runs past the masked box and is cut at its edge.
        var clip = Placed(t, "Clip", TopLeft, new Vector2(1010, -316), new Vector2(240, 64));
        clip.GameObject.AddComponent<Image>().Color = UiPalette.Pill;
        clip.GameObject.AddComponent<RectMask>();
        // The label starts 10 inside a box 240 wide and is 420 wide itself, so it reaches 190 past
        // the right edge and gives the mask something to cut.
        var cut = Label(clip.Transform, "Long", "Cut off at the edge of its box", LabelStyle.OverWorld, new Vector2(420, 60), Left, new Vector2(10, 0));
        cut.AutoSize = false;
        cut.FontSize = 30f;
        cut.Alignment = TextAnchor.MiddleLeft;

        ChunkyButton(t, "Buy", "Buy", ButtonRole.Buy, BottomLeft, new Vector2(840, 24), new Vector2(190, 84));
        var pressed = ChunkyButton(t, "Pressed", "Pressed", ButtonRole.Video, BottomLeft, new Vector2(1050, 24), new Vector2(200, 84));
        root.AddComponent<HoldPointer>().Target = pressed.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Places two images with the same rectangle: first the whole sprite in faint white, then the
    /// coloured, partly filled one. The part left unfilled therefore shows as a pale track, which
    /// makes a wrong amount, direction or origin easy to spot. The amount is a fraction from 0 to
    /// 1.
    /// </summary>
    private static void Filled(Transform parent, string name, string sprite, Rgba color, Vector2 at, Vector2 size, FillMethod method, float amount, bool clockwise, int origin)
    {
        var back = Placed(parent, name + " back", Left, at, size).GameObject.AddComponent<Image>();
        back.Sprite = sprite;
        back.Color = new Rgba(255, 255, 255, 90);
        back.Type = ImageType.Simple;
        var image = Placed(parent, name, Left, at, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        image.FillOrigin = origin;
    }
}

/// <summary>Holds the pointer down on one control so a picture shows its pressed look.</summary>
public sealed class HoldPointer : Component
{
    public RectTransform? Target;

    protected override void LateUpdate()
    {
        // With no target, or while the target has no screen rectangle, the frame is skipped and no
        // pointer is sent.
        if (Target == null || !UiSystem.TryGetScreenRect(Target, out var r, out _)) return;
        // Sent again on each LateUpdate with the button down and never released from here, so the
        // control stays pressed and this component completes no click.
        World.State<UiSystem>().ProcessPointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), true);
    }
}
