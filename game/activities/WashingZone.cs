using Hoofhaven.CharacterSystem;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using QuillonTools.Analytics;
using QuillonTools.RemoteConfigs;

namespace Hoofhaven.Activities;

/*
 * A row of washing stations behind a horse zone. A worker leads a horse into the zone, the horse
 * walks to the first free station the zone's level opens, is washed, and tips the zone's jar. Each
 * ranch washes in its own way (a kind of station); the running-water sounds play while any station
 * washes. Horses are taken once the area is bought; unlocking only puts up its purchase zone.
 */
public sealed class WashingZone : HorseUnlockable
{
    public const string Tutorial = "wash";

    public IZoneDetector? _horseDetector;
    public ITipJar? _tipJar;
    public IActivityLevel? _upgradableZone;
    public List<WashingStation> stations = new();
    /// <summary>Looping clips played while washing.</summary>
    public List<string> washSFX = new() { "WaterRunning3D", "Brush3D" };
    public ParticleEffect? upgradeFX;
    /// <summary>One per level.</summary>
    public List<GameObject> visuals = new();
    public bool sfxPlaying;

    private readonly List<int> _sfxHandles = new();
    private Action<GameObject>? _onHorse;
    private Action<int>? _onLevelUp;

    public int ActivityLevel => _upgradableZone?.Level ?? 1;

    protected override void UnlockableStart()
    {
        _upgradableZone ??= GetComponentInChildren<IActivityLevel>(includeInactive: true);
        _onLevelUp = OnUpgrade;
        if (_upgradableZone != null) _upgradableZone.OnLevelUp += _onLevelUp;
        foreach (var v in visuals) v?.SetActive(false);
    }

    // Closed to horses until bought.
    protected override void UnlockableAwake() => _horseDetector?.Deactivate();

    protected override void OnUnlock(bool fromSave) { }

    protected override void OnBuy(bool fromSave)
    {
        _tipJar ??= GetComponentInChildren<ITipJar>(includeInactive: true);
        _horseDetector ??= GetComponentInChildren<IZoneDetector>(includeInactive: true);
        _onHorse ??= HorseInDetector;
        ActivityAreaRecords.OpenZone(_horseDetector, _onHorse);
        OnUpgrade(ActivityLevel, fromSave);
        if (!fromSave)
        {
            switch (Ranch)
            {
                case Level.ranch1: FlowSeams.StartTutorial(Tutorial, 0); break;
                case Level.ranch2: ActivitySeams.ShowPopUp("Snow Washing Unlocked!", 5f); break;
                case Level.ranch3: ActivitySeams.ShowPopUp("Cloud Washing Unlocked!", 5f); break;
                case Level.ranch4: ActivitySeams.ShowPopUp("Ice cream stand unlocked! Bring your horses if they're too hot", 5f); break;
            }
        }
        ActivityAreaRecords.MarkBought(Data);
    }

    protected override void OnTransferStep() { }

    private Level Ranch => ActivityAreaRecords.RanchOf(Data);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_horseDetector != null) _horseDetector.OnDetectorCompleteEvent -= _onHorse;
        if (_upgradableZone != null) _upgradableZone.OnLevelUp -= _onLevelUp;
        StopSounds();
    }

    public void OnUpgrade(int level) => OnUpgrade(level, false);

    public void OnUpgrade(int level, bool fromSave)
    {
        for (var i = 0; i < visuals.Count; i++) visuals[i]?.SetActive(i == level - 1);
        if (level <= 1 || fromSave) return;
        AnalyticsManager.ActivityUpgraded("wash", Ranch.ToString(), level, _upgradableZone?.GetPrice(level - 1) ?? 0);
        upgradeFX?.Play();
    }

    /// <summary>The stations the current level opens, never more than the row holds.</summary>
    public int OpenStations => Math.Min(Math.Max(ActivityLevel, 1), stations.Count);

    public void HorseInDetector(GameObject horseGO)
    {
        WashingStation? station = null;
        for (var i = 0; i < OpenStations; i++)
        {
            if (stations[i] == null || !stations[i].available) continue;
            station = stations[i];
            break;
        }
        if (station == null) return;
        // The zone may see the horse itself or the worker walking in with it: then it is his first follower.
        var horse = horseGO.GetComponent<IActivityHorse>() ?? horseGO.GetComponent<Worker>()?.currentHorse as IActivityHorse;
        if (horse == null || !horse.IsFollowing) return;
        if (FlowSeams.IsTutorialActive(Tutorial)) FlowSeams.CompleteTutorialStep("bring_horse");
        if (horse.carerIsPlayer)
        {
            var amount = ActivityMoney.RoundToEven(ActivityMoney.LevelMultiplier(RemoteConfigsManager.RevenueMultiplierIncrement, ActivityLevel) * horse.Revenue * 0.5f);
            AnalyticsManager.HorseWashed(horse.uniqueId, Ranch.ToString(), amount);
            AnalyticsManager.ActivityStarted();
        }
        station.SetupWashingStation(horse, _tipJar, this);
    }

    /// <summary>
    /// A station came free: the horse zone starts over, so a worker still standing in it with a horse
    /// (turned away while every station was busy) hands it over without walking out and back.
    /// </summary>
    public void StationFreed()
    {
        if (IsBought) _horseDetector?.Activate();
    }

    public void StartPlayingSFXIfNotPlaying()
    {
        if (sfxPlaying) return;
        sfxPlaying = true;
        var audio = World.Effects.Audio;
        foreach (var clip in washSFX) _sfxHandles.Add(audio.PlayClip(clip, AudioChannel.Sfx, 1f, 1f, loop: true, position: Transform.Position));
    }

    public void StopPlayingSFXIfAllWashesAreOver()
    {
        if (!sfxPlaying) return;
        foreach (var s in stations)
            if (s != null && !s.DoneWashing) return;
        StopSounds();
    }

    private void StopSounds()
    {
        sfxPlaying = false;
        foreach (var h in _sfxHandles) World.Effects.Audio.Stop(h);
        _sfxHandles.Clear();
    }
}
