/*
 * Runs a trip on horseback from one detector, which serves both for mounting and for getting off.
 * OnBuy opens the detector and hooks its events; after that ValidatePlayer decides who counts as
 * an enterer and PlayerDetected picks the direction from the player's riding state. Mounting goes
 * through an advertisement call, then the walk in StartRiding, then Mount at the end of the tween;
 * StopRiding acts at once. Player input is switched off in StartRiding and back on only in Mount,
 * so the walk has to reach its callback.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Activities;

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

    public Transform? HorsePosition;
    public Transform? PlayerPosition;
    public IZoneDetector? PlayerDetector;
    public ParticleEffect? RideFx;
    public Player? Player;
    public GameObject? DetectorEntererCache;

    /// <summary>
    /// Filled in UnlockableAwake, which must run before OnBuy hands them to the detector; OnDestroy
    /// removes the same two handlers.
    /// </summary>
    private Func<GameObject, bool>? _validate;
    private Action<GameObject>? _detected, _exit;

    protected override void UnlockableAwake()
    {
        _validate = ValidatePlayer;
        _detected = PlayerDetected;
        _exit = DetectorExit;
        PlayerDetector?.Deactivate();
    }

    protected override void UnlockableStart() { }

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        if (PlayerDetector != null)
        {
            ActivityAreaRecords.OpenZone(PlayerDetector, _detected!);
            PlayerDetector.ValidateDetectorEnterer = _validate;
            // Removing before adding leaves a single subscription even if OnBuy runs again.
            PlayerDetector.OnDetectorExitEvent -= _exit;
            PlayerDetector.OnDetectorExitEvent += _exit;
        }
        // A purchase restored from a save is silent; a fresh one starts the tutorial on ranch1 and
        // shows the popup on other ranches.
        if (!fromSave)
        {
            if (Ranch == Ranch.ranch1) TutorialManager.StartTutorial(Tutorial, 0);
            else TutorialManager.ShowPopupMessage(UnlockedMessage, 5f);
        }
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Ranch Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (PlayerDetector == null) return;
        PlayerDetector.OnDetectorCompleteEvent -= _detected;
        PlayerDetector.OnDetectorExitEvent -= _exit;
    }

    public bool ValidatePlayer(GameObject obj)
    {
        if (obj == DetectorEntererCache) return true;
        // A rider passes without leading a horse, so that he can get off here: Riding with
        // NbHorses 0 gives true, on foot with 0 gives false. RidingRvHorse makes it false in both
        // cases.
        var accepted = obj.GetComponent<Player>() is { } p && (p.Riding || p.NbHorses >= 1) && !p.RidingRvHorse;
        DetectorEntererCache = obj;
        return accepted;
    }

    /// <summary>
    /// Clearing the cache on exit makes the next validation read the player's state afresh.
    /// </summary>
    public void DetectorExit(GameObject obj) => DetectorEntererCache = null;

    public void PlayerDetected(GameObject obj)
    {
        Player = obj.GetComponent<Player>() ?? Player;
        var p = Player;
        if (p == null) return;
        if (p.Riding && !p.RidingRvHorse)
        {
            // The return below applies even when the mount is not an activity horse, so this rider
            // never goes on to mount a second one.
            if (p.Mount is IActivityHorse mounted) StopRiding(mounted);
            return;
        }
        // The callback captures this horse, so the ride uses the one led at detection even if
        // CurrentHorse changes before it runs.
        if (p.CurrentHorse is IActivityHorse led)
            AdsManager.TryShowInter("horse_ride", () => StartRiding(led));
    }

    public void StartRiding(IActivityHorse horse)
    {
        var p = Player;
        // Checked before input is disabled, so giving up here leaves the controls on.
        if (p == null || HorsePosition == null || PlayerPosition == null) return;
        GameManager.DisableInput();
        horse.StopFollowing();
        var pt = p.Transform;
        var ht = horse.Transform;
        // Both moves and the turn start together: the turn ends at 0.5 s, the moves at 1 s, and
        // only then does Mount run.
        Tweens.Sequence()
            .Append(pt.TweenMove(PlayerPosition.Position, MoveSeconds))
            .Join(ht.TweenMove(HorsePosition.Position, MoveSeconds))
            .Join(pt.TweenRotate(PlayerPosition.Rotation, TurnSeconds))
            .AppendCallback(() => Mount(p, horse))
            .SetTarget(this);

        // Counted when the walk begins, so a ride that Mount abandons is still reported.
        GameAnalytics.HorseRide(horse.UniqueId, Ranch.ToString());
        if (TutorialManager.Active(Tutorial)) TutorialManager.CompleteStep("bring_horse_ride");
    }

    private void Mount(Player p, IActivityHorse horse)
    {
        // The ranch may have been left during the walk; input must come back either way.
        if (p.IsDestroyed || horse.GameObject.IsGone)
        {
            GameManager.EnableInput();
            return;
        }
        // The walk moves the horse but does not turn it. The turn comes before the seat is read,
        // since without a RiderSpot the horse's own transform is the seat.
        horse.Transform.Rotation = HorsePosition!.Rotation;
        var seat = horse.RiderSpot ?? horse.Transform;
        p.Transform.Position = seat.Position;
        p.Transform.Rotation = seat.Rotation;
        p.Transform.SetParent(seat);
        RideFx?.Play();
        GameManager.EnableInput();
        p.StartRiding(horse, false);
        p.UpdateHorseFollowingList();
        horse.StartRiding();
        HapticsManager.Haptic(HapticTypes.Selection);
        PlaySounds();
    }

    public void StopRiding(IActivityHorse horse)
    {
        var p = Player;
        if (p == null) return;
        RideFx?.Play();
        HapticsManager.Haptic(HapticTypes.Selection);
        var down = horse.GetDownSpot ?? horse.Transform;
        // Detached before being placed, otherwise the player would stay attached to the seat and
        // be carried off with the horse.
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
