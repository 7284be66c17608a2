/*
 * Checks canvas scaling, rectangle layout, pointer and keyboard input, scrolling, drawing and text
 * by building small UI trees in a fresh World. MakeCanvas and Child construct the trees, and the
 * UiSystem fetched from the world is then driven directly with pointer positions and navigation
 * calls instead of real input. The expected coordinates assume a 1280 × 720 window at scale 1
 * unless a test changes Screen, which puts the centre at (640, 360). Pointer state carries over
 * between ProcessPointer calls, so a click takes a call with the button down followed by one with
 * it up.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class UiTests : IDisposable
{
    /// <summary>
    /// Created before any canvas and disposed after each test case, since xUnit makes a new
    /// instance of the class for each one.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static Canvas MakeCanvas(int order = 0)
    {
        var go = new GameObject("canvas");
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>
    /// Size means different things depending on the anchors. With equal anchors it is the actual
    /// size; with stretched anchors it is added to the parent's extent, so (-40, -40) in a 1280 ×
    /// 720 parent gives 1240 × 680. The pivot is left at its default, the centre, so a caller that
    /// pins a corner must set it afterwards.
    /// </summary>
    private static RectTransform Child(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>
    /// The third case has a width ratio of 1 and a height ratio of 2. The blend is geometric, √(1 ×
    /// 2) = 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(2560, 1440, 2.0f)]
    [InlineData(1280, 1440, 1.41421f)] // match 0.5 blends the width and height ratios
    public void CanvasScalesFromTheReferenceResolution(int w, int h, float expected)
    {
        Screen.Width = w;
        Screen.Height = h;
        var c = MakeCanvas();
        Assert.Equal(expected, c.ScaleFactor, 3);
    }

    [Fact]
    public void CopiesOfAButtonTemplateEachKeepTheirOwnClickListeners()
    {
        var template = new GameObject("row");
        template.AddComponent<Button>();
        var clicks = new List<string>();
        var a = GameObject.Instantiate(template).GetComponent<Button>()!;
        var b = GameObject.Instantiate(template).GetComponent<Button>()!;
        a.OnClick.AddListener(() => clicks.Add("a"));
        b.OnClick.AddListener(() => clicks.Add("b"));
        // Clears the listeners of one copy only. If the copies shared a list, the click on the
        // first would be lost and "a" would be missing.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => clicks.Add("b2"));

        a.Click();
        b.Click();
        Assert.Equal(new[] { "a", "b2" }, clicks);
        Assert.Equal(0, template.GetComponent<Button>()!.OnClick.Count);
    }

    [Fact]
    public void AnchoredRectanglesKeepTheirCornerWhenTheWindowGrows()
    {
        var canvas = MakeCanvas();
        // A 200×80 panel pinned 20 units from the top-right corner.
        var panel = Child(canvas, "money", new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 80), new Vector2(-20, -20));
        // Moves the pivot to the same corner as the anchor, so the -20 offsets measure the gap
        // from corner to corner. The left edge is then 1280 - 20 - 200 = 1060, and the screen
        // rectangle counts y down from the top, giving 20.
        panel.Pivot = new Vector2(1, 1);
        UiSystem.TryGetScreenRect(panel, out var r, out _);
        Assert.Equal(new UiRect(1060, 20, 200, 80), r);

        // Doubling the window doubles the canvas scale, so gap and size double too: 2560 - 40 -
        // 400 = 2120. The existing canvas picks up the new size without being rebuilt.
        Screen.Width = 2560;
        Screen.Height = 1440;
        UiSystem.TryGetScreenRect(panel, out r, out _);
        Assert.Equal(new UiRect(2120, 40, 400, 160), r);
    }

    [Fact]
    public void StretchedChildrenFillAndScaleAppliesAboutThePivot()
    {
        var canvas = MakeCanvas();
        var body = Child(canvas, "body", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var inner = Child(body, "inner", Vector2.Zero, Vector2.One, new Vector2(-40, -40), Vector2.Zero);
        Assert.Equal(new UiRect(20, 20, 1240, 680), inner.Rect);

        // Scaling the parent by half shrinks the child about the parent's pivot at (640, 360). The
        // width becomes 620 and the left edge 640 - 310 = 330; the height becomes 340 and the
        // lower edge 360 - 170 = 190.
        body.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new UiRect(330, 190, 620, 340), inner.Rect);

        var offsets = inner.OffsetMin;
        // Moving one corner must leave the opposite one in place. OffsetMax stays at (-20, -20),
        // so size and position both have to change behind this setter. The offsets are in unscaled
        // units, so the parent's half scale does not affect them.
        inner.OffsetMin = new Vector2(10, 30);
        Assert.Equal(new Vector2(20, 20), offsets);
        Assert.Equal(new Vector2(10, 30), inner.OffsetMin);
        Assert.Equal(new Vector2(-20, -20), inner.OffsetMax);
    }

    [Fact]
    public void PointerClicksTheTopMostButtonOnlyWhenReleasedOverIt()
    {
        var low = MakeCanvas(0);
        var high = MakeCanvas(10);
        var clicks = new List<string>();
        // Both buttons get the same centred rectangle, so only the sorting order of their canvases
        // decides which one is hit.
        Button MakeButton(Canvas c, string name)
        {
            var r = Child(c, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
            r.GameObject.AddComponent<Image>();
            var b = r.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        MakeButton(low, "under");
        var over = MakeButton(high, "over");
        var ui = _world.State<UiSystem>();
        var centre = new Vector2(640, 360);

        ui.ProcessPointer(centre, true);
        Assert.True(over.IsPressed);
        ui.ProcessPointer(centre, false);
        Assert.Equal(new[] { "over" }, clicks);

        // Pressed, dragged off, released elsewhere: no click.
        ui.ProcessPointer(centre, true);
        ui.ProcessPointer(new Vector2(10, 10), true);
        ui.ProcessPointer(new Vector2(10, 10), false);
        Assert.Single(clicks);

        // A non-interactable top button swallows nothing: the ray still stops at it.
        over.Interactable = false;
        ui.ProcessPointer(centre, true);
        ui.ProcessPointer(centre, false);
        Assert.Single(clicks);
        Assert.True(ui.IsPointerOverUI(centre));
        Assert.False(ui.IsPointerOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void InvisibleGroupsAndMasksHideFromDrawingAndHitTests()
    {
        var canvas = MakeCanvas();
        var view = Child(canvas, "view", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        // The view covers x from 590 to 690 and the item, moved by 150, covers 740 to 840. The ray
        // at 790 hits the item's rectangle but falls outside the mask, so nothing is found.
        var item = Child(view, "item", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(150, 0));
        item.GameObject.AddComponent<Image>();
        var ui = _world.State<UiSystem>();
        Assert.Null(ui.Raycast(new Vector2(640 + 150, 360)));

        item.AnchoredPosition = Vector2.Zero;
        Assert.NotNull(ui.Raycast(new Vector2(640, 360)));
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var list = new List<UiDrawItem>();
        ui.BuildDrawList(list);
        // Half of 255 is 127.5, so either rounding is accepted. Single works because the view
        // itself has no image to draw.
        Assert.InRange(list.Single().Color.A, 127, 128);

        group.Alpha = 0;
        group.BlocksRaycasts = false;
        // The same list is passed again and ends up empty, so building replaces earlier contents
        // instead of adding to them.
        ui.BuildDrawList(list);
        Assert.Empty(list);
        Assert.Null(ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void KeyboardFocusMovesByDirectionAndSubmits()
    {
        var canvas = MakeCanvas();
        var pressed = new List<string>();
        // The buttons stand 300 units apart in creation order, so focus order and left-to-right
        // order agree. The loop variable is fresh on each pass, so each listener records its own
        // name.
        foreach (var (name, x) in new[] { ("left", -300f), ("mid", 0f), ("right", 300f) })
        {
            var r = Child(canvas, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 60), new Vector2(x, 0));
            r.GameObject.AddComponent<Image>();
            r.GameObject.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(name));
        }
        var ui = _world.State<UiSystem>();
        ui.Navigate(new Vector2(1, 0));
        Assert.Null(ui.Focused); // nothing open and nothing focused: the arrows walk the player
        ui.FocusNext();
        Assert.Equal("left", ui.Focused!.Name);
        // From "left", the first move reaches "mid" and the second "right"; Submit then presses
        // "right". One step back and another Submit press "mid".
        ui.Navigate(new Vector2(1, 0));
        ui.Navigate(new Vector2(1, 0));
        ui.Navigate(new Vector2(1, 0)); // nothing further right: focus stays
        Assert.True(ui.Submit());
        ui.Navigate(new Vector2(-1, 0));
        ui.Submit();
        Assert.Equal(new[] { "right", "mid" }, pressed);
    }

    [Fact]
    public void RowLayoutPlacesChildrenLeftToRightWithSpacing()
    {
        var canvas = MakeCanvas();
        var row = Child(canvas, "row", new Vector2(0, 1), new Vector2(0, 1), new Vector2(600, 100), Vector2.Zero);
        row.Pivot = new Vector2(0, 1);
        var group = row.GameObject.AddComponent<LinearLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(5);
        var kids = Enumerable.Range(0, 3).Select(i => Child(row, "k" + i, Vector2.Zero, Vector2.Zero, new Vector2(50, 40), Vector2.Zero)).ToList();
        // An inactive child takes neither width nor spacing, so the third child sits at 5 + 50 +
        // 10 = 65, directly after the first.
        kids[1].GameObject.SetActive(false);
        // The layout has to run before the positions are read, because the children were created
        // at zero.
        _world.State<UiSystem>().Refresh();

        // Rect counts y up from the bottom of the canvas, unlike the screen rectangle. Padding of
        // 5 and a height of 40 below the top edge put the lower edge at 720 - 45 = 675.
        Assert.Equal(new UiRect(5, 720 - 45, 50, 40), kids[0].Rect);
        Assert.Equal(new UiRect(65, 720 - 45, 50, 40), kids[2].Rect);
    }

    // A view of the given width in the middle of the screen over 900 of content, scrolling sideways.
    private static (ScrollRect Scroll, RectTransform Content) SideScroll(Canvas canvas, float width)
    {
        var view = Child(canvas, "view", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, 100), Vector2.Zero);
        view.GameObject.AddComponent<Image>();
        var content = Child(view, "content", new Vector2(0, 1), new Vector2(0, 1), new Vector2(900, 100), Vector2.Zero);
        // Pinned by its top-left corner, the content starts at x = 0 and moves to negative x as it
        // scrolls. Its limit is width - 900: -600 for a view 300 wide and -300 for one 600 wide.
        content.Pivot = new Vector2(0, 1);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = true;
        return (scroll, content);
    }

    [Fact]
    public void ScrollViewDragMovesContentWithinBoundsAndCancelsThePress()
    {
        var (scroll, content) = SideScroll(MakeCanvas(), 300);
        scroll.Vertical = false;
        var button = content.GameObject.AddComponent<Button>();
        content.GameObject.AddComponent<Image>();
        var clicked = false;
        button.OnClick.AddListener(() => clicked = true);
        var ui = _world.State<UiSystem>();

        ui.ProcessPointer(new Vector2(700, 360), true);
        ui.ProcessPointer(new Vector2(500, 360), true);
        // Asks for a total drag of 2700 units to the left. The content stops at 300 - 900 = -600,
        // which is a normalized position of 1.
        ui.ProcessPointer(new Vector2(-2000, 360), true);
        ui.ProcessPointer(new Vector2(-2000, 360), false);
        Assert.False(clicked);
        Assert.Equal(-600, content.AnchoredPosition.X, 3);
        Assert.Equal(1f, scroll.NormalizedPosition.X, 3);
    }

    [Fact]
    public void ASliderInAScrollViewFollowsThePointerFromPressToReleaseAndDoesNotScroll()
    {
        var (scroll, content) = SideScroll(MakeCanvas(), 600);
        var bar = Child(content, "bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(400, 40), new Vector2(300, 0));
        bar.GameObject.AddComponent<Image>();
        var slider = bar.GameObject.AddComponent<Slider>();
        // Starts at the far end without raising the event, so the listener added below hears only
        // changes made by the pointer.
        slider.SetValueWithoutNotify(1f);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        var ui = _world.State<UiSystem>();
        ui.Refresh();
        var scrolled = scroll.NormalizedPosition;
        Assert.True(UiSystem.TryGetScreenRect(bar, out var r, out _));
        // Turns a fraction of the bar's width into a screen x; values below 0 lie left of the bar.
        float At(float fraction) => r.X + r.Width * fraction;

        ui.ProcessPointer(new Vector2(At(0.25f), r.Center.Y), true);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.ProcessPointer(new Vector2(At(0.6f), r.Center.Y), true);
        // The slider keeps the pointer it was pressed with even off its bar, and a fraction of -1
        // clamps to 0. The changes heard are 0.25, 0.6 and 0; releasing at the same point adds no
        // fourth.
        ui.ProcessPointer(new Vector2(At(-1f), r.Center.Y + 80), true); // off the bar, below it
        ui.ProcessPointer(new Vector2(At(-1f), r.Center.Y + 80), false);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(3, heard.Count);
        // The view has 300 units of scroll room, so an unchanged position means the slider took
        // the drag and not that there was nowhere to go.
        Assert.Equal(scrolled, scroll.NormalizedPosition);

        ui.ProcessPointer(new Vector2(At(0.5f), r.Center.Y), false); // hovering moves nothing
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void AButtonFaceOnAChildShowsThePressedStateAndDrawingAllocatesNothing()
    {
        var canvas = MakeCanvas();
        var root = Child(canvas, "button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        var face = Child(root, "face", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        var button = root.GameObject.AddComponent<Button>();
        // The button has no image of its own; the pressed look must travel from it to the graphic
        // on its child.
        button.TargetGraphic = face;
        for (var i = 0; i < 20; i++) Child(canvas, "panel" + i, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(i * 20, 20)).GameObject.AddComponent<Image>();
        var ui = _world.State<UiSystem>();
        // Room for 64 items exceeds the 21 images in the scene, so growth of the list itself
        // cannot show up in the measurement.
        var list = new List<UiDrawItem>(64);

        ui.ProcessPointer(new Vector2(640, 360), true);
        ui.BuildDrawList(list);
        Assert.True(list.Single(d => d.Source == face).Pressed);

        // One more round before measuring covers the held state, which the ten measured rounds
        // then repeat.
        ui.ProcessPointer(new Vector2(640, 360), true);
        ui.BuildDrawList(list);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            ui.ProcessPointer(new Vector2(640, 360), true);
            ui.BuildDrawList(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Runs are joined with a bar, so the first case shows three runs with the spaces around the
    /// tag kept as text. Quotes around the sprite name are optional, and a tag with no closing
    /// bracket stays ordinary text.
    /// </summary>
    [Theory]
    [InlineData("Collect <sprite=\"Cash\" index=0> 50", "Collect |[Cash:0]| 50")]
    [InlineData("<sprite=Cash index=2>", "[Cash:2]")]
    [InlineData("no tags", "no tags")]
    [InlineData("broken <sprite=\"Cash\"", "broken <sprite=\"Cash\"")]
    public void SpriteTagsSplitTextIntoRuns(string text, string expected)
    {
        var runs = new List<RichText.Run>();
        RichText.Parse(text, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(r => r.Sprite != null ? $"[{r.Sprite}:{r.SpriteIndex}]" : r.Text)));
    }

    [Fact]
    public void ALabelGivenANumberShowsItWhenReadAndATextSetLaterWins()
    {
        var label = new GameObject("label").AddComponent<Text>();
        // Two numbers before any read: only the later one shows.
        label.SetNumber(41);
        label.SetNumber(1250);
        Assert.Equal("1250", label.Runs.Single().Text);
        Assert.Equal("1250", label.Value);

        // Rolling figures nobody reads cost nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Storing a number makes no string; the text is formed when it is read. Reading inside
        // this loop would allocate and break the check.
        for (var i = 0; i < 100; i++) label.SetNumber(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The last number stored above is still unread here. Setting text must discard it, or the
        // label would show 99 instead.
        label.Value = "Sold out";
        Assert.Equal("Sold out", label.Value);
        label.SetNumber(7);
        Assert.Equal("7", label.Value);
    }
}
