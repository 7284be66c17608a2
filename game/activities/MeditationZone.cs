using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Activities;

/// <summary>One resting place of the meditation zone.</summary>
public sealed class MeditationSpot
{
    public Transform Spot;
    public ActivityTracker.Record? ActivityRecord;
    public bool Occupied;
    public IActivityHorse? Horse;

    public MeditationSpot(Transform spot) => this.Spot = spot;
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

    public IZoneDetector? Detector;
    public ITipJar? Rewarder;
    public IActivityLevel? UpgradableZone;
    public bool Meditating;
    public List<Transform> RestingSpots = new();
    public ParticleEffect? RestingFX;
    /// <summary>One per level above 1.</summary>
    public List<GameObject> Visuals = new();
    public ParticleEffect? UpgradeFX;
    public List<MeditationSpot> MeditationSpots = new();

    private Action<GameObject>? _onComplete;
    private Action<int>? _onLevelUp;

    public int Level => UpgradableZone?.Level ?? 1;

    protected override void OnCloned(Component source)
    {
        MeditationSpots = new List<MeditationSpot>();
    }

    protected override void UnlockableStart()
    {
        UpgradableZone ??= GetComponentInChildren<IActivityLevel>(includeInactive: true);
        _onLevelUp = OnUpgrade;
        if (UpgradableZone != null) UpgradableZone.OnLevelUp += _onLevelUp;
        foreach (var v in Visuals) v?.SetActive(false);
        MeditationSpots.Clear();
        foreach (var s in RestingSpots)
            if (s != null) MeditationSpots.Add(new MeditationSpot(s));
    }

    // Closed to horses until bought.
    protected override void UnlockableAwake() => Detector?.Deactivate();

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        Rewarder ??= GetComponentInChildren<ITipJar>(includeInactive: true);
        Detector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);
        _onComplete ??= OnDetectorComplete;
        ActivityAreaRecords.OpenZone(Detector, _onComplete);
        OnUpgrade(Level, fromSave);
        if (!fromSave && Ranch == Save.Ranch.ranch1) TutorialManager.StartTutorial(Tutorial, 0);
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Ranch Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Detector != null) Detector.OnDetectorCompleteEvent -= _onComplete;
        if (UpgradableZone != null) UpgradableZone.OnLevelUp -= _onLevelUp;
    }

    public void OnUpgrade(int level) => OnUpgrade(level, false);

    public void OnUpgrade(int level, bool fromSave)
    {
        // The look follows the level held, whatever order level-up calls arrive in (one may wait on an advertisement).
        var shown = Math.Max(level, Level);
        for (var i = 0; i < Visuals.Count; i++) Visuals[i]?.SetActive(i < shown - 1);
        if (level <= 1 || fromSave) return;
        GameAnalytics.ActivityUpgraded("meditation", Ranch.ToString(), level, UpgradableZone?.GetPrice(level - 1) ?? 0);
        UpgradeFX?.Play();
    }

    public void OnDetectorComplete(GameObject obj)
    {
        if (obj.GetComponent<Worker>()?.CurrentHorse is not IActivityHorse horse || !horse.IsFollowing) return;
        if (TutorialManager.Active(Tutorial)) TutorialManager.CompleteStep("bring_horse_meditation");
        var open = Math.Min(Math.Max(Level, 1), MeditationSpots.Count);
        MeditationSpot? free = null;
        for (var i = 0; i < open; i++)
        {
            if (MeditationSpots[i].Occupied) continue;
            free = MeditationSpots[i];
            break;
        }
        if (free == null) return;
        free.Occupied = true;
        free.Horse = horse;
        free.ActivityRecord = ActivityTracker.StartActivity(horse as Horse, MeditationSeconds);
        horse.StartMeditating(free.Spot);
        GameAnalytics.HorseMeditation(horse.UniqueId, Ranch.ToString(), ActivityMoney.Half(horse.Revenue));
        StartMeditatingInSpot(free);
    }

    public void StartMeditatingInSpot(MeditationSpot spot)
    {
        if (Meditating) return;
        Meditating = true;
        RestingFX?.Play();
    }

    protected override void UnlockableUpdate()
    {
        base.UnlockableUpdate();
        if (!Meditating) return;
        foreach (var s in MeditationSpots)
        {
            if (!s.Occupied || s.ActivityRecord == null || s.ActivityRecord.Progress < 1f) continue;
            var horse = s.Horse;
            // A horse gone meanwhile earns nothing; its spot opens again.
            if (horse != null && !horse.GameObject.IsGone)
            {
                horse.StopMeditating();
                Rewarder?.AddMoney(ActivityMoney.Half(horse.Revenue), Rewarder.Transform.Position);
            }
            ActivityTracker.EndActivity(s.ActivityRecord);
            s.ActivityRecord = null;
            s.Occupied = false;
            s.Horse = null;
            StopMeditatingInSpot(s);
        }
    }

    public void StopMeditatingInSpot(MeditationSpot spot)
    {
        foreach (var s in MeditationSpots)
            if (s.Occupied) return;
        Meditating = false;
        RestingFX?.Stop();
    }
}
