/*
 * Checks how presses travel from the host's devices to the game and its interface, along with two
 * rules of the host's view. UiInputBridgeTests feeds an InputSample through the bridge and counts
 * clicks on two buttons; QuickPressTests covers the step before it, where device codes become taps
 * in the sample. TabOrderTests drives the focus directly, with no bridge, over a menu that a
 * drawer can cover. HostViewRulesTests covers which horse parts are hidden and how haptic pulses
 * become camera shakes. A tap stays in the sample until ClearEdges, so the order of feeding,
 * stepping and clearing matters throughout.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Rendering;
using Hoofhaven.Host;

namespace Hoofhaven.Tests.Host;

public sealed class UiInputBridgeTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSample _sample = new();
    private readonly UiInputBridge _bridge = new();
    private readonly List<string> _clicks = new();
    private UiSystem Ui => _world.State<UiSystem>();

    // Two buttons side by side on a 1280×720 canvas: "Left" at x 200, "Right" at x 600, both at y 360.
    public UiInputBridgeTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        foreach (var (name, x) in new[] { ("Left", 200f), ("Right", 600f) })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            var rect = go.AddComponent<RectTransform>();
            rect.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
            rect.AnchoredPosition = new Vector2(x, 360);
            rect.SizeDelta = new Vector2(160, 80);
            var button = go.AddComponent<Button>();
            button.TargetGraphic = go.AddComponent<Image>();
            button.OnClick.AddListener(() => _clicks.Add(name));
        }
        _world.Step(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>One rendered frame as the host runs it: feed, then (if <paramref name="step"/>) a step that clears the taps.</summary>
    private void Frame(bool step = true)
    {
        _bridge.Feed(Ui, _sample);
        // Without a step the taps stay in the sample, so the next Frame feeds the same tap again.
        if (!step) return;
        _sample.ClearEdges();
        // The bridge has to hear that the taps are gone; otherwise it could not tell a new tap of
        // the same key from the old one still lying there.
        _bridge.EdgesCleared();
    }

    private void Tap(Key key, bool step = true)
    {
        _sample.KeysTapped[(int)key] = true;
        Frame(step);
    }

    [Fact]
    public void KeysMoveFocusAndSubmitPressesTheFocusedButton()
    {
        // Nothing has the focus yet, so the first Tab lands on the first button instead of moving
        // on from one.
        Tap(Key.Tab);
        Assert.Equal("Left", Ui.Focused?.Name);
        Tap(Key.Right);
        Assert.Equal("Right", Ui.Focused?.Name);
        Tap(Key.Left);
        Assert.Equal("Left", Ui.Focused?.Name);
        Tap(Key.Enter);
        Tap(Key.Space);
        // Enter and Space both submit, so the focused button is clicked twice.
        Assert.Equal(new[] { "Left", "Left" }, _clicks);
    }

    [Fact]
    public void ATapLeftOverFromAFrameWithoutAStepActsOnce()
    {
        Tap(Key.Tab);
        Tap(Key.Right, step: false);
        Frame(step: false);
        Frame();
        Assert.Equal("Right", Ui.Focused?.Name);
        // This one tap is fed twice, by the frame without a step and by the one after it, yet must
        // give one click.
        _sample.KeysTapped[(int)Key.Enter] = true;
        Frame(step: false);
        Frame();
        Assert.Single(_clicks);
    }

    [Fact]
    public void TheGamepadNavigatesOnPressNotWhileHeldAndASubmits()
    {
        _sample.GamepadConnected = true;
        Tap(Key.Tab);
        // GamepadDown is held state with no tap flag, so the bridge itself must spot the change
        // from up to down. The button stays down for two frames and counts as one press.
        _sample.GamepadDown[(int)GamepadButton.DpadRight] = true;
        Frame();
        Frame();
        Assert.Equal("Right", Ui.Focused?.Name);
        _sample.GamepadDown[(int)GamepadButton.DpadRight] = false;
        _sample.GamepadDown[(int)GamepadButton.South] = true;
        Frame();
        Frame();
        Assert.Equal(new[] { "Right" }, _clicks);
    }

    [Fact]
    public void AClickIsAPressAndReleaseOverTheSameButtonEvenBetweenTwoFrames()
    {
        // The centre of "Right". A y of 360 is half of the canvas height of 720, so it is the same
        // counted from the top or from the bottom.
        _sample.PointerPosition = new Vector2(600, 360);
        _sample.ButtonsDown[(int)MouseButton.Left] = true;
        Frame();
        _sample.ButtonsDown[(int)MouseButton.Left] = false;
        // The click comes with this frame, when the button is seen up again over the same target.
        Frame();
        // Down and up again before the next frame: only the tap flag tells.
        _sample.PointerPosition = new Vector2(200, 360);
        _sample.ButtonsTapped[(int)MouseButton.Left] = true;
        Frame();
        Assert.Equal(new[] { "Right", "Left" }, _clicks);
    }

    [Fact]
    public void LosingTheWindowMidPressCancelsTheClick()
    {
        _sample.PointerPosition = new Vector2(200, 360);
        _sample.ButtonsDown[(int)MouseButton.Left] = true;
        Frame();
        // The mouse button is still down when the focus goes, and this frame drops the pending
        // press. The later release over the same button then has no press to complete.
        _sample.Focused = false;
        Frame();
        _sample.Focused = true;
        _sample.ButtonsDown[(int)MouseButton.Left] = false;
        Frame();
        Assert.Empty(_clicks);
    }
}

public sealed class HostViewRulesTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    // part | dirt overlay (null = never set) | hidden by name | expected hidden
    [InlineData("dirt", null, false, true)]
    [InlineData("dirt", 0f, false, true)]
    [InlineData("dirt", 0.01f, false, false)]
    [InlineData("dirt", 1f, true, true)]
    [InlineData("mane", null, false, false)]
    [InlineData("mane", 0f, true, true)]
    public void DirtShowsOnlyWhileItsOverlayIsOnAndHiddenPartsStayHidden(string part, float? dirt, bool hiddenByName, bool expected)
    {
        var r = new GameObject("Horse").AddComponent<ModelRenderer>();
        // The overlay is the dirt one even when the part is "mane", so the mane rows show that its
        // value has no say over other parts.
        if (dirt is { } d) r.SetOverlay("dirt", d);
        if (hiddenByName) r.SetPartHidden(part, true);
        // Dirt is hidden while its overlay is unset or 0 and shows from any amount tried above
        // that, such as 0.01. Hiding by name wins even at full dirt.
        Assert.Equal(expected, PartVisibility.IsHidden(r, part));
    }

    [Fact]
    public void HapticPulsesShakeTheGameCameraAtMostOncePerGapAndOnlyWithABrain()
    {
        var bridge = new HapticsBridge();
        _world.Effects.Haptics.Pulse("coin", 1f, 0.1f);
        bridge.Pump(_world, 0.0);
        Assert.Equal(0, bridge.ShakesStarted);
        // With no camera brain the pulse is still taken off the queue, so it cannot shake a camera
        // that is added later.
        Assert.Equal(0, _world.Effects.Haptics.PendingCount);

        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        _world.Step(1f / 60f);
        // Five pulses waiting at one pump make a single shake.
        for (var i = 0; i < 5; i++) _world.Effects.Haptics.Pulse("coin", 0.5f, 0.1f);
        bridge.Pump(_world, 1.0);
        _world.Effects.Haptics.Pulse("coin", 0.5f, 0.1f);
        // Half a gap after the shake at 1.0 is too soon, so this pulse starts nothing; at one and
        // a half gaps the next one does, which makes two in all.
        bridge.Pump(_world, 1.0 + HapticsBridge.MinGap / 2);
        Assert.Equal(1, bridge.ShakesStarted);
        _world.Effects.Haptics.Pulse("coin", 0.5f, 0.1f);
        bridge.Pump(_world, 1.0 + HapticsBridge.MinGap * 1.5);
        Assert.Equal(2, bridge.ShakesStarted);
        Assert.Equal(2, brain.Shakes.Count);

        _world.Effects.Haptics.StopAll();
        // StopAll reaches the camera through the next pump, which ends the shakes already running.
        bridge.Pump(_world, 2.0);
        Assert.All(brain.Shakes, s => Assert.True(s.IsDone));
    }
}

/// <summary>Presses that came and went between two frames, as the host reads them from its devices.</summary>
public sealed class QuickPressTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSample _sample = new();
    private InputState Input => _world.State<InputState>();
    public void Dispose() => _world.Dispose();

    // Raylib's own key codes (as its queue of presses gives them) against the keys the game reads.
    [Theory]
    [InlineData(256, Key.Escape)]
    [InlineData(258, Key.Tab)]
    [InlineData(257, Key.Enter)]
    [InlineData(32, Key.Space)]
    [InlineData(65, Key.A)]
    [InlineData(265, Key.Up)]
    [InlineData(290, Key.F1)]
    [InlineData(49, Key.Alpha1)]
    public void AKeyDownAndUpWithinOneFrameIsPressedOnceThenReleased(int raylibKey, Key key)
    {
        // Held state says "up" by the time the frame reads it; only the queued press tells.
        Assert.Equal((int)key, RaylibInput.TapKey(_sample, raylibKey));
        var downs = 0;
        // Step 0 sees the key go down from the tap, step 1 sees it go up because the tap was
        // cleared, and step 2 shows that it is not pressed again.
        for (var step = 0; step < 3; step++)
        {
            Input.Apply(_sample);
            _sample.ClearEdges();
            if (Input.GetKeyDown(key)) downs++;
            if (step == 1) Assert.True(Input.GetKeyUp(key));
        }
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// TapKey answers 0 for a code with no key and leaves the sample untouched. Negative and very
    /// large codes must not index outside the key table.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(343)] // left super: not a key the game reads
    [InlineData(100000)]
    public void KeysTheGameDoesNotReadAreLeftAlone(int raylibKey)
    {
        Assert.Equal(0, RaylibInput.TapKey(_sample, raylibKey));
        Assert.DoesNotContain(true, _sample.KeysTapped);
    }

    /// <summary>
    /// X counts its buttons from 1 with the middle one before the right, so the numbers need a
    /// mapping; -1 means that the game has no such button.
    /// </summary>
    [Theory]
    [InlineData(1, MouseButton.Left)]
    [InlineData(2, MouseButton.Middle)]
    [InlineData(3, MouseButton.Right)]
    [InlineData(4, null)] // the wheel
    [InlineData(5, null)]
    [InlineData(8, null)]
    public void XButtonsMapOntoTheGamesButtons(int xButton, MouseButton? button) =>
        Assert.Equal(button is { } b ? (int)b : -1, X11ButtonPresses.EngineButtonOf(xButton));
}

/// <summary>Tab order over a small menu: a row of two, a slider, and a panel opened over them.</summary>
public sealed class TabOrderTests : IDisposable
{
    private readonly World _world = new();
    private UiSystem Ui => _world.State<UiSystem>();
    private readonly GameObject _drawer;
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both anchors sit at the parent's zero corner and the pivot is the middle, so x and y give
    /// the element's centre measured from that corner.
    /// </summary>
    private static GameObject Place(Transform parent, string name, float x, float y, float w = 160, float h = 60)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        go.AddComponent<Image>();
        return go;
    }

    // Canvas y grows upwards: "Yes" and "No" share the top row, "Volume" is below them.
    public TabOrderTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        // "No" is created before "Yes", so a walk that starts at "Yes" follows position and not
        // the order of creation.
        Place(root.Transform, "No", 800, 500).AddComponent<Button>();
        Place(root.Transform, "Yes", 400, 504).AddComponent<Button>();
        Place(root.Transform, "Volume", 600, 300, 400, 40).AddComponent<Slider>();
        // A drawer over the right half, drawn last (on top), with its own Close.
        _drawer = Place(root.Transform, "Drawer", 1000, 360, 560, 720);
        Place(_drawer.Transform, "Close", 100, 100).AddComponent<Button>();
        _drawer.SetActive(false);
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// Moves the focus once per tab and notes the name after each move. The focus stays in the
    /// UiSystem, so a second Walk goes on from where the first ended.
    /// </summary>
    private string?[] Walk(int tabs, bool backwards = false) =>
        Enumerable.Range(0, tabs).Select(_ => { Ui.FocusNext(backwards); return Ui.Focused?.Name; }).ToArray();

    [Fact]
    public void TabWalksRowsThenLeftToRightAndWrapsRoundBothWays()
    {
        Assert.Equal(new[] { "Yes", "No", "Volume", "Yes" }, Walk(4));
        Assert.Equal(new[] { "Volume", "No", "Yes", "Volume" }, Walk(4, backwards: true));
    }

    [Fact]
    public void APanelOpenedOverTheFocusTakesTheFocusAndTheRingHidesWhatItCovers()
    {
        Walk(2);
        Assert.Equal("No", Ui.Focused?.Name);
        _drawer.SetActive(true);
        var items = new List<UiDrawItem>();
        Ui.BuildDrawList(items);
        Assert.DoesNotContain(items, i => i.Focused);
        // Tab starts again from the top, and "No", under the drawer, is out of reach.
        Assert.Equal(new[] { "Yes", "Volume", "Close", "Yes" }, Walk(4));
        // The last walk ended on "Yes", so two more tabs pass "Volume" and land on "Close".
        Walk(2);
        Ui.BuildDrawList(items);
        Assert.Equal("Close", Assert.Single(items, i => i.Focused).Source.Name);
    }
}
