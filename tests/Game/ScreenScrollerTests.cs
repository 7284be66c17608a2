/*
 * Checks a horizontal row that scrolls by one item per press, with arrows that hide when they have
 * nothing to do. MakeRow builds the canvas, items, buttons and scroller, and each test presses an
 * arrow or calls the scroller, runs the world for a while and reads X. X is 0 at the start and
 * falls by the item width for each step right, down to MinXPos. The waits of 0.4 s are long enough
 * for a move to end, and shorter ones stop in the middle of it.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;

namespace Hoofhaven.Tests.Game;

public sealed class ScreenScrollerTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Row(LayoutGroupScroller Scroller, RectTransform Rect, Button Left, Button Right);

    private static Row MakeRow(int children, float itemWidth = 300f)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var row = new GameObject("row");
        // The row stays inactive while it is put together, so the scroller first starts up with
        // its children, item width and buttons in place.
        row.SetActive(false);
        row.Transform.SetParent(canvas.Transform, false);
        var rect = row.AddComponent<RectTransform>();
        // An x of 77 shows that the scroller resets the position to 0 on start, and the y of 12
        // that it leaves the height alone.
        rect.AnchoredPosition = new Vector2(77, 12);
        for (var i = 0; i < children; i++)
        {
            var item = new GameObject("item" + i);
            item.Transform.SetParent(row.Transform, false);
            item.AddComponent<RectTransform>().SizeDelta = new Vector2(itemWidth, 200);
        }
        var left = new GameObject("left").AddComponent<Button>();
        var right = new GameObject("right").AddComponent<Button>();
        var scroller = row.AddComponent<LayoutGroupScroller>();
        scroller.ItemWidth = itemWidth;
        scroller.ScrollToLeftButton = left;
        scroller.ScrollToRightButton = right;
        row.SetActive(true);
        return new Row(scroller, rect, left, right);
    }

    private void Seconds(float s) => _world.RunSeconds(s);

    /// <summary>
    /// MinXPos is (3 - children) times the item width: 2 items give 300, 3 give 0 and 4 give -300.
    /// It is not capped at 0, so a positive limit means a row too short to scroll.
    /// </summary>
    [Theory]
    [InlineData(2, 300f, false)]
    [InlineData(3, 0f, false)]
    [InlineData(4, -300f, true)]
    public void ARowStartsAtZeroAndShowsOnlyTheArrowsThatCanMoveIt(int children, float minX, bool right)
    {
        var row = MakeRow(children);
        Assert.Equal(new Vector2(0, 12), row.Rect.AnchoredPosition);
        Assert.Equal(minX, row.Scroller.MinXPos);
        // The arrows are checked after a frame has run, not straight after activation.
        _world.Step(1f / 60f);
        Assert.False(row.Left.GameObject.ActiveSelf);
        Assert.Equal(right, row.Right.GameObject.ActiveSelf);
        // Presses that cannot move the row must leave it at 0. With two items the limit is +300,
        // so moving towards it blindly would shift the row the wrong way.
        row.Scroller.ScrollToLeft();
        if (!right) row.Scroller.ScrollToRight();
        Seconds(0.4f);
        Assert.Equal(0f, row.Scroller.X);
    }

    [Fact]
    public void FiveItemsPageRightTwiceAndBack()
    {
        var row = MakeRow(5);
        row.Right.Click();
        Seconds(0.4f);
        Assert.Equal(-300f, row.Scroller.X);
        Assert.True(row.Left.GameObject.ActiveSelf);
        Assert.True(row.Right.GameObject.ActiveSelf);

        row.Right.Click();
        Seconds(0.4f);
        Assert.Equal(-600f, row.Scroller.X);
        Assert.False(row.Right.GameObject.ActiveSelf);
        // Already at the limit, (3 - 5) * 300 = -600, so another press is ignored. The method is
        // called directly because the right arrow is hidden.
        row.Scroller.ScrollToRight();
        Seconds(0.4f);
        Assert.Equal(-600f, row.Scroller.X);

        row.Left.Click();
        Seconds(0.4f);
        Assert.Equal(-300f, row.Scroller.X);
    }

    [Fact]
    public void APressDuringAMoveFinishesItFirstSoTheRowRestsOnWholeSteps()
    {
        var row = MakeRow(5);
        row.Scroller.ScrollToRight();
        Seconds(0.1f);
        Assert.InRange(row.Scroller.X, -299f, -1f);
        row.Scroller.ScrollToRight();
        // Read before any time passes: the press jumps the first move to its end at -300 and then
        // starts the next from there. Starting from the point reached instead would leave the row
        // between two items for good.
        Assert.Equal(-300f, row.Scroller.X);
        Seconds(0.15f);
        row.Scroller.ScrollToLeft(); // reversing mid-move also starts from the finished step
        Assert.Equal(-600f, row.Scroller.X);
        Seconds(0.4f);
        Assert.Equal(-300f, row.Scroller.X);
    }

    [Fact]
    public void MovesLandOnWholePixelsAndADisabledRowStopsMoving()
    {
        // A step of 300.4 would end at -300.4; the row has to rest on -300.
        var row = MakeRow(5, 300.4f);
        row.Scroller.ScrollToRight();
        Seconds(0.4f);
        Assert.Equal(-300f, row.Scroller.X);

        row.Scroller.ScrollToRight();
        Seconds(0.1f);
        // Disabling drops the move under way, and enabling puts the row back at its start. X
        // therefore ends at 0, neither at the old target nor at the point where it stopped.
        row.Scroller.GameObject.SetActive(false);
        row.Scroller.GameObject.SetActive(true);
        Seconds(0.4f);
        Assert.Equal(0f, row.Scroller.X);
    }
}
