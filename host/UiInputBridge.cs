using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host;

/*
 * Hands the devices to the interface once per rendered frame, before the simulation steps, so a
 * click acts in the same frame it lands. The mouse is the pointer (a click quicker than a frame is
 * fed as a press and a release); Tab and Shift+Tab walk every control in reading order and wrap
 * round, the arrows and the gamepad's d-pad move focus by direction;
 * Enter, Space and the gamepad's A press the focused control. Losing the window or the pointer
 * cancels a press without clicking.
 */
public sealed class UiInputBridge
{
    private readonly bool[] _padWas = new bool[(int)GamepadButton.Count];
    // Taps stay in the sample until a simulation step uses them; a frame with no step must not act on them twice.
    private readonly bool[] _keysSeen = new bool[(int)Key.Count];
    private bool _clickSeen;
    private float _wheelSeen;
    private bool _cancelled;

    /// <summary>What the last Feed did with the keys, for callers that want to know.</summary>
    public int Navigations { get; private set; }
    public int Submits { get; private set; }

    public void Feed(UiSystem ui, InputSample s)
    {
        Navigations = 0;
        Submits = 0;
        var left = (int)MouseButton.Left;
        var down = s.ButtonsDown[left];
        if (!s.Focused || (!s.PointerInWindow && !down))
        {
            if (!_cancelled) ui.CancelPointer();
            _cancelled = true;
        }
        else
        {
            _cancelled = false;
            // A press and release between two frames: show the interface both, so the click counts.
            if (s.ButtonsTapped[left] && !down && !_clickSeen) ui.ProcessPointer(s.PointerPosition, true, 0f);
            ui.ProcessPointer(s.PointerPosition, down, s.Wheel - _wheelSeen);
        }

        var shift = s.KeysDown[(int)Key.LeftShift] || s.KeysDown[(int)Key.RightShift];
        if (Tapped(s, Key.Tab))
        {
            ui.FocusNext(backwards: shift);
            Navigations++;
        }
        if (Tapped(s, Key.Up)) Navigate(ui, new Vector2(0, -1));
        if (Tapped(s, Key.Down)) Navigate(ui, new Vector2(0, 1));
        if (Tapped(s, Key.Left)) Navigate(ui, new Vector2(-1, 0));
        if (Tapped(s, Key.Right)) Navigate(ui, new Vector2(1, 0));
        if (Tapped(s, Key.Enter) || Tapped(s, Key.Space)) Submit(ui);

        if (s.GamepadConnected)
        {
            if (PadPressed(s, GamepadButton.DpadUp)) Navigate(ui, new Vector2(0, -1));
            if (PadPressed(s, GamepadButton.DpadDown)) Navigate(ui, new Vector2(0, 1));
            if (PadPressed(s, GamepadButton.DpadLeft)) Navigate(ui, new Vector2(-1, 0));
            if (PadPressed(s, GamepadButton.DpadRight)) Navigate(ui, new Vector2(1, 0));
            if (PadPressed(s, GamepadButton.South)) Submit(ui);
        }
        Array.Copy(s.GamepadDown, _padWas, _padWas.Length);
        for (var k = 0; k < _keysSeen.Length; k++) _keysSeen[k] |= s.KeysTapped[k];
        _clickSeen |= s.ButtonsTapped[left];
        _wheelSeen = s.Wheel;
    }

    /// <summary>Call when a simulation step has cleared the sample's taps and wheel: what comes next is new.</summary>
    public void EdgesCleared()
    {
        Array.Clear(_keysSeen);
        _clickSeen = false;
        _wheelSeen = 0f;
    }

    private bool Tapped(InputSample s, Key k) => s.KeysTapped[(int)k] && !_keysSeen[(int)k];
    private bool PadPressed(InputSample s, GamepadButton b) => s.GamepadDown[(int)b] && !_padWas[(int)b];

    private void Navigate(UiSystem ui, Vector2 direction)
    {
        ui.Navigate(direction);
        Navigations++;
    }

    private void Submit(UiSystem ui)
    {
        if (ui.Submit()) Submits++;
    }
}
