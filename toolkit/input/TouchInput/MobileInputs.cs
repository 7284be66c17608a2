using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Input.TouchInput;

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
        public bool LogTaps;
        public float SwipeMaxDuration = 1f;
        public float SwipeMinLength = 500f;
        public bool Down, Hold, Up;
        public Vector2 Position, Direction, Movement, DownPosition, PFingerPosition;
        public float SwipeTimer;
        public readonly SwipeInfo Swipe = new();
        public Action<Vector2>? OnTap, OnNextTap, OnUp, OnNextUp;
        public Action<SwipeInfo>? OnSwipe, OnNextSwipe;
    }

    private static State S => World.Current.State<State>();

    public static bool LogTaps { get => S.LogTaps; set => S.LogTaps = value; }
    public static float SwipeMaxDuration { get => S.SwipeMaxDuration; set => S.SwipeMaxDuration = value; }
    public static float SwipeMinLength { get => S.SwipeMinLength; set => S.SwipeMinLength = value; }
    public static bool Down => S.Down;
    public static bool Hold => S.Hold;
    public static bool Up => S.Up;
    public static Vector2 Position => S.Position;
    public static Vector2 Direction => S.Direction;
    public static Vector2 Movement => S.Movement;
    public static Vector2 DownPosition => S.DownPosition;
    public static SwipeInfo Swipe => S.Swipe;

    public static event Action<Vector2>? OnTap { add => S.OnTap += value; remove => S.OnTap -= value; }
    public static event Action<Vector2>? OnNextTap { add => S.OnNextTap += value; remove => S.OnNextTap -= value; }
    public static event Action<Vector2>? OnUp { add => S.OnUp += value; remove => S.OnUp -= value; }
    public static event Action<Vector2>? OnNextUp { add => S.OnNextUp += value; remove => S.OnNextUp -= value; }
    public static event Action<SwipeInfo>? OnSwipe { add => S.OnSwipe += value; remove => S.OnSwipe -= value; }
    public static event Action<SwipeInfo>? OnNextSwipe { add => S.OnNextSwipe += value; remove => S.OnNextSwipe -= value; }

    public static void Tick()
    {
        var s = S;
        var world = World.Current;
        s.Down = s.Hold = s.Up = false;
        s.Position = s.Direction = s.Movement = Vector2.Zero;
        var input = world.State<InputState>();
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            var p = ScreenPoints.FromWindow(t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Release(p); break;
                case TouchPhase.Began: Press(p); break;
                default:
                    s.Hold = true;
                    s.Position = p;
                    break;
            }
        }
        // Only a held finger moves; a press or release must not read as a jump from the last point.
        s.Movement = s.Hold ? GetMovement(s.Position) : Vector2.Zero;
        s.Direction = s.Movement.LengthSquared() > 1f ? Vector2.Normalize(s.Movement) : s.Movement;
        if (s.Swipe.Started)
        {
            s.SwipeTimer -= world.Time.DeltaTime;
            if (s.SwipeTimer <= 0) s.Swipe.Cancel();
        }
    }

    public static void Press(Vector2 p)
    {
        var s = S;
        s.DownPosition = p;
        s.PFingerPosition = p;
        s.Down = true;
        s.Up = false;
        s.Swipe.Begin(0, p);
        s.SwipeTimer = s.SwipeMaxDuration;
        s.OnTap?.Invoke(p);
        var next = s.OnNextTap;
        s.OnNextTap = null;
        next?.Invoke(p);
        if (s.LogTaps) Log.Info("Tap detected! Position " + p);
    }

    public static void Release(Vector2 p)
    {
        var s = S;
        s.Down = false;
        s.Up = true;
        s.DownPosition = Vector2.Zero;
        s.Swipe.End(p);
        if (!s.Swipe.Cancelled && s.Swipe.Length >= s.SwipeMinLength)
        {
            s.OnSwipe?.Invoke(s.Swipe);
            var nextSwipe = s.OnNextSwipe;
            s.OnNextSwipe = null;
            nextSwipe?.Invoke(s.Swipe);
        }
        s.OnUp?.Invoke(p);
        var next = s.OnNextUp;
        s.OnNextUp = null;
        next?.Invoke(p);
    }

    /// <summary>Movement since the last call; the given point becomes the new reference.</summary>
    public static Vector2 GetMovement(Vector2 position)
    {
        var s = S;
        var m = position - s.PFingerPosition;
        s.PFingerPosition = position;
        return m;
    }

    public static Vector2 GetCurrentMovement() => S.Position - S.PFingerPosition;
}
