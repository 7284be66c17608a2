namespace Hoofhaven.Engine.Input;

/// <summary>The keys the game may ask about; the host maps its library's key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left, Right, Middle, Count }

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen as the game's touch layer reads it (pixels, origin top-left).</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);
