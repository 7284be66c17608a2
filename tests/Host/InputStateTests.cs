/*
 * Checks how raw device readings become per-step input: keys and buttons that go down, stay held
 * and come up, and a mouse drag that reads as a touch. The tests fill one InputSample, and Step
 * applies it to the world's InputState and clears its edges, as one simulation step does. Results
 * depend on the step before, so the order of Step calls is part of each test. Held state lives in
 * the sample until changed, while taps last for one step.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Host;

public sealed class InputStateTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSample _sample = new();
    private InputState Input => _world.State<InputState>();
    public void Dispose() => _world.Dispose();

    /// <summary>One simulation step as the host runs it: apply what was read, then clear the edges.</summary>
    private void Step(bool? left = null, Vector2? at = null, bool tapped = false, bool focused = true)
    {
        // A null argument leaves the sample as it was, so Step() means that the button and pointer
        // have not changed. Focus is different: it is written on each call and returns to true
        // unless told otherwise.
        if (left is { } l) _sample.ButtonsDown[(int)MouseButton.Left] = l;
        if (tapped) _sample.ButtonsTapped[(int)MouseButton.Left] = true;
        if (at is { } p) _sample.PointerPosition = p;
        _sample.Focused = focused;
        Input.Apply(_sample);
        // Must come after Apply. Cleared earlier, a tap would be lost; not cleared, the next step
        // would see it again.
        _sample.ClearEdges();
    }

    /// <summary>
    /// Null stands for no touch at all, which lets the tests tell a finished touch from one in its
    /// Ended step.
    /// </summary>
    private TouchPhase? Phase => Input.TouchCount == 0 ? null : Input.GetTouch(0).Phase;

    [Fact]
    public void ADragWithTheMouseIsATouchThatBeginsMovesRestsAndEnds()
    {
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 180);
        // Each phase follows from comparing a row with the one above it, so the rows cannot be
        // reordered. Ended lasts for one step, after which the touch is gone.
        var expected = new (bool Down, Vector2 At, TouchPhase? Phase)[]
        {
            (false, a, null),
            (true, a, TouchPhase.Began),
            (true, a, TouchPhase.Stationary),
            (true, b, TouchPhase.Moved),
            (true, b, TouchPhase.Stationary),
            (false, b, TouchPhase.Ended),
            (false, b, null),
        };
        foreach (var (down, at, phase) in expected)
        {
            Step(down, at);
            Assert.Equal(phase, Phase);
            if (phase != null) Assert.Equal(TouchEmulator.MouseFingerId, Input.GetTouch(0).FingerId);
        }
    }

    [Fact]
    public void TouchPositionsAndDeltasFollowThePointer()
    {
        Step(true, new Vector2(10, 10));
        Step(true, new Vector2(25, 4));
        var t = Input.GetTouch(0);
        Assert.Equal(new Vector2(25, 4), t.Position);
        // Movement since the previous step: 25 - 10 and 4 - 10.
        Assert.Equal(new Vector2(15, -6), t.DeltaPosition);
    }

    [Fact]
    public void AClickShorterThanAStepStillBeginsAndThenEnds()
    {
        Step(false, Vector2.Zero);
        // Held is false but tapped is true, as when press and release both fall between two
        // readings. The press is reported now and the release on the next step, so neither is
        // lost.
        Step(false, tapped: true);
        Assert.Equal(TouchPhase.Began, Phase);
        Assert.True(Input.GetButtonDown(MouseButton.Left));
        Step(false);
        Assert.Equal(TouchPhase.Ended, Phase);
        Assert.True(Input.GetButtonUp(MouseButton.Left));
        Step(false);
        Assert.Null(Phase);
    }

    [Fact]
    public void LosingFocusMidDragCancelsAndTheHeldButtonStartsNothingUntilLetGo()
    {
        Step(true, Vector2.One);
        Step(true);
        Step(true, focused: false);
        Assert.Equal(TouchPhase.Canceled, Phase);
        // The button is still down from before focus was lost. Taking it for a new press would
        // start a touch the player never made, so a release has to be seen first.
        Step(true);
        Assert.Null(Phase);
        Step(false);
        Assert.Null(Phase);
        Step(true);
        Assert.Equal(TouchPhase.Began, Phase);
    }

    [Fact]
    public void AKeyPressIsSeenOnceEvenWhenTwoStepsShareAFrame()
    {
        _sample.KeysDown[(int)Key.Space] = true;
        // A real press sets both flags. Step clears the tap but not the held state, which is what
        // the second step of the frame then reads.
        _sample.KeysTapped[(int)Key.Space] = true;
        Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Step(); // second step of the same frame: the sample still says held
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        _sample.KeysDown[(int)Key.Space] = false;
        Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void AKeyTappedBetweenStepsReadsPressedThenReleased()
    {
        // KeysDown stays false throughout, so the tap flag alone has to produce both the press and
        // the later release.
        _sample.KeysTapped[(int)Key.Enter] = true;
        Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void EachWorldHasItsOwnInput()
    {
        _sample.KeysDown[(int)Key.W] = true;
        Step();
        using var other = new World();
        // The second world has had no sample applied, so a key held in the first must not show
        // there, as it would if the state were static.
        Assert.False(other.State<InputState>().GetKey(Key.W));
        Assert.True(_world.State<InputState>().GetKey(Key.W));
    }

    [Theory]
    // stick in, dead zone, expected out
    [InlineData(0.1f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.2f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0.2f, 0f, -1f)]
    [InlineData(1f, 1f, 0.2f, 0.7071f, 0.7071f)] // corners are clamped to the unit circle
    [InlineData(0.5f, 0f, 0f, 0.5f, 0f)]
    public void TheGamepadStickIgnoresSmallTravelAndRescalesTheRest(float x, float y, float dead, float ex, float ey)
    {
        // Travel is measured from the edge of the dead zone, so output starts at 0 without a jump
        // and still reaches 1: (0.6 - 0.2) / (1 - 0.2) = 0.5. Travel of exactly 0.2 gives 0. The
        // corner (1, 1) has length 1.414 and is brought back to 1, or 0.7071 on each axis.
        var v = InputState.ApplyDeadZone(new Vector2(x, y), dead);
        Assert.Equal(ex, v.X, 0.001f);
        Assert.Equal(ey, v.Y, 0.001f);
    }

    [Fact]
    public void ADisconnectedGamepadReadsStill()
    {
        _sample.GamepadConnected = false;
        // A full deflection is left in the sample on purpose: the connected flag must override it,
        // or a pulled-out pad could keep steering.
        _sample.GamepadStick = new Vector2(1, 0);
        Step();
        Assert.Equal(Vector2.Zero, Input.GamepadStick);
    }
}
