/*
 * Checks how TouchInputBrain turns keys, gamepad stick and finger into one movement direction, and
 * how its single instance is kept. Input is first written into the rig's sample or played as a
 * press and drag, then the brain is asked for its direction. Keys and stick add up to a vector no
 * longer than 1, while a finger that starts outside the UI replaces them both. In the case with
 * the input gate closed, keys, stick and finger all push and the answer is still zero.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Tests.Game;

public sealed class CharacterBrainTests : IDisposable
{
    /// <summary>
    /// One unit of finger drag in pixels, about 63: a drag of 0.5 moves the finger some 31.5 pixels
    /// and must read as 0.5.
    /// </summary>
    private const float R = 160f / 2.54f;
    /// <summary>
    /// 1 / sqrt(2), so that W and D together give a vector of length 1, not 1.41.
    /// </summary>
    private const float Diagonal = 0.70710677f;
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, Key[], Vector2, Vector2?, bool, bool, Vector2> Cases => new()
    {
        // case, keys held, gamepad stick, finger drag (radii) or none, press over UI, input on, direction
        { "keys only", new[] { Key.W, Key.D }, Vector2.Zero, null, false, true, new Vector2(Diagonal, Diagonal) },
        { "arrow key", new[] { Key.Left }, Vector2.Zero, null, false, true, new Vector2(-1, 0) },
        { "stick only", Array.Empty<Key>(), new Vector2(0, 1), null, false, true, new Vector2(0, 1) },
        { "stick in its dead zone", Array.Empty<Key>(), new Vector2(0.15f, 0), null, false, true, Vector2.Zero },
        { "keys and stick clamped", new[] { Key.D }, new Vector2(1, 0), null, false, true, new Vector2(1, 0) },
        { "finger overrides keys", new[] { Key.W }, Vector2.Zero, new Vector2(0.5f, 0), false, true, new Vector2(0.5f, 0) },
        { "finger inside the joystick dead zone", Array.Empty<Key>(), Vector2.Zero, new Vector2(0.05f, 0), false, true, new Vector2(0.05f, 0) },
        { "press over UI ignored", Array.Empty<Key>(), Vector2.Zero, new Vector2(0.5f, 0), true, true, Vector2.Zero },
        { "press over UI leaves keys", new[] { Key.S }, Vector2.Zero, new Vector2(0.5f, 0), true, true, new Vector2(0, -1) },
        { "input off", new[] { Key.W }, new Vector2(1, 0), new Vector2(0.5f, 0), false, false, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBrainReadsFingerThenKeysAndStick(string name, Key[] keys, Vector2 stick, Vector2? drag, bool overUi, bool inputOn, Vector2 expected)
    {
        _ = name;
        var input = _rig.Input;
        // The 0.05 case expects 0.05 even with this dead zone set, so the finger's reading must
        // reach the brain uncut.
        _rig.Joystick.SetDeadZoneType(DeadZoneTypes.Every);
        // Covers the press at (100, 100) but not the one at (640, 360), which is what makes overUi
        // matter.
        input.AddPanel(new UiRect(0, 0, 300, 300));
        PlayerInputGate.Enabled = inputOn;
        foreach (var k in keys) input.Sample.KeysDown[(int)k] = true;
        input.Sample.GamepadConnected = true;
        input.Sample.GamepadStick = stick;
        if (drag is { } d)
        {
            var at = overUi ? new Vector2(100, 100) : new Vector2(640, 360);
            input.Press(at);
            input.DragTo(at + d * R);
        }
        else input.Frame();

        var direction = _rig.Brain.GetMovementDirection();
        Assert.True(Vector2.Distance(expected, direction) < 1e-3f, $"{name}: expected {expected}, got {direction}");
    }

    [Fact]
    public void TheBrainIsOnePerWorldAndSaysSoWhenMissingOrDoubled()
    {
        Assert.Same(_rig.Brain, TouchInputBrain.Instance);
        new Hoofhaven.Engine.Scene.GameObject("second brain").AddComponent<TouchInputBrain>();
        // A later brain is logged and does not take the first one's place.
        Assert.Same(_rig.Brain, TouchInputBrain.Instance);
        Assert.True(_rig.Input.Log.Contains("TouchInputCharacterBrain : Trying to set singleton instance but it has already been set."));

        Hoofhaven.Engine.Scene.GameObject.Destroy(_rig.Brain.GameObject);
        _rig.Input.Frame();
        // Reading Instance here causes the message checked next, so the order of these two
        // assertions matters.
        Assert.Null(TouchInputBrain.Instance);
        Assert.True(_rig.Input.Log.Contains("TouchInputCharacterBrain : Trying to get singleton instance but it has not been set."));
    }
}
