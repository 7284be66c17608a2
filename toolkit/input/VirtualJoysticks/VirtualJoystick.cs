using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using QuillonTools.TouchInput;

namespace QuillonTools.VirtualJoysticks;

public enum JoystickTypes { Default = 0, Follow = 1, Fixed = 2, Reset = 3 }
public enum DeadZoneTypes { None = 0, First = 1, Every = 2 }

public readonly record struct JoystickInput(Vector2 Value, Vector2 Normalized, float Magnitude);
public readonly record struct JoystickTap(Vector2 Position);

/*
 * An on-screen analogue stick driven by the touch manager. Positions are screen pixels (y up);
 * radii are centimetres turned into pixels with the screen density. Each frame the stick vector
 * is (finger − centre) / radius, clamped to length 1; past the rim a Follow centre trails the
 * finger, every other type holds the stick on the rim. The dead zone only gates OnInput: the
 * player's brain reads Input directly.
 *
 * Types: Default re-centres on every touch; Follow also drags its centre along; Fixed takes only
 * touches near its resting point and never moves its centre; Reset re-centres on touch and
 * returns to the resting point on release.
 *
 * A touch that starts over UI while uiBlocksJoystick is set is held but ignored until release:
 * no input, no skin, and the centre and stick stay where they were.
 */
[ScriptOrder(-100)]
public sealed class VirtualJoystick : Component
{
    public const float fallbackDpi = 160f;
    public const float inchToCm = 2.54f;

    private static readonly int _order = ScriptOrderAttribute.Of(typeof(VirtualJoystick));

    /// <summary>The density the screen reports, dots per inch; 0 when unknown. The host sets it.</summary>
    public static float ScreenDpi { get; set; }
    public static float dpi { get; private set; } = fallbackDpi;
    public static float pxPerCm { get; private set; } = fallbackDpi / inchToCm;

    public Skin? virtualJoystickSkin;
    public bool activeAtStart = true;
    /// <summary>Centimetres from the centre at which input reaches 1.</summary>
    public float movementRadius = 1f;
    public JoystickTypes joystickType = JoystickTypes.Default;
    public float followSmoothTime = 0.1f;
    public Vector2 followVelocity;
    public float fixedExtraRadius;
    public DeadZoneTypes deadZoneType = DeadZoneTypes.None;
    public float deadZoneRadius = 0.1f;
    /// <summary>On the desktop a click on a button must not walk the player, so this is on by default.</summary>
    public bool uiBlocksJoystick = true;
    public Transform? initialPositionTransform;

    private bool _isActivated;
    private bool _isInitiated;
    private bool _isFingerOnScreen;
    private bool _isFingerOverUI;
    private bool _touchBlocked;
    private bool _warnedRadius;
    private Vector2 _startPosition, _currentPosition, _deltaFingerPosition;
    private Vector2 _input, _inputRaw, _inputDelta, _inputNormalized;
    private float _inputMagnitude;
    private bool _inputIsMinValid;

    private readonly TouchMoveAction _onTap, _onDown, _onHeld, _onUp;

    public event Action<JoystickInput>? OnInput;
    public event Action<JoystickTap>? OnTap;

    public VirtualJoystick()
    {
        _onTap = TouchManagerOnTap;
        _onDown = OnTouchDown;
        _onHeld = OnTouchHeld;
        _onUp = OnTouchUp;
    }

    public override int ExecutionOrder => _order;

    public bool IsActivated => _isActivated;
    public float MovementRadius => movementRadius;
    public JoystickTypes JoystickType => joystickType;
    public Vector2 StartPosition => _startPosition;
    public Vector2 CurrentPosition => _currentPosition;
    public Vector2 DeltaFingerPosition => _deltaFingerPosition;
    public bool IsFingerOnScreen => _isFingerOnScreen;
    public bool IsFingerOverUI => _isFingerOverUI;
    public Vector2 Input => _input;
    public Vector2 InputRaw => _inputRaw;
    public Vector2 InputDelta => _inputDelta;
    public Vector2 InputNormalized => _inputNormalized;
    public float InputMagnitude => _inputMagnitude;
    public bool InputIsMinValid => _inputIsMinValid;
    public float PxPerCm => pxPerCm;
    /// <summary>A finger is down and steering (not one that started over blocking UI).</summary>
    public bool IsFingerDriving => _isFingerOnScreen && !_touchBlocked;

    public void SetJoystickType(JoystickTypes type) => joystickType = type;
    public void SetDeadZoneType(DeadZoneTypes type) => deadZoneType = type;

    protected override void Awake()
    {
        virtualJoystickSkin ??= GetComponentInChildren<Skin>(includeInactive: true);
        virtualJoystickSkin?.Initialize(this);
    }

    protected override void Start()
    {
        if (activeAtStart) Activate(true);
    }

    protected override void OnDestroy()
    {
        // The manager outlives scenes; a gone joystick must not stay on its events.
        if (TouchInputHandler.touchManager is { } m) Unsubscribe(m);
    }

    public void Activate(bool force)
    {
        if (_isActivated && !force) return;
        _isActivated = true;
        _isInitiated = false;
        dpi = ScreenDpi > 0 ? ScreenDpi : fallbackDpi;
        pxPerCm = dpi / inchToCm;
        virtualJoystickSkin?.OnActivate();
        var m = TouchInputHandler.TOUCH_MANAGER;
        Unsubscribe(m); // a forced second activation must not subscribe twice
        m.OnTap += _onTap;
        m.OnTouchDown += _onDown;
        m.OnTouchHeld += _onHeld;
        m.OnTouchUp += _onUp;
    }

    public void Deactivate(bool force)
    {
        if (!_isActivated && !force) return;
        _isActivated = false;
        _isFingerOnScreen = false;
        _isFingerOverUI = false;
        _touchBlocked = false;
        _startPosition = _currentPosition = RestingPoint();
        // Whoever reads the stick later this frame must already see it let go.
        ClearInput();
        virtualJoystickSkin?.OnDeactivate();
        Unsubscribe(TouchInputHandler.TOUCH_MANAGER);
    }

    private void Unsubscribe(TouchManager m)
    {
        m.OnTap -= _onTap;
        m.OnTouchDown -= _onDown;
        m.OnTouchHeld -= _onHeld;
        m.OnTouchUp -= _onUp;
    }

    private void OnTouchDown(FingerTouch finger)
    {
        if (joystickType == JoystickTypes.Fixed)
        {
            var distance = Vector2.Distance(finger.current, RestingPoint());
            if (distance / pxPerCm > movementRadius + fixedExtraRadius) return;
        }
        _isFingerOnScreen = true;
        _isFingerOverUI = finger.isOverUI;
        _touchBlocked = _isFingerOverUI && uiBlocksJoystick;
        if (_touchBlocked) return;
        if (joystickType != JoystickTypes.Fixed) _startPosition = finger.current;
        _currentPosition = finger.current;
        _deltaFingerPosition = Vector2.Zero;
        virtualJoystickSkin?.OnDown();
    }

    private void OnTouchHeld(FingerTouch finger)
    {
        if (!_isFingerOnScreen || _touchBlocked) return;
        _currentPosition = finger.current;
        _deltaFingerPosition = finger.delta;
    }

    private void OnTouchUp(FingerTouch finger)
    {
        _isFingerOnScreen = false;
        _isFingerOverUI = false;
        _touchBlocked = false;
        if (joystickType == JoystickTypes.Reset) _startPosition = _currentPosition = RestingPoint();
        else _currentPosition = _startPosition;
        virtualJoystickSkin?.OnUp();
    }

    private void TouchManagerOnTap(FingerTouch finger) => OnTap?.Invoke(new JoystickTap(finger.current));

    protected override void Update()
    {
        if (!_isInitiated)
        {
            _isInitiated = true;
            ResolveInitialPosition();
            _startPosition = _currentPosition = RestingPoint();
        }

        if (!_isFingerOnScreen || _touchBlocked) ClearInput();
        else Measure();

        virtualJoystickSkin?.OnUpdate();
    }

    private void Measure()
    {
        var r = pxPerCm * movementRadius;
        if (!(r > 0))
        {
            if (!_warnedRadius) Log.Warning($"VirtualJoystick : movement radius {movementRadius} on {Name} is not a length; using 1 cm.");
            _warnedRadius = true;
            r = pxPerCm;
        }
        var d = _currentPosition - _startPosition;
        if (d.LengthSquared() >= 1e-10f) _input = d / r;
        _inputRaw = _input;
        _inputDelta = _deltaFingerPosition / r;
        _inputMagnitude = _input.Length();
        _inputNormalized = _inputMagnitude > 0 ? _input / _inputMagnitude : Vector2.Zero;
        if (_inputMagnitude > 1f)
        {
            _input = _inputNormalized;
            _inputMagnitude = 1f;
            if (joystickType == JoystickTypes.Follow)
                _startPosition = SmoothDamp(_startPosition, _currentPosition - _inputNormalized * r, ref followVelocity, followSmoothTime, Time.DeltaTime);
            else
                _currentPosition = _startPosition + _inputNormalized * r;
        }
        else followVelocity = Vector2.Zero;

        _inputIsMinValid = deadZoneType switch
        {
            DeadZoneTypes.Every => _inputMagnitude > deadZoneRadius,
            DeadZoneTypes.First => _inputIsMinValid || _inputMagnitude > deadZoneRadius,
            _ => _inputIsMinValid || _inputMagnitude > 0,
        };
        if (_inputIsMinValid) OnInput?.Invoke(new JoystickInput(_input, _inputNormalized, _inputMagnitude));
    }

    private void ClearInput()
    {
        _input = _inputRaw = _inputDelta = _inputNormalized = Vector2.Zero;
        _inputMagnitude = 0;
        _inputIsMinValid = false;
    }

    private void ResolveInitialPosition() =>
        initialPositionTransform = virtualJoystickSkin?.InitialPosition() ?? initialPositionTransform ?? Transform;

    /// <summary>Where the joystick rests, screen pixels: a UI rectangle's centre, else the transform's x, y.</summary>
    public Vector2 RestingPoint()
    {
        if (initialPositionTransform == null) ResolveInitialPosition();
        var t = initialPositionTransform!;
        var rect = t.GameObject.GetComponent<RectTransform>();
        if (rect != null && UiSystem.TryGetScreenRect(rect, out var screen, out _))
            return ScreenPoints.FromWindow(screen.Center);
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Critically damped approach of <paramref name="target"/>, as springs in UI code do.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector2.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }
}
