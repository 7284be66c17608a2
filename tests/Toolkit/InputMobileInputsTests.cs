/*
 * Feeds pointer samples through InputTestRig and checks the Down, Hold, Up and Movement readings
 * of MobileInputs along with its OnTap and OnUp events. The rig runs a world frame first; the
 * local Tick then updates MobileInputs and reads it, so each expected tuple describes the frame
 * just run.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;

namespace Hoofhaven.Tests.Toolkit;

public sealed class InputMobileInputsTests : IDisposable
{
    private readonly InputTestRig _rig = new();
    private readonly List<string> _seen = new();

    public InputMobileInputsTests()
    {
        MobileInputs.OnTap += p => _seen.Add($"tap {p}");
        MobileInputs.OnUp += p => _seen.Add($"up {p}");
    }

    public void Dispose() => _rig.Dispose();

    private (bool down, bool hold, bool up, Vector2 movement) Tick()
    {
        MobileInputs.Tick();
        return (MobileInputs.Down, MobileInputs.Hold, MobileInputs.Up, MobileInputs.Movement);
    }

    [Fact]
    public void PressHoldReleaseReadAsDownHoldUpAndMovementStartsAtThePress()
    {
        _rig.Press(new Vector2(100, 100));
        Assert.Equal((true, false, false, Vector2.Zero), Tick());
        _rig.DragTo(new Vector2(110, 130));
        // Movement is measured from the press: (110, 130) - (100, 100) = (10, 30).
        Assert.Equal((false, true, false, new Vector2(10, 30)), Tick());
        Assert.Equal(Vector2.Normalize(new Vector2(10, 30)), MobileInputs.Direction);
        _rig.Release();
        Assert.Equal((false, false, true, Vector2.Zero), Tick());
        Assert.Equal(new[] { "tap <100, 100>", "up <110, 130>" }, _seen);
    }

    [Fact]
    public void ACancelledTouchReadsAsLetGo()
    {
        _rig.Press(new Vector2(100, 100));
        Tick();
        // Release is never called here: losing focus alone ends the touch. It reads as Up for one
        // tick, then as nothing.
        _rig.Sample.Focused = false;
        _rig.Frame();
        Assert.True(Tick().up);
        _rig.Frame();
        Assert.Equal((false, false, false, Vector2.Zero), Tick());
    }
}
