using System.Numerics;

namespace Hoofhaven.Toolkit.Input.TouchInput;

/// <summary>One tracked finger. Positions are screen pixels, origin bottom-left.</summary>
public sealed class FingerTouch
{
    public int Id;
    public Vector2 Current;
    public Vector2 Previous;
    public Vector2 Start;
    /// <summary>Seconds the finger has been down (frames while moved or stationary).</summary>
    public float HoldDuration;
    public bool IsOverUI;

    public Vector2 Delta => Current - Previous;
    public Vector2 Diff => Current - Start;
}

public enum Direction { UP = 0, RIGHT = 1, DOWN = 2, LEFT = 3 }

public enum TouchState { NONE = 0, SINGLE = 1, DOUBLE = 2 }

public enum TouchMoveType { None = 0, Up = 1, Down = 2, Right = 3, Left = 4 }

public delegate void TouchMoveAction(FingerTouch finger);
public delegate void SwipeAction(SwipeInfo swipe);
public delegate void TouchMoveEvent(TouchMoveType type);
public delegate void TwoFingerAction(float delta);

/// <summary>A swipe from touch-down to release; angles run clockwise from up, 0..360 degrees.</summary>
public sealed class SwipeInfo
{
    public int Id;
    public Vector2 Start;
    private Vector2 _end;
    public float Angle;
    public float Length;
    public Direction Direction;
    public bool Started;
    public bool Ended;
    public bool Cancelled;

    public void Begin(int fingerId, Vector2 at)
    {
        Id = fingerId;
        Start = at;
        _end = at;
        Angle = 0;
        Length = 0;
        Started = true;
        Ended = false;
        Cancelled = false;
    }

    public void Cancel()
    {
        Start = _end = Vector2.Zero;
        Angle = 0;
        Started = false;
        Ended = false;
        Cancelled = true;
    }

    public void End(Vector2 at)
    {
        Started = false;
        Ended = true;
        _end = at;
        Angle = AngleFromUp(Start, _end);
        Length = Vector2.Distance(Start, _end);
        Direction = DirectionOf(Angle);
    }

    /// <summary>Clockwise angle from the up axis of the move start → end, 0..360.</summary>
    public static float AngleFromUp(Vector2 start, Vector2 end)
    {
        var d = end - start;
        if (d.Length() < 1e-15f) return 0f;
        var n = Vector2.Normalize(d);
        var a = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
        return end.X < start.X ? 360f - a : a;
    }

    public static Direction DirectionOf(float angle) =>
        angle >= 315f || angle < 45f ? Direction.UP
        : angle < 135f ? Direction.RIGHT
        : angle < 225f ? Direction.DOWN
        : Direction.LEFT;
}

/// <summary>The execution order of a script; lower runs earlier each frame.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScriptOrderAttribute : Attribute
{
    public readonly int Order;
    public ScriptOrderAttribute(int order) => this.Order = order;

    public static int Of(Type type) =>
        (Attribute.GetCustomAttribute(type, typeof(ScriptOrderAttribute)) as ScriptOrderAttribute)?.Order ?? 0;
}

/// <summary>Window pixels (y down, as devices report them) to and from screen pixels (y up).</summary>
public static class ScreenPoints
{
    public static System.Numerics.Vector2 FromWindow(System.Numerics.Vector2 window) => new(window.X, Hoofhaven.Engine.UI.Screen.Height - window.Y);
    public static System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screen) => new(screen.X, Hoofhaven.Engine.UI.Screen.Height - screen.Y);
    /// <summary>A movement (not a point): only the vertical sense flips.</summary>
    public static System.Numerics.Vector2 DeltaFromWindow(System.Numerics.Vector2 delta) => new(delta.X, -delta.Y);
}
