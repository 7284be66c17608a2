/*
 * Checks how a virtual joystick turns a finger's position into stick input: dead zones, where each
 * type puts its centre, clamping at the rim, blocking by UI, and loss of focus or activation.
 * Tests configure a joystick resting at _rest, move the simulated finger through the rig and read
 * the joystick's state afterwards. Distances are written in multiples of R, so with a movement
 * radius of one centimetre an offset of 0.5 R reads as an input of 0.5.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Tests.Toolkit;

public sealed class JoystickTests : IDisposable
{
    private static readonly Vector2 _rest = new(200, 200);
    private const float R = 160f / 2.54f; // one centimetre at the fallback density

    private readonly InputTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private VirtualJoystick Joystick(Action<VirtualJoystick>? setup = null) => _rig.AddJoystick(_rest, setup);

    [Theory]
    [InlineData(0f, 62.992126f)]
    [InlineData(254f, 100f)]
    public void CentimetresFollowTheReportedDensityWith160DpiWhenNone(float reported, float pxPerCm)
    {
        // A density of 0 means none was reported, and 160 / 2.54 gives 62.99 pixels; 254 / 2.54
        // gives 100. Dragging half of that must read 0.5 in both cases, so input depends on
        // centimetres and not on pixels.
        _rig.World.Screen.Dpi = reported;
        var j = Joystick(j => j.MovementRadius = 1f);
        Assert.Equal(pxPerCm, j.PxPerCm, 3);
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + pxPerCm * 0.5f, 300));
        Assert.Equal(0.5f, j.Input.X, 3);
    }

    [Theory]
    [InlineData(DeadZoneTypes.None, "TTT")]
    [InlineData(DeadZoneTypes.First, "FTT")]
    [InlineData(DeadZoneTypes.Every, "FTF")]
    public void DeadZoneDecidesWhenInputCounts(DeadZoneTypes type, string expected)
    {
        // The letters in expected stand for the three drags of 0.05, 0.2 and 0.05 cm against a
        // dead zone of 0.1. First opens once the finger has passed it and then stays open, so the
        // last drag counts; Every tests each drag anew, so it does not.
        var j = Joystick(j => { j.DeadZoneType = type; j.DeadZoneRadius = 0.1f; });
        var events = 0;
        j.OnInput += _ => events++;
        var start = new Vector2(600, 300);
        _rig.Press(start);
        var seen = "";
        foreach (var m in new[] { 0.05f, 0.2f, 0.05f })
        {
            _rig.DragTo(start + new Vector2(m * R, 0));
            seen += j.InputIsMinValid ? "T" : "F";
            Assert.Equal(m, j.Input.X, 3); // the dead zone never changes the stick itself
        }
        Assert.Equal(expected, seen);
        // OnInput fires just for the drags that count: 3, 2 and 1 times for the three types. The
        // press itself, with no offset yet, adds none.
        Assert.Equal(expected.Count(c => c == 'T'), events);
        _rig.Release();
        _rig.Frame();
        Assert.False(j.InputIsMinValid);
    }

    /// <summary>
    /// A fixed joystick takes a finger within its radius of 1 cm plus the extra radius: 1.5 cm is
    /// out of reach at first, but within it once the extra 1 makes the limit 2 cm.
    /// </summary>
    public static TheoryData<JoystickTypes, float, float, bool, Vector2, Vector2> TouchCases => new()
    {
        // type, press x (cm from rest), extra radius, finger taken, centre after press, centre after release
        { JoystickTypes.Default, 6f, 0f, true, _rest + new Vector2(6 * R, 0), _rest + new Vector2(6 * R, 0) },
        { JoystickTypes.Follow, 6f, 0f, true, _rest + new Vector2(6 * R, 0), _rest + new Vector2(6 * R, 0) },
        { JoystickTypes.Reset, 6f, 0f, true, _rest + new Vector2(6 * R, 0), _rest },
        { JoystickTypes.Fixed, 0.5f, 0f, true, _rest, _rest },
        { JoystickTypes.Fixed, 1.5f, 0f, false, _rest, _rest },
        { JoystickTypes.Fixed, 1.5f, 1f, true, _rest, _rest },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void EachTypePlacesItsCentreOnTouchAndRelease(JoystickTypes type, float pressCm, float extra, bool taken, Vector2 centreDown, Vector2 centreUp)
    {
        var j = Joystick(j => { j.JoystickType = type; j.FixedExtraRadius = extra; });
        var at = _rest + new Vector2(pressCm * R, 0);
        _rig.Press(at);
        Assert.Equal(taken, j.IsFingerOnScreen);
        AssertNear(centreDown, j.StartPosition);
        var finger = at + new Vector2(0, 0.5f * R);
        _rig.DragTo(finger);
        var stick = (finger - centreDown) / R;
        // Works out the expected input independently of the joystick. Fixed with a press at 1.5
        // gives (1.5, 0.5), of length 1.58, which shrinks to about (0.95, 0.32); a press at 0.5
        // gives (0.5, 0.5), of length 0.71, which stays as it is.
        if (stick.Length() > 1) stick = Vector2.Normalize(stick);
        AssertNear(taken ? stick : Vector2.Zero, j.Input);
        _rig.Release();
        _rig.Frame();
        AssertNear(centreUp, j.StartPosition);
        // With no finger the stick lies on its centre, wherever the type has left that centre.
        AssertNear(centreUp, j.CurrentPosition);
        Assert.Equal(Vector2.Zero, j.Input);
    }

    [Fact]
    public void PastTheRimInputIsClampedAndTheStickHeldOnTheRim()
    {
        var j = Joystick();
        var start = new Vector2(600, 300);
        _rig.Press(start);
        _rig.DragTo(start + new Vector2(3 * R, 0));
        Assert.Equal(1f, j.Input.Length(), 4);
        // InputRaw keeps the full 3 R offset, so code that needs to know how far past the rim the
        // finger is can still read it.
        Assert.Equal(3f, j.InputRaw.Length(), 3);
        Assert.Equal(1f, j.InputMagnitude);
        AssertNear(start + new Vector2(R, 0), j.CurrentPosition);
        AssertNear(start, j.StartPosition);
    }

    [Fact]
    public void AFollowCentreSlidesAfterAFingerPastTheRim()
    {
        var j = Joystick(j => j.JoystickType = JoystickTypes.Follow);
        var start = new Vector2(300, 300);
        var finger = start + new Vector2(3 * R, 0);
        _rig.Press(start);
        _rig.DragTo(finger);
        var first = j.StartPosition.X;
        Assert.True(first > start.X);
        _rig.Frames(60);
        // The centre comes to rest one radius behind the finger: about 489 - 63 = 426, compared to
        // the whole pixel. The finger is then on the rim, which gives an input of 1.
        Assert.Equal(finger.X - R, j.StartPosition.X, 0);
        Assert.Equal(1f, j.Input.X, 2);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void ATouchStartingOverUiSteersOnlyWhenUiDoesNotBlock(bool blocks, float expected)
    {
        _rig.AddPanel(new UiRect(0, 0, 400, 400));
        var j = Joystick(j => j.UiBlocksJoystick = blocks);
        var at = new Vector2(100, 100);
        _rig.Press(at);
        _rig.DragTo(at + new Vector2(0.5f * R, 0));
        Assert.Equal(expected, j.Input.X, 3);
        Assert.Equal(!blocks, j.IsFingerDriving);
        // A blocked touch must not even move the centre, although this type would otherwise jump
        // to the finger.
        if (blocks) AssertNear(_rest, j.StartPosition);
    }

    [Fact]
    public void ATouchThatStartsOffUiKeepsSteeringOverIt()
    {
        _rig.AddPanel(new UiRect(0, 0, 400, 400));
        var j = Joystick();
        _rig.Press(new Vector2(400 + R * 0.5f, 100));
        // Now over the panel, 51 pixels left of the start, for an input near -0.8. What counts is
        // where the touch began.
        _rig.DragTo(new Vector2(380, 100));
        Assert.True(j.IsFingerDriving);
        Assert.True(j.Input.X < 0);
    }

    [Fact]
    public void LosingFocusMidDragLetsTheStickGo()
    {
        var j = Joystick();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600, 300 + R));
        Assert.Equal(1f, j.Input.Y, 3);
        _rig.Sample.Focused = false;
        _rig.Frame();
        Assert.False(j.IsFingerOnScreen);
        Assert.Equal(Vector2.Zero, j.Input);
        // The button is still down in the sample, so these frames show that the lost touch does
        // not creep back in.
        _rig.Frames(5);
        Assert.Equal(Vector2.Zero, j.Input);
    }

    [Fact]
    public void DeactivatingClearsTheStickAtOnceAndIgnoresTouchesUntilActivated()
    {
        var j = Joystick();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + R, 300));
        j.Deactivate(false);
        // Read without running a frame, so Deactivate has to clear the input itself. It also sends
        // the centre back to rest, which a plain release does not do for this type.
        Assert.Equal(Vector2.Zero, j.Input);
        AssertNear(_rest, j.StartPosition);
        _rig.Release();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + R, 300));
        Assert.Equal(Vector2.Zero, j.Input);

        j.Activate(false);
        j.Activate(true); // forced twice: still one set of handlers
        // Ends the touch left over from the ignored drag before OnTap is counted. A second set of
        // handlers would then make the single tap below count twice.
        _rig.Release();
        var taps = 0;
        j.OnTap += _ => taps++;
        _rig.Press(new Vector2(600, 300));
        _rig.Release();
        Assert.Equal(1, taps);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
