using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Activities;

/*
 * A gate across a race track. A horse running into its trigger sprints and the gate swings open
 * (a quarter turn with an elastic ease), holds a second and swings shut; leaving the trigger ends
 * the sprint. The gate always swings from and back to its closed pose, so a horse arriving while
 * it is still moving does not leave it turned for good.
 */
public sealed class HorseRaceSprintZone : Component
{
    public const float OpenAngle = -90f;
    public const float SwingSeconds = 0.5f;
    public const float HoldSeconds = 1f;

    public GameObject? Gate;
    private System.Numerics.Quaternion _closed;
    private bool _closedKnown;
    private Sequence _swing;

    public bool Swinging => _swing.IsActive;

    protected override void OnTriggerEnter(Collider other)
    {
        var horse = other.GameObject.GetComponentInChildren<IActivityHorse>();
        if (horse == null) return;
        horse.Sprint();
        OpenGate();
    }

    protected override void OnTriggerExit(Collider other)
    {
        other.GameObject.GetComponentInChildren<IActivityHorse>()?.StopSprinting();
    }

    private void OpenGate()
    {
        if (Gate == null || Gate.IsGone) return;
        var t = Gate.Transform;
        if (!_closedKnown)
        {
            _closed = t.LocalRotation;
            _closedKnown = true;
        }
        _swing.Kill();
        t.LocalRotation = _closed;
        var open = _closed * MathX.FromEuler(0f, OpenAngle, 0f);
        _swing = Tweens.Sequence()
            .Append(t.TweenRotateLocal(open, SwingSeconds).SetEase(Ease.OutElastic))
            .AppendInterval(HoldSeconds)
            .Append(t.TweenRotateLocal(_closed, SwingSeconds).SetEase(Ease.OutQuad))
            .SetTarget(t);
    }

    protected override void OnDestroy() => _swing.Kill();
}

/// <summary>An obstacle on a track: a horse entering its zone jumps.</summary>
public sealed class JumpableObstacle : Component
{
    public const string JumpTrigger = "Jump";

    private IZoneDetector? _detector;
    private Action<GameObject>? _onEnter;

    public IZoneDetector? Detector => _detector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);

    protected override void Awake()
    {
        _onEnter = OnEnter;
        if (Detector != null) Detector.OnDetectorEnterEvent += _onEnter;
    }

    protected override void OnDestroy()
    {
        if (_detector != null) _detector.OnDetectorEnterEvent -= _onEnter;
    }

    private void OnEnter(GameObject obj) => obj.GetComponent<IActivityHorse>()?.Animator?.SetTrigger(JumpTrigger);
}
