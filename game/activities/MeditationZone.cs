/*
 * Seats led horses on resting spots and pays for each one when its activity record is complete.
 * UnlockableStart builds the spot list, and OnBuy opens the detector. OnDetectorComplete then
 * claims the first free spot, starts a timed record and seats the horse. UnlockableUpdate polls
 * the records each time it runs, pays out, ends the record and frees the spot. The _meditating
 * flag ties these together: it is raised with the first horse seated, lowered when the last spot
 * empties, and lets the update skip the polling in between.
 */
using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using QuillonTools.Analytics;

namespace Hoofhaven.Activities;

/// <summary>One resting place of the meditation zone.</summary>
public sealed class MeditationSpot
{
    public Transform spot;
    public IActivityRecord? activityRecord;
    /// <summary>
    /// Set together with horse and activityRecord at the hand-over and cleared with them at the
    /// end; it alone decides whether the spot can be claimed.
    /// </summary>
    public bool occupied;
    public IActivityHorse? horse;

    public MeditationSpot(Transform spot) => this.spot = spot;
}

/*
 * A quiet corner where a led horse sits for a fixed time, loses its sadness (the horse clears it
 * when it sits) and earns half its revenue into the zone's money pile. The time counts from the
 * hand-over, walking included. The zone's level opens one resting spot per level; a horse brought
 * while every open spot is taken keeps following its worker. Horses are taken once the area is
 * bought; unlocking only puts up its purchase zone.
 */
public sealed class MeditationZone : HorseUnlockable
{
    public const string Tutorial = "meditation";
    public const float MeditationSeconds = 15f;

    public IZoneDetector? _detector;
    public ITipJar? _rewarder;
    public IActivityLevel? _upgradableZone;
    public bool _meditating;
    public List<Transform> _restingSpots = new();
    public ParticleEffect? _restingFX;
    /// <summary>One per level above 1.</summary>
    public List<GameObject> _visuals = new();
    public ParticleEffect? _upgradeFX;
    public List<MeditationSpot> meditationSpots = new();

    private Action<GameObject>? _onComplete;
    private Action<int>? _onLevelUp;

    public int Level => _upgradableZone?.Level ?? 1;

    protected override void OnCloned(Component source)
    {
        // A new list is assigned instead of clearing the old one, so the source keeps its spots
        // even if both refer to the same list.
        meditationSpots = new List<MeditationSpot>();
    }

    protected override void UnlockableStart()
    {
        _upgradableZone ??= GetComponentInChildren<IActivityLevel>(includeInactive: true);
        _onLevelUp = OnUpgrade;
        if (_upgradableZone != null) _upgradableZone.OnLevelUp += _onLevelUp;
        foreach (var v in _visuals) v?.SetActive(false);
        meditationSpots.Clear();
        // Empty entries are dropped, so levels count usable spots only: with A, nothing, B in the
        // list, level 2 opens A and B.
        foreach (var s in _restingSpots)
            if (s != null) meditationSpots.Add(new MeditationSpot(s));
    }

    // Closed to horses until bought.
    protected override void UnlockableAwake() => _detector?.Deactivate();

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        _rewarder ??= GetComponentInChildren<ITipJar>(includeInactive: true);
        _detector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);
        _onComplete ??= OnDetectorComplete;
        ActivityAreaRecords.OpenZone(_detector, _onComplete);
        OnUpgrade(Level, fromSave);
        // Save.Level is written out because plain Level in this expression would mean the int
        // property above.
        if (!fromSave && Ranch == Save.Level.ranch1) FlowSeams.StartTutorial(Tutorial, 0);
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Level Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_detector != null) _detector.OnDetectorCompleteEvent -= _onComplete;
        if (_upgradableZone != null) _upgradableZone.OnLevelUp -= _onLevelUp;
    }

    public void OnUpgrade(int level) => OnUpgrade(level, false);

    public void OnUpgrade(int level, bool fromSave)
    {
        // Looks add up instead of replacing each other: level 1 shows none, level 3 shows entries
        // 0 and 1.
        for (var i = 0; i < _visuals.Count; i++) _visuals[i]?.SetActive(i < level - 1);
        // The looks are refreshed in every case, but the report and the effect are kept for a real
        // upgrade, not for level 1 or a loaded save.
        if (level <= 1 || fromSave) return;
        AnalyticsManager.ActivityUpgraded("meditation", Ranch.ToString(), level, _upgradableZone?.GetPrice(level - 1) ?? 0);
        _upgradeFX?.Play();
    }

    public void OnDetectorComplete(GameObject obj)
    {
        if (obj.GetComponent<Worker>()?.currentHorse is not IActivityHorse horse || !horse.IsFollowing) return;
        if (FlowSeams.IsTutorialActive(Tutorial)) FlowSeams.CompleteTutorialStep("bring_horse_meditation");
        // Limits the search to spots that exist: level 3 with two spots gives 2, level 0 still
        // gives 1, and an empty list gives 0, so nothing is found.
        var open = Math.Min(Math.Max(Level, 1), meditationSpots.Count);
        MeditationSpot? free = null;
        for (var i = 0; i < open; i++)
        {
            if (meditationSpots[i].occupied) continue;
            free = meditationSpots[i];
            break;
        }
        // Returning before the horse is touched is what leaves it following its worker.
        if (free == null) return;
        free.occupied = true;
        free.horse = horse;
        free.activityRecord = ActivitySeams.StartActivity(horse, MeditationSeconds);
        horse.StartMeditating(free.spot);
        AnalyticsManager.HorseMeditation(horse.uniqueId, Ranch.ToString(), ActivityMoney.Half(horse.Revenue));
        StartMeditatingInSpot(free);
    }

    public void StartMeditatingInSpot(MeditationSpot spot)
    {
        // The effect is shared by all spots, so a second horse must not start it again.
        if (_meditating) return;
        _meditating = true;
        _restingFX?.Play();
    }

    protected override void UnlockableUpdate()
    {
        base.UnlockableUpdate();
        if (!_meditating) return;
        foreach (var s in meditationSpots)
        {
            if (!s.occupied || s.activityRecord == null || s.activityRecord.progress < 1f) continue;
            var horse = s.horse;
            // A horse gone meanwhile earns nothing; its spot opens again.
            if (horse != null && !horse.GameObject.IsGone)
            {
                horse.StopMeditating();
                // Revenue is read again here, so the payout follows its value at the end of the
                // rest, which may differ from the amount reported at the hand-over.
                _rewarder?.AddMoney(ActivityMoney.Half(horse.Revenue), _rewarder.Transform.Position);
            }
            ActivitySeams.EndActivity(s.activityRecord);
            s.activityRecord = null;
            // The spot has to be freed before StopMeditatingInSpot is called, since that method
            // would otherwise count it as taken and leave the effect running.
            s.occupied = false;
            s.horse = null;
            StopMeditatingInSpot(s);
        }
    }

    public void StopMeditatingInSpot(MeditationSpot spot)
    {
        // With two horses resting, the first to finish returns here and the second stops the
        // effect. Only fields of the spots change, never the list, so this loop can run inside the
        // one in UnlockableUpdate.
        foreach (var s in meditationSpots)
            if (s.occupied) return;
        _meditating = false;
        _restingFX?.Stop();
    }
}
