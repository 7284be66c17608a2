/*
 * Checks the polled side of MobileInputs, with its down, hold and up flags and movement, along
 * with its tap and up events, using pointer input played through InputTestRig. A rig frame has to
 * come before each Tick, because the frame delivers the input and Tick refreshes the static values
 * that are then read.
 */
using System.Numerics;
using QuillonTools.TouchInput;

namespace Hoofhaven.Tests.Toolkit;

public sealed class InputMobileInputsTests : IDisposable
{
    private readonly InputTestRig _rig = new();
    private readonly List<string> _seen = new();

    public InputMobileInputsTests()
    {
        MobileInputs.onTap += p => _seen.Add($"tap {p}");
        MobileInputs.onUp += p => _seen.Add($"up {p}");
    }

    public void Dispose() => _rig.Dispose();

    private (bool down, bool hold, bool up, Vector2 movement) Tick()
    {
        MobileInputs.Tick();
        return (MobileInputs.down, MobileInputs.hold, MobileInputs.up, MobileInputs.movement);
    }

    [Fact]
    public void Press_hold_release_read_as_down_hold_up_and_movement_starts_at_the_press()
    {
        _rig.Press(new Vector2(100, 100));
        Assert.Equal((true, false, false, Vector2.Zero), Tick());
        _rig.DragTo(new Vector2(110, 130));
        Assert.Equal((false, true, false, new Vector2(10, 30)), Tick());
        Assert.Equal(Vector2.Normalize(new Vector2(10, 30)), MobileInputs.direction);
        _rig.Release();
        Assert.Equal((false, false, true, Vector2.Zero), Tick());
        // The tap carries the point of the press, while the up carries the last point dragged to.
        Assert.Equal(new[] { "tap <100, 100>", "up <110, 130>" }, _seen);
    }

    [Fact]
    public void A_cancelled_touch_reads_as_let_go()
    {
        _rig.Press(new Vector2(100, 100));
        Tick();
        // Losing focus cancels the touch with the button still down. It reads as up for one tick,
        // then as nothing.
        _rig.Sample.Focused = false;
        _rig.Frame();
        Assert.True(Tick().up);
        _rig.Frame();
        Assert.Equal((false, false, false, Vector2.Zero), Tick());
    }
}
