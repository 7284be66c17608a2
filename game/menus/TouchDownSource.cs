using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Menus;

/// <summary>A finger (or the mouse, finger 0) going down, in window pixels with y down.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// The touch-down event the screens listen to. Whatever reads the devices (the touch manager,
/// the desktop host's mouse) raises it; it lives in the current world, so each world starts clean.
/// </summary>
public static class TouchDownSource
{
    private sealed class Listeners
    {
        public Action<TouchPoint>? OnTouchDown;
    }

    private static Listeners State => World.Current.State<Listeners>();

    public static event Action<TouchPoint>? OnTouchDown
    {
        add => State.OnTouchDown += value;
        remove => State.OnTouchDown -= value;
    }

    public static int ListenerCount => State.OnTouchDown?.GetInvocationList().Length ?? 0;

    public static void Raise(TouchPoint touch) => State.OnTouchDown?.Invoke(touch);
}
