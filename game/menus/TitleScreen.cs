using System.Numerics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/*
 * The title: once shown, the start prompt pulses (a punch of its scale, then a pause, for ever),
 * the hand taps, and the first touch anywhere starts the game — once per screen, and only after
 * the game flow has made the screen interactable (the start ranch has loaded). Enter, Space and the
 * gamepad's A or Start start it too.
 */
public sealed class TitleScreen : Menu
{
    public TappingHand? Hand;
    public RectTransform? TouchToStartText;
    private Sequence _textAnimation;
    private bool _gameStarted;
    private bool _listening;
    private readonly Action<TouchPoint> _onTouch;

    public TitleScreen() => _onTouch = StartGameButton;

    /// <summary>Set by the game flow once the start ranch is ready.</summary>
    public bool IsInteractable { get; set; }
    public bool GameStarted => _gameStarted;
    public Sequence TextAnimation => _textAnimation;

    /// <summary>Raised once, on the touch that starts the game; the game flow starts play here.</summary>
    public event Action? OnStartGame;

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        // A second showing without a hide in between must not leave the first loop running.
        _textAnimation.Kill();
        if (TouchToStartText != null)
        {
            _textAnimation = Tweens.Sequence()
                .Append(TouchToStartText.Transform.TweenPunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.2f, 2, 1f))
                .AppendInterval(1.5f)
                .SetLoops(-1)
                .SetTarget(this);
        }
        if (Hand != null) Hand.Animate = true;
        TouchDownSource.OnTouchDown -= _onTouch;
        TouchDownSource.OnTouchDown += _onTouch;
        _listening = true;
    }

    protected override void Update()
    {
        if (!_listening) return;
        var input = World.State<InputState>();
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) ||
            input.GetGamepadButtonDown(GamepadButton.South) || input.GetGamepadButtonDown(GamepadButton.Start))
            StartGameButton(new TouchPoint(-1, input.PointerPosition));
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _textAnimation.Kill();
        TouchDownSource.OnTouchDown -= _onTouch;
        _listening = false;
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        if (Hand != null) Hand.Animate = false;
    }

    protected override void OnDestroy()
    {
        TouchDownSource.OnTouchDown -= _onTouch;
        base.OnDestroy();
    }

    public void StartGameButton(TouchPoint touch)
    {
        if (!IsInteractable || _gameStarted) return;
        _gameStarted = true;
        OnStartGame?.Invoke();
    }
}
