using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;

namespace QuillonTools.TouchInput;

/*
 * Plain per-frame pointer state for code that polls (the colour picker): the first touch only,
 * screen pixels with y up. Something must call Tick() once per frame. The state belongs to the
 * current world. A canceled touch (focus lost, pointer left the window) counts as let go, and
 * movement is measured only between held frames (from the press point on).
 */
public static class MobileInputs
{
    private sealed class State
    {
        public bool log;
        public float swipeMaxDuration = 1f;
        public float swipeMinLength = 500f;
        public bool down, hold, up;
        public Vector2 position, direction, movement, downPosition, pFingerPosition;
        public float swipeTimer;
        public readonly SwipeInfo swipe = new();
        public Action<Vector2>? onTap, onNextTap, onUp, onNextUp;
        public Action<SwipeInfo>? onSwipe, onNextSwipe;
    }

    private static State S => World.Current.State<State>();

    public static bool log { get => S.log; set => S.log = value; }
    public static float swipeMaxDuration { get => S.swipeMaxDuration; set => S.swipeMaxDuration = value; }
    public static float swipeMinLength { get => S.swipeMinLength; set => S.swipeMinLength = value; }
    public static bool down => S.down;
    public static bool hold => S.hold;
    public static bool up => S.up;
    public static Vector2 position => S.position;
    public static Vector2 direction => S.direction;
    public static Vector2 movement => S.movement;
    public static Vector2 downPosition => S.downPosition;
    public static SwipeInfo swipe => S.swipe;

    public static event Action<Vector2>? onTap { add => S.onTap += value; remove => S.onTap -= value; }
    public static event Action<Vector2>? onNextTap { add => S.onNextTap += value; remove => S.onNextTap -= value; }
    public static event Action<Vector2>? onUp { add => S.onUp += value; remove => S.onUp -= value; }
    public static event Action<Vector2>? onNextUp { add => S.onNextUp += value; remove => S.onNextUp -= value; }
    public static event Action<SwipeInfo>? onSwipe { add => S.onSwipe += value; remove => S.onSwipe -= value; }
    public static event Action<SwipeInfo>? onNextSwipe { add => S.onNextSwipe += value; remove => S.onNextSwipe -= value; }

    public static void Tick()
    {
        var s = S;
        var world = World.Current;
        s.down = s.hold = s.up = false;
        s.position = s.direction = s.movement = Vector2.Zero;
        var input = world.State<InputState>();
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            var p = ScreenPoints.FromWindow(t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Up(p); break;
                case TouchPhase.Began: Down(p); break;
                default:
                    s.hold = true;
                    s.position = p;
                    break;
            }
        }
        // Only a held finger moves; a press or release must not read as a jump from the last point.
        s.movement = s.hold ? GetMovement(s.position) : Vector2.Zero;
        s.direction = s.movement.LengthSquared() > 1f ? Vector2.Normalize(s.movement) : s.movement;
        if (s.swipe.started)
        {
            s.swipeTimer -= world.Time.DeltaTime;
            if (s.swipeTimer <= 0) s.swipe.Cancel();
        }
    }

    public static void Down(Vector2 p)
    {
        var s = S;
        s.downPosition = p;
        s.pFingerPosition = p;
        s.down = true;
        s.up = false;
        s.swipe.Begin(0, p);
        s.swipeTimer = s.swipeMaxDuration;
        s.onTap?.Invoke(p);
        var next = s.onNextTap;
        s.onNextTap = null;
        next?.Invoke(p);
        if (s.log) Log.Info("Tap detected! Position " + p);
    }

    public static void Up(Vector2 p)
    {
        var s = S;
        s.down = false;
        s.up = true;
        s.downPosition = Vector2.Zero;
        s.swipe.End(p);
        if (!s.swipe.cancelled && s.swipe.length >= s.swipeMinLength)
        {
            s.onSwipe?.Invoke(s.swipe);
            var nextSwipe = s.onNextSwipe;
            s.onNextSwipe = null;
            nextSwipe?.Invoke(s.swipe);
        }
        s.onUp?.Invoke(p);
        var next = s.onNextUp;
        s.onNextUp = null;
        next?.Invoke(p);
    }

    /// <summary>Movement since the last call; the given point becomes the new reference.</summary>
    public static Vector2 GetMovement(Vector2 position)
    {
        var s = S;
        var m = position - s.pFingerPosition;
        s.pFingerPosition = position;
        return m;
    }

    public static Vector2 GetCurrentMovement() => S.position - S.pFingerPosition;
}
