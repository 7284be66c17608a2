using System.Numerics;

namespace Hoofhaven.Engine.Input;

/*
 * What the host read from the devices since the last simulation step. "Tapped" flags carry presses
 * that came and went between two steps, so a quick click or key tap is never lost; the host sets
 * them from its library's press events and clears the sample after each step it was applied to.
 */
public sealed class InputSample
{
    public readonly bool[] KeysDown = new bool[(int)Key.Count];
    public readonly bool[] KeysTapped = new bool[(int)Key.Count];
    public Vector2 PointerPosition;
    public readonly bool[] ButtonsDown = new bool[(int)MouseButton.Count];
    public readonly bool[] ButtonsTapped = new bool[(int)MouseButton.Count];
    public float Wheel;
    public bool PointerInWindow = true;
    public bool Focused = true;
    public bool GamepadConnected;
    public Vector2 GamepadStick;
    public readonly bool[] GamepadDown = new bool[(int)GamepadButton.Count];

    /// <summary>Drops what one step has used up: taps and wheel; held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysTapped);
        Array.Clear(ButtonsTapped);
        Wheel = 0;
    }
}
