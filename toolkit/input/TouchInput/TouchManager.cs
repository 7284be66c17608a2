using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Toolkit.Input.TouchInput;

/*
 * Turns the world's touches into finger records and events, once per frame (UpdateTouch).
 * Each finger slot lives from Began to Ended. Positions are screen pixels with y up; the devices
 * report y down, so every position is flipped on the way in (the UI hit test takes the raw one).
 *
 * A finger that is Canceled (focus lost, pointer left the window) or that simply stops being
 * reported is released like an ended one, raising OnTouchUp only: no tap, no swipe, no
 * drag/no-drag up. Otherwise the joystick would keep the finger down and the player walk on.
 */
public sealed class TouchManager
{
    public readonly TouchManagerSettings Settings;
    public UiRect InputRect { get; private set; }
    public TouchState CurrentTouchState { get; private set; }
    /// <summary>A move type may still be detected for the current touch.</summary>
    public bool OneMoveTypePerTouch;
    public TouchMoveType LastMoveType { get; private set; }
    /// <summary>Pixels per second a first move must exceed to count as a move type.</summary>
    public Vector2 MoveTypeTresholds { get; private set; }
    public readonly Vector2[] PreviousPos;
    public readonly Vector2[] DeltaPos;
    public readonly Vector2[] StartPos;
    public readonly SwipeInfo Swipe = new();
    public float SwipeTimer;
    /// <summary>One slot per finger id; null while free.</summary>
    public readonly FingerTouch?[] CurrentFinger;
    public readonly PinchDetector Pinch = new();

    public event TouchMoveAction? OnTouchDown;
    public event TouchMoveAction? OnNextDown;
    public event TouchMoveAction? OnTouchHeld;
    public event TouchMoveAction? OnTouchUp;
    public event TouchMoveAction? OnTouchUpNoDrag;
    public event TouchMoveAction? OnTouchUpAfterDrag;
    public event TouchMoveAction? OnTap;
    public event TouchMoveAction? OnNextTap;
    public event SwipeAction? OnSwipe;
    public event SwipeAction? OnNextSwipe;
    public event TouchMoveEvent? OnMove;
    public event TwoFingerAction? OnPinchHeld;
    public event TwoFingerAction? OnTurnHeld;

    private readonly World _world;
    private UiRect _zoneFraction;
    private int _zoneWidth, _zoneHeight;

    public TouchManager(TouchManagerSettings settings) : this(settings, World.Current) { }

    public TouchManager(TouchManagerSettings settings, World world)
    {
        this.Settings = settings ?? new TouchManagerSettings();
        _world = world;
        if (this.Settings.MaxSimultaneousTouch < 1)
        {
            Log.Warning($"TouchManager : MaxSimultaneousTouch {this.Settings.MaxSimultaneousTouch} accepts no finger; using 1.");
            this.Settings.MaxSimultaneousTouch = 1;
        }
        SetRectZone(this.Settings.TouchRectArea);
        var slots = this.Settings.MaxSimultaneousTouch;
        PreviousPos = new Vector2[slots];
        DeltaPos = new Vector2[slots];
        StartPos = new Vector2[slots];
        CurrentFinger = new FingerTouch?[slots];
        // Without thresholds any move at all would count as a move type.
        SetSensitivity(this.Settings.MoveTypeSensitivity);
    }

    private float FrameTime => _world.Time.DeltaTime;

    /// <summary>Accepts touches inside <paramref name="fraction"/> of the screen (fractions of width and height).</summary>
    public void SetRectZone(UiRect fraction)
    {
        _zoneFraction = fraction;
        _zoneWidth = Screen.Width;
        _zoneHeight = Screen.Height;
        InputRect = new UiRect(fraction.X * _zoneWidth, fraction.Y * _zoneHeight, fraction.Width * _zoneWidth, fraction.Height * _zoneHeight);
    }

    public bool IsTouchInRectZone(Vector2 position)
    {
        if (!Settings.UseRectZone) return true;
        var inside = InputRect.Contains(position);
        return Settings.TouchZoneInverse ? !inside : inside;
    }

    public void ActivateMoveTypes()
    {
        Settings.UseMoveType = true;
        SetSensitivity(Settings.MoveTypeSensitivity);
    }

    public void DeactivateMoveTypes() => Settings.UseMoveType = false;

    public void SetSensitivity(float s)
    {
        var k = 1f - Math.Clamp(s, 0f, 1f);
        MoveTypeTresholds = new Vector2(k * Screen.Width, k * Screen.Height);
    }

    /// <summary>Whether the pointer is over a UI element now.</summary>
    public bool IsPointerOverUiElement() =>
        _world.State<UiSystem>().IsPointerOverUI(_world.State<InputState>().PointerPosition);

    /// <summary>Steps the fingers once; the handler calls it every frame.</summary>
    public void UpdateTouch()
    {
        var input = _world.State<InputState>();
        var count = input.TouchCount;
        // A resized window would leave the zone covering only part of it.
        if (_zoneWidth != Screen.Width || _zoneHeight != Screen.Height) SetRectZone(_zoneFraction);

        ReleaseUnreported(input);

        if (CurrentTouchState != TouchState.DOUBLE)
            CurrentTouchState = count >= 2 ? TouchState.DOUBLE : count == 1 ? TouchState.SINGLE : TouchState.NONE;

        if (Swipe.Started)
        {
            if (SwipeTimer <= 0) Swipe.Cancel();
            else SwipeTimer -= FrameTime;
        }

        if (CurrentTouchState != TouchState.SINGLE && !Settings.OverrideDoubleTouchMode)
        {
            if (CurrentTouchState == TouchState.DOUBLE && Settings.UseTwoFingerTouch)
            {
                Pinch.Calculate(input);
                if (Pinch.PinchDistanceDelta != 0) OnPinchHeld?.Invoke(Pinch.PinchDistanceDelta);
                if (Pinch.TurnAngleDelta != 0) OnTurnHeld?.Invoke(Pinch.TurnAngleDelta);
            }
            if (count <= 1) CurrentTouchState = TouchState.NONE;
            return;
        }

        if (count == 0) return;
        var n = Math.Min(Math.Min(CurrentFinger.Length, Settings.MaxSimultaneousTouch), count);
        for (var i = 0; i < n; i++)
        {
            var touch = input.GetTouch(i);
            var id = touch.FingerId;
            if (id < 0 || id >= CurrentFinger.Length) continue;
            var position = ScreenPoints.FromWindow(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    if (!IsTouchInRectZone(position)) return;
                    var finger = new FingerTouch
                    {
                        Id = id, Current = position, Start = position, Previous = position,
                        IsOverUI = OverUI(touch.Position), HoldDuration = 0f,
                    };
                    CurrentFinger[id] = finger;
                    StartPos[id] = position;
                    Down(finger);
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    if (!IsTouchInRectZone(position)) return;
                    var finger = CurrentFinger[id];
                    var isNew = finger == null;
                    if (finger == null)
                    {
                        // A finger already down when input came back: it starts here, with no jump.
                        finger = new FingerTouch { Id = id, Start = position };
                        PreviousPos[id] = position;
                        StartPos[id] = position;
                        CurrentFinger[id] = finger;
                    }
                    finger.Current = position;
                    finger.Previous = PreviousPos[id];
                    finger.IsOverUI = OverUI(touch.Position);
                    finger.HoldDuration += FrameTime;
                    if (isNew) Down(finger);
                    Held(finger);
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    var finger = CurrentFinger[id];
                    if (finger != null)
                    {
                        finger.Previous = PreviousPos[id];
                        finger.Current = position;
                        Up(finger, cancelled: touch.Phase == TouchPhase.Canceled);
                    }
                    CurrentTouchState = TouchState.NONE;
                    CurrentFinger[id] = null;
                    break;
                }
            }
            DeltaPos[id] = position - PreviousPos[id];
            PreviousPos[id] = position;
        }
    }

    /// <summary>Releases every finger still down (input switched off mid-touch); raises OnTouchUp for each.</summary>
    public void ReleaseAll()
    {
        for (var id = 0; id < CurrentFinger.Length; id++)
        {
            var finger = CurrentFinger[id];
            if (finger == null) continue;
            CurrentFinger[id] = null;
            Up(finger, cancelled: true);
        }
        CurrentTouchState = TouchState.NONE;
    }

    private void ReleaseUnreported(InputState input)
    {
        for (var id = 0; id < CurrentFinger.Length; id++)
        {
            var finger = CurrentFinger[id];
            if (finger == null) continue;
            var reported = false;
            for (var i = 0; i < input.TouchCount && !reported; i++) reported = input.GetTouch(i).FingerId == id;
            if (reported) continue;
            CurrentFinger[id] = null;
            Up(finger, cancelled: true);
        }
    }

    private bool OverUI(Vector2 windowPoint) => _world.State<UiSystem>().IsPointerOverUI(windowPoint);

    private void Down(FingerTouch finger)
    {
        OnTouchDown?.Invoke(finger);
        RaiseOnce(ref OnNextDown, finger);
        OneMoveTypePerTouch = true;
        Swipe.Begin(finger.Id, finger.Current);
        SwipeTimer = Settings.SwipeMaxDuration;
    }

    private void Held(FingerTouch finger)
    {
        OnTouchHeld?.Invoke(finger);
        if (!Settings.UseMoveType || !OneMoveTypePerTouch) return;
        var dt = FrameTime;
        if (dt <= 0) return;
        var speed = finger.Delta / dt;
        TouchMoveType type;
        if (MathF.Abs(speed.X) > MoveTypeTresholds.X) type = speed.X < 0 ? TouchMoveType.Left : TouchMoveType.Right;
        else if (MathF.Abs(speed.Y) > MoveTypeTresholds.Y) type = speed.Y < 0 ? TouchMoveType.Down : TouchMoveType.Up;
        else return;
        OnMove?.Invoke(type);
        LastMoveType = type;
        OneMoveTypePerTouch = false;
    }

    private void Up(FingerTouch finger, bool cancelled)
    {
        if (cancelled)
        {
            OnTouchUp?.Invoke(finger);
            Swipe.Cancel();
            return;
        }
        if (Settings.UseDragRestriction && IsDrag(finger.Diff)) OnTouchUpAfterDrag?.Invoke(finger);
        else OnTouchUpNoDrag?.Invoke(finger);
        if (finger.HoldDuration <= Settings.TapTreshold) OnTap?.Invoke(finger);
        OnTouchUp?.Invoke(finger);
        RaiseOnce(ref OnNextTap, finger);
        Swipe.End(finger.Current);
        if (!Swipe.Cancelled && Swipe.Length >= Settings.SwipeMinLength)
        {
            OnSwipe?.Invoke(Swipe);
            var next = OnNextSwipe;
            OnNextSwipe = null;
            next?.Invoke(Swipe);
        }
    }

    private bool IsDrag(Vector2 diff) =>
        MathF.Abs(diff.X) > Settings.DragTreshold * Screen.Width || MathF.Abs(diff.Y) > Settings.DragTreshold * Screen.Height;

    // Cleared before the call, so a handler that subscribes again stays on for the next one.
    private static void RaiseOnce(ref TouchMoveAction? handlers, FingerTouch finger)
    {
        var h = handlers;
        handlers = null;
        h?.Invoke(finger);
    }
}
