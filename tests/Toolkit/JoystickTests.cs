/*
 * Checks the joystick's input maths and its touch handling without any pictures. Tests create a
 * joystick resting at Rest, move one simulated finger through the rig, and read back Input, the
 * centre (StartPosition) and the stick (CurrentPosition). Drags are mostly written as multiples of
 * R, so a drag of 0.5 * R should read as an input of 0.5. The rig holds the input state the
 * joystick reads, so changes to it, such as losing focus, are seen only once a frame runs.
 */
using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using QuillonTools.TouchInput;
using QuillonTools.VirtualJoysticks;

namespace Hoofhaven.Tests.Toolkit;

public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// Most tests press far from this point, so a centre that moved to the finger can be told from
    /// one that stayed at rest.
    /// </summary>
    private static readonly Vector2 Rest = new(200, 200);
    private const float R = 160f / 2.54f; // one centimetre at the fallback density

    private readonly InputTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private VirtualJoystick Joystick(Action<VirtualJoystick>? setup = null) => _rig.AddJoystick(Rest, setup);

    /// <summary>
    /// A reported 254 dpi gives 254 / 2.54 = 100 pixels per centimetre; 0 counts as no report and
    /// gives 160 / 2.54 = 62.99. With a movement radius of 1 cm, a half-centimetre drag must read
    /// 0.5 at either density.
    /// </summary>
    [Theory]
    [InlineData(0f, 62.992126f)]
    [InlineData(254f, 100f)]
    public void Centimetres_follow_the_reported_density_with_160_dpi_when_none(float reported, float pxPerCm)
    {
        // ScreenDpi is static, so it is set before the joystick is built.
        VirtualJoystick.ScreenDpi = reported;
        var j = Joystick(j => j.movementRadius = 1f);
        Assert.Equal(pxPerCm, j.PxPerCm, 3);
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + pxPerCm * 0.5f, 300));
        Assert.Equal(0.5f, j.Input.X, 3);
    }

    /// <summary>
    /// The drags go to 0.05, 0.2 and 0.05 of the radius against a dead zone of 0.1. None lets all
    /// three count. First blocks only until the zone has been left once, so the last small drag
    /// still counts. Every tests each drag afresh, so the last one is blocked again.
    /// </summary>
    [Theory]
    [InlineData(DeadZoneTypes.None, "TTT")]
    [InlineData(DeadZoneTypes.First, "FTT")]
    [InlineData(DeadZoneTypes.Every, "FTF")]
    public void Dead_zone_decides_when_input_counts(DeadZoneTypes type, string expected)
    {
        var j = Joystick(j => { j.deadZoneType = type; j.deadZoneRadius = 0.1f; });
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
        // OnInput fires once for each drag that counts, and the press adds no event of its own:
        // First gives 2, Every gives 1.
        Assert.Equal(expected.Count(c => c == 'T'), events);
        _rig.Release();
        // Validity drops in the frame after release, even for None, which has no dead zone.
        _rig.Frame();
        Assert.False(j.InputIsMinValid);
    }

    /// <summary>
    /// The two Fixed rows at 1.5 cm differ only in the extra radius: without it the press is
    /// outside the 1 cm reach and ignored, with 1 cm extra the reach is 2 cm and the finger is
    /// taken. Default and Follow leave the centre where the finger went down, while Reset brings it
    /// back to rest.
    /// </summary>
    public static TheoryData<JoystickTypes, float, float, bool, Vector2, Vector2> TouchCases => new()
    {
        // type, press x (cm from rest), extra radius, finger taken, centre after press, centre after release
        { JoystickTypes.Default, 6f, 0f, true, Rest + new Vector2(6 * R, 0), Rest + new Vector2(6 * R, 0) },
        { JoystickTypes.Follow, 6f, 0f, true, Rest + new Vector2(6 * R, 0), Rest + new Vector2(6 * R, 0) },
        { JoystickTypes.Reset, 6f, 0f, true, Rest + new Vector2(6 * R, 0), Rest },
        { JoystickTypes.Fixed, 0.5f, 0f, true, Rest, Rest },
        { JoystickTypes.Fixed, 1.5f, 0f, false, Rest, Rest },
        { JoystickTypes.Fixed, 1.5f, 1f, true, Rest, Rest },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void Each_type_places_its_centre_on_touch_and_release(JoystickTypes type, float pressCm, float extra, bool taken, Vector2 centreDown, Vector2 centreUp)
    {
        var j = Joystick(j => { j.joystickType = type; j.fixedExtraRadius = extra; });
        var at = Rest + new Vector2(pressCm * R, 0);
        _rig.Press(at);
        Assert.Equal(taken, j.IsFingerOnScreen);
        AssertNear(centreDown, j.StartPosition);
        var finger = at + new Vector2(0, 0.5f * R);
        _rig.DragTo(finger);
        // The expected stick is the finger's offset from the centre in radii, cut to length 1. For
        // the Fixed press at 1.5 cm the offset is (1.5, 0.5), 1.58 long, which becomes about
        // (0.95, 0.32).
        var stick = (finger - centreDown) / R;
        if (stick.Length() > 1) stick = Vector2.Normalize(stick);
        AssertNear(taken ? stick : Vector2.Zero, j.Input);
        _rig.Release();
        _rig.Frame();
        AssertNear(centreUp, j.StartPosition);
        // With no finger the stick and the centre share one point, also when the touch was never
        // taken.
        AssertNear(centreUp, j.CurrentPosition);
        Assert.Equal(Vector2.Zero, j.Input);
    }

    [Fact]
    public void Past_the_rim_input_is_clamped_and_the_stick_held_on_the_rim()
    {
        var j = Joystick();
        var start = new Vector2(600, 300);
        _rig.Press(start);
        // At three radii Input is cut to 1, while InputRaw keeps the full 3 and the centre stays
        // where it was pressed.
        _rig.DragTo(start + new Vector2(3 * R, 0));
        Assert.Equal(1f, j.Input.Length(), 4);
        Assert.Equal(3f, j.InputRaw.Length(), 3);
        Assert.Equal(1f, j.InputMagnitude);
        AssertNear(start + new Vector2(R, 0), j.CurrentPosition);
        AssertNear(start, j.StartPosition);
    }

    [Fact]
    public void A_follow_centre_slides_after_a_finger_past_the_rim()
    {
        var j = Joystick(j => j.joystickType = JoystickTypes.Follow);
        var start = new Vector2(300, 300);
        var finger = start + new Vector2(3 * R, 0);
        _rig.Press(start);
        _rig.DragTo(finger);
        // The centre is read after the drag and again after 60 frames with the finger still,
        // because it catches up over several frames. It comes to rest one radius behind the
        // finger: 300 + 3R - R, about 426.
        var first = j.StartPosition.X;
        Assert.True(first > start.X);
        _rig.Frames(60);
        Assert.Equal(finger.X - R, j.StartPosition.X, 0);
        Assert.Equal(1f, j.Input.X, 2);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void A_touch_starting_over_ui_steers_only_when_ui_does_not_block(bool blocks, float expected)
    {
        _rig.AddPanel(new UiRect(0, 0, 400, 400));
        var j = Joystick(j => j.uiBlocksJoystick = blocks);
        var at = new Vector2(100, 100);
        _rig.Press(at);
        _rig.DragTo(at + new Vector2(0.5f * R, 0));
        Assert.Equal(expected, j.Input.X, 3);
        Assert.Equal(!blocks, j.IsFingerDriving);
        // A blocked touch must not move the centre either, although a Default joystick normally
        // jumps to the finger.
        if (blocks) AssertNear(Rest, j.StartPosition);
    }

    [Fact]
    public void A_touch_that_starts_off_ui_keeps_steering_over_it()
    {
        _rig.AddPanel(new UiRect(0, 0, 400, 400));
        var j = Joystick();
        // The press lands about 31 pixels right of the panel's edge at x 400 and the drag ends
        // over the panel at 380. UI is judged where the touch begins, so steering goes on.
        _rig.Press(new Vector2(400 + R * 0.5f, 100));
        _rig.DragTo(new Vector2(380, 100));
        Assert.True(j.IsFingerDriving);
        Assert.True(j.Input.X < 0);
    }

    [Fact]
    public void Losing_focus_mid_drag_lets_the_stick_go()
    {
        var j = Joystick();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600, 300 + R));
        Assert.Equal(1f, j.Input.Y, 3);
        _rig.Sample.Focused = false;
        _rig.Frame();
        Assert.False(j.IsFingerOnScreen);
        Assert.Equal(Vector2.Zero, j.Input);
        // Focus is still lost during these frames, and the held finger must not be picked up
        // again.
        _rig.Frames(5);
        Assert.Equal(Vector2.Zero, j.Input);
    }

    [Fact]
    public void Deactivating_clears_the_stick_at_once_and_ignores_touches_until_activated()
    {
        var j = Joystick();
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + R, 300));
        // No frame runs between this call and the checks, so the stick and centre have to be reset
        // inside Deactivate itself.
        j.Deactivate(false);
        Assert.Equal(Vector2.Zero, j.Input);
        AssertNear(Rest, j.StartPosition);
        _rig.Release();
        // A fresh press shows that new touches are ignored too, not just the one that was down
        // when the joystick was switched off.
        _rig.Press(new Vector2(600, 300));
        _rig.DragTo(new Vector2(600 + R, 300));
        Assert.Equal(Vector2.Zero, j.Input);

        j.Activate(false);
        j.Activate(true); // forced twice: still one set of handlers
        // Lifting the leftover finger before subscribing keeps its release out of the count. A
        // second set of handlers would then show up as two taps.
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
