using System.Numerics;

namespace QuillonTools.TouchInput;

/// <summary>One tracked finger. Positions are screen pixels, origin bottom-left.</summary>
public sealed class FingerTouch
{
    public int id;
    public Vector2 current;
    public Vector2 previous;
    public Vector2 start;
    /// <summary>Seconds the finger has been down (frames while moved or stationary).</summary>
    public float holdDuration;
    public bool isOverUI;

    public Vector2 delta => current - previous;
    public Vector2 diff => current - start;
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
    public int id;
    public Vector2 start;
    public Vector2 end;
    public float angle;
    public float length;
    public Direction direction;
    public bool started;
    public bool ended;
    public bool cancelled;

    public void Begin(int fingerId, Vector2 at)
    {
        id = fingerId;
        start = at;
        end = at;
        angle = 0;
        length = 0;
        started = true;
        ended = false;
        cancelled = false;
    }

    public void Cancel()
    {
        start = end = Vector2.Zero;
        angle = 0;
        started = false;
        ended = false;
        cancelled = true;
    }

    public void End(Vector2 at)
    {
        started = false;
        ended = true;
        end = at;
        angle = AngleFromUp(start, end);
        length = Vector2.Distance(start, end);
        direction = DirectionOf(angle);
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
    public readonly int order;
    public ScriptOrderAttribute(int order) => this.order = order;

    public static int Of(Type type) =>
        (Attribute.GetCustomAttribute(type, typeof(ScriptOrderAttribute)) as ScriptOrderAttribute)?.order ?? 0;
}

/// <summary>Window pixels (y down, as devices report them) to and from screen pixels (y up).</summary>
public static class ScreenPoints
{
    public static System.Numerics.Vector2 FromWindow(System.Numerics.Vector2 window) => new(window.X, Hoofhaven.Engine.UI.Screen.Height - window.Y);
    public static System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screen) => new(screen.X, Hoofhaven.Engine.UI.Screen.Height - screen.Y);
    /// <summary>A movement (not a point): only the vertical sense flips.</summary>
    public static System.Numerics.Vector2 DeltaFromWindow(System.Numerics.Vector2 delta) => new(delta.X, -delta.Y);
}
