/*
 * Drives the touch manager with a simulated mouse and checks which events it raises, in what order
 * and with what positions. The rig feeds input frame by frame, and Listen turns events into lines
 * of text in _events, so a test can compare a whole sequence at once. xUnit builds a new instance
 * for every test case, so the rig and the list start fresh. A test that needs other settings calls
 * Use before Listen, because Use swaps the rig and existing handlers stay on the old manager.
 * Positions count y upwards on a screen of 1280 by 720 pixels.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;

namespace Hoofhaven.Tests.Toolkit;

public sealed class InputTouchManagerTests : IDisposable
{
    private InputTestRig _rig = new();
    private readonly List<string> _events = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Positions are written in Vector2's own format, such as "&lt;100, 200&gt;", so expected
    /// strings must match it exactly. The space after "up" lets a prefix filter tell this event
    /// from upNoDrag and upAfterDrag.
    /// </summary>
    private void Listen()
    {
        var m = _rig.Manager;
        m.OnTouchDown += f => _events.Add($"down {f.Id} {f.Current}");
        m.OnTouchHeld += f => _events.Add($"held {f.Current} d{f.Delta}");
        m.OnTap += f => _events.Add("tap");
        m.OnTouchUpNoDrag += f => _events.Add("upNoDrag");
        m.OnTouchUpAfterDrag += f => _events.Add("upAfterDrag");
        m.OnTouchUp += f => _events.Add($"up {f.Current}");
    }

    /// <summary>
    /// The old rig is disposed before the next is built, so two never live side by side; Dispose
    /// then cleans up whichever rig is held last.
    /// </summary>
    private void Use(TouchManagerSettings settings)
    {
        _rig.Dispose();
        _rig = new InputTestRig(settings);
    }

    [Fact]
    public void MousePressDragReleaseIsFingerZeroDownHeldUpWithYUpPositions()
    {
        Listen();
        _rig.Press(new Vector2(100, 200));
        _rig.DragTo(new Vector2(130, 240));
        // A repeated position still raises a held event, with a zero delta. The 50-pixel move
        // before it is short enough for the touch to end as upNoDrag and a tap.
        _rig.DragTo(new Vector2(130, 240));
        _rig.Release();

        Assert.Equal(new[]
        {
            "down 0 <100, 200>",
            "held <130, 240> d<30, 40>",
            "held <130, 240> d<0, 0>",
            "upNoDrag",
            "tap",
            "up <130, 240>",
        }, _events);
        Assert.Null(_rig.Manager.CurrentFinger[0]);
        Assert.Equal(TouchState.NONE, _rig.Manager.CurrentTouchState);
    }

    [Theory]
    [InlineData(0, true)]   // a click within one step
    [InlineData(2, true)]   // 0.1 s held: still a tap
    [InlineData(4, false)]  // 0.2 s held: only an up
    public void AShortHoldTapsBeforeTheUp(int heldFrames, bool taps)
    {
        Listen();
        _rig.Press(new Vector2(300, 300), 0.05f);
        for (var i = 0; i < heldFrames; i++) _rig.DragTo(new Vector2(300, 300), 0.05f);
        _rig.Release(0.05f);

        var ups = _events.Where(e => e is "tap" || e.StartsWith("up ")).ToArray();
        Assert.Equal(taps ? new[] { "tap", "up <300, 300>" } : new[] { "up <300, 300>" }, ups);
    }

    [Fact]
    public void AClickThatComesAndGoesBetweenStepsIsStillDownThenTapAndUp()
    {
        Listen();
        _rig.Sample.PointerPosition = InputTestRig.Window(new Vector2(50, 60));
        // The button is reported as tapped but not set as held, and two frames must be enough for
        // the full sequence, the up included.
        _rig.Sample.ButtonsTapped[(int)MouseButton.Left] = true;
        _rig.Frame();
        _rig.Frame();
        Assert.Equal(new[] { "down 0 <50, 60>", "upNoDrag", "tap", "up <50, 60>" }, _events);
    }

    public static TheoryData<string> CancelCauses => new() { "focus lost", "pointer left window", "input switched off" };

    [Theory]
    [MemberData(nameof(CancelCauses))]
    public void ACancelledTouchIsReleasedWithoutTapOrSwipe(string cause)
    {
        var swipes = 0;
        _rig.Manager.OnSwipe += _ => swipes++;
        Listen();
        _rig.Press(new Vector2(100, 100));
        // This 600-pixel move in one frame would count as a swipe on a normal release, so the zero
        // swipes checked below are due to the cancel.
        _rig.DragTo(new Vector2(700, 100));
        switch (cause)
        {
            case "focus lost": _rig.Sample.Focused = false; _rig.Frame(); break;
            case "pointer left window": _rig.Sample.PointerInWindow = false; _rig.Frame(); break;
            // No frame runs in this case: the up has to be raised before SetActive returns.
            default: _rig.Handler.SetActive(false); break;
        }

        Assert.Equal("up <700, 100>", _events[^1]);
        Assert.DoesNotContain("tap", _events);
        Assert.DoesNotContain("upNoDrag", _events);
        Assert.Equal(0, swipes);
        Assert.Null(_rig.Manager.CurrentFinger[0]);

        // The button still held after coming back starts nothing until it is let go.
        _rig.Sample.Focused = true;
        _rig.Sample.PointerInWindow = true;
        _rig.Handler.SetActive(true);
        // Release was not called, so the sample still has the button down. Clearing the list
        // leaves just the events that coming back causes.
        _events.Clear();
        _rig.Frames(3);
        Assert.DoesNotContain(_events, e => e.StartsWith("up "));
        // Switched back on with the finger still down, the touch resumes where the finger is.
        var downs = _events.Where(e => e.StartsWith("down")).ToArray();
        Assert.Equal(cause == "input switched off" ? new[] { "down 0 <700, 100>" } : Array.Empty<string>(), downs);
    }

    [Fact]
    public void TouchesOutsideTheZoneAreIgnoredAndTheZoneFollowsAResizedWindow()
    {
        // The zone is given in fractions of the screen: half of 1280 is 640, so a press at x = 900
        // falls outside and one at 500 inside.
        Use(new TouchManagerSettings { TouchRectArea = new UiRect(0, 0, 0.5f, 1) });
        Listen();
        _rig.Press(new Vector2(900, 100));
        _rig.Release();
        Assert.Empty(_events);

        _rig.Press(new Vector2(500, 100));
        _rig.Release();
        Assert.StartsWith("down", _events[0]);

        // Twice as wide: the left half now reaches 1280 pixels.
        _events.Clear();
        // The manager is kept as it is, so the zone must be worked out again from the new width
        // for x = 900 to fall inside.
        Screen.Width = 2560;
        _rig.Press(new Vector2(900, 100));
        _rig.Release();
        Assert.StartsWith("down", _events[0]);
        Assert.Equal(1280, _rig.Manager.InputRect.Width);
    }

    [Fact]
    public void AnInverseZoneTakesOnlyTouchesOutsideIt()
    {
        Use(new TouchManagerSettings { TouchRectArea = new UiRect(0, 0, 0.5f, 1), TouchZoneInverse = true });
        Listen();
        _rig.Press(new Vector2(100, 100));
        _rig.Release();
        // Left pressed on purpose: without a release the list holds a single down, which also
        // proves that the first press added nothing.
        _rig.Press(new Vector2(900, 100));
        Assert.Equal(new[] { "down 0 <900, 100>" }, _events);
    }

    [Theory]
    [InlineData(0, 600, Direction.UP)]
    [InlineData(600, 0, Direction.RIGHT)]
    [InlineData(0, -600, Direction.DOWN)]
    [InlineData(-600, 0, Direction.LEFT)]
    [InlineData(400, 400, Direction.RIGHT)] // 45° exactly turns right
    public void ALongEnoughSwipeReportsItsDirection(float dx, float dy, Direction expected)
    {
        SwipeInfo? seen = null;
        _rig.Manager.OnSwipe += s => seen = s;
        // Starting half the distance back centres the swipe on the middle of the screen and keeps
        // both ends on it: 600 up runs from y = 60 to y = 660.
        var from = new Vector2(640, 360) - new Vector2(dx, dy) / 2;
        _rig.Press(from);
        _rig.DragTo(from + new Vector2(dx, dy));
        _rig.Release();
        Assert.NotNull(seen);
        Assert.Equal(expected, seen!.Direction);
        // For the diagonal case this is 400 × √2, about 565.69 pixels, compared to two decimals.
        Assert.Equal(new Vector2(dx, dy).Length(), seen.Length, 2);
    }

    [Fact]
    public void AShortOrSlowSwipeIsNotReported()
    {
        var swipes = 0;
        _rig.Manager.OnSwipe += _ => swipes++;
        _rig.Press(new Vector2(100, 100));
        _rig.DragTo(new Vector2(500, 100));
        _rig.Release();                                   // 400 px: too short
        _rig.Press(new Vector2(100, 100));
        _rig.Frames(70);                                   // held longer than a second
        // At 600 pixels this is long enough for a swipe, so time alone rules it out: 70 frames of
        // 1/60 s are about 1.17 s.
        _rig.DragTo(new Vector2(700, 100));
        _rig.Release();
        Assert.Equal(0, swipes);
    }

    [Fact]
    public void OneShotEventsFireOnceAndAHandlerCanSignUpAgainFromInside()
    {
        var m = _rig.Manager;
        var downs = 0;
        TouchMoveAction? again = null;
        // The handler signs up again while it is being called. If the manager emptied its list
        // after the calls instead of before, that sign-up would be lost and downs would stop at 1.
        // The third press finds no handler, hence 2.
        again = _ => { downs++; if (downs < 2) m.OnNextDown += again; };
        m.OnNextDown += again;
        var taps = 0;
        m.OnNextTap += _ => taps++;

        for (var i = 0; i < 3; i++) { _rig.Press(new Vector2(10, 10)); _rig.Release(); }
        Assert.Equal(2, downs);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void TheFirstFastMoveOfATouchGivesOneMoveType()
    {
        var moves = new List<TouchMoveType>();
        var m = _rig.Manager;
        m.OnMove += t => moves.Add(t);
        m.ActivateMoveTypes(); // sensitivity 0.5: half a screen per second
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600, 290));   // 600 px/s down, over the 360 px/s needed
        // Far faster than needed, yet it adds nothing, because this touch has already given its
        // move type.
        _rig.DragTo(new Vector2(100, 290));
        _rig.Release();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(601, 300));   // 60 px/s: too slow
        // A move that was too slow does not use up the touch: this later jump of 399 pixels in one
        // frame still gives Right.
        _rig.DragTo(new Vector2(1000, 300));
        Assert.Equal(new[] { TouchMoveType.Down, TouchMoveType.Right }, moves);
    }

    [Fact]
    public void ATouchStartingOverUiIsMarkedSo()
    {
        // The panel covers the first press but not the second, so the flag must be worked out per
        // touch.
        _rig.AddPanel(new UiRect(0, 0, 200, 200));
        var overUi = new List<bool>();
        _rig.Manager.OnTouchDown += f => overUi.Add(f.IsOverUI);
        _rig.Press(new Vector2(100, 100));
        _rig.Release();
        _rig.Press(new Vector2(600, 500));
        Assert.Equal(new[] { true, false }, overUi);
    }
}
