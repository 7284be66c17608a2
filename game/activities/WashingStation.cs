using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Activities;

/*
 * One place in a washing row: the rules. It cycles available → reserved (its horse walks over) →
 * washing (a timer of washingDuration on the horses' shared tracker) → finishing (the horse's
 * end-of-wash animation) → available; when the timer is done the horse is clean, and a third of
 * its revenue, scaled by the zone's level, goes into the tip jar before the horse goes home. How
 * the wash looks is the station's WashingStationLook and the horse's own look, which read this.
 * Stations are not saved: a loaded ranch starts with every station free.
 */
public sealed class WashingStation : Component, IHorseWashingStation
{
    public IEnumerator? HorseEndWashingAnimation { get; set; }
    public WashKind Kind { get; set; }
    public bool Available = true;
    public float WashingDuration = 10f;

    private bool _washing;
    private bool _washingComplete = true;
    private IActivityHorse? _horse;
    private ITipJar? _tipJar;
    private WashingZone? _zone;
    private ActivityTracker.Record? _activityRecord;
    private Action? _startWashing;

    /// <summary>The wash and its tip are done; the horse subscribes its end of washing.</summary>
    public event Action? OnWashingOver;

    /// <summary>No wash is running.</summary>
    public bool DoneWashing => _washingComplete;
    public bool Washing => _washing;
    /// <summary>The wash timer runs: the horse is in place and not yet clean.</summary>
    public bool WashRunning => _washing && !_washingComplete;
    public IActivityHorse? Horse => _horse;
    public float Progress => _activityRecord?.Progress ?? (_washingComplete ? 0f : 1f);

    public void SetupWashingStation(IActivityHorse horse, ITipJar? tipJar, WashingZone zone)
    {
        _horse = horse;
        _tipJar = tipJar;
        _zone = zone;
        OnWashingOver = null;
        Available = false;
        horse.SetupWashing(this, _startWashing ??= StartWashing);
    }

    /// <summary>The horse is in place.</summary>
    public void StartWashing()
    {
        if (_horse == null) return;
        _washing = true;
        _washingComplete = false;
        _activityRecord = ActivityTracker.StartActivity(_horse as Horse, WashingDuration);
    }

    protected override void Update()
    {
        if (!_washing || _washingComplete || _activityRecord == null) return;
        if (_activityRecord.Progress < 1f) return;
        ActivityTracker.EndActivity(_activityRecord);
        _activityRecord = null;
        _washingComplete = true;
        if (_horse != null) _horse.DirtAmount = 0;
        StartCoroutine(WashingOverAnimation());
    }

    public IEnumerator WashingOverAnimation()
    {
        var end = HorseEndWashingAnimation;
        HorseEndWashingAnimation = null;
        if (end != null) yield return end;
        FinishWashing();
    }

    public void FinishWashing()
    {
        _washing = false;
        Available = true;
        if (_horse != null && _tipJar != null)
        {
            var level = _zone?.ActivityLevel ?? 1;
            var tip = ActivityMoney.RoundToEven(ActivityMoney.LevelMultiplier(RemoteConfigsManager.RevenueMultiplierIncrement, level) * (_horse.Revenue / 3f));
            _tipJar.AddMoney(tip, _tipJar.Transform.Position);
        }
        var over = OnWashingOver;
        _horse = null;
        over?.Invoke();
        _zone?.StationFreed();
    }
}
