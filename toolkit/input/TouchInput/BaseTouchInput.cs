/*
 * Delegates built once in the constructor are added to the shared touch manager on enable and
 * removed on disable, so a subclass gets touches between the two by overriding the empty handlers.
 */
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Input.TouchInput;

/// <summary>The touch manager's events as overridable methods, subscribed while enabled.</summary>
public abstract class BaseTouchInput : Component
{
    private readonly TouchMoveAction _down, _held, _up, _tap;
    private readonly SwipeAction _swipe;

    protected BaseTouchInput()
    {
        // Binding a virtual method picks the subclass's override, even though the subclass
        // constructor has not run yet.
        _down = OnDown;
        _held = OnHeld;
        _up = OnUp;
        _tap = OnTap;
        _swipe = OnSwipe;
    }

    /// <summary>
    /// A subclass overriding this must call the base, or its handlers are never attached.
    /// </summary>
    protected override void OnEnable()
    {
        var m = TouchInputHandler.TOUCHMANAGER;
        m.OnTouchDown += _down;
        m.OnTouchUp += _up;
        m.OnTap += _tap;
        m.OnTouchHeld += _held;
        m.OnSwipe += _swipe;
    }

    /// <summary>
    /// Skipping the base call here would leave the handlers subscribed, and enabling again would
    /// make each event arrive twice.
    /// </summary>
    protected override void OnDisable()
    {
        var m = TouchInputHandler.TOUCHMANAGER;
        m.OnTouchDown -= _down;
        m.OnTouchUp -= _up;
        m.OnTap -= _tap;
        m.OnTouchHeld -= _held;
        m.OnSwipe -= _swipe;
    }

    protected virtual void OnDown(FingerTouch finger) { }
    protected virtual void OnHeld(FingerTouch finger) { }
    protected virtual void OnUp(FingerTouch finger) { }
    protected virtual void OnTap(FingerTouch finger) { }
    protected virtual void OnSwipe(SwipeInfo swipe) { }
}
