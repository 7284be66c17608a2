using System.Numerics;

namespace Hoofhaven.Engine.Input;

/*
 * The devices as the simulation sees them during one step: keys, pointer, wheel, emulated touches
 * and the first gamepad. The host fills an InputSample and calls Apply once before each
 * World.Step; pressed/released are edges between two applied steps, so a step that runs twice in
 * one rendered frame sees a press only once. Reached per world: World.State&lt;InputState&gt;().
 */
public sealed class InputState
{
    /// <summary>Stick travel below this reads as zero; the rest is rescaled to 0..1.</summary>
    public float GamepadDeadZone = 0.2f;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysPrev = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[(int)MouseButton.Count];
    private readonly bool[] _buttonsPrev = new bool[(int)MouseButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padPrev = new bool[(int)GamepadButton.Count];
    private readonly TouchEmulator _touch = new();
    private readonly Touch[] _touches = new Touch[1];
    private int _touchCount;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }
    public bool Focused { get; private set; } = true;
    public bool GamepadConnected { get; private set; }
    public Vector2 GamepadStick { get; private set; }
    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), "InputState : no touch at that index.");

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];
    public bool GetButton(MouseButton b) => _buttons[(int)b];
    public bool GetButtonDown(MouseButton b) => _buttons[(int)b] && !_buttonsPrev[(int)b];
    public bool GetButtonUp(MouseButton b) => !_buttons[(int)b] && _buttonsPrev[(int)b];
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b];

    /// <summary>Arrow keys / WASD as a -1..1 vector (+Y is up), for keyboard play and tests.</summary>
    public Vector2 KeyboardStick
    {
        get
        {
            var v = new Vector2(
                (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0),
                (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0));
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }
    }

    public void Apply(InputSample s)
    {
        // A tap that came and went since the last step counts as held for this step, so it is
        // seen pressed now and released on the next.
        Advance(_keys, _keysPrev, s.KeysDown, s.KeysTapped);
        Advance(_buttons, _buttonsPrev, s.ButtonsDown, s.ButtonsTapped);
        Advance(_pad, _padPrev, s.GamepadDown, null);

        PointerDelta = s.PointerPosition - PointerPosition;
        PointerPosition = s.PointerPosition;
        Wheel = s.Wheel;
        Focused = s.Focused;
        GamepadConnected = s.GamepadConnected;
        GamepadStick = s.GamepadConnected ? ApplyDeadZone(s.GamepadStick, GamepadDeadZone) : Vector2.Zero;

        var cancel = !s.Focused || !s.PointerInWindow;
        _touch.Step(s.ButtonsDown[(int)MouseButton.Left], s.ButtonsTapped[(int)MouseButton.Left], s.PointerPosition, cancel);
        _touchCount = 0;
        if (_touch.Current is { } t) _touches[_touchCount++] = t;
    }

    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var m = stick.Length();
        if (m <= deadZone || m < 1e-6f) return Vector2.Zero;
        var scaled = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * scaled;
    }

    private static void Advance(bool[] now, bool[] prev, bool[] down, bool[]? tapped)
    {
        Array.Copy(now, prev, now.Length);
        for (var i = 0; i < now.Length; i++) now[i] = down[i] || (tapped != null && tapped[i] && !prev[i]);
    }
}
