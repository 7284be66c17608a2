using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Activities;

/*
 * A row of washing stations behind a horse zone. A worker leads a horse into the zone, the horse
 * walks to the first free station the zone's level opens, is washed, and tips the zone's jar. Each
 * ranch washes in its own way (a kind of station); its WashingZoneSounds play while any station
 * washes. Horses are taken once the area is bought; unlocking only puts up its purchase zone.
 */
public sealed class WashingZone : HorseUnlockable
{
    public const string Tutorial = "wash";

    public IZoneDetector? HorseDetector;
    public ITipJar? TipJar;
    public IActivityLevel? UpgradableZone;
    public List<WashingStation> Stations = new();
    public ParticleEffect? UpgradeFX;
    /// <summary>One per level.</summary>
    public List<GameObject> Visuals = new();

    private Action<GameObject>? _onHorse;
    private Action<int>? _onLevelUp;

    public int ActivityLevel => UpgradableZone?.Level ?? 1;

    protected override void UnlockableStart()
    {
        UpgradableZone ??= GetComponentInChildren<IActivityLevel>(includeInactive: true);
        _onLevelUp = OnUpgrade;
        if (UpgradableZone != null) UpgradableZone.OnLevelUp += _onLevelUp;
        foreach (var v in Visuals) v?.SetActive(false);
    }

    // Closed to horses until bought.
    protected override void UnlockableAwake() => HorseDetector?.Deactivate();

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        TipJar ??= GetComponentInChildren<ITipJar>(includeInactive: true);
        HorseDetector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);
        _onHorse ??= HorseInDetector;
        ActivityAreaRecords.OpenZone(HorseDetector, _onHorse);
        OnUpgrade(ActivityLevel, fromSave);
        if (!fromSave)
        {
            switch (Ranch)
            {
                case Ranch.ranch1: TutorialManager.StartTutorial(Tutorial, 0); break;
                case Ranch.ranch2: TutorialManager.ShowPopupMessage("Snow Washing Unlocked!", 5f); break;
                case Ranch.ranch3: TutorialManager.ShowPopupMessage("Cloud Washing Unlocked!", 5f); break;
                case Ranch.ranch4: TutorialManager.ShowPopupMessage("Ice cream stand unlocked! Bring your horses if they're too hot", 5f); break;
            }
        }
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Ranch Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (HorseDetector != null) HorseDetector.OnDetectorCompleteEvent -= _onHorse;
        if (UpgradableZone != null) UpgradableZone.OnLevelUp -= _onLevelUp;
    }

    public void OnUpgrade(int level) => OnUpgrade(level, false);

    public void OnUpgrade(int level, bool fromSave)
    {
        // The look follows the level held, whatever order level-up calls arrive in (one may wait on an advertisement).
        var shown = Math.Max(level, ActivityLevel);
        for (var i = 0; i < Visuals.Count; i++) Visuals[i]?.SetActive(i == shown - 1);
        if (level <= 1 || fromSave) return;
        GameAnalytics.ActivityUpgraded("wash", Ranch.ToString(), level, UpgradableZone?.GetPrice(level - 1) ?? 0);
        UpgradeFX?.Play();
    }

    /// <summary>The stations the current level opens, never more than the row holds.</summary>
    public int OpenStations => Math.Min(Math.Max(ActivityLevel, 1), Stations.Count);

    public void HorseInDetector(GameObject horseGO)
    {
        WashingStation? station = null;
        for (var i = 0; i < OpenStations; i++)
        {
            if (Stations[i] == null || !Stations[i].Available) continue;
            station = Stations[i];
            break;
        }
        if (station == null) return;
        // The zone may see the horse itself or the worker walking in with it: then it is his first follower.
        var horse = horseGO.GetComponent<IActivityHorse>() ?? horseGO.GetComponent<Worker>()?.CurrentHorse as IActivityHorse;
        if (horse == null || !horse.IsFollowing) return;
        if (TutorialManager.Active(Tutorial)) TutorialManager.CompleteStep("bring_horse");
        if (horse.CarerIsPlayer)
        {
            var amount = ActivityMoney.RoundToEven(ActivityMoney.LevelMultiplier(RemoteConfigsManager.RevenueMultiplierIncrement, ActivityLevel) * horse.Revenue * 0.5f);
            GameAnalytics.HorseWashed(horse.UniqueId, Ranch.ToString(), amount);
            AnalyticsManager.ActivityStarted();
        }
        station.SetupWashingStation(horse, TipJar, this);
    }

    /// <summary>
    /// A station came free: the horse zone starts over, so a worker still standing in it with a horse
    /// (turned away while every station was busy) hands it over without walking out and back.
    /// </summary>
    public void StationFreed()
    {
        if (IsBought) HorseDetector?.Activate();
    }
}
