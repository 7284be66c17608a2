using System.Numerics;

namespace Hoofhaven.Engine.Input;

/*
 * Turns the left mouse button into finger 0, as a phone would report it: Began on the step the
 * button goes down, then Moved or Stationary while held, Ended on the step it comes up, and Canceled
 * when the window loses focus or the pointer leaves it mid-drag (the held button then starts
 * nothing until it is let go). A finger that ended or was
 * canceled is reported for that one step and gone the next. A click shorter than one step still
 * gives Began then Ended on the following step.
 */
public sealed class TouchEmulator
{
    public const int MouseFingerId = 0;

    private bool _active;
    private bool _endNext;
    private bool _waitForRelease;
    private Vector2 _last;

    /// <summary>The phase of finger 0 this step; none when no finger is reported.</summary>
    public Touch? Current { get; private set; }

    public void Step(bool buttonDown, bool tapped, Vector2 position, bool cancel)
    {
        if (_active && cancel)
        {
            Current = new Touch(MouseFingerId, position, position - _last, TouchPhase.Canceled);
            _active = false;
            _endNext = false;
            _waitForRelease = buttonDown;
            return;
        }
        if (_waitForRelease)
        {
            // A press that was canceled does not come back as a new touch until it is let go.
            _waitForRelease = buttonDown;
            Current = null;
            return;
        }
        if (_active)
        {
            var delta = position - _last;
            _last = position;
            if (_endNext || !buttonDown)
            {
                Current = new Touch(MouseFingerId, position, delta, TouchPhase.Ended);
                _active = false;
                _endNext = false;
                return;
            }
            Current = new Touch(MouseFingerId, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            return;
        }
        if ((buttonDown || tapped) && !cancel)
        {
            _active = true;
            _endNext = !buttonDown;
            _last = position;
            Current = new Touch(MouseFingerId, position, Vector2.Zero, TouchPhase.Began);
            return;
        }
        Current = null;
    }
}
