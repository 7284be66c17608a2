using System.Collections;
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Cameras;

namespace Hoofhaven.Game.Travel;

/*
 * A gate to another ranch (or the hub). It stays shut, its sign hidden, until the destination's
 * record is open; a ranch already open at scene start opens its portal silently, one opening
 * during play queues the unlock show: the camera flies to the gate, it swings open with a burst,
 * and the camera flies back. Standing in the open gate travels. The show is queued with the
 * portal as owner, so a show still waiting when a travel unloads the ranch is dropped.
 */
public sealed class LevelPortal : Component
{
    public const float GateAngle = 85f;
    public const float CameraMoveSeconds = 1.5f;
    public const float ShowSeconds = 2f;
    /// <summary>The portal mode value that keeps every portal shut.</summary>
    public const int MenuOnlyMode = 1;

    public Detector? Detector;
    public Ranch Level = Ranch.ranch2;
    public bool Gate = true;
    public GameObject? GateObject;
    public GameObject? Canvas;
    public ManagedCamera? UnlockAnimationCamera;
    public Transform? UnlockAnimationCameraTarget;
    public ParticleEffect? UnlockFX;

    private bool _unlocked, _canUnlock, _startedUnlockAnimation, _subscribed;
    private Action<GameObject>? _onComplete;
    private Func<GameObject, bool>? _accept;

    public bool IsUnlocked => _unlocked;
    public bool CanUnlock => _canUnlock;
    public bool ShowStarted => _startedUnlockAnimation;

    /// <summary>Where the destination's record says it is open; the hub is open once any ranch after the first is.</summary>
    public static bool DestinationOpen(Ranch level) =>
        level == Ranch.hub ? RanchRecords.Get(Ranch.ranch2).Unlocked : RanchRecords.Get(level).Unlocked;

    protected override void Start()
    {
        Canvas?.SetActive(false);
        if (RemoteConfigsManager.LevelSelectMode == MenuOnlyMode) return;
        _canUnlock = true;
        if (Level != Ranch.hub) RanchRecords.Get(Level).RefreshBoughtBoxesCount();
        if (DestinationOpen(Level)) Unlock(true);
    }

    protected override void Update()
    {
        if (_unlocked || !_canUnlock || _startedUnlockAnimation) return;
        if (!DestinationOpen(Level)) return;
        _startedUnlockAnimation = true;
        CoroutineQueue.Enqueue(UnlockAnimationCoroutine(), this);
    }

    private IEnumerator UnlockAnimationCoroutine()
    {
        yield return CutsceneUtils.UnlockShow(UnlockAnimationCamera, UnlockAnimationCameraTarget, CameraMoveSeconds, ShowSeconds, () => Unlock(false), UnlockFX);
        yield return null;
    }

    public void Unlock(bool fromSave)
    {
        if (_unlocked) return;
        _unlocked = true;
        if (Gate && GateObject != null)
            GateObject.Transform.LocalRotation = MathX.FromEuler(0, GateAngle, 0) * GateObject.Transform.LocalRotation;
        Canvas?.SetActive(true);
        Detector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (Detector == null) Log.Error($"LevelPortal : {GameObject.Name} has no detector; it can not be walked through.");
        else Subscribe();
        if (Level == Ranch.ranch2 && !fromSave && RemoteConfigsManager.LevelSelectMode is 0 or 2)
            TutorialManager.StartTutorial(TutorialFlags.level_unlocked_portal, 0);
    }

    protected override void OnEnable()
    {
        if (_unlocked && Detector != null) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed || Detector == null) return;
        _onComplete ??= Travel;
        _accept ??= Accepts;
        Detector.Activate();
        Detector.OnDetectorCompleteEvent += _onComplete;
        Detector.ValidateDetectorEnterer = _accept;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || Detector == null) return;
        Detector.OnDetectorCompleteEvent -= _onComplete;
        if (Detector.ValidateDetectorEnterer == _accept) Detector.ValidateDetectorEnterer = null;
        _subscribed = false;
    }

    /// <summary>While a tutorial runs only the travel tutorials let the player through.</summary>
    public static bool Accepts(GameObject who) =>
        !TutorialManager.InProgress || TutorialManager.Active(TutorialFlags.level_unlocked);

    private void Travel(GameObject who) => GameManager.LoadLevel(Level);
}
