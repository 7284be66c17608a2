/*
 * Turns one detector into a toggle between mounting and getting off. OnBuy wires the detector with
 * the handlers made in UnlockableAwake, so the awake step has to come first. Each completed
 * detection reaches PlayerDetected, which calls StopRiding directly for a rider, or StartRiding
 * through the ad call's callback for a player leading a horse. StartRiding turns input off and
 * starts a tween sequence that ends in Mount, which turns input on again on both of its paths.
 * StartRiding and StopRiding both act on the shared player field and return at once while it is
 * null.
 */
using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using Hoofhaven.Settings;
using QuillonTools.Ads;
using QuillonTools.Analytics;

namespace Hoofhaven.Activities;

/*
 * Where the player mounts the horse he leads and rides it with the stick, and gets off again.
 * Standing in the zone with a led horse walks both to their marks (input off for that second),
 * seats the player and hands the stick to the horse; standing in it again while riding puts him
 * down and sends the horse home. The ride itself earns nothing. The zone opens for riders once
 * the area is bought; unlocking only puts up its purchase zone.
 */
public sealed class HorseRidingZone : HorseUnlockable
{
    public const string Tutorial = "ride";
    public const string UnlockedMessage = "Horse Riding Unlocked!";
    public const float MoveSeconds = 1f;
    public const float TurnSeconds = 0.5f;

    public Transform? horsePosition;
    public Transform? playerPosition;
    public IZoneDetector? _playerDetector;
    public ParticleEffect? rideFx;
    public Player? player;
    public GameObject? detectorEntererCache;

    private Func<GameObject, bool>? _validate;
    private Action<GameObject>? _detected, _exit;

    protected override void UnlockableAwake()
    {
        // OnBuy passes these to the detector and OnDestroy removes them, so they must exist before
        // the area is bought.
        _validate = ValidatePlayer;
        _detected = PlayerDetected;
        _exit = DetectorExit;
        _playerDetector?.Deactivate();
    }

    protected override void UnlockableStart() { }

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        if (_playerDetector != null)
        {
            ActivityAreaRecords.OpenZone(_playerDetector, _detected!);
            _playerDetector.ValidateDetectorEnterer = _validate;
            // Removing before adding keeps a single exit subscription even if OnBuy runs twice.
            _playerDetector.OnDetectorExitEvent -= _exit;
            _playerDetector.OnDetectorExitEvent += _exit;
        }
        // A purchase restored from a save shows nothing; a new one starts the tutorial on ranch1
        // and shows the pop-up on other ranches.
        if (!fromSave)
        {
            if (Ranch == Level.ranch1) FlowSeams.StartTutorial(Tutorial, 0);
            else ActivitySeams.ShowPopUp(UnlockedMessage, 5f);
        }
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Level Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_playerDetector == null) return;
        _playerDetector.OnDetectorCompleteEvent -= _detected;
        _playerDetector.OnDetectorExitEvent -= _exit;
    }

    public bool ValidatePlayer(GameObject obj)
    {
        if (obj == detectorEntererCache) return true;
        // Riding qualifies so that the player can come back to get off, and leading at least one
        // horse qualifies for mounting; ridingRvHorse rules out both.
        var accepted = obj.GetComponent<Player>() is { } p && (p.riding || p.nbHorses >= 1) && !p.ridingRvHorse;
        detectorEntererCache = obj;
        return accepted;
    }

    /// <summary>
    /// Forgetting the object makes its next validation go through the full test again.
    /// </summary>
    public void DetectorExit(GameObject obj) => detectorEntererCache = null;

    public void PlayerDetected(GameObject obj)
    {
        // An object without a Player component leaves the last detected player in place.
        player = obj.GetComponent<Player>() ?? player;
        var p = player;
        if (p == null) return;
        if (p.riding && !p.ridingRvHorse)
        {
            if (p.mount is IActivityHorse mounted) StopRiding(mounted);
            return;
        }
        // The callback captures led, so the horse led at detection is the one mounted, even if
        // currentHorse has changed by the time it runs.
        if (p.currentHorse is IActivityHorse led)
            AdsManager.TryShowInter("horse_ride", () => StartRiding(led));
    }

    public void StartRiding(IActivityHorse horse)
    {
        var p = player;
        // These checks come before input is turned off, because only Mount turns it back on and an
        // early return later would leave the player stuck.
        if (p == null || horsePosition == null || playerPosition == null) return;
        GameManager.DisableInput();
        horse.StopFollowing();
        var pt = p.Transform;
        var ht = horse.Transform;
        // The joined tweens run alongside the first, so both walks last 1 s, the player's turn
        // ends at 0.5 s, and Mount runs after the full second.
        Tweens.Sequence()
            .Append(pt.TweenMove(playerPosition.Position, MoveSeconds))
            .Join(ht.TweenMove(horsePosition.Position, MoveSeconds))
            .Join(pt.TweenRotate(playerPosition.Rotation, TurnSeconds))
            .AppendCallback(() => Mount(p, horse))
            .SetTarget(this);

        AnalyticsManager.HorseRide(horse.uniqueId, Ranch.ToString());
        if (FlowSeams.IsTutorialActive(Tutorial)) FlowSeams.CompleteTutorialStep("bring_horse_ride");
    }

    private void Mount(Player p, IActivityHorse horse)
    {
        // The ranch may have been left during the walk; input must come back either way.
        if (p.IsDestroyed || horse.GameObject.IsGone)
        {
            GameManager.EnableInput();
            return;
        }
        horse.Transform.Rotation = horsePosition!.Rotation;
        var seat = horse.RiderSpot ?? horse.Transform;
        p.Transform.Position = seat.Position;
        p.Transform.Rotation = seat.Rotation;
        p.Transform.SetParent(seat);
        rideFx?.Play();
        GameManager.EnableInput();
        p.StartRiding(horse, false);
        p.UpdateHorseFollowingList();
        horse.StartRiding();
        HapticsManager.Haptic(HapticTypes.Selection);
        PlaySounds();
    }

    public void StopRiding(IActivityHorse horse)
    {
        var p = player;
        if (p == null) return;
        rideFx?.Play();
        HapticsManager.Haptic(HapticTypes.Selection);
        var down = horse.getDownSpot ?? horse.Transform;
        // Detaching comes before placing, so the player no longer moves with the horse when
        // horse.StopRiding runs below.
        p.Transform.SetParent(null);
        p.Transform.Position = down.Position;
        p.Transform.Rotation = down.Rotation;
        p.StopRiding();
        p.UpdateHorseFollowingList();
        horse.StopRiding();
        PlaySounds();
    }

    private static void PlaySounds()
    {
        var audio = AudioManager.Instance;
        audio?.Play(SFX.HorseNoises);
        audio?.Play(SFX.Pop);
    }
}
