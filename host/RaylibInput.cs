using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Game.Cameras;
using Raylib_cs;
using EngineKey = Hoofhaven.Engine.Input.Key;
using EngineMouse = Hoofhaven.Engine.Input.MouseButton;
using EnginePad = Hoofhaven.Engine.Input.GamepadButton;

namespace Hoofhaven.Host;

/*
 * Reads the devices through raylib into an InputSample, gathering taps until a step uses them.
 * Raylib's "pressed" answers compare the held state of two polls, so a key or button that went
 * down and up between them reads as never pressed: key taps come from raylib's queue of key
 * presses instead, and mouse taps from the X server's raw presses (X11ButtonPresses).
 */
internal static class RaylibInput
{
    private static readonly KeyboardKey[] _keyMap = BuildKeyMap();
    private static readonly int[] _engineKeyOf = BuildEngineKeyOf();
    private static readonly bool[] _rawPresses = new bool[(int)EngineMouse.Count];
    private static X11ButtonPresses? _x11;

    /// <summary>Starts listening for presses quicker than a frame; call once the window is open.</summary>
    public static void Open() => _x11 ??= X11ButtonPresses.TryOpen();

    public static void Close()
    {
        _x11?.Dispose();
        _x11 = null;
    }

    private static int[] BuildEngineKeyOf()
    {
        var map = new int[512]; // raylib key codes stay below 512
        for (var k = 1; k < _keyMap.Length; k++) map[(int)_keyMap[k]] = k;
        return map;
    }

    private static readonly bool[] _frameTaps = new bool[(int)EngineKey.Count];

    /// <summary>Marks a key raylib queued as pressed (its own key code); the engine key, or 0 for keys the game does not read.</summary>
    public static int TapKey(InputSample s, int raylibKey)
    {
        if (raylibKey <= 0 || raylibKey >= _engineKeyOf.Length) return 0;
        var k = _engineKeyOf[raylibKey];
        if (k > 0) s.KeysTapped[k] = true;
        return k;
    }

    /// <summary>For the host's own keys: pressed during the last frame read, however briefly.</summary>
    public static bool TappedThisFrame(KeyboardKey key) =>
        Raylib.IsKeyPressed(key) || ((int)key < _engineKeyOf.Length && _frameTaps[_engineKeyOf[(int)key]] && _engineKeyOf[(int)key] > 0);
    private static readonly Raylib_cs.MouseButton[] _mouseMap = { Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle };
    private static readonly Raylib_cs.GamepadButton[] _padMap =
    {
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.LeftFaceUp,
        Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
    };

    /// <summary>
    /// Engine keys given no entry below keep the default value 0, which is raylib's null key.
    /// </summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        // The range loops rely on both enums running without gaps: EngineKey.C is two past A, so
        // it gets KeyboardKey.A + 2, which is C.
        for (var k = EngineKey.A; k <= EngineKey.Z; k++) map[(int)k] = KeyboardKey.A + (k - EngineKey.A);
        for (var k = EngineKey.Alpha0; k <= EngineKey.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - EngineKey.Alpha0);
        for (var k = EngineKey.F1; k <= EngineKey.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - EngineKey.F1);
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    public static void Read(InputSample s)
    {
        for (var k = 1; k < _keyMap.Length; k++)
        {
            s.KeysDown[k] = Raylib.IsKeyDown(_keyMap[k]);
            if (Raylib.IsKeyPressed(_keyMap[k])) s.KeysTapped[k] = true;
        }
        Array.Clear(_frameTaps);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _frameTaps[TapKey(s, key)] = true;
        s.PointerPosition = Raylib.GetMousePosition();
        for (var b = 0; b < _mouseMap.Length; b++)
        {
            s.ButtonsDown[b] = Raylib.IsMouseButtonDown(_mouseMap[b]);
            if (Raylib.IsMouseButtonPressed(_mouseMap[b])) s.ButtonsTapped[b] = true;
        }
        s.Wheel += Raylib.GetMouseWheelMove();
        s.PointerInWindow = Raylib.IsCursorOnScreen() || s.ButtonsDown[(int)EngineMouse.Left];
        s.Focused = Raylib.IsWindowFocused();
        if (_x11 != null)
        {
            Array.Clear(_rawPresses);
            _x11.Drain(_rawPresses);
            // The server reports presses anywhere on the screen; only those on our focused window are clicks.
            if (s.Focused && Raylib.IsCursorOnScreen())
                for (var b = 0; b < _rawPresses.Length; b++) s.ButtonsTapped[b] |= _rawPresses[b];
        }
        s.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (s.GamepadConnected)
        {
            // Raylib's stick Y grows downwards; up on the stick is +Y for the game.
            s.GamepadStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            for (var b = 0; b < _padMap.Length; b++) s.GamepadDown[b] = Raylib.IsGamepadButtonDown(0, _padMap[b]);
        }
        else
        {
            s.GamepadStick = Vector2.Zero;
            Array.Clear(s.GamepadDown);
        }
    }
}
