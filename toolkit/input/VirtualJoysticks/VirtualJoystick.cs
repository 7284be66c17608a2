using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Input.TouchInput;

namespace Hoofhaven.Toolkit.Input.VirtualJoysticks;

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
    public const float FallbackDpi = 160f;
    public const float InchToCm = 2.54f;

    private static readonly int _order = ScriptOrderAttribute.Of(typeof(VirtualJoystick));

    /// <summary>The density used since the last activation: the world's screen dpi, or the fallback when unknown.</summary>
    public float Dpi { get; private set; } = FallbackDpi;
    public float PxPerCm { get; private set; } = FallbackDpi / InchToCm;

    public Skin? VirtualJoystickSkin;
    public bool ActiveAtStart = true;
    /// <summary>Centimetres from the centre at which input reaches 1.</summary>
    public float MovementRadius = 1f;
    public JoystickTypes JoystickType = JoystickTypes.Default;
    public float FollowSmoothTime = 0.1f;
    public Vector2 FollowVelocity;
    public float FixedExtraRadius;
    public DeadZoneTypes DeadZoneType = DeadZoneTypes.None;
    public float DeadZoneRadius = 0.1f;
    /// <summary>On the desktop a click on a button must not walk the player, so this is on by default.</summary>
    public bool UiBlocksJoystick = true;
    public Transform? InitialPositionTransform;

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
    /// <summary>A finger is down and steering (not one that started over blocking UI).</summary>
    public bool IsFingerDriving => _isFingerOnScreen && !_touchBlocked;

    public void SetJoystickType(JoystickTypes type) => JoystickType = type;
    public void SetDeadZoneType(DeadZoneTypes type) => DeadZoneType = type;

    protected override void Awake()
    {
        VirtualJoystickSkin ??= GetComponentInChildren<Skin>(includeInactive: true);
        VirtualJoystickSkin?.Initialize(this);
    }

    protected override void Start()
    {
        if (ActiveAtStart) Activate(true);
    }

    protected override void OnDestroy()
    {
        // The manager outlives scenes; a gone joystick must not stay on its events.
        if (TouchInputHandler.TouchManager is { } m) Unsubscribe(m);
    }

    public void Activate(bool force)
    {
        if (_isActivated && !force) return;
        _isActivated = true;
        _isInitiated = false;
        var reported = World.Screen.Dpi;
        Dpi = reported > 0 ? reported : FallbackDpi;
        PxPerCm = Dpi / InchToCm;
        VirtualJoystickSkin?.OnActivate();
        var m = TouchInputHandler.TOUCHMANAGER;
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
        VirtualJoystickSkin?.OnDeactivate();
        Unsubscribe(TouchInputHandler.TOUCHMANAGER);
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
        if (JoystickType == JoystickTypes.Fixed)
        {
            var distance = Vector2.Distance(finger.Current, RestingPoint());
            if (distance / PxPerCm > MovementRadius + FixedExtraRadius) return;
        }
        _isFingerOnScreen = true;
        _isFingerOverUI = finger.IsOverUI;
        _touchBlocked = _isFingerOverUI && UiBlocksJoystick;
        if (_touchBlocked) return;
        if (JoystickType != JoystickTypes.Fixed) _startPosition = finger.Current;
        _currentPosition = finger.Current;
        _deltaFingerPosition = Vector2.Zero;
        VirtualJoystickSkin?.OnDown();
    }

    private void OnTouchHeld(FingerTouch finger)
    {
        if (!_isFingerOnScreen || _touchBlocked) return;
        _currentPosition = finger.Current;
        _deltaFingerPosition = finger.Delta;
    }

    private void OnTouchUp(FingerTouch finger)
    {
        _isFingerOnScreen = false;
        _isFingerOverUI = false;
        _touchBlocked = false;
        if (JoystickType == JoystickTypes.Reset) _startPosition = _currentPosition = RestingPoint();
        else _currentPosition = _startPosition;
        VirtualJoystickSkin?.OnUp();
    }

    private void TouchManagerOnTap(FingerTouch finger) => OnTap?.Invoke(new JoystickTap(finger.Current));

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

        VirtualJoystickSkin?.OnUpdate();
    }

    private void Measure()
    {
        var r = PxPerCm * MovementRadius;
        if (!(r > 0))
        {
            if (!_warnedRadius) Log.Warning($"VirtualJoystick : movement radius {MovementRadius} on {Name} is not a length; using 1 cm.");
            _warnedRadius = true;
            r = PxPerCm;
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
            if (JoystickType == JoystickTypes.Follow)
                _startPosition = SmoothDamp(_startPosition, _currentPosition - _inputNormalized * r, ref FollowVelocity, FollowSmoothTime, Time.DeltaTime);
            else
                _currentPosition = _startPosition + _inputNormalized * r;
        }
        else FollowVelocity = Vector2.Zero;

        _inputIsMinValid = DeadZoneType switch
        {
            DeadZoneTypes.Every => _inputMagnitude > DeadZoneRadius,
            DeadZoneTypes.First => _inputIsMinValid || _inputMagnitude > DeadZoneRadius,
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
        InitialPositionTransform = VirtualJoystickSkin?.InitialPosition() ?? InitialPositionTransform ?? Transform;

    /// <summary>Where the joystick rests, screen pixels: a UI rectangle's centre, else the transform's x, y.</summary>
    public Vector2 RestingPoint()
    {
        if (InitialPositionTransform == null) ResolveInitialPosition();
        var t = InitialPositionTransform!;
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
