using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;

namespace Hoofhaven.Tests.Toolkit;

/// <summary>
/// A world fed the way the desktop host feeds it: an InputSample applied to the world's InputState
/// before each step. Points are screen pixels with y up (1280×720), the joystick's space.
/// </summary>
public sealed class InputTestRig : IDisposable
{
    public const float Frame60 = 1f / 60f;

    public readonly World World = new();
    public readonly InputSample Sample = new();
    public readonly CaptureLogSink Log = new();
    public readonly TouchInputHandler Handler;

    public InputTestRig(TouchManagerSettings? settings = null)
    {
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(Log);
        var go = new GameObject("touch input");
        go.SetActive(false);
        Handler = go.AddComponent<TouchInputHandler>();
        if (settings != null) Handler.Settings = settings;
        go.SetActive(true);
    }

    public InputState Input => World.State<InputState>();
    public TouchManager Manager => TouchInputHandler.TOUCHMANAGER;

    /// <summary>
    /// Turns y-up screen points into y-down window points: (100, 200) becomes (100, 520). The
    /// height is the fixed 720, so a test may change the screen's width but not its height.
    /// </summary>
    public static Vector2 Window(Vector2 screen) => new(screen.X, 720 - screen.Y);

    public void Frame(float dt = Frame60)
    {
        Input.Apply(Sample);
        // Cleared after Apply has read them, so a tap edge lasts one frame. Held buttons are not
        // edges and stay down until Release.
        Sample.ClearEdges();
        World.Step(dt);
    }

    public void Frames(int n, float dt = Frame60)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    public void Press(Vector2 at, float dt = Frame60)
    {
        Sample.PointerPosition = Window(at);
        Sample.ButtonsDown[(int)MouseButton.Left] = true;
        Frame(dt);
    }

    public void DragTo(Vector2 at, float dt = Frame60)
    {
        Sample.PointerPosition = Window(at);
        Frame(dt);
    }

    public void Release(float dt = Frame60)
    {
        // The pointer stays where it was, so the touch ends at the last point pressed or dragged
        // to.
        Sample.ButtonsDown[(int)MouseButton.Left] = false;
        Frame(dt);
    }

    /// <summary>A joystick resting at <paramref name="rest"/> (no skin), set up before it wakes, one frame run.</summary>
    public VirtualJoystick AddJoystick(Vector2 rest, Action<VirtualJoystick>? setup = null)
    {
        var go = new GameObject("joystick");
        go.SetActive(false);
        go.Transform.Position = new Vector3(rest.X, rest.Y, 0);
        var j = go.AddComponent<VirtualJoystick>();
        setup?.Invoke(j);
        go.SetActive(true);
        Frame();
        return j;
    }

    /// <summary>A screen canvas with one raycast-catching panel over the given screen rectangle (y up).</summary>
    public Image AddPanel(UiRect screenRect)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("panel");
        go.Transform.SetParent(canvas.Transform, false);
        var image = go.AddComponent<Image>();
        var r = image.RectTransform;
        // With anchors and pivot all at the lower left, the anchored position is the panel's
        // corner and the size delta its full size.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = screenRect.Min;
        r.SizeDelta = screenRect.Size;
        return image;
    }

    public void Dispose()
    {
        World.Dispose();
        Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(Log);
    }
}
