using System.Numerics;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using QuillonTools.Menus;

namespace Menus;

/*
 * The title: once shown, the start prompt pulses (a punch of its scale, then a pause, for ever),
 * the hand taps, and the first touch anywhere starts the game — once per screen, and only after
 * the game flow has made the screen interactable (the start ranch has loaded).
 */
public sealed class TitleScreen : Menu
{
    public AnimatedHand? hand;
    public RectTransform? touchToStartText;
    private Sequence textAnimation;
    private bool gameStarted;
    private readonly Action<TouchPoint> _onTouch;

    public TitleScreen() => _onTouch = StartGameButton;

    /// <summary>Set by the game flow once the start ranch is ready.</summary>
    public bool IsInteractable { get; set; }
    public bool GameStarted => gameStarted;
    public Sequence TextAnimation => textAnimation;

    /// <summary>Raised once, on the touch that starts the game; the game flow starts play here.</summary>
    public event Action? OnStartGame;

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        // A second showing without a hide in between must not leave the first loop running.
        textAnimation.Kill();
        if (touchToStartText != null)
        {
            textAnimation = Tweens.Sequence()
                .Append(touchToStartText.Transform.TweenPunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.2f, 2, 1f))
                .AppendInterval(1.5f)
                .SetLoops(-1)
                .SetTarget(this);
        }
        if (hand != null) hand.animate = true;
        TouchDownSource.OnTouchDown -= _onTouch;
        TouchDownSource.OnTouchDown += _onTouch;
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        textAnimation.Kill();
        TouchDownSource.OnTouchDown -= _onTouch;
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        if (hand != null) hand.animate = false;
    }

    protected override void OnDestroy()
    {
        TouchDownSource.OnTouchDown -= _onTouch;
        base.OnDestroy();
    }

    public void StartGameButton(TouchPoint touch)
    {
        if (!IsInteractable || gameStarted) return;
        gameStarted = true;
        OnStartGame?.Invoke();
    }
}
