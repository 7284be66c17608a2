using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;


namespace Hoofhaven.Game.Stubs;

/// <summary>
/// Stand-in for the touch manager: raises the screens' touch-down event from the emulated touch
/// (the mouse on the desktop), so the title can be started before the touch manager is merged.
/// The integrator removes it from the Main scene once the touch manager raises the event.
/// </summary>
public sealed class FlowTouchRelay : Component
{
    protected override void Update()
    {
        var input = World.State<InputState>();
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) TouchDownSource.Raise(new TouchPoint(touch.FingerId, touch.Position));
    }
}
